using System.Globalization;
using System.Text;

namespace Talonmere.Engine;

/// <summary>
/// The engine's key-value preferences store: int, float and string values by key. An absent int
/// reads 0, an absent float 0, an absent string the empty text. Kept in <c>prefs.txt</c> in the
/// data folder and written atomically at the end of any frame in which it changed.
/// </summary>
public static class Prefs
{
    /// <summary>File name of the store in the data folder.</summary>
    public const string FileName = "prefs.txt";

    private enum Kind
    {
        Int,
        Float,
        String,
    }

    private readonly record struct Value(Kind Kind, int I, float F, string? S);

    private static readonly Dictionary<string, Value> Table = new(StringComparer.Ordinal);
    private static bool _loaded;
    private static bool _dirty;

    static Prefs()
    {
        DataFolder.Changed += Forget;
    }

    /// <summary>True when there are changes not yet written.</summary>
    public static bool HasUnsavedChanges => _dirty;

    /// <summary>Whether a value of any type is stored under <paramref name="key"/>.</summary>
    public static bool HasKey(string key)
    {
        EnsureLoaded();
        return Table.ContainsKey(key);
    }

    /// <summary>The int under <paramref name="key"/>, or <paramref name="fallback"/> (0) when absent or of another type.</summary>
    public static int GetInt(string key, int fallback = 0)
    {
        EnsureLoaded();
        return Table.TryGetValue(key, out var v) && v.Kind == Kind.Int ? v.I : fallback;
    }

    /// <summary>The float under <paramref name="key"/>, or <paramref name="fallback"/> when absent.</summary>
    public static float GetFloat(string key, float fallback = 0f)
    {
        EnsureLoaded();
        return Table.TryGetValue(key, out var v) && v.Kind == Kind.Float ? v.F : fallback;
    }

    /// <summary>The string under <paramref name="key"/>, or <paramref name="fallback"/> (empty) when absent.</summary>
    public static string GetString(string key, string fallback = "")
    {
        EnsureLoaded();
        return Table.TryGetValue(key, out var v) && v.Kind == Kind.String ? v.S ?? "" : fallback;
    }

    /// <summary>Stores an int.</summary>
    public static void SetInt(string key, int value) => Put(key, new Value(Kind.Int, value, 0f, null));

    /// <summary>Stores a float.</summary>
    public static void SetFloat(string key, float value) => Put(key, new Value(Kind.Float, 0, value, null));

    /// <summary>Stores a string.</summary>
    public static void SetString(string key, string value) => Put(key, new Value(Kind.String, 0, 0f, value ?? ""));

    /// <summary>Removes one key.</summary>
    public static void DeleteKey(string key)
    {
        EnsureLoaded();
        if (Table.Remove(key))
        {
            _dirty = true;
        }
    }

    /// <summary>Removes every key.</summary>
    public static void DeleteAll()
    {
        EnsureLoaded();
        Table.Clear();
        _dirty = true;
    }

    private static void Put(string key, Value v)
    {
        EnsureLoaded();
        if (Table.TryGetValue(key, out var old) && old == v)
        {
            return;
        }
        Table[key] = v;
        _dirty = true;
    }

    /// <summary>Writes the store now if it changed; the host calls it at the end of every frame.</summary>
    public static void Save()
    {
        if (!_dirty)
        {
            return;
        }
        var path = System.IO.Path.Combine(DataFolder.Path, FileName);
        var sb = new StringBuilder();
        foreach (var (key, v) in Table)
        {
            char k = v.Kind switch { Kind.Int => 'i', Kind.Float => 'f', _ => 's' };
            string text = v.Kind switch
            {
                Kind.Int => v.I.ToString(CultureInfo.InvariantCulture),
                Kind.Float => v.F.ToString("R", CultureInfo.InvariantCulture),
                _ => v.S ?? "",
            };
            sb.Append(k).Append('\t').Append(Escape(key)).Append('\t').Append(Escape(text)).Append('\n');
        }
        try
        {
            AtomicFile.WriteAllText(path, sb.ToString());
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be written to {path}: {e.Message}");
        }
    }

    /// <summary>Drops the in-memory table; the next use reads the file again.</summary>
    public static void Forget()
    {
        Table.Clear();
        _loaded = false;
        _dirty = false;
    }

    private static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        var path = System.IO.Path.Combine(DataFolder.Path, FileName);
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            foreach (var line in File.ReadAllLines(path, Encoding.UTF8))
            {
                var parts = line.Split('\t');
                if (parts.Length != 3)
                {
                    continue;
                }
                var key = Unescape(parts[1]);
                var text = Unescape(parts[2]);
                switch (parts[0])
                {
                    case "i" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                        Table[key] = new Value(Kind.Int, i, 0f, null);
                        break;
                    case "f" when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                        Table[key] = new Value(Kind.Float, 0, f, null);
                        break;
                    case "s":
                        Table[key] = new Value(Kind.String, 0, 0f, text);
                        break;
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be read from {path}: {e.Message}");
        }
    }

    private static string Escape(string s) => s.Replace("\\", "\\\\").Replace("\t", "\\t").Replace("\n", "\\n").Replace("\r", "\\r");

    private static string Unescape(string s)
    {
        if (!s.Contains('\\'))
        {
            return s;
        }
        var sb = new StringBuilder(s.Length);
        for (int i = 0; i < s.Length; i++)
        {
            if (s[i] == '\\' && i + 1 < s.Length)
            {
                i++;
                sb.Append(s[i] switch { 't' => '\t', 'n' => '\n', 'r' => '\r', _ => s[i] });
            }
            else
            {
                sb.Append(s[i]);
            }
        }
        return sb.ToString();
    }
}
