using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The animals of the hunting scenes, as templates for <see cref="GameMaster.animals"/> and
/// <see cref="GameMaster.innocentanimals"/>. Every environment has two huntable kinds and one
/// protected kind:
/// <list type="bullet">
/// <item>1, pine forest: stag and boar; the cow is protected;</item>
/// <item>2, autumn valley: fox and wolf; the sheep is protected;</item>
/// <item>3, snowy mountain forest: bear and wolf; the horse is protected.</item>
/// </list>
/// The bodies, bones and clips (idle, walk, run, getHit, death) are the kit's <see cref="AnimalModels"/>.
/// A huntable animal's root is tagged "Animal" and carries <see cref="DamageManager"/>; its hit collider
/// sits on a child tagged "flesh", so a shot draws blood and "Damage" travels up to the root. A
/// protected animal's root is tagged "InnocentAnimal", carries <see cref="InnocentDamageManager"/> and
/// its own collider. Each animal roams with <see cref="RunningScript"/> (deer and fox, which bolt when
/// wounded) or <see cref="AttackScript"/> (the others), keeps to the ground with <see cref="GroundFollower"/>, and
/// calls out now and then and when hit (<see cref="AnimalVoice"/>), and jolts and flushes when hit (<see cref="HitReaction"/>). Animals carry no rigid body: their
/// colliders follow their transforms. A dead animal leaves its body, which plays its death fall and
/// stays, and a puff of blood.
/// </summary>
public static class AnimalTemplates
{
    /// <summary>How one kind behaves in the hunt.</summary>
    private sealed record Traits(float HitPoints, bool Roamer, float WalkSpeed, float TurnSpeed, float CryPitch);

    private static readonly Dictionary<AnimalKind, Traits> Kinds = new()
    {
        [AnimalKind.Stag] = new(100f, true, 4f, 0f, 0.9f),
        [AnimalKind.Doe] = new(80f, true, 4f, 0f, 1.1f),
        [AnimalKind.Boar] = new(150f, false, 3.2f, 1.2f, 0.6f),
        [AnimalKind.Fox] = new(60f, true, 4f, 0f, 1.5f),
        [AnimalKind.Wolf] = new(120f, false, 4.5f, 1.5f, 1.1f),
        [AnimalKind.Bear] = new(250f, false, 2.6f, 1f, 0.4f),
        [AnimalKind.Cow] = new(100f, false, 1.4f, 0.5f, 0.45f),
        [AnimalKind.Sheep] = new(100f, false, 1.2f, 0.4f, 1.3f),
        [AnimalKind.Horse] = new(100f, false, 1.8f, 0.6f, 0.8f),
    };

    /// <summary>The huntable kinds (entries 0 and 1) and the protected kind of an environment (1 to 3; others use 1).</summary>
    public static (AnimalKind First, AnimalKind Second, AnimalKind Protected) KindsOf(int envId) => envId switch
    {
        2 => (AnimalKind.Fox, AnimalKind.Wolf, AnimalKind.Sheep),
        3 => (AnimalKind.Bear, AnimalKind.Wolf, AnimalKind.Horse),
        _ => (AnimalKind.Stag, AnimalKind.Boar, AnimalKind.Cow),
    };

    /// <summary>The two huntable templates of an environment, for <see cref="GameMaster.animals"/>.</summary>
    public static SceneObject[] Huntable(int envId, int seed = 1, RoamArea? area = null)
    {
        var (first, second, _) = KindsOf(envId);
        return [Build(first, seed, area), Build(second, seed + 1, area)];
    }

    /// <summary>The protected template of an environment, for <see cref="GameMaster.innocentanimals"/>.</summary>
    public static SceneObject[] Protected(int envId, int seed = 1, RoamArea? area = null) => [Build(KindsOf(envId).Protected, seed + 2, area)];

    /// <summary>Whether a kind is protected (its death fails the level).</summary>
    public static bool IsProtected(AnimalKind kind) => kind is AnimalKind.Cow or AnimalKind.Sheep or AnimalKind.Horse;

    /// <summary>Builds the template of one kind of animal (not the bird), kept inside <paramref name="area"/> when given.</summary>
    public static SceneObject Build(AnimalKind kind, int seed = 1, RoamArea? area = null)
    {
        var traits = Kinds.TryGetValue(kind, out var t) ? t : Kinds[AnimalKind.Stag];
        bool isProtected = IsProtected(kind);
        var root = AnimalModels.BuildTemplate(kind, seed);
        var body = root.GetComponent<AnimalBody>()!;
        root.Name = kind.ToString();
        root.Tag = isProtected ? "InnocentAnimal" : "Animal";
        var clips = root.GetComponent<ClipPlayer>()!;
        clips.DefaultClip = "walk";

        if (isProtected)
        {
            var guard = root.AddComponent<InnocentDamageManager>();
            guard.hitpoints = traits.HitPoints;
            guard.spawnobject = Carcass(kind, seed);
            guard.explosion = BloodPuff(body);
            var hull = root.AddComponent<BoxCollider>();
            hull.Center = body.BoundsCenter;
            hull.Size = body.BoundsSize;
        }
        else
        {
            var health = root.AddComponent<DamageManager>();
            health.hitpoints = traits.HitPoints;
            health.spawnobject = Carcass(kind, seed);
            health.explosion = BloodPuff(body);
            var hide = new SceneObject("Hide", root) { Tag = "flesh", Layer = Layers.Animal };
            var box = hide.AddComponent<BoxCollider>();
            box.Center = body.BoundsCenter;
            box.Size = body.BoundsSize;
        }

        if (traits.Roamer)
        {
            root.AddComponent<RunningScript>();
            root.AddComponent<Flight>();
        }
        else
        {
            var stalker = root.AddComponent<AttackScript>();
            stalker.WalkSpeed = traits.WalkSpeed;
            stalker.TurnSpeed = traits.TurnSpeed;
            stalker.AnimalSpeed = traits.TurnSpeed;
            stalker.AnimWalkSpeed = 0.3f;
            stalker.AnimTurnSpeed = 0.6f;
            stalker.AnimSpeed = 0.6f;
        }

        root.AddComponent<HitReaction>();
        var ground = root.AddComponent<GroundFollower>();
        if (area is { } a)
        {
            ground.useArea = true;
            ground.areaMin = new Vector2(MathF.Min(a.Min.X, a.Max.X), MathF.Min(a.Min.Z, a.Max.Z));
            ground.areaMax = new Vector2(MathF.Max(a.Min.X, a.Max.X), MathF.Max(a.Min.Z, a.Max.Z));
            ground.dryAbove = a.WaterLevel;
        }

        var source = root.AddComponent<AudioSource>();
        source.Spatial = true;
        source.PlayOnAwake = false;
        var voice = root.AddComponent<AnimalVoice>();
        voice.cry = AnimalSounds.Cry(kind.ToString(), traits.CryPitch);
        voice.hit = AnimalSounds.Hit(kind.ToString(), traits.CryPitch);
        return root;
    }

