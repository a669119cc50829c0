using System.Numerics;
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
/// A huntable animal's root is tagged "Animal" and carries <see cref="DamageManager"/>; its hit
/// colliders sit on child objects tagged "flesh" (so shots draw blood and "Damage" travels up to the
/// root). A protected animal's root is tagged "InnocentAnimal", carries <see cref="InnocentDamageManager"/>
/// and its own collider. Each animal roams with <see cref="RunningScript"/> or <see cref="AttackScript"/>,
/// keeps to the ground with <see cref="GroundFollower"/>, plays walk, run, getHit and death clips, and
/// calls out now and then and when hit (<see cref="AnimalVoice"/>). Animals carry no rigid body: their
/// colliders follow their transforms.
/// </summary>
public static class AnimalTemplates
{
    /// <summary>The kinds of animal, by name.</summary>
    public enum Kind
    {
        Stag,
        Boar,
        Cow,
        Fox,
        Wolf,
        Sheep,
        Bear,
        Horse,
    }

    /// <summary>How an animal moves.</summary>
    private enum Gait
    {
        Roamer,
        Stalker,
    }

    /// <summary>Everything that tells the kinds apart.</summary>
    private sealed record Look(
        string Name,
        float HitPoints,
        Gait Gait,
        float WalkSpeed,
        float TurnSpeed,
        Vector3 BodySize,
        float LegLength,
        Vector3 HeadSize,
        Color Coat,
        Color Belly,
        float CryPitch,
        bool Antlers = false,
        bool Tusks = false,
        bool BushyTail = false);

    private static readonly Dictionary<Kind, Look> Looks = new()
    {
        [Kind.Stag] = new("Stag", 100f, Gait.Roamer, 4f, 0f, new(0.55f, 0.6f, 1.5f), 0.85f, new(0.28f, 0.32f, 0.5f), new(0.52f, 0.33f, 0.18f), new(0.82f, 0.7f, 0.55f), 0.9f, Antlers: true),
        [Kind.Boar] = new("Boar", 150f, Gait.Stalker, 3.2f, 1.2f, new(0.6f, 0.55f, 1.2f), 0.4f, new(0.34f, 0.34f, 0.45f), new(0.28f, 0.22f, 0.18f), new(0.4f, 0.33f, 0.27f), 0.6f, Tusks: true),
        [Kind.Cow] = new("Cow", 100f, Gait.Stalker, 1.4f, 0.5f, new(0.8f, 0.8f, 1.7f), 0.7f, new(0.36f, 0.38f, 0.5f), new(0.95f, 0.93f, 0.88f), new(0.2f, 0.17f, 0.15f), 0.45f),
        [Kind.Fox] = new("Fox", 60f, Gait.Roamer, 4f, 0f, new(0.3f, 0.3f, 0.8f), 0.35f, new(0.2f, 0.2f, 0.32f), new(0.86f, 0.42f, 0.12f), new(0.96f, 0.92f, 0.86f), 1.5f, BushyTail: true),
        [Kind.Wolf] = new("Wolf", 120f, Gait.Stalker, 4.5f, 1.5f, new(0.4f, 0.45f, 1.15f), 0.55f, new(0.24f, 0.26f, 0.42f), new(0.45f, 0.45f, 0.48f), new(0.78f, 0.77f, 0.74f), 1.1f, BushyTail: true),
        [Kind.Sheep] = new("Sheep", 100f, Gait.Stalker, 1.2f, 0.4f, new(0.6f, 0.55f, 1.0f), 0.45f, new(0.22f, 0.26f, 0.34f), new(0.93f, 0.91f, 0.84f), new(0.18f, 0.16f, 0.15f), 1.3f),
        [Kind.Bear] = new("Bear", 250f, Gait.Stalker, 2.6f, 1f, new(0.95f, 0.95f, 1.8f), 0.6f, new(0.45f, 0.45f, 0.5f), new(0.33f, 0.22f, 0.14f), new(0.25f, 0.17f, 0.11f), 0.4f),
        [Kind.Horse] = new("Horse", 100f, Gait.Stalker, 1.8f, 0.6f, new(0.55f, 0.7f, 1.7f), 0.95f, new(0.24f, 0.3f, 0.65f), new(0.42f, 0.26f, 0.16f), new(0.2f, 0.13f, 0.09f), 0.8f),
    };

