using System.Diagnostics;
using System.Globalization;
using System.Numerics;
using Talonmere.Content;
using Talonmere.Content.Scenes;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop;

/// <summary>
/// The render benchmark (<c>--bench-render</c>): draws the scene along the same camera path
/// twice in one window, once through the game's renderer and once as a bare raylib loop that
/// draws every renderer with its own draw call and raylib's default shader, and prints the mean
/// frame times and their ratio.
/// </summary>
internal static class RenderBench
{
    public static int Run(CommandLine options)
    {
        int frames = options.Frames > 0 ? options.Frames : 300;
        if (!OpenWindow())
        {
            return 1;
        }
        var host = new HeadlessHost(1f / 60f);
        string? scene = ChooseScene(options);
        if (scene is null)
        {
            RL.Raylib.CloseWindow();
            return 1;
        }
        var renderer = new Renderer(DesktopApp.AssetFolder("Fonts"));
        int code = Talonmere.Content.Hunt.LaunchOptions.Environment is int env
            ? RunHuntView(env, scene, frames, host, renderer, options.Parsed.Text("--without"))
            : RunShowcase(scene, frames, host, renderer);
        renderer.Dispose();
        RL.Raylib.CloseWindow();
        return code;
    }

    private static bool OpenWindow()
    {
        RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        RL.Raylib.SetConfigFlags(0);
        RL.Raylib.InitWindow(1280, 720, "Talonmere render benchmark");
        if (!RL.Raylib.IsWindowReady())
        {
            Log.Error("The benchmark window could not be opened.");
            return false;
        }
        RL.Raylib.SetTargetFPS(0);
        Screen.Width = RL.Raylib.GetScreenWidth();
        Screen.Height = RL.Raylib.GetScreenHeight();
        return true;
    }

    /// <summary>The showcase forest by default, else the first hunting forest, else the renderer's own test forest.</summary>
    private static string? ChooseScene(CommandLine options)
    {
        string? scene = Startup.Prepare(options);
        if (options.Scene is null && Talonmere.Content.Hunt.LaunchOptions.Environment is null)
        {
            scene = SceneList.ByName(Boot.ShowcaseScene) is not null ? Boot.ShowcaseScene
                : SceneList.ByName("ForestEnv01") is not null ? "ForestEnv01" : RenderTestScene.Name;
        }
        return scene;
    }

    /// <summary>The level loaded as the player loads it, from the menu's level button, then its start view timed.</summary>
    private static int RunHuntView(int env, string scene, int frames, HeadlessHost host, Renderer renderer, string? without)
    {
        CodeWarmup.Start();
        return LoadBench.Run(env, Talonmere.Content.Hunt.LaunchOptions.Level ?? 0, host, renderer) ? HuntView.Run(env, scene, frames, host, renderer, without) : 1;
    }

    /// <summary>The engine renderer, the bare loop and the far trees as meshes, in alternating rounds from the scene's own camera.</summary>
    private static int RunShowcase(string scene, int frames, HeadlessHost host, Renderer renderer)
    {
        Scenes.LoadNow(scene);
        // A few frames let the scene settle and the static scenery merge.
        for (int i = 0; i < 4 || renderer.Loading; i++)
        {
            host.Step();
            RL.Raylib.BeginDrawing();
            renderer.Render();
            RL.Raylib.EndDrawing();
        }
        var cam = Camera.Main;
        if (cam is null)
        {
            Log.Error($"Scene {scene} has no camera to benchmark.");
            return 1;
        }
        var startPos = cam.Transform.Position;
        var startRot = cam.Transform.Rotation;

        int renderers = CountRenderers(out int trees);
        using var bare = new BareLoop();
        bare.Prepare();
        var engine = new Pass("engine renderer", () => renderer.Render(), () => renderer.DrawCalls, () => renderer.Vertices);
        var plain = new Pass("bare raylib loop", () => bare.Render(cam), () => bare.DrawCalls, () => bare.Vertices);
        var band = renderer.Static.CardBand;
        var meshes = new Pass("engine renderer, far trees as meshes", () =>
        {
            renderer.Static.CardBand = (float.PositiveInfinity, float.PositiveInfinity);
            renderer.Render();
            renderer.Static.CardBand = band;
        }, () => renderer.DrawCalls, () => renderer.Vertices);
        // Rounds alternate between the three, so a change in the machine's load falls on all alike.
        const int Rounds = 4;
        int perRound = Math.Max(10, frames / Rounds);
        for (int round = 0; round < Rounds; round++)
        {
            engine.Run(perRound, cam, startPos, startRot);
            plain.Run(perRound, cam, startPos, startRot);
            meshes.Run(perRound, cam, startPos, startRot);
        }

        var inv = CultureInfo.InvariantCulture;
        Console.WriteLine(string.Format(inv, "render: scene {0}, {1} mesh renderers ({2} trees), 1280x720, {3} rounds of {4} frames per pass", scene, renderers, trees, Rounds, perRound));
        engine.Report(inv);
        plain.Report(inv);
        meshes.Report(inv);
        Console.WriteLine(string.Format(inv, "render: engine renderer allocated {0} bytes in {1} frames after the first round", engine.Allocated, engine.AllocationFrames));
        Console.WriteLine(string.Format(inv, "render: ratio engine/bare {0:0.000} (median rounds; mean rounds {1:0.000})",
            engine.Median / plain.Median, engine.Mean / plain.Mean));
        Console.WriteLine(string.Format(inv, "render: ratio far trees as cards/as meshes {0:0.000} (median rounds)", engine.Median / meshes.Median));
        return 0;
    }