    /// <summary>What a dead animal leaves: its body, which falls as it dies and stays on the ground.</summary>
    internal static SceneObject Carcass(AnimalKind kind, int seed)
    {
        var carcass = AnimalModels.BuildTemplate(kind, seed);
        carcass.Name = kind + "Carcass";
        carcass.Tag = "flesh";
        var clips = carcass.GetComponent<ClipPlayer>()!;
        clips.DefaultClip = "death";
        clips.PlayOnStart = true;
        carcass.AddComponent<HitReaction>();
        carcass.AddComponent<GroundFollower>();
        return carcass;
    }

    /// <summary>The death effect: a short burst of blood from the body.</summary>
    internal static SceneObject BloodPuff(AnimalBody body)
    {
        var puff = SceneObject.CreateTemplate("BloodPuff");
        var spray = new SceneObject("Spray", puff);
        spray.Transform.LocalPosition = body.BoundsCenter;
        spray.Transform.LocalRotation = MathX.Euler(-90f, 0f, 0f);
        var particles = spray.AddComponent<ParticleSystem>();
        particles.MaxParticles = 32;
        particles.BurstCount = 28;
        particles.Duration = 0.2f;
        particles.StartLifetime = 0.9f;
        particles.StartSpeed = 2.5f;
        particles.StartSize = 0.09f;
        particles.StartColor = new Color(0.62f, 0.04f, 0.03f, 1f);
        particles.EndColor = new Color(0.3f, 0.05f, 0.03f, 0f);
        particles.Gravity = 1f;
        particles.SpreadAngle = 75f;
        var life = puff.AddComponent<ShortLived>();
        life.lifetime = 1.5f;
        return puff;
    }
}

/// <summary>Where a scene's animals may roam: a box on x and z, and the height of its water.</summary>
public readonly record struct RoamArea(Vector3 Min, Vector3 Max, float WaterLevel = float.NegativeInfinity);

/// <summary>Synthesised animal sounds, made once per kind.</summary>
internal static class AnimalSounds
{
    private const int Rate = 22050;
    private static readonly Dictionary<string, AudioClip> Made = new();

    /// <summary>A call: a falling, wavering tone with breath, lower for big animals.</summary>
    public static AudioClip Cry(string name, float pitch) => Make(name + "Cry", 0.7f, (t, n) =>
    {
        float f = 320f * pitch * (1.2f - 0.5f * t / 0.7f) * (1f + 0.04f * MathF.Sin(t * 40f));
        float env = MathF.Sin(MathF.PI * Math.Clamp(t / 0.7f, 0f, 1f));
        float tone = MathF.Sin(MathF.Tau * f * t) + 0.4f * MathF.Sin(MathF.Tau * 2f * f * t);
        return env * (0.45f * tone + 0.15f * n);
    });

    /// <summary>A hit: a thud and a short yelp.</summary>
    public static AudioClip Hit(string name, float pitch) => Make(name + "Hit", 0.35f, (t, n) =>
    {
        float thud = MathF.Exp(-t * 30f) * (MathF.Sin(MathF.Tau * 90f * t) + 0.6f * n);
        float yelp = t > 0.05f ? MathF.Exp(-(t - 0.05f) * 10f) * MathF.Sin(MathF.Tau * 520f * pitch * t) * 0.4f : 0f;
        return 0.6f * thud + yelp;
    });

    private static AudioClip Make(string name, float seconds, Func<float, float, float> wave)
    {
        lock (Made)
        {
            if (Made.TryGetValue(name, out var clip))
            {
                return clip;
            }
            var samples = new float[(int)(seconds * Rate)];
            uint state = (uint)name.Length * 2654435761u + 12345u;
            for (int i = 0; i < samples.Length; i++)
            {
                state = state * 1664525u + 1013904223u;
                float noise = (state >> 8) / (float)(1 << 24) * 2f - 1f;
                samples[i] = Math.Clamp(wave(i / (float)Rate, noise), -1f, 1f);
            }
            clip = new AudioClip(name, samples, Rate);
            Made[name] = clip;
            return clip;
        }
    }
}
