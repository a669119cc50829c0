/*
 * Feeds seeded, damaged copies of a small save and a small preferences file to their readers and
 * checks the recovery rules on real files. Each test builds its variants with Mutations and passes
 * them to RunAll, which hands the bytes to RunSaveCase or RunPrefsCase and gathers the problems
 * they return, null meaning a pass. A case clears the shared folder, writes its files and then
 * makes the reader forget what it holds in memory; without that step the values of the case before
 * would be tested. It then loads, writes back once and compares the files on disk.
 */
using System.Diagnostics;
using System.Text;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

/// <summary>
/// Seeded fuzzing of the save and preferences readers: truncations at every offset of a small
/// fixture, byte flips, NULs, invalid UTF-8, CR LF, a byte-order mark, very long lines, numbers past
/// their range, NaN and infinities, duplicate keys. Nothing throws, no load is slow, a damaged file
/// is kept byte for byte, and after a load and a save the backup still holds the last good progress.
/// </summary>
public sealed class SaveFuzzTests : IDisposable
{
    /// <summary>
    /// The 1600 coins differ from the 1500 in Backup, so the value read shows which file was used.
    /// The text is plain ASCII, one byte to a character, so a cut or an insertion never falls
    /// inside a character.
    /// </summary>
    private const string Save =
        "Coins : 1600 : System.Int32 ; BirdHunted : 8 : System.Int32 ; noAds : False : System.Boolean ; MUSIC : 0.75 : System.Single ; " +
        "LastDateAd1 : 12/24/2026 10\\:30 : System.String ; UnlockEnvironment1 : True : System.Boolean ; CurrentLevel : 3 : System.Int32\n";

    private const string Backup =
        "Coins : 1500 : System.Int32 ; BirdHunted : 7 : System.Int32 ; noAds : False : System.Boolean ; MUSIC : 1 : System.Single ; " +
        "LastDateAd1 :  : System.String ; UnlockEnvironment1 : False : System.Boolean ; CurrentLevel : 2 : System.Int32\n";

    /// <summary>
    /// The tabs between the fields are real ones, while the doubled backslash in the Restart value
    /// puts a backslash and a t into the file: an escaped tab inside a value.
    /// </summary>
    private const string PrefsFile = "i\tCurrentWeapon\t2\ni\tGunPurchased3\t1\nf\tMinimapCameraHeight\t42.5\ns\tRestart\tForest\\tNight\ni\tGun3Bullet\t4\n";

    private static readonly TimeSpan LoadBound = TimeSpan.FromMilliseconds(500);

    /// <summary>
    /// Coins must stay first, because RunSaveCase takes values[0] as the coins. The letter picks
    /// the typed read in Read; 's' has no case of its own there and falls to the default branch.
    /// </summary>
    private static readonly (string Key, char Type)[] Keys =
    [
        ("Coins", 'i'), ("BirdHunted", 'i'), ("noAds", 'b'), ("MUSIC", 'f'), ("LastDateAd1", 's'), ("UnlockEnvironment1", 'b'), ("CurrentLevel", 'i'),
    ];

    /// <summary>
    /// xUnit makes a new instance for each test method, so the two tests get separate folders; the
    /// cases within one test share theirs and rely on Clear.
    /// </summary>
    private readonly SaveFolder _folder = new();

    public void Dispose() => _folder.Dispose();

    /// <summary>
    /// The fixed seed repeats the same variants, so a failing case can be found again by its name.
    /// Mutations yields 1220 variants plus one for each byte of the fixture, well above the floor
    /// asked for here.
    /// </summary>
    [Fact]
    public void SaveReader_NeverThrows_KeepsDamageAside_AndTheBackupKeepsTheLastGoodProgress() =>
        RunAll(Mutations(Encoding.UTF8.GetBytes(Save), new System.Random(14), lineBased: false), RunSaveCase, atLeast: 1000);

    [Fact]
    public void PrefsReader_NeverThrows_KeepsDamageAside_AndDropsNothingReadable() =>
        RunAll(Mutations(Encoding.UTF8.GetBytes(PrefsFile), new System.Random(6), lineBased: true), RunPrefsCase, atLeast: 500);

