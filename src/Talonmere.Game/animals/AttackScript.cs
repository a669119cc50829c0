using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A ground animal that roams to random points around the player, slowing down for three seconds
/// after each new choice of target to turn before walking on. It never harms the player.
/// </summary>
public class AttackScript : Behaviour
{
    public int isDead;
    public float WalkSpeed;
    public float TurnSpeed;
    public float AnimalSpeed;
    public float AnimWalkSpeed;
    public float AnimTurnSpeed;
    public float AnimSpeed;
    public Vector3 targetPosition;
    public int timethink;

    private ClipPlayer? clips;

    protected override void OnStart()
    {
        isDead = 0;
        clips = GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true);
    }

    protected override void OnFrame()
    {
        if (isDead != 0)
        {
            return;
        }
        if (timethink <= 0)
        {
            targetPosition = GroundSteering.ChooseTarget();
            timethink = Random.Range(200, 300);
            AnimalSpeed = TurnSpeed;
            AnimSpeed = AnimTurnSpeed;
            CallLater(nameof(WaitForTurn), 3f);
        }
        else
        {
            timethink--;
        }
        if (clips is not null && !clips.IsPlaying("walk"))
        {
            clips.CrossFade("walk", AnimSpeed);
        }
        float dt = Time.DeltaTime;
        targetPosition = GroundSteering.Steer(Transform, targetPosition, dt * 2f, dt * AnimalSpeed);
    }

    /// <summary>The end of the turning phase: back to walking speed.</summary>
    public void WaitForTurn()
    {
        AnimalSpeed = WalkSpeed;
        AnimSpeed = AnimWalkSpeed;
    }
}
