using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Straight-line roaming shared by the ground animals: target choice and steering.</summary>
internal static class GroundSteering
{
    /// <summary>A point in the 800-unit square around the player: offsets -400 to 399 on x and z, height 0.</summary>
    public static Vector3 ChooseTarget()
    {
        var player = SceneObject.FindWithTag("Player");
        var centre = player is null ? Vector3.Zero : player.Transform.Position;
        int a = Random.Range(-400, 400);
        int b = Random.Range(-400, 400);
        return new Vector3(centre.X + a, 0f, centre.Z + b);
    }

    /// <summary>
    /// Keeps the target at the animal's height, turns toward it by the given blend factor and moves
    /// toward it by at most <paramref name="step"/>. Returns the target at the animal's height.
    /// </summary>
    public static Vector3 Steer(Transform transform, Vector3 target, float turnFactor, float step)
    {
        var position = transform.Position;
        target.Y = position.Y;
        var towards = target - position;
        if (towards.LengthSquared() > 1e-12f)
        {
            var look = MathX.LookRotation(Vector3.Normalize(towards));
            transform.Rotation = Quaternion.Lerp(transform.Rotation, look, Math.Clamp(turnFactor, 0f, 1f));
        }
        transform.Position = MathX.MoveTowards(position, target, step);
        return target;
    }
}
