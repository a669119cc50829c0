using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;

namespace Talonmere.Engine;

/// <summary>Which sides of a moved capsule touched something.</summary>
[Flags]
public enum CollisionFlags
{
    /// <summary>Moved freely.</summary>
    None = 0,

    /// <summary>Blocked sideways.</summary>
    Sides = 1,

    /// <summary>Hit something overhead.</summary>
    Above = 2,

    /// <summary>Standing on something.</summary>
    Below = 4,
}

/// <summary>
/// A kinematic upright capsule moved by <see cref="Move"/>: it slides along colliders, climbs steps
/// up to <see cref="StepOffset"/>, keeps to the ground and never sinks into the terrain. Colliders
/// on its own object (and below it) and triggers never block it.
/// </summary>
public sealed class CharacterMover : Component
{
    private const int MaxIterations = 4;
    private const float PushMargin = 0.001f;

    private static readonly List<ColliderProxy> Candidates = new(128);
    private static readonly List<ColliderProxy> Nearby = new(128);
    private static readonly List<CharacterMover> OtherMovers = new(16);

    /// <summary>Total capsule height, caps included.</summary>
    public float Height = 2f;

    /// <summary>Capsule radius.</summary>
    public float Radius = 0.4f;

    /// <summary>Capsule centre relative to the object's position (world axes; the capsule stays upright).</summary>
    public Vector3 Center = new(0f, 1f, 0f);

    /// <summary>Highest ledge climbed without jumping.</summary>
    public float StepOffset = 0.35f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap within which the capsule still counts as standing on the ground.</summary>
    public float SkinWidth = 0.02f;

    private CapsuleShape? _shape;
    private float _shapeRadius = -1f;
    private float _shapeHeight = -1f;
    private float _cosSlope;

    /// <summary>True when the last move ended on the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Movement actually made by the last move, divided by that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>What the last move touched.</summary>
    public CollisionFlags LastFlags { get; private set; }

    /// <summary>World position of the capsule's lowest point.</summary>
    public Vector3 Bottom => Transform.Position + Center - new Vector3(0f, HalfHeight, 0f);

    /// <summary>World position of the capsule's highest point.</summary>
    public Vector3 Top => Transform.Position + Center + new Vector3(0f, HalfHeight, 0f);

    internal MoverProxy? Handle { get; set; }

    internal Vector3 WorldCentre => Transform.Position + Center;

    internal float SafeRadius => MathF.Max(Radius, 0.01f);

    internal float HalfHeight => MathF.Max(Height * 0.5f, SafeRadius);

    internal float BoundRadius => HalfHeight;

    internal CapsuleShape CapsuleShape
    {
        get
        {
            float r = SafeRadius;
            float h = HalfHeight;
            if (_shape is null || r != _shapeRadius || h != _shapeHeight)
            {
                _shapeRadius = r;
                _shapeHeight = h;
                _shape = new CapsuleShape(r, MathF.Max(2f * (h - r), 0f));
            }
            return _shape;
        }
    }

    /// <summary>Moves by <paramref name="displacement"/> and reports what was touched on the way.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        if (!IsAlive)
        {
            return CollisionFlags.None;
        }
        if (!RigidBody.IsFinite(displacement))
        {
            Log.Error($"{SceneObject.Name} was asked to move by an invalid amount.");
            return CollisionFlags.None;
        }
        var shape = CapsuleShape;
        _cosSlope = MathF.Cos(Math.Clamp(SlopeLimit, 0f, 90f) * (MathF.PI / 180f));
        var start = Transform.Position;
        var centre = start + Center;
        float half = HalfHeight;
        float step = MathF.Max(StepOffset, 0f);
        bool wasGrounded = IsGrounded;
        var flags = CollisionFlags.None;

        GatherCandidates(centre, displacement, half + step + SafeRadius + SkinWidth + 0.1f);

