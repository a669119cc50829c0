using System.Diagnostics;
using System.Numerics;
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Bench;

/// <summary>
/// The headless cost of a hunting frame: the bot plays a level (by default the busiest, environment
/// 3 level index 9) and the frame loop is timed after a warm-up. The same level is played four
/// ways in one run: with no animals at all (the fixed cost of the player, the level and the world),
/// with the level's quarry only (no wildlife), as built (quarry and wildlife: birds, predator,
/// patrollers), and with ten times every animal of the level. Each prints the mean and the slowest
/// frames as fractions of a 16.7 ms frame (after an uncounted first pass that warms the compiled code), what the steady frames allocated (frames in which
/// nothing was created, destroyed or killed and no ad network answered, nor in the frame before), and the animals' share.
/// Arguments: [env] [level] [frames].
/// </summary>
internal static class HuntBenchmark
{
    private const double Budget = 1000.0 / 60.0;

    private readonly record struct Result(string Name, double Mean, double Median, double P99, double Slowest, double SlowestKill, long SteadyBytes, int SteadyFrames, long AllBytes, int Kills, int Animals, int Objects, int AdFrames, long AdBytes);

    public static int Run(string[] args)
    {
        int env = args.Length > 0 ? int.Parse(args[0]) : 3;
        int level = args.Length > 1 ? int.Parse(args[1]) : 9;
        int frames = args.Length > 2 ? int.Parse(args[2]) : 1800;
        Log.ToConsole = false;
        try
        {
            // The first hunt of the run, as a player's first level: code not yet compiled, as the level's loading left it.
            var first = Measure("first hunt of the run", env, level, frames, wildlife: 1, copies: 1);
            // A pass, not counted, so that every other measured way runs fully compiled code.
            Measure("warm-up", env, level, frames, wildlife: 10, copies: 10);
            var none = Measure("no animals", env, level, frames, wildlife: 0, copies: 0);
            var quarry = Measure("quarry only", env, level, frames, wildlife: 0, copies: 1);
            var full = Measure("quarry and wildlife", env, level, frames, wildlife: 1, copies: 1);
            var tenfold = Measure("ten times every animal", env, level, frames, wildlife: 10, copies: 10);
            Console.WriteLine($"hunt: environment {env}, level index {level}, {frames} timed frames each, the bot playing");
            foreach (var r in new[] { first, none, quarry, full, tenfold })
            {
                Print(r);
            }
            double wildlife = full.Mean - quarry.Mean;
            double animals = full.Mean - none.Mean;
            double animals10 = tenfold.Mean - none.Mean;
            Console.WriteLine($"  the wildlife costs {wildlife:F3} ms a frame, {wildlife / Budget:F3} of a frame ({full.Mean / quarry.Mean:F2} times the frame without it)");
            Console.WriteLine($"  all the animals cost {animals:F3} ms a frame; ten times as many cost {animals10:F3} ms, {animals10 / animals:F1} times as much");
            double median = full.Median - none.Median;
            double median10 = tenfold.Median - none.Median;
            Console.WriteLine($"  in the median frame (no kill in it): {median:F3} ms against {median10:F3} ms, {median10 / median:F1} times as much");
            return 0;
        }
        finally
        {
            WildlifeBuilder.Scale = 1;
            LaunchOptions.Parse([]);
        }
    }

    private static void Print(Result r)
    {
        Console.WriteLine($"  {r.Name}: {r.Objects} objects, {r.Animals} animals, {r.Kills} kills");
        Console.WriteLine($"    mean frame {r.Mean:F3} ms ({r.Mean / Budget:F3} of a frame), median {r.Median:F3} ms, 99th percentile {r.P99:F3} ms ({r.P99 / Budget:F3}), slowest {r.Slowest:F3} ms ({r.Slowest / Budget:F3}), slowest frame with a kill {r.SlowestKill:F3} ms");
        Console.WriteLine($"    steady frames {r.SteadyFrames}, allocated {r.SteadyBytes} B; all timed frames {r.AllBytes} B; {r.AdFrames} frames with an ad network's answer, {r.AdBytes} B");
    }

