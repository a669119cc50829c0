#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The hit-scan shot of a weapon.</summary>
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

    public void fire()
    {
    }

    public void firebullet()
    {
    }

    public void fireMelee()
    {
    }
}
