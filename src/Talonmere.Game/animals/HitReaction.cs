using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// How a hit shows on an animal: its body jolts away from the shooter, tilts and sags for a moment,
/// and its hide flushes red, all settled again after <see cref="duration"/> seconds. The jolt is
/// added to the pose the animal's clips give its "Body" bone, after they play, so whatever the
/// animal does goes on under it. A killing hit's reaction carries on, on the body left behind, over
/// the start of its death fall. It draws nothing from the random source.
/// </summary>
public sealed class HitReaction : Behaviour
{
    /// <summary>Seconds from the hit until the body is back at rest.</summary>
    public float duration = 0.45f;

    /// <summary>Seconds the jolt takes to reach its peak.</summary>
    public float rise = 0.06f;

    /// <summary>How far the body is pushed away from the shot at the peak, in metres.</summary>
    public float shove = 0.12f;

    /// <summary>How far the body tilts away from the shot at the peak, in degrees.</summary>
    public float tilt = 14f;

    /// <summary>How far the body sags at the peak, in metres.</summary>
    public float sag = 0.06f;

    /// <summary>Seconds the hide's flush takes to fade.</summary>
    public float flashTime = 0.2f;

    /// <summary>The tint the hide flushes with at the moment of the hit.</summary>
    public Color flash = new(1f, 0.45f, 0.4f);

    private Transform? body;
    private MeshRenderer[] hide = [];
    private Color[] tints = [];
    private Transform? shooter;
    private float elapsed = -1f;
    private Vector3 away;
    private float tiltSign = 1f;
    private bool posed;
    private Vector3 restPosition;
    private Quaternion restRotation;
    private Vector3 posedPosition;
    private Quaternion posedRotation;

    /// <summary>Whether a reaction is showing.</summary>
    public bool IsReacting => elapsed >= 0f;

    /// <summary>Seconds since the hit that shows, or a negative value at rest.</summary>
    public float Elapsed => elapsed;

    protected override void OnStart()
    {
        body = SceneObject.FindDescendant("Body")?.Transform;
        if (body is not null)
        {
            var renderers = body.SceneObject.GetComponentsInChildren<MeshRenderer>(includeInactive: true);
            hide = renderers.ToArray();
            tints = new Color[hide.Length];
            for (int i = 0; i < hide.Length; i++)
            {
                tints[i] = hide[i].Tint;
            }
        }
        shooter = SceneObject.FindWithTag("Player")?.Transform;
    }

    /// <summary>Receiver of the "Damage" message, beside the animal's health.</summary>
    public void Damage(float damage)
    {
        if (damage <= 0f)
        {
            return;
        }
        away = AwayFromShooter();
        // Tilt about the axis that takes the back away from the shot, whichever way the frame turns.
        var axis = Vector3.Cross(Vector3.UnitY, away);
        var probe = Vector3.Transform(Vector3.UnitY, Quaternion.CreateFromAxisAngle(axis, 0.3f));
        tiltSign = Vector3.Dot(probe, away) >= 0f ? 1f : -1f;
        elapsed = 0f;
    }

    /// <summary>Carries a reaction showing on <paramref name="from"/> on to the body it leaves behind.</summary>
    public static void Pass(SceneObject from, SceneObject remains)
    {
        var reaction = from.GetComponent<HitReaction>();
        var next = remains.GetComponent<HitReaction>();
        if (reaction is null || next is null || !reaction.IsReacting)
        {
            return;
        }
        next.away = reaction.away;
        next.tiltSign = reaction.tiltSign;
        next.elapsed = reaction.elapsed;
    }

    protected override void OnLateFrame()
    {
        if (elapsed < 0f || body is null)
        {
            return;
        }
        elapsed += Time.DeltaTime;
        TakeRestPose();
        if (elapsed >= duration)
        {
            Settle();
            return;
        }
        float t = elapsed < rise ? elapsed / rise : MathF.Pow(1f - (elapsed - rise) / MathF.Max(duration - rise, 1e-4f), 2f);
        var axis = Vector3.Cross(Vector3.UnitY, away);
        posedPosition = restPosition + away * (shove * t) - Vector3.UnitY * (sag * t);
        posedRotation = Quaternion.CreateFromAxisAngle(axis, tiltSign * tilt * t * (MathF.PI / 180f)) * restRotation;
        body.LocalPosition = posedPosition;
        body.LocalRotation = posedRotation;
        posed = true;
        float f = 1f - Math.Clamp(elapsed / flashTime, 0f, 1f);
        for (int i = 0; i < hide.Length; i++)
        {
            hide[i].Tint = Color.Lerp(tints[i], Multiply(tints[i], flash), f);
        }
    }

    /// <summary>
    /// The pose the clips gave the body this frame: what the bone holds now, unless it still holds the
    /// jolt this behaviour left there (no clip moved it since), in which case the rest under that jolt.
    /// </summary>
    private void TakeRestPose()
    {
        var position = body!.LocalPosition;
        var rotation = body.LocalRotation;
        if (!posed || position != posedPosition)
        {
            restPosition = position;
        }
        if (!posed || rotation != posedRotation)
        {
            restRotation = rotation;
        }
    }

    private void Settle()
    {
        body!.LocalPosition = restPosition;
        body.LocalRotation = restRotation;
        for (int i = 0; i < hide.Length; i++)
        {
            hide[i].Tint = tints[i];
        }
        posed = false;
        elapsed = -1f;
    }

    /// <summary>The horizontal direction from the shooter to the animal, in the animal's own frame.</summary>
    private Vector3 AwayFromShooter()
    {
        var root = Transform;
        var world = shooter is not null && SceneObject.Alive(shooter.SceneObject) ? root.Position - shooter.Position : -root.Forward;
        var local = Vector3.Transform(world, Quaternion.Inverse(root.Rotation));
        local.Y = 0f;
        return local.LengthSquared() > 1e-6f ? Vector3.Normalize(local) : -Vector3.UnitZ;
    }

    private static Color Multiply(Color a, Color b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A);
}