        // Get out of anything that moved into the capsule since the last move.
        Resolve(shape, ref centre, ref flags);
        ClampToTerrain(ref centre, half, ref flags);

        MoveAcross(shape, new Vector3(displacement.X, 0f, displacement.Z), wasGrounded, ref centre, ref flags);
        MoveVertically(shape, displacement.Y, ref centre, ref flags);
        // Follow the ground down slopes and off low ledges unless moving upwards.
        if (wasGrounded && displacement.Y <= 0f && (flags & CollisionFlags.Below) == 0 && step > 0f)
        {
            FollowGround(shape, step, ref centre, ref flags);
        }
        return Finish(shape, start, centre, flags);
    }

    /// <summary>
    /// The sideways part of a move, in steps of half a radius: each slides along what it meets, keeps
    /// off slopes too steep to walk, and climbs a ledge when that gets further than sliding.
    /// </summary>
    private void MoveAcross(CapsuleShape shape, Vector3 horizontal, bool wasGrounded, ref Vector3 centre, ref CollisionFlags flags)
    {
        float hLen = horizontal.Length();
        if (hLen <= 1e-7f)
        {
            return;
        }
        float half = HalfHeight;
        float step = MathF.Max(StepOffset, 0f);
        int n = Math.Clamp((int)MathF.Ceiling(hLen / (SafeRadius * 0.5f)), 1, 32);
        var delta = horizontal / n;
        var dirN = horizontal / hLen;
        for (int k = 0; k < n; k++)
        {
            var before = centre;
            var plain = before + delta;
            var plainFlags = CollisionFlags.None;
            Resolve(shape, ref plain, ref plainFlags);
            KeepOffSteepTerrain(before, ref plain, half, ref plainFlags);
            ClampToTerrain(ref plain, half, ref plainFlags);
            if ((plainFlags & CollisionFlags.Sides) != 0 && step > 0f && (wasGrounded || (flags & CollisionFlags.Below) != 0))
            {
                float plainProgress = Vector3.Dot(plain - before, dirN);
                if (TryStep(shape, before, delta, half, step, out var stepped, out var stepFlags)
                    && Vector3.Dot(stepped - before, dirN) > plainProgress + 1e-4f)
                {
                    plain = stepped;
                    plainFlags = stepFlags;
                }
            }
            flags |= plainFlags;
            centre = plain;
        }
    }

    /// <summary>The vertical part of a move, in steps of half a radius, stopping on the ground or under a ceiling.</summary>
    private void MoveVertically(CapsuleShape shape, float dy, ref Vector3 centre, ref CollisionFlags flags)
    {
        if (MathF.Abs(dy) <= 1e-7f)
        {
            return;
        }
        float half = HalfHeight;
        int n = Math.Clamp((int)MathF.Ceiling(MathF.Abs(dy) / (SafeRadius * 0.5f)), 1, 32);
        float d = dy / n;
        for (int k = 0; k < n; k++)
        {
            var c = centre + new Vector3(0f, d, 0f);
            var f = CollisionFlags.None;
            Resolve(shape, ref c, ref f, settle: d < 0f);
            ClampToTerrain(ref c, half, ref f);
            flags |= f;
            centre = c;
            if ((d < 0f && (f & CollisionFlags.Below) != 0) || (d > 0f && (f & CollisionFlags.Above) != 0))
            {
                break;
            }
        }
    }

    /// <summary>Drops onto ground up to a step below, so a walker stays on a slope or a low ledge.</summary>
    private void FollowGround(CapsuleShape shape, float step, ref Vector3 centre, ref CollisionFlags flags)
    {
        var down = centre - new Vector3(0f, step, 0f);
        var f = CollisionFlags.None;
        Resolve(shape, ref down, ref f, settle: true);
        ClampToTerrain(ref down, HalfHeight, ref f);
        if ((f & CollisionFlags.Below) != 0 && down.Y < centre.Y)
        {
            centre = down;
            flags |= CollisionFlags.Below;
        }
    }

    /// <summary>Decides whether the move ended on the ground and puts the object where the capsule ended.</summary>
    private CollisionFlags Finish(CapsuleShape shape, Vector3 start, Vector3 centre, CollisionFlags flags)
    {
        bool grounded = (flags & CollisionFlags.Below) != 0 || TerrainGap(centre, HalfHeight) <= SkinWidth + 1e-3f
            || GroundWithin(shape, centre, SkinWidth + PushMargin * 2f);
        if (grounded)
        {
            flags |= CollisionFlags.Below;
        }
        var end = centre - Center;
        Transform.Position = end;
        IsGrounded = grounded;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? (end - start) / dt : Vector3.Zero;
        LastFlags = flags;
        return flags;
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => PhysicsWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => PhysicsWorld.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        Handle = null;
        _shape = null;
        _shapeRadius = -1f;
        IsGrounded = false;
        Velocity = Vector3.Zero;
    }

    private bool TryStep(CapsuleShape shape, Vector3 before, Vector3 delta, float half, float step, out Vector3 result, out CollisionFlags flags)
    {
        flags = CollisionFlags.None;
        var up = before + new Vector3(0f, step, 0f);
        var upFlags = CollisionFlags.None;
        Resolve(shape, ref up, ref upFlags);
        if ((upFlags & CollisionFlags.Above) != 0 || up.Y < before.Y + step * 0.5f)
        {
            result = before;
            return false;
        }
        var moved = up + delta;
        Resolve(shape, ref moved, ref flags);
        var down = moved - new Vector3(0f, step, 0f);
        var downFlags = CollisionFlags.None;
        Resolve(shape, ref down, ref downFlags, settle: true);
        ClampToTerrain(ref down, half, ref downFlags);
        result = down;
        flags = (flags & ~CollisionFlags.Below) | downFlags;
        return (downFlags & CollisionFlags.Below) != 0 && down.Y <= before.Y + step + 1e-3f;
    }

    private void GatherCandidates(Vector3 centre, Vector3 displacement, float reach)
    {
        Candidates.Clear();
        OtherMovers.Clear();
        var mid = centre + displacement * 0.5f;
        float sweep = displacement.Length() * 0.5f + reach;
        var own = SceneObject;
        var all = Nearby;
        PhysicsWorld.GatherNear(mid, sweep, all);
        for (int i = 0; i < all.Count; i++)
        {
            var p = all[i];
            if (p.Kind == ProxyKind.Terrain || p.IsTrigger || !p.IsActive || PhysicsWorld.IsWithin(p.Collider.SceneObject, own))
            {
                continue;
            }
            PhysicsWorld.UpdateGeometry(p);
            if (p.Kind == ProxyKind.Mesh)
            {
                PhysicsWorld.UpdateMeshPose(p);
                if (p.WorldVertices.Length == 0)
                {
                    continue;
                }
                var q = Vector3.Clamp(mid, p.BoundsMin, p.BoundsMax);
                if (Vector3.DistanceSquared(q, mid) <= sweep * sweep)
                {
                    Candidates.Add(p);
                }
                continue;
            }
            p.RefreshPosition();
            float rr = sweep + p.BoundRadius;
            if (Vector3.DistanceSquared(p.Position, mid) <= rr * rr)
            {
                p.RefreshRotation();
                Candidates.Add(p);
            }
        }
        var movers = PhysicsWorld.AllMovers;
        for (int i = 0; i < movers.Count; i++)
        {
            var m = movers[i].Mover;
            if (m == this || !m.IsAlive || !m.SceneObject.ActiveInHierarchy || PhysicsWorld.IsWithin(m.SceneObject, own))
            {
                continue;
            }
            float rr = sweep + m.BoundRadius;
            if (Vector3.DistanceSquared(m.WorldCentre, mid) <= rr * rr)
            {
                OtherMovers.Add(m);
            }
        }
    }

    /// <summary>Pushes the capsule out of the gathered colliders; walkable ground lifts it straight up.</summary>
    private void Resolve(CapsuleShape shape, ref Vector3 centre, ref CollisionFlags flags, bool settle = false)
    {
        for (int iter = 0; iter < MaxIterations; iter++)
        {
            bool any = false;
            for (int i = 0; i < Candidates.Count; i++)
            {
                var p = Candidates[i];
                if (p.Kind == ProxyKind.Mesh)
                {
                    any |= ResolveMesh(shape, p, ref centre, ref flags, settle);
                    continue;
                }
                var pos = p.Position.ToJ();
                var rot = p.Rotation.ToJ();
                any |= Push(shape, p.QueryShape!, rot, pos, ref centre, ref flags, settle);
            }
            for (int i = 0; i < OtherMovers.Count; i++)
            {
                var m = OtherMovers[i];
                var pos = m.WorldCentre.ToJ();
                any |= Push(shape, m.CapsuleShape, JQuaternion.Identity, pos, ref centre, ref flags, settle);
            }
            if (!any)
            {
                return;
            }
        }
    }

    private bool ResolveMesh(CapsuleShape shape, ColliderProxy p, ref Vector3 centre, ref CollisionFlags flags, bool settle)
    {
        float r = SafeRadius;
        float half = HalfHeight;
        var min = centre - new Vector3(r, half, r);
        var max = centre + new Vector3(r, half, r);
        bool any = false;
        int triangles = p.TriangleCount;
        for (int i = 0; i < triangles; i++)
        {
            if (!p.TryTriangle(i, out var va, out var vb, out var vc))
            {
                continue;
            }
            var tmin = Vector3.Min(va, Vector3.Min(vb, vc));
            var tmax = Vector3.Max(va, Vector3.Max(vb, vc));
            if (tmin.X > max.X || tmin.Y > max.Y || tmin.Z > max.Z || tmax.X < min.X || tmax.Y < min.Y || tmax.Z < min.Z)
            {
                continue;
            }
            var tri = new TriangleSupport(va, vb, vc);
            if (Push(shape, tri, JQuaternion.Identity, JVector.Zero, ref centre, ref flags, settle))
            {
                any = true;
                min = centre - new Vector3(r, half, r);
                max = centre + new Vector3(r, half, r);
            }
        }
        return any;
    }

    /// <summary>
    /// Pushes the capsule out of one shape. Walkable surfaces lift it straight up (no sliding down
    /// slopes); when <paramref name="settle"/> is set (moving down) any upward-facing contact does,
    /// so the capsule can stand on a ledge's edge.
    /// </summary>
    private bool Push<T>(CapsuleShape shape, in T other, in JQuaternion rot, in JVector pos, ref Vector3 centre, ref CollisionFlags flags, bool settle)
        where T : ISupportMappable
    {
        var me = centre.ToJ();
        var identity = JQuaternion.Identity;
        if (!NarrowPhase.MprEpa(shape, other, identity, rot, me, pos, out _, out _, out var normal, out float pen, 1e-3f) || !(pen > 1e-5f))
        {
            return false;
        }
        // The normal points from the capsule into the other shape; the surface faces the other way.
        var face = -normal.ToN();
        pen += PushMargin;
        if ((face.Y >= _cosSlope || settle) && face.Y > 0.05f)
        {
            centre.Y += MathF.Min(pen / face.Y, pen * 20f);
            flags |= CollisionFlags.Below;
        }
        else if (face.Y <= -0.5f)
        {
            centre += face * pen;
            flags |= CollisionFlags.Above;
        }
        else
        {
            var flat = new Vector3(face.X, 0f, face.Z);
            float l = flat.Length();
            if (l < 0.3f)
            {
                centre += face * pen;
            }
            else
            {
                centre += flat / l * (pen / l);
            }
            flags |= CollisionFlags.Sides;
        }
        return true;
    }

    private bool GroundWithin(CapsuleShape shape, Vector3 centre, float distance)
    {
        var probe = (centre - new Vector3(0f, distance, 0f)).ToJ();
        var identity = JQuaternion.Identity;
        for (int i = 0; i < Candidates.Count; i++)
        {
            var p = Candidates[i];
            if (p.Kind == ProxyKind.Mesh)
            {
                var v = p.WorldVertices;
                var idx = p.Indices;
                for (int k = 0; k + 2 < idx.Length; k += 3)
                {
                    if ((uint)idx[k] >= (uint)v.Length || (uint)idx[k + 1] >= (uint)v.Length || (uint)idx[k + 2] >= (uint)v.Length)
                    {
                        continue;
                    }
                    var tri = new TriangleSupport(v[idx[k]], v[idx[k + 1]], v[idx[k + 2]]);
                    if (IsGroundContact(shape, tri, identity, JVector.Zero, probe))
                    {
                        return true;
                    }
                }
                continue;
            }
            var pos = p.Position.ToJ();
            var rot = p.Rotation.ToJ();
            if (IsGroundContact(shape, p.QueryShape!, rot, pos, probe))
            {
                return true;
            }
        }
        return false;
    }

    private bool IsGroundContact<T>(CapsuleShape shape, in T other, in JQuaternion rot, in JVector pos, in JVector probe)
        where T : ISupportMappable
    {
        var identity = JQuaternion.Identity;
        return NarrowPhase.MprEpa(shape, other, identity, rot, probe, pos, out _, out _, out var normal, out float pen, 1e-3f)
            && pen > 0f && -normal.Y >= _cosSlope;
    }

    private static void ClampToTerrain(ref Vector3 centre, float half, ref CollisionFlags flags)
    {
        if (!PhysicsWorld.TryGroundHeight(centre, out float ground, out _))
        {
            return;
        }
        float bottom = centre.Y - half;
        if (bottom < ground)
        {
            centre.Y = ground + half;
            flags |= CollisionFlags.Below;
        }
    }

    private static float TerrainGap(Vector3 centre, float half)
    {
        return PhysicsWorld.TryGroundHeight(centre, out float ground, out _) ? centre.Y - half - ground : float.PositiveInfinity;
    }

    /// <summary>Stops the capsule walking up terrain steeper than the slope limit.</summary>
    private void KeepOffSteepTerrain(Vector3 before, ref Vector3 after, float half, ref CollisionFlags flags)
    {
        if (!PhysicsWorld.TryGroundHeight(after, out float groundAfter, out var terrain) || terrain is null)
        {
            return;
        }
        PhysicsWorld.TryGroundHeight(before, out float groundBefore, out _);
        bool onGround = before.Y - half - groundBefore <= SkinWidth + 0.05f;
        if (!onGround || groundAfter <= groundBefore + 1e-4f || after.Y - half > groundAfter)
        {
            return;
        }
        var normal = terrain.SampleNormal(after);
        if (normal.Y < _cosSlope)
        {
            after.X = before.X;
            after.Z = before.Z;
            flags |= CollisionFlags.Sides;
        }
    }

    /// <summary>A triangle as a support-mapped shape, for the narrow phase.</summary>
    private readonly struct TriangleSupport : ISupportMappable
    {
        private readonly JVector _a;
        private readonly JVector _b;
        private readonly JVector _c;

        public TriangleSupport(Vector3 a, Vector3 b, Vector3 c)
        {
            _a = a.ToJ();
            _b = b.ToJ();
            _c = c.ToJ();
        }

        public void SupportMap(in JVector direction, out JVector result)
        {
            float da = JVector.Dot(_a, direction);
            float db = JVector.Dot(_b, direction);
            float dc = JVector.Dot(_c, direction);
            result = da >= db ? (da >= dc ? _a : _c) : (db >= dc ? _b : _c);
        }

        public void GetCenter(out JVector point)
        {
            point = (_a + _b + _c) * (1f / 3f);
        }
    }
}
