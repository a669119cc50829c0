/*
 * Adds each frame's sideways mouse movement to the body's current yaw, with a lower sensitivity
 * while "Aim" is held, and writes pitch and roll as zero to keep the body upright.
 */
#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Turns the player's body left and right from the "Mouse X" axis.</summary>
public class playerrotate : Behaviour
{
    public float sensitivityX = 6f;
    public float aimSens = 2f;
    public float normalSens = 6f;
    public float rotationX;
    public float speed = 1f;
    public float smooth = 0.5f;

    protected override void OnFrame()
    {
        sensitivityX = Input.GetButton("Aim") ? aimSens : normalSens;
        // This frame's turn in degrees, not a running total: an axis of 1 at 0.02 s gives 0.06, or
        // 0.02 while aiming.
        rotationX = Input.GetAxis("Mouse X") * sensitivityX * smooth * (Time.DeltaTime * speed);
        float yaw = Transform.LocalEulerAngles.Y;
        Transform.LocalEulerAngles = new Vector3(0f, yaw + rotationX, 0f);
    }
}
