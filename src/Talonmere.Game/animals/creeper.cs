#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A dangerous animal that wanders the navigation grid around where it was put, notices the player
/// inside a view cone, runs at the player and bites when close (its attack animation calls
/// <see cref="Attack"/>). It keeps its own hit points: a hit plays a hurt sound, and the kill leaves a
/// carcass, pushes the loose bodies near the last shot that landed on flesh and removes the animal.
/// It drives the animator parameters "speed", "gethit" and "attack".
/// </summary>
public class creeper : Behaviour
{
    public float wanderRadius;
    public float wanderTimer;
    public float hitpoints = 100f;
    public SceneObject? spawnobject;
    public float walkspeed = 2f;
    public float runspeed = 5f;
    public float viewangle = 60f;
    public float viewdistance = 20f;
    public float attackdistance = 1.5f;
    public List<AudioClip> hurtSounds = new();
    public int mask;
    public float walltreshold = 2f;

    private NavAgent? agent;
    private Animator? animator;
    private AudioSource? myaudio;
    private SceneObject? player;
    private float timer;
    private float oldhitpoints;
    private Vector3 hitreactionVector;
    private Vector3 startposition;
    private bool chasing;

    private const float BiteDamage = 50f;
    private const float DeathPush = 120f;
    private static readonly List<Collider> Nearby = new();

    /// <summary>Whether the player was seen (chased or attacked) in the last frame.</summary>
    public bool SeesPlayer => chasing;

    protected override void OnCreate()
    {
        animator = GetComponent<Animator>();
        agent = GetComponent<NavAgent>();
        myaudio = GetComponent<AudioSource>();
        timer = wanderTimer;
        player = SceneObject.FindWithTag("Player");
    }

    protected override void OnStart()
    {
        startposition = Transform.Position;
        oldhitpoints = hitpoints;
    }

    /// <summary>Receiver of the "Damage" message: a hurt sound (never the one just played) and the hit.</summary>
    public void Damage(float damage)
    {
        // A draw needs a clip besides the one at index 0, which is the one played last.
        if (myaudio is not null && !myaudio.IsPlaying && hitpoints >= 0f && hurtSounds.Count >= 2)
        {
            int i = Random.Range(1, hurtSounds.Count);
            var clip = hurtSounds[i];
            myaudio.Clip = clip;
            myaudio.Pitch = 0.9f + 0.1f * Random.Value;
            myaudio.Play();
            hurtSounds[i] = hurtSounds[0];
            hurtSounds[0] = clip;
        }
        hitpoints -= damage;
    }

    /// <summary>Receiver of the "hitvector" message: where the last shot struck flesh.</summary>
    public void hitvector(Vector3 davector)
    {
        hitreactionVector = davector;
    }

    /// <summary>The bite, called by the attack animation: "Damage" 50 to the player and its parents.</summary>
    public void Attack()
    {
        if (SceneObject.Alive(player))
        {
            Messages.SendUpward(player!, "Damage", BiteDamage);
        }
    }

    protected override void OnFrame()
    {
        if (animator is not null)
        {
            float speed = agent is null ? 0f : agent.Velocity.Length();
            animator.SetFloat("speed", speed / walkspeed);
            animator.SetBool("gethit", hitpoints != oldhitpoints);
        }
        oldhitpoints = hitpoints;
        if (hitpoints <= 0f)
        {
            Die();
            return;
        }
        chasing = false;
        if (!SceneObject.Alive(player))
        {
            Wander();
            animator?.SetBool("attack", false);
            return;
        }
        var position = Transform.Position;
        var d = player!.Transform.Position + new Vector3(0f, 0.5f, 0f) - position;
        float length = d.Length();
        if (length <= viewdistance && AngleBetween(d, Transform.Forward) < viewangle)
        {
            chasing = true;
            if (length <= attackdistance)
            {
                if (agent is not null)
                {
                    agent.IsStopped = true;
                }
                animator?.SetBool("attack", true);
                return;
            }
            Chase(d);
        }
        else
        {
            Wander();
        }
        animator?.SetBool("attack", false);
    }

