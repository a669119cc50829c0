using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

/// <summary>Stands in for the level-fail panel.</summary>
public sealed class FailPanel : IMenuController
{
}

public sealed class FreeTimeTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each one starts with its own host,
    /// data folder and log list.
    /// </summary>
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    private sealed record Menus(MenuManager Manager, HomePanel Hud, FreeTimeController FreeTime, FailPanel Fail);

    /// <summary>The HUD stand-in, the offer and the fail panel on one canvas, the HUD on top.</summary>
    private Menus Build(float delay = 0.5f)
    {
        var manager = MenuManagerBuilder.Build(delay);
        var canvasObj = new SceneObject("HudCanvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>();
        // The order of construction follows the references: the offer is built with the fail
        // panel, and the HUD lists the offer among its legal menus, so each must exist before the
        // next.
        var fail = MenuFixture.Panel<FailPanel>(active: false);
        fail.SceneObject.SetParent(canvasObj);
        var freeTime = MenuManagerBuilder.BuildFreeTime(canvasObj, fail);
        var hud = MenuFixture.Panel<HomePanel>(active: true, freeTime);
        hud.SceneObject.SetParent(canvasObj);
        manager.TopStack = hud;
        _f.Host.Step();
        return new Menus(manager, hud, freeTime, fail);
    }

    /// <summary>
    /// The lookup also works while the panel is hidden. A wrong name gives a null and fails the
    /// test with a null reference, not an assertion message.
    /// </summary>
    private static Button ButtonOf(FreeTimeController panel, string name) => panel.SceneObject.FindDescendant(name)!.GetComponent<Button>()!;

    [Fact]
    public void Builder_GivesTheOfferItsTitleWatchAndSkipButtons_Hidden()
    {
        var m = Build();

        Assert.False(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Equal("Out of time!", m.FreeTime.SceneObject.FindDescendant("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal("+20 s", m.FreeTime.SceneObject.FindDescendant("WatchButton")!.FindChild("Caption")!.GetComponent<Text>()!.Value);
        // Exactly one listener matters, because a second one would run the action twice for a
        // single click.
        Assert.Equal(1, ButtonOf(m.FreeTime, "WatchButton").OnClick.ListenerCount);
        Assert.Equal(1, ButtonOf(m.FreeTime, "SkipButton").OnClick.ListenerCount);
        Assert.Same(m.Fail, m.FreeTime.levelfailController);
    }

    [Fact]
    public void Opening_PausesTheLevel_AndShowsTheWallet_WatchingWithoutAdsLeavesItOpen()
    {
        var m = Build();
        // The coins change after the panel is built, so the text can only match if the offer reads
        // the wallet when it opens or later.
        DataCentre.Coins = 4321;

        m.Hud.SwitchNextMenu(m.FreeTime);
        // Seven frames of 0.1 s carry the switch past its 0.5 s delay.
        _f.Host.RunSeconds(0.7f);

        Assert.True(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("4321", m.FreeTime.totalcoinsText!.Value);

        ButtonOf(m.FreeTime, "WatchButton").Click();
        // A full second is twice the switch delay, so a switch started by the click would have
        // finished and would show up below.
        _f.Host.RunSeconds(1f);

        Assert.True(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Same(m.FreeTime, m.Manager.TopStack);
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(m.Hud.SceneObject.ActiveSelf);
    }

    [Fact]
    public void Skip_OpensTheFailPanel_AndTheHudDoesNotComeBack()
    {
        var m = Build();
        m.Hud.SwitchNextMenu(m.FreeTime);
        _f.Host.RunSeconds(0.7f);

        ButtonOf(m.FreeTime, "SkipButton").Click();

        // No frame has run since the click, so the offer must close and the stack must change
        // within the click itself. The fail panel becomes visible only after the delay, which is
        // why it is checked further down.
        Assert.False(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Same(m.Fail, m.Manager.TopStack);
        Assert.Same(m.FreeTime, m.Fail.previousMenu);
        _f.Host.RunSeconds(0.7f);
        Assert.True(m.Fail.SceneObject.ActiveSelf);
        Assert.False(m.Hud.SceneObject.ActiveSelf);
        Assert.False(m.Manager.LoadingScreen!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // One switch goes from the HUD to the offer and one from the offer to the fail panel. A
        // third would mean that the HUD had been reopened on the way.
        Assert.Equal(2, _f.Count("Switch"));
    }

    [Fact]
    public void InALevel_TheOfferOpensOnceWhenTheClockRunsOut_AndSkippingEndsTheLevelThroughTheFailPanel()
    {
        var manager = MenuManagerBuilder.Build();
        var levelObj = new SceneObject("GameMaster");
        var level = levelObj.AddComponent<GameMaster>();
        // A short clock lets the level run out by itself within the simulated time.
        level.currentGameTime = 1.5f;
        new SceneObject("Stag") { Tag = "Animal" };
        var canvasObj = new SceneObject("HudCanvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>();
        var failObj = new SceneObject("LevelFailPanel", canvasObj);
        var fail = failObj.AddComponent<LevelFailController>();
        failObj.SetActive(false);
        var freeTime = MenuManagerBuilder.BuildFreeTime(canvasObj, fail);
        var hudObj = new SceneObject("Hud", canvasObj);
        var hud = hudObj.AddComponent<HUDMenuController>();
        hud.LegalMenus = [freeTime, fail];
        hud.FreeTimeWatchAd = freeTime;
        hud.LevelFailed = fail;
        level.hudmenuController = hud;
        manager.TopStack = hud;

        // The level sets a 3-second switch delay; the offer is up once that has run.
        _f.Host.RunSeconds(1.5f + 3.5f);

        // The run above covers 1.5 s of clock and the 3 s delay, with half a second to spare.
        Assert.Equal(3f, manager.SwitchMenuDelay);
        Assert.True(freeTime.SceneObject.ActiveSelf);
        Assert.False(hudObj.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        // The clock stays run out during these five seconds, so a level that offered again on each
        // frame would raise the count above one.
        _f.Host.RunSeconds(5f);
        Assert.Equal(1, _f.Count("Time Video Panel"));
        Assert.True(freeTime.SceneObject.ActiveSelf);

        // Time left on the clock (as with a zero switch delay) is taken away by the skip.
        level.currentGameTime = 0.2f;
        ButtonOf(freeTime, "SkipButton").Click();
        _f.Host.RunSeconds(3.5f);

        Assert.True(failObj.ActiveSelf);
        Assert.False(freeTime.SceneObject.ActiveSelf);
        Assert.False(hudObj.ActiveSelf);
        Assert.Same(fail, manager.TopStack);
        Assert.Equal(0f, level.currentGameTime);
        // Two more seconds give the level a chance to react to its empty clock again, and neither
        // a second offer nor its own failure line may appear.
        _f.Host.RunSeconds(2f);
        Assert.Equal(1, _f.Count("Time Video Panel"));
        Assert.Equal(0, _f.Count("level fail"));
        Assert.Equal(2, _f.Count("Switch"));
    }

    [Fact]
    public void ThePointerReachesTheSkipButton_OnlyOnceTheLoadingPanelHasGone()
    {
        // The delay has to outlast the first click: one frame for the switch and two for the click
        // take 0.3 s of the 1 s.
        var m = Build(delay: 1f);
        m.Hud.SwitchNextMenu(m.FreeTime);
        _f.Host.Step();
        // The offer shown early under the loading panel, as a slow switch would leave it.
        m.FreeTime.SceneObject.SetActive(true);
        var skip = ButtonOf(m.FreeTime, "SkipButton").SceneObject.GetComponent<UIRect>()!.ScreenRect.Center;

        Click(skip);
        Assert.Same(m.FreeTime, m.Manager.TopStack);

        // This brings the total to 1.3 s, past the delay, so the same point on the screen now
        // reaches the button.
        _f.Host.RunSeconds(1f);
        Assert.False(m.Manager.LoadingScreen!.SceneObject.ActiveSelf);
        Click(skip);

        Assert.Same(m.Fail, m.Manager.TopStack);
        Assert.False(m.FreeTime.SceneObject.ActiveSelf);
    }

    [Fact]
    public void OfferLayout_EveryWidgetSitsInsideTheFrameWithoutOverlapping()
    {
        var m = Build();
        m.FreeTime.SceneObject.SetActive(true);
        // The panel is activated and stepped once before its rectangles are measured.
        _f.Host.Step();

        var frame = m.FreeTime.SceneObject.FindDescendant("Offer")!;
        LayoutAssert.InsideWithoutOverlap(frame, "Title", "OfferText", "CoinsCaption", "Coins", "WatchButton", "SkipButton");
    }

    /// <summary>
    /// Goes through the pointer input, so whatever lies on top can take the press, unlike calling
    /// Click on a button directly. Press and release get a frame each, so that the host sees both
    /// states.
    /// </summary>
    private void Click(System.Numerics.Vector2 at)
    {
        Input.SetPointerPosition(at);
        Input.SetPointerButton(PointerButton.Left, true);
        _f.Host.Step();
        Input.SetPointerButton(PointerButton.Left, false);
        _f.Host.Step();
    }
}
