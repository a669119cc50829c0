using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game-services files in the data folder. Every write goes through <see cref="Write"/>, the
/// engine's atomic write, so a crash leaves the old file or the whole new one.
/// </summary>
public static class ServiceFiles
{
    /// <summary>Full path of <paramref name="name"/> in the data folder.</summary>
    public static string PathOf(string name) => Path.Combine(DataFolder.Path, name);

    /// <summary>Writes <paramref name="text"/> to <paramref name="name"/> atomically; false (with one log line) when it cannot.</summary>
    public static bool Write(string name, string text)
    {
        string path = PathOf(name);
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            AtomicFile.WriteAllText(path, text);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services file {path} cannot be written: {e.Message}");
            return false;
        }
    }

    /// <summary>The lines of <paramref name="name"/>, or none when it is missing or unreadable (one log line).</summary>
    public static string[] ReadLines(string name)
    {
        string path = PathOf(name);
        if (!File.Exists(path))
        {
            return [];
        }
        try
        {
            return File.ReadAllLines(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning($"Game services file {path} cannot be read: {e.Message}");
            return [];
        }
    }

    /// <summary>Whether files can be written in the data folder now.</summary>
    public static bool FolderWritable()
    {
        const string probe = "games-probe.tmp";
        if (!Write(probe, "probe"))
        {
            return false;
        }
        try
        {
            File.Delete(PathOf(probe));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The probe was written, which is what was asked; a leftover is harmless.
        }
        return true;
    }
}
