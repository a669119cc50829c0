/*
 * Checks which widget receives the pointer, and what buttons, drag handlers, scrollbars and copied
 * templates then do. UiFixture writes the position and left button into Input and steps the host
 * one frame, and in that frame the UI is hit-tested and its handlers are called. Buttons from the
 * fixture append their name to a shared list, so one comparison shows both who was clicked and in
 * what order. Objects are built first and EngineState.FlushCreations is called before the pointer
 * moves. Coordinates are screen pixels on a 1280 x 720 screen, where scale is 1 and the centre is
 * (640, 360).
 */
using System.Numerics;

namespace Talonmere.Engine.Tests.UI;

public class PointerRoutingTests
{
    [Fact]
    public void Click_goes_only_to_the_later_sibling_where_two_buttons_overlap()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        // This button covers x from 490 to 690 and the next one 590 to 790, so a click at 640 lies
        // in both and must reach only the one created later.
        UiFixture.MakeButton("Below", canvas.SceneObject, new Vector2(-50, 0), new Vector2(200, 100), clicks);
        UiFixture.MakeButton("Above", canvas.SceneObject, new Vector2(50, 0), new Vector2(200, 100), clicks);
        EngineState.FlushCreations();

        f.ClickAt(640, 360); // inside both
        f.ClickAt(500, 360); // only inside "Below" (490..690; "Above" spans 540..740)

