#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Tilts the view up and down from the "Mouse Y" axis within limits and carries the view kick of
/// shots and injuries. The pointer is locked to the view while it looks around and released when
/// the look is stopped or switched off (the pause panel switches it off).
/// </summary>
public class camerarotate : Behaviour
{
    public float sensitivityY = 6f;
    public float minimumY = -70f;
    public float maximumY = 70f;
    public float rotationY;
    public float aimSens = 2f;
    public float normalSens = 6f;
    public float speed = 1f;
    public float smooth = 0.5f;
    public bool stop;

    protected override void OnEnabled()
    {
        // Back from a pause: looking around again.
        stop = false;
    }

    protected override void OnDisabled()
    {
        Input.PointerLocked = false;
    }

    protected override void OnFrame()
    {
        // Once per press, not on every frame the key is down, so the pointer lock never flickers.
        if (Input.GetKeyDown(Key.Escape))
        {
            stop = !stop;
        }
        Input.PointerLocked = !stop;
        sensitivityY = Input.GetButton("Aim") ? aimSens : normalSens;
        rotationY += Input.GetAxis("Mouse Y") * sensitivityY * smooth * (Time.DeltaTime * speed);
        rotationY = Math.Clamp(rotationY, minimumY, maximumY);
        float yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(-rotationY, yaw, 0f);
    }

    /// <summary>Tilts the view up by frame time × <paramref name="recoil"/> × 20 degrees.</summary>
    public void dorecoil(float recoil)
    {
        rotationY += Time.DeltaTime * recoil * 20f;
    }
}
