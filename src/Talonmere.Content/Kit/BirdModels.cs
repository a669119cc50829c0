using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>The wild birds of the hunting grounds.</summary>
public enum BirdSpecies
{
    Crow,
    Raven,
    Hawk,
    Duck,
    Grouse,
    Ptarmigan,
}

/// <summary>
/// Low-poly wild birds with bones and procedural clips. A bird is <c>Body</c> with <c>Head</c>,
/// <c>WingL</c> and <c>WingR</c> (each with an outer half, <c>TipL</c> and <c>TipR</c>), <c>Tail</c>,
/// <c>LegL</c> and <c>LegR</c>; the root faces +Z with the feet on y = 0. Its clips: "idle" (pecking),
/// "idle3" (looking about), "walk", "takeoff" (hard, fast beats with the body raised), "fly" (the
/// species' own beat, with glides for the hawk), "glide", "fall", "deathGoToFall" (the wings
/// crumple as the shot lands) and "inAirDeathGoToFall" (a limp tumble).
/// </summary>
public static class BirdModels
{
    /// <summary>Every clip a bird carries.</summary>
    public static readonly string[] ClipNames = { "idle", "idle3", "walk", "takeoff", "fly", "glide", "fall", "deathGoToFall", "inAirDeathGoToFall" };

    private sealed record Look(float Radius, float Length, float Span, float Leg, float Neck, float TailLen, float BeatPeriod, float GlideShare,
        Color Main, Color Wing, Color Belly, Color Beak, Color Feet, bool FlatBill);

    private static readonly Dictionary<BirdSpecies, Look> Looks = new()
    {
        [BirdSpecies.Crow] = new(0.11f, 1.5f, 3.9f, 0.09f, 0.55f, 1.5f, 0.34f, 0.15f,
            Color.FromHex("26262c"), Color.FromHex("1c1c24"), Color.FromHex("34343c"), Color.FromHex("1a1a1a"), Color.FromHex("222222"), false),
        [BirdSpecies.Raven] = new(0.14f, 1.6f, 4.2f, 0.1f, 0.6f, 1.7f, 0.42f, 0.3f,
            Color.FromHex("18181e"), Color.FromHex("121218"), Color.FromHex("22222a"), Color.FromHex("141414"), Color.FromHex("1c1c1c"), false),
        [BirdSpecies.Hawk] = new(0.15f, 1.55f, 5.2f, 0.1f, 0.5f, 1.6f, 0.5f, 0.65f,
            Color.FromHex("7a4e2c"), Color.FromHex("5e3a22"), Color.FromHex("e4d6bc"), Color.FromHex("e0b030"), Color.FromHex("d8a830"), false),
        [BirdSpecies.Duck] = new(0.15f, 1.7f, 3.4f, 0.06f, 0.7f, 1.0f, 0.2f, 0f,
            Color.FromHex("8a7258"), Color.FromHex("6a5844"), Color.FromHex("b8a488"), Color.FromHex("e0a020"), Color.FromHex("e08020"), true),
        [BirdSpecies.Grouse] = new(0.16f, 1.45f, 3.2f, 0.08f, 0.45f, 1.3f, 0.18f, 0.2f,
            Color.FromHex("6e5232"), Color.FromHex("5a4228"), Color.FromHex("a48a62"), Color.FromHex("3a3026"), Color.FromHex("6a5a44"), false),
        [BirdSpecies.Ptarmigan] = new(0.14f, 1.45f, 3.2f, 0.07f, 0.45f, 1.2f, 0.18f, 0.2f,
            Color.FromHex("eeeeea"), Color.FromHex("f4f4f0"), Color.FromHex("ffffff"), Color.FromHex("222222"), Color.FromHex("e8e8e0"), false),
    };

    /// <summary>The bird's size facts: body radius and the height of its back above its feet.</summary>
    public static (float Radius, float BackHeight) Size(BirdSpecies species)
    {
        var l = Looks[species];
        return (l.Radius, l.Leg + l.Radius * 1.7f);
    }

