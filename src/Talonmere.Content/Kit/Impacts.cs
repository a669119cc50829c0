using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>How a bullet strike on a surface looks: the hole left behind and the burst thrown up.</summary>
public sealed class ImpactStyle
{
    /// <summary>The surface tag this style is for.</summary>
    public required string Tag { get; init; }

    /// <summary>Whether a hole is left on the surface.</summary>
    public required bool LeavesDecal { get; init; }

    /// <summary>Tint of the hole decal.</summary>
    public required Color DecalTint { get; init; }

    /// <summary>Size of the decal in metres.</summary>
    public required float DecalSize { get; init; }

    /// <summary>Colour of the burst at its start.</summary>
    public required Color BurstStart { get; init; }

    /// <summary>Colour of the burst as it fades.</summary>
    public required Color BurstEnd { get; init; }

    /// <summary>Particles thrown.</summary>
    public required int BurstCount { get; init; }

    /// <summary>Particle speed in metres per second.</summary>
    public required float BurstSpeed { get; init; }

    /// <summary>Particle size.</summary>
    public required float BurstSize { get; init; }

    /// <summary>Gravity on the particles (debris falls, dust hangs).</summary>
    public required float BurstGravity { get; init; }

    /// <summary>Life of a particle in seconds.</summary>
    public required float BurstLifetime { get; init; }

    /// <summary>Half-angle of the burst's cone around the surface normal, in degrees.</summary>
    public float BurstSpread { get; init; } = 35f;

    /// <summary>A second spray thrown with the burst (chips, clods, a cloud, a spurt), or none.</summary>
    public ImpactSpray? Spray { get; init; }
}

/// <summary>
/// A purely cosmetic spray of an impact, thrown all at once from the particles' own generator (see
/// <see cref="ParticleSystem.OwnRandom"/>), so that however rich an impact looks, a shot draws from the
/// game's random source only what the burst draws.
/// </summary>
/// <param name="Start">Colour at the start.</param>
/// <param name="End">Colour as it fades.</param>
/// <param name="Count">Particles thrown.</param>
/// <param name="Speed">Speed in metres per second.</param>
/// <param name="Size">Particle size.</param>
/// <param name="Gravity">Gravity in m/s² (negative rises).</param>
/// <param name="Lifetime">Life of a particle in seconds.</param>
/// <param name="Spread">Half-angle of the cone around the normal, in degrees.</param>
public sealed record ImpactSpray(Color Start, Color End, int Count, float Speed, float Size, float Gravity, float Lifetime, float Spread);

/// <summary>
/// Bullet impacts per surface tag ("Untagged", "concrete", "metal", "wood", "water", "glass",
/// "flesh", "nodecal", and the ground's "earth" and "snow"), the looks an environment's palette gives
/// its ground and bark, the effect templates built from them and the shared decal mesh.
/// </summary>
public static class Impacts
{
    /// <summary>The tags that have their own style.</summary>
    public static readonly string[] Tags = Talonmere.Game.Tags.Surfaces;

    private static Color C(string hex) => Color.FromHex(hex);

    private static readonly ImpactStyle[] Styles =
    {
        new() { Tag = "Untagged", LeavesDecal = true, DecalTint = C("3a2e22"), DecalSize = 0.09f, BurstStart = C("9a8466"), BurstEnd = C("9a846600"), BurstCount = 14, BurstSpeed = 2.6f, BurstSize = 0.11f, BurstGravity = 1.5f, BurstLifetime = 1.2f },
        new() { Tag = "concrete", LeavesDecal = true, DecalTint = C("4a4a4a"), DecalSize = 0.08f, BurstStart = C("b8b4aa"), BurstEnd = C("b8b4aa00"), BurstCount = 16, BurstSpeed = 3.2f, BurstSize = 0.08f, BurstGravity = 4f, BurstLifetime = 0.9f },
        new() { Tag = "metal", LeavesDecal = true, DecalTint = C("2a2a2e"), DecalSize = 0.05f, BurstStart = C("fff0a0"), BurstEnd = C("ff801000"), BurstCount = 20, BurstSpeed = 6f, BurstSize = 0.02f, BurstGravity = 9.8f, BurstLifetime = 0.35f },
        Bark(C("5a3f2a")),
        new()
        {
            Tag = "water", LeavesDecal = false, DecalTint = C("ffffff00"), DecalSize = 0f, BurstStart = C("e8f4ffd0"), BurstEnd = C("c0dcf000"),
            BurstCount = GroundGrains, BurstSpeed = 4.6f, BurstSize = 0.11f, BurstGravity = 9.8f, BurstLifetime = 0.9f, BurstSpread = 14f,
            Spray = new(C("dceefcb0"), C("c0dcf000"), 14, 1.8f, 0.09f, 6f, 0.7f, 80f),
        },
        new() { Tag = "glass", LeavesDecal = true, DecalTint = C("e0ecf0"), DecalSize = 0.1f, BurstStart = C("d8f0ffc0"), BurstEnd = C("d8f0ff00"), BurstCount = 18, BurstSpeed = 3f, BurstSize = 0.03f, BurstGravity = 9.8f, BurstLifetime = 0.6f },
        new()
        {
            Tag = "flesh", LeavesDecal = false, DecalTint = C("5a0a0a"), DecalSize = 0.06f, BurstStart = C("a81414"), BurstEnd = C("5a080800"),
            BurstCount = 16, BurstSpeed = 2.4f, BurstSize = 0.08f, BurstGravity = 9.8f, BurstLifetime = 0.8f,
            Spray = new(C("7a0606"), C("4a040400"), 8, 3.6f, 0.05f, 9.8f, 0.55f, 12f),
        },
        new() { Tag = "nodecal", LeavesDecal = false, DecalTint = C("00000000"), DecalSize = 0f, BurstStart = C("9a9080"), BurstEnd = C("9a908000"), BurstCount = 10, BurstSpeed = 2f, BurstSize = 0.05f, BurstGravity = 2f, BurstLifetime = 0.6f },
        Earth(C("7a6240"), C("5f8c34")),
        Snow(C("eef2fa")),
    };

