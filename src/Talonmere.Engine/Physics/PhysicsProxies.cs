using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace Talonmere.Engine;

/// <summary>One side of a contact: a rigid body, a static or trigger collider, or a character mover.</summary>
internal abstract class PhysicsEntity
{
    private static int _nextId;

    protected PhysicsEntity()
    {
        Id = ++_nextId;
    }

    /// <summary>Unique number used to key contact pairs.</summary>
    public int Id { get; }

    /// <summary>The object that receives contacts for this side.</summary>
    public abstract SceneObject? ContactObject { get; }
}

/// <summary>Simulation record of a rigid body.</summary>
internal sealed class BodyProxy : PhysicsEntity
{
    public BodyProxy(RigidBody component)
    {
        Component = component;
    }

    public readonly RigidBody Component;
    public JBody? Body;
    public bool MassDirty = true;
    public float AppliedMass = -1f;
    public bool AppliedKinematic;
    public bool AppliedGravity = true;
    public float AppliedDrag = -1f;
    public float AppliedAngularDrag = -1f;
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation = Quaternion.Identity;

    /// <summary>Reach of the body's shapes from its position.</summary>
    public float Extent;

    public override SceneObject? ContactObject => Component.IsAlive ? Component.SceneObject : null;
}

/// <summary>The shape family of a collider.</summary>
internal enum ProxyKind
{
    Box,
    Sphere,
    Capsule,
    Mesh,
    Terrain,
}

/// <summary>Simulation and query record of a collider.</summary>
internal sealed class ColliderProxy : PhysicsEntity
{
    public ColliderProxy(Collider collider)
    {
        Collider = collider;
        Kind = collider switch
        {
            BoxCollider => ProxyKind.Box,
            SphereCollider => ProxyKind.Sphere,
            CapsuleCollider => ProxyKind.Capsule,
            MeshCollider => ProxyKind.Mesh,
            _ => ProxyKind.Terrain,
        };
    }

    public readonly Collider Collider;
    public readonly ProxyKind Kind;

    // Shape parameters the query geometry was made from; a change rebuilds it.
    public bool HasGeometry;
    public Vector3 SigSize;
    public float SigRadius;
    public float SigHeight;
    public Vector3 SigCenter;
    public Vector3 SigScale;
    public bool SigTrigger;
    public Mesh? SigMesh;
    public int SigMeshVersion;
    public float[]? SigHeights;

    // World-scaled geometry about the shape centre.
    public Vector3 HalfExtents;
    public float Radius;
    public float HalfSegment;
    public float BoundRadius;
    public RigidBodyShape? QueryShape;

    // World pose of the shape centre, refreshed on demand.
    public Vector3 Position;
    public Quaternion Rotation = Quaternion.Identity;

    // Mesh triangles in world space (mesh colliders), rebuilt when the pose changes.
    public Vector3[] WorldVertices = Array.Empty<Vector3>();
    public int[] Indices = Array.Empty<int>();

    /// <summary>Number of triangles in <see cref="Indices"/>.</summary>
    public int TriangleCount => Indices.Length / 3;

    /// <summary>World corners of triangle <paramref name="t"/>; false when one of its indices lies outside the vertices.</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public bool TryTriangle(int t, out Vector3 a, out Vector3 b, out Vector3 c)
    {
        var v = WorldVertices;
        int i = t * 3;
        int ia = Indices[i];
        int ib = Indices[i + 1];
        int ic = Indices[i + 2];
        if ((uint)ia >= (uint)v.Length || (uint)ib >= (uint)v.Length || (uint)ic >= (uint)v.Length)
        {
            a = b = c = default;
            return false;
        }
        a = v[ia];
        b = v[ib];
        c = v[ic];
        return true;
    }
    public Vector3 MeshPosePosition = new(float.NaN);
    public Quaternion MeshPoseRotation;
    public Vector3 BoundsMin;
    public Vector3 BoundsMax;

    // Terrain height range (terrain colliders).
    public float TerrainMin;
    public float TerrainMax;

    // Simulation presence.
    public bool InSimulation;
    public BodyProxy? Owner;
    public JBody? StaticBody;
    public RigidBodyShape? SimShape;
    public Vector3 StaticPosition;
    public Quaternion StaticRotation;
    public bool Carried;
    public TerrainProxy? TerrainEntry;

    // Spatial index: where the collider is filed, the cells it covers, the last query that tested it.
    public IndexSlot Slot;
    public int CellX0;
    public int CellZ0;
    public int CellX1;
    public int CellZ1;
    public int QueryStamp;

    /// <summary>Sweeps in a row (in the moving list) that found the collider where it was.</summary>
    public int QuietSweeps;

    /// <summary>Sweeps in the moving list that found it moved: a collider that has moved there keeps moving (an animal), and stays.</summary>
    public int Moves;

    /// <summary>Place in the list of settled colliders (grid or large), or -1.</summary>
    public int SettledIndex = -1;

    /// <summary>World bounds the collider was last filed with (padded).</summary>
    public Vector3 FiledMin;
    public Vector3 FiledMax;

    /// <summary>Place in the moving list, or -1.</summary>
    public int MovingIndex = -1;

    /// <summary>True while the collider is in the trigger list.</summary>
    public bool InTriggerList;

