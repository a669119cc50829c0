using System.Globalization;
using System.Text;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The file-backed settings store behind <see cref="DataCentre.Save"/> and <see cref="DataCentre.Load"/>:
/// an in-memory table of typed values (int, float, bool, string) that is read from "a.bin" in the data
/// folder on first use and written back to it by <see cref="Flush"/>.
/// <para>
/// The file is one UTF-8 line (no byte-order mark) plus a line break. Records are joined by " ; ", and a
/// record is the escaped key, the escaped value text and the type name joined by " : ". Escaping turns
/// every ":" into "\:" and then every ";" into "\;"; reading undoes it in the same order.
/// </para>
/// <para>
/// A flush never truncates the save in place: the line goes to "a.bin.tmp", is forced to disk and then
/// renamed over "a.bin", and the file it replaces is first kept as "a.bin.bak" when it was good (it loaded
/// cleanly or this store wrote it). A save that cannot be trusted (not UTF-8, more than one line, a value
/// that does not parse, a key stored twice, a key of the backup missing, or cut before its final line
/// break) is moved aside as "a.bin.unreadable-&lt;UTC time&gt;" and the backup is read instead, so a
/// damaged file never leads to the player's progress being overwritten by starting values. A save read
/// with lenient fixes (a record with more than three fields, an unknown type name) is used, a copy of it
/// is kept aside the same way, and it never becomes the backup.
/// </para>
/// Main thread only; nothing is locked.
/// </summary>
public static class SettingsStore
{
    /// <summary>Name of the save file in the data folder.</summary>
    public const string FileName = "a.bin";

    /// <summary>Suffix of the copy of the previous save kept by every flush.</summary>
    public const string BackupSuffix = ".bak";

    /// <summary>Suffix of the file a flush writes before renaming it over the save.</summary>
    public const string TempSuffix = AtomicFile.TempSuffix;

    /// <summary>Start of the suffix under which an unparseable save is kept aside.</summary>
    public const string UnreadableSuffix = AtomicFile.UnreadableSuffix;

    private const string RecordSeparator = " ; ";
    private const string FieldSeparator = " : ";
    private const string IntTypeName = "System.Int32";
    private const string FloatTypeName = "System.Single";
    private const string BoolTypeName = "System.Boolean";
    private const string StringTypeName = "System.String";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    // Reused by every flush so that saving (which some callers do on every kill or slider move) does
    // not build a new line and byte buffer each time.
    private static readonly StringBuilder Line = new(4096);
    private static char[] _chars = new char[4096];
    private static byte[] _bytes = new byte[4096];

    private static OrderedDictionary<string, Entry>? _table;
    private static bool _changed;
    // True while "a.bin" holds a file that loaded cleanly or was written by this store: only such a file may become the backup.
    private static bool _saveIsGood;
    private static string _path = "";
    private static string _tempPath = "";
    private static string _backupPath = "";

    static SettingsStore()
    {
        // A store bound to the old folder lets go of it; the next use reads the new folder's file.
        DataFolder.Changed += Forget;
        StartWriter();
    }

    /// <summary>Full path of the save file in the current data folder.</summary>
    public static string FilePath => Path.Combine(DataFolder.Path, FileName);

    /// <summary>
    /// True once anything was set, or a default was added by a get, since the table was read. It is not
    /// cleared by a flush, so every flush after the first change rewrites the file.
    /// </summary>
    public static bool IsChanged => _changed;

    /// <summary>
    /// Forgets the table, the changed mark and the path, so that the next use reads the save file of the
    /// current data folder again, as at the start of a run.
    /// </summary>
    public static void ResetForTests() => Forget();

    /// <summary>Stores an int under <paramref name="key"/>.</summary>
    public static void Set(string key, int value) => Put(key, Entry.OfInt(value));

    /// <summary>Stores a float under <paramref name="key"/>.</summary>
    public static void Set(string key, float value) => Put(key, Entry.OfFloat(value));

    /// <summary>Stores a bool under <paramref name="key"/>.</summary>
    public static void Set(string key, bool value) => Put(key, Entry.OfBool(value));

    /// <summary>Stores a string under <paramref name="key"/> (null is stored as the empty string).</summary>
    public static void Set(string key, string value) => Put(key, Entry.OfString(value ?? ""));

    /// <summary>
    /// The int stored under <paramref name="key"/>. When the key is absent (or holds another type) the
    /// default is stored under it, the table is marked changed and the default is returned.
    /// </summary>
    public static int Get(string key, int defaultValue)
    {
        var table = Table;
        if (table.TryGetValue(key, out var entry) && entry.Kind == Kind.Int)
        {
            return entry.Number;
        }
        Put(key, Entry.OfInt(defaultValue));
        return defaultValue;
    }

