using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Talonmere.Engine;

/// <summary>
/// The physics simulation behind <see cref="Physics"/>: a Jitter world holding the solid colliders,
/// the rigid bodies and the character movers, stepped at the fixed rate. Dynamic bodies write their
/// pose back to their transforms; kinematic and static ones follow theirs. Contacts are delivered
/// once when they begin. Queries (rays, overlaps) run on the engine's own shape records.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Separation below which a speculative contact already counts as touching.</summary>
    private const float ContactSlop = 0.01f;

    /// <summary>Steps a pair must stay apart before touching again counts as a new contact.</summary>
    private const int ContactGraceSteps = 5;

    /// <summary>Inertia per kilogram of a 15 cm cube, the least a body gets.</summary>
    private const float MinInertiaPerKilogram = 0.15f * 0.15f * 2f / 12f;

    /// <summary>A kinematic move longer than this in one step is a jump, not a push.</summary>
    private const float TeleportDistance = 2f;

    private static readonly PhysicsSystem System = new();
    private static readonly List<ColliderProxy> Colliders = new();
    private static readonly List<BodyProxy> Bodies = new();
    private static readonly List<MoverProxy> Movers = new();
    private static readonly List<ColliderProxy> MovingColliders = new(256);
    private static readonly List<ColliderProxy> Terrains = new();
    // Sized up front: contacts come and go during play and must not grow these then.
    private static readonly Dictionary<long, PairState> PairLastSeen = new(1024);
    private static readonly List<long> StalePairs = new(256);
    private static readonly List<(PhysicsEntity A, PhysicsEntity B)> Began = new(256);
    private static readonly List<JVector> VertexScratch = new();
    private static JWorld? _world;
    private static bool _ownersDirty;
    private static bool _primed;
    private static float _stepSeconds = Time.FixedDeltaTime;
    private static bool _registered;

    /// <summary>Number of fixed steps simulated since the last reset.</summary>
    internal static int StepCount { get; private set; }

    internal static IReadOnlyList<ColliderProxy> AllColliders => Colliders;

    internal static IReadOnlyList<MoverProxy> AllMovers => Movers;

    /// <summary>
    /// Ground height under <paramref name="world"/> from the terrain colliders (or the active terrain
    /// when there is none); false when there is no terrain at all.
    /// </summary>
    internal static bool TryGroundHeight(Vector3 world, out float height, out Terrain? terrain)
    {
        Terrain? fallback = null;
        for (int i = 0; i < Terrains.Count; i++)
        {
            var p = Terrains[i];
            if (!p.IsActive || (p.Collider as TerrainCollider)?.Terrain is not { } t)
            {
                continue;
            }
            fallback ??= t;
            if (t.Contains(world))
            {
                terrain = t;
                height = t.SampleHeight(world);
                return true;
            }
        }
        terrain = fallback ?? (Terrains.Count == 0 ? Terrain.Active : null);
        if (terrain is null)
        {
            height = float.NegativeInfinity;
            return false;
        }
        height = terrain.SampleHeight(world);
        return true;
    }

    private static JWorld World
    {
        get
        {
            if (_world is null)
            {
                _world = new JWorld
                {
                    // Resting bodies sleep; besides saving work this keeps the static terrain's
                    // many triangles out of the per-step updates.
                    AllowDeactivation = true,
                    NarrowPhaseFilter = new ContactRecorder(),
                    BroadPhaseFilter = new MovingPairsOnly(),
                };
            }
            if (!_primed)
            {
                _primed = true;
                Prime(_world);
            }
            return _world;
        }
    }

    /// <summary>
    /// Fills Jitter's pools (contacts, islands, pair tables) once, with a heap of bodies far away
    /// that touch each other, so that contacts coming and going in play reuse them instead of
    /// allocating.
    /// </summary>
    private static void Prime(JWorld world)
    {
        var scratch = new List<JBody>();
        void Add(float x, float y, float z)
        {
            var b = world.CreateRigidBody();
            b.AddShape(new SphereShape(0.5f));
            b.AffectedByGravity = false;
            b.Position = new JVector(1e5f + x, 1e5f + y, z);
            scratch.Add(b);
        }
        // A heap (many contacts in one island) and many separate touching pairs (many islands).
        for (int i = 0; i < 125; i++)
        {
            Add(i % 5 * 0.9f, i / 5 % 5 * 0.9f, i / 25 * 0.9f);
        }
        for (int i = 0; i < 64; i++)
        {
            Add(20f + i * 3f, 0f, 0f);
            Add(20f + i * 3f, 0.9f, 0f);
        }
        world.Step(0.02f, false);
        world.Step(0.02f, false);
        foreach (var b in scratch)
        {
            world.Remove(b);
        }
        world.Step(0.02f, false);
        // The terrain's contacts all hang on the world's null body.
        JitterReserve.Reserve(world.NullBody, 512);
    }

    private static void EnsureSystem()
    {
        if (!_registered)
        {
            _registered = true;
            EngineSystems.Register(System);
        }
    }

    // ---- registration ----

    internal static void Register(Collider c)
    {
        EnsureSystem();
        if (c.Handle is not null)
        {
            return;
        }
        var p = new ColliderProxy(c);
        c.Handle = p;
        Colliders.Add(p);
        IndexAdd(p);
        if (p.Kind == ProxyKind.Terrain)
        {
            Terrains.Add(p);
        }
    }

    internal static void Unregister(Collider c)
    {
        if (c.Handle is not { } p)
        {
            return;
        }
        RemoveFromSimulation(p);
        IndexForget(p);
        Colliders.Remove(p);
        Terrains.Remove(p);
        c.Handle = null;
    }

    internal static void Register(RigidBody b)
    {
        EnsureSystem();
        if (b.Handle is not null)
        {
            return;
        }
        var p = new BodyProxy(b);
        b.Handle = p;
        Bodies.Add(p);
        NewBodies.Add(p);
        _ownersDirty = true;
    }

    internal static void Unregister(RigidBody b)
    {
        if (b.Handle is not { } p)
        {
            return;
        }
        for (int i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i].Owner == p)
            {
                RemoveFromSimulation(Colliders[i]);
            }
        }
        if (p.Body is not null && _world is not null)
        {
            _world.Remove(p.Body);
        }
        p.Body = null;
        Bodies.Remove(p);
        b.Handle = null;
        _ownersDirty = true;
    }

    internal static void Register(CharacterMover m)
    {
        EnsureSystem();
        if (m.Handle is not null)
        {
            return;
        }
        var p = new MoverProxy(m);
        m.Handle = p;
        Movers.Add(p);
    }

    internal static void Unregister(CharacterMover m)
    {
        if (m.Handle is not { } p)
        {
            return;
        }
        if (p.Body is not null && _world is not null)
        {
            _world.Remove(p.Body);
        }
        p.Body = null;
        Movers.Remove(p);
        m.Handle = null;
    }

    internal static void Clear()
    {
        if (_world is not null)
        {
            // Terrain entries are ours, not the world's: take them out before clearing.
            for (int i = 0; i < Terrains.Count; i++)
            {
                if (Terrains[i].TerrainEntry is { } entry)
                {
                    _world.DynamicTree.RemoveProxy(entry);
                    Terrains[i].TerrainEntry = null;
                }
            }
            _world.Clear();
            _primed = false;
        }
        Colliders.Clear();
        Bodies.Clear();
        Movers.Clear();
        MovingColliders.Clear();
        Terrains.Clear();
        ClearIndex();
        PairLastSeen.Clear();
        StalePairs.Clear();
        Began.Clear();
        _ownersDirty = false;
        StepCount = 0;
    }

    private static void PruneDead()
    {
        for (int i = Colliders.Count - 1; i >= 0; i--)
        {
            var p = Colliders[i];
            if (!p.Collider.IsAlive)
            {
                RemoveFromSimulation(p);
                IndexForget(p);
                p.Collider.Handle = null;
                Colliders.RemoveAt(i);
                Terrains.Remove(p);
            }
        }
        for (int i = Bodies.Count - 1; i >= 0; i--)
        {
            if (!Bodies[i].Component.IsAlive)
            {
                Unregister(Bodies[i].Component);
            }
        }
        for (int i = Movers.Count - 1; i >= 0; i--)
        {
            if (!Movers[i].Mover.IsAlive)
            {
                Unregister(Movers[i].Mover);
            }
        }
        PairLastSeen.Clear();
        StalePairs.Clear();
        Began.Clear();
        ForgetGrid();
    }

    // ---- shape geometry ----

    /// <summary>
    /// Brings the collider's query geometry up to date with its fields (and, with
    /// <paramref name="checkScale"/>, its object's scale, which the fixed step checks); true when it changed.
    /// </summary>
    internal static bool UpdateGeometry(ColliderProxy p, bool checkScale = false)
    {
        var c = p.Collider;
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
            r = MathF.Max(r, (v * scale).Length());
        }
        p.BoundRadius = r;
    }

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
        if (pos == p.MeshPosePosition && rot == p.MeshPoseRotation)
        {
            return;
        }
        p.MeshPosePosition = pos;
        p.MeshPoseRotation = rot;
        var mesh = p.SigMesh;
        if (mesh is null || p.WorldVertices.Length == 0)
        {
            p.BoundsMin = p.BoundsMax = pos;
            return;
        }
        var src = mesh.Positions;
        var dst = p.WorldVertices;
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        var centre = p.Collider.Center;
        for (int i = 0; i < dst.Length && i < src.Length; i++)
        {
            var w = t.TransformPoint(src[i] + centre);
            dst[i] = w;
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        p.BoundsMin = min;
        p.BoundsMax = max;
    }

    // ---- simulation presence ----

    private static RigidBody? FindOwner(Collider c)
    {
        if (c is MeshCollider or TerrainCollider)
        {
            return null;
        }
        for (var o = c.SceneObject; o is not null; o = o.Parent)
        {
            var list = o.Components;
            for (int i = 0; i < list.Count; i++)
            {
                if (list[i] is RigidBody rb && !rb.IsRemoved)
                {
                    return rb;
                }
            }
        }
        return null;
    }

    private static void RemoveFromSimulation(ColliderProxy p)
    {
        if (p.SimShape is not null && p.Owner?.Body is { } body && _world is not null)
        {
            body.RemoveShape(p.SimShape, MassInertiaUpdateMode.Preserve);
            p.Owner.MassDirty = true;
        }
        if (p.StaticBody is not null && _world is not null)
        {
            _world.Remove(p.StaticBody);
        }
        if (p.TerrainEntry is not null && _world is not null)
        {
            _world.DynamicTree.RemoveProxy(p.TerrainEntry);
        }
        p.TerrainEntry = null;
        p.SimShape = null;
        p.StaticBody = null;
        p.InSimulation = false;
    }

    private static void AddToSimulation(ColliderProxy p)
    {
        p.InSimulation = true;
        if (p.IsTrigger)
        {
            return;
        }
        var c = p.Collider;
        var world = World;
        switch (p.Kind)
        {
            case ProxyKind.Mesh:
                AddMeshBody(p, world);
                return;
            case ProxyKind.Terrain:
                AddTerrainBody(p, world);
                return;
        }
        if (p.QueryShape is null)
        {
            return;
        }
        var primitive = CreatePrimitive(p);
        p.RefreshPose();
        if (p.Owner is { } owner)
        {
            var body = EnsureBody(owner);
            var bt = owner.Component.Transform;
            var inv = Quaternion.Inverse(bt.Rotation);
            var offset = Vector3.Transform(p.Position - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * p.Rotation);
            RigidBodyShape shape = primitive;
            if (offset.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.99999f)
            {
                var m = JMatrix.CreateFromQuaternion(relRot.ToJ());
                shape = new TransformedShape(primitive, offset.ToJ(), m);
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            p.SimShape = shape;
            owner.MassDirty = true;
            owner.Extent = MathF.Max(owner.Extent, offset.Length() + p.BoundRadius);
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = p.Position.ToJ();
            body.Orientation = p.Rotation.ToJ();
            body.AddShape(primitive, MassInertiaUpdateMode.Preserve);
            body.Tag = p;
            JitterReserve.Reserve(body, 64);
            p.StaticBody = body;
            p.SimShape = primitive;
            p.StaticPosition = p.Position;
            p.StaticRotation = p.Rotation;
        }
    }

    private static RigidBodyShape CreatePrimitive(ColliderProxy p) => p.Kind switch
    {
        ProxyKind.Box => new BoxShape(p.HalfExtents.ToJ() * 2f),
        ProxyKind.Sphere => new SphereShape(p.Radius),
        _ => new CapsuleShape(p.Radius, p.HalfSegment * 2f),
    };

    private static void AddMeshBody(ColliderProxy p, JWorld world)
    {
        var mesh = p.SigMesh;
        if (mesh is null || mesh.Indices.Length < 3)
        {
            return;
        }
        var t = p.Collider.Transform;
        var scale = Vector3.Abs(t.LossyScale);
        VertexScratch.Clear();
        foreach (var v in mesh.Positions)
        {
            VertexScratch.Add(((v + p.Collider.Center) * scale).ToJ());
        }
        AddTriangleBody(p, world, t.Position, t.Rotation, mesh.Indices);
    }

    private static void AddTerrainBody(ColliderProxy p, JWorld world)
    {
        var terrain = (p.Collider as TerrainCollider)?.Terrain;
        if (terrain is null || terrain.Resolution < 2 || terrain.Heights.Length < terrain.Resolution * terrain.Resolution)
        {
            return;
        }
        try
        {
            var proxy = new TerrainProxy(p, terrain, world);
            world.DynamicTree.AddProxy(proxy, false);
            p.TerrainEntry = proxy;
        }
        catch (Exception e)
        {
            Log.Error($"Terrain {p.Collider.SceneObject.Name} could not be added to physics: {e.Message}");
        }
    }

    private static void AddTriangleBody(ColliderProxy p, JWorld world, Vector3 position, Quaternion rotation, int[] indices)
    {
        try
        {
            var tm = new TriangleMesh(VertexScratch.ToArray(), indices, true);
            // Pose first: moving a body re-inserts all its shapes, which is slow for a big mesh.
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = position.ToJ();
            body.Orientation = rotation.ToJ();
            body.AddShapes(TriangleShape.CreateAllShapes(tm), MassInertiaUpdateMode.Preserve);
            body.Tag = p;
            JitterReserve.Reserve(body, 64);
            p.StaticBody = body;
            p.StaticPosition = position;
            p.StaticRotation = rotation;
        }
        catch (Exception e)
        {
            Log.Error($"Collider {p.Collider.SceneObject.Name} could not be built: {e.Message}");
        }
        VertexScratch.Clear();
    }

    private static JBody EnsureBody(BodyProxy owner)
    {
        if (owner.Body is { } existing)
        {
            return existing;
        }
        var rb = owner.Component;
        var body = World.CreateRigidBody();
        body.Tag = owner;
        var t = rb.Transform;
        body.Position = t.Position.ToJ();
        body.Orientation = t.Rotation.ToJ();
        owner.SyncedPosition = t.Position;
        owner.SyncedRotation = t.Rotation;
        body.Velocity = rb.VelocityValue.ToJ();
        body.AngularVelocity = rb.AngularVelocityValue.ToJ();
        rb.VelocityDirty = false;
        owner.Body = body;
        JitterReserve.Reserve(body, 32);
        owner.MassDirty = true;
        owner.AppliedMass = -1f;
        owner.AppliedDrag = -1f;
        owner.AppliedAngularDrag = -1f;
        owner.AppliedKinematic = false;
        owner.AppliedGravity = true;
        return body;
    }

    /// <summary>Brings every record in line with its component: geometry, owners, activity.</summary>
    private static void SyncRecords()
    {
        if (_ownersDirty)
        {
            _ownersDirty = false;
            for (int i = 0; i < Colliders.Count; i++)
            {
                var p = Colliders[i];
                if (!p.Collider.IsAlive)
                {
                    continue;
                }
                var owner = FindOwner(p.Collider)?.Handle;
                if (owner != p.Owner)
                {
                    RemoveFromSimulation(p);
                    p.Owner = owner;
                    if (owner is not null)
                    {
                        MarkMoving(p);
                    }
                }
            }
        }
        SweepColliders();
    }

    /// <summary>Brings one collider's simulation presence in line with its component.</summary>
    private static void SyncRecord(ColliderProxy p)
    {
        bool active = p.IsActive;
        bool changed = active && UpdateGeometry(p, checkScale: true);
        if (p.InSimulation && (!active || changed))
        {
            RemoveFromSimulation(p);
        }
        if (active && !p.InSimulation)
        {
            if (!p.HasGeometry)
            {
                UpdateGeometry(p);
            }
            p.Owner ??= FindOwner(p.Collider)?.Handle;
            AddToSimulation(p);
        }
    }

    // ---- stepping ----

    private static void Step(float dt)
    {
        if (dt <= 0f || !float.IsFinite(dt))
        {
            return;
        }
        _stepSeconds = dt;
        SyncRecords();
        var world = World;
        world.Gravity = Physics.Gravity.ToJ();
        for (int i = 0; i < Bodies.Count; i++)
        {
            PrepareBody(Bodies[i], dt);
        }
        // Only colliders seen moving can have moved: the ones filed in the grid stay put.
        for (int i = 0; i < MovingList.Count; i++)
        {
            var p = MovingList[i];
            if (p.StaticBody is { } sb)
            {
                FollowStatic(p, sb, dt);
            }
        }
        for (int i = 0; i < Movers.Count; i++)
        {
            PrepareMover(Movers[i], dt);
        }
        StepCount++;
        try
        {
            world.Step(dt, false);
        }
        catch (Exception e)
        {
            Log.Error($"Physics step failed: {e.Message}");
        }
        for (int i = 0; i < Bodies.Count; i++)
        {
            WriteBack(Bodies[i]);
        }
        RefreshMovingCulls();
        DetectTriggers();
        DeliverBegun();
    }

    private static void PrepareBody(BodyProxy p, float dt)
    {
        var rb = p.Component;
        if (!rb.IsAlive || !rb.SceneObject.ActiveInHierarchy)
        {
            if (p.Body is not null)
            {
                for (int i = 0; i < Colliders.Count; i++)
                {
                    if (Colliders[i].Owner == p)
                    {
                        RemoveFromSimulation(Colliders[i]);
                    }
                }
                World.Remove(p.Body);
                p.Body = null;
            }
            rb.ClearPending();
            return;
        }
        var body = EnsureBody(p);
        if (p.AppliedKinematic != rb.IsKinematic)
        {
            p.AppliedKinematic = rb.IsKinematic;
            body.MotionType = rb.IsKinematic ? MotionType.Kinematic : MotionType.Dynamic;
            // Jitter does not keep a dynamic body's mass through a kinematic spell: set it again.
            p.MassDirty = true;
        }
        if (p.AppliedGravity != rb.UseGravity)
        {
            p.AppliedGravity = rb.UseGravity;
            body.AffectedByGravity = rb.UseGravity;
        }
        if (p.AppliedDrag != rb.Drag || p.AppliedAngularDrag != rb.AngularDrag)
        {
            p.AppliedDrag = rb.Drag;
            p.AppliedAngularDrag = rb.AngularDrag;
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        }
        if (p.MassDirty || p.AppliedMass != rb.Mass)
        {
            p.MassDirty = false;
            p.AppliedMass = rb.Mass;
            SetMass(body, MathF.Max(rb.Mass, 1e-4f));
        }
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        if (rb.IsKinematic)
        {
            // Kinematic bodies reach their transform's pose during the step, so what they push feels it.
            var from = body.Position.ToN();
            if (Vector3.DistanceSquared(from, pos) > TeleportDistance * TeleportDistance)
            {
                body.Position = pos.ToJ();
                from = pos;
            }
            var kv = (pos - from) / dt;
            var kw = AngularVelocityBetween(body.Orientation.ToN(), rot, dt);
            body.Velocity = kv.ToJ();
            body.AngularVelocity = kw.ToJ();
            if ((kv != Vector3.Zero || kw != Vector3.Zero) && !body.IsActive)
            {
                body.SetActivationState(true);
            }
            p.SyncedPosition = pos;
            p.SyncedRotation = rot;
            rb.ClearPending();
            return;
        }
        if (Vector3.DistanceSquared(pos, p.SyncedPosition) > 1e-10f || MathF.Abs(Quaternion.Dot(rot, p.SyncedRotation)) < 0.9999999f)
        {
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
        }
        if (rb.VelocityDirty)
        {
            rb.VelocityDirty = false;
            body.Velocity = rb.VelocityValue.ToJ();
            body.AngularVelocity = rb.AngularVelocityValue.ToJ();
            if (!body.IsActive)
            {
                body.SetActivationState(true);
            }
        }
        ApplyPending(rb, body, dt);
    }

    /// <summary>
    /// Sets mass and inertia from the shapes, with the inertia of a body no smaller than a
    /// 15 cm box of the same mass: tiny pieces (spent cases) otherwise spin wildly on contact.
    /// </summary>
    private static void SetMass(JBody body, float mass)
    {
        body.SetMassInertia(mass);
        float least = mass * MinInertiaPerKilogram;
        if (!JSymmetricMatrix.Inverse(body.InverseInertia, out var inertia))
        {
            return;
        }
        if (inertia.M11 >= least && inertia.M22 >= least && inertia.M33 >= least)
        {
            return;
        }
        inertia.M11 = MathF.Max(inertia.M11, least);
        inertia.M22 = MathF.Max(inertia.M22, least);
        inertia.M33 = MathF.Max(inertia.M33, least);
        body.SetMassInertia(inertia, mass, false);
    }

    private static void ApplyPending(RigidBody rb, JBody body, float dt)
    {
        var linear = rb.PendingForce * dt + rb.PendingLinearImpulse;
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        var angularDirect = rb.PendingAngularAcceleration * dt + rb.PendingAngularVelocityChange;
        rb.ClearPending();
        if (linear == Vector3.Zero && angularImpulse == Vector3.Zero && angularDirect == Vector3.Zero)
        {
            return;
        }
        float invMass = 1f / MathF.Max(rb.Mass, 1e-4f);
        var v = body.Velocity.ToN() + linear * invMass;
        var w = body.AngularVelocity.ToN() + angularDirect;
        if (angularImpulse != Vector3.Zero)
        {
            var jw = angularImpulse.ToJ();
            ref var data = ref body.Data;
            w += JVector.Transform(jw, data.InverseInertiaWorld).ToN();
        }
        body.Velocity = v.ToJ();
        body.AngularVelocity = w.ToJ();
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    private static Vector3 AngularVelocityBetween(Quaternion from, Quaternion to, float dt)
    {
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        if (s < 1e-7f)
        {
            return Vector3.Zero;
        }
        float angle = 2f * MathF.Atan2(s, d.W);
        return axis / s * (angle / dt);
    }

    /// <summary>
    /// A collider without a rigid body follows its transform. Jitter's static bodies are slow to move,
    /// so one that does move becomes kinematic and is carried at the velocity that reaches the pose.
    /// </summary>
    private static void FollowStatic(ColliderProxy p, JBody body, float dt)
    {
        var t = p.Collider.Transform;
        var pos = p.Kind == ProxyKind.Mesh ? t.Position : t.TransformPoint(p.Collider.Center);
        var rot = t.Rotation;
        if (pos == p.StaticPosition && rot == p.StaticRotation)
        {
            if (p.Carried)
            {
                p.Carried = false;
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
                body.Position = pos.ToJ();
                body.Orientation = rot.ToJ();
            }
            return;
        }
        p.StaticPosition = pos;
        p.StaticRotation = rot;
        var from = body.Position.ToN();
        if (Vector3.DistanceSquared(from, pos) > TeleportDistance * TeleportDistance)
        {
            body.Position = pos.ToJ();
            body.Orientation = rot.ToJ();
            // A body still static has no velocity to clear (Jitter refuses to set it).
            if (body.MotionType != MotionType.Static)
            {
                body.Velocity = JVector.Zero;
                body.AngularVelocity = JVector.Zero;
            }
            return;
        }
        if (body.MotionType != MotionType.Kinematic)
        {
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
        }
        p.Carried = true;
        body.Velocity = ((pos - from) / dt).ToJ();
        body.AngularVelocity = AngularVelocityBetween(body.Orientation.ToN(), rot, dt).ToJ();
        if (!body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    private static void PrepareMover(MoverProxy p, float dt)
    {
        var m = p.Mover;
        if (!m.IsAlive || !m.SceneObject.ActiveInHierarchy)
        {
            if (p.Body is not null)
            {
                World.Remove(p.Body);
                p.Body = null;
            }
            return;
        }
        var body = p.Body;
        if (body is null)
        {
            body = World.CreateRigidBody();
            body.Tag = p;
            body.MotionType = MotionType.Kinematic;
            body.AffectedByGravity = false;
            body.Position = m.WorldCentre.ToJ();
            JitterReserve.Reserve(body, 32);
            p.Body = body;
        }
        if (p.ShapeRadius != m.Radius || p.ShapeHeight != m.Height)
        {
            p.ShapeRadius = m.Radius;
            p.ShapeHeight = m.Height;
            body.ClearShapes(MassInertiaUpdateMode.Preserve);
            body.AddShape(m.CapsuleShape, MassInertiaUpdateMode.Preserve);
        }
        var target = m.WorldCentre;
        var from = body.Position.ToN();
        if (Vector3.DistanceSquared(from, target) > TeleportDistance * TeleportDistance)
        {
            body.Position = target.ToJ();
            from = target;
        }
        var mv = (target - from) / dt;
        body.Velocity = mv.ToJ();
        if (mv != Vector3.Zero && !body.IsActive)
        {
            body.SetActivationState(true);
        }
    }

    private static void WriteBack(BodyProxy p)
    {
        var rb = p.Component;
        if (p.Body is not { } body || !rb.IsAlive)
        {
            return;
        }
        rb.VelocityValue = body.Velocity.ToN();
        rb.AngularVelocityValue = body.AngularVelocity.ToN();
        if (rb.IsKinematic)
        {
            // Land exactly on the transform's pose.
            body.Position = p.SyncedPosition.ToJ();
            body.Orientation = p.SyncedRotation.ToJ();
            return;
        }
        var pos = body.Position.ToN();
        var rot = Quaternion.Normalize(body.Orientation.ToN());
        if (!RigidBody.IsFinite(pos))
        {
            Log.Error($"Rigid body {rb.SceneObject.Name} left the world; it was stopped.");
            body.Position = p.SyncedPosition.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        if (KeepAboveTerrain(ref pos, p))
        {
            body.Position = pos.ToJ();
            var v = body.Velocity;
            body.Velocity = new JVector(v.X * 0.5f, MathF.Max(v.Y, 0f), v.Z * 0.5f);
            rb.VelocityValue = body.Velocity.ToN();
        }
        var t = rb.Transform;
        t.Position = pos;
        t.Rotation = rot;
        p.SyncedPosition = t.Position;
        p.SyncedRotation = t.Rotation;
    }

    /// <summary>
    /// Small fast bodies can slip through the terrain's thin triangles in one step; one whose centre
    /// ended up under the ground is put back on top.
    /// </summary>
    private static bool KeepAboveTerrain(ref Vector3 pos, BodyProxy p)
    {
        for (int i = 0; i < Terrains.Count; i++)
        {
            var tp = Terrains[i];
            if (!tp.InSimulation || (tp.Collider as TerrainCollider)?.Terrain is not { } terrain || !terrain.Contains(pos))
            {
                continue;
            }
            float ground = terrain.SampleHeight(pos);
            if (pos.Y < ground)
            {
                pos.Y = ground + MathF.Max(p.Extent, 0.01f);
                return true;
            }
            return false;
        }
        return false;
    }

    // ---- contacts ----

    private static long PairKey(PhysicsEntity a, PhysicsEntity b)
    {
        int lo = Math.Min(a.Id, b.Id);
        int hi = Math.Max(a.Id, b.Id);
        return ((long)lo << 32) | (uint)hi;
    }

    /// <summary>Notes that two entities touch during this step.</summary>
    internal static void NoteContact(PhysicsEntity? a, PhysicsEntity? b)
    {
        if (a is null || b is null || a == b)
        {
            return;
        }
        long key = PairKey(a, b);
        int step = StepCount;
        if (!PairLastSeen.TryGetValue(key, out var last) || step - last.LastSeen > ContactGraceSteps)
        {
            Began.Add((a, b));
        }
        PairLastSeen[key] = new PairState(step, a, b);
    }

    private static bool IsAsleep(PhysicsEntity e) => e is BodyProxy { Body: { } body } p && p.Component.IsAlive && !body.IsActive;

    private readonly record struct PairState(int LastSeen, PhysicsEntity A, PhysicsEntity B);

    private static void DetectTriggers()
    {
        MovingColliders.Clear();
        if (TriggerList.Count == 0)
        {
            return;
        }
        for (int i = 0; i < MovingList.Count; i++)
        {
            var p = MovingList[i];
            if (p.InSimulation && !p.IsTrigger && p.Owner?.Body is not null && p.QueryShape is not null)
            {
                p.RefreshPose();
                MovingColliders.Add(p);
            }
        }
        MovingColliders.Sort(ByRegistration);
        for (int i = 0; i < TriggerList.Count; i++)
        {
            var t = TriggerList[i];
            if (!t.IsTrigger || !t.InSimulation || t.QueryShape is null)
            {
                continue;
            }
            t.RefreshPose();
            var tq = t.Rotation.ToJ();
            var tp = t.Position.ToJ();
            for (int j = 0; j < MovingColliders.Count; j++)
            {
                var c = MovingColliders[j];
                if (c.Owner == t.Owner && t.Owner is not null)
                {
                    continue;
                }
                float reach = t.BoundRadius + c.BoundRadius;
                if (Vector3.DistanceSquared(t.Position, c.Position) > reach * reach)
                {
                    continue;
                }
                var cq = c.Rotation.ToJ();
                var cp = c.Position.ToJ();
                if (NarrowPhase.Overlap(t.QueryShape, c.QueryShape!, tq, cq, tp, cp))
                {
                    NoteContact(t, c.Owner);
                }
            }
            for (int j = 0; j < Movers.Count; j++)
            {
                var m = Movers[j].Mover;
                if (!m.IsAlive || !m.SceneObject.ActiveInHierarchy || IsWithin(t.Collider.SceneObject, m.SceneObject))
                {
                    continue;
                }
                var centre = m.WorldCentre;
                float reach = t.BoundRadius + m.BoundRadius;
                if (Vector3.DistanceSquared(t.Position, centre) > reach * reach)
                {
                    continue;
                }
                var mq = JQuaternion.Identity;
                var mp = centre.ToJ();
                if (NarrowPhase.Overlap(t.QueryShape, m.CapsuleShape, tq, mq, tp, mp))
                {
                    NoteContact(t, Movers[j]);
                }
            }
        }
    }

    /// <summary>True when <paramref name="obj"/> is <paramref name="root"/> or lies under it.</summary>
    internal static bool IsWithin(SceneObject obj, SceneObject root)
    {
        for (var o = obj; o is not null; o = o.Parent)
        {
            if (o == root)
            {
                return true;
            }
        }
        return false;
    }

    private static void DeliverBegun()
    {
        // Forget pairs that have been apart for a while.
        if (PairLastSeen.Count > 0)
        {
            StalePairs.Clear();
            foreach (var entry in PairLastSeen)
            {
                if (StepCount - entry.Value.LastSeen > ContactGraceSteps)
                {
                    StalePairs.Add(entry.Key);
                }
            }
            for (int i = 0; i < StalePairs.Count; i++)
            {
                long key = StalePairs[i];
                var state = PairLastSeen[key];
                // A sleeping body is not tested, but it still lies where it touched.
                if (IsAsleep(state.A) || IsAsleep(state.B))
                {
                    PairLastSeen[key] = state with { LastSeen = StepCount };
                }
                else
                {
                    PairLastSeen.Remove(key);
                }
            }
        }
        for (int i = 0; i < Began.Count; i++)
        {
            var (a, b) = Began[i];
            var oa = a.ContactObject;
            var ob = b.ContactObject;
            if (oa is null || ob is null || oa == ob)
            {
                continue;
            }
            EngineState.DeliverContact(oa, ob);
            EngineState.DeliverContact(ob, oa);
        }
        Began.Clear();
    }

    /// <summary>Records Jitter's contacts (keeping its edge smoothing for triangle meshes).</summary>
    private sealed class ContactRecorder : INarrowPhaseFilter
    {
        private readonly TriangleEdgeCollisionFilter _edges = new();

        public bool Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
        {
            if (!_edges.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration))
            {
                return false;
            }
            if (penetration > -ContactSlop)
            {
                NoteContact(shapeA.RigidBody?.Tag as PhysicsEntity, shapeB.RigidBody?.Tag as PhysicsEntity);
            }
            return true;
        }
    }

    /// <summary>
    /// Only pairs with a dynamic body need testing: kinematic and static shapes never push each other.
    /// Terrain pairs are handled here, triangle by triangle.
    /// </summary>
    private sealed class MovingPairsOnly : IBroadPhaseFilter
    {
        public bool Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
        {
            bool dynamicA = proxyA is RigidBodyShape { RigidBody: { } a } && a.MotionType == MotionType.Dynamic;
            bool dynamicB = proxyB is RigidBodyShape { RigidBody: { } b } && b.MotionType == MotionType.Dynamic;
            if (proxyA is TerrainProxy ta)
            {
                if (dynamicB)
                {
                    ta.Collide((RigidBodyShape)proxyB, World, _stepSeconds);
                }
                return false;
            }
            if (proxyB is TerrainProxy tb)
            {
                if (dynamicA)
                {
                    tb.Collide((RigidBodyShape)proxyA, World, _stepSeconds);
                }
                return false;
            }
            return dynamicA || dynamicB;
        }
    }

    /// <summary>Hooks the simulation into the frame loop.</summary>
    private sealed class PhysicsSystem : IEngineSystem
    {
        public void FixedStep(float dt) => Step(dt);

        public void SceneUnloaded() => PruneDead();

        public void Reset()
        {
            Clear();
            Physics.Gravity = new Vector3(0f, -9.81f, 0f);
        }
    }
}
