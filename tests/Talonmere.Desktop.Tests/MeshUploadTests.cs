using System.Numerics;
using Talonmere.Desktop.Rendering;
using Talonmere.Engine;
using Xunit.Abstractions;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Tests;

/// <summary>
/// Mesh uploads in this process, in a small hidden window on the tests' screen: 16-bit index
/// limits, flat normals and the coarse far-away copies.
/// </summary>
public sealed unsafe class MeshUploadTests : IClassFixture<ScreenFixture>
{
    private readonly ScreenFixture _screen;
    private readonly ITestOutputHelper _out;

    public MeshUploadTests(ScreenFixture screen, ITestOutputHelper output)
    {
        _screen = screen;
        _out = output;
    }

    private void OpenWindow() => _screen.OpenHiddenWindow(64, 64, "mesh upload test");

    /// <summary>A grid of <paramref name="n"/> by <paramref name="n"/> quads, flat shaded (no normals), one metre apart.</summary>
    private static Mesh Grid(int n, float cell = 1f)
    {
        var pos = new List<Vector3>();
        var idx = new List<int>();
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                int s = pos.Count;
                pos.Add(new Vector3(x * cell, 0, z * cell));
                pos.Add(new Vector3(x * cell, 0, (z + 1) * cell));
                pos.Add(new Vector3((x + 1) * cell, 0, z * cell));
                pos.Add(new Vector3((x + 1) * cell, 0, (z + 1) * cell));
                // Counter-clockwise seen from above, so each face points up.
                idx.AddRange(new[] { s, s + 2, s + 1, s + 2, s + 3, s + 1 });
            }
        }
        var m = new Mesh("grid") { Positions = pos.ToArray(), Indices = idx.ToArray() };
        m.MarkChanged();
        return m;
    }

    [SkippableFact]
    public void Large_meshes_are_split_under_the_16_bit_limit_and_keep_every_triangle_facing_up()
    {
        OpenWindow();
        try
        {
            // 120 x 120 quads, flat shaded: 86400 corners after unsharing.
            var mesh = Grid(120);
            var b = new GpuMeshBuilder();
            b.BeginSource(mesh, Matrix4x4.CreateTranslation(5, 2, 0), Talonmere.Engine.Color.White, 0f);
            b.AddAll();
            using var gpu = b.Finish(mesh.Version);
            Assert.True(gpu.Parts.Length >= 2, "a mesh over 65535 corners must be split");
            int triangles = 0;
            foreach (var p in gpu.Parts)
            {
                Assert.InRange(p.VertexCount, 3, 65535);
                triangles += p.TriangleCount;
                for (int i = 0; i < p.TriangleCount * 3; i++)
                {
                    Assert.True(p.Indices[i] < p.VertexCount);
                }
                // The grid's faces point up (counter-clockwise seen from above).
                for (int v = 0; v < p.VertexCount; v++)
                {
                    Assert.Equal(1f, p.Normals[v * 3 + 1], 4);
                }
            }
            Assert.Equal(mesh.TriangleCount, triangles);
            Assert.Equal(new Vector3(5, 2, 0), gpu.BoundsMin);
            Assert.Equal(new Vector3(125, 2, 120), gpu.BoundsMax);
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void A_mirrored_placement_keeps_fronts_facing_out()
    {
        OpenWindow();
        try
        {
            // Turned upside down (x and y negated, no mirror): the faces point down. Mirrored in x only: they stay up.
            var mesh = Grid(4);
            var b = new GpuMeshBuilder();
            b.BeginSource(mesh, Matrix4x4.CreateScale(-1f, -1f, 1f), Talonmere.Engine.Color.White, 0f);
            b.AddAll();
            using var down = b.Finish(1);
            b.BeginSource(mesh, Matrix4x4.CreateScale(-1f, 1f, 1f), Talonmere.Engine.Color.White, 0f);
            b.AddAll();
            using var mirrored = b.Finish(1);
            foreach (var (gpu, expectUp) in new[] { (down, -1f), (mirrored, 1f) })
            {
                var p = gpu.Parts[0];
                for (int t = 0; t < p.TriangleCount; t++)
                {
                    Vector3 V(int k) { int i = p.Indices[t * 3 + k]; return new Vector3(p.Vertices[i * 3], p.Vertices[i * 3 + 1], p.Vertices[i * 3 + 2]); }
                    var front = Vector3.Normalize(Vector3.Cross(V(2) - V(0), V(1) - V(0)));
                    int a = p.Indices[t * 3];
                    Assert.Equal(expectUp, front.Y, 4);
                    Assert.Equal(expectUp, p.Normals[a * 3 + 1], 4);
                }
            }
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }

    [SkippableFact]
    public void Far_copy_drops_faces_smaller_than_its_grid_and_keeps_large_ones()
    {
        OpenWindow();
        try
        {
            var b = new GpuMeshBuilder();
            // Fine: quarter-metre quads collapse on a 0.8 m grid.
            var fine = Grid(40, 0.25f);
            b.BeginSource(fine, Matrix4x4.Identity, Talonmere.Engine.Color.White, 0f);
            b.AddAll();
            using var fineGpu = b.Finish(1);
            using var fineFar = b.Simplify(fineGpu, 0.8f, 0.75f);
            Assert.NotNull(fineFar);
            Assert.True(fineFar!.TriangleCount < fineGpu.TriangleCount / 4, $"{fineFar.TriangleCount} of {fineGpu.TriangleCount} faces kept");
            foreach (var p in fineFar.Parts)
            {
                for (int v = 0; v < p.VertexCount; v++)
                {
                    Assert.Equal(1f, p.Normals[v * 3 + 1], 4);
                }
            }

            // Coarse: four-metre quads survive the grid, so a far copy would save nothing.
            var coarse = Grid(10, 4f);
            b.BeginSource(coarse, Matrix4x4.Identity, Talonmere.Engine.Color.White, 0f);
            b.AddAll();
            using var coarseGpu = b.Finish(1);
            Assert.Null(b.Simplify(coarseGpu, 0.8f, 0.75f));
        }
        finally
        {
            RL.Raylib.CloseWindow();
        }
    }
}