    /// <summary>The float stored under <paramref name="key"/>; see <see cref="Get(string, int)"/>.</summary>
    public static float Get(string key, float defaultValue)
    {
        var table = Table;
        if (table.TryGetValue(key, out var entry) && entry.Kind == Kind.Float)
        {
            return entry.Real;
        }
        Put(key, Entry.OfFloat(defaultValue));
        return defaultValue;
    }

    /// <summary>The bool stored under <paramref name="key"/>; see <see cref="Get(string, int)"/>.</summary>
    public static bool Get(string key, bool defaultValue)
    {
        var table = Table;
        if (table.TryGetValue(key, out var entry) && entry.Kind == Kind.Bool)
        {
            return entry.Number != 0;
        }
        Put(key, Entry.OfBool(defaultValue));
        return defaultValue;
    }

    /// <summary>The string stored under <paramref name="key"/>; see <see cref="Get(string, int)"/>.</summary>
    public static string Get(string key, string defaultValue)
    {
        var table = Table;
        if (table.TryGetValue(key, out var entry) && entry.Kind == Kind.String)
        {
            return entry.Text!;
        }
        defaultValue ??= "";
        Put(key, Entry.OfString(defaultValue));
        return defaultValue;
    }

    /// <summary>
    /// Writes the whole table to the save file when anything changed; does nothing otherwise. When the
    /// file cannot be written a warning naming it is logged and the table and changed mark stay as they
    /// are, so the next flush tries again.
    /// </summary>
    public static void Flush()
    {
        var table = Table;
        if (!_changed)
        {
            return;
        }
        WaitForWrites();
        int byteCount = Encode(table);
        try
        {
            // A crash leaves either the old save or the complete new one under the save's name, and
            // the file being replaced is kept as the backup.
            AtomicFile.WriteAllBytes(_path, _bytes.AsSpan(0, byteCount), _saveIsGood ? _backupPath : null, _tempPath);
            _saveIsGood = true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {_path} cannot be written: {e.Message}");
        }
    }

    /// <summary>
    /// Like <see cref="Flush"/>, but the disk write (with its wait for the disk) runs on the store's
    /// writer thread, so a frame that saves does not stall: the line is encoded now, and a newer line
    /// queued while one is being written replaces the queued one. <see cref="Flush"/>, reading another
    /// folder's file, <see cref="WaitForWrites"/> and the end of the run first wait for it.
    /// </summary>
    public static void FlushInBackground()
    {
        var table = Table;
        if (!_changed)
        {
            return;
        }
        int byteCount = Encode(table);
        // As a flush does, the file replaced is kept as the backup only when it is a good save.
        var job = (_bytes.AsSpan(0, byteCount).ToArray(), _path, Volatile.Read(ref _saveIsGood) ? _backupPath : null, _tempPath);
        lock (Pending)
        {
            _queued = job;
            _writing = true;
        }
        Wake.Set();
    }

    /// <summary>Blocks until a background write is on disk; logs a write that failed.</summary>
    public static void WaitForWrites()
    {
        lock (Pending)
        {
            while (_writing)
            {
                Monitor.Wait(Pending);
            }
        }
        if (Interlocked.Exchange(ref _writeProblem, null) is { } problem)
        {
            Log.Warning(problem);
        }
    }

    private static readonly object Pending = new();
    private static readonly AutoResetEvent Wake = new(false);
    private static (byte[] Bytes, string Path, string? Backup, string Temp)? _queued;
    private static bool _writing;
    private static string? _writeProblem;

    /// <summary>Started with the store, so that the first save in play does not pay for a new thread.</summary>
    private static void StartWriter()
    {
        new Thread(WriteQueued) { IsBackground = true, Name = "save writer" }.Start();
        AppDomain.CurrentDomain.ProcessExit += (_, _) => WaitForWrites();
    }

    private static void WriteQueued()
    {
        while (true)
        {
            Wake.WaitOne();
            while (true)
            {
                (byte[] Bytes, string Path, string? Backup, string Temp) job;
                lock (Pending)
                {
                    if (_queued is not { } next)
                    {
                        _writing = false;
                        Monitor.PulseAll(Pending);
                        break;
                    }
                    job = next;
                    _queued = null;
                }
                try
                {
                    AtomicFile.WriteAllBytes(job.Path, job.Bytes, job.Backup, job.Temp);
                    Volatile.Write(ref _saveIsGood, true);
                }
                catch (Exception e) when (e is IOException or UnauthorizedAccessException)
                {
                    _writeProblem = $"Save file {job.Path} cannot be written: {e.Message}";
                }
            }
        }
    }

