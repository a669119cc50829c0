using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>The guns the kit can build.</summary>
public enum GunKind
{
    /// <summary>A scoped bolt-action hunting rifle.</summary>
    HuntingRifle,

    /// <summary>A lever-action carbine with open sights.</summary>
    LeverCarbine,

    /// <summary>A pump shotgun.</summary>
    Shotgun,

    /// <summary>A semi-automatic pistol.</summary>
    Pistol,
}

/// <summary>The parts of a built gun, kept on its root.</summary>
public sealed class GunModel : Component
{
    /// <summary>Which gun.</summary>
    public GunKind Kind;

    /// <summary>The barrel's end, looking along the barrel.</summary>
    public SceneObject? Muzzle;

    /// <summary>Where spent shells leave the gun.</summary>
    public SceneObject? Shell;

    /// <summary>The magazine (a box under the action, or the tube under the barrel).</summary>
    public SceneObject? Clip;

    /// <summary>
    /// The rounds a reload puts in: the cartridges on a fresh box magazine's lips, or the round pushed
    /// through a tube gun's loading port last. They sit inside the gun between reloads.
    /// </summary>
    public SceneObject? Rounds;

    /// <summary>The muzzle flash (inactive until a shot shows it).</summary>
    public SceneObject? Flash;

    /// <summary>The glow that keeps a shot's flash seen for a few frames (inactive between shots).</summary>
    public SceneObject? Glow;

    /// <summary>The scope, when the gun has one.</summary>
    public SceneObject? Scope;

    /// <summary>Overall length in metres.</summary>
    public float Length;

    /// <summary>The gun's clips ("idle", "fire", "reload", "cycle").</summary>
    public List<AnimationClip> Clips = new();
}

/// <summary>
/// When each step of the guns' actions happens, in seconds from the start of its clip. The clips move
/// the parts at these times and the action and reload sounds click and slide at the same ones, so that
/// what is heard is what is seen.
/// </summary>
public static class GunActionTimes
{
    /// <summary>Length of the bolt cycle (and of a lever or pump stroke).</summary>
    public const float Cycle = 0.7f;

    /// <summary>The gun has come up to work the action.</summary>
    public const float Raised = 0.12f;

    /// <summary>The bolt handle starts up out of its notch (the lever or pump starts back).</summary>
    public const float Unlock = 0.04f;

    /// <summary>The handle is up; the bolt starts back.</summary>
    public const float Lifted = 0.13f;

    /// <summary>The spent case leaves the port, just before the bolt reaches the back.</summary>
    public const float CaseOut = 0.24f;

    /// <summary>The bolt is fully back against its stop.</summary>
    public const float Back = 0.27f;

    /// <summary>The bolt starts forward.</summary>
    public const float Forward = 0.35f;

    /// <summary>The bolt is home with a round chambered.</summary>
    public const float Home = 0.46f;

    /// <summary>The handle is down and locked.</summary>
    public const float Locked = 0.55f;

    /// <summary>The gun starts back to where it was held.</summary>
    public const float Lower = 0.56f;

    /// <summary>Length of a reload.</summary>
    public const float Reload = 1.6f;

    /// <summary>The gun is turned toward the hunter.</summary>
    public const float Turned = 0.32f;

    /// <summary>The magazine catch or the loading gate clicks.</summary>
    public const float Release = 0.3f;

    /// <summary>The first stroke: the empty magazine slides out, or the first round is pushed in.</summary>
    public const float FirstFrom = 0.34f, FirstTo = 0.56f;

    /// <summary>
    /// The second stroke: the fresh magazine slides in, or the next round; it starts after half the
    /// reload, when the rounds it carries are shown again.
    /// </summary>
    public const float SecondFrom = 0.92f, SecondTo = 1.1f;

    /// <summary>The magazine latches (or the round clears the gate).</summary>
    public const float Latch = 1.14f;

    /// <summary>The gun starts back to where it was held.</summary>
    public const float Return = 1.22f;

    /// <summary>How long a round takes from where the hand brings it to the port (the second from half the reload, when it is shown).</summary>
    public const float Approach = 0.12f;
}

