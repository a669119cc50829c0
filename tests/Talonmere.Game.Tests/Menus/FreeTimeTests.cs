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
        var fail = MenuFixture.Panel<FailPanel>(active: false);
        fail.SceneObject.SetParent(canvasObj);
        var freeTime = MenuManagerBuilder.BuildFreeTime(canvasObj, fail);
        var hud = MenuFixture.Panel<HomePanel>(active: true, freeTime);
        hud.SceneObject.SetParent(canvasObj);
        manager.TopStack = hud;
        _f.Host.Step();
        return new Menus(manager, hud, freeTime, fail);
    }

    private static Button ButtonOf(FreeTimeController panel, string name) => panel.SceneObject.FindDescendant(name)!.GetComponent<Button>()!;

    [Fact]
    public void Builder_GivesTheOfferItsTitleWatchAndSkipButtons_Hidden()
    {
        var m = Build();

        Assert.False(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Equal("Out of time!", m.FreeTime.SceneObject.FindDescendant("Title")!.GetComponent<Text>()!.Value);
        Assert.Equal("+20 s", m.FreeTime.SceneObject.FindDescendant("WatchButton")!.FindChild("Caption")!.GetComponent<Text>()!.Value);
        Assert.Equal(1, ButtonOf(m.FreeTime, "WatchButton").OnClick.ListenerCount);
        Assert.Equal(1, ButtonOf(m.FreeTime, "SkipButton").OnClick.ListenerCount);
        Assert.Same(m.Fail, m.FreeTime.levelfailController);
    }

    [Fact]
    public void Opening_PausesTheLevel_AndShowsTheWallet_WatchingWithoutAdsLeavesItOpen()
    {
        var m = Build();
        DataCentre.Coins = 4321;

        m.Hud.SwitchNextMenu(m.FreeTime);
        _f.Host.RunSeconds(0.7f);

        Assert.True(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal("4321", m.FreeTime.totalcoinsText!.Value);

        ButtonOf(m.FreeTime, "WatchButton").Click();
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

        Assert.False(m.FreeTime.SceneObject.ActiveSelf);
        Assert.Same(m.Fail, m.Manager.TopStack);
        Assert.Same(m.FreeTime, m.Fail.previousMenu);
        _f.Host.RunSeconds(0.7f);
        Assert.True(m.Fail.SceneObject.ActiveSelf);
        Assert.False(m.Hud.SceneObject.ActiveSelf);
        Assert.False(m.Manager.LoadingScreen!.SceneObject.ActiveSelf);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(2, _f.Count("Switch"));
    }
}
