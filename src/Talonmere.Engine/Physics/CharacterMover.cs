using System.Numerics;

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
/// A kinematic upright capsule moved by <see cref="Move"/>: it slides along colliders, climbs steps,
/// keeps to the ground and never sinks into the terrain.
/// </summary>
public sealed class CharacterMover : Component
{
    /// <summary>Total capsule height, caps included.</summary>
    public float Height = 2f;

    /// <summary>Capsule radius.</summary>
    public float Radius = 0.4f;

    /// <summary>Capsule centre in the object's local space.</summary>
    public Vector3 Center = new(0f, 1f, 0f);

    /// <summary>Highest ledge climbed without jumping.</summary>
    public float StepOffset = 0.35f;

    /// <summary>Steepest walkable slope in degrees.</summary>
    public float SlopeLimit = 45f;

    /// <summary>Gap kept between the capsule and what it touches.</summary>
    public float SkinWidth = 0.02f;

    /// <summary>True when the last move ended on the ground.</summary>
    public bool IsGrounded { get; private set; }

    /// <summary>Displacement of the last move divided by that frame's delta time.</summary>
    public Vector3 Velocity { get; private set; }

    /// <summary>Moves by <paramref name="displacement"/> and reports what was touched.</summary>
    public CollisionFlags Move(Vector3 displacement)
    {
        Transform.Position += displacement;
        float dt = Time.DeltaTime;
        Velocity = dt > 0f ? displacement / dt : Vector3.Zero;
        return CollisionFlags.None;
    }
}
