using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Scenes;

/// <summary>Small low-poly mesh generators for the renderer's own test scene.</summary>
internal sealed class LowPolyMeshes
{
    private readonly List<Vector3> _p = new();
    private readonly List<Color> _c = new();
    private readonly List<int> _i = new();

    /// <summary>A triangle whose front faces <paramref name="outward"/> (flat shaded: no shared vertices).</summary>
    public void Triangle(Vector3 a, Vector3 b, Vector3 c, Vector3 outward, Color colour)
    {
        // Corners run counter-clockwise seen from the front: in this left-handed frame the front is
        // the side Cross(c - a, b - a) points to.
        var n = Vector3.Cross(c - a, b - a);
        if (Vector3.Dot(n, outward) < 0)
        {
            (b, c) = (c, b);
        }
        int s = _p.Count;
        _p.Add(a);
        _p.Add(b);
        _p.Add(c);
        _c.Add(colour);
        _c.Add(colour);
        _c.Add(colour);
        _i.Add(s);
        _i.Add(s + 1);
        _i.Add(s + 2);
    }

    /// <summary>A cone or frustum from radius r0 at y0 to r1 at y1 around the Y axis.</summary>
    public void Cone(float y0, float r0, float y1, float r1, int sides, Color colour, float jitter = 0f, int seed = 0)
    {
        for (int k = 0; k < sides; k++)
        {
            float a0 = k * MathF.Tau / sides, a1 = (k + 1) * MathF.Tau / sides;
            float shade = 1f + jitter * (Hash(seed + k) - 0.5f);
            var col = colour * shade;
            var b0 = new Vector3(MathF.Cos(a0) * r0, y0, MathF.Sin(a0) * r0);
            var b1 = new Vector3(MathF.Cos(a1) * r0, y0, MathF.Sin(a1) * r0);
            var t0 = new Vector3(MathF.Cos(a0) * r1, y1, MathF.Sin(a0) * r1);
            var t1 = new Vector3(MathF.Cos(a1) * r1, y1, MathF.Sin(a1) * r1);
            var mid = new Vector3(MathF.Cos((a0 + a1) * 0.5f), 0.3f, MathF.Sin((a0 + a1) * 0.5f));
            Triangle(b0, b1, t0, mid, col);
            if (r1 > 1e-4f)
            {
                Triangle(b1, t1, t0, mid, col);
            }
            // The underside of a crown.
            if (r0 > 1e-4f)
            {
                Triangle(new Vector3(0, y0, 0), b1, b0, -Vector3.UnitY, col * 0.8f);
            }
        }
    }

    /// <summary>A rough rock: a squashed octahedron with a jittered top.</summary>
    public void Rock(float size, Color colour, int seed)
    {
        var top = new Vector3(0.1f * size, size * (0.6f + 0.3f * Hash(seed)), 0);
        Vector3[] ring = new Vector3[6];
        for (int k = 0; k < 6; k++)
        {
            float a = k * MathF.Tau / 6;
            float r = size * (0.8f + 0.4f * Hash(seed * 7 + k));
            ring[k] = new Vector3(MathF.Cos(a) * r, size * 0.2f * Hash(seed * 3 + k), MathF.Sin(a) * r);
        }
        for (int k = 0; k < 6; k++)
        {
            var a = ring[k];
            var b = ring[(k + 1) % 6];
            var outward = (a + b) * 0.5f;
            outward.Y = 0.5f;
            Triangle(a, b, top, outward, colour * (0.9f + 0.2f * Hash(seed + k)));
            Triangle(a, b, new Vector3(0, -0.2f * size, 0), new Vector3(outward.X, -1, outward.Z), colour * 0.7f);
        }
    }

    /// <summary>A tuft of grass blades.</summary>
    public void Grass(Color colour, int seed)
    {
        for (int k = 0; k < 5; k++)
        {
            float a = (k + Hash(seed + k)) * MathF.Tau / 5;
            var d = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
            var side = new Vector3(-d.Z, 0, d.X) * 0.06f;
            var basePos = d * 0.08f;
            var tip = d * 0.25f + new Vector3(0, 0.45f + 0.2f * Hash(seed * 5 + k), 0);
            var n = Vector3.Normalize(d + new Vector3(0, 0.6f, 0));
            Triangle(basePos - side, basePos + side, tip, n, colour * (0.85f + 0.3f * Hash(seed + 11 * k)));
            Triangle(basePos - side, basePos + side, tip, -n, colour * (0.75f + 0.3f * Hash(seed + 13 * k)));
        }
    }

    /// <summary>An axis-aligned box from min to max.</summary>
    public void Box(Vector3 min, Vector3 max, Color colour)
    {
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 n, float shade)
        {
            Triangle(a, b, c, n, colour * shade);
            Triangle(a, c, d, n, colour * shade);
        }
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 1, 0), P(0, 1, 0), -Vector3.UnitZ, 1f);
        Quad(P(0, 0, 1), P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), Vector3.UnitZ, 1f);
        Quad(P(0, 0, 0), P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), -Vector3.UnitX, 1f);
        Quad(P(1, 0, 0), P(1, 0, 1), P(1, 1, 1), P(1, 1, 0), Vector3.UnitX, 1f);
        Quad(P(0, 1, 0), P(1, 1, 0), P(1, 1, 1), P(0, 1, 1), Vector3.UnitY, 1f);
        Quad(P(0, 0, 0), P(1, 0, 0), P(1, 0, 1), P(0, 0, 1), -Vector3.UnitY, 1f);
    }

    /// <summary>The collected triangles as a mesh (flat normals are left to the renderer).</summary>
    public Mesh Build(string name)
    {
        var m = new Mesh(name) { Positions = _p.ToArray(), Colors = _c.ToArray(), Indices = _i.ToArray() };
        m.MarkChanged();
        _p.Clear();
        _c.Clear();
        _i.Clear();
        return m;
    }

    /// <summary>A repeatable value in [0, 1) for an integer.</summary>
    public static float Hash(int n)
    {
        uint x = (uint)n * 0x9E3779B1u;
        x ^= x >> 15;
        x *= 0x85EBCA77u;
        x ^= x >> 13;
        return (x & 0xFFFFFF) / 16777216f;
    }

    /// <summary>Smooth value noise over the plane.</summary>
    public static float Noise(float x, float z)
    {
        int xi = (int)MathF.Floor(x), zi = (int)MathF.Floor(z);
        float tx = x - xi, tz = z - zi;
        tx = tx * tx * (3 - 2 * tx);
        tz = tz * tz * (3 - 2 * tz);
        float h00 = Hash(xi * 73856093 ^ zi * 19349663);
        float h10 = Hash((xi + 1) * 73856093 ^ zi * 19349663);
        float h01 = Hash(xi * 73856093 ^ (zi + 1) * 19349663);
        float h11 = Hash((xi + 1) * 73856093 ^ (zi + 1) * 19349663);
        return h00 + (h10 - h00) * tx + (h01 - h00) * tz + (h00 - h10 - h01 + h11) * tx * tz;
    }
}
