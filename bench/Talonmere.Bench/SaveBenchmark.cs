/*
 * Measures what the game's own save costs compared with a bare file write, working in a throwaway
 * folder under the temp directory. Run points the data folder there, has FillState load the static
 * DataCentre fields, and times a loop of saves. The file those saves leave behind is then read
 * back as the text for the plain-write loop, so the save loop has to come first. Cleanup sits in a
 * finally block, so the store is reset and the log closed even when a step throws.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Bench;

/// <summary>
/// Times <see cref="DataCentre.Save"/> of a full game state (83 entries, through the settings store's
/// temporary file, disk flush and rename) against writing the same bytes with one File.WriteAllText,
/// and prints the ratio and the bytes allocated per save.
/// Usage: save [iterations]
/// </summary>
internal static class SaveBenchmark
{
    public static int Run(string[] args)
    {
        // A missing, non-numeric, zero or negative argument gives 2000, so the per-iteration
        // divisions below always have a positive divisor.
        int iterations = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 2000;
        // The process id in the name keeps two benchmarks running at once out of each other's
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "talonmere-bench-save-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        DataFolder.Use(dir);
        SettingsStore.ResetForTests();
        try
        {
            FillState();
            // Untimed saves come first so that one-time costs such as JIT compilation stay out of
            // the figures. The cap keeps a short run short: 10 iterations warm up with 10, not
            // 100.
            int warmup = Math.Min(100, iterations);
            for (int i = 0; i < warmup; i++)
            {
                DataCentre.Save();
            }

            long allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
            var watch = Stopwatch.StartNew();
            for (int i = 0; i < iterations; i++)
            {
                // Changing Coins on each pass means consecutive timed saves hold different states.
                DataCentre.Coins = 100_000 + i;
                DataCentre.Save();
            }
            watch.Stop();
            double saveMicros = watch.Elapsed.TotalMicroseconds / iterations;
            // This counter covers the calling thread only, so allocations made on other threads
            // are not in the figure.
            double allocatedPerSave = (double)(GC.GetAllocatedBytesForCurrentThread() - allocatedBefore) / iterations;

            string text = File.ReadAllText(SettingsStore.FilePath);
            string plainPath = Path.Combine(dir, "plain.bin");
            // False means no byte order mark is written, so the plain file holds just the encoded
            // text.
            var utf8 = new UTF8Encoding(false);
            for (int i = 0; i < warmup; i++)
            {
                File.WriteAllText(plainPath, text, utf8);
            }
            watch.Restart();
            for (int i = 0; i < iterations; i++)
            {
                File.WriteAllText(plainPath, text, utf8);
            }
            watch.Stop();
            double plainMicros = watch.Elapsed.TotalMicroseconds / iterations;

            Console.WriteLine(FormattableString.Invariant($"save: {iterations} iterations, {Encoding.UTF8.GetByteCount(text)} bytes per file"));
            Console.WriteLine(FormattableString.Invariant($"  DataCentre.Save     {saveMicros,10:F1} us/op  {allocatedPerSave,8:F0} B allocated/op"));
            Console.WriteLine(FormattableString.Invariant($"  File.WriteAllText   {plainMicros,10:F1} us/op"));
            // For example, 300 us per save against 100 us per plain write prints 3.00.
            Console.WriteLine(FormattableString.Invariant($"  ratio Save / WriteAllText: {saveMicros / plainMicros:F2}"));
            return 0;
        }
        finally
        {
            SettingsStore.ResetForTests();
            Log.Close();
            try
            {
                // Deleted last, after the store reset and log close. An IOException here only
                // leaves the folder behind; the benchmark's result stands.
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>A state in which every persisted field differs from its initial value.</summary>
    private static void FillState()
    {
        DataCentre.BirdHunted = 4321;
        DataCentre.noAds = true;
        DataCentre.isSMGPurchased = true;
        DataCentre.MUSIC = 0.35f;
        DataCentre.SOUND = 0.8f;
        DataCentre.AUTOFIRING = false;
        DataCentre.OneTimePopupCoins = 0;
        DataCentre.OneTimeTotalCoins = 0;
        DataCentre.CutSceneShown = true;
        DataCentre.FirstTimeReward = false;
        DataCentre.CurrentLevel = 7;
        DataCentre.LastDateAd1 = "06/14/2025 18:03:27";
        foreach (var flags in new[]
        {
            DataCentre.UnlockBirdEnvironment1, DataCentre.UnlockBirdEnvironment2, DataCentre.UnlockBirdEnvironment3,
            DataCentre.UnlockCrowBird_Environment01, DataCentre.UnlockCrowBird_Environment02, DataCentre.UnlockCrowBird_Environment03,
            DataCentre.UnlockEnvironment,
        })
        {
            Array.Fill(flags, true);
        }
        Array.Fill(DataCentre.UnlockedSecondaryWeapon, 1);
        Array.Fill(DataCentre.UnlockPrimaryWeapon, 1);
        DataCentre.PrimaryEquiped[3] = 1;
        DataCentre.SecondaryEquiped[0] = 0;
        DataCentre.AdsIncrement2000 = 2;
        DataCentre.AdsIncrement5000 = 4;
        DataCentre.AdsIncrement15000 = 9;
        DataCentre.AdsIncrement50000 = 19;
    }
}
