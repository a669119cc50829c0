/*
 * Checks the loading panel that covers the screen during a menu switch or a scene load. The tests
 * build a manager, choose a sub-panel through the static loading index, show the panel through the
 * manager and step the host to watch the bar and its label. The bar follows scaled time while the
 * switch delay follows real time, so tests set the time scale on purpose. A second class checks
 * that a long switch allocates nothing once it is running.
 */
using Talonmere.Tests;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

public sealed class LoadingScreenTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void Builder_PutsTheLoadingPanelOnATopmostOverlayCanvasUnderTheManager_WithFourHiddenSubPanels()
    {
        var manager = MenuManagerBuilder.Build(switchMenuDelay: 1f);
        _f.Host.Step();

        var canvas = manager.SceneObject.GetComponent<Canvas>()!;
        Assert.Equal(CanvasMode.Overlay, canvas.Mode);
        Assert.True(canvas.SortOrder >= 100);
        Assert.True(manager.SceneObject.KeptAcrossLoads);
        Assert.Same(manager, MenuManager.Instance);
        Assert.Equal(1f, manager.SwitchMenuDelay);

        var loading = Assert.IsType<LoadingScript>(manager.LoadingScreen);
        Assert.True(manager.SceneObject.IsSelfOrDescendant(loading.SceneObject));
        Assert.False(loading.SceneObject.ActiveSelf);
        // The three arrays run in parallel: entry i of each belongs to the same sub-panel, which
        // the loop below confirms through the hierarchy.
        Assert.Equal(4, loading.LoadingPanels.Length);
        Assert.Equal(4, loading.slider.Length);
        Assert.Equal(4, loading.ProgressText.Length);
        for (int i = 0; i < 4; i++)
        {
            var panel = loading.LoadingPanels[i];
            Assert.True(loading.SceneObject.IsSelfOrDescendant(panel));
            Assert.True(panel.IsSelfOrDescendant(loading.slider[i].SceneObject));
            Assert.True(panel.IsSelfOrDescendant(loading.ProgressText[i].SceneObject));
            Assert.Equal("Loading...", panel.FindChild("Title")!.GetComponent<Text>()!.Value);
        }
        var backdrop = loading.SceneObject.GetComponent<Image>()!;
        Assert.True(backdrop.Color.A > 0.5f, "the backdrop dims the screen");
    }

    [Fact]
    public void SubPanelLayout_EveryWidgetSitsInsideItsFrameWithoutOverlapping()
    {
        var manager = MenuManagerBuilder.Build();
        var loading = (LoadingScript)manager.LoadingScreen!;
        _f.Host.Step();
        manager.OnSceneLoading();
        _f.Host.Step();

        // Only the sub-panel for index 0 is shown here, but the layout of all four is measured.
        foreach (var panel in loading.LoadingPanels)
        {
            LayoutAssert.InsideWithoutOverlap(panel, "Title", "Caption", "BarTrack", "Progress");
        }
    }

    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Showing_ShowsOnlyTheSubPanelOfTheLoadingIndex_AndHidingClearsEveryBar(int index)
    {
        var manager = MenuManagerBuilder.Build();
        var loading = (LoadingScript)manager.LoadingScreen!;
        _f.Host.Step();
        // The index is static and is set before the panel is shown. The fixture puts it back to 0,
        // so the choice does not leak into other tests.
        LoadingScript.Loading_Index = index;

        manager.OnSceneLoading();
        _f.Host.RunSeconds(1f);

        for (int i = 0; i < 4; i++)
        {
            Assert.Equal(i == index, loading.LoadingPanels[i].ActiveInHierarchy);
        }
        // The bar gains a tenth each second, so one second gives 10%.
        Assert.Equal("10%", loading.ProgressText[index].Value);

        manager.OnSceneLoaded();

        // ActiveSelf is checked because hiding the parent alone would already make each sub-panel
        // inactive in the hierarchy.
        Assert.All(loading.LoadingPanels, p => Assert.False(p.ActiveSelf));
        Assert.All(loading.ProgressText, t => Assert.Equal("", t.Value));
        Assert.All(loading.slider, s => Assert.Equal(0f, s.FillAmount));
    }

    [Theory]
    [InlineData(0f, "0%")]
    [InlineData(0.125f, "12%")]
    [InlineData(0.375f, "38%")]
    [InlineData(0.994f, "99%")]
    [InlineData(1f, "100%")]
    public void ProgressLabel_RoundsHalvesToTheEvenNeighbour(float fill, string label)
    {
        // Halves go to the even number: 0.125 is 12.5 and gives 12, while 0.375 is 37.5 and gives
        // 38. Other values round as usual, so 99.4 gives 99.
        Assert.Equal(label, LoadingScript.PercentText(fill));
    }

    [Fact]
    public void DuringASwitchWithTimeStopped_TheBarStandsStillWhileTheDelayRunsInRealTime()
    {
        var manager = MenuManagerBuilder.Build(switchMenuDelay: 3f);
        var loading = (LoadingScript)manager.LoadingScreen!;
        var shop = MenuFixture.Panel<ShopPanel>(active: false);
        var home = MenuFixture.Panel<HomePanel>(active: true, shop);
        manager.TopStack = home;
        LoadingScript.Loading_Index = 2;
        _f.Host.Step();
        // Stopping time before the switch separates the two clocks: the bar has nothing to add up,
        // but the delay must still end.
        Time.TimeScale = 0f;

        home.SwitchNextMenu(shop);
        // At 2.5 s the 3 s delay is still running. The later 0.6 s brings the total to 3.1 s, just
        // past it.
        _f.Host.RunSeconds(2.5f);

        Assert.True(loading.LoadingPanels[2].ActiveInHierarchy);
        Assert.Equal(0f, loading.slider[2].FillAmount);
        Assert.Equal("0%", loading.ProgressText[2].Value);
        _f.Host.RunSeconds(0.6f);
        Assert.True(shop.SceneObject.ActiveSelf);
        Assert.False(loading.SceneObject.ActiveSelf);
    }

    [Fact]
    public void EveryShowingStartsFromAnEmptyBar()
    {
        var manager = MenuManagerBuilder.Build();
        var loading = (LoadingScript)manager.LoadingScreen!;
        _f.Host.Step();

        manager.OnSceneLoading();
        _f.Host.RunSeconds(4f);
        Assert.Equal("40%", loading.ProgressText[0].Value);
        // The panel is hidden and shown again with no frame in between, so the reset cannot depend
        // on an update. Without it, the label would read 45% after the next half second, not 5%.
        manager.OnSceneLoaded();
        manager.OnSceneLoading();
        _f.Host.RunSeconds(0.5f);

        Assert.Equal("5%", loading.ProgressText[0].Value);
    }

    [Fact]
    public void AFullBarStaysFull()
    {
        var manager = MenuManagerBuilder.Build();
        var loading = (LoadingScript)manager.LoadingScreen!;
        _f.Host.Step();

        manager.OnSceneLoading();
        // At a tenth a second, twelve seconds would reach 120%, so the fill has to stop at 1.
        _f.Host.RunSeconds(12f);

        Assert.Equal(1f, loading.slider[0].FillAmount);
        Assert.Equal("100%", loading.ProgressText[0].Value);
    }
}

public sealed class LoadingScreenSteadyFrameTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Fact]
    public void ALongSwitchDelay_WithTheBarFillingAndTheWalletShown_AllocatesNothingFrameToFrame()
    {
        // The delay must outlast the warm-up second and the measured rounds of 5 s each, or the
        // panel would close during the measurement.
        var manager = MenuManagerBuilder.Build(switchMenuDelay: 30f);
        var canvasObj = new SceneObject("HudCanvas");
        canvasObj.AddComponent<Canvas>();
        canvasObj.AddComponent<UIRect>();
        // The offer gets no fail panel, as nothing here presses skip.
        var freeTime = MenuManagerBuilder.BuildFreeTime(canvasObj, null);
        var home = MenuFixture.Panel<HomePanel>(active: true, freeTime);
        home.SceneObject.SetParent(canvasObj);
        manager.TopStack = home;
        LoadingScript.Loading_Index = 1;
        _f.Host.Step();
        home.SwitchNextMenu(freeTime);
        // The offer shown under the loading panel, so both update every frame; time runs so the bar moves.
        freeTime.SceneObject.SetActive(true);
        Time.TimeScale = 1f;
        // This second lets first-time work happen before measuring and brings the bar to 10%.
        _f.Host.RunSeconds(1f);

        // The returned number of rounds decides the expected label: one round gives 60%, while two
        // would give 110% and are capped at 100%.
        int rounds = Allocations.AssertNone(() => _f.Host.Step(50), "50 frames of the loading panel");
        var loading = (LoadingScript)manager.LoadingScreen!;
        Assert.True(loading.LoadingPanels[1].ActiveInHierarchy);
        // The bar fills by a tenth a second: 10% after the first second, 50% more for each round of 5 s.
        Assert.Equal(Math.Min(100, 10 + 50 * rounds) + "%", loading.ProgressText[1].Value);
        Assert.Equal(DataCentre.Coins.ToString(System.Globalization.CultureInfo.InvariantCulture), freeTime.totalcoinsText!.Value);
    }
}
