using System.Text;

namespace Talonmere.Engine;

/// <summary>
/// Writes files so that a crash never leaves a half-written file in place: the bytes go to a
/// temporary file beside the target, are forced to disk, and then replace the target in one
/// rename. Every file the game keeps is written through here.
/// </summary>
public static class AtomicFile
{
    /// <summary>Suffix of the temporary file written before the rename (unless a caller names its own).</summary>
    public const string TempSuffix = ".tmp";

    private static readonly UTF8Encoding Utf8NoBom = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>Writes <paramref name="text"/> as UTF-8 without a byte-order mark; see <see cref="WriteAllBytes"/>.</summary>
    public static void WriteAllText(string path, string text, string? backupPath = null) =>
        WriteAllBytes(path, Utf8NoBom.GetBytes(text), backupPath);

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="tempPath"/> (by default the target's name
    /// plus <see cref="TempSuffix"/>), flushes it to disk, then puts it in the place of
    /// <paramref name="path"/>. With <paramref name="backupPath"/>, the file being replaced is kept
    /// there in the same step, so the target's name never goes missing. On failure the temporary
    /// file is removed and the exception (<see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>) reaches the caller, which knows what to tell the player;
    /// the target is then untouched.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, string? tempPath = null)
    {
        string temp = tempPath ?? path + TempSuffix;
        try
        {
            using (var handle = File.OpenHandle(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                RandomAccess.Write(handle, bytes, fileOffset: 0);
                RandomAccess.FlushToDisk(handle);
            }
            if (backupPath is not null && File.Exists(path))
            {
                File.Replace(temp, path, backupPath, ignoreMetadataErrors: true);
            }
            else
            {
                File.Move(temp, path, overwrite: true);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A leftover temporary file is harmless: the next write recreates it.
        }
    }
}
