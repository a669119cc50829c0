/*
 * Checks the carousel's arithmetic on rows of plain cards without a real menu. Row builds a
 * canvas, a view and its cards, then steps one frame so the view lays itself out. The tests then
 * drag, release or click and read back the view's fields. One relation runs through them: a card
 * is centred when curHorizontalValue equals 0.5 minus its CenterOffSet. A move sets the new centre
 * card at once, while the glide towards it takes several frames and blocks further clicks.
 */
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Menus;

/// <summary>The carousel's numbers: layout, start index, snapping and the buttons, on a bare row of cards.</summary>
public sealed class CarouselTests
{
    /// <summary>A row of <paramref name="count"/> cards on a canvas, laid out by its first frame.</summary>
    private static EnhanceScrollViewHorizontal Row(MenuFixture f, int count, int start, Action<MyPixraGUIEnhanceItemHorizontal, int>? card = null)
    {
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<UIRect>();
        var holder = new SceneObject("Row", canvas);
        holder.AddComponent<UIRect>();
        var view = holder.AddComponent<EnhanceScrollViewHorizontal>();
        // The start index, curve and cards must be in place before the first frame, since the
        // layout is worked out there.
        view.startCenterIndex = start;
        view.positionCurve = new Curve(new Vector2(0f, -0.5f), new Vector2(1f, 0.5f));
        view.cellWidth = 100f;
        for (int i = 0; i < count; i++)
        {
            var o = new SceneObject("Card" + i, holder);
            o.AddComponent<UIRect>().SizeDelta = new Vector2(80f, 80f);
            o.AddComponent<RawImage>();
            o.AddComponent<Button>();
            var item = o.AddComponent<MyPixraGUIEnhanceItemHorizontal>();
            item.buttonId = i;
            // Runs before that first frame, so a test can change a card in time for the view's
            // set-up to see it.
            card?.Invoke(item, i);
            view.listEnhanceItems.Add(item);
        }
        f.Host.Step();
        return view;
    }

    [Fact]
    public void Ten_cards_spread_by_a_tenth_and_open_on_the_start_index()
    {
        using var f = new MenuFixture();
        var view = Row(f, 10, 9);
        // The spacing is 1 divided by the card count. With ten cards there is no exact middle:
        // mCenterIndex is 4, the lower of the two, while card 5 has offset 0.
        Assert.Equal(0.1f, view.dFactor, 5);
        Assert.Equal(4, view.mCenterIndex);
        for (int i = 0; i < 10; i++)
        {
            Assert.Equal(0.1f * (i - 5), view.listEnhanceItems[i].CenterOffSet, 5);
        }
        // Card 9 has offset 0.1 * (9 - 5) = 0.4, so the row stands at 0.5 - 0.4 = 0.1 to centre
        // it.
        Assert.Equal(0.1f, view.curHorizontalValue, 5);
        Assert.Same(view.listEnhanceItems[9], view.curCenterItem);
    }

    [Fact]
    public void Seven_cards_centre_the_middle_one_and_a_bad_start_index_is_logged_and_replaced()
    {
        using var f = new MenuFixture();
        // -1 is no card, so the view logs the error and opens on the middle card, index 3 of
        // seven.
        var view = Row(f, 7, -1);
        Assert.Equal(0.1429f, view.dFactor, 4);
        Assert.Equal(3, view.mCenterIndex);
        Assert.Equal(0f, view.listEnhanceItems[3].CenterOffSet);
        Assert.Same(view.listEnhanceItems[3], view.curCenterItem);
        Assert.Contains(EnhanceScrollViewHorizontal.StartIndexError, f.Lines);
    }

    [Theory]
    [InlineData(50f, 0f, 0.05f)]
    [InlineData(0f, 50f, 0f)]
    [InlineData(-120f, 30f, -0.12f)]
    public void A_drag_moves_the_row_by_its_first_component_only(float dx, float dy, float moved)
    {
        using var f = new MenuFixture();
        var view = Row(f, 10, 4);
        view.axisType = 1;
        float before = view.curHorizontalValue;
        view.OnDragEnhanceViewMove(new Vector2(dx, dy));
        // With axisType 1 the second component is used, but only when the first is not zero.
        float expected = dx == 0f ? 0f : view.factor * dy;
        // The drag (-120, 30) moves the row by 30 * 0.001 = 0.03 with axisType 1, and by -120 *
        // 0.001 = -0.12 with axisType 0. The drag (50, 0) gives 0 and 0.05.
        Assert.Equal(expected, view.curHorizontalValue - before, 5);
        view.axisType = 0;
        // Read again, because the first drag may already have moved the row.
        before = view.curHorizontalValue;
        view.OnDragEnhanceViewMove(new Vector2(dx, dy));
        Assert.Equal(moved, view.curHorizontalValue - before, 5);
    }

