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
        DataCentre.Save();
        JournalRecorder.Active?.AnimalKilled(this);
        AnimalDeath.Leave(this, spawnobject, explosion, radius, power);
    }
}

/// <summary>The remains of an animal's death shared by huntable and protected animals.</summary>
internal static class AnimalDeath
{
    private static readonly List<Collider> Overlaps = new();

    /// <summary>Carcass, effect, blast on nearby bodies, and the animal's own removal at the end of the frame.</summary>
    public static void Leave(Behaviour animal, SceneObject? carcass, SceneObject? effect, float radius, float power)
    {
        var transform = animal.Transform;
        var position = transform.Position;
        if (carcass is not null)
        {
            Templates.Create(carcass, position, transform.Rotation);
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
