using System.Numerics;
using Talonmere.Content.Scenes;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// The ground's coarse copies, read from the merge's chunks of each environment's real ground:
/// they stand on the grid, cover what the fine copy covers and meet the neighbouring chunks on
/// the same corners whatever copy each side draws; and drawn, they leave no hole to look through
/// and change nothing near the player.
/// </summary>
public sealed class GroundLodTests : IClassFixture<ScreenFixture>
{
    private const int Width = 1280, Height = 720;

    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public GroundLodTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    /// <summary>A face as drawn: its corners in the world and its colour.</summary>
    private readonly record struct Face(Vector3 A, Vector3 B, Vector3 C, Vector4 Colour)
    {
        public float Area => MathF.Abs(Vector3.Cross(C - A, B - A).Y) * 0.5f;

        public float FrontUp => Vector3.Cross(C - A, B - A).Y;

        /// <summary>The face's height over (x, z) when that lies over it, else null.</summary>
        public float? HeightAt(float x, float z)
        {
            float d = (B.Z - C.Z) * (A.X - C.X) + (C.X - B.X) * (A.Z - C.Z);
            float u = ((B.Z - C.Z) * (x - C.X) + (C.X - B.X) * (z - C.Z)) / d;
            float v = ((C.Z - A.Z) * (x - C.X) + (A.X - C.X) * (z - C.Z)) / d;
            const float Edge = -1e-4f;
            return u >= Edge && v >= Edge && 1f - u - v >= Edge ? u * A.Y + v * B.Y + (1f - u - v) * C.Y : null;
        }
    }