    private static OrderedDictionary<string, Entry> Table => _table ?? Open();

    private static void Forget()
    {
        WaitForWrites();
        _table = null;
        _changed = false;
        _saveIsGood = false;
        _path = "";
        _tempPath = "";
        _backupPath = "";
    }

    private static void Put(string key, Entry entry)
    {
        // Replacing a value keeps the key's place, so the file's record order is stable across saves.
        Table[key] = entry;
        _changed = true;
    }

    // ---- Reading ----------------------------------------------------------------------------------

    /// <summary>A save larger than this is not the game's (a full save is a few kilobytes) and is not read.</summary>
    public const int MaxFileBytes = 1 << 20;

    private enum ReadResult
    {
        Missing,
        Clean,
        WithErrors,
        Unreadable,
    }

    /// <summary>
    /// One file read: its table, whether it ends with the line break every flush writes, and the
    /// lenient fixes that were needed (each a log line), or why it cannot be read at all.
    /// </summary>
    private sealed class Reading
    {
        public ReadResult Result;
        public OrderedDictionary<string, Entry>? Table;
        public bool Whole;
        public string Problem = "";
        public readonly List<(LogLevel Level, string Text)> Notes = new();
    }

    private static OrderedDictionary<string, Entry> Open()
    {
        _path = FilePath;
        _tempPath = _path + TempSuffix;
        _backupPath = _path + BackupSuffix;
        _changed = false;
        _saveIsGood = false;
        // A crash during a flush may have left a temporary file; the save and backup themselves are whole.
        AtomicFile.RemoveLeftovers(_path);
        AtomicFile.RemoveLeftovers(_backupPath);

        var save = Read(_path);
        var backup = Read(_backupPath);
        if (backup.Result == ReadResult.Unreadable)
        {
            // Kept aside now, before a flush could replace it.
            SetAside(_backupPath, backup.Problem, loaded: null);
        }
        Judge(save, backup);
        switch (save.Result)
        {
            case ReadResult.Clean:
                _saveIsGood = true;
                return _table = save.Table!;
            case ReadResult.WithErrors:
                // Used, but never made the backup: the next flush writes over it, so a copy stays aside.
                WriteNotes(save);
                KeepCopy(_path, save.Whole ? "it was read with the fixes above" : "it does not end with a line break, but it holds every record of the backup");
                return _table = save.Table!;
            case ReadResult.Unreadable:
                return _table = LoadBackup(backup, () => SetAside(_path, save.Problem, BackupDescription(backup)));
            default:
                return _table = LoadBackup(backup, () =>
                {
                    if (backup.Table is not null)
                    {
                        Log.Info($"Save file {_path} is missing; loaded the backup {_backupPath}");
                    }
                });
        }
    }

    /// <summary>
    /// Decides whether a save that parsed may be used. A flush always ends the file with its line
    /// break and writes every key it ever read, so a save that lacks a key of the backup lost records,
    /// and a save without the final line break was cut: it is unreadable unless the backup shows that
    /// nothing is missing.
    /// </summary>
    private static void Judge(Reading save, Reading backup)
    {
        if (save.Table is null)
        {
            return;
        }
        string? lost = null;
        if (backup.Table is not null)
        {
            foreach (var key in backup.Table.Keys)
            {
                if (!save.Table.ContainsKey(key))
                {
                    lost = key;
                    break;
                }
            }
        }
        if (lost is not null)
        {
            Unreadable(save, $"it has no \"{lost}\", which the backup holds: records were lost");
        }
        else if (!save.Whole && (backup.Table is null || save.Notes.Count > 0))
        {
            // Only a cut file whose every record reads cleanly and which lost nothing the backup has is used.
            Unreadable(save, "it does not end with a line break: it was cut");
        }
        else if (!save.Whole || save.Notes.Count > 0)
        {
            save.Result = ReadResult.WithErrors;
        }
    }

    private static string BackupDescription(Reading backup) =>
        backup.Table is not null ? "the backup " + _backupPath + " was loaded" : "there is no readable backup, so the game starts from its starting values";