    /// <summary>The huntable kinds (entries 0 and 1) and the protected kind of an environment (1 to 3; others use 1).</summary>
    public static (Kind First, Kind Second, Kind Protected) KindsOf(int envId) => envId switch
    {
        2 => (Kind.Fox, Kind.Wolf, Kind.Sheep),
        3 => (Kind.Bear, Kind.Wolf, Kind.Horse),
        _ => (Kind.Stag, Kind.Boar, Kind.Cow),
    };

    /// <summary>The two huntable templates of an environment, for <see cref="GameMaster.animals"/>.</summary>
    public static SceneObject[] Huntable(int envId)
    {
        var (first, second, _) = KindsOf(envId);
        return [Build(first), Build(second)];
    }

    /// <summary>The protected template of an environment, for <see cref="GameMaster.innocentanimals"/>.</summary>
    public static SceneObject[] Protected(int envId) => [Build(KindsOf(envId).Protected)];

    /// <summary>Whether a kind is protected (its death fails the level).</summary>
    public static bool IsProtected(Kind kind) => kind is Kind.Cow or Kind.Sheep or Kind.Horse;

    /// <summary>Builds the template of one kind of animal.</summary>
    public static SceneObject Build(Kind kind)
    {
        var look = Looks[kind];
        bool isProtected = IsProtected(kind);
        var root = SceneObject.CreateTemplate(look.Name);
        root.Tag = isProtected ? "InnocentAnimal" : "Animal";
        root.Layer = Layers.Animal;

        var body = BuildModel(root, look);
        float shoulder = look.LegLength + look.BodySize.Y;

        if (isProtected)
        {
            var guard = root.AddComponent<InnocentDamageManager>();
            guard.hitpoints = look.HitPoints;
            guard.spawnobject = Carcass(look);
            guard.explosion = DeathPuff(look);
            var hull = root.AddComponent<BoxCollider>();
            hull.Center = new Vector3(0f, look.LegLength + look.BodySize.Y * 0.5f, 0.1f);
            hull.Size = new Vector3(look.BodySize.X, shoulder, look.BodySize.Z + look.HeadSize.Z);
        }
        else
        {
            var health = root.AddComponent<DamageManager>();
            health.hitpoints = look.HitPoints;
            health.spawnobject = Carcass(look);
            health.explosion = DeathPuff(look);
            AddFlesh(body, "Torso", new Vector3(0f, look.LegLength + look.BodySize.Y * 0.5f, 0f), look.BodySize);
            AddFlesh(body, "Neck", HeadPosition(look), look.HeadSize * 1.2f);
            AddFlesh(body, "Legs", new Vector3(0f, look.LegLength * 0.5f, 0f), new Vector3(look.BodySize.X, look.LegLength, look.BodySize.Z * 0.8f));
        }

        var clips = root.AddComponent<ClipPlayer>();
        clips.Clips.AddRange(Clips(look));
        clips.DefaultClip = "walk";
        clips.PlayOnStart = true;

        if (look.Gait == Gait.Roamer)
        {
            root.AddComponent<RunningScript>();
        }
        else
        {
            var stalker = root.AddComponent<AttackScript>();
            stalker.WalkSpeed = look.WalkSpeed;
            stalker.TurnSpeed = look.TurnSpeed;
            stalker.AnimalSpeed = look.TurnSpeed;
            stalker.AnimWalkSpeed = 0.3f;
            stalker.AnimTurnSpeed = 0.6f;
            stalker.AnimSpeed = 0.6f;
        }

        root.AddComponent<GroundFollower>();

        var source = root.AddComponent<AudioSource>();
        source.Spatial = true;
        source.PlayOnAwake = false;
        var voice = root.AddComponent<AnimalVoice>();
        voice.cry = AnimalSounds.Cry(look.Name, look.CryPitch);
        voice.hit = AnimalSounds.Hit(look.Name, look.CryPitch);
        return root;
    }

    private static void AddFlesh(SceneObject body, string name, Vector3 centre, Vector3 size)
    {
        var part = new SceneObject(name, body) { Tag = "flesh", Layer = Layers.Animal };
        var box = part.AddComponent<BoxCollider>();
        box.Center = centre;
        box.Size = size;
    }

    private static Vector3 HeadPosition(Look look) =>
        new(0f, look.LegLength + look.BodySize.Y + look.HeadSize.Y * 0.3f, look.BodySize.Z * 0.5f + look.HeadSize.Z * 0.35f);

