using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game-services wrapper of the run: signs the player in, posts the score to the leaderboard,
/// reports achievements and opens the provider's screens, each only while signed in. When the
/// provider cannot be used, sign-in is replaced by a two-button dialog offering its page.
/// </summary>
public class GPGManager : KeptSingleton<GPGManager>
{
    /// <summary>Preferences key written 0 at start-up when missing and 1 after a successful sign-in.</summary>
    public const string LoggedInKey = "GPGLoggedIn";

    /// <summary>Number of achievements.</summary>
    public const int AchievementCount = 23;

    public string LeaderboardID = "";
    public List<string> AchievementIDs = [];
    public bool isSignInSucceded;

    /// <summary>The package that must be present for the provider to work.</summary>
    public string ServicesAppID = "";

    /// <summary>The page the install dialog's yes button opens.</summary>
    public string ServicesAppPage = "";

    private static IGameServicesProvider Provider => GameServices.Provider;

    protected override void OnCreate()
    {
        base.OnCreate();
        if (!Prefs.HasKey(LoggedInKey))
        {
            Prefs.SetInt(LoggedInKey, 0);
        }
    }

    protected override void OnEnabled() => GameServices.Dialogs.Completed += OnDialogPopupComplete;

    protected override void OnDisabled() => GameServices.Dialogs.Completed -= OnDialogPopupComplete;

    protected override void OnStart() => Guard("start-up", static () => Provider.Activate());

    /// <summary>Signs in when the provider is usable; otherwise offers its page in a dialog.</summary>
    public void GPGSignIn()
    {
        if (!IsAppInstalled(ServicesAppID))
        {
            OnDialogPopUp();
            return;
        }
        isSignInSucceded = true;
        Guard("sign-in", static () => Provider.Activate());
        Guard("sign-in", () => Provider.Authenticate(success =>
        {
            if (success)
            {
                Prefs.SetInt(LoggedInKey, 1);
                Provider.SetPopupPosition(PopupPosition.Bottom);
                Log.Info("Signed in to " + Provider.DisplayName);
            }
            else
            {
                Log.Info("Sign-in to " + Provider.DisplayName + " failed");
            }
        }));
    }

    /// <summary>Whether the provider's app is present; a failed check counts as absent.</summary>
    public bool IsAppInstalled(string bundleID)
    {
        try
        {
            return Provider.IsInstalled(bundleID ?? "");
        }
        catch (Exception e)
        {
            Log.Error("Checking for " + Provider.DisplayName + " failed: " + e.Message);
            return false;
        }
    }

    /// <summary>Offers to install the provider.</summary>
    public void OnDialogPopUp()
    {
        string name = Provider.DisplayName;
        var request = new DialogRequest(
            "Install " + name,
            "Do you want to install " + name + " to use Achievements and Leaderboard?",
            "Yes",
            "No",
            ServicesAppPage);
        Guard("the install dialog", () => GameServices.Dialogs.Show(request));
    }

    /// <summary>Logs which button of the install dialog was pressed.</summary>
    public void OnDialogPopupComplete(int state) => Log.Info(state == IDialogService.YesState ? "Install dialog: Yes" : "Install dialog: No");

    /// <summary>Posts <paramref name="score"/> to the leaderboard while signed in.</summary>
    public void postScore(int score)
    {
        if (!Provider.IsAuthenticated)
        {
            return;
        }
        Guard("the score post", () => Provider.ReportScore(score, LeaderboardID, ok => Log.Info(ok ? "Score posted: " + score.ToString(CultureInfo.InvariantCulture) : "Score post failed")));
    }

    public void ShowLeaderboard()
    {
        if (Provider.IsAuthenticated)
        {
            Guard("the leaderboard", () => Provider.ShowLeaderboard(LeaderboardID));
        }
    }

    public void ShowAchievement()
    {
        if (Provider.IsAuthenticated)
        {
            Guard("the achievements", static () => Provider.ShowAchievements());
        }
    }

    /// <summary>Unlocks achievement <paramref name="number"/> (1 to 23) while signed in; nothing is retried.</summary>
    public void UnlockAchievment(int number)
    {
        if (!Provider.IsAuthenticated)
        {
            return;
        }
        int index = number - 1;
        if (index < 0 || index >= AchievementIDs.Count || string.IsNullOrEmpty(AchievementIDs[index]))
        {
            Log.Warning("Achievement " + number.ToString(CultureInfo.InvariantCulture) + " has no identifier; not reported");
            return;
        }
        string id = AchievementIDs[index];
        var report = ReportOf(id);
        try
        {
            Provider.ReportProgress(id, 100.0, report);
        }
        catch (Exception e)
        {
            Failed("an achievement report", e);
        }
    }

    // Each achievement's answer, made once. A hunt repeats the unlock about once a second while the
    // kill count stays at a threshold: a repeat allocates nothing and says nothing the first did not.
    private readonly Dictionary<string, Action<bool>> _reports = new();

    private Action<bool> ReportOf(string id)
    {
        if (!_reports.TryGetValue(id, out var report))
        {
            _reports[id] = report = NewReport(id);
        }
        return report;
    }

    // Made apart from the lookup: a lambda's captured values are gathered when the method that
    // declares them starts, which would allocate on every lookup.
    private static Action<bool> NewReport(string id)
    {
        string unlocked = "Achievement unlocked: " + id, failed = "Achievement report failed: " + id;
        bool told = false;
        return ok =>
        {
            if (!ok)
            {
                Log.Info(failed);
            }
            else if (!told)
            {
                told = true;
                Log.Info(unlocked);
            }
        };
    }

    /// <summary>Runs one provider call; a failure is one log line, never an exception out of here.</summary>
    private static void Guard(string what, Action call)
    {
        try
        {
            call();
        }
        catch (Exception e)
        {
            Failed(what, e);
        }
    }

    private static void Failed(string what, Exception e) => Log.Error("Game services failed at " + what + ": " + e.Message);

    public void UnlockAchievment01() => UnlockAchievment(1);

    public void UnlockAchievment02() => UnlockAchievment(2);

    public void UnlockAchievment03() => UnlockAchievment(3);

    public void UnlockAchievment04() => UnlockAchievment(4);

    public void UnlockAchievment05() => UnlockAchievment(5);

    public void UnlockAchievment06() => UnlockAchievment(6);

    public void UnlockAchievment07() => UnlockAchievment(7);

    public void UnlockAchievment08() => UnlockAchievment(8);

    public void UnlockAchievment09() => UnlockAchievment(9);

    public void UnlockAchievment10() => UnlockAchievment(10);

    public void UnlockAchievment11() => UnlockAchievment(11);

    public void UnlockAchievment12() => UnlockAchievment(12);

    public void UnlockAchievment13() => UnlockAchievment(13);

    public void UnlockAchievment14() => UnlockAchievment(14);

    public void UnlockAchievment15() => UnlockAchievment(15);

    public void UnlockAchievment16() => UnlockAchievment(16);

    public void UnlockAchievment17() => UnlockAchievment(17);

    public void UnlockAchievment18() => UnlockAchievment(18);

    public void UnlockAchievment19() => UnlockAchievment(19);

    public void UnlockAchievment20() => UnlockAchievment(20);

    public void UnlockAchievment21() => UnlockAchievment(21);

    public void UnlockAchievment22() => UnlockAchievment(22);

    public void UnlockAchievment23() => UnlockAchievment(23);
}
