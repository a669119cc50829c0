using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// What startles a ground bird and what its flight looks like. The player coming within
/// <see cref="alertDistance"/> makes an idle or walking bird alert; a shot landing within
/// <see cref="hearing"/> sends it off at once. A hit is the bird's <see cref="BirdAIScript.Death"/>
/// (a one-shot bird leaves <see cref="remains"/>). In flight its body climbs to
/// <see cref="flightHeight"/> and the bird is gone once it reaches its run point. It calls now and then
/// on the ground and claps its wings as it takes off.
/// </summary>
public class BirdAlarm : Behaviour
{
    public float alertDistance = 9f;
    public float hearing = 25f;
    public Transform? body;
    public float climbRate = 2.5f;
    public float flightHeight = 14f;
    public float leaveDistance = 3f;
    public SceneObject? remains;
    public AudioClip? call;
    public AudioClip? flap;
    public float minCallInterval = 8f;
    public float maxCallInterval = 20f;

    private BirdAIScript? bird;
    private AudioSource? source;
    private SceneObject? player;
    private raycastfire? shot;
    private Vector3 lastImpact;
    private float nextCall;
    private bool flying;
    private int nextLookup;

    protected override void OnStart()
    {
        bird = GetComponent<BirdAIScript>();
        source = GetComponent<AudioSource>();
        Warmup.Clips(GetComponent<ClipPlayer>() ?? GetComponentInChildren<ClipPlayer>(true));
        Warmup.Paths(GetComponent<NavAgent>());
        nextCall = Time.time + Random.Range(minCallInterval * 0.3f, maxCallInterval);
        Look();
    }

    private void Look()
    {
        if (Time.FrameCount < nextLookup)
        {
            return;
        }
        nextLookup = Time.FrameCount + 30;
        if (!SceneObject.Alive(player))
        {
            player = SceneObject.FindWithTag("Player");
        }
        if (!Alive(shot))
        {
            shot = FindObjectOfType<raycastfire>();
            if (shot is not null)
            {
                lastImpact = shot.lastHit.Point;
            }
        }
    }

    protected override void OnFrame()
    {
        if (bird is null)
        {
            return;
        }
        if (!SceneObject.Alive(player) || !Alive(shot))
        {
            Look();
        }
        if (bird.Anim is BirdAIScript.AnimState.Idle or BirdAIScript.AnimState.walk)
        {
            Listen();
            Call();
        }
        else if (bird.Anim == BirdAIScript.AnimState.run && bird.CanFly)
        {
            Fly();
        }
    }

    private void Listen()
    {
        var here = Transform.Position;
        if (Alive(shot) && shot!.lastHitSomething && shot.lastHit.Point != lastImpact)
        {
            lastImpact = shot.lastHit.Point;
            if (Vector3.DistanceSquared(lastImpact, here) <= hearing * hearing)
            {
                bird!.ActivateRun();
                return;
            }
        }
        if (SceneObject.Alive(player) && Vector3.DistanceSquared(player!.Transform.Position, here) <= alertDistance * alertDistance)
        {
            bird!.Anim = BirdAIScript.AnimState.Alert;
        }
    }

    private void Call()
    {
        if (Time.time < nextCall)
        {
            return;
        }
        nextCall = Time.time + Random.Range(minCallInterval, maxCallInterval);
        if (source is not null && call is not null)
        {
            source.PlayOneShot(call, 0.7f);
        }
    }

    private void Fly()
    {
        if (!flying)
        {
            flying = true;
            if (source is not null && flap is not null)
            {
                source.PlayOneShot(flap);
            }
        }
        if (body is not null)
        {
            var p = body.LocalPosition;
            p.Y = MathF.Min(flightHeight, p.Y + climbRate * Time.DeltaTime);
            body.LocalPosition = p;
        }
        var runPoint = bird!.RunPoint;
        if (runPoint is null)
        {
            return;
        }
        var here = Transform.Position;
        var there = runPoint.Position;
        float dx = here.X - there.X;
        float dz = here.Z - there.Z;
        if (dx * dx + dz * dz <= leaveDistance * leaveDistance)
        {
            Destroy(SceneObject);
        }
    }

    /// <summary>Receiver of the "Damage" message: the hit is the bird's death call.</summary>
    public void Damage(float damage)
    {
        if (bird is null)
        {
            return;
        }
        if (bird.deadState == BirdAIScript.DeadState.OneShot && remains is not null)
        {
            var at = body is not null ? body.Position : Transform.Position;
            Templates.Create(remains, at, Transform.Rotation);
        }
        bird.Death();
    }
}
