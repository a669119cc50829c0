// The physics folder. Game code sees Physics (queries and gravity), the colliders, RigidBody and
// CharacterMover; behind them one static class, PhysicsWorld, split by job:
//   PhysicsWorld.cs           the Jitter world, registration, and the fixed step in the order it runs
//   PhysicsWorld.Bodies.cs    body sync: colliders, bodies and movers in the Jitter world, before and after a step
//   PhysicsWorld.Contacts.cs  contact tracking: touching pairs and triggers, each contact delivered once
//   PhysicsWorld.Shapes.cs    the engine's own record of each collider's shape, scaled to its object
//   PhysicsWorld.Index.cs     which list each collider is in (moving, large, filed) and the step's sweep
//   PhysicsWorld.Grid.cs      the collider grid and the walks over it
//   PhysicsWorld.Queries.cs   rays and overlaps against the exact shapes
//
// Queries run on the engine's own shape records, not on the simulation's: a ray sees each collider
// at its live pose and activity (moved or switched off this frame), with layer masks and triggers
// as the game means them. Tested one by one those records are slow in a forest: a level ray among 1,000
// trunks and 200 rocks took about 130 us. Filed in the grid, the same ray costs about 2 us
// (bench "physics": "level ray through the trees", 300 m), and overlaps and the mover look only
// at the cells under them.

using System.Numerics;

namespace Talonmere.Engine;

/// <summary>What a ray cast struck.</summary>
public struct RaycastHit
{
    /// <summary>The struck rigid body's object, else the collider's object.</summary>
    public SceneObject Object;

    /// <summary>The collider that was struck.</summary>
    public Collider Collider;

    /// <summary>The rigid body the collider belongs to, or null for static geometry.</summary>
    public RigidBody? Body;

    /// <summary>World point of the hit.</summary>
    public Vector3 Point;

    /// <summary>Surface normal at the hit, facing the ray.</summary>
    public Vector3 Normal;

    /// <summary>Distance from the ray origin to the hit.</summary>
    public float Distance;

    /// <summary>The struck object's transform.</summary>
    public readonly Transform Transform => Object.Transform;
}

/// <summary>Scene queries and world settings of the physics simulation.</summary>
public static class Physics
{
    /// <summary>Acceleration of gravity for bodies that use it.</summary>
    public static Vector3 Gravity = new(0f, -9.81f, 0f);

    /// <summary>
    /// Casts a ray against every non-trigger collider on a layer in <paramref name="layerMask"/>;
    /// true with the nearest hit within <paramref name="maxDistance"/>.
    /// </summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, layerMask, null, out hit);

    /// <summary>Casts a ray against every layer but Ignore Raycast.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, out RaycastHit hit)
        => PhysicsWorld.Raycast(origin, direction, maxDistance, Layers.DefaultRaycastMask, null, out hit);

    /// <summary>Casts an endless ray against every layer but Ignore Raycast.</summary>
    public static bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit)
        => PhysicsWorld.Raycast(origin, direction, float.PositiveInfinity, Layers.DefaultRaycastMask, null, out hit);

    /// <summary>
    /// Fills <paramref name="results"/> (cleared first) with the colliders on layers in
    /// <paramref name="layerMask"/> that touch the sphere, triggers included; returns the count.
    /// </summary>
    public static int OverlapSphere(Vector3 centre, float radius, List<Collider> results, int layerMask = ~0)
        => PhysicsWorld.OverlapSphere(centre, radius, results, layerMask);

    /// <summary>The colliders touching the sphere, as a new array.</summary>
    public static Collider[] OverlapSphere(Vector3 centre, float radius, int layerMask = ~0)
    {
        var list = new List<Collider>();
        PhysicsWorld.OverlapSphere(centre, radius, list, layerMask);
        return list.ToArray();
    }
}
