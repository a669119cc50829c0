/*
 * Writes preference files by hand, in whole, damaged and half-written form, and checks what Prefs
 * reads, logs and leaves on disk. Each test has its own folder, and OnLine collects the log lines
 * written meanwhile. Prefs loads on the first read and keeps values in memory, so Forget is what
 * forces a new read from disk.
 */
using System.Text;
using Talonmere.Engine;
using Xunit;

namespace Talonmere.Engine.Tests.Core;

/// <summary>The preferences file under the save file's rules: damaged content kept aside, nothing readable dropped, no temporary file left.</summary>
public sealed class PrefsFileTests : IDisposable
{
    private readonly DirectoryInfo _dir = Directory.CreateTempSubdirectory("prefs-");
    private readonly List<string> _lines = new();
    private readonly bool _toConsole = Log.ToConsole;

    public PrefsFileTests()
    {
        Log.ToConsole = false;
        Log.LineWritten += OnLine;
        DataFolder.Use(_dir.FullName);
        // Values cached from an earlier folder would otherwise hide the file a test writes.
        Prefs.Forget();
    }

    private string PrefsPath => Path.Combine(_dir.FullName, Prefs.FileName);

    public void Dispose()
    {
        Log.LineWritten -= OnLine;
        Log.ToConsole = _toConsole;
        // The log is closed before the folder goes, as an open file in it can block the delete.
        Log.Close();
        Prefs.Forget();
        _dir.Delete(recursive: true);
    }

    /// <summary>
    /// The cases are a line without fields, a value that is no number followed by a good one, an
    /// unknown type letter, a missing final line break, and a byte that is not UTF-8.
    /// </summary>
    [Theory]
    [InlineData("i\tGunPurchased2\t1\ngarbage\ni\tCurrentWeapon\t2\n")]
    [InlineData("i\tGunPurchased2\t1\ni\tCurrentWeapon\tlots\ni\tCurrentWeapon\t2\n")]
    [InlineData("i\tGunPurchased2\t1\nq\tOdd\t1\ni\tCurrentWeapon\t2\n")]
    [InlineData("i\tGunPurchased2\t1\ni\tCurrentWeapon\t2")]
    [InlineData("i\tGunPurchased2\t1\r\ni\tCurrentWeapon\t2\r\ns\tName\t\xFF\n")]
    public void DamagedLines_AreKeptAsideByteForByte_AndEveryReadableLineSurvivesTheNextWrite(string content)
    {
        // Latin-1 turns each character into one byte, so "\xFF" is a byte that is not UTF-8.
        byte[] bytes = Encoding.Latin1.GetBytes(content);
        File.WriteAllBytes(PrefsPath, bytes);

        Assert.Equal(1, Prefs.GetInt("GunPurchased2"));
        Assert.Equal(2, Prefs.GetInt("CurrentWeapon"));
        string kept = Assert.Single(Directory.GetFiles(_dir.FullName, "prefs.txt.unreadable-*"));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        Assert.Single(_lines, l => l.Contains(kept, StringComparison.Ordinal));

        Prefs.SetInt("Gun1Bullet", 3);
        Prefs.Save();
        Prefs.Forget();

        Assert.Equal((1, 2, 3), (Prefs.GetInt("GunPurchased2"), Prefs.GetInt("CurrentWeapon"), Prefs.GetInt("Gun1Bullet")));
        Assert.Equal(bytes, File.ReadAllBytes(kept));
        // Still one kept copy: the save wrote a whole file, so loading it again sets nothing more
        // aside.
        Assert.Single(Directory.GetFiles(_dir.FullName, "prefs.txt.unreadable-*"));
    }

    [Fact]
    public void WholeFile_IsReadWithoutAnyLine_AndNothingIsKeptAside()
    {
        // The file holds a backslash and a t here, which reading turns into a real tab, since a
        // bare tab separates fields.
        File.WriteAllText(PrefsPath, "i\tGunPurchased2\t1\nf\tVolume\t0.5\ns\tName\ta\\tb\n");

        Assert.Equal(1, Prefs.GetInt("GunPurchased2"));
        Assert.Equal(0.5f, Prefs.GetFloat("Volume"));
        Assert.Equal("a\tb", Prefs.GetString("Name"));
        Assert.Empty(_lines);
        Assert.Empty(Directory.GetFiles(_dir.FullName, "*.unreadable-*"));
    }

    [Fact]
    public void FailedWrite_LeavesNoTemporaryFile_AndALeftoverOneIsRemovedOnLoad()
    {
        File.WriteAllText(PrefsPath + AtomicFile.TempSuffix, "i\tCurrentWeapon\t");
        // The first read triggers the load, which deletes the leftover without taking a value from
        // it.
        Assert.Equal(0, Prefs.GetInt("CurrentWeapon"));
        Assert.False(File.Exists(PrefsPath + AtomicFile.TempSuffix));

        // The file's name is taken by a folder: the write cannot end in a rename.
        Directory.CreateDirectory(PrefsPath);
        Prefs.SetInt("CurrentWeapon", 1);
        Prefs.Save();

        Assert.Contains(_lines, l => l.Contains(PrefsPath, StringComparison.Ordinal));
        Assert.False(File.Exists(PrefsPath + AtomicFile.TempSuffix));
        // Save reports the failure in the log instead of throwing, and the change stays marked as
        // unsaved.
        Assert.True(Prefs.HasUnsavedChanges);
    }

    private void OnLine(LogLevel level, string text) => _lines.Add(text);
}
