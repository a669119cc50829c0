using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A simple fly-through camera for looking at a scene: the mouse turns it ("Mouse X", "Mouse Y")
/// while the right button is held or the pointer is locked (a left click locks it, Escape frees
/// it), the movement axes ("Horizontal", "Vertical") move it along its view, "Run" speeds it up,
/// and it never sinks below the ground.
/// </summary>
public sealed class FreeLookCamera : Behaviour
{
    /// <summary>Degrees turned per second per unit of the look axes (a rate, as the player's view reads them).</summary>
    public float LookSpeed = 3f;

    /// <summary>Metres per second.</summary>
    public float MoveSpeed = 8f;

    /// <summary>Speed factor while "Run" is held.</summary>
    public float RunFactor = 3f;

    /// <summary>Lowest height above the ground.</summary>
    public float MinHeightAboveGround = 1.6f;

    /// <summary>Most degrees turned in one frame (a jump of the pointer is not a turn).</summary>
    public float MaxTurnPerFrame = 20f;

    private float _yaw;
    private float _pitch;
    private bool _wasLooking;

    protected override void OnStart()
    {
        var e = Transform.EulerAngles;
        _yaw = e.Y;
        _pitch = MathX.Wrap180(e.X);
    }

    protected override void OnFrame()
    {
        if (Input.GetPointerDown(PointerButton.Left))
        {
            Input.PointerLocked = true;
        }
        if (Input.GetKeyDown(Key.Escape))
        {
            Input.PointerLocked = false;
        }
        bool looking = Input.PointerLocked || Input.GetPointer(PointerButton.Right);
        // The first frame of looking only catches the pointer up.
        if (looking && _wasLooking)
        {
            float dx = Math.Clamp(Input.GetAxis("Mouse X") * LookSpeed * Time.DeltaTime, -MaxTurnPerFrame, MaxTurnPerFrame);
            float dy = Math.Clamp(Input.GetAxis("Mouse Y") * LookSpeed * Time.DeltaTime, -MaxTurnPerFrame, MaxTurnPerFrame);
            _yaw += dx;
            _pitch = Math.Clamp(_pitch - dy, -85f, 85f);
        }
        _wasLooking = looking;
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
