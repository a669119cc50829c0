/*
 * Checks the game-services wrapper, the link buttons and the marketing icons, with recorders
 * standing in for the provider, the dialogs and the platform. The constructor puts them into
 * static properties before a component exists, so whatever a component does from its first frame
 * on is recorded. The wrapper tests get their component from Games, which does not sign in; they
 * do so themselves and then check what reached the provider.
 */
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Menus;

namespace Talonmere.Game.Tests.Services;

/// <summary>The game-services wrapper, the link buttons and the marketing icons over the recording stand-ins.</summary>
public sealed class GPGManagerTests : IDisposable
{
    private readonly MenuFixture _f = new();
    private readonly RecordingGameServicesProvider _provider = new();
    private readonly RecordingDialogService _dialogs = new();
    private readonly RecordingPlatformServices _platform = new();

    public GPGManagerTests()
    {
        GameServices.Provider = _provider;
        GameServices.Dialogs = _dialogs;
        Platform.Services = _platform;
    }

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Identifiers are set before the first frame and follow the pattern id1, id2 and so on, so a
    /// report shows which unlock sent it. The list counts from zero: unlock 8 reads entry 7, which
    /// is id8.
    /// </summary>
    private GPGManager Games()
    {
        var games = new SceneObject("GPGManager").AddComponent<GPGManager>();
        games.LeaderboardID = "board";
        games.AchievementIDs = [.. Enumerable.Range(1, GPGManager.AchievementCount).Select(n => "id" + n)];
        games.ServicesAppPage = "https://example.org/games";
        _f.Host.Step();
        return games;
    }

    [Fact]
    public void Signed_in_scores_are_widened_and_posted_and_each_unlock_reports_its_own_id_at_100()
    {
        var games = Games();
        // Starting activates the provider once but signs nobody in, so the stored mark is still 0.
        Assert.Equal(0, Prefs.GetInt(GPGManager.LoggedInKey));
        Assert.Equal(1, _provider.Activations);

        games.GPGSignIn();
        DataCentre.BirdHunted = 10;
        // Ten birds make a score of 100, which is an int here and reaches the provider as a long.
        games.postScore(DataCentre.BirdHunted * 10);
        games.UnlockAchievment01();
        games.UnlockAchievment08();
        games.UnlockAchievment23();

        Assert.True(games.isSignInSucceded);
        Assert.Equal(1, Prefs.GetInt(GPGManager.LoggedInKey));
        Assert.Equal(PopupPosition.Bottom, _provider.Popups);
        Assert.Equal([(100L, "board")], _provider.Scores);
        Assert.Equal([("id1", 100.0), ("id8", 100.0), ("id23", 100.0)], _provider.Progress);
    }

    [Fact]
    public void Refused_sign_in_makes_every_call_do_nothing_and_nothing_is_retried_later()
    {
        var games = Games();
        _provider.AcceptSignIn = false;

        games.GPGSignIn();
        games.postScore(100);
        games.UnlockAchievment05();
        games.ShowLeaderboard();
        games.ShowAchievement();
        _provider.AcceptSignIn = true;
        // This sign-in is accepted, so any score or unlock kept back from the refused calls would
        // show up in the lists now.
        games.GPGSignIn();

        Assert.Empty(_provider.Scores);
        Assert.Empty(_provider.Progress);
        Assert.Empty(_provider.LeaderboardScreens);
        Assert.Equal(0, _provider.AchievementScreens);
        // A refusal is not a missing app: the dialog is asked for when the provider reports that
        // it is not installed.
        Assert.Empty(_dialogs.Requests);
    }

    [Fact]
    public void An_achievement_without_an_id_is_skipped_with_one_line()
    {
        var games = Games();
        // With one identifier left, unlock 2 would need the entry after the end. The sign-in below
        // succeeds, so the missing identifier and not the sign-in is what stops the report.
        games.AchievementIDs = ["only-one"];
        games.GPGSignIn();

        games.UnlockAchievment02();

        Assert.Empty(_provider.Progress);
        Assert.Equal(1, _f.Lines.Count(l => l == "Achievement 2 has no identifier; not reported"));
    }

    [Fact]
    public void The_install_dialog_answered_no_opens_nothing()
    {
        var games = Games();
        // Sign-in now asks through a dialog that carries ServicesAppPage. The page may be opened
        // after a yes, so answering no must leave the list of opened addresses empty.
        _provider.Installed = false;

        games.GPGSignIn();
        _dialogs.Answer(yes: false);

        Assert.Single(_dialogs.Requests);
        Assert.Equal("https://example.org/games", _dialogs.Requests[0].Url);
        Assert.Empty(_platform.OpenedUrls);
        Assert.Equal(1, _f.Count("Install dialog: No"));
    }

    [Fact]
    public void Link_buttons_open_their_pages_and_never_anything_but_web_addresses()
    {
        var links = new SceneObject("Links").AddComponent<openlink>();
        // The four clicks take the four pages in order. The last two have the schemes file and
        // javascript, which must be dropped without an error.
        links.storePages = ["https://example.org/5", "https://example.org/6", "file:///etc/passwd", "javascript:alert(1)"];

        links.click1();
        links.click2();
        links.click3();
        links.click4();

        Assert.Equal(["https://example.org/5", "https://example.org/6"], _platform.OpenedUrls);
    }

    /// <summary>
    /// Days from today and whether the icons show: the release day itself counts as released.
    /// </summary>
    public static TheoryData<int, bool> MarketingDates => new()
    {
        { 0, true },
        { -3, true },
        { 1, false },
    };

    [Theory]
    [MemberData(nameof(MarketingDates))]
    public void Marketing_icons_show_from_their_release_date_and_with_the_ad_release_date(int daysFromToday, bool shown)
    {
        var date = DateTime.Today.AddDays(daysFromToday);
        var own = new SceneObject("Icon1");
        // This icon starts hidden and the other one, below, starts visible. So the script has to
        // switch the first on when the date has come, and the second off when it has not.
        own.SetActive(false);
        var script = new SceneObject("Marketing").AddComponent<MarketingScript>();
        script.marketingICONS = [own];
        (script.Year, script.Month, script.Day) = (date.Year, date.Month, date.Day);

        var withAds = new SceneObject("Icon2");
        var iconScript = new SceneObject("MarketingIcons").AddComponent<MarketingIconScript>();
        iconScript.marketingICONS = [withAds];
        // MarketingIconScript gets no date of its own here; its icon follows the date set on this
        // manager.
        var ads = new SceneObject("AdManager").AddComponent<AdManager>();
        (ads.Year, ads.Month, ads.Day) = (date.Year, date.Month, date.Day);
        _f.Host.Step(2);

        Assert.Equal(shown, own.ActiveSelf);
        Assert.Equal(shown, withAds.ActiveSelf);
    }
}