    /// <summary>The backup's table (its lenient fixes logged), or an empty table; <paramref name="report"/> writes the line saying so.</summary>
    private static OrderedDictionary<string, Entry> LoadBackup(Reading backup, Action report)
    {
        report();
        if (backup.Table is null)
        {
            return new OrderedDictionary<string, Entry>();
        }
        WriteNotes(backup);
        return backup.Table;
    }

    private static void WriteNotes(Reading reading)
    {
        foreach (var (level, text) in reading.Notes)
        {
            Log.Write(level, text);
        }
    }

    private static void Unreadable(Reading reading, string problem)
    {
        reading.Result = ReadResult.Unreadable;
        reading.Problem = problem;
        reading.Table = null;
        reading.Notes.Clear();
    }

    private static Reading Read(string path)
    {
        var reading = new Reading();
        if (!File.Exists(path))
        {
            reading.Result = ReadResult.Missing;
            return reading;
        }
        string text;
        try
        {
            long length = new FileInfo(path).Length;
            if (length > MaxFileBytes)
            {
                Unreadable(reading, $"it is {length} bytes long, more than a save can be");
                return reading;
            }
            text = Decode(File.ReadAllBytes(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Unreadable(reading, e.Message);
            return reading;
        }
        catch (DecoderFallbackException)
        {
            Unreadable(reading, "it is not UTF-8 text");
            return reading;
        }
        Parse(path, text, reading);
        return reading;
    }

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file's text, without a byte-order mark (which some editors add).</summary>
    private static string Decode(byte[] bytes)
    {
        int skip = bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? 3 : 0;
        return StrictUtf8.GetString(bytes, skip, bytes.Length - skip);
    }

    /// <summary>Parses the first line of <paramref name="text"/> into <paramref name="reading"/>.</summary>
    private static void Parse(string path, string text, Reading reading)
    {
        int end = text.IndexOf('\n');
        reading.Whole = end >= 0;
        string line = end >= 0 ? text[..end] : text;
        if (end >= 0 && text.AsSpan(end).TrimStart("\r\n").Length > 0)
        {
            Unreadable(reading, "it holds more than one line");
            return;
        }
        // A line break written as CR LF reads as the line break.
        if (line.EndsWith('\r'))
        {
            line = line[..^1];
        }
        if (line.Length == 0)
        {
            Unreadable(reading, "the first line is empty");
            return;
        }
        if (line.AsSpan().IndexOfAnyInRange('\0', '\u001f') >= 0 || line.Contains('\u007f'))
        {
            Unreadable(reading, "it holds control characters");
            return;
        }
        var parsed = new OrderedDictionary<string, Entry>();
        foreach (string record in line.Split(RecordSeparator))
        {
            if (!ParseRecord(path, record, parsed, reading))
            {
                return;
            }
        }
        reading.Table = parsed;
        reading.Result = ReadResult.Clean;
    }

    /// <summary>Adds one record to <paramref name="parsed"/>; false (with the reading made unreadable) when it cannot be read.</summary>
    private static bool ParseRecord(string path, string record, OrderedDictionary<string, Entry> parsed, Reading reading)
    {
        string[] fields = record.Split(FieldSeparator);
        if (fields.Length < 3)
        {
            Unreadable(reading, $"the record \"{record}\" has fewer than three fields");
            return false;
        }
        if (fields.Length > 3)
        {
            reading.Notes.Add((LogLevel.Warning, $"Save file {path}: the record \"{record}\" has {fields.Length} fields; the first three are used"));
        }
        string key = Unescape(fields[0]);
        string text = Unescape(fields[1]);
        string typeName = fields[2];
        if (parsed.ContainsKey(key))
        {
            Unreadable(reading, $"\"{key}\" is stored twice");
            return false;
        }
        Entry entry;
        switch (typeName)
        {
            case IntTypeName when int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int i):
                entry = Entry.OfInt(i);
                break;
            case FloatTypeName when float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out float f):
                entry = Entry.OfFloat(f);
                break;
            // bool.TryParse reads "True" and "False" without regard to case.
            case BoolTypeName when bool.TryParse(text, out bool b):
                entry = Entry.OfBool(b);
                break;
            case StringTypeName:
                entry = Entry.OfString(text);
                break;
            case IntTypeName or FloatTypeName or BoolTypeName:
                Unreadable(reading, $"the value \"{text}\" of \"{key}\" is not a {typeName}");
                return false;
            default:
                reading.Notes.Add((LogLevel.Error, $"Save file {path}: \"{key}\" has the unknown type \"{typeName}\"; it is kept with an empty value"));
                entry = Entry.OfString("");
                break;
        }
        parsed[key] = entry;
        return true;
    }

