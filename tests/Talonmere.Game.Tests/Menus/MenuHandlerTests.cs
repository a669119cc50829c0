/*
 * Drives the menu panels the way their buttons do and checks what changes in the static
 * DataCentre, in the active scene and in which objects are shown. Each test opens a MenuFixture
 * and builds its panels or badge under it. It then writes the DataCentre state, calls the handler
 * and steps the host so that frame-driven work can happen. Values that a handler sets at once are
 * checked before the next step; scene changes and shown objects are checked after it.
 */
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Menus;

/// <summary>The menu panels' handlers and badges on a small scene with the run's manager.</summary>
public sealed class MenuHandlerTests
{
    /// <summary>
    /// Registers each name and index with a factory that yields one bare root object, so a load can
    /// succeed and be recognised by the scene's name without building real content.
    /// </summary>
    private static void StubScenes(params (string Name, int Index)[] scenes)
    {
        foreach (var (name, index) in scenes)
        {
            SceneList.Add(name, index, () => new SceneObject(name + "Root"));
        }
    }

    /// <summary>
    /// The third case has no environment chosen: the level is still stored and saved, but no load
    /// follows, so the null stands for staying in "Menus".
    /// </summary>
    [Theory]
    [InlineData(2, 3, "ForestEnv02")]
    [InlineData(3, 0, "ForestEnv03")]
    [InlineData(0, 5, null)]
    public void LoadLevel_stores_the_level_saves_and_loads_the_environments_hunt(int env, int level, string? scene)
    {
        using var f = new MenuFixture();
        StubScenes(("Menus", 4), ("ForestEnv02", 2), ("ForestEnv03", 3));
        f.Host.Load("Menus");
        MenuFixture.BuildManager();
        var panel = MenuFixture.Panel<LevelSelectionController>();
        f.Host.Step();
        DataCentre.EnvID = env;
        DataCentre.backButtonDisable = true;
        panel.LoadLevel(level);
        Assert.Equal(level, DataCentre.CurrentLevel);
        Assert.False(DataCentre.backButtonDisable);
        // Read before any frame passes, so the save has to be finished when LoadLevel returns;
        // level 3 must appear as "CurrentLevel : 3 :".
        Assert.Contains($"CurrentLevel : {level} :", File.ReadAllText(Path.Combine(DataFolder.Path, "a.bin")));
        f.Host.Step(3);
        Assert.Equal(scene ?? "Menus", Scenes.Active!.Name);
    }

    [Fact]
    public void The_quick_hunt_takes_a_one_based_level_and_the_environment_buttons_clear_the_back_lock()
    {
        using var f = new MenuFixture();
        StubScenes(("Menus", 4), ("MyGameScene", 5));
        f.Host.Load("Menus");
        MenuFixture.BuildManager();
        var main = MenuFixture.Panel<MainMenuController>(active: false);
        f.Host.Step();
        DataCentre.noAds = true;
        DataCentre.backButtonDisable = true;
        main.Environment02();
        Assert.Equal(2, DataCentre.EnvID);
        Assert.False(DataCentre.backButtonDisable);
        // The argument counts from one and the stored level from zero, so 1 is kept as 0. With
        // environment 2 chosen, this handler still goes to "MyGameScene", unlike the level
        // panel's.
        main.LoadLevel(1);
        Assert.Equal(0, DataCentre.CurrentLevel);
        f.Host.Step(3);
        Assert.Equal("MyGameScene", Scenes.Active!.Name);
    }

    [Fact]
    public void Quarry_badges_follow_the_chosen_environment_and_keep_the_scenes_state_without_one()
    {
        using var f = new MenuFixture();
        var open = new SceneObject("Open");
        var locked = new SceneObject("Locked");
        var info = new SceneObject("Info");
        var badge = new SceneObject("Quarry").AddComponent<BirdLocking>();
        badge.buttonID = 1;
        (badge.TaptoPlay, badge.Locked, badge.Info) = (open, locked, info);
        open.SetActive(true);
        locked.SetActive(false);
        // No environment has been chosen yet, so the frames must leave the open and locked objects
        // exactly as set by hand above.
        f.Host.Step(2);
        Assert.True(open.ActiveSelf);
        Assert.False(locked.ActiveSelf);

        DataCentre.EnvID = 3;
        f.Host.Step();
        Assert.False(open.ActiveSelf);
        Assert.True(locked.ActiveSelf && info.ActiveSelf);
        // The badge's buttonID of 1 picks element 1 of the environment's unlock array. The badge
        // rereads it while running, so one frame is enough to swap the objects.
        DataCentre.UnlockBirdEnvironment3[1] = true;
        f.Host.Step();
        Assert.True(open.ActiveSelf);
        Assert.False(locked.ActiveSelf || info.ActiveSelf);
    }

    [Fact]
    public void The_quarry_panel_shows_the_chosen_environments_set_and_ignores_the_back_key()
    {
        using var f = new MenuFixture();
        MenuFixture.BuildManager();
        var main = MenuFixture.Panel<MainMenuController>();
        var quarry = MenuFixture.Panel<BirdSelectionController>(active: false);
        main.LegalMenus = [quarry];
        var sets = new[] { new SceneObject("Env1"), new SceneObject("Env2"), new SceneObject("Env3") };
        foreach (var set in sets)
        {
            // All three sets start hidden, so the one found shown later can only have been turned
            // on by opening the panel with EnvID 2.
            set.SetActive(false);
        }
        (quarry.AllBirdsEnv01, quarry.AllBirdsEnv02, quarry.AllBirdsEnv03) = (sets[0], sets[1], sets[2]);
        f.Host.Step();
        DataCentre.EnvID = 2;
        main.SwitchNextMenu(quarry);
        f.Host.Step(2);
        Assert.Equal([false, true, false], sets.Select(s => s.ActiveSelf));
        Input.SetKey(Key.Escape, true);
        f.Host.Step();
        Input.SetKey(Key.Escape, false);
        f.Host.Step(2);
        Assert.True(quarry.SceneObject.ActiveSelf);
        // Going back works when called directly, which shows that only the key is ignored. Leaving
        // also hides the set that was shown.
        quarry.SwitchPreviousMenu();
        f.Host.Step(2);
        Assert.False(quarry.SceneObject.ActiveSelf);
        Assert.All(sets, s => Assert.False(s.ActiveSelf));
    }
}