/// <summary>
/// First-person guns: each a hierarchy under its root (origin at the firing hand, barrel along +Z,
/// top +Y, on the weapon layer) with the named parts "muzzle" (a transform at the barrel's end),
/// "shell" (the ejection port), "clip" (the magazine) and a muzzle flash under the muzzle. The parts
/// sit under a "Model" pivot that the gun's clips move (recoil, reload, cycling the action).
/// </summary>
public static class GunModels
{
    /// <summary>Every gun.</summary>
    public static readonly GunKind[] AllKinds = (GunKind[])Enum.GetValues(typeof(GunKind));

    private static Color C(string hex) => Color.FromHex(hex);

    private static readonly Color Blued = C("30343c");
    private static readonly Color Steel = C("4a4e54");
    private static readonly Color Walnut = C("7a4a28");
    private static readonly Color DarkWood = C("4a2e1a");
    private static readonly Color Polymer = C("1e2022");
    private static readonly Color Brass = C("c8a040");
    private static readonly Color Copper = C("b8683a");
    private static readonly Color Port = C("121316");

    /// <summary>Builds a gun in the loaded scene.</summary>
    public static SceneObject Build(GunKind kind) => Build(kind, new SceneObject(kind.ToString()));

    /// <summary>Builds a gun as a template (outside the scene).</summary>
    public static SceneObject BuildTemplate(GunKind kind) => Build(kind, SceneObject.CreateTemplate(kind.ToString()));

    private static SceneObject Part(string name, SceneObject parent, Vector3 pos, Mesh? mesh)
    {
        var o = new SceneObject(name, parent) { Layer = Layers.Weapon };
        o.Transform.LocalPosition = pos;
        if (mesh is not null)
        {
            o.AddComponent<MeshRenderer>().Mesh = mesh;
        }
        return o;
    }