    private static Result Measure(string name, int env, int level, int frames, int wildlife, int copies)
    {
        string dir = Path.Combine(Path.GetTempPath(), "talonmere-bench-" + Guid.NewGuid().ToString("N"));
        var host = new HeadlessHost(1f / 60f);
        DataFolder.Use(dir);
        try
        {
            Random.InitState(1234);
            WildlifeBuilder.Scale = wildlife;
            SceneList.Clear();
            SceneTable.Register();
            LaunchOptions.Parse(["--env", env.ToString(), "--level", level.ToString(), "--bot"]);
            host.Load(LaunchOptions.Apply()!);
            host.Step(2);
            Multiply(HuntingScene.Current!.Level, copies);
            // A long clock, so that every way of playing runs its frames in the hunt itself.
            HuntingScene.Current!.Level.currentGameTime = 3600f;
            host.Step(300);
            return Play(name, host, frames);
        }
        finally
        {
            try
            {
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>Leaves <paramref name="copies"/> of each spawned animal of the level: none, one, or more beside the spawn points.</summary>
    private static void Multiply(GameMaster level, int copies)
    {
        var spawned = new List<SceneObject>();
        spawned.AddRange(SceneObject.FindObjectsWithTag("Animal"));
        spawned.AddRange(SceneObject.FindObjectsWithTag("InnocentAnimal").Where(o => o.GetComponent<InnocentAI>() is null));
        if (copies == 0)
        {
            foreach (var o in spawned)
            {
                SceneObject.Destroy(o);
            }
            // With nothing left to hunt the level would end: its controller is left out of the frame.
            level.Enabled = false;
            return;
        }
        for (int k = 1; k < copies; k++)
        {
            for (int i = 0; i < level.spawnPoints.Length && i < level.totalAnimals; i++)
            {
                var offset = new Vector3(MathF.Cos(k * 2.4f) * 4f * k, 0f, MathF.Sin(k * 2.4f) * 4f * k);
                Templates.Create(level.animals[(i + k) % level.animals.Length], level.spawnPoints[i].Position + offset, level.spawnPoints[i].Rotation);
                Templates.Create(level.innocentanimals[0], level.innocentPoints[i].Position + offset, level.innocentPoints[i].Rotation);
            }
        }
    }

    private static Result Play(string name, HeadlessHost host, int frames)
    {
        var times = new double[frames];
        long steady = 0;
        int steadyFrames = 0;
        bool lastWasEvent = true;
        int objects = EngineState.ObjectCount;
        int kills = DataCentre.BirdHunted;
        long all = GC.GetAllocatedBytesForCurrentThread();
        var watch = new Stopwatch();
        double slowestKill = 0;
        var ads = Behaviour.FindObjectOfType<HouseAdStage>();
        int adFrames = 0;
        long adBytes = 0;
        for (int i = 0; i < frames; i++)
        {
            int killsBefore = DataCentre.BirdHunted;
            int adEvents = ads?.EventsRun ?? 0;
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            host.Step();
            times[i] = watch.Elapsed.TotalMilliseconds;
            long bytes = GC.GetAllocatedBytesForCurrentThread() - before;
            int now = EngineState.ObjectCount;
            bool answered = (ads?.EventsRun ?? 0) != adEvents;
            bool isEvent = now != objects || DataCentre.BirdHunted != killsBefore || answered;
            if (answered)
            {
                adFrames++;
                adBytes += bytes;
            }
            if (DataCentre.BirdHunted != killsBefore)
            {
                slowestKill = Math.Max(slowestKill, times[i]);
            }
            if (!isEvent && !lastWasEvent)
            {
                steady += bytes;
                steadyFrames++;
            }
            lastWasEvent = isEvent;
            objects = now;
        }
        all = GC.GetAllocatedBytesForCurrentThread() - all;
        int animals = SceneObject.CountWithTag("Animal") + SceneObject.CountWithTag("InnocentAnimal")
            + (WildlifeBuilder.Current is { } w ? w.Flyers.Count(b => b.IsAlive) + w.GroundBirds.Count(b => b.IsAlive) + w.Predators.Count(p => p.IsAlive) + w.Patrollers.Count(p => p.IsAlive) : 0);
        Array.Sort(times);
        return new Result(name, times.Average(), times[frames / 2], times[(int)(frames * 0.99)], times[^1], slowestKill, steady, steadyFrames, all, DataCentre.BirdHunted - kills, animals, EngineState.ObjectCount, adFrames, adBytes);
    }
}
