using System.Numerics;
using Talonmere.Content.Scenes;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using EColor = Talonmere.Engine.Color;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// Faces that share their corners, on each environment's real scenery: every face keeps the
/// corners, normal and colours it was collected with (as the lit programs read them), on far
/// fewer corners, and drawn, the world looks as it did with three corners to every face.
/// </summary>
public sealed unsafe class SharedCornersTests : IClassFixture<ScreenFixture>
{
    private const int Width = 1280, Height = 720;

    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public SharedCornersTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    /// <summary>A face as the lit programs see it: corners in order, the face's normal and each corner's colour and coordinates.</summary>
    private readonly record struct Face(Vector3[] At, Vector3 Normal, uint[] Colour, Vector2[] Uv, Vector2[] Uv2);

    // The faces of a built mesh, read the way the lit shaders read them: a face's normal is its
    // last corner's; its colour is the last corner's too, unless the normal's length marks the
    // face as blending its corners' own.
    private static List<Face> Faces(GpuMesh mesh)
    {
        var faces = new List<Face>();
        foreach (var p in mesh.Parts)
        {
            for (int t = 0; t < p.TriangleCount; t++)
            {
                int last = p.Indices[t * 3 + 2];
                var n = new Vector3(p.Normals[last * 3], p.Normals[last * 3 + 1], p.Normals[last * 3 + 2]);
                bool blended = n.LengthSquared() > 2f;
                var at = new Vector3[3];
                var colour = new uint[3];
                var uv = new Vector2[3];
                var uv2 = new Vector2[3];
                for (int k = 0; k < 3; k++)
                {
                    int i = p.Indices[t * 3 + k];
                    at[k] = new Vector3(p.Vertices[i * 3], p.Vertices[i * 3 + 1], p.Vertices[i * 3 + 2]);
                    colour[k] = ((uint*)p.Colors)[blended ? i : last];
                    uv[k] = new Vector2(p.TexCoords[i * 2], p.TexCoords[i * 2 + 1]);
                    uv2[k] = p.TexCoords2 is null ? Vector2.Zero : new Vector2(p.TexCoords2[i * 2], p.TexCoords2[i * 2 + 1]);
                }
                faces.Add(new Face(at, Vector3.Normalize(n), colour, uv, uv2));
            }
        }
        return faces;
    }

    private static int Corners(GpuMesh mesh) => mesh.Parts.Sum(p => p.VertexCount);

    // The shared face is the collected one turned (its winding kept), with the same normal, and
    // the same colour and coordinates at each corner.
    private static void AssertSameFace(Face collected, Face shared, string where)
    {
        int turn = Array.FindIndex([0, 1, 2], r => shared.At[0] == collected.At[r] && shared.At[1] == collected.At[(r + 1) % 3] && shared.At[2] == collected.At[(r + 2) % 3]);
        Assert.True(turn >= 0, $"{where}: corners {string.Join(" ", shared.At)} are not those of {string.Join(" ", collected.At)}");
        Assert.True(Vector3.Distance(collected.Normal, shared.Normal) < 1e-5f, $"{where}: normal {shared.Normal} for {collected.Normal}");
        for (int k = 0; k < 3; k++)
        {
            int c = (turn + k) % 3;
            Assert.True(collected.Colour[c] == shared.Colour[k], $"{where}: corner {k} coloured {shared.Colour[k]:x8} for {collected.Colour[c]:x8}");
            Assert.True(collected.Uv[c] == shared.Uv[k] && collected.Uv2[c] == shared.Uv2[k], $"{where}: corner {k}'s coordinates moved");
        }
    }

    /// <summary>
    /// All the scenery of an environment (its ground, trees, rocks, grass and flowers, placed,
    /// tinted and swaying as the scene has them) collected once with shared corners and once with
    /// three to a face: the same faces in the same order, each with its corners, normal, colours
    /// and coordinates, on under 60% of the corners; and the far copies made from each alike.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    public void Every_face_keeps_its_corners_normal_and_colours_on_far_fewer_corners(int env)
    {
        _ = new HeadlessHost(1f / 60f);
        EnvironmentBuilder.Build(env, colliders: false);
        EngineState.FlushCreations();
        var shared = new GpuMeshBuilder(deferUpload: true) { ShareCorners = true };
        var own = new GpuMeshBuilder(deferUpload: true) { ShareCorners = false };
        int sources = 0;
        foreach (var c in EngineState.Components)
        {
            if (c is MeshRenderer { Mesh: { } mesh } r && mesh.Indices.Length >= 3)
            {
                var world = r.Transform.LocalToWorld;
                foreach (var b in new[] { shared, own })
                {
                    b.BeginSource(mesh, world, r.Tint, r.WindSway);
                    b.AddAll();
                }
                sources++;
            }
        }
        using var sharedMesh = shared.Finish(1);
        using var ownMesh = own.Finish(1);
        using var sharedFar = shared.Simplify(sharedMesh, 2f, 1f);
        using var ownFar = own.Simplify(ownMesh, 2f, 1f);
        Assert.NotNull(sharedFar);
        Assert.NotNull(ownFar);
        foreach (var (collected, kept, what) in new[] { (ownMesh, sharedMesh, "mesh"), (ownFar!, sharedFar!, "far copy") })
        {
            var before = Faces(collected);
            var after = Faces(kept);
            Assert.Equal(before.Count, after.Count);
            for (int i = 0; i < before.Count; i++)
            {
                AssertSameFace(before[i], after[i], $"{what} face {i}");
            }
            double ratio = Corners(kept) / (double)Corners(collected);
            _out.WriteLine($"environment {env}, {what}: {sources} sources, {before.Count} faces, corners {Corners(collected)} -> {Corners(kept)} ({ratio:0.000})");
            Assert.True(ratio < 0.6, $"{what}: {Corners(kept)} corners of {Corners(collected)} kept");
        }
    }

    /// <summary>
    /// The autumn valley without its animals, seen from the hunt's start in three directions with
    /// no wind, drawn with the scenery's corners shared and with three to a face: the pictures
    /// agree to within a step of rounding on all but a few pixels (a face taking its normal or
    /// colour from the wrong corner would change whole faces), on about half the corners.
    /// </summary>
    [SkippableFact]
    public void The_world_looks_the_same_drawn_from_shared_corners()
    {
        _screen.OpenWorldWindow(Width, Height, "shared corners test");
        bool sharing = GpuMeshBuilder.ShareByDefault;
        try
        {
            var holder = MergedFrame.StartView(2);
            foreach (float yaw in new[] { 0f, 120f, 240f })
            {
                holder.Transform.Rotation = MathX.Euler(4f, yaw, 0f);
                GpuMeshBuilder.ShareByDefault = false;
                var (before, collected) = Render();
                GpuMeshBuilder.ShareByDefault = true;
                var (after, kept) = Render();
                var (changed, colours) = MergedFrame.Compare(before, after);
                _out.WriteLine($"turned {yaw}: {colours} colours, {changed} pixels changed by more than 2, corners drawn {collected} -> {kept}");
                Assert.True(colours > 2000, $"turned {yaw}: only {colours} colours drawn");
                Assert.True(changed < Width * Height / 1000, $"turned {yaw}: {changed} pixels changed");
                Assert.True(kept < collected * 0.6, $"turned {yaw}: {kept} corners drawn of {collected}");
            }
        }
        finally
        {
            GpuMeshBuilder.ShareByDefault = sharing;
            RL.Raylib.CloseWindow();
        }
    }

    private static (byte[] Rgba, int Vertices) Render() => MergedFrame.WithNewRenderer(Width, Height);
}
