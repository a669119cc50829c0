using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Economy;

/// <summary>The player's grenades: a small olive grenade template and the thrower on the player, throwing from the view.</summary>
public static class GrenadeKit
{
    private static Mesh? _mesh;
    private static AudioClip? _bang;

    /// <summary>Gives <paramref name="player"/> (the rig of <see cref="PlayerBuilder"/>) the grenade thrower.</summary>
    public static GrenadeThrower Attach(SceneObject player)
    {
        var thrower = player.AddComponent<GrenadeThrower>();
        thrower.grenadeTemplate = Template();
        thrower.throwFrom = player.FindDescendant("MainCamera")?.Transform;
        return thrower;
    }

    /// <summary>The grenade a throw copies: the body, its lever and the blast's settings.</summary>
    public static SceneObject Template()
    {
        var template = SceneObject.CreateTemplate("Grenade");
        template.AddComponent<MeshRenderer>().Mesh = _mesh ??= BuildMesh();
        var grenade = template.AddComponent<Grenade>();
        grenade.mask = PlayerBuilder.ShotMask;
        grenade.explosion = Blast();
        return template;
    }

    /// <summary>The blast left where a grenade goes off: a burst of fire over a slower cloud of smoke, gone after a few seconds.</summary>
    private static SceneObject Blast()
    {
        var blast = SceneObject.CreateTemplate("GrenadeBlast");
        Burst(blast, "Fire", 48, 0.5f, 7f, 0.35f, new Color(1f, 0.72f, 0.25f, 1f), new Color(0.8f, 0.25f, 0.05f, 0f), -0.5f, 80f);
        Burst(blast, "Smoke", 36, 2.2f, 2.5f, 0.7f, new Color(0.35f, 0.33f, 0.30f, 0.8f), new Color(0.5f, 0.5f, 0.48f, 0f), -0.3f, 60f);
        Burst(blast, "Earth", 24, 1.1f, 5f, 0.12f, new Color(0.30f, 0.22f, 0.14f, 1f), new Color(0.30f, 0.22f, 0.14f, 0.2f), 1f, 50f);
        var bang = blast.AddComponent<AudioSource>();
        bang.Clip = _bang ??= PlayerParts.Pitched("grenade blast", PlayerParts.Sound("shot_shotgun"), 0.55f);
        bang.PlayOnAwake = true;
        blast.AddComponent<ShortLived>().lifetime = 3f;
        return blast;
    }

    private static void Burst(SceneObject blast, string name, int count, float life, float speed, float size, Color start, Color end, float gravity, float spread)
    {
        var o = new SceneObject(name, blast);
        o.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var p = o.AddComponent<ParticleSystem>();
        p.MaxParticles = count + 4;
        p.BurstCount = count;
        p.Duration = 0.2f;
        p.StartLifetime = life;
        p.StartSpeed = speed;
        p.StartSize = size;
        p.StartColor = start;
        p.EndColor = end;
        p.Gravity = gravity;
        p.SpreadAngle = spread;
    }

    private static Mesh BuildMesh()
    {
        var b = new MeshBuilder();
        var olive = new Color(0.28f, 0.34f, 0.20f);
        b.Icosphere(Vector3.Zero, 0.07f, 1, olive, new Vector3(1f, 1.2f, 1f));
        b.Box(new Vector3(0f, 0.09f, 0f), new Vector3(0.035f, 0.035f, 0.035f), new Color(0.55f, 0.56f, 0.55f));
        b.Box(new Vector3(0.025f, 0.06f, 0f), new Vector3(0.014f, 0.07f, 0.02f), new Color(0.55f, 0.56f, 0.55f));
        return b.ToMesh("grenade");
    }
}
