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
    /// plus <see cref="TempSuffix"/>), flushes it to disk, then renames it over <paramref name="path"/>.
    /// With <paramref name="backupPath"/>, the file about to be replaced is first copied there, through
    /// a temporary file of its own renamed over the old backup, so a crash at any moment leaves a
    /// whole backup (the old one or the new one) and a whole target, and at most one temporary file.
    /// On failure the temporary file is removed and the exception (<see cref="IOException"/> or
    /// <see cref="UnauthorizedAccessException"/>) reaches the caller, which knows what to tell the
    /// player; the target is then untouched.
    /// </summary>
    public static void WriteAllBytes(string path, ReadOnlySpan<byte> bytes, string? backupPath = null, string? tempPath = null)
    {
        string temp = tempPath ?? path + TempSuffix;
        if (backupPath is not null && File.Exists(path))
        {
            // A temporary file left by a crash goes first, so that only one exists at any time.
            TryDelete(temp);
            KeepBackup(path, backupPath);
        }
        try
        {
            WriteAndFlush(temp, bytes);
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
    }

    /// <summary>Start of the suffix under which a file that cannot be read is kept aside.</summary>
    public const string UnreadableSuffix = ".unreadable-";

    /// <summary>
    /// A free name beside <paramref name="path"/> for keeping a damaged copy of it:
    /// <c>path.unreadable-&lt;UTC time&gt;</c>, with a counter when that is taken. No write touches such names.
    /// </summary>
    public static string AsideName(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string target = path + UnreadableSuffix + stamp;
        for (int n = 1; File.Exists(target) || Directory.Exists(target); n++)
        {
            target = path + UnreadableSuffix + stamp + "-" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        return target;
    }

    /// <summary>Removes a temporary file a crash may have left beside <paramref name="path"/>, if any.</summary>
    public static void RemoveLeftovers(string path) => TryDelete(path + TempSuffix);

    /// <summary>Copies <paramref name="path"/> to <paramref name="backupPath"/> in one rename: the old backup stays whole until then.</summary>
    private static void KeepBackup(string path, string backupPath)
    {
        string temp = backupPath + TempSuffix;
        byte[]? buffer = null;
        try
        {
            // A pooled buffer: saving (on every kill, on every slider move) copies without allocating.
            int length;
            using (var source = File.OpenHandle(path, FileMode.Open, FileAccess.Read, FileShare.Read))
            {
                long size = RandomAccess.GetLength(source);
                buffer = System.Buffers.ArrayPool<byte>.Shared.Rent((int)Math.Min(size, int.MaxValue - 64));
                length = ReadAll(source, buffer);
            }
            WriteAndFlush(temp, buffer.AsSpan(0, length));
            File.Move(temp, backupPath, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            TryDelete(temp);
            throw;
        }
        finally
        {
            if (buffer is not null)
            {
                System.Buffers.ArrayPool<byte>.Shared.Return(buffer);
            }
        }
    }

    private static int ReadAll(Microsoft.Win32.SafeHandles.SafeFileHandle source, byte[] buffer)
    {
        int total = 0;
        int read;
        while (total < buffer.Length && (read = RandomAccess.Read(source, buffer.AsSpan(total), total)) > 0)
        {
            total += read;
        }
        return total;
    }

    private static void WriteAndFlush(string path, ReadOnlySpan<byte> bytes)
    {
        using var handle = File.OpenHandle(path, FileMode.Create, FileAccess.Write, FileShare.None);
        RandomAccess.Write(handle, bytes, fileOffset: 0);
        RandomAccess.FlushToDisk(handle);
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
