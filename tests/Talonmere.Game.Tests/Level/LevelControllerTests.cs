/*
 * Checks how the level controller starts a level, runs its clock and animal counter, and settles
 * on at most one ending for a situation. A test calls Build to save the level and assemble the
 * objects, then Frame so that the level starts, and after that writes straight into the
 * controller's fields to create a situation. Results are read from the HUD labels, the collected
 * log lines and the guard fields, which go from 1 (armed) to 2 (used). Input flags, saved data and
 * the time scale are static, so it matters whether they are set before or after Build.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Level;

public sealed class LevelControllerTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so each theory row gets its
    /// own host, data folder and log.
    /// </summary>
    private readonly LevelFixture _f = new();

    public void Dispose() => _f.Dispose();

    [Theory]
    [InlineData(2, 3, 8, "03:59")]
    [InlineData(1, 0, 4, "00:59")]
    [InlineData(3, 7, 10, "04:59")]
    [InlineData(1, 9, 10, "02:59")]
    public void LevelStart_SpawnsTheLevelsAnimals_AndStartsItsClock(int env, int level, int animals, string firstClock)
    {
        _f.Build(env, level);
        // One frame starts the level and already takes 1/60 s off its clock, so a level of 240 s
        // shows 03:59: about 239.98 s is cut down to whole seconds.
        _f.Frame();

        Assert.Equal(animals, LevelFixture.Tagged("Animal").Count);
        Assert.Equal(animals, LevelFixture.Tagged("InnocentAnimal").Count);
        Assert.Equal(firstClock, _f.Screen.Hud.TimeLabel!.Value);
        Assert.Equal($"{animals} / {animals}", _f.Screen.Hud.BeastsLabel!.Value);
        Assert.Equal(1f, Time.TimeScale);
        Assert.Equal(3f, _f.Menus.SwitchMenuDelay);
        Assert.Equal((1, 1, 1), (_f.Level.watchVideoAb, _f.Level.levelcompleteAb, _f.Level.levelfailAb));
        // The k-th animal stands on the k-th spawn point.
        var spots = _f.Level.spawnPoints.Take(animals).Select(t => t.Position).ToHashSet();
        Assert.All(LevelFixture.Tagged("Animal"), a => Assert.Contains(a.Transform.Position, spots));
    }

    [Fact]
    public void NoEnvironmentChosen_SpawnsNothing_AndCompletesAtOnce()
    {
        // With environment 0 the scene's own clock of 30 s is kept and nothing spawns. Time is
        // left and no animal is alive, which is the condition for a completed level.
        _f.Build(env: 0, level: 0, sceneTime: 30f);
        _f.Frame();

        Assert.Empty(LevelFixture.Tagged("Animal"));
        Assert.Equal(1, _f.LinesSaying("level complete panel"));
        Assert.Equal(2, _f.Level.levelcompleteAb);
        Assert.Equal(1, LoadingScript.Loading_Index);
    }

    [Theory]
    [InlineData(240.5f, "04:00")]
    [InlineData(61f, "01:00")]
    [InlineData(60.01f, "00:59")]
    [InlineData(9.5f, "00:09")]
    [InlineData(0.99f, "00:00")]
    [InlineData(725f, "12:04")]
    [InlineData(6000.5f, "100:00")]
    public void Clock_ShowsWholeMinutesAndSeconds_WithTwoDigitsAtLeast(float secondsLeft, string shown)
    {
        _f.Build(env: 0, level: 0, sceneTime: 300f);
        // Environment 0 spawns no animals, so without this one the level would complete on its
        // first frame.
        StandingAnimal();
        _f.Frame();
        // The next frame takes 1/60 s off before the text is made: 60.01 becomes about 59.99 and
        // shows 00:59, while 61 becomes about 60.98 and shows 01:00.
        _f.Level.currentGameTime = secondsLeft;

        _f.Frame();

        Assert.Equal(shown, _f.Screen.Hud.TimeLabel!.Value);
    }

    [Fact]
    public void Clock_KeepsItsText_WhileTheSecondLasts_AndStopsAtZero()
    {
        _f.Build(env: 0, level: 0, sceneTime: 2.5f);
        StandingAnimal();
        _f.Frame();
        string first = _f.Screen.Hud.TimeLabel!.Value;
        _f.Frame();

        Assert.Equal("00:02", first);
        // Same compares references, not characters, so a label text that is rebuilt on each frame
        // would fail here even if it read the same.
        Assert.Same(first, _f.Screen.Hud.TimeLabel!.Value);

        // Five seconds run well past the 2.5 s on the clock, so the exact zero below shows that
        // the clock is held there and does not go negative.
        _f.Host.RunSeconds(5f);
        Assert.Equal(0f, _f.Level.currentGameTime);
        Assert.Equal("00:00", _f.Screen.Hud.TimeLabel!.Value);
    }

    [Fact]
    public void Counter_DropsWhenAnAnimalIsKilled()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        Assert.Equal("4 / 4", _f.Screen.Hud.BeastsLabel!.Value);

        var hide = LevelFixture.Tagged("Animal")[0].FindChild("Hide")!;
        // The message starts at the hide child, which carries the collider, and climbs to the
        // DamageManager on the root. 500 is more than the animal's 100 hit points.
        Messages.SendUpward(hide, "Damage", 500f);
        // Two frames are needed, because the level counts a death one frame after it happens.
        _f.Frame();
        _f.Frame();

        Assert.Equal("3 / 4", _f.Screen.Hud.BeastsLabel!.Value);
        Assert.Equal(3, _f.Level.currentAnimals);
        Assert.Equal(3, _f.Level.CurrentAnimals.Length);
    }

    public enum Outcome
    {
        None,
        TimeOut,
        Failed,
        Completed,
    }

    // Each case sets up the frame's situation; a kill registers with the level one frame after the death.
    // The first level has four animals; the cases leave some of them alive.
    [Theory]
    [InlineData("time runs out with animals left and a protected animal dead", 0.2f, 4, 1000f, true, false, Outcome.TimeOut)]
    [InlineData("time runs out with animals left and the player dead", 0.2f, 4, 0f, false, false, Outcome.TimeOut)]
    [InlineData("time runs out with exactly one animal left", 0.2f, 1, 1000f, false, false, Outcome.TimeOut)]
    [InlineData("the player dies as the last animal falls", 30f, 0, 0f, false, false, Outcome.Failed)]
    [InlineData("a protected animal died as the last animal falls", 30f, 0, 1000f, true, false, Outcome.Failed)]
    [InlineData("a protected animal died with animals left and time", 30f, 4, 1000f, true, false, Outcome.Failed)]
    [InlineData("the last animal falls with time left", 10f, 0, 1000f, false, false, Outcome.Completed)]
    [InlineData("one animal is still alive with time left", 10f, 1, 1000f, false, false, Outcome.None)]
    [InlineData("the time-out was used: the offer decides, not the other outcomes", 0.2f, 4, 0f, true, true, Outcome.None)]
    [InlineData("the player's hit points drop just below 1", 30f, 4, 0.99f, false, false, Outcome.Failed)]
    [InlineData("the player hangs on with 1 hit point", 30f, 4, 1f, false, false, Outcome.None)]
    public void Outcomes_FirstMatchWins_AndEachIsReportedOnce(string situation, float timeLeft, int leftAlive, float playerHitpoints, bool gameOver, bool timeOutUsed, Outcome expected)
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        // The array fixes the four animals, so Skip(leftAlive) keeps counting from the same list
        // while some of them die.
        var animals = LevelFixture.Tagged("Animal").ToArray();
        Assert.Equal(4, animals.Length);
        // Animals shot while others live are counted before the situation: the level sees some left.
        bool someLeft = leftAlive is > 0 and < 4;
        // With 1 left, three animals die and are counted here, before the clock and the other
        // values are set, so the level already sees a count of 1 when the situation begins.
        if (someLeft)
        {
            Kill(animals.Skip(leftAlive));
            _f.Frame();
            _f.Frame();
            Assert.Equal(leftAlive, _f.Level.currentAnimals);
        }

        _f.Level.currentGameTime = timeLeft;
        if (timeOutUsed)
        {
            // The guard is put in the state that a fired time-out leaves behind, without running
            // one.
            _f.Level.watchVideoAb = 2;
        }
        // With 0 left all four die together with the rest of the situation, so the last death
        // competes with it. With 4 left, Skip passes over the whole array and no animal dies.
        if (!someLeft)
        {
            Kill(animals.Skip(leftAlive));
        }
        _f.Player.hitpoints = playerHitpoints;
        _f.Level.isGAmeOver = gameOver;
        _f.Frame();
        _f.Frame();
        // The extra second gives an outcome time to be logged again, so a count of 1 below also
        // means that it was not repeated.
        _f.Host.RunSeconds(1f);

        var reported = (_f.LinesSaying("Time Video Panel"), _f.LinesSaying("level fail"), _f.LinesSaying("level complete panel"));
        var want = expected switch
        {
            Outcome.TimeOut => (1, 0, 0),
            Outcome.Failed => (0, 1, 0),
            Outcome.Completed => (0, 0, 1),
            _ => (0, 0, 0),
        };
        // The tuples are compared by hand so that a failing row names its situation and the three
        // counts.
        Assert.True(want == reported, $"{situation}: expected {expected}, reported (time-out, fail, complete) = {reported}");
        Assert.Equal(expected == Outcome.Failed ? 2 : 1, _f.Level.levelfailAb);
        Assert.Equal(expected == Outcome.Completed ? 2 : 1, _f.Level.levelcompleteAb);
        // This guard stands at 2 either because the level used it or because the test set it so
        // above.
        Assert.Equal(expected == Outcome.TimeOut || timeOutUsed ? 2 : 1, _f.Level.watchVideoAb);
        // A time-out leaves the loading index at 0, just as no outcome does; only its log line and
        // its guard tell the two apart.
        int loading = expected switch { Outcome.Failed => 3, Outcome.Completed => 1, _ => 0 };
        Assert.Equal(loading, LoadingScript.Loading_Index);
    }

    [Fact]
    public void FreeTime_ReArmsTheTimeOut_SoTheOfferCanOpenAgain()
    {
        _f.Build(env: 1, level: 0);
        _f.Frame();
        _f.Level.currentGameTime = 0.5f;
        _f.Host.RunSeconds(1f);
        Assert.Equal(1, _f.LinesSaying("Time Video Panel"));

        // The rewarded video pays twenty seconds and arms the time-out again.
        _f.Level.currentGameTime = 20f;
        // Left at 2, the guard would keep the second time-out from being reported.
        _f.Level.watchVideoAb = 1;
        // 20 s less 18.5 s leaves 1.5 s, which shows as 00:01 with no new offer. The 1.5 s run
        // after that use up the rest.
        _f.Host.RunSeconds(18.5f);
        Assert.Equal(1, _f.LinesSaying("Time Video Panel"));
        Assert.Equal("00:01", _f.Screen.Hud.TimeLabel!.Value);
        _f.Host.RunSeconds(1.5f);

        Assert.Equal(2, _f.LinesSaying("Time Video Panel"));
        Assert.Equal(0, _f.LinesSaying("level fail"));
    }

    [Fact]
    public void LevelStart_ClearsTheInputFlags_AndTheButtonRelaysSetThem()
    {
        // The fixture's constructor clears these flags, so they are set after it and before Build;
        // finding them false after the first frame then proves that the level start cleared them.
        GameMaster.isFiring = true;
        GameMaster.isZooming = true;
        GameMaster.isReloading = true;
        _f.Build(env: 1, level: 0);
        _f.Frame();
        Assert.False(GameMaster.isFiring || GameMaster.isZooming || GameMaster.isReloading);

        _f.Level.ZoomPressed();
        Assert.True(GameMaster.isZooming);
        // A second press switches the zoom off again, so pressing toggles. Releasing, tried below
        // after a third press, clears it.
        _f.Level.ZoomPressed();
        Assert.False(GameMaster.isZooming);
        _f.Level.ZoomPressed();
        _f.Level.ZoomUnpressed();
        Assert.False(GameMaster.isZooming);
        _f.Level.FirePressed();
        _f.Level.ReloadingPRessed();
        Assert.True(GameMaster.isFiring && GameMaster.isReloading);
        _f.Level.FireReleased();
        _f.Level.ReloadingUnpressed();
        Assert.False(GameMaster.isFiring || GameMaster.isReloading);
    }

    [Fact]
    public void PlayerPlacement_UsesTheLevelsStartPoint_BeforeTheSavedStateLoads()
    {
        _f.Build(env: 1, level: 4);
        // A chooser that sets the level without saving: the player stands at its start point,
        // but the level's own load brings back the saved level for the animals and the clock.
        DataCentre.CurrentLevel = 6;
        _f.Frame();

        // Start point i lies at x = i, so the player at x = 6 was placed from the unsaved value.
        // The level index of 4 below shows that the load came afterwards.
        Assert.Equal(_f.Level.playerPositions[6].Position, _f.Level.player!.Position);
        Assert.Equal(4, DataCentre.CurrentLevel);
        Assert.Equal(6, _f.Level.totalAnimals);
        Assert.Equal(120f, _f.Level.totalGameTime);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void Banner_IsLoggedFourRealSecondsAfterTheStart_UnlessAdsAreRemoved(bool noAds, int banners)
    {
        DataCentre.noAds = noAds;
        _f.Build(env: 1, level: 0);
        Time.TimeScale = 0f;
        // 3.9 s is just short of the four seconds and the next 0.3 s make 4.2, so the banner must
        // fall between the two checks.
        _f.Host.RunSeconds(3.9f);
        Assert.Equal(0, _f.LinesSaying("Banner Shown"));
        _f.Host.RunSeconds(0.3f);
        Assert.Equal(banners, _f.LinesSaying("Banner Shown"));
    }

    // The request itself goes to the game services; what the level shows of it is its guard going
    // from armed (1) to used (2), once per request.
    [Theory]
    [InlineData(25, 1f, 3)]
    [InlineData(1000, 1f, 3)]
    [InlineData(25, 0f, 1)]
    [InlineData(26, 1f, 0)]
    [InlineData(0, 1f, 0)]
    public void KillCountAchievement_IsAskedForAtOnce_AndAgainEveryScaledSecond(int hunted, float timeScale, int requests)
    {
        DataCentre.BirdHunted = hunted;
        _f.Build(env: 1, level: 0);
        // The field is not public, so it is found by name through reflection. Renaming it compiles
        // without complaint and breaks this test only when it runs.
        var guard = typeof(GameMaster).GetField("ab", System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.NonPublic)!;
        _f.Frame();
        // A request made during the first frame has no earlier value to compare with, so it is
        // counted here and not in the loop.
        int made = (int)guard.GetValue(_f.Level)! == 2 ? 1 : 0;
        Time.TimeScale = timeScale;

        int last = (int)guard.GetValue(_f.Level)!;
        // 150 frames of 1/60 s make 2.5 s. At scale 1 that holds two more whole seconds, so 1 + 2
        // = 3 requests; at scale 0 only the first one remains.
        for (int i = 0; i < 150; i++)
        {
            _f.Frame();
            // The scale is written again after each frame, so a change made by the level does not
            // carry into the next one.
            Time.TimeScale = timeScale;
            int now = (int)guard.GetValue(_f.Level)!;
            // Only the step from 1 to 2 counts, as the guard can stay at 2 for many frames after a
            // single request.
            if (last == 1 && now == 2)
            {
                made++;
            }
            last = now;
        }

        Assert.Equal(requests, made);
    }

    private static void Kill(IEnumerable<SceneObject> animals)
    {
        foreach (var animal in animals)
        {
            // 100 is exactly the hit points that the fixture gives its animals by default, so one
            // message kills.
            Messages.SendUpward(animal.FindChild("Hide")!, "Damage", 100f);
        }
    }

    private static void StandingAnimal()
    {
        // The tag alone makes the level count this object as an animal. It has no health
        // component, so it stays in the count for the whole test.
        _ = new SceneObject("Straggler") { Tag = "Animal" };
    }
}
