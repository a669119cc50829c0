/*
 * Times the physics layer by building one scene in stages and measuring after each stage. Run
 * takes each baseline before adding what it is compared with: bare frames, then terrain, animals,
 * mover and shells, then the forest, and last a new host with only ground and forest. The Build
 * methods create the scene objects, the Time methods return mean microseconds per frame or query,
 * and Warmed repeats a measurement and keeps its best result. The timings share one host, one
 * frame script and one mover, so moving a step changes what the later figures mean.
 */
using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Bench;

/// <summary>
/// A hunting ground for the physics layer: a 1 km terrain (257 samples a side), moving animals with
/// three box colliders each, falling shell cases and a walking player. Prints the frame time with and
/// without the physics scene, long (300 m) against short (10 m) shots, a mover step, and bytes
/// allocated per frame in the steady state. Then a forest joins the ground: 1000 static tree capsules and
/// 200 rock boxes spread over 300 x 300 m (under a scenery group, scaled and turned like the content's),
/// and the frame, the shots and the mover are timed again among them.
/// Usage: physics [frames] [animals] [shells] [trees] [rocks]
/// </summary>
internal static class PhysicsBenchmark
{
    public static int Run(string[] args)
    {
        int frames = Arg(args, 0, 600);
        int animalCount = Arg(args, 1, 60);
        int shellCount = Arg(args, 2, 20);
        int treeCount = Arg(args, 3, 1000);
        int rockCount = Arg(args, 4, 200);
        // The process id in the name keeps two benchmarks running at once out of each other's data
        // folder.
        string dir = Path.Combine(Path.GetTempPath(), "talonmere-bench-physics-" + Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        Directory.CreateDirectory(dir);
        Log.ToConsole = false;
        DataFolder.Use(dir);
        try
        {
            var host = new HeadlessHost();
            // Timed while nothing has been built yet, because this figure is the divisor of the
            // frame ratio printed below.
            double emptyFrame = TimeFrames(host, frames);

            // The build time covers terrain, animals and mover plus one host step, so work put off
            // until the first frame is counted too. The shells are created after the watch stops.
            var build = Stopwatch.StartNew();
            var terrain = BuildTerrain();
            var animals = BuildAnimals(animalCount);
            var player = new SceneObject("Player") { Layer = Layers.Player };
            player.Transform.Position = new Vector3(10, 30, 10);
            var mover = player.AddComponent<CharacterMover>();
            host.Step();
            build.Stop();
            for (int i = 0; i < shellCount; i++)
            {
                var shell = new SceneObject("Shell") { Layer = Layers.IgnoreRaycast };
                // Shells stand in a row half a metre apart, each 2 m above the ground sampled at
                // its own x: shell 10 starts at x = 10, z = 5.
                shell.Transform.Position = new Vector3(5 + i * 0.5f, terrain.SampleHeight(new Vector3(5 + i * 0.5f, 0, 5)) + 2f, 5);
                shell.AddComponent<BoxCollider>().Size = new Vector3(0.012f, 0.012f, 0.04f);
                shell.AddComponent<RigidBody>().Velocity = new Vector3(1, 3, 0);
            }

            // Captured by the script below and never set back, so the animals carry on along their
            // circles from one timed run to the next instead of jumping back to the start.
            float t = 0f;
            Action<int> moveAnimals = _ =>
            {
                t += host.FrameSeconds;
                for (int i = 0; i < animals.Count; i++)
                {
                    // Animal i circles the middle of the terrain at radius 50 + i metres, one
                    // radian ahead of animal i - 1, and turns 0.2 radians a second. Animal 59
                    // therefore runs at 109 m.
                    float a = t * 0.2f + i;
                    var p = new Vector3(512 + MathF.Cos(a) * (50 + i), 0, 512 + MathF.Sin(a) * (50 + i));
                    // The height can be sampled only once x and z are known, so p starts at zero
                    // height and is lifted here.
                    p.Y = terrain.SampleHeight(p);
                    animals[i].Transform.Position = p;
                }
                mover.Move(new Vector3(3f, -2f, 1f) * host.FrameSeconds);
            };
            host.Script = moveAnimals;
            // Unmeasured frames, so that first-time work and its allocations stay out of the
            // steady figures that follow.
            TimeFrames(host, 120);
            // The counter covers this thread only, so allocations on other threads would not show.
            // The stopwatch inside TimeFrames is counted, spread over the frames.
            long allocBefore = GC.GetAllocatedBytesForCurrentThread();
            double sceneFrame = TimeFrames(host, frames);
            double allocPerFrame = (double)(GC.GetAllocatedBytesForCurrentThread() - allocBefore) / frames;
            host.Script = null;

            // Eye height, 1.7 m above the ground at the centre of the terrain, which is also the
            // centre of the animals' circles and of the forest.
            var eye = new Vector3(512, terrain.SampleHeight(new Vector3(512, 0, 512)) + 1.7f, 512);
            double longShot = TimeRays(terrain, eye, 300f, frames * 4);
            double shortShot = TimeRays(terrain, eye, 10f, frames * 4);

            var moveWatch = Stopwatch.StartNew();
            for (int i = 0; i < frames * 4; i++)
            {
                // About one 60 Hz frame of the script's velocity (3 m/s over 60 frames is 0.05 m),
                // called outside the host's step so that only the move is timed.
                mover.Move(new Vector3(0.05f, -0.03f, 0.02f));
            }
            moveWatch.Stop();
            double moveMicros = moveWatch.Elapsed.TotalMicroseconds / (frames * 4);

            // The forest. Every figure below is the best of three after a first run that lets the JIT settle.
            // Frames with the animals standing (they settle back among the still colliders), before and after.
            host.Script = null;
            // Must come before BuildForest: the printed forest cost is the later standing figure
            // minus this one.
            double stillFrame = Warmed(() => TimeFrames(host, frames));
            BuildForest(terrain, treeCount, rockCount);
            // The first, discarded run inside Warmed also absorbs the frames in which the new
            // colliders join the scene.
            double forestStill = Warmed(() => TimeFrames(host, frames));
            host.Script = moveAnimals;
            double forestFrame = Warmed(() => TimeFrames(host, frames));
            allocBefore = GC.GetAllocatedBytesForCurrentThread();
            TimeFrames(host, frames);
            double forestAlloc = (double)(GC.GetAllocatedBytesForCurrentThread() - allocBefore) / frames;
            host.Script = null;
            // A few frames with the script off, so the ray timings do not begin straight after the
            // animals' last move.
            TimeFrames(host, 10);
            double forestLong = Warmed(() => TimeRays(terrain, eye, 300f, frames * 4));
            double forestShort = Warmed(() => TimeRays(terrain, eye, 10f, frames * 4));
            // The same 300 m rays masked to the terrain layer, so the gap to the figure above is
            // what the other colliders add.
            double groundOnly = Warmed(() => TimeRays(terrain, eye, 300f, frames * 4, 1 << Layers.Terrain));
            int levelHits = 0;
            // Each of Warmed's four runs overwrites levelHits rather than adding to it, so the
            // value left is the count of a single run and can be divided by the rays of one run.
            double level300 = Warmed(() => TimeLevelRays(eye, 300f, frames * 4, out levelHits));
            double level10 = Warmed(() => TimeLevelRays(eye, 10f, frames * 4, out _));
            double overlap = Warmed(() => TimeOverlaps(eye, frames * 4));
            // The mover is not put back between runs, so each run goes on from where the last one
            // ended, over different ground and among different trees.
            double forestMove = Warmed(() =>
            {
                var watch = Stopwatch.StartNew();
                for (int i = 0; i < frames * 4; i++)
                {
                    mover.Move(new Vector3(0.05f, -0.03f, 0.02f));
                }
                return watch.Elapsed.TotalMicroseconds / (frames * 4);
            });

            Console.WriteLine(FormattableString.Invariant($"physics: {frames} frames at 60 Hz, {animalCount} animals ({animalCount * 3} boxes), {shellCount} shells, 1 mover, terrain 257x257"));
            Console.WriteLine(FormattableString.Invariant($"  scene build (incl. terrain body): {build.Elapsed.TotalMilliseconds:F0} ms"));
            Console.WriteLine(FormattableString.Invariant($"  frame: empty {emptyFrame:F1} us, physics scene {sceneFrame:F1} us, ratio {sceneFrame / Math.Max(emptyFrame, 1e-3):F1}x"));
            Console.WriteLine(FormattableString.Invariant($"  ray over terrain: 300 m {longShot:F2} us, 10 m {shortShot:F2} us, ratio {longShot / Math.Max(shortShot, 1e-3):F1}x"));
            Console.WriteLine(FormattableString.Invariant($"  mover step: {moveMicros:F2} us"));
            Console.WriteLine(FormattableString.Invariant($"  allocated per frame (steady): {allocPerFrame:F1} bytes"));
            Console.WriteLine(FormattableString.Invariant($"forest: {treeCount} static capsules + {rockCount} static boxes over 300 x 300 m, among the animals"));
            Console.WriteLine(FormattableString.Invariant($"  frame, animals standing: without forest {stillFrame:F1} us, with forest {forestStill:F1} us, forest cost {forestStill - stillFrame:F1} us/frame"));
            Console.WriteLine(FormattableString.Invariant($"  frame, animals moving: {forestFrame:F1} us"));
            Console.WriteLine(FormattableString.Invariant($"  ray to the ground: 300 m {forestLong:F2} us (the terrain alone {groundOnly:F2} us), 10 m {forestShort:F2} us"));
            // Integer arithmetic, so the share is rounded down: 1234 hits in 2400 rays print as
            // 51%.
            Console.WriteLine(FormattableString.Invariant($"  level ray through the trees: 300 m {level300:F2} us ({levelHits * 100 / (frames * 4)}% hit), 10 m {level10:F2} us"));
            Console.WriteLine(FormattableString.Invariant($"  overlap sphere 3 m: {overlap:F2} us"));
            Console.WriteLine(FormattableString.Invariant($"  mover step: {forestMove:F2} us"));
            Console.WriteLine(FormattableString.Invariant($"  allocated per frame (steady, animals moving): {forestAlloc:F1} bytes"));

            // The forest on its own: what still colliders cost a frame, over an empty one.
            host = new HeadlessHost();
            // Needs the new host and must precede the next build, since this is the empty frame
            // subtracted below.
            double bare = Warmed(() => TimeFrames(host, frames));
            // BuildForest seeds the generator itself and the ground is a fixed formula, so equal
            // counts give the same layout as before. The difference printed covers the ground as
            // well as the forest.
            BuildForest(BuildTerrain(), treeCount, rockCount);
            host.Step(10);
            double alone = Warmed(() => TimeFrames(host, frames));
            Console.WriteLine(FormattableString.Invariant($"  forest alone on the ground: frame {alone:F1} us, empty frame {bare:F1} us, the still colliders cost {alone - bare:F1} us/frame"));
            EngineState.Reset();
            return 0;
        }
        finally
        {
            try
            {
                // An IOException, for instance from a file still open, leaves the folder behind
                // rather than failing a run whose figures are already printed.
                Directory.Delete(dir, true);
            }
            catch (IOException)
            {
            }
        }
    }

    /// <summary>
    /// A missing, unreadable or negative argument gives the fallback. Zero is kept, so a run can
    /// leave out the animals, shells, trees or rocks.
    /// </summary>
    private static int Arg(string[] args, int index, int fallback) =>
        args.Length > index && int.TryParse(args[index], NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= 0 ? v : fallback;

    /// <summary>
    /// Runs the measurement, gives the JIT a moment to finish its optimised code, then keeps the best
    /// of three (the least disturbed by whatever else the machine is doing).
    /// </summary>
    private static double Warmed(Func<double> measure)
    {
        // The measurement runs four times in all, so one that changes the scene, such as moving
        // the mover, does so four times over.
        measure();
        Thread.Sleep(300);
        double best = double.MaxValue;
        for (int i = 0; i < 3; i++)
        {
            best = Math.Min(best, measure());
        }
        return best;
    }

    /// <summary>
    /// Returns the mean over the whole batch, including whatever script the host has set, so a
    /// single slow frame is averaged in and not shown.
    /// </summary>
    private static double TimeFrames(HeadlessHost host, int frames)
    {
        var watch = Stopwatch.StartNew();
        host.Step(frames);
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds / frames;
    }

    private static double TimeRays(Terrain terrain, Vector3 eye, float distance, int count, int layerMask = Layers.DefaultRaycastMask)
    {
        int hits = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            // A step of 0.37 radians makes 17 rays slightly more than a full turn, so later turns
            // fall between the earlier directions instead of repeating them.
            float yaw = i * 0.37f;
            var flat = new Vector3(MathF.Sin(yaw), 0, MathF.Cos(yaw));
            var target = eye + flat * distance;
            // Aims at the ground itself, so the ray slopes down or up to meet it. With heights
            // within 18 m of zero, a 300 m target is at most about 303 m away, well inside the 1.5
            // times length allowed below.
            target.Y = terrain.SampleHeight(target);
            if (Physics.Raycast(eye, target - eye, distance * 1.5f, layerMask, out _))
            {
                hits++;
            }
        }
        watch.Stop();
        // Warns that the timing is of misses, which would make the figure meaningless as the cost
        // of reaching the ground.
        if (hits == 0)
        {
            Console.WriteLine("  (no ray hit the ground)");
        }
        return watch.Elapsed.TotalMicroseconds / count;
    }

    private static double TimeLevelRays(Vector3 eye, float distance, int count, out int hits)
    {
        hits = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            float yaw = i * 0.37f;
            // Nearly level: the slope stays within 0.02, so a 300 m ray rises or falls by at most
            // about 6 m.
            var dir = new Vector3(MathF.Sin(yaw), 0.02f * MathF.Sin(i * 0.11f), MathF.Cos(yaw));
            // The mask takes every layer except the terrain, so a hit is a trunk, rock, animal or
            // other object, and a ray that only meets a hillside counts as a miss.
            if (Physics.Raycast(eye + new Vector3(0, 0.2f, 0), dir, distance, ~(1 << Layers.Terrain), out _))
            {
                hits++;
            }
        }
        watch.Stop();
        return watch.Elapsed.TotalMicroseconds / count;
    }

