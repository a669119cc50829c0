using System.Globalization;
using System.Text;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>One achievement of the catalogue.</summary>
public sealed record AchievementInfo(string Id, string Title, string Description);

/// <summary>One posted score.</summary>
public readonly record struct ScoreEntry(string Board, long Score, DateTime PostedUtc, string Player);

/// <summary>An achievement's progress: percent done and, once at 100, when it was unlocked.</summary>
public readonly record struct AchievementState(double Percent, DateTime? UnlockedUtc)
{
    /// <summary>Whether it is unlocked.</summary>
    public bool Unlocked => UnlockedUtc is not null;
}

/// <summary>
/// A game-services provider that lives on this machine: the player signs in with a local profile
/// name, every posted score is kept with its date, achievements keep their progress and unlock
/// time, all in files of the data folder ("games-profile.txt", "games-leaderboard.txt",
/// "games-achievements.txt", tab-separated lines). Its screens are drawn by <see cref="GameServicesScreen"/>.
/// </summary>
public sealed class LocalGameServices : IGameServicesProvider
{
    /// <summary>File of the signed-in profile.</summary>
    public const string ProfileFile = "games-profile.txt";

    /// <summary>File of the posted scores.</summary>
    public const string LeaderboardFile = "games-leaderboard.txt";

    /// <summary>File of the achievement progress.</summary>
    public const string AchievementsFile = "games-achievements.txt";

    /// <summary>Rows the leaderboard screen lists.</summary>
    public const int TopCount = 10;

    private readonly string _profileName;
    private readonly bool _signInAllowed;
    private readonly GameServicesScreen? _screen;
    private List<ScoreEntry>? _scores;
    private Dictionary<string, AchievementState>? _achievements;
    private string _player = "";

    /// <summary>
    /// A provider signing in as <paramref name="profileName"/> (empty: the system's user name),
    /// refusing sign-in when <paramref name="signInAllowed"/> is false, with its screens on <paramref name="screen"/>.
    /// </summary>
    public LocalGameServices(string displayName, string profileName, bool signInAllowed, IReadOnlyList<AchievementInfo> catalogue, GameServicesScreen? screen)
    {
        DisplayName = displayName;
        _profileName = profileName ?? "";
        _signInAllowed = signInAllowed;
        Catalogue = catalogue;
        _screen = screen;
        DataFolder.Changed += Forget;
    }

    /// <inheritdoc />
    public string DisplayName { get; }

    /// <summary>Every achievement, in order.</summary>
    public IReadOnlyList<AchievementInfo> Catalogue { get; }

    /// <inheritdoc />
    public bool IsAuthenticated { get; private set; }

    /// <summary>The signed-in player's name (empty when signed out).</summary>
    public string Player => IsAuthenticated ? _player : "";

    /// <summary>Where pop-ups go; the local provider shows none, it only keeps the choice.</summary>
    public PopupPosition Popups { get; private set; } = PopupPosition.Top;

    /// <summary>Usable when the data folder takes files.</summary>
    public bool IsInstalled(string packageName) => ServiceFiles.FolderWritable();

    /// <inheritdoc />
    public void Activate()
    {
    }

    /// <inheritdoc />
    public void Authenticate(Action<bool> done)
    {
        if (!_signInAllowed)
        {
            IsAuthenticated = false;
            done(false);
            return;
        }
        _player = ProfileName();
        string stamp = DateTime.UtcNow.ToString("o", CultureInfo.InvariantCulture);
        IsAuthenticated = ServiceFiles.Write(ProfileFile, Clean(_player) + "\t" + stamp + "\n");
        done(IsAuthenticated);
    }

    /// <inheritdoc />
    public void SetPopupPosition(PopupPosition position) => Popups = position;

    /// <inheritdoc />
    public void ReportScore(long score, string leaderboardId, Action<bool> done)
    {
        if (!IsAuthenticated)
        {
            done(false);
            return;
        }
        var scores = Scores();
        scores.Add(new ScoreEntry(leaderboardId ?? "", score, DateTime.UtcNow, _player));
        bool written = ServiceFiles.Write(LeaderboardFile, Encode(scores));
        if (!written)
        {
            scores.RemoveAt(scores.Count - 1);
        }
        done(written);
    }

    /// <inheritdoc />
    public void ShowLeaderboard(string leaderboardId)
    {
        if (IsAuthenticated)
        {
            _screen?.ShowLeaderboard(Top(leaderboardId), Best(leaderboardId), _player);
        }
    }

    /// <inheritdoc />
    public void ShowAchievements()
    {
        if (IsAuthenticated)
        {
            _screen?.ShowAchievements(Catalogue, Achievements());
        }
    }

