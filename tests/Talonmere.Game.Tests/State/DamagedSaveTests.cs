/*
 * Puts a save file and often a backup into a fresh folder, loads them through DataCentre or
 * SettingsStore, and checks which values win and what is left on disk. A save falls into one of
 * three groups: damaged, where the backup is loaded; readable with fixes, where its values are
 * used; and whole. For the first two a copy is set aside under a name starting with
 * a.bin.unreadable-, and the next write must leave the backup as it was. The write after that
 * makes the newly written save the backup.
 */
using System.Text;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

/// <summary>
/// Damaged saves beside a good backup: a damaged save is never taken as good, is kept aside byte for
/// byte, and never becomes the backup; a whole save is read as written, also with CR LF.
/// </summary>
public sealed class DamagedSaveTests : IDisposable
{
    /// <summary>
    /// Its values, 1500 and 7, differ from the damaged saves' 1600 and 8 and from the starting 1000
    /// coins, so a single number tells where the state came from.
    /// </summary>
    private const string GoodBackup = "Coins : 1500 : System.Int32 ; BirdHunted : 7 : System.Int32\n";

    /// <summary>
    /// The keys name the theory cases. Most cases still begin with a readable Coins record, so a
    /// reader that kept what it could would return 1600 and fail. In the UTF-8 case 0xC3 opens a
    /// two-byte character that 0x28 cannot finish, and 2147483648 is one more than an int can hold.
    /// </summary>
    private static readonly Dictionary<string, byte[]> Damaged = new()
    {
        ["cut at a record end"] = Utf8("Coins : 1600 : System.Int32"),
        ["cut inside a type name"] = Utf8("Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.In"),
        ["cut after the CR of a CR LF"] = Utf8("Coins : 1600 : System.Int32\r"),
        ["a record lost, line break kept"] = Utf8("Coins : 1600 : System.Int32\n"),
        ["two records run together"] = Utf8("Coins : 1600 : System.Int32 x BirdHunted : 8 : System.Int32\n"),
        ["a key stored twice"] = Utf8("Coins : 1600 : System.Int32 ; Coins : 1 : System.Int32 ; BirdHunted : 8 : System.Int32\n"),
        ["a NUL in a key"] = Utf8("Co\0ns : 1600 : System.Int32 ; Coins : 1 : System.Int32 ; BirdHunted : 8 : System.Int32\n"),
        ["a line break inside the line"] = Utf8("Coins : 1600 : System.Int32\n ; BirdHunted : 8 : System.Int32\n"),
        ["invalid UTF-8"] = [.. Utf8("Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.Int32 ; LastDateAd1 : "), 0xC3, 0x28, .. Utf8(" : System.String\n")],
        ["an int past the int range"] = Utf8("Coins : 2147483648 : System.Int32 ; BirdHunted : 8 : System.Int32\n"),
    };

    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each starts in a folder of
    /// its own, and Dispose ends it.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    public static TheoryData<string> DamagedNames() => new(Damaged.Keys);

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void DamagedSave_IsKeptAsideByteForByte_TheBackupIsLoaded_AndStaysTheBackup(string damage)
    {
        byte[] content = Damaged[damage];
        File.WriteAllBytes(_folder.SavePath, content);
        _folder.Write("a.bin.bak", GoodBackup);

        DataCentre.Load();

        Assert.Equal((1500, 7), (DataCentre.Coins, DataCentre.BirdHunted));
        // Exactly one copy may exist: loading must not set the same file aside twice.
        string kept = Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        Assert.Equal(content, File.ReadAllBytes(kept));
        // One line says what happened: the file, where it went and what was loaded instead.
        var line = Assert.Single(_folder.Lines, l => l.Text.Contains(kept, StringComparison.Ordinal));
        Assert.Contains(_folder.BackupPath, line.Text, StringComparison.Ordinal);

        DataCentre.Coins = 1700;
        DataCentre.Save();
        DataCentre.Save();

        // The first save wrote over nothing good; the second kept the first as the backup.
        Assert.Contains("Coins : 1700 : System.Int32", File.ReadAllText(_folder.BackupPath), StringComparison.Ordinal);
        Assert.Equal(content, File.ReadAllBytes(kept));
    }

