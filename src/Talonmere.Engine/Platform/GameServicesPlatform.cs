namespace Talonmere.Engine;

/// <summary>Where the game-services provider places its pop-ups.</summary>
public enum PopupPosition
{
    /// <summary>Along the top edge.</summary>
    Top,

    /// <summary>Along the bottom edge.</summary>
    Bottom,
}

/// <summary>
/// A game-services provider: sign-in, one or more leaderboards, achievements with progress, and
/// their screens. Calls that report back do so through their callback, possibly later.
/// </summary>
public interface IGameServicesProvider
{
    /// <summary>The provider's name as the player knows it.</summary>
    string DisplayName { get; }

    /// <summary>Whether the provider's app (or whatever it needs) is present; may throw when it cannot tell.</summary>
    bool IsInstalled(string packageName);

    /// <summary>Makes this the active provider.</summary>
    void Activate();

    /// <summary>Signs the local player in; <paramref name="done"/> gets whether it worked.</summary>
    void Authenticate(Action<bool> done);

    /// <summary>Whether the local player is signed in.</summary>
    bool IsAuthenticated { get; }

    /// <summary>Places the provider's pop-ups.</summary>
    void SetPopupPosition(PopupPosition position);

    /// <summary>Posts a score to a leaderboard.</summary>
    void ReportScore(long score, string leaderboardId, Action<bool> done);

    /// <summary>Opens the screen of one leaderboard.</summary>
    void ShowLeaderboard(string leaderboardId);

    /// <summary>Opens the achievements screen.</summary>
    void ShowAchievements();

    /// <summary>Reports an achievement's progress in percent (100 unlocks it).</summary>
    void ReportProgress(string achievementId, double percent, Action<bool> done);
}

/// <summary>A two-button question: title, message, the two captions and the address the yes button opens.</summary>
public sealed record DialogRequest(string Title, string Message, string YesText, string NoText, string Url);

/// <summary>A modal two-button dialog. The yes button opens the request's address through <see cref="Platform.OpenUrl"/>.</summary>
public interface IDialogService
{
    /// <summary>State reported when the yes button was pressed.</summary>
    const int YesState = 1;

    /// <summary>State reported when the no button was pressed.</summary>
    const int NoState = 2;

    /// <summary>Raised with <see cref="YesState"/> or <see cref="NoState"/> when the player answers.</summary>
    event Action<int>? Completed;

    /// <summary>Shows the dialog.</summary>
    void Show(DialogRequest request);
}

/// <summary>The game's provider and dialog; recording stand-ins until the game installs its own. Null is ignored.</summary>
public static class GameServices
{
    private static IGameServicesProvider _provider = new RecordingGameServicesProvider();
    private static IDialogService _dialogs = new RecordingDialogService();

    /// <summary>The game-services provider.</summary>
    public static IGameServicesProvider Provider
    {
        get => _provider;
        set => _provider = value ?? _provider;
    }

    /// <summary>The two-button dialog.</summary>
    public static IDialogService Dialogs
    {
        get => _dialogs;
        set => _dialogs = value ?? _dialogs;
    }
}

/// <summary>A provider that records every call; a test sets whether it is installed and accepts sign-in.</summary>
public sealed class RecordingGameServicesProvider : IGameServicesProvider
{
    /// <inheritdoc />
    public string DisplayName { get; set; } = "Test Games";

    /// <summary>What <see cref="IsInstalled"/> answers.</summary>
    public bool Installed { get; set; } = true;

    /// <summary>When set, <see cref="IsInstalled"/> throws this.</summary>
    public Exception? InstallCheckFails { get; set; }

    /// <summary>Whether sign-in succeeds.</summary>
    public bool AcceptSignIn { get; set; } = true;

    /// <summary>Package names asked about.</summary>
    public List<string> InstallQueries { get; } = new();

    /// <summary>How often it was activated.</summary>
    public int Activations { get; private set; }

    /// <summary>How often sign-in was attempted.</summary>
    public int Authentications { get; private set; }

    /// <inheritdoc />
    public bool IsAuthenticated { get; set; }

    /// <summary>The last pop-up position set, if any.</summary>
    public PopupPosition? Popups { get; private set; }

    /// <summary>Scores posted, with their leaderboard.</summary>
    public List<(long Score, string Board)> Scores { get; } = new();

    /// <summary>Progress reports, in order.</summary>
    public List<(string Id, double Percent)> Progress { get; } = new();

    /// <summary>Leaderboards whose screen was opened.</summary>
    public List<string> LeaderboardScreens { get; } = new();

    /// <summary>How often the achievements screen was opened.</summary>
    public int AchievementScreens { get; private set; }

    /// <inheritdoc />
    public bool IsInstalled(string packageName)
    {
        InstallQueries.Add(packageName);
        if (InstallCheckFails is not null)
        {
            throw InstallCheckFails;
        }
        return Installed;
    }

    /// <inheritdoc />
    public void Activate() => Activations++;

    /// <inheritdoc />
    public void Authenticate(Action<bool> done)
    {
        Authentications++;
        IsAuthenticated = AcceptSignIn;
        done(AcceptSignIn);
    }

    /// <inheritdoc />
    public void SetPopupPosition(PopupPosition position) => Popups = position;

    /// <inheritdoc />
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        Scores.Add((score, leaderboardId));
        done(true);
    }

    /// <inheritdoc />
    public void ShowLeaderboard(string leaderboardId) => LeaderboardScreens.Add(leaderboardId);

    /// <inheritdoc />
    public void ShowAchievements() => AchievementScreens++;

    /// <inheritdoc />
    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        Progress.Add((achievementId, percent));
        done(true);
    }
}

/// <summary>A dialog that records its requests; a test answers it.</summary>
public sealed class RecordingDialogService : IDialogService
{
    /// <inheritdoc />
    public event Action<int>? Completed;

    /// <summary>Requests shown, in order.</summary>
    public List<DialogRequest> Requests { get; } = new();

    /// <inheritdoc />
    public void Show(DialogRequest request) => Requests.Add(request);

    /// <summary>Answers the last request as the player would: yes opens its address first.</summary>
    public void Answer(bool yes)
    {
        if (yes && Requests.Count > 0)
        {
            Platform.OpenUrl(Requests[^1].Url);
        }
        Completed?.Invoke(yes ? IDialogService.YesState : IDialogService.NoState);
    }
}
