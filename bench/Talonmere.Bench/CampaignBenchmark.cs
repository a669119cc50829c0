using System.Diagnostics;
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Bench;

/// <summary>
/// The campaign soak: from a fresh save, <c>--bot</c> plays the game headless for a long game time
/// (by default two hours), through every level, panel and menu, and on past the campaign's end by
/// replaying its last level. It prints the managed heap (after a full collection) and the process
/// memory at the start (once the first level runs) and at the end, and their ratios: a game that
/// keeps nothing from a level it left stays flat. Arguments: [game seconds].
/// </summary>
internal static class CampaignBenchmark
{
    public static int Run(string[] args)
    {
        float seconds = args.Length > 0 ? float.Parse(args[0], System.Globalization.CultureInfo.InvariantCulture) : 7200f;
        string dir = Path.Combine(Path.GetTempPath(), "talonmere-campaign-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        var host = new HeadlessHost(1f / 30f);
        DataFolder.Use(dir);
        try
        {
            Random.InitState(7);
            SceneList.Clear();
            LaunchOptions.Parse(["--bot"]);
            host.Load(Boot.Start());
            var bot = CampaignBot.Ensure();
            host.RunUntil(() => FindLevel() is not null, 60f);
            var start = Memory.Take();
            var clock = Stopwatch.StartNew();
            double began = Time.RealTimeSinceStart;
            var samples = new List<(double At, Memory Memory, int Won)>();
            for (double next = began + seconds / 8; Time.RealTimeSinceStart - began < seconds; next += seconds / 8)
            {
                host.RunUntil(() => Time.RealTimeSinceStart >= next, seconds);
                samples.Add((Time.RealTimeSinceStart - began, Memory.Take(), bot.levelsCompleted));
            }
            var end = samples[^1].Memory;
            Console.WriteLine($"campaign: {Time.RealTimeSinceStart - began:F0} s of game time in {clock.Elapsed.TotalSeconds:F0} s, {bot.levelsCompleted} levels won, {bot.levelsFailed} lost");
            Console.WriteLine($"  start: {start}");
            foreach (var (at, memory, won) in samples)
            {
                Console.WriteLine($"  at {at,6:F0} s ({won,3} won): {memory}");
            }
            Console.WriteLine($"  end / start: managed heap {(double)end.Heap / start.Heap:F2}, working set {(double)end.WorkingSet / start.WorkingSet:F2}, private bytes {(double)end.Private / start.Private:F2}");
            return 0;
        }
        finally
        {
            CampaignBot.Stop();
            LaunchOptions.Parse([]);
            Log.Close();
            try
            {
                Directory.Delete(dir, recursive: true);
            }
            catch (IOException)
            {
            }
        }
    }

    private static GameMaster? FindLevel() => Behaviour.FindObjectOfType<GameMaster>();

    private readonly record struct Memory(long Heap, long WorkingSet, long Private)
    {
        public static Memory Take()
        {
            long heap = GC.GetTotalMemory(forceFullCollection: true);
            using var me = Process.GetCurrentProcess();
            return new Memory(heap, me.WorkingSet64, me.PrivateMemorySize64);
        }

        public override string ToString() =>
            $"managed heap {Heap / 1048576.0:F1} MiB, working set {WorkingSet / 1048576.0:F1} MiB, private bytes {Private / 1048576.0:F1} MiB";
    }
}
