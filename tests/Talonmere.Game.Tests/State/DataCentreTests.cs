/*
 * Checks that the static game state in DataCentre survives being written to a.bin and read back,
 * down to the exact keys, types and bytes. The tests change fields, call Save, and either load
 * again at once or call SaveFolder.Restart first to imitate a new run that has only the file. Load
 * is expected to fill the existing arrays in place, so some tests hold on to an array and compare
 * references afterwards. The state is static and shared, so each test works within its own
 * SaveFolder, which is disposed at the end.
 */
using System.Text;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

public sealed class DataCentreTests : IDisposable
{
    /// <summary>
    /// Created before the test body runs, so the Load and Save calls in it work on this test's own
    /// folder.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// With no file to read, Load must leave the starting values alone: only the first environment,
    /// the first level of each and the first secondary weapon are open.
    /// </summary>
    [Fact]
    public void FirstRun_LoadKeepsTheStartingState_AndWritesNoFile()
    {
        DataCentre.Load();

        Assert.Equal(1000, DataCentre.Coins);
        Assert.Equal(1f, DataCentre.MUSIC);
        Assert.Equal(1f, DataCentre.SOUND);
        Assert.Equal([true, false, false], DataCentre.UnlockEnvironment);
        foreach (var levels in new[] { DataCentre.UnlockCrowBird_Environment01, DataCentre.UnlockCrowBird_Environment02, DataCentre.UnlockCrowBird_Environment03 })
        {
            Assert.Equal(10, levels.Length);
            Assert.True(levels[0]);
            Assert.All(levels.Skip(1), Assert.False);
        }
        Assert.Equal([1, 0], DataCentre.UnlockedSecondaryWeapon);
        Assert.Equal([1, 0], DataCentre.SecondaryEquiped);
        // The pattern also matches the backup and copies set aside, so loading may leave none of
        // these behind.
        Assert.Empty(Directory.GetFiles(_folder.Dir, "a.bin*"));
    }

    [Fact]
    public void FirstSave_WritesAll85EntriesWithTheirTypes()
    {
        DataCentre.Load();
        DataCentre.Save();

        byte[] bytes = _folder.SaveBytes();
        Assert.False(bytes.AsSpan().StartsWith(new byte[] { 0xEF, 0xBB, 0xBF }), "no byte-order mark");
        string text = Encoding.UTF8.GetString(bytes);
        Assert.EndsWith("\n", text);
        // The whole save is one line, and its single line break marks the end; a file without it
        // has been cut short.
        Assert.Equal(1, text.Count(c => c == '\n'));

        string[] records = text[..^1].Split(" ; ");
        // 83 of the original record, plus the grenades held and the last store purchase credited.
        Assert.Equal(85, records.Length);
        // Field 0 is the key and field 2 the type. ToDictionary throws on a repeated key, so this
        // also proves that the keys are unique.
        var types = records.Select(r => r.Split(" : ")).ToDictionary(f => f[0], f => f[2]);
        // Both sides are sorted by key, so the order of records in the file is not part of this
        // check.
        Assert.Equal(ExpectedTypes().OrderBy(p => p.Key), types.OrderBy(p => p.Key));

        Assert.Contains("Coins : 1000 : System.Int32", records);
        Assert.Contains("MUSIC : 1 : System.Single", records);
        Assert.Contains("LastDateAd1 :  : System.String", records);
        // An array element's key is the field name with the index added. This one is element 0 of
        // UnlockBirdEnvironment1, and the next is element 9 of UnlockCrowBird_Environment01.
        Assert.Contains("UnlockBirdEnvironment10 : True : System.Boolean", records);
        Assert.Contains("UnlockCrowBird_Environment019 : False : System.Boolean", records);
        Assert.Contains("UnlockEnvironment2 : False : System.Boolean", records);
        Assert.Contains("SecondaryEquiped0 : 1 : System.Int32", records);
    }