    /// <summary>
    /// A hunting scene as the player first sees it: standing at the start point looking across the
    /// level, the hunt running and the HUD drawn. Each frame is split into the world (the cameras'
    /// views, drawn to completion), the interface and the presentation (the swap to the screen).
    /// </summary>
    private static class HuntView
    {
        /// <summary>Waits for the GPU (the software rasteriser's threads) to finish what was sent.</summary>
        private static void Finish()
        {
            RL.Rlgl.DrawRenderBatchActive();
            GlQueue.Finish();
        }

        public static int Run(int env, string scene, int frames, HeadlessHost host, Renderer renderer, string? without)
        {
            var looks = LookToggles.For(without, renderer, out string? unknown);
            if (unknown is not null)
            {
                Log.Error($"--without: no look called {unknown}; the looks are {string.Join(", ", LookToggles.Names)} (or all).");
                return 1;
            }
            // Past the level's opening moments (the briefing).
            for (int i = 0; i < 90; i++)
            {
                host.Step();
                RL.Raylib.BeginDrawing();
                renderer.Render();
                RL.Raylib.EndDrawing();
                if (i == 3)
                {
                    DismissBriefing();
                }
            }
            // Every other frame is drawn as the game draws it, in one go; the others are split
            // into their parts, each waited for, which shows what each part costs but stops the
            // rasteriser's threads from filling one part while the next is being sent.
            var whole = new FrameTimes(frames);
            var all = new FrameTimes(frames);
            for (int i = 0; i < frames; i++)
            {
                whole.MeasureWhole(host, renderer);
                all.Measure(host, renderer);
            }
            var inv = CultureInfo.InvariantCulture;
            Console.WriteLine(string.Format(inv,
                "render: hunt view environment {0} ({1}), 1280x720, {2} frames: drawing {3:0.00} ms median as the game draws a frame ({4:0.000} of a 16.7 ms frame); split, with a wait after each part: {5:0.00} ms (world {6:0.00}, UI {7:0.00}, presentation {8:0.00}); game logic {9:0.00} ms, {10:0.000} M vertices and {11} draw calls per frame, {12} bytes allocated while drawing",
                env, scene, frames * 2, whole.Drawing, whole.Drawing / (1000.0 / 60.0), all.Drawing, Median(all.World), Median(all.Ui), Median(all.Present), Median(all.Logic),
                all.Vertices / (double)frames / 1e6, all.Calls / frames, all.Allocated + whole.Allocated));
            var (cardsMs, meshesMs) = CompareCards(host, renderer, frames);
            Console.WriteLine(string.Format(inv, "render: hunt view environment {0}: world with the far trees as cards {1:0.00} ms, as meshes {2:0.00} ms median (every other frame), ratio {3:0.000}",
                env, cardsMs, meshesMs, cardsMs / meshesMs));
            foreach (var look in looks)
            {
                MeasureCost(env, look, frames, host, renderer);
            }
            return 0;
        }