    /// <summary>
    /// Moves an unparseable file out of the way under a name that no later flush touches, with one log
    /// line saying why and what was loaded instead (<paramref name="loaded"/>; null for a backup).
    /// </summary>
    private static void SetAside(string path, string problem, string? loaded)
    {
        string target = AtomicFile.AsideName(path);
        string then = loaded is null ? "" : "; " + loaded;
        try
        {
            File.Move(path, target);
            Log.Warning($"Save file {path} cannot be read ({problem}); it was kept as {target}{then}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {path} cannot be read ({problem}) and cannot be kept aside as {target}: {e.Message}{then}");
        }
    }

    /// <summary>Keeps a byte-identical copy of a save that was used although it was not whole, with one log line.</summary>
    private static void KeepCopy(string path, string why)
    {
        string target = AtomicFile.AsideName(path);
        try
        {
            File.Copy(path, target);
            Log.Warning($"Save file {path} was loaded although {why}; a copy was kept as {target}, and it will not become the backup");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Save file {path} was loaded although {why}; no copy could be kept as {target}: {e.Message}");
        }
    }

    private static string Unescape(string text) => text.Replace("\\:", ":").Replace("\\;", ";");

    // ---- Writing ----------------------------------------------------------------------------------

    /// <summary>Builds the line for <paramref name="table"/> and encodes it; returns the byte count.</summary>
    private static int Encode(OrderedDictionary<string, Entry> table)
    {
        var line = Line;
        line.Clear();
        bool first = true;
        foreach (var (key, entry) in table)
        {
            if (!first)
            {
                line.Append(RecordSeparator);
            }
            first = false;
            AppendEscaped(line, key);
            line.Append(FieldSeparator);
            switch (entry.Kind)
            {
                case Kind.Int:
                    line.Append(CultureInfo.InvariantCulture, $"{entry.Number}").Append(FieldSeparator).Append(IntTypeName);
                    break;
                case Kind.Float:
                    // General notation with up to 7 significant digits: 1, 0.75, 1E-05.
                    line.Append(CultureInfo.InvariantCulture, $"{entry.Real:G7}").Append(FieldSeparator).Append(FloatTypeName);
                    break;
                case Kind.Bool:
                    line.Append(entry.Number != 0 ? "True" : "False").Append(FieldSeparator).Append(BoolTypeName);
                    break;
                default:
                    AppendEscaped(line, entry.Text!);
                    line.Append(FieldSeparator).Append(StringTypeName);
                    break;
            }
        }
        line.Append('\n');

        int length = line.Length;
        if (_chars.Length < length)
        {
            _chars = new char[Math.Max(length, _chars.Length * 2)];
        }
        line.CopyTo(0, _chars, 0, length);
        int maxBytes = Utf8NoBom.GetMaxByteCount(length);
        if (_bytes.Length < maxBytes)
        {
            _bytes = new byte[Math.Max(maxBytes, _bytes.Length * 2)];
        }
        return Utf8NoBom.GetBytes(_chars, 0, length, _bytes, 0);
    }

    /// <summary>
    /// Appends <paramref name="text"/> with a backslash before every ":" and ";". Neither replacement
    /// creates the other's character, so this one pass equals ":" then ";" replaced in turn.
    /// </summary>
    private static void AppendEscaped(StringBuilder line, string text)
    {
        var rest = text.AsSpan();
        int at;
        while ((at = rest.IndexOfAny(':', ';')) >= 0)
        {
            line.Append(rest[..at]).Append('\\').Append(rest[at]);
            rest = rest[(at + 1)..];
        }
        line.Append(rest);
    }

    // ---- Values -----------------------------------------------------------------------------------

    private enum Kind : byte
    {
        Int,
        Float,
        Bool,
        String,
    }

    /// <summary>A typed value without boxing: ints and bools in <see cref="Number"/>, floats in <see cref="Real"/>.</summary>
    private readonly struct Entry
    {
        public readonly Kind Kind;
        public readonly int Number;
        public readonly float Real;
        public readonly string? Text;

        private Entry(Kind kind, int number, float real, string? text)
        {
            Kind = kind;
            Number = number;
            Real = real;
            Text = text;
        }

        public static Entry OfInt(int value) => new(Kind.Int, value, 0f, null);

        public static Entry OfFloat(float value) => new(Kind.Float, 0, value, null);

        public static Entry OfBool(bool value) => new(Kind.Bool, value ? 1 : 0, 0f, null);

        public static Entry OfString(string value) => new(Kind.String, 0, 0f, value);
    }
}