    /// <summary>
    /// Grains of the burst of every surface a shot can meet at ground level (the plain ground, earth,
    /// snow, water): the same number thrown at the same pace, so that the draws a shot takes from the
    /// game's random source do not depend on which of them it lands on.
    /// </summary>
    public const int GroundGrains = 14;

    /// <summary>The surface tag of an environment's ground: snow in the mountains, earth elsewhere.</summary>
    public static string GroundTag(Palette p) => p.Snow ? "snow" : "earth";

    /// <summary>How a shot into the ground of <paramref name="p"/> looks, in its own colours.</summary>
    public static ImpactStyle Ground(Palette p) => p.Snow ? Snow(p.GroundPatch) : Earth(p.Dirt, p.Ground);

    /// <summary>
    /// Earth: a hanging cloud of dust the colour of dry soil lightened by the ground's own tone,
    /// clods and bits of grass or leaf litter falling back, and a dark hole.
    /// </summary>
    public static ImpactStyle Earth(Color dirt, Color ground)
    {
        var dust = MeshBuilder.Jitter(Color.Lerp(dirt, ground, 0.3f), 0.35f);
        var bits = Color.Lerp(dirt, ground, 0.6f);
        return new()
        {
            Tag = "earth", LeavesDecal = true, DecalTint = MeshBuilder.Jitter(dirt, -0.55f), DecalSize = 0.16f,
            BurstStart = dust.WithAlpha(0.9f), BurstEnd = dust.WithAlpha(0f),
            BurstCount = GroundGrains, BurstSpeed = 2.2f, BurstSize = 0.15f, BurstGravity = 0.8f, BurstLifetime = 1.4f, BurstSpread = 45f,
            Spray = new(bits, MeshBuilder.Jitter(bits, -0.3f).WithAlpha(0f), 10, 4.4f, 0.05f, 9.8f, 0.8f, 28f),
        };
    }

    /// <summary>Snow: a soft white puff that hangs and drifts up a little, powder falling out of it, and a shaded dimple.</summary>
    public static ImpactStyle Snow(Color snow) => new()
    {
        Tag = "snow", LeavesDecal = true, DecalTint = C("6e7a98"), DecalSize = 0.2f,
        BurstStart = snow.WithAlpha(0.95f), BurstEnd = snow.WithAlpha(0f),
        BurstCount = GroundGrains, BurstSpeed = 2.6f, BurstSize = 0.12f, BurstGravity = 2.5f, BurstLifetime = 1.1f, BurstSpread = 40f,
        Spray = new(snow.WithAlpha(0.8f), snow.WithAlpha(0f), 8, 0.9f, 0.34f, -0.15f, 1.7f, 60f),
    };

    /// <summary>Wood: chips of bark of the given colour, pale splinters of the wood under it, and a dark hole.</summary>
    public static ImpactStyle Bark(Color bark) => new()
    {
        Tag = "wood", LeavesDecal = true, DecalTint = C("2e1e12"), DecalSize = 0.07f,
        BurstStart = MeshBuilder.Jitter(bark, 0.15f), BurstEnd = MeshBuilder.Jitter(bark, -0.2f).WithAlpha(0f),
        BurstCount = 12, BurstSpeed = 3.2f, BurstSize = 0.07f, BurstGravity = 9.8f, BurstLifetime = 1.1f,
        Spray = new(C("dcc090"), C("b89a6a00"), 7, 5f, 0.035f, 9.8f, 0.7f, 30f),
    };

    /// <summary>The style for a surface tag; unknown tags strike like bare ground ("Untagged").</summary>
    public static ImpactStyle For(string? tag)
    {
        foreach (var s in Styles)
        {
            if (s.Tag == tag)
            {
                return s;
            }
        }
        return Styles[0];
    }

