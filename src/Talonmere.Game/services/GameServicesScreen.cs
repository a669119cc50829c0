/*
 * Fills and shows two prebuilt panels, one for scores and one for achievements, from data the
 * caller passes in. Each Show method hides the other panel, rewrites its rows, then activates its
 * own, so at most one is up after either call. Whether a screen is open is read from the panels'
 * active state, with no separate flag, and that also decides the focus reported to ServiceFocus.
 * While one is open, the frame callbacks watch for Escape and keep the pointer free.
 */
using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The local game services' leaderboard and achievement screens: in-game panels over everything
/// else, each closed by its button or Escape. The leaderboard lists the top scores and the player's
/// best; the achievement screen lists every achievement, locked or unlocked.
/// </summary>
public class GameServicesScreen : Behaviour, IServiceView
{
    /// <summary>Tint of an unlocked achievement's badge.</summary>
    public Color unlockedColour = new(0.93f, 0.78f, 0.38f);

    /// <summary>Tint of a locked achievement's badge.</summary>
    public Color lockedColour = new(0.30f, 0.34f, 0.32f);

    /// <summary>
    /// Column arrays run in parallel: index i in each is the same row. Ranks and titles set the row
    /// count; the other columns may be shorter or hold nulls.
    /// </summary>
    public SceneObject? leaderboardPanel;
    public Text?[] leaderboardRanks = [];
    public Text?[] leaderboardNames = [];
    public Text?[] leaderboardScores = [];
    public Text?[] leaderboardDates = [];
    public Text? leaderboardBest;
    public Button? leaderboardClose;
    public SceneObject? achievementsPanel;
    public Text?[] achievementTitles = [];
    public Text?[] achievementDescriptions = [];
    public Text?[] achievementStates = [];
    public Image?[] achievementBadges = [];
    public Text? achievementsSummary;
    public Button? achievementsClose;

    /// <summary>Whether either screen is open.</summary>
    public bool IsOpen => (leaderboardPanel?.ActiveSelf ?? false) || (achievementsPanel?.ActiveSelf ?? false);

    /// <inheritdoc />
    public bool HasFocus => IsOpen;

    /// <summary>
    /// Registers for focus here and unregisters in OnDestroyed; the two must stay paired. Both
    /// panels start hidden, whatever state the scene gave them.
    /// </summary>
    protected override void OnCreate()
    {
        ServiceFocus.Add(this);
        leaderboardPanel?.SetActive(false);
        achievementsPanel?.SetActive(false);
        leaderboardClose?.OnClick.AddListener(Close);
        achievementsClose?.OnClick.AddListener(Close);
    }

    /// <summary>Opens the leaderboard with <paramref name="top"/> (best first) and the player's best.</summary>
    public void ShowLeaderboard(IReadOnlyList<ScoreEntry> top, ScoreEntry? best, string player)
    {
        achievementsPanel?.SetActive(false);
        for (int i = 0; i < leaderboardRanks.Length; i++)
        {
            // Rows past the end of the list are blanked, since the texts keep what the previous
            // opening wrote. With 3 scores and 10 rows, rows 0 to 2 are filled and 3 to 9 cleared;
            // with no scores, row 0 carries the notice.
            bool has = i < top.Count;
            UiText.Set(leaderboardRanks[i], has ? (i + 1).ToString(CultureInfo.InvariantCulture) + "." : "");
            UiText.Set(At(leaderboardNames, i), has ? top[i].Player : i == 0 ? "No scores yet" : "");
            UiText.Set(At(leaderboardScores, i), has ? top[i].Score.ToString("N0", CultureInfo.InvariantCulture) : "");
            UiText.Set(At(leaderboardDates, i), has ? top[i].PostedUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture) : "");
        }
        UiText.Set(leaderboardBest, best is { } b
            ? $"Your best, {player}: {b.Score.ToString("N0", CultureInfo.InvariantCulture)} on {b.PostedUtc.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)}"
            : $"{player}, you have no score here yet");
        leaderboardPanel?.SetActive(true);
    }

    /// <summary>Opens the achievement screen for <paramref name="catalogue"/> with their states.</summary>
    public void ShowAchievements(IReadOnlyList<AchievementInfo> catalogue, IReadOnlyDictionary<string, AchievementState> states)
    {
        leaderboardPanel?.SetActive(false);
        int unlocked = 0;
        for (int i = 0; i < achievementTitles.Length; i++)
        {
            bool has = i < catalogue.Count;
            // A row without an achievement, or an achievement without a recorded state, takes the
            // default state and so counts as not unlocked.
            var state = has && states.TryGetValue(catalogue[i].Id, out var s) ? s : default;
            if (state.Unlocked)
            {
                unlocked++;
            }
            UiText.Set(achievementTitles[i], has ? catalogue[i].Title : "");
            UiText.Set(At(achievementDescriptions, i), has ? catalogue[i].Description : "");
            // Partial progress is shown as a whole percentage, so 37.6 reads "38%"; zero progress
            // reads "Locked".
            UiText.Set(At(achievementStates, i), !has ? "" : state.Unlocked
                ? "Unlocked " + state.UnlockedUtc!.Value.ToLocalTime().ToString("d MMM yyyy", CultureInfo.InvariantCulture)
                : state.Percent > 0 ? state.Percent.ToString("0", CultureInfo.InvariantCulture) + "%" : "Locked");
            if (At(achievementBadges, i) is { } badge)
            {
                badge.Color = state.Unlocked ? unlockedColour : lockedColour;
            }
        }
        UiText.Set(achievementsSummary, $"{unlocked} of {catalogue.Count} unlocked");
        achievementsPanel?.SetActive(true);
    }

    /// <summary>Closes whichever screen is open.</summary>
    public void Close()
    {
        leaderboardPanel?.SetActive(false);
        achievementsPanel?.SetActive(false);
    }

    protected override void OnFrame()
    {
        if (IsOpen && ServiceFocus.EscapePressed)
        {
            Close();
        }
    }

    protected override void OnDestroyed() => ServiceFocus.Remove(this);

    /// <summary>
    /// Runs after the frame step, so a lock requested there by the game behind is undone. Closing
    /// does not lock the pointer again.
    /// </summary>
    protected override void OnLateFrame()
    {
        if (IsOpen)
        {
            Input.PointerLocked = false;
        }
    }

    /// <summary>
    /// Gives null for a row the column lacks, letting a shorter array pass without an index error.
    /// </summary>
    private static T? At<T>(T?[] items, int i) where T : class => i < items.Length ? items[i] : null;

}