    private static List<Face> FineFaces(GroundChunk chunk)
    {
        var mesh = chunk.Grid.Mesh;
        var world = chunk.Grid.World;
        var faces = new List<Face>();
        foreach (int i in chunk.FineFaces)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            var colour = (Vec(mesh.Colors[a]) + Vec(mesh.Colors[b]) + Vec(mesh.Colors[c])) / 3f;
            faces.Add(new Face(Vector3.Transform(mesh.Positions[a], world), Vector3.Transform(mesh.Positions[b], world), Vector3.Transform(mesh.Positions[c], world), colour));
        }
        return faces;
    }

    private static List<Face> CoarseFaces(GroundChunk chunk, int copy)
    {
        var mesh = chunk.Coarse(copy);
        var faces = new List<Face>();
        for (int i = 0; i + 2 < mesh.Indices.Length; i += 3)
        {
            int a = mesh.Indices[i], b = mesh.Indices[i + 1], c = mesh.Indices[i + 2];
            faces.Add(new Face(mesh.Positions[a], mesh.Positions[b], mesh.Positions[c], Vec(mesh.Colors[a])));
        }
        return faces;
    }

    private static Vector4 Vec(Color c) => new(c.R, c.G, c.B, c.A);

    /// <summary>The edges used by one face only, leaving out those along the ground's own rim (no neighbour there).</summary>
    private static HashSet<(Vector3, Vector3)> Outline(List<Face> faces, Vector3 min, Vector3 max)
    {
        var uses = new Dictionary<(Vector3, Vector3), int>();
        foreach (var f in faces)
        {
            foreach (var (p, q) in new[] { (f.A, f.B), (f.B, f.C), (f.C, f.A) })
            {
                var key = Order(p, q);
                uses[key] = uses.GetValueOrDefault(key) + 1;
            }
        }
        bool OnRim(Vector3 p, Vector3 q) =>
            (p.X == min.X && q.X == min.X) || (p.X == max.X && q.X == max.X) || (p.Z == min.Z && q.Z == min.Z) || (p.Z == max.Z && q.Z == max.Z);
        return uses.Where(e => e.Value == 1 && !OnRim(e.Key.Item1, e.Key.Item2)).Select(e => e.Key).ToHashSet();
    }

    private static (Vector3, Vector3) Order(Vector3 p, Vector3 q) =>
        p.X < q.X || (p.X == q.X && (p.Z < q.Z || (p.Z == q.Z && p.Y <= q.Y))) ? (p, q) : (q, p);

    /// <summary>The height of the first face over <paramref name="p"/>.</summary>
    private static float HeightOver(List<Face> faces, Vector3 p)
    {
        foreach (var f in faces)
        {
            if (p.X >= MathF.Min(f.A.X, MathF.Min(f.B.X, f.C.X)) - 0.01f && p.X <= MathF.Max(f.A.X, MathF.Max(f.B.X, f.C.X)) + 0.01f &&
                p.Z >= MathF.Min(f.A.Z, MathF.Min(f.B.Z, f.C.Z)) - 0.01f && p.Z <= MathF.Max(f.A.Z, MathF.Max(f.B.Z, f.C.Z)) + 0.01f &&
                f.HeightAt(p.X, p.Z) is { } h)
            {
                return h;
            }
        }
        throw new Xunit.Sdk.XunitException($"no face over {p}");
    }

    private static Vector4 MeanColour(List<Face> faces)
    {
        var sum = Vector4.Zero;
        float area = 0f;
        foreach (var f in faces)
        {
            sum += f.Colour * f.Area;
            area += f.Area;
        }
        return sum / area;
    }

    /// <summary>
    /// Every chunk of the real ground, in each of its coarse copies: each corner is one of the fine
    /// mesh's corners (to the bit, as placed in the world), the faces face up and cover exactly the
    /// chunk's fine faces' ground with no hole and no overlap, their open edges towards the other
    /// chunks are the fine copy's own (no T-junction where a coarse chunk meets a finer one), the
    /// fine corners and middles lie within the copy's tolerance of the coarse faces over them, and
    /// the chunk's colour is kept. And the copies are coarser.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void Each_copy_of_each_chunk_stands_on_the_grid_covers_its_ground_and_meets_its_neighbours(int env)
    {
        _ = new HeadlessHost(1f / 60f);
        var terrain = EnvironmentBuilder.Build(env, colliders: false).Terrain;
        EngineState.FlushCreations();
        var renderer = terrain.SceneObject.GetComponent<MeshRenderer>()!;
        var world = renderer.Transform.LocalToWorld;
        var grid = GroundGrid.Read(GroundSource.Of(terrain)!.Value, world);
        Assert.NotNull(grid);
        var chunks = StaticBatches.CutGround(grid, renderer.Tint);
        var corners = terrain.Mesh!.Positions.Select(p => Vector3.Transform(p, world)).ToHashSet();
        var min = Vector3.Transform(Vector3.Zero, world);
        var max = Vector3.Transform(new Vector3(terrain.Size, 0f, terrain.Size), world);
        var counts = new int[GroundLod.Copies.Count + 1];
        foreach (var chunk in chunks)
        {
            var fine = FineFaces(chunk);
            var outline = Outline(fine, min, max);
            float area = fine.Sum(f => f.Area);
            counts[0] += fine.Count;
            for (int copy = 0; copy < GroundLod.Copies.Count; copy++)
            {
                var coarse = CoarseFaces(chunk, copy);
                counts[copy + 1] += coarse.Count;
                string where = $"copy {copy} of chunk {chunk.Cell}";
                Assert.All(coarse, f => Assert.True(corners.Contains(f.A) && corners.Contains(f.B) && corners.Contains(f.C), $"{where}: a corner off the grid"));
                Assert.All(coarse, f => Assert.True(f.FrontUp > 0f, $"{where}: a face turned over"));
                Assert.True(MathF.Abs(coarse.Sum(f => f.Area) - area) < area * 1e-4f, $"{where}: covers {coarse.Sum(f => f.Area)} m² of {area}");
                Assert.True(outline.SetEquals(Outline(coarse, min, max)), $"{where}: its edges towards the other chunks are not the fine copy's");
                float tolerance = GroundLod.Copies[copy].Tolerance + 1e-3f;
                foreach (var f in fine)
                {
                    foreach (var p in new[] { f.A, f.B, f.C, (f.A + f.B + f.C) / 3f })
                    {
                        float over = HeightOver(coarse, p);
                        Assert.True(MathF.Abs(over - p.Y) <= tolerance, $"{where}: {MathF.Abs(over - p.Y):0.00} m off the ground at {p}");
                    }
                }
                var shift = MeanColour(coarse) - MeanColour(fine);
                Assert.True(MathF.Abs(shift.X) + MathF.Abs(shift.Y) + MathF.Abs(shift.Z) < 0.02f, $"{where}: colour moved by {shift}");
            }
        }
        _out.WriteLine($"environment {env}: {chunks.Count} chunks, faces fine {counts[0]}, " + string.Join(", ", counts.Skip(1).Select((n, i) => $"copy {i} {n} ({n / (double)counts[0]:0.000})")));
        Assert.True(counts[1] < counts[0] * 0.8 && counts[2] < counts[0] * 0.65, $"faces {string.Join(", ", counts)}: the copies are hardly coarser");
    }

    /// <summary>
    /// The ground of the snowy mountains alone (its sharpest crests) against a magenta backdrop,
    /// seen from the hunt's start at eye height in four directions and from above the clearing,
    /// drawn all fine and with its coarse copies: below the ground's outline the coarse picture
    /// shows the backdrop nowhere the fine one did not (no crack where a coarse chunk meets a
    /// finer one), and the nearest ground, the bottom of the picture, is the same to the pixel.
    /// </summary>
    [SkippableFact]
    public void The_coarse_ground_leaves_no_hole_and_the_near_ground_as_it_was()
    {
        _screen.OpenWorldWindow(Width, Height, "ground test");
        bool enabled = GroundLod.Enabled;
        try
        {
            _ = new HeadlessHost(1f / 60f);
            var env = EnvironmentBuilder.Build(3, colliders: false);
            RenderSettings.Wind = 0f;
            foreach (var c in EngineState.Components.ToArray())
            {
                if (c is MeshRenderer r && !ReferenceEquals(r.Mesh, env.Terrain.Mesh))
                {
                    r.Enabled = false;
                }
            }
            var holder = new SceneObject("Camera");
            var camera = holder.AddComponent<Camera>();
            camera.FieldOfView = 75f;
            camera.NearClip = 0.3f;
            camera.FarClip = 1000f;
            camera.Clear = CameraClear.SolidColor;
            camera.Background = new EColor(1f, 0f, 1f);
            EngineState.FlushCreations();
            var eye = env.PlayerStart + new Vector3(0f, 1.7f, 0f);
            var views = new (Vector3 At, float Pitch, float Yaw, bool Near)[]
            {
                (eye, 0f, 0f, true), (eye, 0f, 90f, true), (eye, 0f, 180f, true), (eye, 0f, 270f, true), (new Vector3(0f, 40f, -60f), 10f, 20f, false),
            };
            foreach (var (at, pitch, yaw, near) in views)
            {
                holder.Transform.Position = at;
                holder.Transform.Rotation = MathX.Euler(pitch, yaw, 0f);
                GroundLod.Enabled = false;
                var (fine, _) = Render();
                GroundLod.Enabled = true;
                var (coarse, vertices) = Render();
                int holes = 0, ground = 0;
                for (int x = 0; x < Width; x++)
                {
                    int top = Height;
                    for (int y = 0; y < Height && top == Height; y++)
                    {
                        top = IsBackdrop(coarse, x, y) ? Height : y;
                    }
                    for (int y = top; y < Height; y++)
                    {
                        ground++;
                        holes += IsBackdrop(coarse, x, y) && !IsBackdrop(fine, x, y) ? 1 : 0;
                    }
                }
                int changedNear = 0;
                for (int i = Width * 620 * 4; near && i < coarse.Length; i++)
                {
                    changedNear += coarse[i] != fine[i] ? 1 : 0;
                }
                _out.WriteLine($"view from {at} turned {yaw}: {ground} ground pixels, {holes} holes, {changedNear} changed near, {vertices} vertices");
                Assert.True(ground > Width * 100, $"the ground covers only {ground} pixels");
                Assert.Equal(0, holes);
                Assert.Equal(0, changedNear);
            }
        }
        finally
        {
            GroundLod.Enabled = enabled;
            RL.Raylib.CloseWindow();
        }
    }

    private static (byte[] Rgba, int Vertices) Render() => MergedFrame.WithNewRenderer(Width, Height);

    private static bool IsBackdrop(byte[] rgba, int x, int y)
    {
        int i = (y * Width + x) * 4;
        return rgba[i] > 215 && rgba[i + 1] < 40 && rgba[i + 2] > 215;
    }
}