    /// <summary>Runs every case, collecting each failure with the case's name.</summary>
    private static void RunAll(IEnumerable<(string Name, byte[] Bytes)> mutations, Func<byte[], string?> run, int atLeast)
    {
        var failures = new List<string>();
        int cases = 0;
        // The variants are made one at a time as the loop asks for them, and a failing one is
        // noted without stopping the run.
        foreach (var (name, bytes) in mutations)
        {
            cases++;
            if (run(bytes) is { } problem)
            {
                failures.Add($"{name}: {problem}");
            }
        }
        // Without a lower bound, a generator that yielded nothing would leave the failure list
        // empty and the test would pass.
        Assert.True(cases >= atLeast, $"only {cases} cases");
        Assert.True(failures.Count == 0, $"{failures.Count} of {cases} cases failed:\n" + string.Join("\n", failures.Take(15)));
    }

    /// <summary>
    /// Returns null when all the rules hold, or a description of the first one broken.
    /// </summary>
    private string? RunSaveCase(byte[] bytes)
    {
        Clear();
        File.WriteAllBytes(_folder.SavePath, bytes);
        _folder.Write("a.bin.bak", Backup);
        // Must follow the writes: the store loads on its first read after a reset, so the next Get
        // sees these two files and not the table of the previous case.
        SettingsStore.ResetForTests();
        try
        {
            var clock = Stopwatch.StartNew();
            // ToArray forces the reads to happen here, inside the timed span; the first of them
            // loads the file.
            var values = Keys.Select(k => Read(k.Key, k.Type)).ToArray();
            if (clock.Elapsed > LoadBound)
            {
                return $"the load took {clock.Elapsed.TotalMilliseconds:F0} ms";
            }
            // The pattern does not match a backup kept aside, whose name starts with
            // "a.bin.bak.unreadable-".
            string[] aside = Directory.GetFiles(_folder.Dir, "a.bin.unreadable-*");
            if (aside.Length > 1)
            {
                return "more than one file kept aside";
            }
            if (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes))
            {
                return "the file kept aside differs from the damaged one";
            }
            // No copy aside means that the store took the bytes as good. Many variants do end
            // here, such as a flipped bit that turns one digit into another, and they are held to
            // stricter rules below: no key lost, no byte changed on disk.
            bool clean = aside.Length == 0;
            if (clean && Array.IndexOf(values, null) >= 0)
            {
                return $"a save taken as good lost \"{Keys[Array.IndexOf(values, null)].Key}\" to its default";
            }
            if (clean && !File.ReadAllBytes(_folder.SavePath).AsSpan().SequenceEqual(bytes))
            {
                return "a save taken as good was changed by loading it";
            }
            // Moved aside, the save gives way to the backup; a save read with lenient fixes (an unknown
            // type name keeps its key with an empty value) stays in place, and only its copy is aside.
            if (aside.Length == 1 && !File.Exists(_folder.SavePath) && values[0] != "1500")
            {
                return $"the coins read {values[0] ?? "the default"}, not the backup's";
            }

            // A flush writes nothing until something has changed, and loading a good save changes
            // nothing, so a new key is set to force the write.
            SettingsStore.Set("Probe", 1);
            SettingsStore.Flush();
            byte[] backup = File.ReadAllBytes(_folder.BackupPath);
            // A save taken as good is the previous save at this flush and must become the backup
            // byte for byte. A damaged one must not push out the backup, which still has to hold
            // the fixture's 1500 coins.
            byte[] expected = clean ? bytes : Encoding.UTF8.GetBytes(Backup);
            if (!backup.AsSpan().SequenceEqual(expected))
            {
                return clean ? "the save taken as good did not become the backup" : "the backup no longer holds the last good progress";
            }
            return null;
        }
        catch (Exception e)
        {
            // An exception counts as a failure of this case alone, including the one
            // File.ReadAllBytes throws when the backup is missing.
            return "threw " + e.GetType().Name + ": " + e.Message;
        }
    }

    /// <summary>The value under <paramref name="key"/> as text, or null when the store had to give the default.</summary>
    private static string? Read(string key, char type)
    {
        // A default that the variants are not built to contain, yet inside the int range, so
        // getting it back shows that the key was absent.
        const int NoInt = int.MinValue + 7;
        const string NoText = "\u0001absent";
        switch (type)
        {
            case 'i':
                int i = SettingsStore.Get(key, NoInt);
                return i == NoInt ? null : i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            case 'f':
                float f = SettingsStore.Get(key, float.NegativeZero);
                // Negative zero equals 0f, so the sign has to be tested as well: a stored 0 gives
                // "0" and a stored -1 gives "-1", while the default alone gives null.
                return float.IsNegative(f) && f == 0f ? null : f.ToString(System.Globalization.CultureInfo.InvariantCulture);
            case 'b':
                // Both bool answers are values; a default shows as the key being added by the read.
                bool before = SettingsStore.IsChanged;
                // The mark tells a default only while it was still unset before the read. Once an
                // absent key has set it, a later absent flag reads as "False", but that earlier
                // key has already given the null that the caller looks for.
                bool b = SettingsStore.Get(key, false);
                return !before && SettingsStore.IsChanged ? null : b.ToString();
            default:
                string s = SettingsStore.Get(key, NoText);
                return s == NoText ? null : s;
        }
    }

    private string? RunPrefsCase(byte[] bytes)
    {
        Clear();
        string path = Path.Combine(_folder.Dir, Prefs.FileName);
        File.WriteAllBytes(path, bytes);
        // Drops the values in memory, so that the next read comes from the file just written.
        Prefs.Forget();
        _folder.Lines.Clear();
        try
        {
            var clock = Stopwatch.StartNew();
            var first = PrefsValues();
            if (clock.Elapsed > LoadBound)
            {
                return $"the load took {clock.Elapsed.TotalMilliseconds:F0} ms";
            }
            string[] aside = Directory.GetFiles(_folder.Dir, "prefs.txt.unreadable-*");
            if (aside.Length > 1 || (aside.Length == 1 && !File.ReadAllBytes(aside[0]).AsSpan().SequenceEqual(bytes)))
            {
                return "the file kept aside differs from the damaged one";
            }
            // A warning in the log is taken as the sign that the reader found damage, which is why
            // the collected lines are emptied before the load.
            if (_folder.Warnings.Any() && aside.Length == 0)
            {
                return "a damaged file was not kept aside";
            }

            Prefs.SetInt("Probe", 1);
            Prefs.Save();
            // Forgetting again after the save makes the second set of values come from disk;
            // otherwise memory would be compared with itself.
            Prefs.Forget();
            var second = PrefsValues();
            // Compares one way only: what was readable before the write must survive it unchanged,
            // while keys missing from the first load are not reported.
            foreach (var (key, value) in first)
            {
                if (!second.TryGetValue(key, out var again) || again != value)
                {
                    return $"\"{key}\" was {value} before the write and {again ?? "absent"} after it";
                }
            }
            if (File.Exists(path + AtomicFile.TempSuffix))
            {
                return "a temporary file was left";
            }
            return null;
        }
        catch (Exception e)
        {
            return "threw " + e.GetType().Name + ": " + e.Message;
        }
    }

    private static Dictionary<string, string> PrefsValues()
    {
        var values = new Dictionary<string, string>();
        foreach (var key in new[] { "CurrentWeapon", "GunPurchased3", "Gun3Bullet", "MinimapCameraHeight", "Restart" })
        {
            if (Prefs.HasKey(key))
            {
                // Reads the key as all three types, so a change of type shows as well as a change
                // of value. Comparing text also lets NaN match itself, which it would not do as a
                // float.
                values[key] = Prefs.GetInt(key, -999) + "|" + Prefs.GetFloat(key, -999f) + "|" + Prefs.GetString(key, "none");
            }
        }
        return values;
    }

    private void Clear()
    {
        Log.Close();
        foreach (var file in Directory.GetFiles(_folder.Dir))
        {
            File.Delete(file);
        }
        foreach (var dir in Directory.GetDirectories(_folder.Dir))
        {
            Directory.Delete(dir, recursive: true);
        }
        _folder.Lines.Clear();
    }

    /// <summary>Every damaged variant of <paramref name="good"/>, named for the failure message.</summary>
    private static IEnumerable<(string Name, byte[] Bytes)> Mutations(byte[] good, System.Random random, bool lineBased)
    {
        // Starts with an empty file at 0 and ends one byte short of the whole, where just the
        // closing line break is missing.
        for (int cut = 0; cut < good.Length; cut++)
        {
            yield return ($"cut at {cut}", good[..cut]);
        }
        for (int n = 0; n < 600; n++)
        {
            var flipped = (byte[])good.Clone();
            int at = random.Next(flipped.Length);
            // Flipping one bit always changes the byte, unlike the random replacement below, which
            // can draw the value already there and leave the fixture intact.
            flipped[at] ^= (byte)(1 << random.Next(8));
            yield return ($"bit flip at {at}", flipped);
        }
        for (int n = 0; n < 300; n++)
        {
            var changed = (byte[])good.Clone();
            int at = random.Next(changed.Length);
            changed[at] = (byte)random.Next(256);
            yield return ($"byte {changed[at]:X2} at {at}", changed);
        }
        for (int n = 0; n < 150; n++)
        {
            int at = random.Next(good.Length);
            yield return ($"NUL inserted at {at}", [.. good[..at], 0, .. good[at..]]);
            int bad = random.Next(good.Length);
            // The fixture is ASCII, so no continuation byte follows. C3 opens a two-byte sequence
            // that is never finished, FF and FE never occur in UTF-8, and E2 82 is the first two
            // bytes of a three-byte character.
            byte[] invalid = random.Next(3) switch { 0 => [0xC3], 1 => [0xFF, 0xFE], _ => [0xE2, 0x82] };
            yield return ($"invalid UTF-8 at {bad}", [.. good[..bad], .. invalid, .. good[bad..]]);
        }
        string text = Encoding.UTF8.GetString(good);
        yield return ("CR LF", Encoding.UTF8.GetBytes(text.Replace("\n", "\r\n")));
        yield return ("CR only", Encoding.UTF8.GetBytes(text.Replace("\n", "\r")));
        yield return ("byte-order mark", [0xEF, 0xBB, 0xBF, .. good]);
        yield return ("doubled", [.. good, .. good]);
        yield return ("empty", []);
        yield return ("only a line break", "\n"u8.ToArray());
        // The line break is trimmed first so that the filler joins the last record: the save's
        // final type name becomes "System.Int32xxx…".
        yield return ("very long line", Encoding.UTF8.GetBytes(text.TrimEnd('\n') + new string('x', 300_000) + "\n"));
        yield return ("past the size bound", Encoding.UTF8.GetBytes(new string('y', SettingsStore.MaxFileBytes + 10) + "\n"));
        foreach (var number in new[] { "2147483648", "-2147483649", "99999999999999999999", "1e400", "NaN", "Infinity", "-Infinity", "0x10", " 7", "+7", "1,5" })
        {
            // Puts the same text in an integer field and in a float field, so "1e400" tests both a
            // malformed integer and a float past its range.
            string replaced = lineBased
                ? text.Replace("CurrentWeapon\t2", "CurrentWeapon\t" + number).Replace("42.5", number)
                : text.Replace("1600", number).Replace("0.75", number);
            yield return ($"number {number}", Encoding.UTF8.GetBytes(replaced));
        }
        // The save gets "Coins : 1" in front of its own 1600, while the preferences get their
        // first line again at the end with the same value.
        string first = lineBased ? text.Split('\n')[0] + "\n" : "Coins : 1 : System.Int32 ; ";
        yield return ("duplicate key", Encoding.UTF8.GetBytes(lineBased ? text + first : first + text));
    }
}