    /// <summary>The visible animal: a body with head, legs and tail as bones under "Body".</summary>
    private static SceneObject BuildModel(SceneObject root, Look look)
    {
        var body = new SceneObject("Body", root);
        var torsoCentre = new Vector3(0f, look.LegLength + look.BodySize.Y * 0.5f, 0f);
        Part(body, "Torso", torsoCentre, look.BodySize, look.Coat, look.Belly);

        var head = new SceneObject("Head", body);
        head.Transform.LocalPosition = HeadPosition(look);
        Part(head, "Skull", Vector3.Zero, look.HeadSize, look.Coat, look.Belly);
        Part(head, "EarL", new Vector3(-look.HeadSize.X * 0.35f, look.HeadSize.Y * 0.6f, -look.HeadSize.Z * 0.2f), new Vector3(0.06f, 0.14f, 0.05f), look.Coat, look.Coat);
        Part(head, "EarR", new Vector3(look.HeadSize.X * 0.35f, look.HeadSize.Y * 0.6f, -look.HeadSize.Z * 0.2f), new Vector3(0.06f, 0.14f, 0.05f), look.Coat, look.Coat);
        if (look.Antlers)
        {
            var antler = new Color(0.85f, 0.78f, 0.62f);
            for (int side = -1; side <= 1; side += 2)
            {
                Part(head, side < 0 ? "AntlerL" : "AntlerR", new Vector3(side * 0.14f, look.HeadSize.Y * 0.5f + 0.25f, -0.05f), new Vector3(0.05f, 0.5f, 0.05f), antler, antler);
                Part(head, side < 0 ? "TineL" : "TineR", new Vector3(side * 0.24f, look.HeadSize.Y * 0.5f + 0.42f, 0.02f), new Vector3(0.22f, 0.05f, 0.05f), antler, antler);
            }
        }
        if (look.Tusks)
        {
            var ivory = new Color(0.95f, 0.92f, 0.82f);
            Part(head, "TuskL", new Vector3(-0.12f, -0.08f, look.HeadSize.Z * 0.5f), new Vector3(0.04f, 0.12f, 0.04f), ivory, ivory);
            Part(head, "TuskR", new Vector3(0.12f, -0.08f, look.HeadSize.Z * 0.5f), new Vector3(0.04f, 0.12f, 0.04f), ivory, ivory);
        }

        float legX = look.BodySize.X * 0.35f;
        float legZ = look.BodySize.Z * 0.38f;
        var legSize = new Vector3(Math.Max(0.08f, look.BodySize.X * 0.22f), look.LegLength, Math.Max(0.08f, look.BodySize.X * 0.22f));
        Leg(body, "LegFL", new Vector3(-legX, look.LegLength, legZ), legSize, look);
        Leg(body, "LegFR", new Vector3(legX, look.LegLength, legZ), legSize, look);
        Leg(body, "LegBL", new Vector3(-legX, look.LegLength, -legZ), legSize, look);
        Leg(body, "LegBR", new Vector3(legX, look.LegLength, -legZ), legSize, look);

        var tail = new SceneObject("Tail", body);
        tail.Transform.LocalPosition = new Vector3(0f, look.LegLength + look.BodySize.Y * 0.8f, -look.BodySize.Z * 0.5f);
        var tailSize = look.BushyTail ? new Vector3(0.16f, 0.16f, 0.5f) : new Vector3(0.06f, 0.06f, 0.25f);
        Part(tail, "Brush", new Vector3(0f, -0.05f, -tailSize.Z * 0.5f), tailSize, look.Coat, look.BushyTail ? look.Belly : look.Coat);
        return body;
    }

    private static void Leg(SceneObject body, string name, Vector3 hip, Vector3 size, Look look)
    {
        var leg = new SceneObject(name, body);
        leg.Transform.LocalPosition = hip;
        Part(leg, "Shin", new Vector3(0f, -size.Y * 0.5f, 0f), size, look.Coat, look.Belly);
    }

    private static void Part(SceneObject parent, string name, Vector3 centre, Vector3 size, Color top, Color bottom)
    {
        var part = new SceneObject(name, parent) { Layer = Layers.Animal };
        part.Transform.LocalPosition = centre;
        var renderer = part.AddComponent<MeshRenderer>();
        renderer.Mesh = PlaceholderMeshes.Box(size, top, bottom);
    }

