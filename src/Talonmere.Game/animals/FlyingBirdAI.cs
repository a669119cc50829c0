using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A bird in the air that steers toward <see cref="targetObject"/> (the object tagged "Pos"),
/// faster when it faces it, and is removed when it touches an object tagged "Desert".
/// </summary>
public class FlyingBirdAI : Behaviour
{
    public int isDead;
    public SceneObject? targetObject;
    public float rotationSpeed;
    public float accelerate;

    private ClipPlayer? clips;

    protected override void OnStart()
    {
        isDead = 0;
        targetObject = SceneObject.FindWithTag("Pos");
        rotationSpeed = 1f;
        accelerate = 1.8f;
        clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
    }

    protected override void OnFrame()
    {
        if (isDead != 0)
        {
            clips?.CrossFade("deathGoToFall");
            return;
        }
        clips?.CrossFade("fly");
        if (!SceneObject.Alive(targetObject))
        {
            return;
        }
        float dt = Time.DeltaTime;
        var t = Transform;
        var towards = targetObject!.Transform.Position - t.Position;
        if (towards.LengthSquared() < 1e-10f)
        {
            return;
        }
        var u = Vector3.Normalize(towards);
        t.Rotation = Quaternion.Slerp(t.Rotation, MathX.LookRotation(u), Math.Clamp(dt * rotationSpeed, 0f, 1f));
        var forward = t.Forward;
        t.Position += forward * ((Vector3.Dot(u, forward) + accelerate) * dt);
    }

    protected override void OnContact(SceneObject other)
    {
        if (other.CompareTag("Desert"))
        {
            Destroy(SceneObject);
        }
    }
}
