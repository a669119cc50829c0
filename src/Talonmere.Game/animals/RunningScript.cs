using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A ground animal that roams to random points around the player: walking, running or dying by
/// <see cref="isDead"/> (below 0 idle, 0 walking, 1 running, 2 or more dying).
/// </summary>
public class RunningScript : Behaviour
{
    public int isDead;
    public float Speed;
    public Vector3 targetPosition;
    public int timethink;

    private ClipPlayer? clips;
    private bool removalRequested;

    protected override void OnStart()
    {
        isDead = 0;
        Speed = 4f;
        clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
    }

    protected override void OnFrame()
    {
        if (isDead < 0)
        {
            return;
        }
        if (isDead == 0)
        {
            Think();
            if (clips is not null && !clips.IsPlaying("getHit") && !clips.IsPlaying("run"))
            {
                clips.CrossFade("walk");
            }
            Move();
        }
        else if (isDead == 1)
        {
            Speed = 9f;
            Think();
            if (clips is not null && !clips.IsPlaying("getHit"))
            {
                clips.CrossFade("run");
            }
            Move();
        }
        else
        {
            clips?.CrossFade("death");
            if (!removalRequested)
            {
                // The first request decides when the animal goes.
                removalRequested = true;
                Destroy(SceneObject, 2.5f);
            }
        }
    }

    /// <summary>Plays the hit reaction; the walking and running states leave it playing.</summary>
    public void GetHit()
    {
        clips?.CrossFade("getHit");
    }

    private void Think()
    {
        if (timethink <= 0)
        {
            targetPosition = GroundSteering.ChooseTarget();
            timethink = Random.Range(100, 150);
        }
        else
        {
            timethink--;
        }
    }

    private void Move()
    {
        float dt = Time.DeltaTime;
        targetPosition = GroundSteering.Steer(Transform, targetPosition, dt * 5f, dt * Speed);
    }
}
