/*
 * Checks sign-in, score posting, achievements and the two result screens by killing a level's
 * animals and then reading the provider's state, the log, the data folder and the text on screen.
 * The tests that play a hunt open a HuntSession and step it once before they use
 * GPGManager.Instance or ServicesBuilder.Current, then call GPGSignIn themselves. CompleteLevel
 * sends the kills and waits for the complete panel, and the results are read after that. Tests
 * that need a different provider assign GameServices.Provider before signing in, because the
 * manager works through whichever one is set there.
 */
using Talonmere.Content.Services;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Hunt;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Services;

/// <summary>The local game services played in the real hunting scene.</summary>
public sealed class GameServicesPlayTests
{
    /// <summary>Hunts the level's animals one at a time, <paramref name="gap"/> real seconds apart.</summary>
    private static void HuntAll(HuntSession s, float gap)
    {
        foreach (var animal in SceneObject.FindObjectsWithTag("Animal"))
        {
            Messages.SendUpward(animal, "Damage", 10000f);
            s.Host.RunSeconds(gap);
        }
    }

    /// <summary>
    /// The default gap of 0.1 s is enough when only the final count and score matter. A test that
    /// needs the count looked at after each kill must pass a longer gap.
    /// </summary>
    private static void CompleteLevel(HuntSession s, float gap = 0.1f)
    {
        HuntAll(s, gap);
        // The panel opens some time after the last kill, so the host runs on for up to 8 s, and a
        // level that never completes fails here with a clear message.
        Assert.True(s.Host.RunUntil(() => s.IsOpen(s.Parts.Panels.Complete), 8f), "complete panel did not open");
    }

    [Fact]
    public void A_score_posted_after_a_level_is_on_the_leaderboard_screen_after_a_restart()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.Step();
        // The main menu signs in each time it opens; here the hunt stands in for it.
        GPGManager.Instance!.GPGSignIn();
        // Taken after sign-in and used only for this run; the restart below builds new services,
        // so the provider and screen are fetched again from ServicesBuilder.Current.
        var provider = ServicesBuilder.Current!.Provider;
        Assert.True(provider.IsAuthenticated);
        Assert.Equal(1, Prefs.GetInt(GPGManager.LoggedInKey));

        CompleteLevel(s);
        // Level 0 of environment 1 has four animals, and the four kills are posted as a score of
        // 40.
        Assert.Equal(4, DataCentre.BirdHunted);
        Assert.Contains(s.Folder.Lines, l => l.Text == "Score posted: 40");
        Assert.True(File.Exists(Path.Combine(s.Folder.Dir, LocalGameServices.LeaderboardFile)));

        // A new run on the same data folder.
        var host = new HeadlessHost(1f / 30f);
        // The order imitates a new process: run state is reset first, then the scene table is
        // emptied and registered again, and only then can the scene be loaded by name. The files
        // in the data folder stay, which is what lets the old score come back.
        SaveFolder.Restart();
        SceneList.Clear();
        Talonmere.Content.SceneTable.Register();
        host.Load("ForestEnv01");
        host.Step();
        var games = GPGManager.Instance!;
        games.ShowLeaderboard();
        var screen = ServicesBuilder.Current!.Screen;
        // Being signed in does not carry over from the earlier run, so the same call must do
        // nothing until GPGSignIn has run again.
        Assert.False(screen.IsOpen, "the leaderboard opened while signed out");

        games.GPGSignIn();
        games.ShowLeaderboard();
        string player = ServicesBuilder.Current.Provider.Player;
        Assert.True(screen.leaderboardPanel!.ActiveSelf);
        Assert.Equal("1.", screen.leaderboardRanks[0]!.Value);
        Assert.Equal(player, screen.leaderboardNames[0]!.Value);
        Assert.Equal("40", screen.leaderboardScores[0]!.Value);
        // One score was posted, so row 0 is filled and row 1 stays blank; text here would mean the
        // restart or the second sign-in had added an entry.
        Assert.Equal("", screen.leaderboardNames[1]!.Value);
        Assert.StartsWith($"Your best, {player}: 40 on ", screen.leaderboardBest!.Value);

