/*
 * Keeps Jitter bodies and shapes in step with colliders, rigid bodies and movers through proxy
 * records that remember what was last handed over. SyncRecords settles which rigid body owns a
 * collider, and SyncRecord adds or removes its shape, either on the owner's body or on a static
 * body of its own. PrepareBody, CarryKinematic, FollowStatic and PrepareMover then turn poses into
 * velocities for the coming step, and WriteBack copies the result out afterwards. Shape changes
 * leave mass alone and set MassDirty, which ApplySettings resolves. Velocities are divided by dt,
 * so dt must be above zero.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;
using JWorld = Jitter2.World;

namespace Talonmere.Engine;

/// <summary>
/// Body sync: each collider, rigid body and character mover has its counterpart in the Jitter world.
/// Before a step the counterparts take the components' settings and poses (kinematic and static ones
/// are carried to their transforms); after it dynamic bodies write their pose back.
/// </summary>
internal static partial class PhysicsWorld
{
    /// <summary>Inertia per kilogram of a 15 cm cube, the least a body gets.</summary>
    private const float MinInertiaPerKilogram = 0.15f * 0.15f * 2f / 12f;

    /// <summary>A kinematic move longer than this in one step is a jump, not a push.</summary>
    private const float TeleportDistance = 2f;

    /// <summary>
    /// Shared buffer that AddMeshBody fills and AddTriangleBody copies and then clears. The two
    /// must run back to back, with no other user in between.
    /// </summary>
    private static readonly List<JVector> VertexScratch = new();

    /// <summary>
    /// Searches the collider's own object first and then its parents, so the nearest rigid body
    /// that is not removed wins. Mesh and terrain colliders get null even below a rigid body, which
    /// makes them static geometry.
    /// </summary>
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

    /// <summary>
    /// Undoes AddToSimulation for whichever form the collider took: a shape on the owner's body, a
    /// static body or a terrain entry in the tree. It finds the shape's body through p.Owner, so it
    /// must run before Owner is changed or the owner's Body is set to null. The references are
    /// cleared even when there is no world left to remove them from.
    /// </summary>
    private static void RemoveFromSimulation(ColliderProxy p)
    {
        if (p.SimShape is not null && p.Owner?.Body is { } body && _world is not null)
        {
            // Preserve skips the mass calculation for each shape; MassDirty has ApplySettings do
            // it once, however many shapes came or went.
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
        // Set before the early returns, so triggers and colliders without usable geometry also
        // count as present. DetectTriggers relies on this for triggers, and SyncRecord does not
        // try a failed collider again until it changes or is reactivated.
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
            // The collider's pose is expressed in the body's frame. With the body at (0,1,0)
            // turned 90 degrees about Y and the collider at (1,1,0), the difference (1,0,0) turns
            // back into an offset of (0,0,1).
            var offset = Vector3.Transform(p.Position - bt.Position, inv);
            var relRot = Quaternion.Normalize(inv * p.Rotation);
            RigidBodyShape shape = primitive;
            // The wrapper is needed only for a shape that is off centre by more than 0.00001 units
            // or turned by more than about half a degree. W is compared by size because a
            // quaternion and its negative are the same rotation.
            if (offset.LengthSquared() > 1e-10f || MathF.Abs(relRot.W) < 0.99999f)
            {
                var m = JMatrix.CreateFromQuaternion(relRot.ToJ());
                shape = new TransformedShape(primitive, offset.ToJ(), m);
            }
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            p.SimShape = shape;
            owner.MassDirty = true;
            // Radius around the body's origin that encloses the shape: an offset of 0.5 with a
            // bound of 0.2 gives 0.7. KeepAboveTerrain uses it as the height to lift the body by.
            owner.Extent = MathF.Max(owner.Extent, offset.Length() + p.BoundRadius);
        }
        else
        {
            var body = world.CreateRigidBody();
            body.MotionType = MotionType.Static;
            body.Position = p.Position.ToJ();
            body.Orientation = p.Rotation.ToJ();
            body.AddShape(primitive, MassInertiaUpdateMode.Preserve);
            // The contact recorder reads the tag to learn which entity a shape belongs to; without
            // it the body's contacts are dropped.
            body.Tag = p;
            JitterReserve.Reserve(body, 64);
            p.StaticBody = body;
            p.SimShape = primitive;
            // FollowStatic compares against this pose exactly, so it has to be the one the body
            // was created with.
            p.StaticPosition = p.Position;
            p.StaticRotation = p.Rotation;
        }
    }

    /// <summary>
    /// Half sizes are doubled because Jitter takes full lengths; for the capsule that is the
    /// straight part without its caps. Mesh and terrain kinds must be handled before this call, as
    /// anything other than a box or sphere becomes a capsule.
    /// </summary>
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
        // Centre and scale are baked into the vertices, so the body itself sits at the transform's
        // position. A vertex (1,0,0) with centre (0,1,0) and scale (2,-2,2) becomes (2,2,0);
        // taking the absolute scale means a negative one does not mirror the mesh.
        var scale = Vector3.Abs(t.LossyScale);
        VertexScratch.Clear();
        foreach (var v in mesh.Positions)
        {
            VertexScratch.Add(((v + p.Collider.Center) * scale).ToJ());
        }
        AddTriangleBody(p, world, t.Position, t.Rotation, mesh.Indices);
    }

    /// <summary>
    /// Terrain gets no rigid body. Its proxy goes straight into the broad-phase tree, where
    /// MovingPairsOnly hands it the dynamic shapes that come near. The height array must hold at
    /// least Resolution squared samples, 16641 for a resolution of 129.
    /// </summary>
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

    /// <summary>
    /// Expects VertexScratch to hold vertices in the body's frame, already scaled. SimShape stays
    /// null here because the triangles leave the world together with StaticBody.
    /// </summary>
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
        // Recording the starting pose keeps PrepareBody from taking it for an outside move on the
        // first step.
        owner.SyncedPosition = t.Position;
        owner.SyncedRotation = t.Rotation;
        body.Velocity = rb.VelocityValue.ToJ();
        body.AngularVelocity = rb.AngularVelocityValue.ToJ();
        rb.VelocityDirty = false;
        owner.Body = body;
        JitterReserve.Reserve(body, 32);
        owner.MassDirty = true;
        // Minus one differs from any ordinary mass or drag, so the first ApplySettings passes the
        // real values on. The kinematic and gravity flags below instead match a new Jitter body,
        // which is dynamic and feels gravity.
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
                // A change of owner takes the shape off the old body before the new owner is
                // stored. Removal leaves InSimulation false, which is what lets SyncRecord add the
                // collider again under the new one.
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
        // A change of geometry is handled as removal followed by a fresh add in the same call,
        // since the Jitter shape is built from the sizes at that moment.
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

    /// <summary>Before a step: the body takes its component's settings and pose, and what was applied to it.</summary>
    private static void PrepareBody(BodyProxy p, float dt)
    {
        var rb = p.Component;
        if (!rb.IsAlive || !rb.SceneObject.ActiveInHierarchy)
        {
            if (p.Body is not null)
            {
                // The shapes are detached while p.Body is still set, as RemoveFromSimulation needs
                // it. The colliders keep their Owner, so they can rejoin the same record when the
                // object becomes active again.
                RemoveOwnedColliders(p);
                World.Remove(p.Body);
                p.Body = null;
            }
            rb.ClearPending();
            return;
        }
        var body = EnsureBody(p);
        ApplySettings(p, rb, body, dt);
        if (rb.IsKinematic)
        {
            CarryKinematic(p, rb, body, dt);
            return;
        }
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        // The synced pose is what WriteBack last stored, so a difference means the transform was
        // moved from outside. Without the tolerance, of 0.00001 units or about 0.05 degrees,
        // rounding could overwrite Jitter's own pose.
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
        // Runs after a newly set velocity is taken over, so forces and impulses add to it instead
        // of being overwritten.
        ApplyPending(rb, body, dt);
    }

    /// <summary>Takes the colliders riding the body out of the simulation.</summary>
    private static void RemoveOwnedColliders(BodyProxy p)
    {
        for (int i = 0; i < Colliders.Count; i++)
        {
            if (Colliders[i].Owner == p)
            {
                RemoveFromSimulation(Colliders[i]);
            }
        }
    }

    /// <summary>Passes on the component's kinematic flag, gravity, drag and mass when they changed.</summary>
    private static void ApplySettings(BodyProxy p, RigidBody rb, JBody body, float dt)
    {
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
            // Drag becomes a fraction per step: 0.5 with a dt of 0.02 gives 0.01, and the clamp
            // keeps it within 0 to 1. It is worked out again only when a drag value changes, so it
            // assumes a constant dt.
            body.Damping = (Math.Clamp(rb.Drag * dt, 0f, 1f), Math.Clamp(rb.AngularDrag * dt, 0f, 1f));
        }
        // Must stay below the kinematic check, which sets MassDirty for this same call. The floor
        // on the mass keeps a zero or negative value away from Jitter.
        if (p.MassDirty || p.AppliedMass != rb.Mass)
        {
            p.MassDirty = false;
            p.AppliedMass = rb.Mass;
            SetMass(body, MathF.Max(rb.Mass, 1e-4f));
        }
    }

    /// <summary>Kinematic bodies reach their transform's pose during the step, so what they push feels it.</summary>
    private static void CarryKinematic(BodyProxy p, RigidBody rb, JBody body, float dt)
    {
        var t = rb.Transform;
        var pos = t.Position;
        var rot = t.Rotation;
        var from = body.Position.ToN();
        // After a jump the start equals the target, so the linear velocity is zero and nothing in
        // between is swept aside. A move of 0.1 in 0.02 seconds gives 5 units per second; one of
        // 2.5 is placed directly. Rotation still goes by velocity in both cases.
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
        // WriteBack sets the body to exactly this pose after the step, which removes the
        // integration error. Forces queued on a kinematic body are dropped below, so they do not
        // burst out when it turns dynamic.
        p.SyncedPosition = pos;
        p.SyncedRotation = rot;
        rb.ClearPending();
    }

    /// <summary>
    /// Sets mass and inertia from the shapes, with the inertia of a body no smaller than a
    /// 15 cm box of the same mass: tiny pieces (spent cases) otherwise spin wildly on contact.
    /// </summary>
    private static void SetMass(JBody body, float mass)
    {
        body.SetMassInertia(mass);
        // Inertia per kilogram is 0.00375, so a 0.05 kg piece gets at least 0.0001875 on each
        // axis. Jitter exposes the inverse, so it is inverted first; if that fails, the inertia
        // Jitter computed stays.
        float least = mass * MinInertiaPerKilogram;
        if (!JSymmetricMatrix.Inverse(body.InverseInertia, out var inertia))
        {
            return;
        }
        if (inertia.M11 >= least && inertia.M22 >= least && inertia.M33 >= least)
        {
            return;
        }
        // Only the diagonal is raised, each axis by itself, so an axis that is already large
        // enough keeps its value.
        inertia.M11 = MathF.Max(inertia.M11, least);
        inertia.M22 = MathF.Max(inertia.M22, least);
        inertia.M33 = MathF.Max(inertia.M33, least);
        body.SetMassInertia(inertia, mass, false);
    }

    private static void ApplyPending(RigidBody rb, JBody body, float dt)
    {
        var linear = rb.PendingForce * dt + rb.PendingLinearImpulse;
        var angularImpulse = rb.PendingTorque * dt + rb.PendingAngularImpulse;
        // Forces and torques act over dt, while impulses count in full. Angular acceleration and
        // velocity change are kept apart because they bypass the inertia. A force of 10 over 0.02
        // seconds plus an impulse of 1 gives 1.2, which adds 0.6 to the speed of a 2 kg body.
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
        // The turn still to be made, in world axes. Negating it when W is below zero picks the
        // shorter way round, so 350 degrees one way becomes 10 degrees the other.
        var d = Quaternion.Normalize(to * Quaternion.Inverse(from));
        if (d.W < 0f)
        {
            d = Quaternion.Negate(d);
        }
        var axis = new Vector3(d.X, d.Y, d.Z);
        float s = axis.Length();
        // The length is the sine of half the angle. Near zero there is no usable axis, and
        // dividing by it would give NaN.
        if (s < 1e-7f)
        {
            return Vector3.Zero;
        }
        // A sine and W of 0.7071 each give a quarter turn, 1.571 radians; over 0.02 seconds that
        // is about 78.5 radians per second.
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
        // Has to match how the body was placed: a mesh has its centre baked into the vertices,
        // while the other shapes sit at the transformed centre.
        var pos = p.Kind == ProxyKind.Mesh ? t.Position : t.TransformPoint(p.Collider.Center);
        var rot = t.Rotation;
        if (pos == p.StaticPosition && rot == p.StaticRotation)
        {
            // The transform has come to rest after a carried step. Without this the body would
            // drift on at its last velocity, so it is stopped and set on the exact pose.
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
        // The switch happens on the first small move, and this method does not turn the body back
        // to static afterwards.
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

    /// <summary>
    /// Gives a character mover a kinematic capsule that dynamic bodies can collide with. The mover
    /// decides where it goes, and the body is steered to its centre by velocity. No orientation is
    /// set, so the capsule stays upright, as DetectTriggers also assumes.
    /// </summary>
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
        // As with kinematic bodies, a jump is placed directly with zero velocity, so a teleported
        // character does not hit what lies in between at enormous speed.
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
        // Copied before the kinematic branch, so a carried body's component also reports the
        // velocity it moved with.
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
        // A NaN or infinite position must not reach the transform. The body returns to its last
        // synced pose and the transform is left as it was.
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
            // Sideways speed is halved and falling stopped, while upward speed is kept: (4,-10,2)
            // becomes (2,0,1). The component's velocity was copied earlier, so it is refreshed
            // below.
            body.Velocity = new JVector(v.X * 0.5f, MathF.Max(v.Y, 0f), v.Z * 0.5f);
            rb.VelocityValue = body.Velocity.ToN();
        }
        var t = rb.Transform;
        t.Position = pos;
        t.Rotation = rot;
        // Read back from the transform instead of taken from pos, so that PrepareBody compares
        // with what the transform really returns.
        p.SyncedPosition = t.Position;
        p.SyncedRotation = t.Rotation;
    }

    /// <summary>
    /// Small fast bodies can slip through the terrain's thin triangles in one step; one whose centre
    /// ended up under the ground is put back on top.
    /// </summary>
    private static bool KeepAboveTerrain(ref Vector3 pos, BodyProxy p)
    {
        // The first terrain in the simulation that contains the position decides, and later ones
        // are not consulted. Only the centre is tested, so a body partly sunk in the ground is
        // left to the contacts.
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
                // With ground at 3 and an extent of 0.2, a centre at 2.9 is lifted to 3.2. The
                // minimum of 0.01 covers a body whose extent is still zero.
                pos.Y = ground + MathF.Max(p.Extent, 0.01f);
                return true;
            }
            return false;
        }
        return false;
    }
}