    private static SceneObject Build(GunKind kind, SceneObject root)
    {
        root.Layer = Layers.Weapon;
        var model = Part("Model", root, Vector3.Zero, null);
        var info = root.AddComponent<GunModel>();
        info.Kind = kind;
        var b = new MeshBuilder();
        Vector3 muzzleAt, shellAt, clipAt;
        // A tube gun's rounds go in through a port: where a round lies inside, and where the port is from there.
        Vector3? roundAt = null;
        Vector3 portOut = Vector3.Zero;
        Mesh clipMesh;
        SceneObject? moving = null;
        string movingName;
        switch (kind)
        {
            case GunKind.HuntingRifle:
            {
                float barrel = 0.62f;
                Stock(b, Walnut, 0.36f);
                b.Box(new Vector3(0, 0.035f, 0.12f), new Vector3(0.04f, 0.05f, 0.24f), Blued);              // receiver
                b.Box(new Vector3(0, 0.0f, 0.32f), new Vector3(0.05f, 0.05f, 0.3f), Walnut);               // forend
                b.Tube(new Vector3(0, 0.04f, 0.2f), new Vector3(0, 0.04f, 0.2f + barrel), 0.012f, 0.009f, 12, Blued);
                b.Tube(new Vector3(0, 0.04f, 0.2f + barrel - 0.03f), new Vector3(0, 0.04f, 0.2f + barrel), 0.0115f, 0.0115f, 12, Blued); // crown
                TriggerGuard(b, Steel);
                b.Box(new Vector3(0.0202f, 0.05f, 0.09f), new Vector3(0.002f, 0.016f, 0.06f), Port);        // ejection port
                muzzleAt = new Vector3(0, 0.04f, 0.2f + barrel);
                shellAt = new Vector3(0.03f, 0.05f, 0.09f);
                clipAt = new Vector3(0, 0.012f, 0.1f);
                clipMesh = BoxMagazine("RifleClip", new Vector3(0.03f, 0.05f, 0.08f));
                var scope = Part("Scope", model, new Vector3(0, 0.1f, 0.12f), ScopeMesh());
                info.Scope = scope;
                // The bolt turns about the bore line and slides along it; its handle hangs down to the right.
                moving = Part("Bolt", model, new Vector3(0, 0.045f, 0.02f), BoltMesh());
                movingName = "Bolt";
                info.Length = 0.2f + barrel + 0.36f;
                break;
            }
            case GunKind.LeverCarbine:
            {
                float barrel = 0.48f;
                Stock(b, DarkWood, 0.33f);
                b.Box(new Vector3(0, 0.03f, 0.1f), new Vector3(0.04f, 0.07f, 0.2f), Steel);
                b.Box(new Vector3(0, 0.015f, 0.3f), new Vector3(0.045f, 0.04f, 0.2f), DarkWood);
                b.Tube(new Vector3(0, 0.045f, 0.18f), new Vector3(0, 0.045f, 0.18f + barrel), 0.011f, 0.01f, 8, Blued);
                b.Box(new Vector3(0, 0.064f, 0.16f + barrel), new Vector3(0.004f, 0.012f, 0.01f), Steel); // front sight
                b.Box(new Vector3(0, 0.068f, 0.22f), new Vector3(0.02f, 0.01f, 0.006f), Steel);           // rear sight
                b.Box(new Vector3(0.0202f, 0.02f, 0.13f), new Vector3(0.002f, 0.014f, 0.03f), Port);        // loading gate
                muzzleAt = new Vector3(0, 0.045f, 0.18f + barrel);
                shellAt = new Vector3(0, 0.07f, 0.1f);
                clipAt = new Vector3(0, 0.018f, 0.2f);
                roundAt = new Vector3(0, 0.02f, 0.09f);
                portOut = new Vector3(0.06f, 0.005f, 0.05f);
                var tube = new MeshBuilder();
                tube.Tube(Vector3.Zero, new Vector3(0, 0, barrel - 0.04f), 0.008f, 0.008f, 6, Blued);
                clipMesh = tube.ToMesh("CarbineClip");
                var lever = new MeshBuilder();
                lever.Box(new Vector3(0, -0.03f, 0.02f), new Vector3(0.01f, 0.06f, 0.012f), Steel);
                lever.Box(new Vector3(0, -0.06f, -0.02f), new Vector3(0.01f, 0.012f, 0.08f), Steel);
                moving = Part("Lever", model, new Vector3(0, -0.005f, 0.06f), lever.ToMesh("Lever"));
                movingName = "Lever";
                info.Length = 0.18f + barrel + 0.33f;
                break;
            }
            case GunKind.Shotgun:
            {
                float barrel = 0.66f;
                Stock(b, Polymer, 0.36f);
                b.Box(new Vector3(0, 0.03f, 0.11f), new Vector3(0.045f, 0.07f, 0.22f), Blued);
                b.Tube(new Vector3(0, 0.05f, 0.2f), new Vector3(0, 0.05f, 0.2f + barrel), 0.016f, 0.015f, 8, Blued);
                b.Box(new Vector3(0, 0.069f, 0.18f + barrel), new Vector3(0.006f, 0.006f, 0.006f), Brass); // bead
                TriggerGuard(b, Polymer);
                b.Box(new Vector3(0, -0.0052f, 0.15f), new Vector3(0.022f, 0.002f, 0.07f), Port);          // loading port
                muzzleAt = new Vector3(0, 0.05f, 0.2f + barrel);
                shellAt = new Vector3(0.03f, 0.04f, 0.12f);
                clipAt = new Vector3(0, 0.018f, 0.22f);
                roundAt = new Vector3(0, 0.025f, 0.1f);
                portOut = new Vector3(-0.02f, -0.06f, 0.05f);
                var tube = new MeshBuilder();
                tube.Tube(Vector3.Zero, new Vector3(0, 0, barrel - 0.08f), 0.012f, 0.012f, 6, Blued);
                clipMesh = tube.ToMesh("ShotgunClip");
                var pump = new MeshBuilder();
                pump.Tube(new Vector3(0, 0, 0), new Vector3(0, 0, 0.2f), 0.024f, 0.024f, 8, Polymer);
                moving = Part("Pump", model, new Vector3(0, 0.02f, 0.34f), pump.ToMesh("Pump"));
                movingName = "Pump";
                info.Length = 0.2f + barrel + 0.36f;
                break;
            }
            default:
            {
                // The pistol's grip is under the hand; the slide runs forward over it.
                var grip = new Vector2[] { new(-0.018f, 0.02f), new(0.018f, 0.02f), new(0.012f, -0.1f), new(-0.022f, -0.1f) };
                b.Matrix = MeshBuilder.TRS(new Vector3(0.013f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f));
                b.Extrude(grip, 0.026f, Polymer);
                b.Matrix = Matrix4x4.Identity;
                b.Box(new Vector3(0, 0.02f, 0.06f), new Vector3(0.024f, 0.022f, 0.13f), Polymer);           // frame
                TriggerGuard(b, Polymer, 0.6f);
                muzzleAt = new Vector3(0, 0.045f, 0.16f);
                shellAt = new Vector3(0.015f, 0.05f, 0.05f);
                clipAt = new Vector3(0, 0.01f, 0.0f);
                clipMesh = BoxMagazine("PistolClip", new Vector3(0.02f, 0.11f, 0.03f));
                var slide = new MeshBuilder();
                slide.Box(new Vector3(0, 0, 0.075f), new Vector3(0.026f, 0.026f, 0.17f), Steel);
                slide.Box(new Vector3(0, 0.016f, 0.15f), new Vector3(0.004f, 0.006f, 0.006f), Blued);
                slide.Box(new Vector3(0, 0.016f, 0.005f), new Vector3(0.016f, 0.006f, 0.006f), Blued);
                moving = Part("Slide", model, new Vector3(0, 0.045f, -0.01f), slide.ToMesh("Slide"));
                movingName = "Slide";
                info.Length = 0.2f;
                break;
            }
        }
        Finish(b);
        Part("Body", model, Vector3.Zero, b.ToMesh(kind + "Body"));
        info.Clip = Part("clip", model, clipAt, clipMesh);
        if (roundAt is { } inside)
        {
            // Two loose rounds, each pushed through the port by one stroke of the reload.
            Part("Round2", model, inside, RoundMesh(kind));
            info.Rounds = Part("Rounds", model, inside, RoundMesh(kind));
        }
        else
        {
            // The rounds on the magazine's lips, seen only while it is out of the gun.
            info.Rounds = Part("Rounds", info.Clip, Vector3.Zero, MagazineRounds(kind));
        }
        info.Shell = Part("shell", model, shellAt, null);
        var muzzle = Part("muzzle", model, muzzleAt, null);
        info.Muzzle = muzzle;
        var flash = Part("MuzzleFlash", muzzle, Vector3.Zero, MuzzleFlashMesh(kind == GunKind.Shotgun ? 1.4f : kind == GunKind.Pistol ? 0.7f : 1f));
        var fr = flash.GetComponent<MeshRenderer>()!;
        fr.Unlit = true;
        flash.SetActive(false);
        info.Flash = flash;
        info.Glow = AddGlow(muzzle, flash, kind == GunKind.Shotgun ? 1.2f : kind == GunKind.Pistol ? 0.6f : 0.85f);
        info.Clips = GunClips(kind, movingName, clipAt, moving!.Transform.LocalPosition, roundAt, portOut);
        var player = root.AddComponent<ClipPlayer>();
        player.Clips.AddRange(info.Clips);
        player.DefaultClip = "idle";
        return root;
    }

