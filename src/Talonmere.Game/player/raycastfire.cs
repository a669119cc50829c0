#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The hit-scan shot of a weapon: an instant ray with a small random spread from this object along
/// its forward axis. What it hits is pushed, sent "Damage" (and "hitvector" on flesh) upward, and
/// marked with the impact effect of its surface tag. Marks come from fixed rings recycled oldest first.
/// A still water surface (<see cref="WaterSurface"/>) stops the shot where the ray crosses it, though
/// it has no collider.
/// </summary>
public class raycastfire : Behaviour
{
    public float force = 500f;
    public float damage = 50f;
    public float range = 100f;
    public int mask;
    public int projectilecount = 1;
    public float inaccuracy = 0.1f;
    public SceneObject impactnormal;
    public SceneObject impactconcrete;
    public SceneObject impactwood;
    public SceneObject impactblood;
    public SceneObject impactwater;
    public SceneObject impactmetal;
    public SceneObject impactglass;
    public SceneObject impactmelee;
    public SceneObject impactnodecal;

    /// <summary>Effect for "earth", the ground of the forests; the plain impact when empty.</summary>
    public SceneObject impactearth;

    /// <summary>Effect for "snow", the ground of the mountains; the plain impact when empty.</summary>
    public SceneObject impactsnow;

    /// <summary>Copies kept of each impact effect before the oldest is reused.</summary>
    public int impactPoolSize = 8;

    private readonly List<EffectPool> _pools = new();

    private WaterSurface[] _waters = [];

    /// <summary>The last ray's result, kept for the hunter bot and tests (no allocation per shot).</summary>
    public RaycastHit lastHit;

    /// <summary>Whether the last ray hit anything.</summary>
    public bool lastHitSomething;

    protected override void OnStart()
    {
        _waters = FindObjectsOfType<WaterSurface>();
        PrewarmImpacts();
    }

    /// <summary>Makes the impact rings now, so the first shots do not create objects.</summary>
    public void PrewarmImpacts()
    {
        Prewarm(impactnormal);
        Prewarm(impactconcrete);
        Prewarm(impactwood);
        Prewarm(impactblood);
        Prewarm(impactwater);
        Prewarm(impactmetal);
        Prewarm(impactglass);
        Prewarm(impactmelee);
        Prewarm(impactnodecal);
        Prewarm(impactearth);
        Prewarm(impactsnow);
    }

    public void fire()
    {
        JournalRecorder.Active?.ShotFired();
        for (int i = 0; i < projectilecount; i++)
        {
            firebullet();
        }
    }

    public void firebullet()
    {
        Shoot(inaccuracy, range, force, damage, melee: false);
    }

    public void fireMelee()
    {
        Shoot(0.1f, 3f, 500f, 50f, melee: true);
    }

    private void Shoot(float spread, float length, float push, float hurt, bool melee)
    {
        var t = Transform;
        var fwd = t.Forward;
        var up = t.Up;
        var rightAxis = t.Right;
        float a = Random.Range(-spread, spread);
        float b = Random.Range(-spread, spread);
        var direction = fwd + (a * up + b * rightAxis);
        lastHitSomething = Physics.Raycast(t.Position, direction, length, mask, out var hit);
        if (!lastHitSomething)
        {
            return;
        }
        StopAtWater(t.Position, direction, ref hit);
        lastHit = hit;
        hit.Body?.AddForceAtPosition(push * fwd, hit.Point);
        var target = hit.Object;
        if (!melee)
        {
            JournalRecorder.Active?.RayStruck(target);
        }
        Messages.SendUpward(target, "Damage", hurt);
        if (target.IsDestroyed)
        {
            return;
        }
        var tag = target.Tag;
        if (melee)
        {
            if (tag == "flesh")
            {
                Place(impactblood, hit, null);
            }
            else
            {
                Place(impactmelee, hit, target);
            }
            return;
        }
        switch (tag)
        {
            case "Untagged":
                Place(impactnormal, hit, target);
                break;
            case "concrete":
                Place(impactconcrete, hit, target);
                break;
            case "nodecal":
                Place(impactnodecal, hit, target);
                break;
            case "metal":
                Place(impactmetal, hit, target);
                break;
            case "wood":
                Place(impactwood, hit, target);
                break;
            case "water":
                Place(impactwater, hit, target);
                break;
            case "glass":
                Place(impactglass, hit, target);
                break;
            case "earth":
                Place(impactearth ?? impactnormal, hit, target);
                break;
            case "snow":
                Place(impactsnow ?? impactnormal, hit, target);
                break;
            case "flesh":
                Messages.SendUpward(target, "hitvector", hit.Point);
                Place(impactblood, hit, null);
                break;
            case "InnocentAnimal":
                Log.Info("hiteeedddddddddd");
                break;
        }
    }

    /// <summary>
    /// Turns a hit below a water surface into a hit on the water where the ray crosses it: the water
    /// takes the shot (nothing under it is pushed) and its surface faces straight up.
    /// </summary>
    private void StopAtWater(Vector3 origin, Vector3 direction, ref RaycastHit hit)
    {
        for (int i = 0; i < _waters.Length; i++)
        {
            var water = _waters[i];
            if (Alive(water) && water.SceneObject.ActiveInHierarchy && water.Crossing(origin, direction, hit.Distance, out var point, out float distance))
            {
                hit.Object = water.SceneObject;
                hit.Body = null;
                hit.Point = point;
                hit.Normal = MathX.Up;
                hit.Distance = distance;
            }
        }
    }

    /// <summary>The ring that serves <paramref name="template"/> (made on first use).</summary>
    public EffectPool? PoolOf(SceneObject? template)
    {
        if (template is null)
        {
            return null;
        }
        for (int i = 0; i < _pools.Count; i++)
        {
            if (ReferenceEquals(_pools[i].Template, template))
            {
                return _pools[i];
            }
        }
        var pool = new EffectPool(template, impactPoolSize);
        _pools.Add(pool);
        return pool;
    }

    private void Prewarm(SceneObject? template) => PoolOf(template)?.Prewarm();

    private void Place(SceneObject? template, in RaycastHit hit, SceneObject? parent)
    {
        var pool = PoolOf(template);
        if (pool is null)
        {
            return;
        }
        var rotation = FromToRotation(MathX.Up, hit.Normal);
        var copy = pool.Take(hit.Point, rotation);
        int r = Random.Range(-90, 90);
        copy.Transform.LocalRotation = copy.Transform.LocalRotation * MathX.Euler(0f, r, 0f);
        if (parent is not null && !parent.IsDestroyPending)
        {
            copy.SetParent(parent, keepWorld: true);
        }
    }

    /// <summary>The shortest rotation that turns <paramref name="from"/> onto <paramref name="to"/>.</summary>
    public static Quaternion FromToRotation(Vector3 from, Vector3 to)
    {
        if (to.LengthSquared() < 1e-12f)
        {
            return Quaternion.Identity;
        }
        var f = Vector3.Normalize(from);
        var d = Vector3.Normalize(to);
        float dot = Vector3.Dot(f, d);
        if (dot > 0.99999f)
        {
            return Quaternion.Identity;
        }
        if (dot < -0.99999f)
        {
            var axis = Vector3.Cross(MathX.Right, f);
            if (axis.LengthSquared() < 1e-6f)
            {
                axis = Vector3.Cross(MathX.Forward, f);
            }
            return Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), MathF.PI);
        }
        var c = Vector3.Cross(f, d);
        return Quaternion.Normalize(new Quaternion(c.X, c.Y, c.Z, 1f + dot));
    }
}
