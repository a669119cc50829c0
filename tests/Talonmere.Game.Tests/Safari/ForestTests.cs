/*
 * Plays the Forest hunt on a headless host and checks how it is set up and how it ends. A hunt
 * test first writes the animal, the time of day and the level to the preferences, then loads the
 * scene, so the choices are in place when the hunt is built. It then acts on the running hunt by
 * destroying animals, setting fields or pressing buttons, steps some frames, and reads the outcome
 * from the panels on screen, the preferences and DataCentre. ForestScene.Current has to be read
 * again after a scene load, because a reload replaces it.
 */
using Talonmere.Content.Safari;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;

namespace Talonmere.Game.Tests.Safari;

/// <summary>The "Forest" hunt: its level table, what it places by day and by night, and how it ends.</summary>
public class ForestTests
{
    /// <summary>
    /// The table counts from zero, so level 1 is levels[0] and level 24 is levels[23]. The loop
    /// starts at 1 to have a level to compare with: the number of animals may repeat, but the clock
    /// must grow strictly.
    /// </summary>
    [Fact]
    public void The_level_table_places_more_animals_and_gives_a_longer_clock_as_the_level_grows()
    {
        var levels = ForestScene.Levels;
        Assert.Equal(24, levels.Length);
        Assert.Equal(new ForestScene.Level(2, 90), levels[0]);
        Assert.Equal(new ForestScene.Level(10, 420), levels[23]);
        for (int n = 1; n < levels.Length; n++)
        {
            Assert.True(levels[n].Animals >= levels[n - 1].Animals, $"level {n + 1} has fewer animals than level {n}");
            Assert.True(levels[n].Seconds > levels[n - 1].Seconds, $"level {n + 1} has no longer clock than level {n}");
        }
        // Every level fits the hunting scene's spawn points.
        Assert.All(levels, l => Assert.InRange(l.Animals, 1, Talonmere.Content.Hunt.HuntingScene.PointCount));
    }

    /// <summary>
    /// A row gives the animal's index, day or night, the level, the names expected of the hunted
    /// and the protected animals, then the level's animal count and seconds. The row for level 24
    /// expects 10 and 420, the values the table test finds in levels[23].
    /// </summary>
    [Theory]
    [InlineData(2, false, 1, "Bear", "Horse", 2, 90)]
    [InlineData(0, true, 6, "Stag", "Cow", 4, 160)]
    [InlineData(1, true, 24, "Fox", "Sheep", 10, 420)]
    [InlineData(3, false, 13, "Wolf", "Horse", 6, 250)]
    public void The_forest_spawns_the_chosen_animal_with_protected_ones_among_them_and_runs_the_levels_clock(
        int animal, bool day, int level, string kind, string kept, int count, int seconds)
    {
        using var s = new SafariSession().Choose(animal, day, level);
        // The campaign's saved level plays no part in the Safari.
        DataCentre.Load();
        // No row above uses level 7, and no two levels share a clock, so a hunt that took the
        // campaign's level would fail on its seconds. The value must still be 7 after the load.
        DataCentre.CurrentLevel = 7;
        DataCentre.Save();
        s.Load("Forest");
        var forest = ForestScene.Current!;
        Assert.Equal(count, forest.Hunt.Level.totalAnimals);
        var hunted = SceneObject.FindObjectsWithTag("Animal");
        Assert.Equal(count, hunted.Length);
        Assert.All(hunted, a => Assert.StartsWith(kind, a.Name));
        // As many protected animals graze among them (and the home ground's patrolling ones walk their rounds).
        var spared = SceneObject.FindObjectsWithTag("InnocentAnimal");
        // Protected names need only contain the expected kind here, while the count below takes
        // those that begin with it. The patrolling animals can so pass the first check and stay
        // out of the second, and the array may be longer than count.
        Assert.All(spared, a => Assert.Contains(kept, a.Name));
        Assert.Equal(count, spared.Count(a => a.Name.StartsWith(kept, StringComparison.Ordinal)));
        Assert.Equal(seconds, forest.Hunt.Level.totalGameTime);
        // Load has already run two frames of 1/30 second, so the label reads one below the full
        // clock: 90 shows as 89.
        Assert.Equal((seconds - 1).ToString(), forest.Results.TimeLAbel!.GetComponent<Text>()!.Value);
        Assert.Equal(7, DataCentre.CurrentLevel);

        // Night: the moon lights a dark blue world and a spot lamp rides on the hunter's view.
        Assert.Equal(!day, forest.Hunt.World.Night);
        // The pattern yields false for a missing lamp as well as for one that is switched off, so
        // by day either passes.
        Assert.Equal(!day, forest.Lamp is { Type: LightType.Spot, IsActiveAndEnabled: true });
        // Weighs red, green and blue by how bright they look to the eye. By night the sum must
        // stay under 0.05, by day it must not.
        float skyLuma = RenderSettings.SkyTop.R * 0.3f + RenderSettings.SkyTop.G * 0.59f + RenderSettings.SkyTop.B * 0.11f;
        Assert.Equal(!day, skyLuma < 0.05f);
        if (!day)
        {
            Assert.True(RenderSettings.SkyTop.B > RenderSettings.SkyTop.R, "the night sky is not blue");
            Assert.True(forest.Lamp!.SceneObject.Parent!.GetComponent<Camera>() is not null, "the lamp does not follow the view");
        }
    }

