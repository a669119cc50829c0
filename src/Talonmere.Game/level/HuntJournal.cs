using System.Globalization;
using System.Numerics;
using System.Text;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>One animal brought down: its species, the shot's distance, the weapon and where it fell (x, z).</summary>
public sealed record HuntKill(string Species, float Distance, string Weapon, Vector2 Where);

/// <summary>
/// One hunt as the journal keeps it: when and where it was played, how it ended, the shots and
/// hits, each kill and the path the hunter walked (x, z points).
/// </summary>
public sealed class HuntRecord
{
    /// <summary>The outcomes a hunt can end with.</summary>
    public static readonly string[] Outcomes = ["complete", "failed: protected animal", "failed: time", "failed: killed by predator", "quit"];

    public DateTime When = DateTime.Now;
    public string Mode = "campaign";
    public int Environment;
    public int Level;
    public string TimeOfDay = "day";
    public string Outcome = "quit";
    public float TimeUsed;
    public int Shots;
    public int Hits;
    public List<HuntKill> Kills = new();
    public List<Vector2> Path = new();

    /// <summary>Hits per shot, 0 to 1 (0 when nothing was fired).</summary>
    public float Accuracy => Shots > 0 ? (float)Hits / Shots : 0f;

    /// <summary>The longest shot that killed, in metres (0 without kills).</summary>
    public float LongestShot
    {
        get
        {
            float longest = 0f;
            foreach (var k in Kills)
            {
                longest = MathF.Max(longest, k.Distance);
            }
            return longest;
        }
    }

    /// <summary>Kills per species, in the order first met.</summary>
    public IEnumerable<(string Species, int Count)> KillsBySpecies() =>
        Kills.GroupBy(k => k.Species).Select(g => (g.Key, g.Count()));
}

/// <summary>
/// The hunting journal, "journal.txt" in the data folder: one line per hunt, appended by writing
/// the whole file again atomically. Reading is lenient: a damaged line is skipped with one log line
/// and kept in the file as it was, the rest is read.
/// </summary>
public static class HuntJournal
{
    /// <summary>The journal's file name in the data folder.</summary>
    public const string FileName = "journal.txt";

    private const string Tag = "hunt1";
    private static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>The journal file's full path.</summary>
    public static string FilePath => System.IO.Path.Combine(DataFolder.Path, FileName);

    /// <summary>Every readable hunt in the order played (oldest first).</summary>
    public static List<HuntRecord> Load()
    {
        var records = new List<HuntRecord>();
        var lines = ReadLines();
        for (int i = 0; i < lines.Count; i++)
        {
            if (lines[i].Length == 0)
            {
                continue;
            }
            if (Parse(lines[i]) is { } r)
            {
                records.Add(r);
            }
            else
            {
                Log.Warning($"Journal line {i + 1} is damaged; it is skipped.");
            }
        }
        return records;
    }

    /// <summary>Adds <paramref name="record"/> at the end; false (after one log line) when the file cannot be written.</summary>
    public static bool Append(HuntRecord record)
    {
        var text = new StringBuilder();
        foreach (var line in ReadLines())
        {
            if (line.Length > 0)
            {
                text.Append(line).Append('\n');
            }
        }
        text.Append(Format(record)).Append('\n');
        try
        {
            AtomicFile.WriteAllText(FilePath, text.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The journal could not be written: {e.Message}");
            return false;
        }
    }

    private static List<string> ReadLines()
    {
        try
        {
            return File.Exists(FilePath) ? File.ReadAllText(FilePath).Split('\n').Select(l => l.TrimEnd('\r')).ToList() : new List<string>();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error($"The journal could not be read: {e.Message}");
            return new List<string>();
        }
    }

    /// <summary>The journal line of a hunt: tab-separated fields, kills and path points separated by ';'.</summary>
    public static string Format(HuntRecord r)
    {
        var kills = string.Join(";", r.Kills.Select(k =>
            $"{Clean(k.Species)},{F(k.Distance)},{Clean(k.Weapon)},{F(k.Where.X)},{F(k.Where.Y)}"));
        var path = string.Join(";", r.Path.Select(p => $"{F(p.X)},{F(p.Y)}"));
        return string.Join('\t', Tag, r.When.ToString("yyyy-MM-ddTHH:mm:ss", Inv), Clean(r.Mode), r.Environment.ToString(Inv),
            r.Level.ToString(Inv), Clean(r.TimeOfDay), r.Outcome, F(r.TimeUsed), r.Shots.ToString(Inv), r.Hits.ToString(Inv),
            F(r.Accuracy * 100f), kills, path);
    }

    /// <summary>Reads a journal line; null when it is damaged.</summary>
    public static HuntRecord? Parse(string line)
    {
        var f = line.Split('\t');
        if (f.Length != 13 || f[0] != Tag
            || !DateTime.TryParseExact(f[1], "yyyy-MM-ddTHH:mm:ss", Inv, DateTimeStyles.None, out var when)
            || !int.TryParse(f[3], NumberStyles.Integer, Inv, out int env) || !int.TryParse(f[4], NumberStyles.Integer, Inv, out int level)
            || Array.IndexOf(HuntRecord.Outcomes, f[6]) < 0 || !TryFloat(f[7], out float used)
            || !int.TryParse(f[8], NumberStyles.Integer, Inv, out int shots) || !int.TryParse(f[9], NumberStyles.Integer, Inv, out int hits)
            || shots < 0 || hits < 0 || hits > shots)
        {
            return null;
        }
        var r = new HuntRecord { When = when, Mode = f[2], Environment = env, Level = level, TimeOfDay = f[5], Outcome = f[6], TimeUsed = used, Shots = shots, Hits = hits };
        foreach (var k in Items(f[11]))
        {
            var p = k.Split(',');
            if (p.Length != 5 || !TryFloat(p[1], out float d) || !TryFloat(p[3], out float x) || !TryFloat(p[4], out float z))
            {
                return null;
            }
            r.Kills.Add(new HuntKill(p[0], d, p[2], new Vector2(x, z)));
        }
        foreach (var point in Items(f[12]))
        {
            var p = point.Split(',');
            if (p.Length != 2 || !TryFloat(p[0], out float x) || !TryFloat(p[1], out float z))
            {
                return null;
            }
            r.Path.Add(new Vector2(x, z));
        }
        return r;
    }

    private static IEnumerable<string> Items(string field) => field.Length == 0 ? [] : field.Split(';');

    private static bool TryFloat(string s, out float v) =>
        float.TryParse(s, NumberStyles.Float, Inv, out v) && float.IsFinite(v);

    private static string F(float v) => v.ToString("0.#", Inv);

    // Names go between separators; the separators themselves are left out.
    private static string Clean(string s) => new(s.Where(c => c is not ('\t' or ';' or ',' or '\n' or '\r')).ToArray());
}
