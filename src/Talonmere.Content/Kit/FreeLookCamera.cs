using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// A simple fly-through camera for looking at a scene: the mouse turns it ("Mouse X", "Mouse Y"),
/// the movement axes ("Horizontal", "Vertical") move it along its view, "Run" speeds it up,
/// and it never sinks below the ground.
/// </summary>
public sealed class FreeLookCamera : Behaviour
{
    /// <summary>Degrees turned per unit of mouse axis.</summary>
    public float LookSpeed = 2.5f;

    /// <summary>Metres per second.</summary>
    public float MoveSpeed = 8f;

    /// <summary>Speed factor while "Run" is held.</summary>
    public float RunFactor = 3f;

    /// <summary>Lowest height above the ground.</summary>
    public float MinHeightAboveGround = 1.6f;

    private float _yaw;
    private float _pitch;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        _yaw = e.Y;
        _pitch = MathX.Wrap180(e.X);
    }

    protected override void OnFrame()
    {
        _yaw += Input.GetAxis("Mouse X") * LookSpeed;
        _pitch = Math.Clamp(_pitch - Input.GetAxis("Mouse Y") * LookSpeed, -85f, 85f);
        Transform.Rotation = MathX.Euler(_pitch, _yaw, 0f);

        float speed = MoveSpeed * (Input.GetButton("Run") ? RunFactor : 1f);
        var move = Transform.Forward * Input.GetAxis("Vertical") + Transform.Right * Input.GetAxis("Horizontal");
        var pos = Transform.Position + move * speed * Time.DeltaTime;
        var terrain = Terrain.Active;
        if (terrain is not null)
        {
            float floor = terrain.SampleHeight(pos) + MinHeightAboveGround;
            if (pos.Y < floor)
            {
                pos = new Vector3(pos.X, floor, pos.Z);
            }
        }
        Transform.Position = pos;
    }
}