        /// <summary>The card at the level's start goes as a key would put it away: the views are timed hunting, with the HUD alone.</summary>
        private static void DismissBriefing()
        {
            var components = EngineState.Components;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Talonmere.Game.LevelBriefing briefing)
                {
                    briefing.Dismiss();
                }
            }
        }

        /// <summary>
        /// Times the frame with and without one look, switching every two frames, and prints the
        /// median of the differences between neighbouring pairs: a change in the machine's load
        /// falls on both sides of each difference alike. A look in the merged scenery is merged
        /// once without it, and the two merges are swapped with the look.
        /// </summary>
        private static void MeasureCost(int env, LookToggle look, int frames, HeadlessHost host, Renderer renderer)
        {
            var with = new FrameTimes(frames);
            var without = new FrameTimes(frames);
            StaticBatches? other = null;
            if (look.Remerge)
            {
                look.Apply(false);
                other = new StaticBatches();
                other.Bake();
                look.Apply(true);
            }
            var differences = new List<double>();
            for (int done = 0; done < frames; done += 2)
            {
                int count = Math.Min(2, frames - done);
                double withMs = Block(look, on: true, count, with, host, renderer);
                other = other is null ? null : renderer.SwapStatic(other);
                double withoutMs = Block(look, on: false, count, without, host, renderer);
                other = other is null ? null : renderer.SwapStatic(other);
                differences.Add(withMs - withoutMs);
            }
            look.Apply(true);
            other?.Dispose();
            double cost = Median([.. differences]);
            Console.WriteLine(string.Format(CultureInfo.InvariantCulture,
                "render: hunt view environment {0}: cost of {1}: {2:0.00} ms ({3:0.000} of a 16.7 ms frame; {4:0.00} ms median with it, {5:0.00} ms without; {6:0.000} M vertices with it, {7:0.000} M without)",
                env, look.Name, cost, cost / (1000.0 / 60.0), with.Drawing, without.Drawing, with.Vertices / (double)with.Count / 1e6, without.Vertices / (double)without.Count / 1e6));
        }

        /// <summary>Puts the look in or out and times <paramref name="count"/> frames; returns their median drawing time.</summary>
        private static double Block(LookToggle look, bool on, int count, FrameTimes times, HeadlessHost host, Renderer renderer)
        {
            look.Apply(on);
            int first = times.Count;
            for (int i = 0; i < count; i++)
            {
                times.Measure(host, renderer);
            }
            return Median(times.Total[first..times.Count]);
        }

        /// <summary>Frame times of one series of hunting frames, each split into logic, world, interface and presentation.</summary>
        private sealed class FrameTimes
        {
            public readonly double[] World, Ui, Present, Logic, Total;
            public int Count;
            public long Vertices, Calls, Allocated;

            public FrameTimes(int capacity)
            {
                World = new double[capacity];
                Ui = new double[capacity];
                Present = new double[capacity];
                Logic = new double[capacity];
                Total = new double[capacity];
            }

            /// <summary>Median of the drawing time (world, interface and presentation).</summary>
            public double Drawing => Median(Total[..Count]);

            /// <summary>Steps the hunt and draws one frame as the game does (world and interface sent back to back, then shown), timing the drawing.</summary>
            public void MeasureWhole(HeadlessHost host, Renderer renderer)
            {
                host.Step();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                long t0 = Stopwatch.GetTimestamp();
                RL.Raylib.BeginDrawing();
                renderer.Render();
                RL.Raylib.EndDrawing();
                long t1 = Stopwatch.GetTimestamp();
                Allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                Total[Count++] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                Vertices += renderer.Vertices;
                Calls += renderer.DrawCalls;
            }

            /// <summary>Steps the hunt and draws one frame, timing each part.</summary>
            public void Measure(HeadlessHost host, Renderer renderer)
            {
                long t0 = Stopwatch.GetTimestamp();
                host.Step();
                long t1 = Stopwatch.GetTimestamp();
                long bytes = GC.GetAllocatedBytesForCurrentThread();
                RL.Raylib.BeginDrawing();
                renderer.RenderWorld();
                Finish();
                long t2 = Stopwatch.GetTimestamp();
                renderer.Ui.Draw();
                Finish();
                long t3 = Stopwatch.GetTimestamp();
                RL.Raylib.EndDrawing();
                long t4 = Stopwatch.GetTimestamp();
                Allocated += GC.GetAllocatedBytesForCurrentThread() - bytes;
                int i = Count++;
                Logic[i] = Stopwatch.GetElapsedTime(t0, t1).TotalMilliseconds;
                World[i] = Stopwatch.GetElapsedTime(t1, t2).TotalMilliseconds;
                Ui[i] = Stopwatch.GetElapsedTime(t2, t3).TotalMilliseconds;
                Present[i] = Stopwatch.GetElapsedTime(t3, t4).TotalMilliseconds;
                Total[i] = World[i] + Ui[i] + Present[i];
                Vertices += renderer.Vertices;
                Calls += renderer.DrawCalls;
            }
        }

        /// <summary>The world's drawing with the far trees as cards and, every other frame, as meshes: the two medians.</summary>
        private static (double Cards, double Meshes) CompareCards(HeadlessHost host, Renderer renderer, int frames)
        {
            var band = renderer.Static.CardBand;
            var cards = new double[frames / 2];
            var meshes = new double[frames / 2];
            for (int i = 0; i < frames / 2 * 2; i++)
            {
                renderer.Static.CardBand = (i & 1) == 0 ? band : (float.PositiveInfinity, float.PositiveInfinity);
                host.Step();
                RL.Raylib.BeginDrawing();
                long t = Stopwatch.GetTimestamp();
                renderer.RenderWorld();
                Finish();
                ((i & 1) == 0 ? cards : meshes)[i / 2] = Stopwatch.GetElapsedTime(t).TotalMilliseconds;
                renderer.Ui.Draw();
                RL.Raylib.EndDrawing();
            }
            renderer.Static.CardBand = band;
            return (Median(cards), Median(meshes));
        }

        private static double Median(double[] values)
        {
            var sorted = (double[])values.Clone();
            Array.Sort(sorted);
            int n = sorted.Length;
            return n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
        }
    }

    /// <summary>One way of drawing the scene, measured over several rounds of the camera path.</summary>
    private sealed class Pass
    {
        private readonly string _name;
        private readonly Action _draw;
        private readonly Func<int> _calls;
        private readonly Func<int> _vertices;
        private readonly List<double> _roundMs = new();
        private double _submitMs;
        private long _vertexSum;

        public Pass(string name, Action draw, Func<int> calls, Func<int> vertices)
        {
            _name = name;
            _draw = draw;
            _calls = calls;
            _vertices = vertices;
        }

        public long Allocated { get; private set; }

        public int AllocationFrames { get; private set; }

        public int Frames { get; private set; }

        public double Median
        {
            get
            {
                var sorted = _roundMs.Order().ToArray();
                int n = sorted.Length;
                return n == 0 ? double.NaN : n % 2 == 1 ? sorted[n / 2] : 0.5 * (sorted[n / 2 - 1] + sorted[n / 2]);
            }
        }

        public double Mean => _roundMs.Count == 0 ? double.NaN : _roundMs.Average();

        /// <summary>Walks the camera path once in <paramref name="frames"/> frames (after a short warm-up).</summary>
        public void Run(int frames, Camera cam, Vector3 startPos, Quaternion startRot)
        {
            var sw = new Stopwatch();
            long submit = 0;
            long allocated = 0;
            for (int i = -5; i < frames; i++)
            {
                if (i == 0)
                {
                    allocated = GC.GetAllocatedBytesForCurrentThread();
                    sw.Restart();
                }
                float t = Math.Max(i, 0) / (float)frames;
                Place(cam, startPos, startRot, t);
                RL.Raylib.BeginDrawing();
                long t0 = Stopwatch.GetTimestamp();
                _draw();
                if (i >= 0)
                {
                    submit += Stopwatch.GetTimestamp() - t0;
                    _vertexSum += _vertices();
                }
                RL.Raylib.EndDrawing();
            }
            sw.Stop();
            // The first round also pays for the runtime's own warm-up (code tiering); count from the second.
            if (_roundMs.Count > 0)
            {
                Allocated += GC.GetAllocatedBytesForCurrentThread() - allocated;
                AllocationFrames += frames;
            }
            Frames += frames;
            _roundMs.Add(sw.Elapsed.TotalMilliseconds / frames);
            _submitMs += Stopwatch.GetElapsedTime(0, submit).TotalMilliseconds;
            cam.Transform.Position = startPos;
            cam.Transform.Rotation = startRot;
        }

        public void Report(IFormatProvider inv)
        {
            Console.WriteLine(string.Format(inv, "render: {0}: {1:0.000} ms/frame median of rounds ({2}), {3:0.000} ms submitting, {4} draw calls, {5} vertices per frame",
                _name, Median, string.Join(" ", _roundMs.Select(m => m.ToString("0.0", inv))), _submitMs / Math.Max(1, Frames), _calls(), _vertexSum / Math.Max(1, Frames)));
        }
    }

    /// <summary>The camera path: walking ahead while looking from side to side, so culling and near detail both change.</summary>
    private static void Place(Camera cam, Vector3 startPos, Quaternion startRot, float t)
    {
        float yaw = 50f * MathF.Sin(t * MathF.Tau);
        var fwd = Vector3.Transform(Vector3.UnitZ, startRot);
        fwd.Y = 0;
        fwd = fwd.LengthSquared() > 1e-6f ? Vector3.Normalize(fwd) : Vector3.UnitZ;
        cam.Transform.Position = startPos + fwd * (t * 25f);
        cam.Transform.Rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, yaw * MathX.Deg2Rad) * startRot;
    }

    private static int CountRenderers(out int trees)
    {
        int n = 0;
        trees = 0;
        foreach (var c in EngineState.Components)
        {
            if (c is MeshRenderer { Enabled: true, Mesh: not null } r && r.SceneObject.ActiveInHierarchy)
            {
                n++;
                if (r.SceneObject.Name.Contains("Tree", StringComparison.OrdinalIgnoreCase) ||
                    r.SceneObject.Name.Contains("Pine", StringComparison.OrdinalIgnoreCase) ||
                    (r.SceneObject.Parent?.Name.Contains("Tree", StringComparison.OrdinalIgnoreCase) ?? false))
                {
                    trees++;
                }
            }
        }
        return n;
    }

    /// <summary>Every renderer drawn with its own DrawMesh call and raylib's default material, no culling or merging.</summary>
    private sealed class BareLoop : IDisposable
    {
        private readonly Dictionary<Talonmere.Engine.Mesh, GpuMesh> _meshes = new(ReferenceEqualityComparer.Instance);
        private readonly List<(GpuMesh Mesh, Matrix4x4 Transform)> _draws = new();
        // Raylib's default material blends colours across a face: corners as collected.
        private readonly GpuMeshBuilder _builder = new() { ShareCorners = false };
        private RL.Material _material;

        public int DrawCalls { get; private set; }

        public int Vertices { get; private set; }

        public void Prepare()
        {
            _material = RL.Raylib.LoadMaterialDefault();
            foreach (var c in EngineState.Components)
            {
                if (c is MeshRenderer { Enabled: true, Mesh: { } m } r && r.SceneObject.ActiveInHierarchy && m.Indices.Length >= 3)
                {
                    _draws.Add((Upload(m), Matrix4x4.Transpose(r.Transform.LocalToWorld)));
                }
            }
            if (Terrain.Active is { Mesh: { } tm } t && !_meshes.ContainsKey(tm))
            {
                _draws.Add((Upload(tm), Matrix4x4.Transpose(t.Transform.LocalToWorld)));
            }
        }

        private GpuMesh Upload(Talonmere.Engine.Mesh m)
        {
            if (!_meshes.TryGetValue(m, out var g))
            {
                _builder.BeginSource(m, Matrix4x4.Identity, Talonmere.Engine.Color.White, 0f);
                _builder.AddAll();
                g = _builder.Finish(m.Version);
                _meshes[m] = g;
            }
            return g;
        }

        public void Render(Camera cam)
        {
            DrawCalls = 0;
            Vertices = 0;
            var sky = RenderSettings.SkyHorizon;
            RL.Raylib.ClearBackground(new RL.Color(Talonmere.Engine.Color.ToByte(sky.R), Talonmere.Engine.Color.ToByte(sky.G), Talonmere.Engine.Color.ToByte(sky.B), (byte)255));
            var proj = Renderer.Projection(cam.FieldOfView, Screen.Aspect, MathF.Max(0.01f, cam.NearClip), cam.FarClip);
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
            RL.Rlgl.PushMatrix();
            RL.Rlgl.SetMatrixProjection(Matrix4x4.Transpose(proj));
            RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
            RL.Rlgl.LoadIdentity();
            RL.Rlgl.SetMatrixModelView(Matrix4x4.Transpose(cam.ViewMatrix));
            RL.Rlgl.EnableDepthTest();
            foreach (var (mesh, transform) in _draws)
            {
                foreach (var part in mesh.Parts)
                {
                    RL.Raylib.DrawMesh(part, _material, transform);
                    DrawCalls++;
                    Vertices += part.VertexCount;
                }
            }
            RL.Rlgl.DrawRenderBatchActive();
            RL.Rlgl.MatrixMode(RL.MatrixMode.Projection);
            RL.Rlgl.PopMatrix();
            RL.Rlgl.MatrixMode(RL.MatrixMode.ModelView);
            RL.Rlgl.LoadIdentity();
            RL.Rlgl.DisableDepthTest();
        }

        public void Dispose()
        {
            foreach (var g in _meshes.Values)
            {
                g.Dispose();
            }
            _meshes.Clear();
        }
    }
}