    [Fact]
    public void A_release_snaps_to_the_nearest_card_and_glides_there_in_its_duration()
    {
        using var f = new MenuFixture(frameSeconds: 0.05f);
        var view = Row(f, 10, 4);
        // Between two cards: offset 0.1 is centred at 0.4, which is 0.03 away, and offset 0.2 at
        // 0.3, which is 0.07 away. The release therefore picks the first.
        view.curHorizontalValue = 0.37f;
        view.OnDragEnhanceViewEnd();
        var chosen = view.curCenterItem!;
        Assert.Equal(0.1f, chosen.CenterOffSet, 4);
        Assert.Equal(0.4f, view.curHorizontalValue, 4);
        Assert.False(view.canChangeItem);
        // Two frames of 0.05 s are 0.1 s, still inside the glide; after five frames, 0.25 s, it
        // has ended and clicks are accepted again.
        f.Host.Step(2);
        Assert.True(view.enableLerpTween);
        f.Host.Step(3);
        Assert.False(view.enableLerpTween);
        Assert.True(view.canChangeItem);
        // Card 4 was the centre before the release and must have lost its highlight.
        Assert.Equal(MyPixraGUIEnhanceItemHorizontal.Grey, ((MyPixraGUIEnhanceItemHorizontal)view.listEnhanceItems[4]).rawImage!.Color);
    }

    [Fact]
    public void The_right_button_on_the_last_card_glides_to_the_first_and_a_click_during_a_glide_is_ignored()
    {
        using var f = new MenuFixture(frameSeconds: 0.05f);
        var view = Row(f, 5, 4);
        view.OnBtnRightClick();
        Assert.Same(view.listEnhanceItems[0], view.curCenterItem);
        // The first glide has had no frame to run yet, so this click must leave card 0 chosen
        // rather than go on to card 1.
        view.OnBtnRightClick();
        Assert.Same(view.listEnhanceItems[0], view.curCenterItem);
        f.Host.Step(6);
        Assert.Equal(0.5f - view.listEnhanceItems[0].CenterOffSet, view.curHorizontalValue, 4);
        // Once the glide is over a click counts again, and left from the first card wraps round to
        // the last.
        view.OnBtnLeftClick();
        Assert.Same(view.listEnhanceItems[4], view.curCenterItem);
    }

    [Fact]
    public void A_card_click_moves_its_own_row_even_when_another_row_was_made_later()
    {
        using var f = new MenuFixture(frameSeconds: 0.05f);
        var first = Row(f, 5, 2);
        // Both rows have the same size and start, so a card that reached its view through a
        // shared, last-made reference would move this row instead.
        var later = Row(f, 5, 2);
        first.listEnhanceItems[4].OnClickEnhanceItem();
        Assert.Same(first.listEnhanceItems[4], first.curCenterItem);
        Assert.Same(later.listEnhanceItems[2], later.curCenterItem);
    }

    [Fact]
    public void An_environment_card_keeps_its_environment_look_whatever_the_chosen_environment()
    {
        using var f = new MenuFixture();
        DataCentre.EnvID = 2;
        DataCentre.UnlockCrowBird_Environment02[1] = true;
        var view = Row(f, 3, 1, (item, _) => item.isEnvironment = true);
        var centre = (MyPixraGUIEnhanceItemHorizontal)view.curCenterItem!;
        // Environment 1 (entry 1) is locked although level 1 of environment 2 is open.
        Assert.False(centre.GetComponent<Button>()!.Interactable);
        Assert.Equal(MyPixraGUIEnhanceItemHorizontal.Grey, centre.rawImage!.Color);
        DataCentre.UnlockEnvironment[1] = true;
        // The look is worked out during set-up, so it is run again after the unlock changes.
        view.Setup();
        Assert.True(centre.GetComponent<Button>()!.Interactable);
        Assert.Equal(Color.White, centre.rawImage!.Color);
    }
}
