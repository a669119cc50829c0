using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The hunt sheet: shots, hits, accuracy, the longest shot and the kills by species, over the map
/// with the path and the kills. On a level's end panel it shows the hunt just played (from the
/// recorder) whenever the panel opens; the journal screen shows a past hunt through <see cref="Show"/>.
/// </summary>
public sealed class HuntSheetView : Behaviour
{
    public Text? shotsText;
    public Text? hitsText;
    public Text? accuracyText;
    public Text? longestText;
    public Text? killsText;
    public Text? titleText;
    public RawImage? map;
    public JournalRecorder? recorder;
    public HuntMapBase? mapBase;

    /// <summary>The hunt shown now.</summary>
    public HuntRecord? shown;

    protected override void OnEnabled()
    {
        if (Alive(recorder) && mapBase is not null)
        {
            Show(recorder!.record, mapBase);
        }
    }

    /// <summary>Fills the sheet with <paramref name="record"/> over <paramref name="background"/>.</summary>
    public void Show(HuntRecord record, HuntMapBase background)
    {
        shown = record;
        var inv = CultureInfo.InvariantCulture;
        Set(shotsText, "Shots  " + record.Shots.ToString(inv));
        Set(hitsText, "Hits  " + record.Hits.ToString(inv));
        Set(accuracyText, "Accuracy  " + (record.Accuracy * 100f).ToString("0", inv) + "%");
        Set(longestText, "Longest shot  " + record.LongestShot.ToString("0", inv) + " m");
        var kills = string.Join(", ", record.KillsBySpecies().Select(k => $"{k.Species} x{k.Count}"));
        Set(killsText, kills.Length > 0 ? kills : "No kills");
        Set(titleText, Describe(record));
        if (map is not null)
        {
            map.Texture = HuntMapPainter.Paint(background, record, map.Texture);
        }
    }

    /// <summary>A hunt in one line: date, environment and level, outcome.</summary>
    public static string Describe(HuntRecord r) =>
        string.Format(CultureInfo.InvariantCulture, "{0:dd MMM HH:mm}  ·  {1} {2}-{3}  ·  {4}", r.When, r.Mode == "campaign" ? "Env" : r.Mode, r.Environment, r.Level + 1, r.Outcome);

    private static void Set(Text? t, string value)
    {
        if (t is not null)
        {
            t.Value = value;
        }
    }
}
