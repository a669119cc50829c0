using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Hit points of a huntable animal. Hits arrive through the "Damage" message; the death is handled
/// in the frame check, so any number of hits before it lead to one death: the kill is counted and
/// saved, a carcass and an effect are left, nearby bodies are pushed and the animal is removed.
/// </summary>
public class DamageManager : Behaviour
{
    public float hitpoints = 100f;
    public float animalhp;
    public SceneObject? spawnobject;
    public SceneObject? explosion;
    public float radius = 3f;
    public float power = 100f;
    public float currenthealth;

    protected override void OnStart()
    {
        animalhp = hitpoints;
        currenthealth = hitpoints / hitpoints;
        AnimalDeath.Rehearse(spawnobject, explosion, radius);
    }

    /// <summary>Receiver of the "Damage" message.</summary>
    public void Damage(float damage)
    {
        hitpoints -= damage;
        currenthealth = hitpoints / animalhp;
        var patrol = GetComponent<SoldierAI>();
        if (patrol is not null)
        {
            // A patrolling animal ends its patrol at the first hit.
            patrol.StateOfSoldier = 3;
        }
    }

    protected override void OnFrame()
    {
        if (hitpoints > 0f)
        {
            return;
        }
        DataCentre.BirdHunted += 1;
        // The kill is stored at once and written to disk without holding up the frame.
        DataCentre.Save(inBackground: true);
        JournalRecorder.Active?.AnimalKilled(this);
        AnimalDeath.Leave(this, spawnobject, explosion, radius, power);
    }
}

/// <summary>The remains of an animal's death shared by huntable and protected animals.</summary>
internal static class AnimalDeath
{
    private static readonly List<Collider> Overlaps = new();

    /// <summary>Far below any ground: where the rehearsed remains stand for the rest of their frame, out of sight and reach.</summary>
    private static readonly Vector3 Offstage = new(0f, -10000f, 0f);

    /// <summary>Remains already rehearsed in this run.</summary>
    private static readonly System.Runtime.CompilerServices.ConditionalWeakTable<SceneObject, object> Rehearsed = new();

    /// <summary>
    /// Runs a death's first-time work while the level loads, not at the first kill: the carcass
    /// and the effect are each copied once far below the ground, concealed, and removed at the end
    /// of that frame, before any of their behaviours start (so the game's random sequence and
    /// everything it finds stay as they were); the blast's overlap query runs once. Each template
    /// is rehearsed once; later kills then run compiled, warmed code.
    /// </summary>
    public static void Rehearse(SceneObject? carcass, SceneObject? effect, float radius)
    {
        if (!RehearseOnce(carcass) & !RehearseOnce(effect))
        {
            return;
        }
        Physics.OverlapSphere(Offstage, radius, Overlaps);
        Overlaps.Clear();
    }

    private static bool RehearseOnce(SceneObject? template)
    {
        if (template is null || Rehearsed.TryGetValue(template, out _))
        {
            return false;
        }
        Rehearsed.Add(template, Offstage);
        var copy = Templates.Create(template, Offstage, Quaternion.Identity);
        Conceal(copy);
        Behaviour.Destroy(copy);
        return true;
    }

    /// <summary>
    /// Keeps a rehearsed copy out of the game for the rest of its frame: its meshes are hidden and
    /// its tags cleared, so that no search for remains or hit flesh finds it.
    /// </summary>
    private static void Conceal(SceneObject copy)
    {
        foreach (var mesh in copy.GetComponentsInChildren<MeshRenderer>(includeInactive: true))
        {
            mesh.Enabled = false;
        }
        Untag(copy);
    }

    private static void Untag(SceneObject o)
    {
        o.Tag = "Untagged";
        foreach (var child in o.Children)
        {
            Untag(child);
        }
    }

    /// <summary>Carcass, effect, blast on nearby bodies, and the animal's own removal at the end of the frame.</summary>
    public static void Leave(Behaviour animal, SceneObject? carcass, SceneObject? effect, float radius, float power)
    {
        var transform = animal.Transform;
        var position = transform.Position;
        if (carcass is not null)
        {
            HitReaction.Pass(animal.SceneObject, Templates.Create(carcass, position, transform.Rotation));
        }
        if (effect is not null)
        {
            Templates.Create(effect, position, Quaternion.Identity);
        }
        Physics.OverlapSphere(position, radius, Overlaps);
        for (int i = 0; i < Overlaps.Count; i++)
        {
            var body = Overlaps[i].SceneObject.GetComponent<RigidBody>();
            body?.AddExplosionForce(power, position, radius, 3f, ForceMode.Force);
        }
        Overlaps.Clear();
        Behaviour.Destroy(animal.SceneObject);
    }
}