    [Theory]
    [MemberData(nameof(DamagedNames))]
    public void DamagedSave_FirstFlushAfterIt_LeavesTheGoodBackupAlone(string damage)
    {
        File.WriteAllBytes(_folder.SavePath, Damaged[damage]);
        _folder.Write("a.bin.bak", GoodBackup);

        // There is no Load call here; the first Get reads the files. 1500 shows the backup was
        // used, where 1000 would be the default passed in.
        Assert.Equal(1500, SettingsStore.Get("Coins", 1000));
        SettingsStore.Set("Coins", 1700);
        SettingsStore.Flush();

        Assert.Equal(GoodBackup, File.ReadAllText(_folder.BackupPath));
        // BirdHunted was never set in this test, so its 7 shows that the backup's other values are
        // carried into the new save.
        Assert.Equal("Coins : 1700 : System.Int32 ; BirdHunted : 7 : System.Int32\n", _folder.ReadSave());
    }

    [Fact]
    public void SaveWithCrLf_ReadsAsWritten_AndBecomesTheBackup()
    {
        const string crlf = "Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.Int32\r\n";
        _folder.Write("a.bin", crlf);
        _folder.Write("a.bin.bak", GoodBackup);

        Assert.Equal(1600, SettingsStore.Get("Coins", 1000));
        Assert.Equal(8, SettingsStore.Get("BirdHunted", 0));
        // A CR LF ending counts as whole: nothing is logged, and reading alone does not mark the
        // store as changed.
        Assert.Empty(_folder.Lines);
        Assert.False(SettingsStore.IsChanged);

        SettingsStore.Set("Coins", 1700);
        SettingsStore.Flush();
        // The backup still ends in CR LF, so it is the earlier file itself and not its values
        // written out again.
        Assert.Equal(crlf, File.ReadAllText(_folder.BackupPath));
    }

    /// <summary>
    /// Here the damage leaves the Coins value readable: an unsupported type, an extra field, or
    /// only the final line break missing. The save's 1600 is used and not the backup's 1500, but
    /// the repaired file is not trusted enough to replace the backup.
    /// </summary>
    [Theory]
    [InlineData("Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.Decimal\n", "System.Decimal")]
    [InlineData("Coins : 1600 : System.Int32 : extra ; BirdHunted : 8 : System.Int32\n", "extra")]
    [InlineData("Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.Int32", "line break")]
    public void SaveReadWithFixes_IsUsed_ButACopyIsKeptAndTheBackupStays(string content, string logged)
    {
        _folder.Write("a.bin", content);
        _folder.Write("a.bin.bak", GoodBackup);

        Assert.Equal(1600, SettingsStore.Get("Coins", 1000));
        Assert.Contains(_folder.Lines, l => l.Text.Contains(logged, StringComparison.Ordinal));
        string kept = Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Single(_folder.Lines, l => l.Text.Contains(kept, StringComparison.Ordinal));

        SettingsStore.Set("Coins", 1700);
        SettingsStore.Flush();
        Assert.Equal(GoodBackup, File.ReadAllText(_folder.BackupPath));
        // Nothing has changed since the last flush, yet this one still writes, and so moves the
        // good 1700 save into the backup.
        SettingsStore.Flush();
        Assert.StartsWith("Coins : 1700 : System.Int32", File.ReadAllText(_folder.BackupPath), StringComparison.Ordinal);
    }

    [Fact]
    public void DamagedSave_WithoutABackup_StartsFromStartingValues_AndSaysSo()
    {
        File.WriteAllBytes(_folder.SavePath, Damaged["cut at a record end"]);

        DataCentre.Load();

        Assert.Equal(1000, DataCentre.Coins);
        string kept = Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        var line = Assert.Single(_folder.Lines, l => l.Text.Contains(kept, StringComparison.Ordinal));
        Assert.Contains("starting values", line.Text, StringComparison.Ordinal);
        DataCentre.Save();
        // With no earlier good save there is nothing to back up, and the damaged file must not be
        // put in that place.
        Assert.False(File.Exists(_folder.BackupPath));
    }

    private static byte[] Utf8(string text) => new UTF8Encoding(false).GetBytes(text);
}
