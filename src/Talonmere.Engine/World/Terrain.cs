using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// A height-field terrain: a square grid of heights over the XZ plane, starting at the object's
/// position. Physics, navigation, the renderer and ground-following animals all read it.
/// </summary>
public sealed class Terrain : Component
{
    /// <summary>Grid samples per side (cells per side + 1).</summary>
    public int Resolution = 129;

    /// <summary>World size of one side.</summary>
    public float Size = 256f;

    /// <summary>Heights row by row (z major): index z * Resolution + x.</summary>
    public float[] Heights = Array.Empty<float>();

    /// <summary>The mesh the renderer draws (built by the content from the heights).</summary>
    public Mesh? Mesh;

    /// <summary>Distance between neighbouring samples.</summary>
    public float CellSize => Size / (Resolution - 1);

    /// <summary>The first active terrain in the scene, or null.</summary>
    public static Terrain? Active => SceneGraph.FindObjectOfType<Terrain>();

    /// <summary>World height of the ground under <paramref name="world"/> (bilinear); the edge height outside.</summary>
    public float SampleHeight(Vector3 world)
    {
        if (Heights.Length < Resolution * Resolution || Resolution < 2)
        {
            return Transform.Position.Y;
        }
        var origin = Transform.Position;
        float fx = Math.Clamp((world.X - origin.X) / CellSize, 0f, Resolution - 1.001f);
        float fz = Math.Clamp((world.Z - origin.Z) / CellSize, 0f, Resolution - 1.001f);
        int x = (int)fx;
        int z = (int)fz;
        float tx = fx - x;
        float tz = fz - z;
        float h00 = Heights[z * Resolution + x];
        float h10 = Heights[z * Resolution + x + 1];
        float h01 = Heights[(z + 1) * Resolution + x];
        float h11 = Heights[(z + 1) * Resolution + x + 1];
        float h0 = h00 + (h10 - h00) * tx;
        float h1 = h01 + (h11 - h01) * tx;
        return origin.Y + h0 + (h1 - h0) * tz;
    }

    /// <summary>Surface normal under <paramref name="world"/>.</summary>
    public Vector3 SampleNormal(Vector3 world)
    {
        float e = CellSize;
        float hl = SampleHeight(world - new Vector3(e, 0, 0));
        float hr = SampleHeight(world + new Vector3(e, 0, 0));
        float hd = SampleHeight(world - new Vector3(0, 0, e));
        float hu = SampleHeight(world + new Vector3(0, 0, e));
        return Vector3.Normalize(new Vector3(hl - hr, 2f * e, hd - hu));
    }

    /// <summary>Whether <paramref name="world"/> lies over the terrain's square.</summary>
    public bool Contains(Vector3 world)
    {
        var o = Transform.Position;
        return world.X >= o.X && world.Z >= o.Z && world.X <= o.X + Size && world.Z <= o.Z + Size;
    }
}
