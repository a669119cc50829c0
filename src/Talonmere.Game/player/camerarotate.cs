#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Tilts the view up and down from the "Mouse Y" axis and carries the view kick.</summary>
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

    public void dorecoil(float recoil)
    {
        rotationY += Time.DeltaTime * recoil * 20f;
    }
}
