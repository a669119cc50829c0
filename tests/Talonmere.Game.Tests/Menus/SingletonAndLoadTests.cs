/*
 * Checks that one MenuManager and one GameManager serve the whole run, and that the loading panel
 * is up only as long as a scene load needs it. The scenes registered by AddScenes each build their
 * own copies, so moving from one to another produces duplicates that must remove themselves. The
 * load tests start a load by name or index through the surviving manager, run the host until the
 * new scene is active, and then check the panel.
 */
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Menus;

public sealed class SingletonAndLoadTests : IDisposable
{
    private readonly MenuFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>Scenes that each carry their own built manager with its loading panel, and a game manager.</summary>
    private static void AddScenes()
    {
        SceneList.Add("First", 0, () => BuildScene("First"));
        SceneList.Add("Second", 1, () => BuildScene("Second"));
        SceneList.Add("Third", 2, () => BuildScene("Third"));
    }

    /// <summary>
    /// Puts the scene's name into each object's name, so that after a load a test can tell which
    /// scene's copy is still there.
    /// </summary>
    private static void BuildScene(string scene)
    {
        var manager = MenuManagerBuilder.Build();
        manager.SceneObject.Name = "MenuManager " + scene;
        new SceneObject("GameManager " + scene).AddComponent<GameManager>();
        var home = MenuFixture.Panel<HomePanel>(active: true);
        home.SceneObject.Name = "Home " + scene;
        manager.TopStack = home;
    }

    [Fact]
    public void FirstManagerServesTheRun_LaterCopiesRemoveThemselvesWithTheirChildren()
    {
        AddScenes();
        Assert.Null(MenuManager.Instance);
        _f.Host.Load("First");
        _f.Host.Step();
        var first = MenuManager.Instance!;
        var firstGame = GameManager.Instance!;
        var firstLoading = first.LoadingScreen!;
        Assert.Equal("MenuManager First", first.SceneObject.Name);

        first.LoadScene("Second");
        Assert.True(_f.Host.RunUntil(() => Scenes.Active?.Name == "Second", 2f));
        // The new scene's copies are built during the load; this extra frame gives them time to
        // remove themselves before the objects are counted.
        _f.Host.Step();

        Assert.Same(first, MenuManager.Instance);
        Assert.Same(firstGame, GameManager.Instance);
        Assert.True(Component.Alive(first) && Component.Alive(firstLoading) && Component.Alive(firstGame));
        Assert.Same(first.SceneObject, firstLoading.SceneObject.Parent);
        // Only the managers outlive the load. The home panel belongs to its scene and goes with
        // it, and the second scene's own panel takes its place.
        Assert.Null(SceneObject.Find("Home First"));
        Assert.NotNull(SceneObject.Find("Home Second"));
        var names = EngineState.Objects.Select(o => o.Name).ToList();
        Assert.DoesNotContain("MenuManager Second", names);
        Assert.DoesNotContain("GameManager Second", names);
        // Each built manager brings a "LoadingScreen" child, so finding exactly one shows that the
        // second manager's child went with it.
        Assert.Single(names, n => n == "LoadingScreen");

        // The copy never became the instance, so its loading panel never showed.
        Assert.False(firstLoading.SceneObject.ActiveSelf);
    }

    [Fact]
    public void AManagerWhoseObjectWasDestroyedCountsAsAbsent_TheNextOneRegisters()
    {
        var first = MenuFixture.BuildManager(name: "A");
        _f.Host.Step();
        Assert.Same(first, MenuManager.Instance);
        SceneObject.Destroy(first.SceneObject);
        _f.Host.Step();

        // If the destroyed manager still counted as the instance, this one would take itself for a
        // duplicate and be removed, leaving the run with none.
        var second = MenuFixture.BuildManager(name: "B");
        _f.Host.Step();

        Assert.Same(second, MenuManager.Instance);
        Assert.True(second.SceneObject.KeptAcrossLoads);
    }

    [Fact]
    public void NamedLoad_ShowsTheLoadingPanelUntilTheNewSceneIsIn()
    {
        AddScenes();
        _f.Host.Load("First");
        _f.Host.Step();
        var manager = MenuManager.Instance!;
        var loading = manager.LoadingScreen!.SceneObject;

        manager.StartRoutine(manager.LoadAsyncScene("Second"));
        // Starting the routine runs its first part at once, so the panel is up before any frame
        // has passed.
        Assert.True(loading.ActiveSelf);
        Assert.True(_f.Host.RunUntil(() => Scenes.Active?.Name == "Second", 2f));
        _f.Host.Step();

        Assert.False(loading.ActiveSelf);
    }

    [Fact]
    public void IndexedLoad_HoldsTheLoadingPanel1Point7RealSecondsAfterTheLoad_EvenWithTimeStopped()
    {
        AddScenes();
        _f.Host.Load("First");
        _f.Host.Step();
        var manager = MenuManager.Instance!;
        var loading = manager.LoadingScreen!.SceneObject;
        // Stopping time shows that neither the load nor the wait after it depends on scaled time.
        Time.TimeScale = 0f;

        manager.LoadScene(2);
        Assert.True(_f.Host.RunUntil(() => Scenes.Active?.Name == "Third", 2f));
        // 1.6 s falls just short of the 1.7 s hold and the next 0.3 s brings it to 1.9 s, so the
        // pair pins the length without needing an exact frame.
        _f.Host.RunSeconds(1.6f);
        Assert.True(loading.ActiveSelf);
        _f.Host.RunSeconds(0.3f);

        Assert.False(loading.ActiveSelf);
    }

    [Fact]
    public void LoadOfAnUnknownScene_DoesNotLeaveTheLoadingPanelUp()
    {
        var manager = MenuFixture.BuildManager();
        _f.Host.Step();

        // No such scene is registered, so no new scene will arrive to take the panel down. The
        // failed load must leave it hidden within a frame and report the name in the log.
        manager.LoadScene("Nowhere");
        _f.Host.Step();

        Assert.False(manager.LoadingScreen!.SceneObject.ActiveSelf);
        Assert.Contains("Scene Nowhere is not in the build.", _f.Lines);
    }
}
