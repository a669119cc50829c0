using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;

namespace Talonmere.Engine;

/// <summary>
/// Contact tracking: the pairs that touch during a step (from Jitter's narrow phase, and triggers
/// tested here against moving colliders and movers), remembered a few steps so that a contact is
/// delivered once, when it begins.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Separation below which a speculative contact already counts as touching.</summary>
    private const float ContactSlop = 0.01f;

    /// <summary>Steps a pair must stay apart before touching again counts as a new contact.</summary>
    private const int ContactGraceSteps = 5;

    // Sized up front: contacts come and go during play and must not grow these then.
    private static readonly Dictionary<long, PairState> PairLastSeen = new(1024);
    private static readonly List<long> StalePairs = new(256);
    private static readonly List<(PhysicsEntity A, PhysicsEntity B)> Began = new(256);
    private static readonly List<ColliderProxy> MovingColliders = new(256);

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
}
