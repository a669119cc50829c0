using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A thrown grenade: flies under gravity, bounces off whatever it strikes (losing speed each
/// time), and after its fuse (scaled time, so a pause holds it) explodes. The blast pushes bodies
/// within its radius with the engine's explosion force and sends "Damage" to every animal within
/// it, full at the centre and falling off to nothing at the radius. A protected animal killed by
/// it fails the level as a shot would (its own health behaviour sees to that).
/// </summary>
public class Grenade : Behaviour
{
    public Vector3 velocity;
    public float fuse = 3f;
    public float radius = 8f;
    public float damage = 160f;
    public float force = 900f;
    public float bounce = 0.45f;
    public float size = 0.08f;
    public int mask = ~0;
    public SceneObject? explosion;

    /// <summary>How many times it has bounced.</summary>
    public int bounces;

    /// <summary>Whether it has gone off.</summary>
    public bool exploded;

    private float _age;
    private const float MaxStep = 0.02f;

    private static readonly List<Collider> Caught = new();
    private static readonly HashSet<SceneObject> Hit = new();
    private static readonly HashSet<RigidBody> Pushed = new();

    protected override void OnFrame()
    {
        if (exploded)
        {
            return;
        }
        float dt = Time.DeltaTime;
        while (dt > 0f)
        {
            float step = MathF.Min(dt, MaxStep);
            Fly(step);
            dt -= step;
        }
        _age += Time.DeltaTime;
        if (_age >= fuse)
        {
            Explode();
        }
    }

    private void Fly(float dt)
    {
        velocity += Physics.Gravity * dt;
        var move = velocity * dt;
        float dist = move.Length();
        if (dist < 1e-6f)
        {
            return;
        }
        var dir = move / dist;
        if (Physics.Raycast(Transform.Position, dir, dist + size, mask, out var hit) && !hit.Object.IsSelfOrDescendant(SceneObject))
        {
            // Back off the surface and reflect, losing speed, most of it along the normal.
            Transform.Position = hit.Point + hit.Normal * size;
            var n = hit.Normal;
            var along = velocity - Vector3.Dot(velocity, n) * n;
            velocity = along * 0.7f - Vector3.Dot(velocity, n) * n * bounce;
            bounces++;
            return;
        }
        Transform.Position += move;
    }

    /// <summary>Goes off now: the blast, then the grenade is gone.</summary>
    public void Explode()
    {
        if (exploded)
        {
            return;
        }
        exploded = true;
        var centre = Transform.Position;
        Caught.Clear();
        Hit.Clear();
        Pushed.Clear();
        Physics.OverlapSphere(centre, radius, Caught);
        foreach (var c in Caught)
        {
            if (!Alive(c))
            {
                continue;
            }
            var body = c.AttachedBody;
            if (body is not null && Pushed.Add(body))
            {
                body.AddExplosionForce(force, centre, radius, 1f, ForceMode.Impulse);
            }
            var animal = AnimalOf(c.SceneObject);
            if (animal is not null && Hit.Add(animal))
            {
                float falloff = Math.Clamp(1f - Vector3.Distance(animal.Transform.Position, centre) / radius, 0f, 1f);
                if (falloff > 0f)
                {
                    Messages.SendUpward(c.SceneObject, "Damage", damage * falloff);
                }
            }
        }
        if (explosion is not null)
        {
            Instantiate(explosion, centre, Quaternion.Identity);
        }
        Destroy(SceneObject);
    }

    /// <summary>The animal a collider belongs to: the nearest object up the tree tagged as huntable or protected.</summary>
    private static SceneObject? AnimalOf(SceneObject? o)
    {
        for (; o is not null; o = o.Parent)
        {
            if (o.CompareTag("Animal") || o.CompareTag("InnocentAnimal"))
            {
                return o;
            }
        }
        return null;
    }
}
