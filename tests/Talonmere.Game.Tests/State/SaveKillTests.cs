using System.Diagnostics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.State;

/// <summary>
/// Processes killed while they save: a child saves a rising count in a loop and is killed at a
/// random moment, a few hundred times over, and after every kill a fresh start loads what it left.
/// </summary>
public sealed class SaveKillTests : IDisposable
{
    private const int Lanes = 6;
    private const int KillsPerLane = 50;

    private static readonly object LoadLock = new();

    private readonly string _root = Path.Combine(Path.GetTempPath(), "talonmere-kill-" + Guid.NewGuid().ToString("N"));

    public void Dispose()
    {
        SaveFolder.Restart();
        Prefs.Forget();
        try
        {
            Directory.Delete(_root, recursive: true);
        }
        catch (IOException)
        {
        }
    }

    /// <summary>The built child (tests/Talonmere.SaveLoop), for the configuration these tests were built in.</summary>
    private static string ChildPath
    {
        get
        {
            var baseDir = new DirectoryInfo(AppContext.BaseDirectory);
            // tests/Talonmere.Game.Tests/bin/<Config>/<tfm>/
            string tfm = baseDir.Name;
            string config = baseDir.Parent!.Name;
            var tests = baseDir.Parent!.Parent!.Parent!.Parent!.FullName;
            return Path.Combine(tests, "Talonmere.SaveLoop", "bin", config, tfm, "Talonmere.SaveLoop.dll");
        }
    }

    [Fact]
    public void KilledWhileSaving_TheNextStartLoadsTheLastSaveOrTheOneBefore_WithTheBackupInPlace()
    {
        Assert.True(File.Exists(ChildPath), "the save loop child is built beside the tests: " + ChildPath);
        bool logToConsole = Log.ToConsole;
        Log.ToConsole = false;
        try
        {
            var failures = new List<string>();
            Parallel.For(0, Lanes, new ParallelOptions { MaxDegreeOfParallelism = Lanes }, lane =>
            {
                var problems = RunLane(lane);
                lock (failures)
                {
                    failures.AddRange(problems);
                }
            });
            Assert.True(failures.Count == 0, string.Join("\n", failures.Take(20)));
        }
        finally
        {
            Log.ToConsole = logToConsole;
        }
    }

    private List<string> RunLane(int lane)
    {
        var problems = new List<string>();
        string dir = Path.Combine(_root, "lane" + lane);
        Directory.CreateDirectory(dir);
        var random = new System.Random(1400 + lane);
        int saves = 0;
        int completed = 0;
        // On a busy machine a child may not reach its first save within the usual delay; the delays
        // stretch (up to sixteen times) whenever ten kills in a row brought fewer than two saves.
        int stretch = 1;
        int savesAtWindow = 0;
        for (int kill = 0; kill < KillsPerLane && problems.Count == 0; kill++)
        {
            if (kill > 0 && kill % 10 == 0)
            {
                if (saves - savesAtWindow < 2 && stretch < 16)
                {
                    stretch *= 2;
                }
                savesAtWindow = saves;
            }
            var (loaded, lastSaved) = RunAndKill(dir, random.Next(0, 25) * stretch);
            if (loaded is null)
            {
                problems.Add($"lane {lane} kill {kill}: the child never started");
                continue;
            }
            int printed = lastSaved ?? loaded.Value;
            saves += lastSaved is null ? 0 : lastSaved.Value - loaded.Value;
            // A printed count is in both files; the preferences are written after the save file.
            completed = Math.Max(completed, lastSaved ?? 0);
            var (count, prefsCount, backup, temps) = FreshLoad(dir);
            string at = $"lane {lane} kill {kill} (last printed {printed})";
            if (count != printed && count != printed + 1)
            {
                problems.Add($"{at}: the save holds {count}");
            }
            if (prefsCount < completed || prefsCount > count)
            {
                problems.Add($"{at}: the preferences hold {prefsCount}, the save {count}");
            }
            if (saves >= 2 && !backup)
            {
                problems.Add($"{at}: there is no backup");
            }
            if (temps.Count > 1)
            {
                problems.Add($"{at}: temporary files {string.Join(", ", temps)}");
            }
        }
        // Most kills must land after some saves, or the test would only ever kill starting processes.
        if (problems.Count == 0 && saves < KillsPerLane / 5)
        {
            problems.Add($"lane {lane}: only {saves} saves in {KillsPerLane} runs; the kills came too early to test anything");
        }
        return problems;
    }

    /// <summary>Starts the child, kills it <paramref name="delayMs"/> after it has loaded, and returns what it printed.</summary>
    private static (int? Loaded, int? LastSaved) RunAndKill(string dir, int delayMs)
    {
        var psi = new ProcessStartInfo("dotnet") { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        psi.ArgumentList.Add(ChildPath);
        psi.ArgumentList.Add(dir);
        int? loaded = null;
        int? saved = null;
        using var started = new ManualResetEventSlim();
        using var p = new Process { StartInfo = psi };
        p.OutputDataReceived += (_, e) =>
        {
            if (e.Data is null)
            {
                return;
            }
            if (e.Data.StartsWith("loaded ", StringComparison.Ordinal))
            {
                loaded = int.Parse(e.Data.AsSpan(7));
                started.Set();
            }
            else if (e.Data.StartsWith("saved ", StringComparison.Ordinal))
            {
                saved = int.Parse(e.Data.AsSpan(6));
            }
        };
        p.ErrorDataReceived += (_, _) => { };
        p.Start();
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (started.Wait(TimeSpan.FromSeconds(20)))
        {
            Thread.Sleep(delayMs);
        }
        try
        {
            p.Kill();
        }
        catch (InvalidOperationException)
        {
            // It ended by itself (it never does unless it failed to start).
        }
        p.WaitForExit();
        return (loaded, saved);
    }

    /// <summary>As the game's next start: loads the save and the preferences of <paramref name="dir"/>.</summary>
    private static (int Count, int PrefsCount, bool Backup, List<string> Temps) FreshLoad(string dir)
    {
        lock (LoadLock)
        {
            var temps = Directory.GetFiles(dir, "*.tmp").Select(f => Path.GetFileName(f)).ToList();
            DataFolder.Use(dir);
            SaveFolder.Restart();
            Prefs.Forget();
            DataCentre.Load();
            int prefs = Prefs.GetInt("SavedCount");
            bool backup = File.Exists(Path.Combine(dir, SettingsStore.FileName + SettingsStore.BackupSuffix));
            Log.Close();
            return (DataCentre.BirdHunted, prefs, backup, temps);
        }
    }
}
