namespace Talonmere.Engine;

/// <summary>Severity of an engine log line.</summary>
public enum LogLevel
{
    Info,
    Warning,
    Error,
}

/// <summary>
/// The engine log: single lines to the console and to <c>player.log</c> in the data folder.
/// The first line of a run in a folder moves the last run's log to <c>player-prev.log</c>; after that
/// the file is only ever appended to, also when it is opened again after a failed write.
/// Listeners (tests, the desktop console) can observe every line.
/// </summary>
public static class Log
{
    /// <summary>File name of the log in the data folder.</summary>
    public const string FileName = "player.log";

    /// <summary>File name the previous run's log is kept under.</summary>
    public const string PreviousFileName = "player-prev.log";

    private static StreamWriter? _file;
    private static string? _filePath;
    // Folders whose log this run has already started; each is rotated once.
    private static readonly HashSet<string> Started = new(StringComparer.Ordinal);

    /// <summary>Raised for every line written, with its level and text.</summary>
    public static event Action<LogLevel, string>? LineWritten;

    /// <summary>Whether lines are echoed to the console (on by default).</summary>
    public static bool ToConsole { get; set; } = true;

    static Log()
    {
        DataFolder.Changed += Close;
    }

    /// <summary>Writes an information line.</summary>
    public static void Info(string message) => Write(LogLevel.Info, message);

    /// <summary>Writes a warning line.</summary>
    public static void Warning(string message) => Write(LogLevel.Warning, message);

    /// <summary>Writes an error line.</summary>
    public static void Error(string message) => Write(LogLevel.Error, message);

    /// <summary>Writes one line of the given level.</summary>
    public static void Write(LogLevel level, string message)
    {
        var line = level switch
        {
            LogLevel.Warning => "Warning: " + message,
            LogLevel.Error => "Error: " + message,
            _ => message,
        };
        if (ToConsole)
        {
            Console.WriteLine(line);
        }
        try
        {
            var path = System.IO.Path.Combine(DataFolder.Path, FileName);
            if (_file is null || _filePath != path)
            {
                _file?.Dispose();
                _file = null;
                if (Started.Add(path))
                {
                    KeepPrevious(path);
                }
                _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
                _filePath = path;
            }
            _file.WriteLine(line);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The console copy is all there is when the data folder cannot be written.
            _file = null;
        }
        LineWritten?.Invoke(level, message);
    }

    /// <summary>Moves the last run's log to <see cref="PreviousFileName"/>, so a bug report can hold it.</summary>
    private static void KeepPrevious(string path)
    {
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            File.Move(path, System.IO.Path.Combine(System.IO.Path.GetDirectoryName(path)!, PreviousFileName), overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The old log is then appended to rather than lost.
        }
    }

    /// <summary>Closes <c>player.log</c>; the next line opens it again, for appending.</summary>
    public static void Close()
    {
        _file?.Dispose();
        _file = null;
        _filePath = null;
    }
}
