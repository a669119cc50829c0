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
