using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// A shape that takes part in physics: ray casts, overlaps, contacts and rigid-body simulation.
/// A collider with no <see cref="RigidBody"/> on its object or an ancestor is static.
/// </summary>
public abstract class Collider : Component
{
    /// <summary>Triggers report contacts but never block bodies or ray casts.</summary>
    public bool IsTrigger;

    /// <summary>Shape centre in the object's local space.</summary>
    public Vector3 Center;

    /// <summary>The rigid body the collider belongs to (own object or nearest ancestor), or null when static.</summary>
    public RigidBody? AttachedBody => IsAlive ? GetComponentInParent<RigidBody>() : null;

    /// <summary>World-space minimum corner of the shape's axis-aligned bounds.</summary>
    public Vector3 BoundsMin
    {
        get
        {
            ComputeBounds(out var min, out _);
            return min;
        }
    }

    /// <summary>World-space maximum corner of the shape's axis-aligned bounds.</summary>
    public Vector3 BoundsMax
    {
        get
        {
            ComputeBounds(out _, out var max);
            return max;
        }
    }

    /// <summary>World-space centre of the shape.</summary>
    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    /// <summary>Computes world-space axis-aligned bounds.</summary>
    public abstract void ComputeBounds(out Vector3 min, out Vector3 max);

    /// <inheritdoc />
    protected internal override void OnRegistered() => PhysicsWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => PhysicsWorld.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCopied() => Handle = null;

    /// <summary>The simulation's record of this collider.</summary>
    internal ColliderProxy? Handle { get; set; }

    /// <summary>Bounds of a local box of half extents <paramref name="half"/> about <see cref="Center"/>.</summary>
    protected void BoxBounds(Vector3 half, out Vector3 min, out Vector3 max)
    {
        var t = Transform;
        var s = Vector3.Abs(t.LossyScale);
        var c = t.TransformPoint(Center);
        var m = Matrix4x4.CreateFromQuaternion(t.Rotation);
        var h = half * s;
        var e = new Vector3(
            MathF.Abs(m.M11) * h.X + MathF.Abs(m.M21) * h.Y + MathF.Abs(m.M31) * h.Z,
            MathF.Abs(m.M12) * h.X + MathF.Abs(m.M22) * h.Y + MathF.Abs(m.M32) * h.Z,
            MathF.Abs(m.M13) * h.X + MathF.Abs(m.M23) * h.Y + MathF.Abs(m.M33) * h.Z);
        min = c - e;
        max = c + e;
    }
}

/// <summary>An oriented box of <see cref="Size"/> about the collider centre.</summary>
public sealed class BoxCollider : Collider
{
    /// <summary>Full edge lengths in local space.</summary>
    public Vector3 Size = Vector3.One;

    /// <inheritdoc />
    public override void ComputeBounds(out Vector3 min, out Vector3 max) => BoxBounds(Size * 0.5f, out min, out max);
}

/// <summary>A sphere of <see cref="Radius"/> about the collider centre.</summary>
public sealed class SphereCollider : Collider
{
    /// <summary>Radius in local units (scaled by the largest scale axis).</summary>
    public float Radius = 0.5f;

    /// <summary>World radius after scaling.</summary>
    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    /// <inheritdoc />
    public override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        var c = WorldCenter;
        var r = new Vector3(WorldRadius);
        min = c - r;
        max = c + r;
    }
}

/// <summary>A capsule along the local Y axis: total <see cref="Height"/> including both caps.</summary>
public sealed class CapsuleCollider : Collider
{
    /// <summary>Radius of the cylinder and caps.</summary>
    public float Radius = 0.5f;

    /// <summary>Total height, caps included (never less than twice the radius).</summary>
    public float Height = 2f;

    /// <inheritdoc />
    public override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        float half = MathF.Max(Height * 0.5f, Radius);
        BoxBounds(new Vector3(Radius, half, Radius), out min, out max);
    }
}

/// <summary>A triangle mesh; always static (a body on it is ignored).</summary>
public sealed class MeshCollider : Collider
{
    /// <summary>The triangles, in local space.</summary>
    public Mesh? Mesh;

    /// <inheritdoc />
    public override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        if (Mesh is null || Mesh.Positions.Length == 0)
        {
            min = max = WorldCenter;
            return;
        }
        var lo = Mesh.BoundsMin;
        var hi = Mesh.BoundsMax;
        var saved = Center;
        Center = saved + (lo + hi) * 0.5f;
        BoxBounds((hi - lo) * 0.5f, out min, out max);
        Center = saved;
    }
}

/// <summary>The ground: collides against the heights of the object's <see cref="Terrain"/>.</summary>
public sealed class TerrainCollider : Collider
{
    /// <summary>The terrain on the same object, or null.</summary>
    public Terrain? Terrain => IsAlive ? GetComponent<Terrain>() : null;

    /// <inheritdoc />
    public override void ComputeBounds(out Vector3 min, out Vector3 max)
    {
        var t = Terrain;
        var o = Transform.Position;
        if (t is null)
        {
            min = max = o;
            return;
        }
        float lo;
        float hi;
        var h = t.Heights;
        if (Handle is { HasGeometry: true } p && ReferenceEquals(p.SigHeights, h))
        {
            // The simulation already knows the height range.
            lo = p.TerrainMin;
            hi = p.TerrainMax;
        }
        else
        {
            lo = h.Length == 0 ? 0f : float.MaxValue;
            hi = h.Length == 0 ? 0f : float.MinValue;
            for (int i = 0; i < h.Length; i++)
            {
                lo = MathF.Min(lo, h[i]);
                hi = MathF.Max(hi, h[i]);
            }
        }
        min = new Vector3(o.X, o.Y + lo, o.Z);
        max = new Vector3(o.X + t.Size, o.Y + hi, o.Z + t.Size);
    }
}
