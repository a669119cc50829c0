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
/// Listeners (tests, the desktop console) can observe every line.
/// </summary>
public static class Log
{
    private static StreamWriter? _file;
    private static string? _filePath;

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
            var path = System.IO.Path.Combine(DataFolder.Path, "player.log");
            if (_file is null || _filePath != path)
            {
                _file?.Dispose();
                _file = new StreamWriter(new FileStream(path, FileMode.Create, FileAccess.Write, FileShare.ReadWrite)) { AutoFlush = true };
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

    /// <summary>Closes <c>player.log</c>; the next line opens it again.</summary>
    public static void Close()
    {
        _file?.Dispose();
        _file = null;
        _filePath = null;
    }
}