        Assert.Equal(new[] { "Above", "Below" }, clicks);
    }

    /// <summary>
    /// Sort order is compared before hierarchy, so the top canvas wins although it was created
    /// first. The child spans x 615 to 665, its parent 540 to 740 and the bottom button 440 to 840,
    /// so each click point peels off one layer.
    /// </summary>
    [Fact]
    public void Higher_sort_order_canvas_wins_even_when_created_first_and_deeper_children_beat_their_parents()
    {
        using var f = new UiFixture();
        var clicks = new List<string>();
        var top = UiFixture.MakeCanvas("Top", sortOrder: 5);
        var bottom = UiFixture.MakeCanvas("Bottom", sortOrder: 0);
        UiFixture.MakeButton("OnBottomCanvas", bottom.SceneObject, Vector2.Zero, new Vector2(400, 400), clicks);
        var parent = UiFixture.MakeButton("Parent", top.SceneObject, Vector2.Zero, new Vector2(200, 200), clicks);
        UiFixture.MakeButton("Child", parent.SceneObject, Vector2.Zero, new Vector2(50, 50), clicks);
        EngineState.FlushCreations();

        f.ClickAt(640, 360); // child, parent and the bottom canvas's button all overlap here
        f.ClickAt(560, 360); // parent only on the top canvas
        f.ClickAt(450, 360); // bottom canvas only

        Assert.Equal(new[] { "Child", "Parent", "OnBottomCanvas" }, clicks);
        Assert.Equal("Child", UISystem.HitTest(new Vector2(640, 360))?.Name);
    }

    /// <summary>
    /// A button that can't be used still takes the hit: the pointer counts as over the UI, but
    /// neither it nor the button beneath is hovered or clicked.
    /// </summary>
    [Fact]
    public void A_non_interactable_topmost_button_blocks_and_nothing_fires()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        var below = UiFixture.MakeButton("Below", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        var above = UiFixture.MakeButton("Above", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        above.Interactable = false;
        EngineState.FlushCreations();

        f.Pointer(640, 360, false);
        Assert.False(below.IsHovered);
        Assert.False(above.IsHovered);
        Assert.True(UISystem.IsPointerOverUI);
        f.Pointer(640, 360, true);
        f.Pointer(640, 360, false);
        // Calling Click directly must respect Interactable too, not just clicks that come from the
        // pointer.
        above.Click();

        Assert.Empty(clicks);
        Assert.Equal(above.DisabledColor, above.TargetGraphic!.DrawColor);
    }

    /// <summary>
    /// Three covers sit over the button, each out of hit testing for a different reason: an
    /// inactive object, a graphic that is no raycast target, and a disabled graphic. The second
    /// half repeats this with a whole disabled canvas of higher sort order.
    /// </summary>
    [Fact]
    public void Hidden_or_non_target_graphics_let_the_pointer_through()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        UiFixture.MakeButton("Below", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        var inactive = UiFixture.MakeButton("Inactive", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        var decoration = UiFixture.MakeRect("Decoration", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100));
        decoration.SceneObject.AddComponent<Image>().RaycastTarget = false;
        var disabledImage = UiFixture.MakeRect("DisabledImage", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100));
        disabledImage.SceneObject.AddComponent<Image>().Enabled = false;
        EngineState.FlushCreations();
        inactive.SceneObject.SetActive(false);

        f.ClickAt(640, 360);
        Assert.Equal(new[] { "Below" }, clicks);

        var hiddenCanvas = UiFixture.MakeCanvas("Hidden", sortOrder: 10);
        UiFixture.MakeButton("OnHiddenCanvas", hiddenCanvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        hiddenCanvas.Enabled = false;
        EngineState.FlushCreations();
        f.ClickAt(640, 360);
        // The list is not cleared between clicks, so the second entry proves that the click again
        // reached the lower button.
        Assert.Equal(new[] { "Below", "Below" }, clicks);
    }

    /// <summary>
    /// Left spans x 390 to 490 and Right 790 to 890. A press belongs to the button it began on, and
    /// a click needs the release on that same button.
    /// </summary>
    [Fact]
    public void Press_and_release_on_different_buttons_clicks_neither_and_tints_follow_the_state()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        var left = UiFixture.MakeButton("Left", canvas.SceneObject, new Vector2(-200, 0), new Vector2(100, 100), clicks);
        var right = UiFixture.MakeButton("Right", canvas.SceneObject, new Vector2(200, 0), new Vector2(100, 100), clicks);
        EngineState.FlushCreations();
        var image = left.TargetGraphic!;

        f.Pointer(440, 360, false);
        Assert.True(left.IsHovered);
        Assert.Equal(left.HoverColor, image.DrawColor);
        f.Pointer(440, 360, true);
        Assert.True(left.IsPressed);
        Assert.Equal(left.PressedColor, image.DrawColor);
        // Dragging the held pointer to the other button splits the states: Right is hovered while
        // Left stays pressed, though Left is drawn in its normal colour.
        f.Pointer(840, 360, true);
        Assert.True(right.IsHovered);
        Assert.True(left.IsPressed);
        Assert.Equal(left.NormalColor, image.DrawColor); // the held press shows only while over the button
        // The release ends Left's press even though it happens over another button.
        f.Pointer(840, 360, false);
        Assert.False(left.IsPressed);
        f.Pointer(100, 100, false);
        Assert.Equal(left.NormalColor, image.DrawColor);
        Assert.False(UISystem.IsPointerOverUI);

        Assert.Empty(clicks);
    }

    /// <summary>
    /// While locked, the pointer sits over the button yet causes no click, no hover and no over-UI
    /// flag. Unlocking is enough for the next click to work.
    /// </summary>
    [Fact]
    public void Nothing_is_routed_while_the_pointer_is_locked()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        var button = UiFixture.MakeButton("Button", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        EngineState.FlushCreations();
        Input.PointerLocked = true;

        f.ClickAt(640, 360);
        Assert.Empty(clicks);
        Assert.False(button.IsHovered);
        Assert.False(UISystem.IsPointerOverUI);

        Input.PointerLocked = false; // a panel opened and freed the mouse
        f.ClickAt(640, 360);
        Assert.Equal(new[] { "Button" }, clicks);
    }

    /// <summary>
    /// Logs each callback by name, so a test can check the order across all three handler
    /// interfaces, and sums the deltas to show that no movement is lost or counted twice.
    /// </summary>
    private sealed class DragRecorder : Behaviour, IDragHandler, IPointerDownHandler, IPointerUpHandler
    {
        public readonly List<string> Calls = new();
        public Vector2 TotalDelta;

        public void OnBeginDrag(PointerEventData e) => Calls.Add("begin");

        public void OnDrag(PointerEventData e)
        {
            Calls.Add("drag");
            TotalDelta += e.Delta;
        }

        public void OnEndDrag(PointerEventData e) => Calls.Add("end");

        public void OnPointerDown(PointerEventData e) => Calls.Add("down");

        public void OnPointerUp(PointerEventData e) => Calls.Add("up");
    }

    /// <summary>
    /// The hit lands on Item, which has no handler, so the search goes up its parents and stops at
    /// Row. Lower also lies under the pointer but is a sibling of Row, not a parent of Item, so it
    /// gets nothing.
    /// </summary>
    [Fact]
    public void Drag_goes_to_the_topmost_handler_above_the_hit_with_the_pointer_movement_as_delta()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var lowerRect = UiFixture.MakeRect("Lower", canvas.SceneObject, Vector2.Zero, new Vector2(300, 300));
        lowerRect.SceneObject.AddComponent<Image>();
        var lower = lowerRect.SceneObject.AddComponent<DragRecorder>();
        var rowRect = UiFixture.MakeRect("Row", canvas.SceneObject, Vector2.Zero, new Vector2(300, 100));
        var row = rowRect.SceneObject.AddComponent<DragRecorder>();
        // The row itself draws nothing; its item is what the pointer hits, and the drag climbs to the row.
        var item = UiFixture.MakeRect("Item", rowRect.SceneObject, Vector2.Zero, new Vector2(80, 80));
        item.SceneObject.AddComponent<Image>();
        EngineState.FlushCreations();

        f.Pointer(640, 360, false);
        f.Pointer(640, 360, true);
        Assert.Equal(new[] { "down" }, row.Calls);
        f.Pointer(640, 360, true); // held still: no drag yet
        // The first movement after the press sends both begin and drag, and that drag carries the
        // full step of (10, 2).
        f.Pointer(650, 362, true);
        f.Pointer(690, 352, true);
        Assert.True(UISystem.IsDragging);
        // Movement in the release frame still counts: a last drag is sent before up and end. The
        // deltas (10, 2), (40, -8 - 2) and (10, -2) add up to (60, -10).
        f.Pointer(700, 350, false);

        Assert.Equal(new[] { "down", "begin", "drag", "drag", "drag", "up", "end" }, row.Calls);
        Assert.Equal(new Vector2(60, -10), row.TotalDelta);
        Assert.Empty(lower.Calls);
        Assert.False(UISystem.IsDragging);
    }

    [Fact]
    public void Dragging_the_scrollbar_moves_its_value_and_raises_each_change_once()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        // A 400 x 40 bar centred on the screen: x from 440 to 840, handle 80 wide, so values map over 440+40 .. 840-40.
        var barRect = UiFixture.MakeRect("Bar", canvas.SceneObject, Vector2.Zero, new Vector2(400, 40));
        barRect.SceneObject.AddComponent<Image>();
        var bar = barRect.SceneObject.AddComponent<Scrollbar>();
        // Made with no offset or size, because the scrollbar lays the handle out from its value.
        var handle = UiFixture.MakeRect("Handle", barRect.SceneObject, Vector2.Zero, Vector2.Zero);
        handle.SceneObject.AddComponent<Image>();
        bar.HandleRect = handle;
        var seen = new List<float>();
        bar.OnValueChanged.AddListener(seen.Add);
        EngineState.FlushCreations();

        bar.Value = 0.5f;
        bar.Value = 0.5f; // unchanged: no second call
        bar.Value = 7f;   // clamped to 1
        // Moves the handle back to the start, centre x = 480, without adding to the seen values.
        bar.SetValueWithoutNotify(0f);
        Assert.Equal(new[] { 0.5f, 1f }, seen);
        Assert.Equal(480f, handle.ScreenRect.Center.X, 3);

        seen.Clear();
        f.Pointer(480, 360, false); // over the handle at value 0
        f.Pointer(480, 360, true);
        Assert.Empty(seen);          // grabbing the handle does not move it
        // The handle's centre can travel from 480 to 800, so (560 - 480) / 320 = 0.25.
        f.Pointer(560, 360, true);   // 80 of 320 free pixels
        f.Pointer(560, 360, true);   // no movement, no event
        // (900 - 480) / 320 is above 1, so the value is clamped and reported once as 1. The
        // release at the same point adds no event.
        f.Pointer(900, 360, true);   // past the end
        f.Pointer(900, 360, false);

        Assert.Equal(new[] { 0.25f, 1f }, seen);
        Assert.Equal(1f, bar.Value);
        Assert.Equal(800f, handle.ScreenRect.Center.X, 3);

        seen.Clear();
        // The handle now covers 760 to 840, so 640 misses it, and the press jumps to (640 - 480) /
        // 320 = 0.5.
        f.ClickAt(640, 360); // a press on the bar outside the handle centres the handle there
        Assert.Equal(new[] { 0.5f }, seen);
    }

    /// <summary>
    /// Covers two hazards of raising an event: a listener that removes itself must not make the
    /// next one be skipped, and one that throws must not stop those after it.
    /// </summary>
    [Fact]
    public void Listeners_can_remove_themselves_while_the_click_is_raised()
    {
        using var f = new UiFixture();
        var canvas = UiFixture.MakeCanvas("Canvas");
        var clicks = new List<string>();
        var button = UiFixture.MakeButton("Button", canvas.SceneObject, Vector2.Zero, new Vector2(200, 100), clicks);
        // Declared before the lambda is assigned, because the lambda has to name its own delegate
        // in order to remove it.
        Action? once = null;
        once = () =>
        {
            clicks.Add("once");
            button.OnClick.RemoveListener(once!);
        };
        button.OnClick.AddListener(once);
        button.OnClick.AddListener(() => throw new InvalidOperationException("broken handler"));
        button.OnClick.AddListener(() => clicks.Add("after"));
        EngineState.FlushCreations();

        f.ClickAt(640, 360);
        f.ClickAt(640, 360);

        Assert.Equal(new[] { "Button", "once", "after", "Button", "after" }, clicks);
        // The fixture's listener, the throwing one and the last one remain; only the self-removing
        // one is gone.
        Assert.Equal(3, button.OnClick.ListenerCount);
    }
}