    // Bounding sphere for moving colliders, taken after each step with room for the motion until the next.
    public Vector3 CullCentre;
    public float CullRadius = -1f;

    // The local pose and active flag of the object and each ancestor, as last seen.
    private PoseLink[] _links = Array.Empty<PoseLink>();
    private int _linkCount = -1;

    public bool IsTrigger => Collider.IsTrigger;

    public bool IsActive => Collider.IsAlive && Collider.SceneObject.ActiveInHierarchy;

    public int Layer => Collider.SceneObject.Layer;

    public override SceneObject? ContactObject
    {
        get
        {
            if (!Collider.IsAlive)
            {
                return null;
            }
            var body = Owner?.Component;
            return body is not null && body.IsAlive ? body.SceneObject : Collider.SceneObject;
        }
    }

    /// <summary>The rigid body this collider counts as part of (null when static).</summary>
    public RigidBody? Body => Owner?.Component;

    /// <summary>
    /// Compares the local poses, active flags and parents along the object's chain with those last
    /// seen and remembers the new ones; true when anything changed (or on the first look).
    /// </summary>
    public bool PoseChanged()
    {
        bool changed = false;
        int i = 0;
        for (var o = Collider.SceneObject; o is not null; o = o.Parent, i++)
        {
            if (i == _links.Length)
            {
                Array.Resize(ref _links, Math.Max(4, i * 2));
            }
            ref var link = ref _links[i];
            var t = o.Transform;
            var lp = t.LocalPosition;
            var lr = t.LocalRotation;
            var ls = t.LocalScale;
            bool active = o.ActiveSelf;
            if (!ReferenceEquals(link.Object, o) || link.Position != lp || link.Rotation != lr || link.Scale != ls || link.Active != active)
            {
                changed = true;
                link = new PoseLink(o, lp, lr, ls, active);
            }
        }
        if (i != _linkCount)
        {
            changed = true;
            for (int k = i; k < _links.Length; k++)
            {
                _links[k] = default;
            }
            _linkCount = i;
        }
        return changed;
    }

    /// <summary>True when a shape field differs from the one the query geometry was made from.</summary>
    public bool ShapeFieldsChanged()
    {
        var c = Collider;
        if (!HasGeometry || c.Center != SigCenter || c.IsTrigger != SigTrigger)
        {
            return true;
        }
        switch (Kind)
        {
            case ProxyKind.Box:
                return Unsafe.As<BoxCollider>(c).Size != SigSize;
            case ProxyKind.Sphere:
                return Unsafe.As<SphereCollider>(c).Radius != SigRadius;
            case ProxyKind.Capsule:
            {
                var k = Unsafe.As<CapsuleCollider>(c);
                return k.Radius != SigRadius || k.Height != SigHeight;
            }
            case ProxyKind.Mesh:
            {
                var mesh = Unsafe.As<MeshCollider>(c).Mesh;
                return !ReferenceEquals(mesh, SigMesh) || (mesh?.Version ?? 0) != SigMeshVersion;
            }
            default:
                return true;
        }
    }

    /// <summary>Refreshes the world pose of the shape centre from the transform.</summary>
    public void RefreshPose()
    {
        var t = Collider.Transform;
        Position = t.TransformPoint(Collider.Center);
        Rotation = t.Rotation;
    }

    /// <summary>Refreshes only the world position of the shape centre (enough for culling).</summary>
    public void RefreshPosition() => Position = Collider.Transform.TransformPoint(Collider.Center);

    /// <summary>Refreshes the world rotation after <see cref="RefreshPosition"/>.</summary>
    public void RefreshRotation() => Rotation = Collider.Transform.Rotation;
}

/// <summary>Where a collider is filed for queries.</summary>
internal enum IndexSlot
{
    /// <summary>Not filed yet (new, or terrain, which queries test on its own).</summary>
    None,

    /// <summary>In the grid cells under its bounds.</summary>
    Grid,

    /// <summary>Too large for the cells: in a short list tested by every query.</summary>
    Large,

    /// <summary>Moving (or on a rigid body): in the list tested at its live pose by every query.</summary>
    Moving,
}

/// <summary>The local pose and active flag of one object in a collider's chain, as last seen.</summary>
internal readonly record struct PoseLink(SceneObject? Object, Vector3 Position, Quaternion Rotation, Vector3 Scale, bool Active);

/// <summary>Simulation record of a character mover.</summary>
internal sealed class MoverProxy : PhysicsEntity
{
    public MoverProxy(CharacterMover mover)
    {
        Mover = mover;
    }

    public readonly CharacterMover Mover;
    public JBody? Body;
    public float ShapeRadius = -1f;
    public float ShapeHeight = -1f;
    public Vector3 ShapeCenter;

    public override SceneObject? ContactObject => Mover.IsAlive ? Mover.SceneObject : null;
}

/// <summary>Conversions between System.Numerics and Jitter maths types (same memory layout).</summary>
internal static class JConvert
{
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JVector ToJ(this Vector3 v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Vector3 ToN(this JVector v) => new(v.X, v.Y, v.Z);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static JQuaternion ToJ(this Quaternion q) => new(q.X, q.Y, q.Z, q.W);

    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    public static Quaternion ToN(this JQuaternion q) => new(q.X, q.Y, q.Z, q.W);
}