    /// <summary>A box magazine hanging from its top face (at y = 0), with a steel floorplate.</summary>
    private static Mesh BoxMagazine(string name, Vector3 size)
    {
        var b = new MeshBuilder();
        b.Box(new Vector3(0, -size.Y / 2f, 0), size, Polymer);
        b.Box(new Vector3(0, -size.Y - 0.003f, 0), new Vector3(size.X + 0.003f, 0.006f, size.Z + 0.004f), Steel);
        Finish(b);
        return b.ToMesh(name);
    }

    /// <summary>
    /// The bolt, about the bore line (+Z forward): the body, its shroud at the back, and the handle
    /// hanging down to the right with a round knob.
    /// </summary>
    private static Mesh BoltMesh()
    {
        var b = new MeshBuilder();
        b.Tube(new Vector3(0, 0, -0.03f), new Vector3(0, 0, 0.1f), 0.0085f, 0.0085f, 10, Steel);
        b.Tube(new Vector3(0, 0, -0.045f), new Vector3(0, 0, -0.03f), 0.0105f, 0.011f, 10, Blued);
        b.Tube(new Vector3(0.006f, 0, -0.012f), new Vector3(0.05f, -0.022f, -0.02f), 0.0045f, 0.004f, 6, Steel);
        b.Icosphere(new Vector3(0.054f, -0.025f, -0.021f), 0.0105f, 1, Blued);
        Finish(b);
        return b.ToMesh("Bolt");
    }

    /// <summary>The cartridges showing on a box magazine's lips: two staggered rounds, tips forward.</summary>
    private static Mesh MagazineRounds(GunKind kind)
    {
        var b = new MeshBuilder();
        var (_, r, _, _) = CaseSize(kind);
        b.Matrix = MeshBuilder.T(new Vector3(-r * 0.9f, r * 0.9f, -0.02f));
        AddRound(b, kind);
        b.Matrix = MeshBuilder.T(new Vector3(r * 0.9f, r * 0.4f, -0.024f));
        AddRound(b, kind);
        return b.ToMesh($"MagazineRounds{kind}");
    }