    /// <summary>Builds a bird's bones, meshes and clip player under <paramref name="root"/> (a template or a scene object).</summary>
    public static ClipPlayer BuildInto(SceneObject root, BirdSpecies species, int seed)
    {
        var look = Looks[species];
        var rng = new Rng(seed, 700 + (int)species);
        float k = 1f + rng.Range(-0.05f, 0.05f);
        float r = look.Radius * k, leg = look.Leg * k;
        var main = MeshBuilder.Jitter(look.Main, rng.Range(-0.05f, 0.05f));
        var wing = MeshBuilder.Jitter(look.Wing, rng.Range(-0.05f, 0.05f));
        string id = species.ToString();

        var b = new MeshBuilder();
        b.Icosphere(Vector3.Zero, 1f, 1, main, new Vector3(r * 0.95f, r * 0.85f, r * look.Length), 0.04f, seed, 0.04f);
        var belly = look.Belly;
        b.Paint(0, (c, n, col) => c.Y < -r * 0.25f ? belly : col);
        var body = Part("Body", root, new Vector3(0, leg + r * 0.85f, 0), Quaternion.Identity, b.ToMesh(id + "Body"));

        b.Clear();
        float hr = r * 0.55f;
        b.Icosphere(Vector3.Zero, hr, 1, main, null, 0f, seed + 1);
        if (look.FlatBill)
        {
            b.Box(new Vector3(0, -hr * 0.25f, hr * 1.15f), new Vector3(hr * 0.7f, hr * 0.22f, hr * 1.1f), look.Beak);
        }
        else
        {
            b.Matrix = MeshBuilder.TRS(new Vector3(0, -hr * 0.1f, hr * 0.75f), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f));
            b.Cylinder(4, hr * 0.32f, 0f, hr * (species == BirdSpecies.Hawk ? 0.7f : 1.0f), look.Beak);
            b.Matrix = Matrix4x4.Identity;
        }
        var eye = species is BirdSpecies.Hawk ? Color.FromHex("f0c020") : Color.FromHex("101010");
        b.Box(new Vector3(hr * 0.78f, hr * 0.25f, hr * 0.35f), new Vector3(hr * 0.14f, hr * 0.18f, hr * 0.18f), eye);
        b.Box(new Vector3(-hr * 0.78f, hr * 0.25f, hr * 0.35f), new Vector3(hr * 0.14f, hr * 0.18f, hr * 0.18f), eye);
        Part("Head", body, new Vector3(0, r * look.Neck, r * (look.Length - 0.15f)), Quaternion.Identity, b.ToMesh(id + "Head"));

        float half = r * look.Span * 0.5f, chord = r * 1.6f;
        for (int side = -1; side <= 1; side += 2)
        {
            string s = side < 0 ? "L" : "R";
            var inner = Part("Wing" + s, body, new Vector3(side * r * 0.6f, r * 0.35f, r * 0.1f), Quaternion.Identity, WingHalf(b, side, half, chord, chord * 0.85f, wing, r, id + "WingIn"));
            Part("Tip" + s, inner, new Vector3(side * half, 0, 0), Quaternion.Identity, WingHalf(b, side, half, chord * 0.85f, chord * 0.3f, MeshBuilder.Jitter(wing, -0.12f), r, id + "WingTip"));
        }

        b.Clear();
        float tl = r * look.TailLen;
        b.Triangle(new Vector3(0, 0.003f, 0), new Vector3(r * 0.7f, 0.003f, -tl), new Vector3(-r * 0.7f, 0.003f, -tl), wing);
        b.Triangle(new Vector3(0, -0.003f, 0), new Vector3(-r * 0.7f, -0.003f, -tl), new Vector3(r * 0.7f, -0.003f, -tl), wing);
        Part("Tail", body, new Vector3(0, r * 0.15f, -r * (look.Length - 0.2f)), MathX.Euler(-8f, 0, 0), b.ToMesh(id + "Tail"));