    /// <summary>
    /// The values differ from the starting state, so a field that was not saved or not read shows
    /// up. The negative number, the very small float and the text with colons and a semicolon are
    /// there to test the format.
    /// </summary>
    [Fact]
    public void SavedState_ComesBackInTheNextRun_IntoTheSameArrays()
    {
        DataCentre.Coins = 1250;
        DataCentre.BirdHunted = 37;
        DataCentre.noAds = true;
        DataCentre.isSMGPurchased = true;
        DataCentre.MUSIC = 0.75f;
        DataCentre.SOUND = 1e-5f;
        DataCentre.AUTOFIRING = false;
        DataCentre.OneTimePopupCoins = 0;
        DataCentre.OneTimeTotalCoins = -2;
        DataCentre.CutSceneShown = true;
        DataCentre.FirstTimeReward = false;
        DataCentre.CurrentLevel = 4;
        DataCentre.LastDateAd1 = "05/06/2024 13:45:00; local";
        DataCentre.UnlockBirdEnvironment2[3] = true;
        DataCentre.UnlockCrowBird_Environment03[9] = true;
        DataCentre.UnlockEnvironment[1] = true;
        DataCentre.UnlockedSecondaryWeapon[1] = 1;
        DataCentre.UnlockPrimaryWeapon[2] = 1;
        DataCentre.PrimaryEquiped[2] = 1;
        DataCentre.SecondaryEquiped[0] = 0;
        DataCentre.AdsIncrement2000 = 1;
        DataCentre.AdsIncrement5000 = 2;
        DataCentre.AdsIncrement15000 = 3;
        DataCentre.AdsIncrement50000 = 4;
        DataCentre.EnvID = 2;
        DataCentre.totalGrenades = 10;
        DataCentre.Save();

        SaveFolder.Restart();
        // The references are taken after the restart and before Load, so the Same checks below
        // show that Load writes into these arrays and does not replace them. Code that holds such
        // an array keeps seeing the current state.
        var crow3 = DataCentre.UnlockCrowBird_Environment03;
        var primaryEquiped = DataCentre.PrimaryEquiped;
        DataCentre.Load();

        Assert.Equal(1250, DataCentre.Coins);
        Assert.Equal(37, DataCentre.BirdHunted);
        Assert.True(DataCentre.noAds);
        Assert.True(DataCentre.isSMGPurchased);
        Assert.Equal(0.75f, DataCentre.MUSIC);
        Assert.Equal(1e-5f, DataCentre.SOUND);
        Assert.False(DataCentre.AUTOFIRING);
        Assert.Equal(0, DataCentre.OneTimePopupCoins);
        Assert.Equal(-2, DataCentre.OneTimeTotalCoins);
        Assert.True(DataCentre.CutSceneShown);
        Assert.False(DataCentre.FirstTimeReward);
        Assert.Equal(4, DataCentre.CurrentLevel);
        Assert.Equal("05/06/2024 13:45:00; local", DataCentre.LastDateAd1);
        Assert.Equal([true, false, false, true, false, false, false], DataCentre.UnlockBirdEnvironment2);
        Assert.True(DataCentre.UnlockCrowBird_Environment03[9]);
        Assert.Equal([true, true, false], DataCentre.UnlockEnvironment);
        Assert.Equal([1, 1], DataCentre.UnlockedSecondaryWeapon);
        Assert.Equal([0, 0, 1, 0], DataCentre.UnlockPrimaryWeapon);
        Assert.Equal([0, 0, 1, 0], DataCentre.PrimaryEquiped);
        Assert.Equal([0, 0], DataCentre.SecondaryEquiped);
        Assert.Equal((1, 2, 3, 4), (DataCentre.AdsIncrement2000, DataCentre.AdsIncrement5000, DataCentre.AdsIncrement15000, DataCentre.AdsIncrement50000));
        Assert.Same(crow3, DataCentre.UnlockCrowBird_Environment03);
        Assert.Same(primaryEquiped, DataCentre.PrimaryEquiped);

        // Fields without a save key live for one run only.
        Assert.Equal(0, DataCentre.EnvID);
        // Bought grenades are kept.
        Assert.Equal(10, DataCentre.totalGrenades);
    }

    /// <summary>
    /// The save made first holds level 0 and 1000 coins. The second Load must bring those back over
    /// the changed fields, even though it runs within the same session.
    /// </summary>
    [Fact]
    public void Load_RevertsAChangeThatWasNotSaved()
    {
        DataCentre.Load();
        DataCentre.Save();
        DataCentre.CurrentLevel = 3;
        DataCentre.Coins = 5;

        DataCentre.Load();

        Assert.Equal(0, DataCentre.CurrentLevel);
        Assert.Equal(1000, DataCentre.Coins);
    }

    /// <summary>
    /// The file has two elements for an array that now has three. Loading turns [1, 0, 7] into [0,
    /// 1, 7]: the stored elements overwrite theirs, and index 2, which has no record, keeps its 7.
    /// </summary>
    [Fact]
    public void ArrayThatGrewSinceTheSave_KeepsItsNewElementsAtTheirInitialValues()
    {
        _folder.Write("a.bin",
            "SecondaryEquiped0 : 0 : System.Int32 ; SecondaryEquiped1 : 1 : System.Int32 ; " +
            "UnlockEnvironment0 : True : System.Boolean ; UnlockEnvironment1 : True : System.Boolean\n");
        int[] grown = [1, 0, 7];
        DataCentre.SecondaryEquiped = grown;
        var environments = DataCentre.UnlockEnvironment;

        DataCentre.Load();

        Assert.Same(grown, DataCentre.SecondaryEquiped);
        Assert.Equal([0, 1, 7], grown);
        Assert.Same(environments, DataCentre.UnlockEnvironment);
        Assert.Equal([true, true, false], environments);
    }

