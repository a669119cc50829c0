using System.Numerics;
using Jitter2.Collision.Shapes;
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
    private static readonly PhysicsSystem System = new();
    private static readonly List<ColliderProxy> Colliders = new();
    private static readonly List<BodyProxy> Bodies = new();
    private static readonly List<MoverProxy> Movers = new();
    private static readonly List<ColliderProxy> Terrains = new();
    private static JWorld? _world;
    private static bool _ownersDirty;
    private static bool _primed;
    private static float _stepSeconds = Time.FixedDeltaTime;
    private static bool _registered;

    /// <summary>Number of fixed steps simulated since the last reset.</summary>
    internal static int StepCount { get; private set; }

    internal static IReadOnlyList<ColliderProxy> AllColliders
    {
        get
        {
            DropGoneColliders();
            return Colliders;
        }
    }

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
        if (SceneGraph.Unloading)
        {
            // A scene's thousands of colliders leave the list in one pass when the unload is over.
            _collidersHaveGone = true;
        }
        else
        {
            Colliders.Remove(p);
        }
        Terrains.Remove(p);
        c.Handle = null;
    }

    private static bool _collidersHaveGone;

    /// <summary>Drops the colliders an unload let go from the list, keeping the order of the rest.</summary>
    private static void DropGoneColliders()
    {
        if (_collidersHaveGone)
        {
            _collidersHaveGone = false;
            Colliders.RemoveAll(static p => !ReferenceEquals(p.Collider.Handle, p));
        }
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
        RemoveOwnedColliders(p);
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
        DropGoneColliders();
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
