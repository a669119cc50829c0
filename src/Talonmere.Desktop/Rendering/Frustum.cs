using System.Numerics;

namespace Talonmere.Desktop.Rendering;

/// <summary>The six planes of a view volume, for culling boxes and spheres.</summary>
internal struct Frustum
{
    private Vector4 _p0, _p1, _p2, _p3, _p4, _p5;

    /// <summary>Planes of <paramref name="viewProjection"/> (row vectors, clip z from -w to w).</summary>
    public void Set(in Matrix4x4 m)
    {
        var c1 = new Vector4(m.M11, m.M21, m.M31, m.M41);
        var c2 = new Vector4(m.M12, m.M22, m.M32, m.M42);
        var c3 = new Vector4(m.M13, m.M23, m.M33, m.M43);
        var c4 = new Vector4(m.M14, m.M24, m.M34, m.M44);
        _p0 = Normalize(c4 + c1);
        _p1 = Normalize(c4 - c1);
        _p2 = Normalize(c4 + c2);
        _p3 = Normalize(c4 - c2);
        _p4 = Normalize(c4 + c3);
        _p5 = Normalize(c4 - c3);
    }

    private static Vector4 Normalize(Vector4 p)
    {
        float l = new Vector3(p.X, p.Y, p.Z).Length();
        return l > 1e-12f ? p / l : p;
    }

    /// <summary>Whether the box may be visible.</summary>
    public readonly bool Box(Vector3 min, Vector3 max) =>
        BoxPlane(_p0, min, max) && BoxPlane(_p1, min, max) && BoxPlane(_p2, min, max) &&
        BoxPlane(_p3, min, max) && BoxPlane(_p4, min, max) && BoxPlane(_p5, min, max);

    /// <summary>Whether the whole box lies inside.</summary>
    public readonly bool Contains(Vector3 min, Vector3 max) =>
        Inside(_p0, min, max) && Inside(_p1, min, max) && Inside(_p2, min, max) &&
        Inside(_p3, min, max) && Inside(_p4, min, max) && Inside(_p5, min, max);

    /// <summary>Whether the sphere may be visible.</summary>
    public readonly bool Sphere(Vector3 c, float r) =>
        Dist(_p0, c) > -r && Dist(_p1, c) > -r && Dist(_p2, c) > -r &&
        Dist(_p3, c) > -r && Dist(_p4, c) > -r && Dist(_p5, c) > -r;

    private static float Dist(Vector4 p, Vector3 c) => p.X * c.X + p.Y * c.Y + p.Z * c.Z + p.W;

    private static bool BoxPlane(Vector4 p, Vector3 min, Vector3 max)
    {
        var v = new Vector3(p.X >= 0 ? max.X : min.X, p.Y >= 0 ? max.Y : min.Y, p.Z >= 0 ? max.Z : min.Z);
        return Dist(p, v) >= 0f;
    }

    // Whether the box's corner farthest behind the plane is still in front of it.
    private static bool Inside(Vector4 p, Vector3 min, Vector3 max)
    {
        var v = new Vector3(p.X >= 0 ? min.X : max.X, p.Y >= 0 ? min.Y : max.Y, p.Z >= 0 ? min.Z : max.Z);
        return Dist(p, v) >= 0f;
    }
}
