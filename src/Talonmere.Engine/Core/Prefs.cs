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

    /// <summary>A preferences file larger than this is not the game's and is not read.</summary>
    private const int MaxFileBytes = 1 << 20;

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>
    /// Reads the file once. Every line that parses is loaded; when any does not (or the file is cut
    /// before its last line break, or is not UTF-8), a byte-identical copy is kept aside under a new
    /// name with one log line, so the next write, which holds only the loaded values, loses nothing.
    /// </summary>
    private static void EnsureLoaded()
    {
        if (_loaded)
        {
            return;
        }
        _loaded = true;
        var path = System.IO.Path.Combine(DataFolder.Path, FileName);
        AtomicFile.RemoveLeftovers(path);
        if (!File.Exists(path))
        {
            return;
        }
        byte[] bytes;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                KeepAside(path, $"it is {length} bytes long", move: true);
                return;
            }
            bytes = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences could not be read from {path}: {e.Message}");
            return;
        }
        string? problem = ReadLines(bytes);
        if (problem is not null)
        {
            KeepAside(path, problem, move: false);
        }
    }

    /// <summary>Loads every line of <paramref name="bytes"/> that parses; returns what was wrong, or null.</summary>
    private static string? ReadLines(byte[] bytes)
    {
        string? problem = null;
        string text;
        try
        {
            text = StrictUtf8.GetString(bytes);
        }
        catch (DecoderFallbackException)
        {
            problem = "it is not UTF-8 text";
            text = Encoding.UTF8.GetString(bytes);
        }
        if (text.Length > 0 && text[^1] != '\n')
        {
            problem ??= "it does not end with a line break: it was cut";
        }
        int bad = 0;
        foreach (var raw in text.Split('\n'))
        {
            var line = raw.EndsWith('\r') ? raw[..^1] : raw;
            if (line.Length > 0 && !ReadLine(line))
            {
                bad++;
            }
        }
        if (bad > 0)
        {
            problem = $"{bad} line{(bad == 1 ? "" : "s")} cannot be read" + (problem is null ? "" : "; " + problem);
        }
        return problem;
    }

    private static bool ReadLine(string line)
    {
        var parts = line.Split('\t');
        if (parts.Length != 3 || line.Contains('\uFFFD'))
        {
            return false;
        }
        var key = Unescape(parts[1]);
        var text = Unescape(parts[2]);
        if (Table.ContainsKey(key))
        {
            return false;
        }
        switch (parts[0])
        {
            case "i" when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i):
                Table[key] = new Value(Kind.Int, i, 0f, null);
                return true;
            case "f" when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var f):
                Table[key] = new Value(Kind.Float, 0, f, null);
                return true;
            case "s":
                Table[key] = new Value(Kind.String, 0, 0f, text);
                return true;
            default:
                return false;
        }
    }

    /// <summary>Keeps the file's bytes under a new name (moved when nothing of it was loaded), with one log line.</summary>
    private static void KeepAside(string path, string problem, bool move)
    {
        string target = AtomicFile.AsideName(path);
        string loaded = move ? "nothing of it was loaded" : "every readable line was loaded";
        try
        {
            if (move)
            {
                File.Move(path, target);
            }
            else
            {
                File.Copy(path, target);
            }
            Log.Warning($"Preferences file {path} is damaged ({problem}); it was kept as {target} and {loaded}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Preferences file {path} is damaged ({problem}) and cannot be kept as {target}: {e.Message}; {loaded}");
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
