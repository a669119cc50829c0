/*
 * Turns collider fields into sized geometry stored on the collider's proxy, in two stages.
 * UpdateGeometry compares the fields with the values it saved last time and, on a difference,
 * rebuilds what depends on size: a query shape for boxes, spheres and capsules, vertex storage for
 * meshes, a height range for terrain. UpdateMeshPose then fills a mesh's world vertices and bounds
 * for the current pose, so it has to run after UpdateGeometry and before those are read.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace Talonmere.Engine;

/// <summary>
/// The engine's own record of each collider's shape: sizes scaled to the object, the query shape,
/// a mesh's world vertices and bounds, a terrain's height range. Queries and the grid read these.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>
    /// Brings the collider's query geometry up to date with its fields (and, with
    /// <paramref name="checkScale"/>, its object's scale, which the fixed step checks); true when it changed.
    /// </summary>
    internal static bool UpdateGeometry(ColliderProxy p, bool checkScale = false)
    {
        var c = p.Collider;
        // Without checkScale the saved scale is reused, so a scale change goes unnoticed until a
        // call that asks for it. Abs makes a mirrored object size like an unmirrored one.
        var scale = checkScale || !p.HasGeometry ? Vector3.Abs(c.Transform.LossyScale) : p.SigScale;
        Vector3 size = default;
        float radius = 0f;
        float height = 0f;
        Mesh? mesh = null;
        int meshVersion = 0;
        float[]? heights = null;
        switch (c)
        {
            case BoxCollider b:
                size = b.Size;
                break;
            case SphereCollider s:
                radius = s.Radius;
                break;
            case CapsuleCollider k:
                radius = k.Radius;
                height = k.Height;
                break;
            case MeshCollider m:
                mesh = m.Mesh;
                meshVersion = mesh?.Version ?? 0;
                break;
            case TerrainCollider t:
                heights = t.Terrain?.Heights;
                break;
        }
        // The mesh counts as changed when it is another object or its version moved; heights are
        // compared by array reference, not by content.
        if (p.HasGeometry && p.SigSize == size && p.SigRadius == radius && p.SigHeight == height && p.SigCenter == c.Center
            && p.SigScale == scale && p.SigTrigger == c.IsTrigger && ReferenceEquals(p.SigMesh, mesh) && p.SigMeshVersion == meshVersion
            && ReferenceEquals(p.SigHeights, heights))
        {
            return false;
        }
        p.HasGeometry = true;
        p.SigSize = size;
        p.SigRadius = radius;
        p.SigHeight = height;
        p.SigCenter = c.Center;
        p.SigScale = scale;
        p.SigTrigger = c.IsTrigger;
        SetTrigger(p, c.IsTrigger);
        p.SigMesh = mesh;
        p.SigMeshVersion = meshVersion;
        p.SigHeights = heights;
        const float minDim = 1e-3f;
        switch (p.Kind)
        {
            case ProxyKind.Box:
                // The floor keeps a flat box solid: size (2, 0, 1) at scale 1 gives half extents
                // (1, 0.001, 0.5).
                p.HalfExtents = Vector3.Max(Vector3.Abs(size) * scale * 0.5f, new Vector3(minDim));
                p.BoundRadius = p.HalfExtents.Length();
                p.QueryShape = new BoxShape(p.HalfExtents.ToJ() * 2f);
                break;
            case ProxyKind.Sphere:
                p.Radius = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, MathF.Max(scale.Y, scale.Z)), minDim);
                p.BoundRadius = p.Radius;
                p.QueryShape = new SphereShape(p.Radius);
                break;
            case ProxyKind.Capsule:
                p.Radius = MathF.Max(MathF.Abs(radius) * MathF.Max(scale.X, scale.Z), minDim);
                // Height includes both caps, so the radius comes off each half: height 2 and
                // radius 0.5 at scale 1 leave a half segment of 0.5. A height under twice the
                // radius gives 0, in effect a sphere.
                p.HalfSegment = MathF.Max(MathF.Abs(height) * scale.Y * 0.5f - p.Radius, 0f);
                p.BoundRadius = p.Radius + p.HalfSegment;
                p.QueryShape = new CapsuleShape(p.Radius, p.HalfSegment * 2f);
                break;
            case ProxyKind.Mesh:
                BuildMeshGeometry(p, mesh, scale);
                break;
            case ProxyKind.Terrain:
                BuildTerrainRange(p, heights);
                break;
        }
        return true;
    }

    private static void BuildMeshGeometry(ColliderProxy p, Mesh? mesh, Vector3 scale)
    {
        p.QueryShape = null;
        // NaN equals nothing, itself included, so the next UpdateMeshPose cannot return early and
        // must fill the new vertex array, which holds zeros until then.
        p.MeshPosePosition = new Vector3(float.NaN);
        if (mesh is null || mesh.Positions.Length == 0 || mesh.Indices.Length < 3)
        {
            p.WorldVertices = Array.Empty<Vector3>();
            p.Indices = Array.Empty<int>();
            p.BoundRadius = 0f;
            return;
        }
        p.Indices = mesh.Indices;
        p.WorldVertices = new Vector3[mesh.Positions.Length];
        float r = 0f;
        foreach (var v in mesh.Positions)
        {
            // Measured from the mesh's own origin; the collider's Center is not included.
            r = MathF.Max(r, (v * scale).Length());
        }
        p.BoundRadius = r;
    }

    /// <summary>
    /// The range is in the terrain's own heights, to which TerrainProxy adds the origin's Y for its
    /// bounding box. Null or empty heights give 0 to 0.
    /// </summary>
    private static void BuildTerrainRange(ColliderProxy p, float[]? heights)
    {
        p.QueryShape = null;
        float lo = 0f;
        float hi = 0f;
        if (heights is { Length: > 0 })
        {
            lo = float.MaxValue;
            hi = float.MinValue;
            for (int i = 0; i < heights.Length; i++)
            {
                lo = MathF.Min(lo, heights[i]);
                hi = MathF.Max(hi, heights[i]);
            }
        }
        p.TerrainMin = lo;
        p.TerrainMax = hi;
    }

    /// <summary>Updates mesh world vertices and bounds for the collider's current pose.</summary>
    internal static void UpdateMeshPose(ColliderProxy p)
    {
        var t = p.Collider.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        // Scale and Center need no test here, because a change UpdateGeometry detects in either
        // resets the saved position.
        if (pos == p.MeshPosePosition && rot == p.MeshPoseRotation)
        {
            return;
        }
        p.MeshPosePosition = pos;
        p.MeshPoseRotation = rot;
        var mesh = p.SigMesh;
        if (mesh is null || p.WorldVertices.Length == 0)
        {
            // With no vertices the bounds shrink to a point at the object's position.
            p.BoundsMin = p.BoundsMax = pos;
            return;
        }
        var src = mesh.Positions;
        var dst = p.WorldVertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var centre = p.Collider.Center;
        // The target was sized when the geometry was last built, so both lengths limit the loop in
        // case the mesh's positions differ in number by now.
        for (int i = 0; i < dst.Length && i < src.Length; i++)
        {
            // Center is added in local space, so the object's transform applies to it too.
            var w = t.TransformPoint(src[i] + centre);
            dst[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        p.BoundsMin = min;
        p.BoundsMax = max;
    }
}
