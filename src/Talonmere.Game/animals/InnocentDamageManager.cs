using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Hit points of a protected animal: its death saves the game and fails the level.</summary>
public class InnocentDamageManager : Behaviour
{
    public float hitpoints = 100f;
    public SceneObject? spawnobject;
    public SceneObject? explosion;
    public float radius = 3f;
    public float power = 100f;

    /// <summary>Receiver of the "Damage" message.</summary>
    public void Damage(float damage)
    {
        hitpoints -= damage;
    }

    protected override void OnFrame()
    {
        if (hitpoints > 0f)
        {
            return;
        }
        DataCentre.Save();
        var level = FindObjectOfType<GameMaster>();
        if (level is not null)
        {
            level.isGAmeOver = true;
        }
        AnimalDeath.Leave(this, spawnobject, explosion, radius, power);
    }
}