    private void Chase(Vector3 d)
    {
        if (agent is not null)
        {
            agent.Speed = runspeed;
            agent.IsStopped = false;
            agent.SetDestination(player!.Transform.Position);
        }
        if (d.LengthSquared() > 1e-8f)
        {
            // Turn about the vertical axis only: the look rotation without its x and z parts.
            var look = MathX.LookRotation(Vector3.Normalize(d), Vector3.UnitY);
            look = Quaternion.Normalize(new Quaternion(0f, look.Y, 0f, look.W));
            Transform.Rotation = Quaternion.Lerp(Transform.Rotation, look, Math.Clamp(Time.DeltaTime * 3f, 0f, 1f));
        }
    }

    private void Wander()
    {
        if (agent is not null)
        {
            agent.IsStopped = false;
        }
        AvoidWalls();
        float dt = Time.DeltaTime;
        timer += dt;
        if (agent is not null)
        {
            agent.Speed = walkspeed;
        }
        if (timer >= wanderTimer)
        {
            agent?.SetDestination(RandomNavSphere(startposition, wanderRadius, -1));
            timer = 0f;
        }
    }

    /// <summary>
    /// Turns away from what the forward probe meets. The side probes run along the world's x axis
    /// (the animal's own right and left taken as world directions), whatever its heading.
    /// </summary>
    private void AvoidWalls()
    {
        var origin = Transform.Position + new Vector3(0f, 1f, 0f);
        bool front = Probe(origin, Transform.Forward);
        if (front)
        {
            bool right = Probe(origin, Vector3.UnitX);
            float first = right ? -50f : 50f;
            SteerRotation(false);
            Turn(first);
        }
        front = Probe(origin, Transform.Forward);
        bool r = front && Probe(origin, Vector3.UnitX);
        bool l = front && !r && Probe(origin, -Vector3.UnitX);
        if (r)
        {
            SteerRotation(false);
            Turn(-50f);
        }
        else if (l)
        {
            SteerRotation(false);
            Turn(50f);
        }
        else
        {
            SteerRotation(true);
        }
    }

    private bool Probe(Vector3 origin, Vector3 direction) => Physics.Raycast(origin, direction, walltreshold, mask, out _);

    private void SteerRotation(bool on)
    {
        if (agent is not null)
        {
            agent.UpdateRotation = on;
        }
    }

    private void Turn(float degrees)
    {
        var e = Transform.LocalEulerAngles;
        e.Y += degrees * Math.Min(2f * Time.DeltaTime, 1f);
        Transform.LocalEulerAngles = e;
    }

    private void Die()
    {
        var transform = Transform;
        if (spawnobject is not null)
        {
            Templates.Create(spawnobject, transform.Position, transform.Rotation);
        }
        Physics.OverlapSphere(hitreactionVector, 1f, Nearby);
        for (int i = 0; i < Nearby.Count; i++)
        {
            var body = Nearby[i].SceneObject.GetComponent<RigidBody>();
            if (body is null)
            {
                continue;
            }
            var away = body.Transform.Position - hitreactionVector;
            if (away.LengthSquared() > 1e-8f)
            {
                body.AddForceAtPosition(Vector3.Normalize(away) * DeathPush, hitreactionVector, ForceMode.Force);
            }
        }
        Nearby.Clear();
        Destroy(SceneObject);
    }

    /// <summary>
    /// A navigation-grid point near a random point of the sphere of radius <paramref name="dist"/>
    /// around <paramref name="origin"/>; the random point itself when the grid has none within reach.
    /// </summary>
    public static Vector3 RandomNavSphere(Vector3 origin, float dist, int layermask)
    {
        var point = Random.InsideUnitSphere * dist + origin;
        return NavMesh.SamplePosition(point, out var hit, dist) ? hit : point;
    }

    private static float AngleBetween(Vector3 a, Vector3 b)
    {
        float la = a.Length();
        float lb = b.Length();
        if (la < 1e-6f || lb < 1e-6f)
        {
            return 0f;
        }
        return MathF.Acos(Math.Clamp(Vector3.Dot(a, b) / (la * lb), -1f, 1f)) * MathX.Rad2Deg;
    }
}
