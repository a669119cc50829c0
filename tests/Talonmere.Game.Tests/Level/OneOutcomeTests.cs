/*
 * Plays the hunting scene headless and checks that a level ends once, with one panel and one
 * payment, even when a pause, a late kill or a time-out falls close to that end. The tests bring
 * the level to a given moment through its guard fields, disturb it, and then run on for several
 * seconds so that a second panel would have time to appear. HuntSession starts an ordinary level;
 * SavedLevelSession starts one from a prepared save file. Launch options, scenes and saved data
 * are static, which is why a session's setup order matters.
 */
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Level;

/// <summary>
/// The real hunting scene played headless around the moments where a level ends: each ending opens
/// one panel, pausing in the last moments is refused, and pausing costs the clock nothing.
/// </summary>
public sealed class OneOutcomeTests
{
    [Fact]
    public void Pausing_between_the_last_kill_and_the_complete_panel_is_refused()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        int coins = ClearTheLevel(s);

        // Half a second lies inside the two-second wait before the complete panel, when the HUD is
        // still open and its pause button can be reached.
        s.Host.RunSeconds(0.5f);
        PressPause(s);
        Assert.True(s.IsOpen(s.Parts.Panels.Hud), "the pause button switched the HUD away");
        Assert.Equal(1f, Time.TimeScale);
        // An accepted pause would have changed the loading index to 2.
        Assert.Equal(1, LoadingScript.Loading_Index);

        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "the complete panel did not open");
        // The extra four seconds outlast a three-second loading panel, so a pause panel that was
        // still on its way would have opened by now.
        s.Host.RunSeconds(4f);
        Assert.False(s.IsOpen(s.Parts.Panels.Pause));
        Assert.False(s.IsOpen(s.Parts.Panels.Hud));
        Assert.Same(s.Parts.Panels.Complete, MenuManager.Instance!.TopStack);
        Assert.Equal(coins + 130, DataCentre.Coins);
    }

    [Fact]
    public void Killing_a_protected_animal_after_the_last_kill_does_not_fail_the_completed_level()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        int coins = ClearTheLevel(s);

        s.Host.RunSeconds(1f);
        KillAll("InnocentAnimal");
        // This flag would fail a level that is still running. Waiting for it proves that the
        // protected animal's death reached the level before the checks below.
        Assert.True(s.Host.RunUntil(() => s.Level.isGAmeOver, 1f), "the protected animal did not die");

        s.Host.RunSeconds(8f);
        Assert.True(s.IsOpen(s.Parts.Panels.Complete));
        Assert.False(s.IsOpen(s.Parts.Panels.Fail));
        Assert.Equal(0, s.Folder.Lines.Count(l => l.Text == "level fail"));
        Assert.Equal(coins + 130, DataCentre.Coins);
        Assert.Equal(1f, Time.TimeScale);
    }

    [Fact]
    public void The_last_kill_inside_the_time_out_window_leaves_the_offer_alone_and_free_time_then_completes()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.Step(2);
        // The time-out is reported while a little time is still left. That leaves a short window
        // in which the last animal can die after the time-out but before the clock reaches zero.
        s.Level.currentGameTime = 0.32f;
        Assert.True(s.Host.RunUntil(() => s.Level.watchVideoAb == 2, 1f), "the time-out was not reached");
        KillAll("Animal");
        s.Host.Step(3);
        Assert.Equal(0, s.Level.currentAnimals);
        // No animals and time left would normally complete the level, so only the used time-out
        // guard holds that outcome back here.
        Assert.True(s.Level.currentGameTime > 0f);

        s.Host.RunSeconds(8f);
        Assert.True(s.IsOpen(s.Parts.FreeTime));
        Assert.False(s.IsOpen(s.Parts.Panels.Complete));
        Assert.Equal(0, s.Folder.Lines.Count(l => l.Text == "level complete panel"));
        Assert.Same(s.Parts.FreeTime, MenuManager.Instance!.TopStack);

        // The rewarded video pays twenty seconds: play resumes, and the cleared level completes once.
        int coins = DataCentre.Coins;
        GrantFreeTime(s);
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 10f), "the complete panel did not open after free time");
        s.Host.RunSeconds(4f);
        Assert.False(s.IsOpen(s.Parts.Panels.Hud));
        Assert.False(s.IsOpen(s.Parts.FreeTime));
        Assert.Single(s.Folder.Lines, l => l.Text == "level complete panel");
        Assert.Equal(coins + 130, DataCentre.Coins);
    }

    [Fact]
    public void Pausing_and_resuming_cost_the_clock_nothing_and_play_runs_once_the_hud_is_back()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(2f);
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;

        PressPause(s);
        // The clock is read after the press, because PressPause itself runs two frames.
        float atPress = s.Level.currentGameTime;
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Pause), 5f), "the pause panel did not open");
        Assert.Equal(atPress, s.Level.currentGameTime);
        s.Host.RunSeconds(2f);

        HuntPlayTests.ClickOn(s.Host, s.Parts.Panels.ResumeButton);
        Assert.False(s.IsOpen(s.Parts.Panels.Pause));
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Hud), 5f), "the HUD did not come back");
        Assert.Equal(atPress, s.Level.currentGameTime);
        Assert.Equal(1f, Time.TimeScale);
        // The HUD is back but the look returns only after 0.8 s of play, so it is still off here
        // and on again one second later.
        Assert.False(look.Enabled);

        s.Host.RunSeconds(1f);
        // The range leaves room for frame steps around the moment when the HUD returned; the clock
        // has to lose about one second, not the seconds spent paused.
        Assert.InRange(atPress - s.Level.currentGameTime, 0.9f, 1.1f);
        Assert.True(look.Enabled);
    }

    [Fact]
    public void A_saved_level_past_the_last_plays_the_last_level_and_ends()
    {
        using var host = new SavedLevelSession(savedLevel: 12);
        var s = host.Parts;
        host.Host.Step(2);
        // A guard still at 1 shows that the level did not complete at once, as it would with no
        // animals. Ten animals and a 180 s clock belong to index 9.
        Assert.Equal(1, s.Level.levelcompleteAb);
        Assert.Equal(10, s.Level.totalAnimals);
        Assert.Single(host.Folder.Lines, l => l.Text.StartsWith("Saved level 12 is outside levels 0 to 9", StringComparison.Ordinal));
        Assert.Equal("02:59", s.Panels.Hud.TimeLabel!.Value);

        int coins = DataCentre.Coins;
        KillAll("Animal");
        Assert.True(host.Host.RunUntil(() => s.Panels.Complete.SceneObject.ActiveInHierarchy, 8f), "the level did not end");
        Assert.Equal(coins + DataCentre.LevelCompleteCash[9] + DataCentre.LevelCompleteBonus[9], DataCentre.Coins);

        // The next run reads the level that was played, and the environment it unlocked.
        SaveFolder.Restart();
        DataCentre.Load();
        Assert.Equal(9, DataCentre.CurrentLevel);
        Assert.True(DataCentre.UnlockEnvironment[1]);
    }

    /// <summary>Brings down every huntable animal once the level runs; returns the coins held before.</summary>
    private static int ClearTheLevel(HuntSession s)
    {
        // The level has to start and count its animals before they die. Coins are read before the
        // kills, ahead of any payment.
        s.Host.Step(2);
        int coins = DataCentre.Coins;
        KillAll("Animal");
        // The method returns as soon as the level is decided, while the complete panel is still to
        // come, so callers can act in that gap.
        Assert.True(s.Host.RunUntil(() => s.Level.levelcompleteAb == 2, 1f), "the level did not complete");
        return coins;
    }

    private static void KillAll(string tag)
    {
        foreach (var animal in SceneObject.FindObjectsWithTag(tag))
        {
            // The damage goes to the tagged object itself, and the amount is large enough to kill
            // with one message.
            Messages.SendUpward(animal, "Damage", 100000f);
        }
    }

    /// <summary>The desktop's pause key, pressed for one frame.</summary>
    private static void PressPause(HuntSession s)
    {
        Input.SetButton("Pause", true);
        s.Host.Step();
        // The button is released and another frame is run, so that a later press is seen as a new
        // one.
        Input.SetButton("Pause", false);
        s.Host.Step();
    }

    /// <summary>What a completed rewarded video does for free time.</summary>
    private static void GrantFreeTime(HuntSession s)
    {
        Time.TimeScale = 1f;
        // The clock is filled before a frame can see the guard armed again. With the old time
        // left, the time-out would fire a second time.
        s.Level.currentGameTime = 20f;
        s.Level.watchVideoAb = 1;
        s.Parts.FreeTime.SwitchPreviousMenu();
    }

    /// <summary>The first hunting scene started from a save file that holds <paramref name="savedLevel"/>.</summary>
    private sealed class SavedLevelSession : IDisposable
    {
        public SavedLevelSession(int savedLevel)
        {
            Host = new HeadlessHost(1f / 30f);
            Folder = new SaveFolder();
            Random.InitState(1234);
            // The level is written to the file and the data is then restarted, so the scene gets
            // the number by loading it and not from memory.
            DataCentre.CurrentLevel = savedLevel;
            DataCentre.Save();
            SaveFolder.Restart();
            // Scenes registered by earlier tests are removed first, so the launch finds the real
            // ones.
            SceneList.Clear();
            SceneTable.Register();
            LaunchOptions.Parse(["--env", "1"]);
            Host.Load(LaunchOptions.Apply()!);
            Parts = HuntingScene.Current!;
        }

        public HeadlessHost Host { get; }

        public SaveFolder Folder { get; }

        public HuntingScene.Parts Parts { get; }

        public void Dispose()
        {
            // The parsed options are static; parsing an empty list keeps environment 1 from
            // carrying over into later tests.
            LaunchOptions.Parse([]);
            Folder.Dispose();
        }
    }
}
