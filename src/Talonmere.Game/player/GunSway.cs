using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Moves the guns in hand a little with the hunter: a slow idle sway of breath and hands, and a bob in
/// step with the walk or run (off when the head-bob setting is off), both settling while the scope is up.
/// It sits between the weapon camera and the guns, so the guns' own poses (aim, kick, reload) ride on it.
/// </summary>
public sealed class GunSway : Behaviour
{
    /// <summary>The hunter's mover, whose speed drives the bob.</summary>
    public CharacterMover? mover;

    /// <summary>Reach of the idle sway in metres.</summary>
    public float idleSway = 0.003f;

    /// <summary>Reach of the walk bob in metres at a walk; a run bobs further.</summary>
    public float walkBob = 0.009f;

    /// <summary>Bob cycles per metre walked.</summary>
    public float stepsPerMetre = 0.42f;

    private Vector3 rest;
    private float phase;
    private float moving;
    private float checkIn;
    private bool bobOn = true;

    protected override void OnStart()
    {
        rest = Transform.LocalPosition;
        bobOn = GameSettings.IsOn(Setting.HeadBob);
    }

    protected override void OnLateFrame()
    {
        float dt = Time.DeltaTime;
        if (dt <= 0f)
        {
            return; // paused: the gun holds still where it is
        }
        checkIn -= dt;
        if (checkIn <= 0f)
        {
            // The setting may change in the pause menu.
            checkIn = 1f;
            bobOn = GameSettings.IsOn(Setting.HeadBob);
        }
        float speed = 0f;
        if (Alive(mover))
        {
            var v = mover!.Velocity;
            speed = MathF.Min(MathF.Sqrt(v.X * v.X + v.Z * v.Z), 10f);
        }
        float target = bobOn && speed > 0.4f ? MathF.Min(speed / 4f, 1.6f) : 0f;
        moving += (target - moving) * MathF.Min(1f, dt * 6f);
        phase = (phase + speed * stepsPerMetre * dt) % 1f;
        float steady = GameMaster.isZooming ? 0.25f : 1f;
        float t = (float)Time.TimeSinceStart;
        float step = phase * MathF.Tau;
        var offset = new Vector3(
            MathF.Sin(t * 0.9f) * idleSway + MathF.Sin(step) * walkBob * moving,
            MathF.Sin(t * 1.3f + 1f) * idleSway * 0.7f - MathF.Abs(MathF.Cos(step)) * walkBob * 0.8f * moving,
            0f) * steady;
        Transform.LocalPosition = rest + offset;
        Transform.LocalRotation = Quaternion.CreateFromYawPitchRoll(offset.X * 2.5f, -offset.Y * 2f, offset.X * 4f);
    }
}
