/*
 * Plays the game's menus and hunts in process from short text scripts, then checks the game's
 * static state directly. StartRun comes first: it resets that state, creates the host and loads
 * the splash. Play then parses a script and alternates one runner call with one host frame until
 * the steps are done. Calling StartRun again stands for a restart, since memory is reset but the
 * data folder stays. The last tests check the parser's errors and the real executable's exit
 * codes.
 */
using System.Globalization;
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Content.Menus;
using Talonmere.Desktop.Scripting;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The campaign played headless through the same step runner <c>--script</c> uses: a first run from
/// the splash to a won first level and back, and a second run that finds the same progress in the save.
/// </summary>
public sealed class ScriptJourneyTests : IDisposable
{
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "talonmere-journey-" + Guid.NewGuid().ToString("N"));
    /// <summary>
    /// Filled by OnLine. Its tail is added to a failed script's message, and one test searches it
    /// for refused addresses.
    /// </summary>
    private readonly List<string> _log = [];
    private readonly bool _console;
    /// <summary>
    /// Null until StartRun, so Play cannot be called before it.
    /// </summary>
    private HeadlessHost _host = null!;

    public ScriptJourneyTests()
    {
        _console = Log.ToConsole;
        Log.ToConsole = false;
        // The event is static while xUnit makes a new instance for each test, so Dispose has to
        // unsubscribe this one.
        Log.LineWritten += OnLine;
    }

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _console;
        // Options, settings and progress are static too; they are put back so that later tests in
        // the process do not inherit coins or unlocks.
        Content.Hunt.LaunchOptions.Parse([]);
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        // Also covers tests that never created the folder: DirectoryNotFoundException is an
        // IOException.
        try
        {
            Directory.Delete(_dir, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    private void OnLine(LogLevel level, string text) => _log.Add(text);

    /// <summary>
    /// A fresh program start on the data folder: state forgotten, the random source seeded (as with
    /// <c>--seed 1</c>, so the hunt does not depend on the tests run before), scenes registered, the
    /// splash loaded.
    /// </summary>
    private void StartRun()
    {
        _host = new HeadlessHost(1f / 60f);
        Engine.Random.InitState(1);
        DataFolder.Use(_dir);
        SettingsStore.ResetForTests();
        DataCentre.ResetToInitialValues();
        LaunchOptions.Parse([]);
        // Boot only names the first scene; the host loads it below. The save has not been read
        // into DataCentre when StartRun returns, which the second-run test relies on.
        string start = Boot.Start();
        Assert.Equal("Splash", start);
        _host.Load(start);
    }

    /// <summary>Plays <paramref name="script"/> to its end; fails the test with the runner's own line if a step fails.</summary>
    private void Play(string script, float maxSeconds = 200f)
    {
        var (steps, error) = ScriptParser.Parse(script);
        Assert.Null(error);
        var runner = new ScriptRunner(steps, canShoot: false);
        // The limit is in simulated seconds at 60 frames each, so the default 200 allows 12000
        // frames however fast the machine is.
        int frames = (int)(maxSeconds * 60f);
        for (int i = 0; i < frames && !runner.Finished; i++)
        {
            // The step acts before the frame, so the game handles a click or key in the Step that
            // follows.
            runner.BeforeFrame();
            _host.Step();
        }
        // Running out of frames is reported with the step it was stuck on, apart from a step that
        // failed.
        Assert.True(runner.Finished, "the script did not finish; at " + runner.Current?.Text);
        // A failed step reports itself with the last log lines, which tell what was on the screen.
        Assert.True(runner.Failure is null, runner.Failure + "\n" + string.Join("\n", _log.TakeLast(30)));
    }

    /// <summary>
    /// Invariant culture, so that the expected text does not depend on the machine's regional
    /// settings.
    /// </summary>
    private static string Coins() => DataCentre.Coins.ToString(CultureInfo.InvariantCulture);

    [Fact]
    public void First_run_hunts_level_one_with_the_bot_and_a_second_run_reads_the_progress_back()
    {
        StartRun();
        // The bot is turned on before the level loads, so it is ready when the hunt begins. The 45
        // simulated seconds, 2700 frames, are its time to win before the complete panel is
        // expected.
        Play("""
            expect-scene Splash
            expect-scene MainMenu
            expect-panel MainMenuController
            click Environment01
            expect-panel BirdSelectionController
            click SwitchNextMenu(LevelSelectionController)
            expect-panel LevelSelectionController
            bot on
            click LoadLevel(0)
            expect-scene ForestEnv01
            wait 45
            expect-panel LevelCompleteController
            # The house interstitial opens over the panel; it closes as a player closes it.
            click CloseButton
            click NextButton
            expect-scene MainMenu
            expect-panel LevelSelectionController
            """);
        // Back on the level panel with level 2 open and centred, and its card pressable.
        var menu = MainMenuScene.Current!;
        // Levels count from 0 in code: index 1, buttonId 1 and LoadLevel(1) all mean level 2.
        Assert.True(DataCentre.UnlockCrowBird_Environment01[1]);
        var centre = menu.Levels.levelEnv01!.curCenterItem!;
        Assert.Equal(1, ((MyPixraGUIEnhanceItemHorizontal)centre).buttonId);
        Assert.True(centre.GetComponent<Button>()!.Interactable);
        Assert.Equal("Tap to Play", centre.SceneObject.FindDescendant("TapToPlay")!.GetComponent<Text>()!.Value);
        // The starting 1000 coins plus the cash and bonus of level index 0, read from the game's
        // own tables so that a change of balance does not break the test.
        Assert.Equal(1000 + DataCentre.LevelCompleteCash[0] + DataCentre.LevelCompleteBonus[0], DataCentre.Coins);

        // Level 2 at once; its pause panel's home button leads to the main menu, not back to the levels.
        Play("""
            click LoadLevel(1)
            expect-scene ForestEnv01
            bot off
            wait 1
            key Pause
            expect-panel PauseMenuController
            # The pause panel's interstitial comes up over it.
            click CloseButton
            click HOME
            expect-scene MainMenu
            expect-panel MainMenuController
            frames 2
            """);
        // The label is compared with the stored amount, to show that the menu was refreshed after
        // the hunt.
        Assert.Equal(Coins(), MainMenuScene.Current!.Main.TotalCashText!.Value);
        Assert.Equal(1, DataCentre.CurrentLevel);
        // Kept in a local because StartRun resets DataCentre.
        int coins = DataCentre.Coins;

        // A second run: everything comes from "a.bin".
        StartRun();
        // Proves that the restart really forgot the progress. Without it, the check after the
        // script could pass on values still in memory.
        Assert.Equal(1000, DataCentre.Coins);
        Play("""
            expect-scene MainMenu
            expect-panel MainMenuController
            frames 2
            """);
        Assert.Equal(coins, DataCentre.Coins);
        Assert.Equal(coins.ToString(CultureInfo.InvariantCulture), MainMenuScene.Current!.Main.TotalCashText!.Value);
        // The first run left the bird panel with SwitchNextMenu(LevelSelectionController); this
        // one uses "Choose a level →". Both names must lead to the level panel.
        Play("""
            click Environment01
            expect-panel BirdSelectionController
            click Choose a level →
            expect-panel LevelSelectionController
            frames 2
            """);
        // The carousel opens centred on level 2 again, now from saved progress.
        Assert.Equal(1, ((MyPixraGUIEnhanceItemHorizontal)MainMenuScene.Current!.Levels.levelEnv01!.curCenterItem!).buttonId);
        Play("""
            click LoadLevel(1)
            expect-scene ForestEnv01
            """);
        Assert.Equal(1, DataCentre.CurrentLevel);
    }

    [Fact]
    public void Every_main_menu_button_leads_somewhere_and_the_quit_popup_quits()
    {
        StartRun();
        // Most clicks are followed by the panel they should open. Those without one, such as Rate
        // us, are checked by the click being accepted and by the log below. The quit popup is
        // answered No once before Yes, so both buttons are exercised.
        Play("""
            expect-scene MainMenu
            click Armoury
            expect-panel WeaponSelectionController
            click BuyCoins
            click FreeCashButton
            expect-panel FreeCashScript
            click BackButton
            expect-panel WeaponSelectionController
            click BuyCoins
            click CashStoreButton
            expect-panel CashStoreScript
            click BackButton
            expect-panel WeaponSelectionController
            click BackButton
            expect-panel MainMenuController
            click Daily reward
            expect-panel DailyRewardController
            click Back
            expect-panel MainMenuController
            click FreeCashButton
            expect-panel FreeCashScript
            click BackButton
            click Cash store
            expect-panel CashStoreScript
            click BackButton
            click Settings
            expect-panel SettingsMenuController
            click Done
            expect-panel MainMenuController
            click Rate us
            click More games
            click Leaderboard
            click CloseButton
            click Achievements
            key Escape
            click QuitGameButton
            click NoButton
            click Quit
            click Yes, quit
            """);
        // In process a quit is only a flag, so the test can read it after the script ends.
        Assert.True(Application.QuitRequested);
        // The store links are real addresses: none was refused.
        Assert.DoesNotContain(_log, l => l.StartsWith("Refused to open address", StringComparison.Ordinal));
    }

    [Fact]
    public void Coins_saved_up_buy_and_equip_a_gun_in_the_armoury_and_the_next_hunt_hands_it_out()
    {
        StartRun();
        DataCentre.Coins = 2500;
        // The save is read while the first scenes run, so the 2500 coins must be on disk before
        // Play or they could be replaced.
        DataCentre.Save();
        Play("""
            expect-scene MainMenu
            expect-panel MainMenuController
            click Armoury
            expect-panel WeaponSelectionController
            click TabPRIMARY
            click SMG
            click BuyPrimary0
            click YesPrimaryWeapon
            click EquipSelected
            click PlayButtonFunction
            expect-scene MyGameScene
            wait 3
            """);
        // The gun cost 2000 of the 2500 coins, and only the first primary weapon is marked as
        // bought.
        Assert.Equal(500, DataCentre.Coins);
        Assert.Equal([1, 0, 0, 0], DataCentre.UnlockPrimaryWeapon);
        var selector = HuntingScene.Current!.Player.GetComponent<weaponselector>()!;
        // PrimarySlots maps the armoury's weapon index to a position in the selector's Weapons, so
        // the two numbers need not be equal.
        Assert.Equal(ArmouryLoadout.PrimarySlots[0], selector.currentWeapon);
        var gun = selector.Weapons[selector.currentWeapon].SceneObject;
        Assert.True(gun.ActiveInHierarchy);
        // The ammunition matches the clip size for upgrade level 0.
        Assert.Equal(ManageBullets.ClipForLevel(0), gun.GetComponent<genericShooter>()!.currentammo);

        // A restart finds the gun bought and in hand, and the coins spent.
        StartRun();
        Play("""
            expect-scene MainMenu
            click Armoury
            expect-panel WeaponSelectionController
            click TabPRIMARY
            click SMG
            frames 2
            """);
        // The purchase and the equipped mark were written during the first run; this start has
        // only the data folder to take them from.
        Assert.Equal(500, DataCentre.Coins);
        Assert.Equal([1, 0, 0, 0], DataCentre.PrimaryEquiped);
        var armoury = MainMenuScene.Current!.Armoury;
        Assert.False(armoury.@lock!.ActiveSelf);
        Assert.True(armoury.SceneObject.FindDescendant("EquippedMark")!.ActiveInHierarchy);
    }

    [Fact]
    public void The_daily_reward_is_claimed_from_the_main_menu_and_then_counts_down()
    {
        StartRun();
        Play("""
            expect-scene MainMenu
            expect-panel MainMenuController
            click Daily reward
            expect-panel DailyRewardController
            click GetDailyReward
            frames 2
            """);
        // The reward is taken as the gain over the starting 1000, and any amount in the table is
        // accepted, so the test does not depend on which one is paid.
        int paid = DataCentre.Coins - 1000;
        Assert.Contains(paid, DataCentre.DailyRewardArray);
        var daily = MainMenuScene.Current!.Daily.Reward;
        Assert.True(daily.RewardPopup!.ActiveInHierarchy);
        // The popup is closed before Back, and the last two frames give the main menu time to
        // refresh its coin label.
        Play("""
            click RewardPopUpClose
            frames 2
            click Back
            expect-panel MainMenuController
            frames 2
            """);
        // Once claimed, the claimable view is hidden and the disabled one takes its place.
        Assert.False(daily.EnabledGetReward!.ActiveSelf);
        Assert.True(daily.RewardDisabled!.ActiveSelf);
        Assert.Equal(Coins(), MainMenuScene.Current!.Main.TotalCashText!.Value);
    }

    [Fact]
    public void A_free_cash_video_watched_to_its_end_counts_one_view_through_the_ad_mediation()
    {
        StartRun();
        Play("""
            expect-scene MainMenu
            expect-panel MainMenuController
            click FreeCashButton
            expect-panel FreeCashScript
            click WatchAdFor2000
            frames 1
            """);
        var stage = Content.Services.ServicesBuilder.Current!.Stage;
        Assert.True(stage.IsShowingReel);
        Assert.Equal(1, RewardManager.Instance!.RewardType);
        // The video is still playing, so the view must not be counted yet.
        Assert.Equal(0, DataCentre.AdsIncrement2000);
        // One second more than the reel's length, so that it has ended when the script returns.
        Play($"wait {Content.Services.ServiceSettings.RewardedReelSeconds + 1f}");
        Assert.False(stage.IsShowingFullScreen);
        Assert.Equal(1, DataCentre.AdsIncrement2000);
        Assert.Equal("1", MainMenuScene.Current!.FreeCash.Tiers[0].AdsText!.Value);
        // One view raises the counter but pays no coins by itself.
        Assert.Equal(1000, DataCentre.Coins);
    }

    [Fact]
    public void A_purchase_a_crash_left_uncredited_is_paid_once_when_the_main_menu_starts()
    {
        // The journal is written by hand before the game has saved anything, so the folder must
        // already exist.
        Directory.CreateDirectory(_dir);
        StartRun();
        // Written after StartRun has chosen the data folder and before any frame runs, so the main
        // menu finds the purchase still pending.
        File.WriteAllText(TestStore.JournalPath, "p1 cash_10000 2026-03-02T09:00:00Z pending\n");
        Play("""
            expect-scene MainMenu
            expect-panel MainMenuController
            frames 2
            """);
        // The starting 1000 plus the 10000 of the pending purchase.
        Assert.Equal(11000, DataCentre.Coins);
        Assert.Equal("11000", MainMenuScene.Current!.Main.TotalCashText!.Value);

        // The next start finds it credited and pays nothing more.
        StartRun();
        Play("""
            expect-scene MainMenu
            frames 2
            """);
        // A second payment would show here as 21000.
        Assert.Equal(11000, DataCentre.Coins);
    }

    [Theory]
    [InlineData("expect-scene Splash\nclick NoSuchButton\n", 2, "no such button")]
    [InlineData("frames 1\nexpect-panel LevelCompleteController\n", 2, "no such panel")]
    [InlineData("expect-scene Nowhere\n", 1, "no such scene")]
    public void A_failing_step_names_itself_and_its_line(string script, int line, string why)
    {
        StartRun();
        var (steps, error) = ScriptParser.Parse(script);
        Assert.Null(error);
        // The runner is driven directly because Play would fail the test on the very error wanted
        // here. The loop allows 1200 frames, 20 simulated seconds.
        var runner = new ScriptRunner(steps, canShoot: false);
        for (int i = 0; i < 60 * 20 && !runner.Finished; i++)
        {
            runner.BeforeFrame();
            _host.Step();
        }
        Assert.NotNull(runner.Failure);
        Assert.Contains($"line {line} ", runner.Failure);
        Assert.Contains(why, runner.Failure);
    }

    [Theory]
    [InlineData("wait 1\nfly 3\n", 2)]
    [InlineData("# comment\n\nclick\n", 3)]
    [InlineData("frames -2", 1)]
    [InlineData("key NotAKey", 1)]
    [InlineData("move 1 0", 1)]
    public void A_line_that_does_not_parse_is_reported_with_its_number(string script, int line)
    {
        var (_, error) = ScriptParser.Parse(script);
        Assert.NotNull(error);
        Assert.StartsWith($"Script line {line}:", error);
    }

    [Fact]
    public void The_game_exits_3_on_a_failed_script_and_0_on_quit()
    {
        Directory.CreateDirectory(_dir);
        string bad = Path.Combine(_dir, "bad.txt");
        File.WriteAllText(bad, "expect-scene Splash\nsing loudly\n");
        // These runs use the real executable, so the 60 seconds are real time, unlike the limits
        // in Play.
        var failed = GameProcess.Run(["--headless", "--script", bad, "--data-dir", Path.Combine(_dir, "data")], null, TimeSpan.FromSeconds(60));
        Assert.Equal(3, failed.ExitCode);
        Assert.Contains("Script line 2:", failed.Output);

        string good = Path.Combine(_dir, "good.txt");
        // Waits for the main menu panel before quitting, so exit code 0 also means that the game
        // got through its splash.
        File.WriteAllText(good, "expect-scene Splash\nexpect-scene MainMenu\nexpect-panel MainMenuController\nquit\n");
        var quit = GameProcess.Run(["--headless", "--script", good, "--data-dir", Path.Combine(_dir, "data")], null, TimeSpan.FromSeconds(60));
        Assert.Equal(0, quit.ExitCode);
    }
}