    private static double TimeOverlaps(Vector3 eye, int count)
    {
        // One list serves all the queries, so the loop does not pay for a new one each time.
        var results = new List<Collider>(64);
        int found = 0;
        var watch = Stopwatch.StartNew();
        for (int i = 0; i < count; i++)
        {
            float a = i * 0.37f;
            // The distance from the eye cycles through 0 to 99 m while the angle turns, so the
            // spheres sample crowded and open places alike. Query 250, for example, lies 50 m out.
            // The height stays that of the eye.
            found += Physics.OverlapSphere(eye + new Vector3(MathF.Sin(a), 0, MathF.Cos(a)) * (i % 100), 3f, results, ~(1 << Layers.Terrain));
        }
        watch.Stop();
        if (found == 0)
        {
            Console.WriteLine("  (no overlap found anything)");
        }
        return watch.Elapsed.TotalMicroseconds / count;
    }

    /// <summary>Trees (capsule trunks) and rocks (boxes) under scenery groups, as the content lays them out.</summary>
    private static void BuildForest(Terrain terrain, int trees, int rocks)
    {
        var root = new SceneObject("Environment");
        var treeGroup = new SceneObject("Trees", root);
        var rockGroup = new SceneObject("Rocks", root);
        // A fixed seed makes the layout repeatable. Trees draw their numbers first, so changing
        // the tree count also moves the rocks.
        Random.InitState(7);
        for (int i = 0; i < trees + rocks; i++)
        {
            var p = new Vector3(512 + Random.Range(-150f, 150f), 0, 512 + Random.Range(-150f, 150f));
            p.Y = terrain.SampleHeight(p);
            bool tree = i < trees;
            var o = new SceneObject(tree ? "Tree" : "Rock", tree ? treeGroup : rockGroup);
            // The groups are never moved from where they are created, so a position computed on
            // the terrain can be given as a local one.
            o.Transform.LocalPosition = p;
            o.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, Random.Range(0f, MathF.Tau));
            // One random factor on all three axes, so a 5 m trunk ends up between 4 and 6.5 m
            // tall.
            o.Transform.LocalScale = new Vector3(Random.Range(0.8f, 1.3f));
            if (tree)
            {
                var cap = o.AddComponent<CapsuleCollider>();
                cap.Radius = 0.3f;
                cap.Height = 5f;
                // Half the height, which puts the foot of the trunk at the object's origin on the
                // ground. The rock's centre follows the same rule, so change height and centre
                // together.
                cap.Center = new Vector3(0, 2.5f, 0);
            }
            else
            {
                var box = o.AddComponent<BoxCollider>();
                box.Size = new Vector3(1.6f, 0.9f, 1.2f);
                box.Center = new Vector3(0, 0.45f, 0);
            }
        }
    }

    private static Terrain BuildTerrain()
    {
        var o = new SceneObject("Ground") { Layer = Layers.Terrain };
        var terrain = o.AddComponent<Terrain>();
        // 257 samples a side leave 256 intervals, 4 m each across 1024 m.
        terrain.Resolution = 257;
        terrain.Size = 1024f;
        terrain.Heights = new float[257 * 257];
        float cell = terrain.CellSize;
        for (int z = 0; z < 257; z++)
        {
            for (int x = 0; x < 257; x++)
            {
                // Rows run along x, so the sample at x = 3, z = 2 is at index 517. The waves use
                // metres, not sample numbers, and keep the heights within 18 m of zero.
                terrain.Heights[z * 257 + x] = 15f * MathF.Sin(x * cell * 0.011f) * MathF.Cos(z * cell * 0.017f) + 3f * MathF.Sin(x * cell * 0.07f);
            }
        }
        // Added once the heights are filled in, so the collider never sees the flat, unfilled
        // array.
        o.AddComponent<TerrainCollider>();
        return terrain;
    }

    private static List<SceneObject> BuildAnimals(int count)
    {
        var list = new List<SceneObject>();
        for (int i = 0; i < count; i++)
        {
            // The boxes hang below this root, so the frame script moves all three by setting one
            // position. Until it first runs, the roots stay where they were created.
            var root = new SceneObject("Animal" + i.ToString(CultureInfo.InvariantCulture)) { Layer = Layers.Animal };
            var body = new SceneObject("Body", root);
            // The boxes stack from the ground up: legs from 0 to 0.9 m, torso from 0.9 to 1.5 m,
            // neck from 1.4 to 1.8 m. The printed box count assumes three per animal.
            AddBox(body, "Torso", new Vector3(0, 1.2f, 0), new Vector3(0.6f, 0.6f, 1.4f));
            AddBox(body, "Neck", new Vector3(0, 1.6f, 0.8f), new Vector3(0.3f, 0.4f, 0.4f));
            AddBox(body, "Legs", new Vector3(0, 0.45f, 0), new Vector3(0.5f, 0.9f, 1.1f));
            list.Add(root);
        }
        return list;
    }

    private static void AddBox(SceneObject parent, string name, Vector3 centre, Vector3 size)
    {
        // The layer is set on the part itself because the collider sits here and not on the root.
        // The offset goes into the collider's centre, leaving the part's own transform untouched.
        var part = new SceneObject(name, parent) { Layer = Layers.Animal };
        var box = part.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }
}
