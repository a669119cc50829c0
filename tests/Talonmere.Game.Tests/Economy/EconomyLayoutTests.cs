/*
 * Checks the look and the frame cost of the economy screens, each built by its own EconomyScene
 * and disposed at the end of the test. The layout tests compare named parts inside a panel's
 * window and read a button's drawn colour as the pointer moves over it and presses. The frame
 * tests let a screen settle and then measure the memory allocated while it stays open.
 */
using Talonmere.Engine;
using Talonmere.Game.Tests.Menus;

namespace Talonmere.Game.Tests.Economy;

/// <summary>The economy screens at 1280 × 720: the top rows stay apart inside their windows, and buttons answer the pointer.</summary>
public sealed class EconomyLayoutTests
{
    /// <summary>
    /// Only the names listed here are compared, so a new widget is not covered until it is added to
    /// its row. Names are split at commas, without trimming.
    /// </summary>
    [Theory]
    [InlineData("armoury", "ArmouryPanel", "BackButton,Title,CoinCounter,BuyCoinsButton,TabPRIMARY,SecondaryList,Showcase,PriceGroup,EquippedMark,PlayButton")]
    [InlineData("daily", "DailyRewardPanel", "BackButton,Title,CoinCounter,ScoreCounter,Chest,Range,RewardEnabled,HoursBox,SecondsBox,ClaimButton")]
    [InlineData("freecash", "FreeCashPanel", "BackButton,Title,Subtitle,CoinCounter,ScoreCounter,Tier1,Tier2,Tier3,Tier4")]
    [InlineData("store", "CashStorePanel", "BackButton,Title,CoinCounter,ScoreCounter,Product_remove_ads,Product_cash_25000,Product_cash_50000")]
    public void The_screen_s_parts_sit_inside_its_window_without_overlapping(string screen, string panel, string parts)
    {
        using var s = new EconomyScene(screen);
        var window = s.Find(s.Parts.Canvas, panel + "/Window");
        LayoutAssert.InsideWithoutOverlap(window, parts.Split(','));
    }

    [Fact]
    public void A_button_brightens_under_the_pointer_and_darkens_while_pressed()
    {
        using var s = new EconomyScene("store");
        var buy = s.Find(s.Parts.Canvas, "Product_cash_5000/BuyButton");
        var face = buy.GetComponent<Image>()!;
        var rest = face.DrawColor;
        // The pointer state is only seen when a frame runs, so each change is followed by a Step
        // before the colour is read.
        Input.SetPointerPosition(buy.GetComponent<UIRect>()!.ScreenRect.Center);
        s.Host.Step();
        var hover = face.DrawColor;
        Input.SetPointerButton(PointerButton.Left, true);
        s.Host.Step();
        var pressed = face.DrawColor;
        // Only the red channel is compared, both times against the colour at rest.
        Assert.True(hover.R > rest.R && pressed.R < rest.R, $"rest {rest}, hover {hover}, pressed {pressed}");
        Input.SetPointerButton(PointerButton.Left, false);
        s.Host.Step();
    }
}

/// <summary>The economy screens left open (the daily countdown ticking) build nothing in a steady frame.</summary>
public sealed class EconomyFrameTests
{
    [Theory]
    [InlineData("armoury-primary")]
    [InlineData("daily-countdown")]
    [InlineData("freecash")]
    [InlineData("store")]
    public void An_open_screen_allocates_nothing_frame_after_frame(string screen)
    {
        using var s = new EconomyScene(screen);
        s.Host.FrameSeconds = 1f / 60f;
        // Two seconds of warm-up keep one-time work, such as compiling methods and first layouts,
        // out of the measurement. The 240 measured frames last four seconds, long enough for the
        // countdown's seconds to change.
        s.Host.Step(120);
        // Counts this thread only, so tests running in parallel do not disturb the figure.
        long before = GC.GetAllocatedBytesForCurrentThread();
        s.Host.Step(240);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
