using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Drifts forward inside a box, turning slowly, and is put back at a random point of the box when it
/// leaves the box on x or z or touches an animal.
/// </summary>
public class RandomPositionScript : Behaviour
{
    public float angleForRot;
    public float xPos1;
    public float xPos2;
    public float yPos1;
    public float yPos2;
    public float zPos1;
    public float zPos2;

    protected override void OnStart()
    {
        angleForRot = 0f;
        Place();
    }

    protected override void OnFrame()
    {
        angleForRot += 0.01f;
        // The quaternion's own x, y and z read as degrees: pitch and roll stay within a degree of level.
        var q = Transform.Rotation;
        Transform.EulerAngles = new Vector3(q.X, q.Y + angleForRot, q.Z);
        int speed = Random.Range(5, 10);
        Transform.Position += Transform.Forward * (Time.DeltaTime * speed);
        var p = Transform.Position;
        if (p.X < xPos1 || p.X > xPos2 || p.Z < zPos1 || p.Z > zPos2)
        {
            Place();
        }
    }

    protected override void OnContact(SceneObject other)
    {
        if (other.CompareTag("Animal"))
        {
            Place();
        }
    }

    private void Place()
    {
        Transform.Position = new Vector3(Random.Range(xPos1, xPos2), Random.Range(yPos1, yPos2), Random.Range(zPos1, zPos2));
    }
}