    /// <inheritdoc />
    public void ReportProgress(string achievementId, double percent, Action<bool> done)
    {
        if (!IsAuthenticated || string.IsNullOrEmpty(achievementId) || double.IsNaN(percent))
        {
            done(false);
            return;
        }
        var table = Achievements();
        table.TryGetValue(achievementId, out var old);
        double now = Math.Clamp(Math.Max(old.Percent, percent), 0.0, 100.0);
        var unlocked = old.UnlockedUtc ?? (now >= 100.0 ? DateTime.UtcNow : null);
        if (now == old.Percent && unlocked == old.UnlockedUtc && table.ContainsKey(achievementId))
        {
            // Already there: an unlock reported again changes nothing and writes nothing.
            done(true);
            return;
        }
        table[achievementId] = new AchievementState(now, unlocked);
        done(ServiceFiles.Write(AchievementsFile, Encode(table)));
    }

    /// <summary>The best scores of a leaderboard, highest first (earlier posts first among equals), at most <see cref="TopCount"/>.</summary>
    public List<ScoreEntry> Top(string leaderboardId)
    {
        var board = Scores().Where(s => s.Board == leaderboardId).OrderByDescending(s => s.Score).ThenBy(s => s.PostedUtc).Take(TopCount);
        return [.. board];
    }

    /// <summary>The signed-in player's best score on a leaderboard, if any.</summary>
    public ScoreEntry? Best(string leaderboardId)
    {
        ScoreEntry? best = null;
        foreach (var s in Scores())
        {
            if (s.Board == leaderboardId && s.Player == _player && (best is null || s.Score > best.Value.Score))
            {
                best = s;
            }
        }
        return best;
    }

    /// <summary>The progress of one achievement (nothing reported: 0 and locked).</summary>
    public AchievementState StateOf(string achievementId) => Achievements().TryGetValue(achievementId, out var s) ? s : default;

    private string ProfileName()
    {
        string name = _profileName.Trim();
        if (name.Length == 0)
        {
            name = Environment.UserName?.Trim() ?? "";
        }
        return name.Length == 0 ? "Hunter" : Clean(name);
    }

    private void Forget()
    {
        _scores = null;
        _achievements = null;
        IsAuthenticated = false;
    }

    private List<ScoreEntry> Scores()
    {
        if (_scores is not null)
        {
            return _scores;
        }
        _scores = [];
        int bad = 0;
        foreach (string line in ServiceFiles.ReadLines(LeaderboardFile))
        {
            var f = line.Split('\t');
            if (f.Length == 4 && long.TryParse(f[1], NumberStyles.Integer, CultureInfo.InvariantCulture, out long score)
                && DateTime.TryParse(f[2], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var when))
            {
                _scores.Add(new ScoreEntry(f[0], score, when.ToUniversalTime(), f[3]));
            }
            else if (line.Length > 0)
            {
                bad++;
            }
        }
        if (bad > 0)
        {
            Log.Warning($"Game services file {ServiceFiles.PathOf(LeaderboardFile)}: {bad} unreadable line(s) skipped");
        }
        return _scores;
    }

    private Dictionary<string, AchievementState> Achievements()
    {
        if (_achievements is not null)
        {
            return _achievements;
        }
        _achievements = new Dictionary<string, AchievementState>(StringComparer.Ordinal);
        int bad = 0;
        foreach (string line in ServiceFiles.ReadLines(AchievementsFile))
        {
            var f = line.Split('\t');
            if (f.Length == 3 && double.TryParse(f[1], NumberStyles.Float, CultureInfo.InvariantCulture, out double pct))
            {
                DateTime? unlocked = DateTime.TryParse(f[2], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var t) ? t.ToUniversalTime() : null;
                _achievements[f[0]] = new AchievementState(Math.Clamp(pct, 0.0, 100.0), unlocked);
            }
            else if (line.Length > 0)
            {
                bad++;
            }
        }
        if (bad > 0)
        {
            Log.Warning($"Game services file {ServiceFiles.PathOf(AchievementsFile)}: {bad} unreadable line(s) skipped");
        }
        return _achievements;
    }

    private static string Encode(List<ScoreEntry> scores)
    {
        var sb = new StringBuilder();
        foreach (var s in scores)
        {
            sb.Append(Clean(s.Board)).Append('\t').Append(s.Score.ToString(CultureInfo.InvariantCulture)).Append('\t')
              .Append(s.PostedUtc.ToString("o", CultureInfo.InvariantCulture)).Append('\t').Append(Clean(s.Player)).Append('\n');
        }
        return sb.ToString();
    }

    private static string Encode(Dictionary<string, AchievementState> table)
    {
        var sb = new StringBuilder();
        foreach (var (id, s) in table)
        {
            sb.Append(Clean(id)).Append('\t').Append(s.Percent.ToString("R", CultureInfo.InvariantCulture)).Append('\t')
              .Append(s.UnlockedUtc?.ToString("o", CultureInfo.InvariantCulture) ?? "-").Append('\n');
        }
        return sb.ToString();
    }

    /// <summary>Tabs and line breaks would split a record: they become spaces.</summary>
    private static string Clean(string text) => text.Replace('\t', ' ').Replace('\r', ' ').Replace('\n', ' ');
}