    /// <summary>One loaded round lying along +Z, its base at the origin.</summary>
    private static Mesh RoundMesh(GunKind kind)
    {
        var b = new MeshBuilder();
        AddRound(b, kind);
        return b.ToMesh($"Round{kind}");
    }

    private static (float Length, float Radius, Color Body, Color Rim) CaseSize(GunKind kind) => kind switch
    {
        GunKind.Shotgun => (0.065f, 0.0105f, C("b02a22"), Brass),
        GunKind.Pistol => (0.019f, 0.0048f, Brass, C("a88030")),
        GunKind.LeverCarbine => (0.051f, 0.0055f, Brass, C("a88030")),
        _ => (0.063f, 0.006f, Brass, C("a88030")),
    };

    /// <summary>A case along +Z from the builder's origin (rim first), with its bullet when the gun fires one.</summary>
    private static void AddRound(MeshBuilder b, GunKind kind)
    {
        var at = b.Matrix;
        float len = AddCase(b, kind);
        if (kind != GunKind.Shotgun)
        {
            var (_, r, _, _) = CaseSize(kind);
            b.Matrix = MeshBuilder.TRS(new Vector3(0, 0, len), Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f)) * at;
            b.Cylinder(6, r * 0.78f, r * 0.2f, r * 2.6f, Copper);
        }
        b.Matrix = at;
    }

    /// <summary>A case along +Z from the builder's origin, rim first; returns its length.</summary>
    private static float AddCase(MeshBuilder b, GunKind kind)
    {
        var at = b.Matrix;
        var (len, r, color, rim) = CaseSize(kind);
        var upright = Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f);
        float rimLen = kind == GunKind.Shotgun ? len * 0.25f : len * 0.08f;
        b.Matrix = MeshBuilder.TRS(Vector3.Zero, upright) * at;
        b.Cylinder(6, r * 1.08f, r * 1.08f, rimLen, rim);
        b.Matrix = MeshBuilder.TRS(new Vector3(0, 0, rimLen), upright) * at;
        b.Cylinder(6, r, kind == GunKind.Shotgun ? r : r * 0.85f, len - rimLen, color);
        b.Matrix = at;
        return len;
    }

    private static void Stock(MeshBuilder b, Color wood, float length)
    {
        // Butt stock from the grip backwards, dropping at the heel.
        var side = new Vector2[]
        {
            new(0.0f, 0.05f), new(0.02f, 0.02f), new(0.02f, -0.01f), new(-0.02f, -0.04f), new(-0.06f, -0.06f), new(-0.1f, -0.065f),
            new(-length + 0.02f, -0.088f), new(-length, -0.08f), new(-length - 0.004f, -0.02f), new(-length, 0.03f),
            new(-length + 0.03f, 0.042f), new(-0.16f, 0.046f), new(-0.08f, 0.04f),
        };
        // The outline is drawn in the ZY plane (x of the outline = z of the gun).
        var saved = b.Matrix;
        b.Matrix = MeshBuilder.TRS(new Vector3(0.02f, 0, 0), Quaternion.CreateFromAxisAngle(Vector3.UnitY, -MathF.PI / 2f)) * saved;
        b.Extrude(side, 0.04f, wood);
        b.Matrix = saved;
    }

    /// <summary>
    /// The finish of a gun's faces: wood with grain running along the gun and a lighter top; blued metal
    /// with a cool sheen on the faces that look up, so it reads as polished steel rather than flat grey.
    /// </summary>
    private static void Finish(MeshBuilder b, int from = 0)
    {
        b.Paint(from, (c, n, col) =>
        {
            if (Near(col, Walnut) || Near(col, DarkWood))
            {
                float grain = Noise.Value2(c.Z * 90f, c.Y * 420f + c.X * 200f, 31) * 0.14f;
                return MeshBuilder.Jitter(col, grain + MathF.Max(n.Y, 0f) * 0.16f);
            }
            if (Near(col, Blued) || Near(col, Steel))
            {
                float sheen = MathF.Max(n.Y, 0f);
                sheen *= sheen;
                return new Color(Math.Clamp(col.R + sheen * 0.16f, 0f, 1f), Math.Clamp(col.G + sheen * 0.19f, 0f, 1f), Math.Clamp(col.B + sheen * 0.26f, 0f, 1f), col.A);
            }
            return col;
        });
    }

    private static bool Near(Color a, Color b) => MathF.Abs(a.R - b.R) + MathF.Abs(a.G - b.G) + MathF.Abs(a.B - b.B) < 0.02f;

    private static void TriggerGuard(MeshBuilder b, Color c, float scale = 1f)
    {
        b.Box(new Vector3(0, -0.022f * scale, 0.03f * scale), new Vector3(0.008f, 0.004f, 0.06f * scale), c);
        b.Box(new Vector3(0, -0.01f * scale, 0.058f * scale), new Vector3(0.008f, 0.026f * scale, 0.004f), c);
        b.Box(new Vector3(0, -0.008f * scale, 0.02f * scale), new Vector3(0.004f, 0.02f * scale, 0.004f), C("101010"));
    }

    private static Mesh ScopeMesh()
    {
        var b = new MeshBuilder();
        b.Tube(new Vector3(0, 0, -0.12f), new Vector3(0, 0, -0.07f), 0.022f, 0.014f, 16, Blued);
        b.Tube(new Vector3(0, 0, -0.07f), new Vector3(0, 0, 0.1f), 0.013f, 0.013f, 16, Blued);
        b.Tube(new Vector3(0, 0, 0.1f), new Vector3(0, 0, 0.17f), 0.014f, 0.025f, 16, Blued);
        b.Tube(new Vector3(0, 0.012f, 0.0f), new Vector3(0, 0.03f, 0.0f), 0.008f, 0.008f, 8, Steel);   // turret
        b.Tube(new Vector3(0, 0, 0.01f), new Vector3(0.028f, 0, 0.01f), 0.007f, 0.007f, 8, Steel);
        b.Box(new Vector3(0, -0.03f, -0.05f), new Vector3(0.012f, 0.03f, 0.012f), Steel);           // mounts
        b.Box(new Vector3(0, -0.03f, 0.07f), new Vector3(0.012f, 0.03f, 0.012f), Steel);
        b.Matrix = MeshBuilder.T(new Vector3(0, 0, 0.1705f));
        b.Cylinder(16, 0.022f, 0.022f, 0.001f, C("4a7aa8"), C("8ab8e0"));                            // objective glass
        b.Matrix = Matrix4x4.Identity;
        Finish(b);
        return b.ToMesh("Scope");
    }

    /// <summary>The glow that keeps a shot's flash seen for a few frames, with a warm lamp lighting the gun and what is near.</summary>
    private static SceneObject AddGlow(SceneObject muzzle, SceneObject flash, float size)
    {
        var glow = Part("MuzzleGlow", muzzle, Vector3.Zero, MuzzleFlashMesh(size));
        glow.GetComponent<MeshRenderer>()!.Unlit = true;
        var lamp = glow.AddComponent<Light>();
        lamp.Type = LightType.Point;
        lamp.Color = new Color(1f, 0.78f, 0.45f);
        lamp.Range = 7f;
        var holder = muzzle.AddComponent<Talonmere.Game.MuzzleGlow>();
        holder.flash = flash;
        holder.glow = glow;
        holder.lamp = lamp;
        glow.SetActive(false);
        return glow;
    }

    /// <summary>
    /// A muzzle flash: a bright star facing along +Z with crossed spikes reaching forward, coloured
    /// white-yellow at the core to orange at the tips. Drawn unlit.
    /// </summary>
    public static Mesh MuzzleFlashMesh(float size = 1f)
    {
        var b = new MeshBuilder();
        var core = new Color(1f, 0.97f, 0.8f);
        var mid = new Color(1f, 0.8f, 0.3f);
        var tip = new Color(1f, 0.45f, 0.1f, 0.8f);
        int points = 8;
        float outer = 0.09f * size, inner = 0.03f * size;
        for (int i = 0; i < points * 2; i++)
        {
            float a0 = i * MathF.PI / points;
            float a1 = (i + 1) * MathF.PI / points;
            float r0 = (i & 1) == 0 ? outer : inner;
            float r1 = (i & 1) == 0 ? inner : outer;
            var p0 = new Vector3(MathF.Cos(a0) * r0, MathF.Sin(a0) * r0, 0.01f);
            var p1 = new Vector3(MathF.Cos(a1) * r1, MathF.Sin(a1) * r1, 0.01f);
            var c0 = (i & 1) == 0 ? tip : mid;
            var c1 = (i & 1) == 0 ? mid : tip;
            b.Triangle(new Vector3(0, 0, 0.01f), p1, p0, core, c1, c0);
            b.Triangle(new Vector3(0, 0, 0.01f), p0, p1, core, c0, c1);
        }
        // Forward spikes: three crossed blades.
        float len = 0.22f * size, w = 0.035f * size;
        for (int i = 0; i < 3; i++)
        {
            float a = i * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0) * w;
            var near = Vector3.Zero;
            var far = new Vector3(0, 0, len);
            b.Triangle(near - side, far, near + side, mid, tip, mid);
            b.Triangle(near + side, far, near - side, mid, tip, mid);
            b.Triangle(near - side * 1.6f + new Vector3(0, 0, len * 0.25f), near + side * 1.6f + new Vector3(0, 0, len * 0.25f), near, core, core, core);
            b.Triangle(near + side * 1.6f + new Vector3(0, 0, len * 0.25f), near - side * 1.6f + new Vector3(0, 0, len * 0.25f), near, core, core, core);
        }
        return b.ToMesh("MuzzleFlash");
    }

    /// <summary>A spent cartridge case (brass, or a red hull for the shotgun), lying along +Z.</summary>
    public static Mesh ShellMesh(GunKind kind)
    {
        var b = new MeshBuilder();
        AddCase(b, kind);
        return b.ToMesh($"Shell{kind}");
    }

    private static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>Rises from 0 to 1 over [<paramref name="up0"/>, <paramref name="up1"/>] and falls back over [<paramref name="down0"/>, <paramref name="down1"/>].</summary>
    private static float Hold(float up0, float up1, float down0, float down1, float t) => Smooth(up0, up1, t) * (1f - Smooth(down0, down1, t));

    private static List<AnimationClip> GunClips(GunKind kind, string moving, Vector3 clipRest, Vector3 movingRest, Vector3? roundAt, Vector3 portOut)
    {
        const string model = "Model";
        string movingPath = "Model/" + moving;
        float kick = kind switch { GunKind.Shotgun => 1.5f, GunKind.Pistol => 0.8f, _ => 1f };
        var clips = new List<AnimationClip>
        {
            new("idle", 3f, true,
                new BoneTrack(model, t => MathX.Euler(0.4f * MathF.Sin(MathF.Tau * t / 3f), 0.3f * MathF.Sin(MathF.Tau * t * 2f / 3f), 0),
                    t => new Vector3(0, 0.002f * MathF.Sin(MathF.Tau * t / 3f), 0))),
        };
        // Fire: a sharp kick back and up, settling.
        {
            float T = kind == GunKind.Pistol ? 0.25f : 0.35f;
            float Up(float t) => t < 0.04f ? t / 0.04f : MathF.Exp(-(t - 0.04f) * 14f);
            clips.Add(new AnimationClip("fire", T, false,
                new BoneTrack(model, t => MathX.Euler(-6f * kick * Up(t), 0, 0), t => new Vector3(0, 0.004f * kick * Up(t), -0.05f * kick * Up(t))),
                new BoneTrack(movingPath, null, t => kind == GunKind.Pistol ? movingRest + new Vector3(0, 0, -0.035f * Up(t)) : movingRest)));
        }
        clips.Add(new AnimationClip("cycle", GunActionTimes.Cycle, false, CycleGun(), ActionTrack(kind, movingPath, movingRest)));
        clips.Add(ReloadClip(kind, clipRest, roundAt, portOut));
        return clips;
    }

    /// <summary>
    /// While the action is worked the gun comes up and out from the hip, canted with its right side up,
    /// so that the bolt (or lever, or pump) is in sight; then it goes back.
    /// </summary>
    private static BoneTrack CycleGun()
    {
        static float Up(float t) => Hold(0f, GunActionTimes.Raised, GunActionTimes.Lower, GunActionTimes.Cycle - 0.02f, t);
        return new BoneTrack("Model", t => MathX.Euler(-3f * Up(t), 0f, 18f * Up(t)), t => new Vector3(-0.03f, 0.065f, 0.05f) * Up(t));
    }

    /// <summary>
    /// One stroke of the action on the cycle's timeline: the bolt handle up, the bolt back, forward and
    /// down again; the lever down and back up; the pump back and forward; the slide back and home.
    /// </summary>
    private static BoneTrack ActionTrack(GunKind kind, string path, Vector3 rest)
    {
        // How far open the action is: opens from the unlock to the back, closes from forward to home.
        static float Open(float t) => Hold(GunActionTimes.Unlock, GunActionTimes.Back, GunActionTimes.Forward, GunActionTimes.Home, t);
        switch (kind)
        {
            case GunKind.HuntingRifle:
            {
                static float Lift(float t) => Hold(GunActionTimes.Unlock, GunActionTimes.Lifted, GunActionTimes.Home, GunActionTimes.Locked, t);
                static float Draw(float t) => Hold(GunActionTimes.Lifted, GunActionTimes.Back, GunActionTimes.Forward, GunActionTimes.Home, t);
                return new BoneTrack(path, t => MathX.Euler(0, 0, 65f * Lift(t)), t => rest + new Vector3(0, 0, -0.075f * Draw(t)));
            }
            case GunKind.LeverCarbine:
                return new BoneTrack(path, t => MathX.Euler(-50f * Open(t), 0, 0), t => rest);
            case GunKind.Shotgun:
                return new BoneTrack(path, null, t => rest + new Vector3(0, 0, -0.08f * Open(t)));
            default:
                return new BoneTrack(path, null, t => rest + new Vector3(0, 0, -0.035f * Open(t)));
        }
    }

    /// <summary>
    /// The reload: the gun comes up off the hip and turns toward the hunter (its belly for a box
    /// magazine or the shotgun's port, its right side for the carbine's gate); the first stroke
    /// takes the empty magazine out (or pushes a round in), the second brings the fresh one in with
    /// its rounds showing (or the next round); then the gun goes back.
    /// </summary>
    private static AnimationClip ReloadClip(GunKind kind, Vector3 clipRest, Vector3? roundAt, Vector3 portOut)
    {
        static float Turn(float t) => Hold(0f, GunActionTimes.Turned, GunActionTimes.Return, GunActionTimes.Reload, t);
        // A small jolt as the magazine or round goes home.
        static float Seat(float t) => Hold(GunActionTimes.SecondTo - 0.02f, GunActionTimes.SecondTo, GunActionTimes.SecondTo + 0.01f, GunActionTimes.SecondTo + 0.1f, t);
        bool gate = kind == GunKind.LeverCarbine;
        var turned = gate ? new Vector3(-4f, -6f, 75f) : new Vector3(0f, -6f, kind == GunKind.Shotgun ? -55f : -25f);
        var lifted = new Vector3(-0.05f, 0.1f, 0.1f);
        var gun = new BoneTrack("Model", t => MathX.Euler(turned * Turn(t)), t => lifted * Turn(t) + new Vector3(0, 0.006f * Seat(t), 0));
        if (roundAt is not { } inside)
        {
            // The fresh magazine rises from the moment it is shown and slides into the well on the second stroke.
            static float Out(float t) => Hold(GunActionTimes.FirstFrom, GunActionTimes.FirstTo, GunActionTimes.Reload / 2f, GunActionTimes.SecondTo, t);
            return new AnimationClip("reload", GunActionTimes.Reload, false, gun,
                new BoneTrack("Model/clip", null, t => clipRest + new Vector3(-0.02f, -0.22f, -0.03f) * Out(t)));
        }
        // Where the hand brings a round from: a little further out past the port.
        var port = inside + portOut;
        var hand = port + portOut * 1.2f;
        Vector3 Stroke(float t, float from, float to)
        {
            if (t < from - GunActionTimes.Approach || t >= to)
            {
                return inside;
            }
            if (t < from)
            {
                return Vector3.Lerp(hand, port, Smooth(from - GunActionTimes.Approach, from, t));
            }
            return Vector3.Lerp(port, inside, Smooth(from, to, t));
        }
        return new AnimationClip("reload", GunActionTimes.Reload, false, gun,
            new BoneTrack("Model/Round2", null, t => Stroke(t, GunActionTimes.FirstFrom, GunActionTimes.FirstTo)),
            new BoneTrack("Model/Rounds", null, t => Stroke(t, GunActionTimes.SecondFrom, GunActionTimes.SecondTo)));
    }
}
