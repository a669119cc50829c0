using System.Numerics;

namespace Talonmere.Engine;

/// <summary>How a force value is applied to a rigid body.</summary>
public enum ForceMode
{
    /// <summary>A continuous force in newtons, applied over one fixed step (mass matters).</summary>
    Force,

    /// <summary>An instant change of momentum (mass matters).</summary>
    Impulse,

    /// <summary>An instant change of velocity (mass ignored).</summary>
    VelocityChange,

    /// <summary>A continuous acceleration, applied over one fixed step (mass ignored).</summary>
    Acceleration,
}

/// <summary>
/// Makes its object (and the colliders on it and its children) a simulated body. Dynamic bodies
/// drive their transform; kinematic bodies follow it.
/// </summary>
public sealed class RigidBody : Component
{
    /// <summary>Mass in kilograms.</summary>
    public float Mass = 1f;

    /// <summary>Kinematic bodies are moved by their transform, not by forces.</summary>
    public bool IsKinematic;

    /// <summary>Whether <see cref="Physics.Gravity"/> pulls the body.</summary>
    public bool UseGravity = true;

    /// <summary>Linear damping per second.</summary>
    public float Drag;

    /// <summary>Angular damping per second.</summary>
    public float AngularDrag = 0.05f;

    internal Vector3 VelocityValue;
    internal Vector3 AngularVelocityValue;
    internal Vector3 PendingForce;
    internal Vector3 PendingTorque;
    internal Vector3 PendingLinearImpulse;
    internal Vector3 PendingAngularImpulse;
    internal Vector3 PendingAngularAcceleration;
    internal Vector3 PendingAngularVelocityChange;

    /// <summary>Linear velocity in world space.</summary>
    public Vector3 Velocity
    {
        get => VelocityValue;
        set
        {
            VelocityValue = value;
            VelocityDirty = true;
        }
    }

    /// <summary>Angular velocity in world space, radians per second.</summary>
    public Vector3 AngularVelocity
    {
        get => AngularVelocityValue;
        set
        {
            AngularVelocityValue = value;
            VelocityDirty = true;
        }
    }

    internal bool VelocityDirty;

    /// <summary>The simulation's record of this body.</summary>
    internal BodyProxy? Handle { get; set; }

    /// <summary>Adds a force through the centre of mass.</summary>
    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force))
        {
            return;
        }
        switch (mode)
        {
            case ForceMode.Force:
                PendingForce += force;
                break;
            case ForceMode.Acceleration:
                PendingForce += force * Mass;
                break;
            case ForceMode.Impulse:
                PendingLinearImpulse += force;
                break;
            case ForceMode.VelocityChange:
                PendingLinearImpulse += force * Mass;
                break;
        }
    }

    /// <summary>Adds a force at a world point: a push plus the torque about the centre of mass.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 position, ForceMode mode = ForceMode.Force)
    {
        if (!IsFinite(force) || !IsFinite(position))
        {
            return;
        }
        AddForce(force, mode);
        var arm = position - WorldCenterOfMass;
        AddTorqueInternal(Vector3.Cross(arm, force), mode);
    }

    /// <summary>Adds a torque about the world axes.</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsFinite(torque))
        {
            AddTorqueInternal(torque, mode);
        }
    }

    /// <summary>Adds a torque about the body's own axes.</summary>
    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (IsFinite(torque))
        {
            AddTorqueInternal(Vector3.Transform(torque, Transform.Rotation), mode);
        }
    }

    /// <summary>
    /// Pushes the body away from <paramref name="centre"/> when its position lies within
    /// <paramref name="radius"/>, weaker with distance (full at the centre, none at the radius). With an
    /// upwards modifier the push is computed as if the centre lay that far lower, which lifts the body.
    /// </summary>
    public void AddExplosionForce(float force, Vector3 centre, float radius, float upwardsModifier = 0f, ForceMode mode = ForceMode.Force)
    {
        if (!float.IsFinite(force) || !IsFinite(centre) || radius <= 0f)
        {
            return;
        }
        var pos = WorldCenterOfMass;
        if (Vector3.DistanceSquared(pos, centre) > radius * radius)
        {
            return;
        }
        var from = centre - new Vector3(0f, upwardsModifier, 0f);
        var d = pos - from;
        float dist = d.Length();
        var dir = dist > 1e-5f ? d / dist : MathX.Up;
        float falloff = Math.Clamp(1f - Vector3.Distance(pos, centre) / radius, 0f, 1f);
        AddForce(dir * (force * falloff), mode);
    }

    /// <summary>World position of the centre of mass (the object's position).</summary>
    public Vector3 WorldCenterOfMass => Transform.Position;

    /// <inheritdoc />
    protected internal override void OnRegistered() => PhysicsWorld.Register(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered() => PhysicsWorld.Unregister(this);

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        Handle = null;
        ClearPending();
    }

    private void AddTorqueInternal(Vector3 torque, ForceMode mode)
    {
        switch (mode)
        {
            case ForceMode.Force:
                PendingTorque += torque;
                break;
            case ForceMode.Impulse:
                PendingAngularImpulse += torque;
                break;
            case ForceMode.Acceleration:
                // Inertia is ignored: the value is an angular acceleration.
                PendingAngularAcceleration += torque;
                break;
            case ForceMode.VelocityChange:
                PendingAngularVelocityChange += torque;
                break;
        }
    }

    internal void ClearPending()
    {
        PendingForce = PendingTorque = PendingLinearImpulse = PendingAngularImpulse = Vector3.Zero;
        PendingAngularAcceleration = PendingAngularVelocityChange = Vector3.Zero;
    }

    internal static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
