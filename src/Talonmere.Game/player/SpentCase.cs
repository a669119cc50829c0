using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A spent cartridge case in flight: thrown with a push and a spin in its own axes, it falls under
/// gravity, tumbles, and comes to rest where it meets the ground (anything a ray finds on the
/// ground layers). It flies on its own, without a physics body, so that throwing cases costs the
/// physics nothing and never allocates. In flight it is on the weapon layer, drawn by the weapon
/// camera with the gun it leaves (so at its true size beside the gun, and not at all while the
/// view is through a scope); once it lies on the ground it is part of the world again.
/// </summary>
public class SpentCase : Behaviour
{
    /// <summary>Mass that the push acts on, as on a rigid body for one physics step.</summary>
    public float mass = 1f;

    /// <summary>Layers the case lands on.</summary>
    public int groundMask = ~((1 << Layers.Player) | (1 << Layers.Weapon) | (1 << Layers.UI) | (1 << Layers.IgnoreRaycast));

    /// <summary>Layer of the case in flight: the one the weapon camera draws.</summary>
    public int flightLayer = Layers.Weapon;

    /// <summary>Layer of the case once it has landed.</summary>
    public int restLayer = Layers.IgnoreRaycast;

    /// <summary>Velocity in world units per second.</summary>
    public Vector3 velocity;

    /// <summary>Spin in degrees per second about the case's own axes.</summary>
    public Vector3 spin;

    /// <summary>Whether the case is still in the air.</summary>
    public bool flying;

    /// <summary>Throws the case: <paramref name="force"/> and <paramref name="torque"/> in its own axes, for one physics step.</summary>
    public void Throw(Vector3 force, Vector3 torque)
    {
        velocity = Transform.TransformDirection(force) * (Time.FixedDeltaTime / MathF.Max(mass, 1e-4f));
        spin = torque * 1.2f;
        flying = true;
        SceneObject.Layer = flightLayer;
    }

    protected override void OnFrame()
    {
        if (!flying)
        {
            return;
        }
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return;
        }
        var from = Transform.Position;
        velocity += Physics.Gravity * dt;
        var step = velocity * dt;
        float length = step.Length();
        if (length > 1e-6f && Physics.Raycast(from, step / length, length + 0.01f, groundMask, out var hit))
        {
            Transform.Position = hit.Point + hit.Normal * 0.005f;
            // Lying on its side along the ground.
            var along = Vector3.Cross(hit.Normal, Transform.Right);
            if (along.LengthSquared() > 1e-6f)
            {
                Transform.Rotation = MathX.LookRotation(Vector3.Normalize(along), hit.Normal);
            }
            flying = false;
            velocity = Vector3.Zero;
            SceneObject.Layer = restLayer;
            return;
        }
        Transform.Position = from + step;
        Transform.LocalRotation = Transform.LocalRotation * MathX.Euler(spin * dt);
    }
}
