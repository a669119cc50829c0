using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Bench;

/// <summary>
/// Path queries on a hunting ground: a 200 x 200 m rolling terrain with two steep ridges to go round,
/// 600 tree trunks and 60 rocks, baked at 1 m cells. Each round 50 agents each ask for a path across it
/// (one side to the other); prints the median cost of the 50 queries in ms and as a fraction of a
/// 16.7 ms frame, the same for 50 short wandering hops, and the bytes allocated per round. The queries
/// run for half a second before the timed rounds, so these time the optimised code a running game has.
/// Usage: nav [rounds]
/// </summary>
internal static class NavBenchmark
{
    private const int Agents = 50;
    private const double FrameMs = 1000.0 / 60.0;

    public static int Run(string[] args)
    {
        int rounds = args.Length > 0 && int.TryParse(args[0], NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) && n > 0 ? n : 21;
        Log.ToConsole = false;
        _ = new HeadlessHost();
        Talonmere.Engine.Random.InitState(1234);

        var ground = new SceneObject("Ground");
        var terrain = ground.AddComponent<Terrain>();
        terrain.Resolution = 201;
        terrain.Size = 200f;
        terrain.Heights = new float[201 * 201];
        for (int z = 0; z < 201; z++)
        {
            for (int x = 0; x < 201; x++)
            {
                float h = 4f * MathF.Sin(x * 0.05f) * MathF.Cos(z * 0.04f) + 1.5f * MathF.Sin((x + z) * 0.13f);
                // Two ridges with a steep face the grid must route around.
                if (x > 60 && x < 66 && z < 150)
                {
                    h += (x - 60) * 1.5f;
                }
                else if (x >= 66 && x < 70 && z < 150)
                {
                    h += 9f;
                }
                if (x > 130 && x < 136 && z > 50)
                {
                    h += (x - 130) * 1.5f;
                }
                else if (x >= 136 && x < 140 && z > 50)
                {
                    h += 9f;
                }
                terrain.Heights[z * 201 + x] = h;
            }
        }
        var obstacles = new List<NavObstacle>();
        for (int i = 0; i < 600; i++)
        {
            var p = new Vector3(Talonmere.Engine.Random.Range(5f, 195f), 0f, Talonmere.Engine.Random.Range(5f, 195f));
            obstacles.Add(NavObstacle.Circle(p, Talonmere.Engine.Random.Range(0.25f, 0.6f)));
        }
        for (int i = 0; i < 60; i++)
        {
            var p = new Vector3(Talonmere.Engine.Random.Range(5f, 195f), terrain.SampleHeight(default), Talonmere.Engine.Random.Range(5f, 195f));
            p.Y = terrain.SampleHeight(p);
            obstacles.Add(NavObstacle.Box(p, new Vector3(Talonmere.Engine.Random.Range(1f, 4f), 2f, Talonmere.Engine.Random.Range(1f, 4f))));
        }
        EngineState.FlushCreations();

        var bakeWatch = Stopwatch.StartNew();
        NavMesh.Bake(terrain, obstacles, 1f, 40f);
        bakeWatch.Stop();

        var from = new Vector3[Agents];
        var to = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            from[i] = new Vector3(Talonmere.Engine.Random.Range(2f, 30f), 0f, Talonmere.Engine.Random.Range(2f, 198f));
            to[i] = new Vector3(Talonmere.Engine.Random.Range(170f, 198f), 0f, Talonmere.Engine.Random.Range(2f, 198f));
        }
        // Wandering animals ask for short hops instead: a point up to 25 m away.
        var near = new Vector3[Agents];
        for (int i = 0; i < Agents; i++)
        {
            near[i] = from[i] + new Vector3(Talonmere.Engine.Random.Range(-25f, 25f), 0f, Talonmere.Engine.Random.Range(-25f, 25f));
        }
        var corners = new List<Vector3>(256);
        int found = 0;
        int cornerTotal = 0;
        double pathLength = 0;
        long expandedTotal = 0;
        for (int i = 0; i < Agents; i++)
        {
            if (NavMesh.CalculatePath(from[i], to[i], corners))
            {
                found++;
                cornerTotal += corners.Count;
                for (int k = 1; k < corners.Count; k++)
                {
                    pathLength += Vector2.Distance(new Vector2(corners[k - 1].X, corners[k - 1].Z), new Vector2(corners[k].X, corners[k].Z));
                }
                expandedTotal += NavMesh.LastExpanded;
            }
            NavMesh.CalculatePath(from[i], near[i], corners);
        }

        // Warm up for half a second so the rounds time optimised code, as in a game that has been running a while.
        var warm = Stopwatch.StartNew();
        while (warm.ElapsedMilliseconds < 500)
        {
            for (int i = 0; i < Agents; i++)
            {
                NavMesh.CalculatePath(from[i], to[i], corners);
                NavMesh.CalculatePath(from[i], near[i], corners);
            }
        }

        long allocated = 0;
        double median = Median(rounds, from, to, corners, ref allocated);
        long ignored = 0;
        double localMedian = Median(rounds, from, near, corners, ref ignored);

        Console.WriteLine(FormattableString.Invariant($"nav: {NavMesh.Width} x {NavMesh.Depth} cells of {NavMesh.CellSize} m, {NavMesh.WalkableCount} walkable, {obstacles.Count} obstacles, bake {bakeWatch.Elapsed.TotalMilliseconds:F1} ms"));
        Console.WriteLine(FormattableString.Invariant($"  across the map: {found}/{Agents} paths found, {cornerTotal / (double)Math.Max(found, 1):F1} corners, {pathLength / Math.Max(found, 1):F2} m long and {expandedTotal / Math.Max(found, 1)} search nodes each"));
        Console.WriteLine(FormattableString.Invariant($"  {Agents} queries across: median {median:F2} ms over {rounds} rounds, {median / Agents * 1000.0:F0} us per query"));
        Console.WriteLine(FormattableString.Invariant($"  fraction of a {FrameMs:F1} ms frame: {median / FrameMs:F3}"));
        Console.WriteLine(FormattableString.Invariant($"  {Agents} short hops (up to 25 m): median {localMedian:F3} ms, fraction of a frame {localMedian / FrameMs:F4}"));
        Console.WriteLine(FormattableString.Invariant($"  allocated per round: {allocated / (double)rounds:F0} B"));
        return found == Agents ? 0 : 1;
    }

    private static double Median(int rounds, Vector3[] from, Vector3[] to, List<Vector3> corners, ref long allocated)
    {
        var times = new double[rounds];
        var watch = new Stopwatch();
        for (int r = 0; r < rounds; r++)
        {
            long before = GC.GetAllocatedBytesForCurrentThread();
            watch.Restart();
            for (int i = 0; i < from.Length; i++)
            {
                NavMesh.CalculatePath(from[i], to[i], corners);
            }
            watch.Stop();
            allocated += GC.GetAllocatedBytesForCurrentThread() - before;
            times[r] = watch.Elapsed.TotalMilliseconds;
        }
        Array.Sort(times);
        return times[rounds / 2];
    }
}
