using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Desktop.Rendering;

/// <summary>
/// The outline of one tree mesh for its far-away card: how wide the mesh reaches around its
/// upright axis at each height, over every direction it can be seen from.
/// </summary>
internal sealed class ImpostorShape
{
    /// <summary>Slabs the height is cut into; the card is a stack of as many trapezoids.</summary>
    public const int Slabs = 6;

    /// <summary>Row of the card atlas this mesh was given.</summary>
    public required int Slot { get; init; }

    /// <summary>Bottom and top of the mesh (local metres).</summary>
    public required float Bottom { get; init; }

    public required float Top { get; init; }

    /// <summary>Widest reach from the upright axis, which is the half-width of the atlas cell.</summary>
    public required float Radius { get; init; }

    /// <summary>Half-width of the card at each of the <see cref="Slabs"/> + 1 row heights, from the bottom up.</summary>
    public required float[] RowHalfWidths { get; init; }

    /// <summary>Height of row <paramref name="row"/> (local metres).</summary>
    public float RowHeight(int row) => Bottom + (Top - Bottom) * row / Slabs;
}

/// <summary>
/// The tree meshes drawn as cards far away, each with its row of the card atlas. A mesh counts as
/// a tree when static scenery sways in the wind, stands at least <see cref="MinHeight"/> tall, is
/// opaque, lit and untextured. Rows are given out once per mesh for the life of the process, so a
/// species seen again in a later scene is not baked again.
/// </summary>
internal static class ImpostorSpecies
{
    /// <summary>Most meshes the atlas holds; any more are drawn as meshes at every distance.</summary>
    public const int Capacity = 64;

    /// <summary>Shorter scenery (bushes, rocks, grass) stays a mesh.</summary>
    public const float MinHeight = 3f;

    private static readonly Dictionary<Mesh, ImpostorShape> Shapes = new(ReferenceEqualityComparer.Instance);
    private static readonly List<Mesh> Meshes = new();

    /// <summary>Meshes given a row so far.</summary>
    public static int Count
    {
        get
        {
            lock (Shapes)
            {
                return Meshes.Count;
            }
        }
    }

    /// <summary>Whether a static renderer with these looks is drawn as a card far away.</summary>
    public static bool IsTree(Mesh mesh, in Matrix4x4 world, Color tint, float sway, Texture2D? texture, bool unlit)
    {
        if (sway <= 0f || texture is not null || unlit || tint.A < 0.995f)
        {
            return false;
        }
        float height = (mesh.BoundsMax.Y - mesh.BoundsMin.Y) * new Vector3(world.M21, world.M22, world.M23).Length();
        // Only upright placements: the card turns about the world's vertical.
        return height >= MinHeight && world.M22 > 0.95f * new Vector3(world.M21, world.M22, world.M23).Length() && ShapeOf(mesh) is not null;
    }

    /// <summary>The mesh's outline and atlas row, given on first asking; null once the atlas is full (any thread).</summary>
    public static ImpostorShape? ShapeOf(Mesh mesh)
    {
        lock (Shapes)
        {
            if (Shapes.TryGetValue(mesh, out var shape))
            {
                return shape;
            }
            if (Meshes.Count >= Capacity || StaticBatches.IsTranslucent(mesh, Color.White))
            {
                return null;
            }
            shape = Measure(mesh, Meshes.Count);
            Shapes[mesh] = shape;
            Meshes.Add(mesh);
            return shape;
        }
    }

    /// <summary>The mesh in row <paramref name="slot"/>.</summary>
    public static Mesh MeshIn(int slot)
    {
        lock (Shapes)
        {
            return Meshes[slot];
        }
    }

    /// <summary>
    /// Widths of the card per slab: the farthest any part of a triangle within the slab reaches from
    /// the upright axis. Distance from an axis is convex, so over a triangle clipped to a slab it is
    /// largest at a corner of the clipped piece: the triangle's corners in the slab and where its
    /// edges cross the slab's planes.
    /// </summary>
    private static ImpostorShape Measure(Mesh mesh, int slot)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        float bottom = mesh.BoundsMin.Y, top = mesh.BoundsMax.Y;
        float span = MathF.Max(top - bottom, 1e-3f);
        var slabs = new float[ImpostorShape.Slabs];
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            for (int e = 0; e < 3; e++)
            {
                var a = pos[idx[t + e]];
                var b = pos[idx[t + (e + 1) % 3]];
                Reach(slabs, a, bottom, span);
                // Edge crossings of each slab boundary between the two corners.
                float lo = MathF.Min(a.Y, b.Y), hi = MathF.Max(a.Y, b.Y);
                for (int s = 1; s < ImpostorShape.Slabs; s++)
                {
                    float y = bottom + span * s / ImpostorShape.Slabs;
                    if (y > lo && y < hi)
                    {
                        var p = Vector3.Lerp(a, b, (y - a.Y) / (b.Y - a.Y));
                        float r = MathF.Sqrt(p.X * p.X + p.Z * p.Z);
                        slabs[s - 1] = MathF.Max(slabs[s - 1], r);
                        slabs[s] = MathF.Max(slabs[s], r);
                    }
                }
            }
        }
        var rows = new float[ImpostorShape.Slabs + 1];
        float radius = 0f;
        for (int r = 0; r <= ImpostorShape.Slabs; r++)
        {
            float below = r > 0 ? slabs[r - 1] : 0f;
            float above = r < ImpostorShape.Slabs ? slabs[r] : 0f;
            rows[r] = MathF.Max(below, above);
            radius = MathF.Max(radius, rows[r]);
        }
        return new ImpostorShape { Slot = slot, Bottom = bottom, Top = top, Radius = MathF.Max(radius, 0.05f), RowHalfWidths = rows };
    }

    private static void Reach(float[] slabs, Vector3 p, float bottom, float span)
    {
        int s = Math.Clamp((int)((p.Y - bottom) / span * ImpostorShape.Slabs), 0, ImpostorShape.Slabs - 1);
        slabs[s] = MathF.Max(slabs[s], MathF.Sqrt(p.X * p.X + p.Z * p.Z));
    }
}