    /// <summary>
    /// Opens a hunt with the given choices; the defaults are the bear by night on level 1, which
    /// means 2 animals and 90 seconds. The caller must dispose the returned session, which owns the
    /// save folder.
    /// </summary>
    private static (SafariSession Session, ForestScene.Parts Forest) Hunt(int animal = 2, bool day = false, int level = 1)
    {
        var s = new SafariSession().Choose(animal, day, level);
        s.Load("Forest");
        return (s, ForestScene.Current!);
    }

    /// <summary>
    /// Destroys the animals outright, without a shot or a damage message, so a test reaches the end
    /// of the hunt at once. Callers step the host afterwards to let the scene notice.
    /// </summary>
    private static void KillAll(string tag)
    {
        foreach (var a in SceneObject.FindObjectsWithTag(tag))
        {
            Behaviour.Destroy(a);
        }
    }

    [Fact]
    public void Winning_night_level_one_with_the_bear_pays_fifty_coins_once_and_opens_night_level_two_for_the_bear_only()
    {
        // Variables taken out of a tuple cannot be declared with using, so a second variable holds
        // the session for disposal. The underscore on the next line is a real variable, not a
        // discard.
        var (s, forest) = Hunt();
        using var _ = s;
        int coins = DataCentre.Coins;
        KillAll("Animal");
        s.Host.Step(3);
        Assert.True(SafariSession.Shown("LevelCompletedPanel"));
        Assert.False(SafariSession.Shown("HUD"));
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(coins + 50, DataCentre.Coins);
        Assert.Equal("Level Complete Gifted Coins: 50", forest.Results.LevelCompleteCoinsLabel!.GetComponent<Text>()!.Value);
        // The key joins the animal's index, the time of day and the level, so the bear's win must
        // leave the stag's key, with index 0, unset.
        Assert.Equal(1, Prefs.GetInt("Animal2NightL1"));
        Assert.Equal(0, Prefs.GetInt("Animal0NightL1"));

        // Later passes keep the screen up without paying again, and the campaign's complete panel never opens.
        s.Host.RunSeconds(6f);
        Assert.Equal(coins + 50, DataCentre.Coins);
        Assert.False(forest.Hunt.Panels.Complete.SceneObject.ActiveInHierarchy);
        // Reading both stores from their files again shows that the 50 coins were saved and not
        // just held in memory.
        s.ReloadLikeNewRun();
        Assert.Equal(coins + 50, DataCentre.Coins);

        // The level screen reads the mark: night level 2 open for the bear, still locked for the stag.
        s.Load("LevelSelection");
        SafariSession.Press("Night");
        s.Host.Step();
        Assert.False(SafariSession.Shown("Night2Lock"));
        Assert.True(SafariSession.Shown("Night3Lock"));
        // The animal is changed under the open screen: one frame later the locks must follow the
        // new index, with no reload.
        Prefs.SetInt("index", 0);
        s.Host.Step();
        Assert.True(SafariSession.Shown("Night2Lock"));
    }

