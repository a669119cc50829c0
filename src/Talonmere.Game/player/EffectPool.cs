using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// A fixed ring of copies of one template (impact marks, spent cases), made up front and recycled
/// oldest first, so shooting makes no new objects. A copy that was destroyed with the object it
/// was stuck to is made again the next time its turn comes.
/// </summary>
public sealed class EffectPool
{
    private readonly SceneObject?[] _items;
    private readonly ParticleSystem[]?[] _particles;
    private readonly RigidBody?[] _bodies;
    private readonly AudioSource?[] _sounds;
    private int _next;

    /// <summary>Creates an empty pool of <paramref name="size"/> copies of <paramref name="template"/>.</summary>
    public EffectPool(SceneObject template, int size)
    {
        Template = template;
        _items = new SceneObject?[Math.Max(1, size)];
        _particles = new ParticleSystem[]?[_items.Length];
        _bodies = new RigidBody?[_items.Length];
        _sounds = new AudioSource?[_items.Length];
    }

    /// <summary>The template the copies come from.</summary>
    public SceneObject Template { get; }

    /// <summary>The copy handed out last, if any.</summary>
    public SceneObject? Last { get; private set; }

    /// <summary>Number of copies in the ring.</summary>
    public int Size => _items.Length;

    /// <summary>
    /// Makes every copy now, so later shots only move them. Copies without a body wait hidden; copies
    /// with a body stay in the world, parked and held still, so taking one never rebuilds its physics.
    /// </summary>
    public void Prewarm()
    {
        for (int i = 0; i < _items.Length; i++)
        {
            if (!SceneObject.Alive(_items[i]))
            {
                var o = Make(i, ParkingSpot, Quaternion.Identity);
                Park(i, o);
            }
        }
    }

    /// <summary>Where copies with a body wait until they are first used.</summary>
    public static readonly Vector3 ParkingSpot = new(0f, -5000f, 0f);

    private void Park(int i, SceneObject o)
    {
        var particles = _particles[i];
        if (particles is not null)
        {
            // Size the particle buffers now rather than at the first impact.
            for (int k = 0; k < particles.Length; k++)
            {
                particles[k].Emit(1);
                particles[k].Clear();
            }
        }
        if (_bodies[i] is { } body)
        {
            body.UseGravity = false;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        else
        {
            o.SetActive(false);
        }
    }

    /// <summary>The next copy, shown at a world pose (unparented), its particles restarted and its body at rest.</summary>
    public SceneObject Take(Vector3 position, Quaternion rotation)
    {
        int i = _next;
        _next = (_next + 1) % _items.Length;
        var o = _items[i];
        if (!SceneObject.Alive(o) || o!.IsDestroyPending)
        {
            o = Make(i, position, rotation);
        }
        else
        {
            if (o.Parent is not null)
            {
                o.SetParent(null, keepWorld: false);
            }
            o.Transform.Position = position;
            o.Transform.Rotation = rotation;
        }
        o.SetActive(true);
        Last = o;
        var body = _bodies[i];
        if (body is not null)
        {
            body.UseGravity = true;
            body.Velocity = Vector3.Zero;
            body.AngularVelocity = Vector3.Zero;
        }
        var ps = _particles[i];
        if (ps is not null)
        {
            for (int k = 0; k < ps.Length; k++)
            {
                ps[k].Clear();
                ps[k].Play();
            }
        }
        _sounds[i]?.Play();
        return o;
    }

    /// <summary>The copies made so far (for tests and the renderer's statistics).</summary>
    public int CountMade()
    {
        int n = 0;
        for (int i = 0; i < _items.Length; i++)
        {
            if (SceneObject.Alive(_items[i]))
            {
                n++;
            }
        }
        return n;
    }

    private SceneObject Make(int i, Vector3 position, Quaternion rotation)
    {
        var o = Templates.Create(Template, position, rotation);
        _items[i] = o;
        var list = o.GetComponentsInChildren<ParticleSystem>(includeInactive: true);
        _particles[i] = list.Count > 0 ? list.ToArray() : null;
        _bodies[i] = o.GetComponent<RigidBody>();
        _sounds[i] = o.GetComponent<AudioSource>();
        return o;
    }
}