    /// <summary>walk and run (legs swing, body bobs), getHit (a flinch) and death (falls on its side).</summary>
    private static AnimationClip[] Clips(Look look)
    {
        AnimationClip Gait(string name, float period, float swing, float bob)
        {
            Func<float, Quaternion> Swing(float phase) => t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Sin((t / period + phase) * MathF.Tau) * swing);
            return new AnimationClip(name, period, true,
                new BoneTrack("Body/LegFL", Swing(0f)),
                new BoneTrack("Body/LegBR", Swing(0f)),
                new BoneTrack("Body/LegFR", Swing(0.5f)),
                new BoneTrack("Body/LegBL", Swing(0.5f)),
                new BoneTrack("Body/Tail", t => Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Sin(t / period * MathF.Tau * 2f) * 0.3f)),
                new BoneTrack("Body", null, t => new Vector3(0f, MathF.Abs(MathF.Sin(t / period * MathF.Tau)) * bob, 0f)));
        }

        float stride = 0.6f + look.LegLength * 0.5f;
        var walk = Gait("walk", stride, 0.45f, 0.03f);
        var run = Gait("run", stride * 0.5f, 0.8f, 0.1f);
        var getHit = new AnimationClip("getHit", 0.4f, false,
            new BoneTrack("Body", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Sin(t / 0.4f * MathF.PI) * 0.25f)),
            new BoneTrack("Body/Head", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Sin(t / 0.4f * MathF.PI) * 0.5f)));
        var death = new AnimationClip("death", 1.2f, false,
            new BoneTrack("Body", t => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.Min(t / 0.8f, 1f) * MathF.PI * 0.5f)),
            new BoneTrack("Body/LegFL", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.Min(t, 1f) * 0.6f)),
            new BoneTrack("Body/LegBL", t => Quaternion.CreateFromAxisAngle(Vector3.UnitX, -MathF.Min(t, 1f) * 0.6f)));
        return [walk, run, getHit, death];
    }

    /// <summary>What a dead animal leaves: the body lying on its side.</summary>
    private static SceneObject Carcass(Look look)
    {
        var carcass = SceneObject.CreateTemplate(look.Name + "Carcass");
        carcass.Tag = "flesh";
        var lying = new SceneObject("Lying", carcass);
        lying.Transform.LocalRotation = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, MathF.PI * 0.5f);
        lying.Transform.LocalPosition = new Vector3(look.BodySize.Y * 0.5f, look.BodySize.X * 0.5f, 0f);
        Part(lying, "Torso", Vector3.Zero, look.BodySize, look.Coat, look.Belly);
        Part(lying, "Head", new Vector3(0f, 0f, look.BodySize.Z * 0.5f + look.HeadSize.Z * 0.4f), look.HeadSize, look.Coat, look.Belly);
        Part(lying, "Legs", new Vector3(look.LegLength * 0.5f + look.BodySize.Y * 0.3f, 0f, 0f), new Vector3(look.LegLength, look.BodySize.X * 0.5f, look.BodySize.Z * 0.7f), look.Coat, look.Belly);
        carcass.AddComponent<GroundFollower>();
        return carcass;
    }

    /// <summary>The death effect: a short-lived puff of dust and blood.</summary>
    private static SceneObject DeathPuff(Look look)
    {
        var puff = SceneObject.CreateTemplate(look.Name + "DeathPuff");
        var flecks = new SceneObject("Flecks", puff);
        flecks.Transform.LocalPosition = new Vector3(0f, look.LegLength + look.BodySize.Y * 0.5f, 0f);
        var fleck = PlaceholderMeshes.Box(new Vector3(0.08f), new Color(0.55f, 0.05f, 0.04f), new Color(0.35f, 0.03f, 0.03f));
        for (int i = 0; i < 8; i++)
        {
            var bit = new SceneObject("Fleck" + i, flecks);
            float a = i * MathF.Tau / 8f;
            bit.Transform.LocalPosition = new Vector3(MathF.Cos(a) * 0.3f, 0.1f * (i % 3), MathF.Sin(a) * 0.3f);
            bit.AddComponent<MeshRenderer>().Mesh = fleck;
        }
        var life = puff.AddComponent<ShortLived>();
        life.lifetime = 1.5f;
        life.spread = 1.5f;
        return puff;
    }
}

/// <summary>Keeps an object standing on the terrain and inside its square, whatever moves it.</summary>
public sealed class GroundFollower : Behaviour
{
    /// <summary>Height above the ground.</summary>
    public float offset;

    /// <summary>Distance kept from the terrain's edges.</summary>
    public float edgeMargin = 4f;

    private Terrain? terrain;
    private int nextLookup;

    protected override void OnStart() => Snap();

    protected override void OnLateFrame() => Snap();

