/*
 * Answers ray casts and sphere overlaps in two stages: the index narrows the candidates, then
 * shape-specific math decides. Raycast normalises the direction and hands RayIndex a shrinking
 * best distance; the index walk calls back into RayShape for candidates that pass its filters, and
 * the nearest hit ends up in the result. OverlapSphere instead collects candidates with GatherNear
 * and runs SphereTouches on those that pass the activity and layer checks. Both bring the index up
 * to date first, and both rely on UpdateGeometry having run on a collider before its shape is
 * tested. They share static scratch state and query stamps, so queries must not overlap one
 * another.
 */
using System.Numerics;

namespace Talonmere.Engine;

/// <summary>Ray casts and overlap tests against the colliders' exact shapes.</summary>
internal static partial class PhysicsWorld
{
    /// <summary>Longest ray traced when a caller asks for an endless one.</summary>
    private const float MaxRayLength = 100000f;

    private static readonly List<ColliderProxy> OverlapScratch = new(64);

    /// <summary>
    /// The direction need not be unit length, because maxDistance is in world units: direction (0,
    /// 0, 2) with maxDistance 5 still reaches 5 units. On false, hit is left at its default.
    /// </summary>
    internal static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, SceneObject? ignoreRoot, out RaycastHit hit)
    {
        hit = default;
        float len = direction.Length();
        // The comparisons are negated so that NaN fails them too; a plain len <= 1e-8f would let a
        // NaN direction through.
        if (!(len > 1e-8f) || !float.IsFinite(len) || !RigidBody.IsFinite(origin) || !(maxDistance > 0f))
        {
            return false;
        }
        var dir = direction / len;
        // An infinite maxDistance is accepted and becomes 100000 here, which keeps the cell walk's
        // arithmetic finite.
        float best = MathF.Min(maxDistance, MaxRayLength);
        ColliderProxy? bestProxy = null;
        Vector3 bestNormal = default;
        EnsureIndex();
        RayIndex(origin, dir, layerMask, ignoreRoot, ref best, ref bestProxy, ref bestNormal);
        if (bestProxy is null)
        {
            return false;
        }
        // Owner can be null even under a rigid body, so the collider's owner is looked up before
        // the hit is reported as having no body.
        var body = bestProxy.Owner?.Component ?? FindOwner(bestProxy.Collider);
        hit.Collider = bestProxy.Collider;
        hit.Body = body;
        hit.Object = body is not null ? body.SceneObject : bestProxy.Collider.SceneObject;
        hit.Distance = best;
        hit.Point = origin + dir * best;
        hit.Normal = bestNormal;
        return true;
    }

    /// <summary>
    /// Expects d to be unit length, so t is a world distance. Terrain and meshes return early
    /// through their own bounds tests; the other kinds share the sphere cull below.
    /// </summary>
    private static bool RayShape(ColliderProxy p, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        switch (p.Kind)
        {
            case ProxyKind.Terrain:
                return TerrainRay(p, o, d, maxT, out t, out n);
            case ProxyKind.Mesh:
                return MeshRay(p, o, d, maxT, out t, out n);
        }
        p.RefreshPosition();
        // Bounding sphere cull.
        var oc = o - p.Position;
        float b = Vector3.Dot(oc, d);
        float c = oc.LengthSquared() - p.BoundRadius * p.BoundRadius;
        // With c > 0 the ray starts outside the sphere, and it misses if it points away (b > 0) or
        // passes too wide. For oc = (-10, 3, 0), d = (1, 0, 0) and radius 2, b is -10 and c is
        // 105, so 100 < 105 is a miss. A start inside goes on to the exact test.
        if (c > 0f && (b > 0f || b * b < c))
        {
            return false;
        }
        p.RefreshRotation();
        switch (p.Kind)
        {
            case ProxyKind.Sphere:
                return Geometry.RaySphere(o, d, p.Position, p.Radius, maxT, out t, out n);
            case ProxyKind.Box:
            {
                // The ray is turned into the box's frame, where the box is axis-aligned. Rotation
                // keeps lengths, so t needs no conversion and only the normal is turned back.
                var inv = Quaternion.Inverse(p.Rotation);
                var lo = Vector3.Transform(o - p.Position, inv);
                var ld = Vector3.Transform(d, inv);
                if (!Geometry.RayBox(lo, ld, p.HalfExtents, maxT, out t, out var ln))
                {
                    return false;
                }
                n = Vector3.Transform(ln, p.Rotation);
                return true;
            }
            default:
            {
                var inv = Quaternion.Inverse(p.Rotation);
                var lo = Vector3.Transform(o - p.Position, inv);
                var ld = Vector3.Transform(d, inv);
                if (!Geometry.RayCapsule(lo, ld, p.HalfSegment, p.Radius, maxT, out t, out var ln))
                {
                    return false;
                }
                n = Vector3.Transform(ln, p.Rotation);
                return true;
            }
        }
    }

    /// <summary>
    /// Tests the triangles in turn after the world bounds pass, with no early exit, since a later
    /// triangle may be nearer.
    /// </summary>
    private static bool MeshRay(ColliderProxy p, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        UpdateMeshPose(p);
        if (p.WorldVertices.Length == 0 || !Geometry.RayAabb(o, d, p.BoundsMin, p.BoundsMax, maxT))
        {
            return false;
        }
        bool found = false;
        float best = maxT;
        int triangles = p.TriangleCount;
        for (int i = 0; i < triangles; i++)
        {
            if (!p.TryTriangle(i, out var a, out var b, out var c))
            {
                continue;
            }
            // Passing best rather than maxT makes each accepted hit shorten the ray for the
            // triangles after it.
            if (Geometry.RayTriangle(o, d, a, b, c, best, out float tt, out var nn))
            {
                best = tt;
                n = nn;
                found = true;
            }
        }
        t = best;
        return found;
    }

    private static bool TerrainRay(ColliderProxy p, Vector3 o, Vector3 d, float maxT, out float t, out Vector3 n)
    {
        t = 0f;
        n = default;
        var terrain = (p.Collider as TerrainCollider)?.Terrain;
        if (terrain is null)
        {
            return false;
        }
        return Geometry.RayHeightField(terrain, p.TerrainMin, p.TerrainMax, o, d, maxT, out t, out n);
    }

    /// <summary>
    /// Results come in registration order, and the list is cleared even when the input is rejected.
    /// A zero radius is valid and acts as a point test. Unlike ray casts, triggers are not filtered
    /// out here.
    /// </summary>
    internal static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask)
    {
        results.Clear();
        if (!RigidBody.IsFinite(centre) || !(radius >= 0f))
        {
            return 0;
        }
        GatherNear(centre, radius, OverlapScratch, withTerrain: true);
        for (int i = 0; i < OverlapScratch.Count; i++)
        {
            var p = OverlapScratch[i];
            if (!p.IsActive || ((1 << p.Layer) & layerMask) == 0)
            {
                continue;
            }
            UpdateGeometry(p);
            if (SphereTouches(p, centre, radius))
            {
                results.Add(p.Collider);
            }
        }
        OverlapScratch.Clear();
        return results.Count;
    }

    private static bool SphereTouches(ColliderProxy p, Vector3 centre, float radius)
    {
        switch (p.Kind)
        {
            case ProxyKind.Terrain:
            {
                var terrain = (p.Collider as TerrainCollider)?.Terrain;
                if (terrain is null)
                {
                    return false;
                }
                var o = terrain.Transform.Position;
                if (centre.X < o.X - radius || centre.Z < o.Z - radius || centre.X > o.X + terrain.Size + radius || centre.Z > o.Z + terrain.Size + radius)
                {
                    return false;
                }
                // The height is sampled only under the centre, and anything below the surface
                // counts as touching, however deep.
                return centre.Y - radius <= terrain.SampleHeight(centre);
            }
            case ProxyKind.Mesh:
            {
                UpdateMeshPose(p);
                if (p.WorldVertices.Length == 0)
                {
                    return false;
                }
                var closest = Vector3.Clamp(centre, p.BoundsMin, p.BoundsMax);
                if (Vector3.DistanceSquared(closest, centre) > radius * radius)
                {
                    return false;
                }
                int triangles = p.TriangleCount;
                for (int i = 0; i < triangles; i++)
                {
                    if (!p.TryTriangle(i, out var a, out var b, out var c))
                    {
                        continue;
                    }
                    // Only the surface counts: a sphere wholly inside a closed mesh, clear of its
                    // triangles, does not touch it.
                    var q = Geometry.ClosestPointOnTriangle(centre, a, b, c);
                    if (Vector3.DistanceSquared(q, centre) <= radius * radius)
                    {
                        return true;
                    }
                }
                return false;
            }
        }
        p.RefreshPosition();
        float reach = p.BoundRadius + radius;
        if (Vector3.DistanceSquared(p.Position, centre) > reach * reach)
        {
            return false;
        }
        p.RefreshRotation();
        switch (p.Kind)
        {
            case ProxyKind.Sphere:
                // For a sphere the bounding test above is already the whole answer.
                return true;
            case ProxyKind.Box:
            {
                var local = Vector3.Transform(centre - p.Position, Quaternion.Inverse(p.Rotation));
                // A centre inside the box clamps to itself, giving distance zero and so a touch at
                // any radius.
                var q = Vector3.Clamp(local, -p.HalfExtents, p.HalfExtents);
                return Vector3.DistanceSquared(q, local) <= radius * radius;
            }
            default:
            {
                var local = Vector3.Transform(centre - p.Position, Quaternion.Inverse(p.Rotation));
                // The nearest point on the capsule's core segment, which runs along local Y. With
                // HalfSegment 1, Radius 0.5, a query radius of 0.25 and local (0.6, 1.3, 0), y
                // clamps to 1; the squared distance 0.45 is within 0.5625, so they touch.
                float y = Math.Clamp(local.Y, -p.HalfSegment, p.HalfSegment);
                float r = p.Radius + radius;
                return Vector3.DistanceSquared(new Vector3(0f, y, 0f), local) <= r * r;
            }
        }
    }
}