    /// <summary>
    /// Guards against values drifting a little with each save. One third and 0.1 have no exact
    /// binary form, so their text must read back to the very same float.
    /// </summary>
    [Fact]
    public void SaveLoadSave_WritesTheSameBytes()
    {
        DataCentre.MUSIC = 1f / 3f;
        DataCentre.SOUND = 0.1f;
        DataCentre.Coins = -5;
        // Holds the record separator, single colons and semicolons, and a backslash at the very
        // end, so the text must be escaped and restored without breaking up the record.
        DataCentre.LastDateAd1 = @"a:b;c \ ; x\";
        DataCentre.UnlockCrowBird_Environment02[4] = true;
        DataCentre.Save();
        byte[] first = _folder.SaveBytes();

        DataCentre.Save();
        Assert.Equal(first, _folder.SaveBytes());

        // The earlier saves wrote from memory; after the restart the bytes can match only if
        // reading gave back every value exactly.
        SaveFolder.Restart();
        DataCentre.Load();
        DataCentre.Save();
        Assert.Equal(first, _folder.SaveBytes());
        Assert.Equal(@"a:b;c \ ; x\", DataCentre.LastDateAd1);
    }

    /// <summary>
    /// The BirdHunted record has no type, which makes the whole file unreadable. The 2000 coins are
    /// not mixed with the backup's values: both numbers, 1500 and 3, come from the backup.
    /// </summary>
    [Fact]
    public void UnreadableSave_IsKeptAside_AndTheBackupsProgressIsLoadedAndSavedOn()
    {
        _folder.Write("a.bin", "Coins : 2000 : System.Int32 ; BirdHunted : 4\n");
        _folder.Write("a.bin.bak", "Coins : 1500 : System.Int32 ; BirdHunted : 3 : System.Int32\n");

        DataCentre.Load();

        Assert.Equal(1500, DataCentre.Coins);
        Assert.Equal(3, DataCentre.BirdHunted);
        string kept = Assert.Single(Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*"));
        Assert.Equal("Coins : 2000 : System.Int32 ; BirdHunted : 4\n", File.ReadAllText(kept));
        Assert.Contains(_folder.Lines, l => l.Text.Contains(kept, StringComparison.Ordinal));

        DataCentre.Save();
        // The next save goes on from the backup's progress, and the copy set aside is still there
        // after it.
        Assert.Contains("Coins : 1500 : System.Int32", _folder.ReadSave());
        Assert.True(File.Exists(kept));
    }

    /// <summary>
    /// Spells out the expected keys by hand, so a field renamed or dropped in DataCentre fails the
    /// test. There are 19 single values, and the arrays add 21 + 30 + 3 + 2 + 4 + 4 + 2 = 66, which
    /// makes the 85 records.
    /// </summary>
    private static Dictionary<string, string> ExpectedTypes()
    {
        var types = new Dictionary<string, string>();
        foreach (var key in new[] { "Coins", "BirdHunted", "OneTimePopupCoins", "OneTimeTotalCoins", "CurrentLevel", "AdsIncrement2000", "AdsIncrement5000", "AdsIncrement15000", "AdsIncrement50000", "totalGrenades" })
        {
            types[key] = "System.Int32";
        }
        foreach (var key in new[] { "noAds", "isSMGPurchased", "AUTOFIRING", "CutSceneShown", "FirstTimeReward" })
        {
            types[key] = "System.Boolean";
        }
        types["MUSIC"] = "System.Single";
        types["SOUND"] = "System.Single";
        types["LastDateAd1"] = "System.String";
        types["LastPurchaseId"] = "System.String";
        // Adds one key per element, counting from 0: "UnlockEnvironment" with a count of 3 gives
        // UnlockEnvironment0 to UnlockEnvironment2. A change in an array's length must be matched
        // here and in the total of 85.
        void Elements(string tag, int count, string type)
        {
            for (int i = 0; i < count; i++)
            {
                types[tag + i] = type;
            }
        }
        Elements("UnlockBirdEnvironment1", 7, "System.Boolean");
        Elements("UnlockBirdEnvironment2", 7, "System.Boolean");
        Elements("UnlockBirdEnvironment3", 7, "System.Boolean");
        Elements("UnlockCrowBird_Environment01", 10, "System.Boolean");
        Elements("UnlockCrowBird_Environment02", 10, "System.Boolean");
        Elements("UnlockCrowBird_Environment03", 10, "System.Boolean");
        Elements("UnlockEnvironment", 3, "System.Boolean");
        Elements("UnlockedSecondaryWeapon", 2, "System.Int32");
        Elements("UnlockPrimaryWeapon", 4, "System.Int32");
        Elements("PrimaryEquiped", 4, "System.Int32");
        Elements("SecondaryEquiped", 2, "System.Int32");
        return types;
    }
}
