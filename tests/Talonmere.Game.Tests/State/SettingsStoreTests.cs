/*
 * Checks the settings store through real files in a folder made for each test. Set and Get work on
 * a table in memory, Flush writes it to a.bin by way of a temporary file and keeps the former save
 * as a.bin.bak, and ResetForTests drops the table so that the next Get reads the disk again. The
 * tests follow that path: they write a file by hand or through the store, load it, and compare
 * values, files and log lines. The store is static, so each test depends on SaveFolder to reset it
 * before and after.
 */
using System.Globalization;
using System.Text;
using System.Text.RegularExpressions;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

public sealed class SettingsStoreTests : IDisposable
{
    /// <summary>
    /// The tests that load this ask for Coins with a default of 1000, so 1500 can only have come
    /// from the backup.
    /// </summary>
    private const string Backup1500 = "Coins : 1500 : System.Int32\n";

    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    [Fact]
    public void Flush_WritesTheExactLine_WhateverTheCurrentCulture()
    {
        // InvariantCulture itself is read-only, so a clone is changed. Under this culture a store
        // that formatted with the current settings would write 0.75 as "0,75" and -3 as "~3".
        var culture = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        culture.NumberFormat.NumberDecimalSeparator = ",";
        culture.NumberFormat.NegativeSign = "~";
        var previous = CultureInfo.CurrentCulture;
        CultureInfo.CurrentCulture = culture;
        try
        {
            SettingsStore.Set("Coins", 5);
            SettingsStore.Set("noAds", false);
            SettingsStore.Set("AUTOFIRING", true);
            SettingsStore.Set("MUSIC", 1f);
            SettingsStore.Set("SOUND", 0.75f);
            SettingsStore.Set("quiet", 1e-5f);
            SettingsStore.Set("third", 1f / 3f);
            SettingsStore.Set("debt", -3);
            SettingsStore.Set("LastDateAd1", "");
            SettingsStore.Set("a:b;c", "a:b;c");
            // Sets Coins a second time, after the other keys: the expected line has the new value
            // 1250 in the key's first position, and no second record.
            SettingsStore.Set("Coins", 1250);
            SettingsStore.Flush();

            // Compares bytes and not text, so a byte-order mark or a different line ending would
            // also fail. The empty LastDateAd1 value leaves two spaces between its colons, and the
            // separators inside a:b;c are escaped in both key and value.
            Assert.Equal(
                Encoding.UTF8.GetBytes(
                    "Coins : 1250 : System.Int32 ; noAds : False : System.Boolean ; AUTOFIRING : True : System.Boolean ; " +
                    "MUSIC : 1 : System.Single ; SOUND : 0.75 : System.Single ; quiet : 1E-05 : System.Single ; " +
                    "third : 0.3333333 : System.Single ; debt : -3 : System.Int32 ; LastDateAd1 :  : System.String ; a\\:b\\;c : a\\:b\\;c : System.String\n"),
                _folder.SaveBytes());

            // The changed culture is still in force, so the values are parsed under it as well.
            SettingsStore.ResetForTests();
            Assert.Equal(1250, SettingsStore.Get("Coins", 0));
            Assert.False(SettingsStore.Get("noAds", true));
            Assert.True(SettingsStore.Get("AUTOFIRING", false));
            Assert.Equal(1f, SettingsStore.Get("MUSIC", 0f));
            Assert.Equal(0.75f, SettingsStore.Get("SOUND", 0f));
            Assert.Equal(1e-5f, SettingsStore.Get("quiet", 0f));
            // The file holds seven digits, so the value read back is the float nearest to
            // 0.3333333, which is not the same float as 1f / 3f.
            Assert.Equal(0.3333333f, SettingsStore.Get("third", 0f));
            Assert.Equal(-3, SettingsStore.Get("debt", 0));
            Assert.Equal("", SettingsStore.Get("LastDateAd1", "unset"));
            Assert.Equal("a:b;c", SettingsStore.Get("a:b;c", "unset"));
            // A Get that misses its key adds the default and sets this mark, so false confirms
            // that all the keys above were found.
            Assert.False(SettingsStore.IsChanged);
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    [Theory]
    [InlineData("a:b;c")]
    [InlineData(@"\:")]
    [InlineData(@"\;")]
    [InlineData(" : ")]
    [InlineData(" ; ")]
    [InlineData(@"ends with a backslash\")]
    [InlineData("::;;")]
    [InlineData("ünïcødé ✓")]
    public void KeysAndValues_WithSeparatorCharacters_ReadBackUnchanged(string text)
    {
        // The text serves as key and as value, so both sides of the escaping are tested.
        SettingsStore.Set(text, text);
        SettingsStore.Set("after", 1);
        SettingsStore.Flush();
        // Two records must give exactly one raw separator. With the text " ; " the escaped form is
        // " \; ", which the split does not match.
        Assert.Equal(2, _folder.ReadSave().Split(" ; ").Length);

        SettingsStore.ResetForTests();

        Assert.Equal(text, SettingsStore.Get(text, "unset"));
        // The record behind the odd one must survive too, which it would not if a separator in the
        // text had been taken for a real one.
        Assert.Equal(1, SettingsStore.Get("after", 0));
    }

    [Fact]
    public void Flush_WritesOnlyOnceSomethingChanged_AndFromThenOnEveryTime()
    {
        // Written by hand: "TRUE" reads as true but a flush would write "True".
        _folder.Write("a.bin", "noAds : TRUE : System.Boolean\n");

        // Reading a key that exists does not mark the store as changed, so the flush below leaves
        // the hand-written "TRUE" alone.
        Assert.True(SettingsStore.Get("noAds", false));
        SettingsStore.Flush();
        Assert.Equal("noAds : TRUE : System.Boolean\n", _folder.ReadSave());

        // The value is already true, yet Set still marks the store as changed, and the flush then
        // writes the normal spelling.
        SettingsStore.Set("noAds", true);
        SettingsStore.Flush();
        Assert.Equal("noAds : True : System.Boolean\n", _folder.ReadSave());

        // The changed mark stays: a later flush rewrites the file even with nothing new.
        File.Delete(_folder.SavePath);
        SettingsStore.Flush();
        Assert.Equal("noAds : True : System.Boolean\n", _folder.ReadSave());
    }

    [Fact]
    public void Get_OfAnAbsentKey_AddsTheDefaultToTheNextFlush()
    {
        // The default is not just returned but stored in the table, which marks the store as
        // changed; the disk stays untouched until a flush.
        Assert.Equal(7, SettingsStore.Get("lives", 7));
        Assert.True(SettingsStore.IsChanged);
        Assert.False(File.Exists(_folder.SavePath));

        SettingsStore.Flush();

        Assert.Equal("lives : 7 : System.Int32\n", _folder.ReadSave());
    }

    [Fact]
    public void RecordWithFourFields_AndUnknownTypeName_AreReadLeniently()
    {
        // Three records: one with a field too many, one with an unknown type name, and a sound one
        // behind them that must still be read.
        _folder.Write("a.bin", "name : Ada : System.String : extra ; odd : 5 : System.Decimal ; Coins : 3 : System.Int32\n");

        Assert.Equal("Ada", SettingsStore.Get("name", "unset"));
        // The key is kept with an empty value, so the caller's default "unset" is not used.
        Assert.Equal("", SettingsStore.Get("odd", "unset"));
        Assert.Equal(3, SettingsStore.Get("Coins", 0));

        Assert.Contains(_folder.Warnings, w => w.Contains("name : Ada : System.String : extra", StringComparison.Ordinal));
        Assert.Contains(_folder.Errors, e => e.Contains("odd", StringComparison.Ordinal) && e.Contains("System.Decimal", StringComparison.Ordinal));
        Assert.True(File.Exists(_folder.SavePath), "a readable save is not moved aside");
        // The repairs made while reading do not count as a change, so a flush on its own would not
        // write over the file.
        Assert.False(SettingsStore.IsChanged);
    }

    /// <summary>
    /// One bad record condemns the whole file. In the fourth case Coins : 5 is well formed, but the
    /// empty record after it makes the store reject the save, so 1500 is expected and not 5.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("\n")]
    [InlineData("Coins : 5\n")]
    [InlineData("Coins : 5 : System.Int32 ;  ; BirdHunted : 1 : System.Int32\n")]
    [InlineData("Coins : lots : System.Int32\n")]
    [InlineData("Coins : 1.5 : System.Int32\n")]
    [InlineData("MUSIC : loud : System.Single\n")]
    [InlineData("noAds : maybe : System.Boolean\n")]
    public void UnreadableSave_IsKeptAsideUnderItsOwnName_AndTheBackupIsRead(string content)
    {
        _folder.Write("a.bin", content);
        _folder.Write("a.bin.bak", Backup1500);

        Assert.Equal(1500, SettingsStore.Get("Coins", 1000));

        Assert.False(File.Exists(_folder.SavePath));
        string kept = Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        // The suffix is a stamp of eight digits, a T, six digits and a Z.
        Assert.Matches(new Regex(@"^a\.bin\.unreadable-\d{8}T\d{6}Z$"), Path.GetFileName(kept));
        Assert.Equal(content, File.ReadAllText(kept));
        Assert.Contains(_folder.Lines, l => l.Text.Contains(kept, StringComparison.Ordinal));

        // The damaged save has been moved away, so this flush finds no previous save to turn into
        // the backup, and the 1500 coins stay there.
        SettingsStore.Set("Coins", 1600);
        SettingsStore.Flush();
        Assert.Equal("Coins : 1600 : System.Int32\n", _folder.ReadSave());
        Assert.Equal(Backup1500, File.ReadAllText(_folder.BackupPath));
        Assert.Equal(content, File.ReadAllText(kept));
    }

    [Fact]
    public void UnreadableSaveAndBackup_AreBothKeptAside_AndTheStoreStartsEmpty()
    {
        _folder.Write("a.bin", "Coins : 5\n");
        _folder.Write("a.bin.bak", "\n");

        Assert.Equal(1000, SettingsStore.Get("Coins", 1000));

        // The two patterns do not overlap, because "a.bin.unreadable-" is no prefix of the
        // backup's kept name; each finds its own file.
        Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.bak.unreadable-*"));
        Assert.False(File.Exists(_folder.BackupPath));
    }

    [Fact]
    public void MissingSave_WithABackup_ReadsTheBackup()
    {
        _folder.Write("a.bin.bak", Backup1500);

        Assert.Equal(1500, SettingsStore.Get("Coins", 1000));
        Assert.Contains(_folder.Lines, l => l.Text.Contains(_folder.BackupPath, StringComparison.Ordinal));
    }

    [Fact]
    public void EachFlush_KeepsThePreviousSaveAsBackup_AndLeavesNoTemporaryFile()
    {
        SettingsStore.Set("Coins", 1);
        SettingsStore.Flush();
        // The first flush has no earlier save to keep, so a backup appears from the second one on.
        Assert.False(File.Exists(_folder.BackupPath));

        SettingsStore.Set("Coins", 2);
        SettingsStore.Flush();

        Assert.Equal("Coins : 2 : System.Int32\n", _folder.ReadSave());
        Assert.Equal("Coins : 1 : System.Int32\n", File.ReadAllText(_folder.BackupPath));
        Assert.False(File.Exists(_folder.SavePath + ".tmp"));
    }

    [Fact]
    public void UnwritableFolder_LogsAWarningNamingTheFile_AndTheNextFlushWritesOnceItIsBack()
    {
        SettingsStore.Set("Coins", 1250);
        // The log is closed before the folder goes, since a file still open inside could block the
        // deletion on some systems.
        Log.Close();
        Directory.Delete(_folder.Dir, recursive: true);

        // The failed write must end in a warning and not in an exception, with the table left as
        // it was for the next attempt.
        SettingsStore.Flush();

        Assert.Contains(_folder.Warnings, w => w.Contains(_folder.SavePath, StringComparison.Ordinal));
        Assert.True(SettingsStore.IsChanged);

        Directory.CreateDirectory(_folder.Dir);
        SettingsStore.Flush();

        Assert.Equal("Coins : 1250 : System.Int32\n", _folder.ReadSave());
    }

    [Fact]
    public void BackgroundFlushes_LeaveTheLatestLineWithItsBackup_AndAFailedOneWarnsWhenWaitedFor()
    {
        SettingsStore.Set("Coins", 1500);
        // Puts a save in place first, so that the background writes have something to keep as a
        // backup.
        SettingsStore.Flush();
        for (int coins = 1; coins <= 20; coins++)
        {
            SettingsStore.Set("Coins", coins);
            SettingsStore.FlushInBackground();
        }
        // ReadSave waits for the writes in flight, so the last count must be on disk here. The
        // backup is checked only for being there, not for which earlier count it holds.
        Assert.Equal("Coins : 20 : System.Int32\n", _folder.ReadSave());
        Assert.True(File.Exists(_folder.SavePath + SettingsStore.BackupSuffix));
        Assert.False(File.Exists(_folder.SavePath + SettingsStore.TempSuffix));

        SettingsStore.Set("Coins", 21);
        Log.Close();
        Directory.Delete(_folder.Dir, recursive: true);
        SettingsStore.FlushInBackground();
        // The background write cannot report to its caller, so the warning is looked for only
        // after this wait.
        SettingsStore.WaitForWrites();
        Assert.Contains(_folder.Warnings, w => w.Contains(_folder.SavePath, StringComparison.Ordinal));

        // The table still holds the change: once the folder is back the next flush writes it.
        Directory.CreateDirectory(_folder.Dir);
        SettingsStore.Flush();
        Assert.Equal("Coins : 21 : System.Int32\n", _folder.ReadSave());
    }

    [Fact]
    public void FlushThatFailsBeforeTheRename_LeavesTheSaveIntact()
    {
        SettingsStore.Set("Coins", 1);
        // Leaves a good save with 1 coin, which the failed flush must not touch.
        SettingsStore.Flush();
        // Something in the way of the temporary file: the new line cannot be written there.
        Directory.CreateDirectory(_folder.SavePath + ".tmp");

        // With a directory under the temporary name the write fails before a.bin is replaced. If
        // the store wrote straight into a.bin, this flush would succeed and the file would hold 2.
        SettingsStore.Set("Coins", 2);
        SettingsStore.Flush();

        Assert.Equal("Coins : 1 : System.Int32\n", _folder.ReadSave());
        Assert.Contains(_folder.Warnings, w => w.Contains(_folder.SavePath, StringComparison.Ordinal));

        Directory.Delete(_folder.SavePath + ".tmp");
        SettingsStore.Flush();
        Assert.Equal("Coins : 2 : System.Int32\n", _folder.ReadSave());
    }

    [Fact]
    public void TemporaryFileLeftByACrash_IsIgnoredAndReplaced()
    {
        _folder.Write("a.bin", "Coins : 1 : System.Int32\n");
        // A line broken off in the middle, as a process killed while writing would leave it.
        // Reading 1 below shows that the load looks at a.bin and not at this file.
        _folder.Write("a.bin.tmp", "Coins : 2 : Sys");

        Assert.Equal(1, SettingsStore.Get("Coins", 1000));

        SettingsStore.Set("Coins", 3);
        SettingsStore.Flush();
        Assert.Equal("Coins : 3 : System.Int32\n", _folder.ReadSave());
        Assert.False(File.Exists(_folder.SavePath + ".tmp"));
    }

    [Fact]
    public void Store_FollowsTheDataFolder()
    {
        SettingsStore.Set("Coins", 1250);
        SettingsStore.Flush();
        // Lies inside the test's own folder, so SaveFolder deletes it with the rest.
        string other = Path.Combine(_folder.Dir, "other");

        DataFolder.Use(other);

        // The store is not reset here: the change of folder alone must make it drop the 1250 it
        // holds and look in the new place, where there is no save.
        Assert.Equal(1000, SettingsStore.Get("Coins", 1000));
        SettingsStore.Flush();
        Assert.Equal("Coins : 1000 : System.Int32\n", File.ReadAllText(Path.Combine(other, "a.bin")));
        // SaveFolder still points at the first folder, whose save must not have been touched by
        // the flush into the other.
        Assert.Equal("Coins : 1250 : System.Int32\n", _folder.ReadSave());
    }
}