    /// <summary>
    /// The impact effect of a style, as a template: the kit's mark (when it leaves one), the strike's
    /// sound, a burst along the effect's up axis (the surface normal) and its spray. The burst throws its grains over its first
    /// 0.06 s; everything starts again each time a copy is shown.
    /// </summary>
    public static SceneObject Effect(ImpactStyle style, string? name = null)
    {
        var fx = SceneObject.CreateTemplate(name ?? "Impact " + style.Tag);
        fx.Layer = Layers.IgnoreRaycast;
        // The kit's mark and particles face +Z: turn them onto the effect's up axis (the surface normal).
        var onNormal = MathX.Euler(-90f, 0f, 0f);
        if (style.LeavesDecal)
        {
            var mark = new SceneObject("Mark", fx) { Layer = Layers.IgnoreRaycast };
            mark.Transform.LocalRotation = onNormal;
            mark.Transform.LocalScale = new Vector3(style.DecalSize);
            var r = mark.AddComponent<MeshRenderer>();
            r.Mesh = DecalMesh;
            r.Tint = style.DecalTint;
        }
        // The strike's sound, from where it lands; the pool plays it each time a copy is shown.
        var sound = fx.AddComponent<AudioSource>();
        sound.Clip = Sounds.ForImpact(style.Tag);
        sound.Spatial = true;
        sound.PlayOnAwake = false;
        var burst = Emitter(fx, "Burst", onNormal, style.BurstStart, style.BurstEnd, style.BurstSpeed, style.BurstSize, style.BurstGravity, style.BurstLifetime, style.BurstSpread);
        burst.EmissionRate = style.BurstCount / 0.06f;
        burst.MaxParticles = style.BurstCount + 2;
        if (style.Spray is { } s)
        {
            var spray = Emitter(fx, "Spray", onNormal, s.Start, s.End, s.Speed, s.Size, s.Gravity, s.Lifetime, s.Spread);
            spray.BurstCount = s.Count;
            spray.MaxParticles = s.Count;
            spray.OwnRandom = true;
        }
        return fx;
    }

    private static ParticleSystem Emitter(SceneObject fx, string name, Quaternion rotation, Color start, Color end, float speed, float size, float gravity, float lifetime, float spread)
    {
        var emitter = new SceneObject(name, fx) { Layer = Layers.IgnoreRaycast };
        emitter.Transform.LocalRotation = rotation;
        var ps = emitter.AddComponent<ParticleSystem>();
        ps.PlayOnAwake = true;
        ps.Loop = false;
        ps.Duration = 0.06f;
        ps.StartLifetime = lifetime;
        ps.StartSpeed = speed;
        ps.StartSize = size;
        ps.StartColor = start;
        ps.EndColor = end;
        ps.Gravity = gravity / ParticleSystem.GravityAcceleration; // the styles give m/s²
        ps.SpreadAngle = spread;
        return ps;
    }

    private static Mesh? _decal;

    /// <summary>
    /// The bullet-hole decal: a ragged disc one metre across in the XY plane, its face towards +Z
    /// and lifted a hair off the surface. Place it with its forward along the surface normal and
    /// scale it by <see cref="ImpactStyle.DecalSize"/>; the grey shades take the style's tint.
    /// </summary>
    public static Mesh DecalMesh => _decal ??= BuildDecal();

    /// <summary>Builds the decal mesh.</summary>
    public static Mesh BuildDecal()
    {
        var b = new MeshBuilder();
        var hole = new Color(0.05f, 0.05f, 0.05f, 1f);
        var ring = new Color(0.35f, 0.35f, 0.35f, 0.9f);
        var edge = new Color(0.6f, 0.6f, 0.6f, 0f);
        const int n = 10;
        var rng = new Rng(71);
        var rIn = new float[n];
        var rOut = new float[n];
        for (int i = 0; i < n; i++)
        {
            rIn[i] = 0.16f * rng.Range(0.8f, 1.2f);
            rOut[i] = 0.5f * rng.Range(0.65f, 1f);
        }
        const float z = 0.002f;
        for (int i = 0; i < n; i++)
        {
            int j = (i + 1) % n;
            float a0 = i * MathF.Tau / n, a1 = j * MathF.Tau / n;
            var d0 = new Vector3(MathF.Cos(a0), MathF.Sin(a0), 0);
            var d1 = new Vector3(MathF.Cos(a1), MathF.Sin(a1), 0);
            var c = new Vector3(0, 0, z);
            // Both faces are kept so the decal reads whichever way the renderer culls.
            b.Triangle(c, c + d1 * rIn[j], c + d0 * rIn[i], hole, hole, hole);
            b.Triangle(c, c + d0 * rIn[i], c + d1 * rIn[j], hole, hole, hole);
            b.Triangle(c + d0 * rIn[i], c + d1 * rIn[j], c + d1 * rOut[j], ring, ring, edge);
            b.Triangle(c + d0 * rIn[i], c + d1 * rOut[j], c + d0 * rOut[i], ring, edge, edge);
            b.Triangle(c + d0 * rIn[i], c + d1 * rOut[j], c + d1 * rIn[j], ring, edge, ring);
            b.Triangle(c + d0 * rIn[i], c + d0 * rOut[i], c + d1 * rOut[j], ring, edge, edge);
        }
        return b.ToMesh("BulletHole");
    }
}