    [Fact]
    public void Next_moves_to_the_following_level_in_the_forest_and_is_gone_on_the_last_level()
    {
        // Level 23 is the last but one, so a single Next reaches the end of the table. The
        // underscore is a discard here, hence the other name for the disposal variable.
        var (s, _) = Hunt(animal: 0, day: true, level: 23);
        using var _s = s;
        KillAll("Animal");
        s.Host.Step(3);
        Assert.True(SafariSession.Shown("NextLevelButton"));
        SafariSession.Press("Next");
        s.FollowLoad();
        Assert.Equal(24, Prefs.GetInt("LevelD"));
        Assert.Equal("Forest", Scenes.Active!.Name);
        Assert.Equal(10, ForestScene.Current!.Hunt.Level.totalAnimals);
        KillAll("Animal");
        s.Host.Step(3);
        Assert.True(SafariSession.Shown("LevelCompletedPanel"));
        Assert.False(SafariSession.Shown("NextLevelButton"));
        // The button is hidden, so the handler is called directly: it must leave the level at 24
        // and not write 25.
        ForestScene.Current!.Results.Next();
        Assert.Equal(24, Prefs.GetInt("LevelD"));
    }

    [Fact]
    public void Out_of_time_the_offer_stops_the_hunt_and_its_skip_leads_to_game_over()
    {
        var (s, forest) = Hunt();
        using var _ = s;
        // Four frames take about 0.13 seconds, so the offer has to open while roughly 0.9 is left,
        // not at zero.
        forest.Results.totalTime = 1.05f;
        s.Host.Step(4);
        Assert.True(SafariSession.Shown("RewardedVideoPanel"));
        Assert.Equal(0f, Time.TimeScale);
        // Single also fails when no button, or more than one, is bound to GetReward.
        Assert.False(EngineState.Components.OfType<Button>().Single(b => b.OnClick.IsBoundTo("GetReward")).IsInteractableNow);
        SafariSession.Press("Skip");
        s.Host.Step(2);
        Assert.True(SafariSession.Shown("GameOverPanel"));
        Assert.False(SafariSession.Shown("RewardedVideoPanel"));
        Assert.Equal(0, Prefs.GetInt("Animal2NightL1"));
    }

    [Theory]
    [InlineData("protected")]
    [InlineData("hunter")]
    public void A_protected_kill_or_the_hunters_death_ends_the_hunt_on_game_over_without_pay(string cause)
    {
        var (s, forest) = Hunt();
        using var _ = s;
        int coins = DataCentre.Coins;
        if (cause == "protected")
        {
            Messages.SendUpward(SceneObject.FindObjectsWithTag("InnocentAnimal")[0], "Damage", 1000f);
        }
        else
        {
            forest.Hunt.Level._playercontroller!.hitpoints = 0f;
        }
        s.Host.Step(4);
        Assert.True(SafariSession.Shown("GameOverPanel"), "the game-over screen did not open");
        Assert.False(SafariSession.Shown("HUD"));
        // Clearing the last animals would win a running hunt. Done after the loss, it checks that
        // the win is no longer taken.
        KillAll("Animal");
        s.Host.Step(3);
        // Nothing else opens over it: not the hunt-won screen, nor any of the campaign's panels.
        s.Host.RunSeconds(6f);
        Assert.False(SafariSession.Shown("LevelCompletedPanel"));
        Assert.False(forest.Hunt.Panels.Fail.SceneObject.ActiveInHierarchy);
        Assert.False(forest.Hunt.Panels.Complete.SceneObject.ActiveInHierarchy);
        Assert.True(SafariSession.Shown("GameOverPanel"));
        Assert.Equal(coins, DataCentre.Coins);
        Assert.Equal(0, Prefs.GetInt("Animal2NightL1"));
    }

    [Fact]
    public void Pause_restart_and_menu_do_what_they_say()
    {
        var (s, forest) = Hunt();
        using var _ = s;
        SafariSession.Press("Pause");
        s.Host.Step();
        Assert.True(SafariSession.Shown("HuntPausePanel"));
        Assert.Equal(0f, Time.TimeScale);
        SafariSession.Press("Resume");
        s.Host.Step();
        Assert.True(SafariSession.Shown("HUD"));
        Assert.Equal(1f, Time.TimeScale);

        // The hunter's death brings up the game-over screen, so Restart is tried from there.
        forest.Hunt.Level._playercontroller!.hitpoints = 0f;
        s.Host.Step(3);
        SafariSession.Press("Restart");
        s.FollowLoad();
        Assert.Equal("Forest", Scenes.Active!.Name);
        // The scene has the same name before and after, so the new instance is what proves the
        // reload.
        Assert.NotSame(forest, ForestScene.Current);
        Assert.True(SafariSession.Shown("HUD"));
        Assert.False(SafariSession.Shown("GameOverPanel"));

        SafariSession.Press("Pause");
        s.Host.Step();
        SafariSession.Press("Menu");
        s.FollowLoad();
        Assert.Equal("Menu", Scenes.Active!.Name);
    }
}