        Input.SetKey(Key.Escape, true);
        host.Step();
        Input.SetKey(Key.Escape, false);
        Assert.False(screen.IsOpen);
    }

    /// <summary>
    /// Level 9 has ten animals. Starting from 3 hunted, the count passes through 4 to 13, and the
    /// achievements must follow from the counts seen on the way and from finishing the level.
    /// </summary>
    [Fact]
    public void Kill_counts_and_the_last_level_unlock_their_achievements_and_the_screen_shows_all_23()
    {
        using var s = new HuntSession(env: 1, level: 9, bot: false, ads: true);
        s.Host.Step();
        GPGManager.Instance!.GPGSignIn();
        var provider = ServicesBuilder.Current!.Provider;
        DataCentre.BirdHunted = 3;

        // More than the one-second re-arm between kills, so every count is seen.
        CompleteLevel(s, gap: 1.2f);
        Assert.Equal(13, DataCentre.BirdHunted);

        // Ids count from 1 and screen rows from 0, so ach-01 is row 0, ach-03 is row 2 and ach-08
        // is row 7 in the checks below.
        Assert.True(provider.StateOf("ach-01").Unlocked);
        Assert.True(provider.StateOf("ach-02").Unlocked);
        Assert.False(provider.StateOf("ach-03").Unlocked);
        Assert.True(provider.StateOf("ach-08").Unlocked);
        Assert.False(provider.StateOf("ach-09").Unlocked);

        GPGManager.Instance.ShowAchievement();
        var screen = ServicesBuilder.Current.Screen;
        Assert.True(screen.achievementsPanel!.ActiveSelf);
        Assert.Equal(23, screen.achievementTitles.Length);
        Assert.Equal("3 of 23 unlocked", screen.achievementsSummary!.Value);
        Assert.Equal("Tracker", screen.achievementTitles[0]!.Value);
        Assert.StartsWith("Unlocked ", screen.achievementStates[0]!.Value);
        Assert.Equal("Locked", screen.achievementStates[2]!.Value);
        Assert.StartsWith("Unlocked ", screen.achievementStates[7]!.Value);
        Assert.All(screen.achievementTitles, t => Assert.False(string.IsNullOrEmpty(t!.Value)));
        Assert.Equal("Locked", screen.achievementStates[22]!.Value);

        // Written to the data folder with the unlock time.
        var lines = File.ReadAllLines(Path.Combine(s.Folder.Dir, LocalGameServices.AchievementsFile));
        Assert.Equal(3, lines.Length);
        // Each line holds the id, 100 and the unlock time, parted by tabs. The pattern admits only
        // ids 01, 02 and 08, so an entry for any other achievement fails.
        Assert.All(lines, l => Assert.Matches(@"^ach-0[128]\t100\t\d{4}-\d\d-\d\dT", l));
    }

    /// <summary>
    /// Plays the same level that posts and unlocks when signed in, so the missing files are down to
    /// the refused sign-in and not to a hunt that earned nothing.
    /// </summary>
    [Fact]
    public void Signed_out_nothing_is_posted_and_the_screens_stay_shut()
    {
        using var s = new HuntSession(env: 1, level: 9, bot: false, ads: true);
        s.Host.Step();
        var parts = ServicesBuilder.Current!;
        // Built on the screen that already exists, so that a screen opened through this provider
        // would show up in parts.Screen.IsOpen.
        var refusing = new LocalGameServices("Trophy Lodge", "", signInAllowed: false, ServiceSettings.Achievements, parts.Screen);
        GameServices.Provider = refusing;
        DataCentre.BirdHunted = 4;

        GPGManager.Instance!.GPGSignIn();
        Assert.False(refusing.IsAuthenticated);
        Assert.Equal(0, Prefs.GetInt(GPGManager.LoggedInKey));
        CompleteLevel(s);
        GPGManager.Instance.ShowLeaderboard();
        GPGManager.Instance.ShowAchievement();

        Assert.False(parts.Screen.IsOpen);
        Assert.False(File.Exists(Path.Combine(s.Folder.Dir, LocalGameServices.LeaderboardFile)));
        Assert.False(File.Exists(Path.Combine(s.Folder.Dir, LocalGameServices.AchievementsFile)));
        Assert.DoesNotContain(s.Folder.Lines, l => l.Text.StartsWith("Score posted", StringComparison.Ordinal));
    }

    /// <summary>
    /// The flag is checkThrows: false is a provider that reports itself as not installed, true is
    /// one whose install check throws. Both must lead to the same dialog.
    /// </summary>
    public static TheoryData<bool> UnusableProviders => new() { false, true };

    [Theory]
    [MemberData(nameof(UnusableProviders))]
    public void Without_a_usable_provider_sign_in_offers_its_page_in_the_dialog_and_yes_opens_it(bool checkThrows)
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false, ads: true);
        s.Host.Step();
        var platform = new RecordingPlatformServices();
        Platform.Services = platform;
        var provider = new RecordingGameServicesProvider { Installed = false };
        if (checkThrows)
        {
            provider.InstallCheckFails = new InvalidOperationException("no package manager");
        }
        GameServices.Provider = provider;
        var dialog = ServicesBuilder.Current!.Dialog;

        GPGManager.Instance!.GPGSignIn();

        // The install check comes before authentication, so a provider that fails it is never
        // asked to sign in.
        Assert.Equal(0, provider.Authentications);
        Assert.True(dialog.panel!.ActiveSelf);
        Assert.Equal("Install Test Games", dialog.title!.Value);
        Assert.Equal("Do you want to install Test Games to use Achievements and Leaderboard?", dialog.message!.Value);
        // The exception must not escape GPGSignIn, but it has to be logged exactly once; a plain
        // "not installed" answer logs no such error.
        Assert.Equal(checkThrows ? 1 : 0, s.Folder.Errors.Count(e => e.Contains("no package manager", StringComparison.Ordinal)));

        HuntPlayTests.ClickOn(s.Host, dialog.yesButton!);
        Assert.False(dialog.panel.ActiveSelf);
        Assert.Equal([ServiceSettings.GamesProviderPage], platform.OpenedUrls);
        Assert.Contains(s.Folder.Lines, l => l.Text == "Install dialog: Yes");
    }

    [Fact]
    public void The_local_provider_is_unusable_when_its_folder_takes_no_files()
    {
        using var folder = new SaveFolder();
        // An ordinary file stands where a parent folder would have to be, so no folder can be
        // created beneath it and writing there fails whatever rights the test runs with.
        string blocker = Path.Combine(folder.Dir, "not-a-folder");
        File.WriteAllText(blocker, "x");
        var provider = new LocalGameServices("Trophy Lodge", "", true, ServiceSettings.Achievements, null);

        Assert.True(provider.IsInstalled(ServiceSettings.GamesAppId));
        // The same provider object answers differently after the folder changes, so IsInstalled
        // has to test the current data folder at each call and not remember an earlier answer.
        DataFolder.Use(Path.Combine(blocker, "data"));
        Assert.False(provider.IsInstalled(ServiceSettings.GamesAppId));
    }
}