/// <summary>
/// Checks that copies made from a template are independent widgets, which matters when many rows or
/// buttons come from one template.
/// </summary>
public class WidgetCopyTests
{
    [Fact]
    public void Copies_of_a_button_template_keep_the_template_listeners_but_not_each_others()
    {
        using var f = new UiFixture();
        var calls = new List<string>();
        var template = SceneObject.CreateTemplate("Item");
        template.AddComponent<Image>();
        var tb = template.AddComponent<Button>();
        tb.OnClick.AddListener(() => calls.Add("template"));

        var a = Templates.Create(template).GetComponent<Button>()!;
        var b = Templates.Create(template).GetComponent<Button>()!;
        a.OnClick.AddListener(() => calls.Add("a"));
        // The second copy is clicked first and must call only the template's listener, showing
        // that the one added to the first copy is not shared.
        b.Click();
        a.Click();

        Assert.Equal(new[] { "template", "template", "a" }, calls);
        // The template was given only an Image and a Button, so the UIRect must come along without
        // being asked for.
        Assert.NotNull(a.SceneObject.GetComponent<UIRect>());
        // The copy must tint its own Image; a reference still pointing at the template's would
        // recolour the wrong object.
        Assert.Same(a.SceneObject.GetComponent<Image>(), a.TargetGraphic);
    }
}
