using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The "Journal" screen of the main menu: past hunts newest first in a scrolling list, the totals
/// (animals by species, best accuracy, longest shot), the accuracy chart of the last hunts with its
/// axis labels, and the hunt sheet with its map of the hunt picked in the list (the newest at first).
/// </summary>
public class JournalMenuController : IMenuController
{
    public Text?[] rowTexts = [];
    public Button?[] rowButtons = [];
    public Text? emptyText;
    public Text? totalsText;
    public Text? animalsText;
    public RawImage? chart;
    public Text?[] chartXLabels = [];
    public HuntSheetView? sheet;

    /// <summary>The map under a hunt's sheet, by environment and whether it was a night hunt.</summary>
    public Func<int, bool, HuntMapBase>? maps;

    /// <summary>The journal as read when the screen opened, newest first.</summary>
    public List<HuntRecord> hunts = new();

    /// <summary>The index in <see cref="hunts"/> of the list's top row.</summary>
    public int first;

    /// <summary>The chart's points as painted, oldest first.</summary>
    public List<float> chartPoints = new();

    /// <summary>The chart's picture size in pixels (drawn one to one at the reference resolution).</summary>
    public const int ChartWidth = 300, ChartHeight = 220;

    private Texture2D? _chartTexture;

    /// <summary>Reads the journal and fills the screen.</summary>
    protected override void OnEnabled()
    {
        var played = HuntJournal.Load();
        hunts = Enumerable.Reverse(played).ToList();
        first = 0;
        ShowRows();
        ShowTotals();
        ShowChart(played);
        OpenHunt(0);
    }

    /// <summary>The back key steps back; the wheel scrolls the list.</summary>
    protected override void OnFrame()
    {
        base.OnFrame();
        float wheel = Input.GetAxis("Mouse ScrollWheel");
        if (wheel > 0f)
        {
            ScrollUp();
        }
        else if (wheel < 0f)
        {
            ScrollDown();
        }
    }

    public void ScrollUp() => ScrollTo(first - 1);

    public void ScrollDown() => ScrollTo(first + 1);

    private void ScrollTo(int top)
    {
        int clamped = Math.Clamp(top, 0, Math.Max(0, hunts.Count - rowTexts.Length));
        if (clamped != first)
        {
            first = clamped;
            ShowRows();
        }
    }

    /// <summary>A row of the list was clicked: its hunt's sheet opens.</summary>
    public void OpenRow(int row) => OpenHunt(first + row);

    private void OpenHunt(int index)
    {
        if (sheet is null)
        {
            return;
        }
        bool any = index >= 0 && index < hunts.Count && maps is not null;
        sheet.SceneObject.SetActive(any);
        if (any)
        {
            var hunt = hunts[index];
            sheet.Show(hunt, maps!(hunt.Environment, hunt.TimeOfDay == "night"));
        }
    }

    private void ShowRows()
    {
        for (int i = 0; i < rowTexts.Length; i++)
        {
            int index = first + i;
            bool shown = index < hunts.Count;
            if (rowTexts[i] is { } text)
            {
                text.Value = shown ? HuntSheetView.Describe(hunts[index]) : "";
            }
            if (i < rowButtons.Length && rowButtons[i] is { } button)
            {
                button.SceneObject.SetActive(shown);
            }
        }
        emptyText?.SceneObject.SetActive(hunts.Count == 0);
    }

    private void ShowTotals()
    {
        var inv = CultureInfo.InvariantCulture;
        float best = hunts.Count == 0 ? 0f : hunts.Where(h => h.Shots > 0).Select(h => h.Accuracy).DefaultIfEmpty(0f).Max();
        float longest = hunts.Count == 0 ? 0f : hunts.Max(h => h.LongestShot);
        if (totalsText is not null)
        {
            totalsText.Value = string.Format(inv, "Hunts {0}   ·   Best accuracy {1:0}%\nLongest shot {2:0} m", hunts.Count, best * 100f, longest);
        }
        var species = hunts.SelectMany(h => h.Kills).GroupBy(k => k.Species).OrderByDescending(g => g.Count())
            .Select(g => $"{g.Key} {g.Count()}");
        if (animalsText is not null)
        {
            string list = string.Join("   ", species);
            animalsText.Value = "Animals: " + (list.Length > 0 ? list : "none yet");
        }
    }

    private void ShowChart(IReadOnlyList<HuntRecord> played)
    {
        chartPoints = JournalChart.Points(played);
        if (chart is not null)
        {
            _chartTexture ??= new Texture2D(ChartWidth, ChartHeight, "accuracy chart");
            JournalChart.Paint(chartPoints, _chartTexture);
            chart.Texture = _chartTexture;
        }
        // The hunt numbers under the first, middle and last point.
        int firstHunt = played.Count - chartPoints.Count + 1;
        int[] at = [firstHunt, firstHunt + (chartPoints.Count - 1) / 2, played.Count];
        for (int i = 0; i < chartXLabels.Length && i < at.Length; i++)
        {
            if (chartXLabels[i] is { } label)
            {
                label.Value = chartPoints.Count == 0 ? "" : "#" + at[i].ToString(CultureInfo.InvariantCulture);
            }
        }
    }
}
