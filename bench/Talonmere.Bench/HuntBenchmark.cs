using System.Diagnostics;
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Bench;

/// <summary>
/// The headless cost of a hunting frame: the bot plays a level (by default the busiest, environment
/// 3 level index 9) and the frame loop is timed after a warm-up. Prints the mean and the slowest
/// frames as fractions of a 16.7 ms frame, and what the timed frames allocated.
/// Arguments: [env] [level] [frames].
/// </summary>
internal static class HuntBenchmark
{
    public static int Run(string[] args)
    {
        int env = args.Length > 0 ? int.Parse(args[0]) : 3;
        int level = args.Length > 1 ? int.Parse(args[1]) : 9;
        int frames = args.Length > 2 ? int.Parse(args[2]) : 1800;

        string dir = Path.Combine(Path.GetTempPath(), "talonmere-bench-" + Guid.NewGuid().ToString("N"));
        Log.ToConsole = false;
        var host = new HeadlessHost(1f / 60f);
        DataFolder.Use(dir);
        try
        {
            Random.InitState(1234);
            var build = Stopwatch.StartNew();
            SceneList.Clear();
            SceneTable.Register();
            LaunchOptions.Parse(["--env", env.ToString(), "--level", level.ToString(), "--bot"]);
            host.Load(LaunchOptions.Apply()!);
            build.Stop();
            host.Step(300);

            var times = new double[frames];
            long allocated = GC.GetAllocatedBytesForCurrentThread();
            int kills = DataCentre.BirdHunted;
            var watch = new Stopwatch();
            for (int i = 0; i < frames; i++)
            {
                watch.Restart();
                host.Step();
                times[i] = watch.Elapsed.TotalMilliseconds;
                if (Environment.GetEnvironmentVariable("HUNT_TRACE") is not null && times[i] > 5)
                {
                    Console.WriteLine($"  frame {i}: {times[i]:F1} ms, kills {DataCentre.BirdHunted}, objects {EngineState.ObjectCount}, gen0 {GC.CollectionCount(0)}");
                }
            }
            allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
            kills = DataCentre.BirdHunted - kills;

            var order = Enumerable.Range(0, frames).OrderByDescending(i => times[i]).Take(3).ToArray();
            string slowest = string.Join(", ", order.Select(i => $"frame {i} {times[i]:F1} ms"));
            Array.Sort(times);
            double mean = times.Average();
            double p99 = times[(int)(frames * 0.99)];
            const double budget = 1000.0 / 60.0;
            Console.WriteLine($"hunt: environment {env}, level index {level}, scene built in {build.Elapsed.TotalMilliseconds:F0} ms, {EngineState.ObjectCount} objects");
            Console.WriteLine($"  {frames} frames with the bot playing ({kills} kills, {SceneObject.CountWithTag("Animal")} animals left)");
            Console.WriteLine($"  mean frame {mean:F3} ms, median {times[frames / 2]:F3} ms, 99th percentile {p99:F3} ms, slowest {times[^1]:F3} ms");
            Console.WriteLine($"  fraction of a 16.7 ms frame: mean {mean / budget:F3}, 99th percentile {p99 / budget:F3}");
            Console.WriteLine($"  slowest frames: {slowest}");
            Console.WriteLine($"  allocated over the timed frames: {allocated} B");
            return 0;
        }
        finally
        {
            LaunchOptions.Parse([]);
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }
}