        for (int side = -1; side <= 1; side += 2)
        {
            b.Clear();
            float down = leg + r * 0.35f;
            b.Tube(Vector3.Zero, new Vector3(0, -down, 0), r * 0.07f, r * 0.05f, 4, look.Feet);
            b.Box(new Vector3(0, -down + 0.005f, r * 0.18f), new Vector3(r * (look.FlatBill ? 0.45f : 0.3f), 0.01f, r * 0.55f), look.Feet);
            Part(side < 0 ? "LegL" : "LegR", body, new Vector3(side * r * 0.35f, -r * 0.5f, 0), Quaternion.Identity, b.ToMesh(id + "Leg"));
        }

        var player = root.AddComponent<ClipPlayer>();
        player.Clips.AddRange(Clips(look, r, leg));
        player.DefaultClip = "idle";
        player.PlayOnStart = true;
        return player;
    }

    private static SceneObject Part(string name, SceneObject parent, Vector3 localPos, Quaternion localRot, Mesh mesh)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Animal };
        o.Transform.LocalPosition = localPos;
        o.Transform.LocalRotation = localRot;
        o.AddComponent<MeshRenderer>().Mesh = mesh;
        return o;
    }

    /// <summary>A flat, two-sided wing panel running out along x from its root chord to its outer chord.</summary>
    private static Mesh WingHalf(MeshBuilder b, int side, float length, float rootChord, float outerChord, Color color, float r, string name)
    {
        b.Clear();
        var a0 = new Vector3(0, 0, rootChord * 0.5f);
        var a1 = new Vector3(0, 0, -rootChord * 0.5f);
        var b0 = new Vector3(side * length, 0, outerChord * 0.3f);
        var b1 = new Vector3(side * length, 0, -outerChord * 0.7f);
        var up = new Vector3(0, r * 0.05f, 0);
        // Both faces, each wound to face outward.
        b.Quad(a0 + up, b0 + up, b1 + up, a1 + up, color);
        b.Quad(a0 + up, a1 + up, b1 + up, b0 + up, color);
        b.Quad(a0 - up, a1 - up, b1 - up, b0 - up, color);
        b.Quad(a0 - up, b0 - up, b1 - up, a1 - up, color);
        return b.ToMesh(name);
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    private const string BodyBone = "Body", HeadBone = "Body/Head", TailBone = "Body/Tail", LegL = "Body/LegL", LegR = "Body/LegR";
    private const float Tau = MathF.Tau;
    private static readonly Quaternion TailRest = MathX.Euler(-8f, 0, 0);

    /// <summary>A wing pose: the inner halves raised by lift degrees and swept back by sweep, the outer halves bent by bend.</summary>
    private static BoneTrack[] Wings(Func<float, float> lift, Func<float, float> bend, Func<float, float> sweep) =>
    [
        new("Body/WingL", t => MathX.Euler(0, -sweep(t), -lift(t))),
        new("Body/WingR", t => MathX.Euler(0, sweep(t), lift(t))),
        new("Body/WingL/TipL", t => MathX.Euler(0, 0, -bend(t))),
        new("Body/WingR/TipR", t => MathX.Euler(0, 0, bend(t))),
    ];

    /// <summary>The wings folded along the body.</summary>
    private static BoneTrack[] Folded() => Wings(_ => -8f, _ => -160f, _ => 78f);

    /// <summary>A leg drawn up under the body in flight.</summary>
    private static BoneTrack Tucked(string path) => new(path, t => MathX.Euler(75f, 0, 0));

    private static AnimationClip Clip(string name, float length, bool loop, params BoneTrack[][] groups) => new(name, length, loop, groups.SelectMany(g => g).ToArray());

    private static List<AnimationClip> Clips(Look look, float r, float leg)
    {
        float hc = leg + r * 0.85f;
        var clips = GroundClips(hc);
        clips.AddRange(AirClips(look, hc));
        return clips;
    }

    /// <summary>On the ground: pecking, looking about, walking.</summary>
    private static List<AnimationClip> GroundClips(float hc)
    {
        const string body = BodyBone, head = HeadBone, tail = TailBone, ll = LegL, lr = LegR;
        var tailRest = TailRest;
        var clips = new List<AnimationClip>();

        // Idle: pecking at the ground twice, the tail flicking.
        {
            const float T = 3f;
            static float Peck(float t) => Smooth(1.0f, 1.15f, t) * (1f - Smooth(1.3f, 1.45f, t)) + Smooth(2.0f, 2.15f, t) * (1f - Smooth(2.3f, 2.45f, t));
            clips.Add(Clip("idle", T, true,
                [new(body, t => MathX.Euler(30f * Peck(t), 0, 0), t => new Vector3(0, hc, 0)),
                 new(head, t => MathX.Euler(35f * Peck(t), 15f * MathF.Sin(Tau * t / T), 0)),
                 new(tail, t => tailRest * MathX.Euler(-15f * Smooth(0.4f, 0.5f, t) * (1f - Smooth(0.5f, 0.65f, t)), 0, 0)),
                 new(ll, _ => Quaternion.Identity), new(lr, _ => Quaternion.Identity)],
                Folded()));
        }

        // Idle3: upright, looking about in sharp turns of the head, a shake of the feathers.
        {
            const float T = 4f;
            static float Yaw(float t) => 50f * (Smooth(0.3f, 0.45f, t) - 2f * Smooth(1.5f, 1.65f, t) + Smooth(2.8f, 2.95f, t));
            clips.Add(Clip("idle3", T, true,
                [new(body, t => MathX.Euler(-8f + 3f * MathF.Sin(Tau * t * 6f) * Smooth(3.3f, 3.4f, t) * (1f - Smooth(3.6f, 3.7f, t)), 0, 0), t => new Vector3(0, hc + 0.01f, 0)),
                 new(head, t => MathX.Euler(-5f, Yaw(t), 8f * MathF.Sin(Tau * t / T))),
                 new(tail, _ => tailRest),
                 new(ll, _ => Quaternion.Identity), new(lr, _ => Quaternion.Identity)],
                Folded()));
        }

        // Walk: short steps with the head bobbing.
        {
            const float T = 0.55f;
            clips.Add(Clip("walk", T, true,
                [new(body, t => MathX.Euler(6f, 0, 3f * MathF.Sin(Tau * t / T)), t => new Vector3(0, hc + 0.012f * MathF.Abs(MathF.Sin(Tau * t / T)), 0)),
                 new(head, t => MathX.Euler(10f * MathF.Sin(2f * Tau * t / T), 0, 0)),
                 new(tail, _ => tailRest),
                 new(ll, t => MathX.Euler(32f * MathF.Sin(Tau * t / T), 0, 0)),
                 new(lr, t => MathX.Euler(-32f * MathF.Sin(Tau * t / T), 0, 0))],
                Folded()));
        }

        return clips;
    }

    /// <summary>In the air: taking off, flying, gliding, and the shot bird's crumple and fall.</summary>
    private static List<AnimationClip> AirClips(Look look, float hc)
    {
        const string body = BodyBone, head = HeadBone, tail = TailBone, ll = LegL, lr = LegR;
        var tailRest = TailRest;
        var clips = new List<AnimationClip>();

        // Takeoff: the body tilted up, legs dangling, deep and fast beats.
        {
            float T = MathF.Max(0.14f, look.BeatPeriod * 0.7f);
            clips.Add(Clip("takeoff", T, true,
                [new(body, t => MathX.Euler(-25f, 0, 0), t => new Vector3(0, hc + 0.03f * MathF.Sin(Tau * t / T), 0)),
                 new(head, _ => MathX.Euler(20f, 0, 0)),
                 new(tail, t => tailRest * MathX.Euler(20f, 0, 0)),
                 new(ll, _ => MathX.Euler(25f, 0, 0)), new(lr, _ => MathX.Euler(25f, 0, 0))],
                Wings(t => 10f + 65f * MathF.Sin(Tau * t / T), t => 20f * MathF.Sin(Tau * t / T - 0.8f), t => 10f * MathF.Cos(Tau * t / T))));
        }

        // Fly: beats, and for a soaring bird a long glide in each cycle.
        {
            float beat = look.BeatPeriod;
            int beats = 4;
            float glide = look.GlideShare <= 0f ? 0f : beats * beat * look.GlideShare / (1f - look.GlideShare);
            float T = beats * beat + glide;
            float Flap(float t) => t < beats * beat ? 45f * MathF.Sin(Tau * t / beat) : 4f + 3f * MathF.Sin(Tau * t / T * 2f);
            clips.Add(Clip("fly", T, true,
                [new(body, t => MathX.Euler(-3f * MathF.Sin(Tau * t / beat), 0, 0), t => new Vector3(0, hc + 0.012f * MathF.Sin(Tau * t / beat + 1.5f), 0)),
                 new(head, _ => MathX.Euler(5f, 0, 0)),
                 new(tail, t => tailRest * MathX.Euler(4f * MathF.Sin(Tau * t / T), 0, 0)),
                 Tucked(ll), Tucked(lr)],
                Wings(Flap, t => 15f * MathF.Sin(Tau * t / beat - 0.8f) * (t < beats * beat ? 1f : 0f), _ => 0f)));
        }

        // Glide: wings spread and still, the tips a little raised, a slow sway.
        {
            const float T = 3f;
            clips.Add(Clip("glide", T, true,
                [new(body, t => MathX.Euler(0, 0, 6f * MathF.Sin(Tau * t / T)), t => new Vector3(0, hc, 0)),
                 new(head, t => MathX.Euler(8f, 10f * MathF.Sin(Tau * t / T), 0)),
                 new(tail, _ => tailRest),
                 Tucked(ll), Tucked(lr)],
                Wings(t => 6f + 2f * MathF.Sin(Tau * t / T), _ => 8f, _ => 5f)));
        }

        // The shot: the wings crumple upward and the bird rolls over; it stays so while it drops.
        {
            var hit = Clip("deathGoToFall", 0.35f, false,
                [new(body, t => MathX.Euler(-40f * Smooth(0f, 0.35f, t), 0, 120f * Smooth(0f, 0.35f, t)), t => new Vector3(0, hc, 0)),
                 new(head, t => MathX.Euler(50f * Smooth(0f, 0.3f, t), 0, 0)),
                 new(tail, _ => tailRest),
                 Tucked(ll), Tucked(lr)],
                Wings(t => 70f * Smooth(0f, 0.3f, t), t => -40f * Smooth(0f, 0.3f, t), _ => -10f));
            hit.ClampForever = true;
            clips.Add(hit);
        }

        // Falling dead: a limp tumble, wings flapping loosely in the rushing air.
        foreach (var name in new[] { "inAirDeathGoToFall", "fall" })
        {
            const float T = 0.9f;
            clips.Add(Clip(name, T, true,
                [new(body, t => MathX.Euler(360f * t / T, 0, 150f + 25f * MathF.Sin(Tau * t / T)), t => new Vector3(0, hc, 0)),
                 new(head, t => MathX.Euler(60f + 20f * MathF.Sin(Tau * t * 2f / T), 0, 0)),
                 new(tail, _ => tailRest * MathX.Euler(30f, 0, 0)),
                 new(ll, _ => MathX.Euler(-40f, 0, 0)), new(lr, _ => MathX.Euler(-30f, 0, 0))],
                Wings(t => 50f + 25f * MathF.Sin(Tau * t * 2f / T), t => -30f + 20f * MathF.Sin(Tau * t * 2f / T + 1f), _ => 20f)));
        }
        return clips;
    }
}