    private void Snap()
    {
        if (!Alive(terrain))
        {
            terrain = null;
            if (Time.FrameCount < nextLookup)
            {
                return;
            }
            terrain = Terrain.Active;
            nextLookup = Time.FrameCount + 30;
            if (terrain is null)
            {
                return;
            }
        }
        var p = Transform.Position;
        var origin = terrain!.Transform.Position;
        float margin = MathF.Min(edgeMargin, terrain.Size * 0.25f);
        p.X = Math.Clamp(p.X, origin.X + margin, origin.X + terrain.Size - margin);
        p.Z = Math.Clamp(p.Z, origin.Z + margin, origin.Z + terrain.Size - margin);
        p.Y = terrain.SampleHeight(p) + offset;
        Transform.Position = p;
    }
}

/// <summary>An animal's voice: a cry every so often, and a yelp when it takes a hit.</summary>
public sealed class AnimalVoice : Behaviour
{
    /// <summary>The call it makes now and then.</summary>
    public AudioClip? cry;

    /// <summary>The sound of a hit.</summary>
    public AudioClip? hit;

    /// <summary>Shortest and longest wait between calls, in seconds.</summary>
    public float minInterval = 6f;

    public float maxInterval = 16f;

    private AudioSource? source;
    private float nextCry;

    protected override void OnStart()
    {
        source = GetComponent<AudioSource>();
        nextCry = Time.time + Random.Range(minInterval * 0.3f, maxInterval);
    }

    protected override void OnFrame()
    {
        if (Time.time < nextCry)
        {
            return;
        }
        nextCry = Time.time + Random.Range(minInterval, maxInterval);
        if (source is not null && cry is not null)
        {
            source.PlayOneShot(cry, 0.8f);
        }
    }

    /// <summary>Receiver of the "Damage" message, beside the animal's health.</summary>
    public void Damage(float damage)
    {
        if (source is not null && hit is not null)
        {
            source.PlayOneShot(hit);
        }
    }
}

/// <summary>A brief effect: its children fly apart and shrink, then it removes itself.</summary>
public sealed class ShortLived : Behaviour
{
    /// <summary>Seconds before the object goes.</summary>
    public float lifetime = 1.5f;

    /// <summary>How fast the children spread, units per second.</summary>
    public float spread = 1f;

    private float age;

    protected override void OnStart() => Destroy(SceneObject, lifetime);

    protected override void OnFrame()
    {
        age += Time.DeltaTime;
        float shrink = MathF.Max(0f, 1f - age / lifetime);
        var children = SceneObject.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var group = children[i].Children;
            for (int j = 0; j < group.Count; j++)
            {
                var t = group[j].Transform;
                var p = t.LocalPosition;
                var outward = new Vector3(p.X, 0.6f, p.Z);
                t.LocalPosition = p + outward * (spread * Time.DeltaTime) - new Vector3(0f, 2f * age * Time.DeltaTime, 0f);
                t.LocalScale = new Vector3(shrink);
            }
        }
    }
}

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

/// <summary>Flat-shaded boxes with a colour fading from top to bottom, shared by size and colours.</summary>
internal static class PlaceholderMeshes
{
    private static readonly Dictionary<(Vector3, Color, Color), Mesh> Boxes = new();

    public static Mesh Box(Vector3 size, Color top, Color bottom)
    {
        lock (Boxes)
        {
            if (Boxes.TryGetValue((size, top, bottom), out var cached))
            {
                return cached;
            }
            var h = size * 0.5f;
            Vector3[] normals = [Vector3.UnitX, -Vector3.UnitX, Vector3.UnitY, -Vector3.UnitY, Vector3.UnitZ, -Vector3.UnitZ];
            var positions = new List<Vector3>(24);
            var colours = new List<Color>(24);
            var norms = new List<Vector3>(24);
            var indices = new List<int>(36);
            foreach (var n in normals)
            {
                var u = MathF.Abs(n.Y) > 0.5f ? Vector3.UnitX : Vector3.UnitY;
                var v = Vector3.Cross(n, u);
                int start = positions.Count;
                Vector3[] corners = [n - u - v, n + u - v, n + u + v, n - u + v];
                foreach (var c in corners)
                {
                    var p = c * h;
                    positions.Add(p);
                    norms.Add(n);
                    colours.Add(Color.Lerp(bottom, top, (c.Y + 1f) * 0.5f));
                }
                // Wound so that the face is front-facing seen from outside along n (left-handed, clockwise).
                indices.AddRange([start, start + 2, start + 1, start, start + 3, start + 2]);
            }
            var mesh = new Mesh("box")
            {
                Positions = positions.ToArray(),
                Normals = norms.ToArray(),
                Colors = colours.ToArray(),
                Indices = indices.ToArray(),
            };
            mesh.MarkChanged();
            Boxes[(size, top, bottom)] = mesh;
            return mesh;
        }
    }
}
