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
}

/// <summary>
/// Bullet impacts per surface tag ("Untagged", "concrete", "metal", "wood", "water", "glass",
/// "flesh", "nodecal") and the shared decal mesh.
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
        new() { Tag = "wood", LeavesDecal = true, DecalTint = C("2e1e12"), DecalSize = 0.07f, BurstStart = C("c8a478"), BurstEnd = C("6e4a2a00"), BurstCount = 12, BurstSpeed = 3.2f, BurstSize = 0.07f, BurstGravity = 9.8f, BurstLifetime = 1.1f },
        new() { Tag = "water", LeavesDecal = false, DecalTint = C("ffffff00"), DecalSize = 0f, BurstStart = C("e8f4ffd0"), BurstEnd = C("c0dcf000"), BurstCount = 24, BurstSpeed = 4.2f, BurstSize = 0.11f, BurstGravity = 9.8f, BurstLifetime = 0.9f },
        new() { Tag = "glass", LeavesDecal = true, DecalTint = C("e0ecf0"), DecalSize = 0.1f, BurstStart = C("d8f0ffc0"), BurstEnd = C("d8f0ff00"), BurstCount = 18, BurstSpeed = 3f, BurstSize = 0.03f, BurstGravity = 9.8f, BurstLifetime = 0.6f },
        new() { Tag = "flesh", LeavesDecal = false, DecalTint = C("5a0a0a"), DecalSize = 0.06f, BurstStart = C("a81414"), BurstEnd = C("5a080800"), BurstCount = 16, BurstSpeed = 2.4f, BurstSize = 0.08f, BurstGravity = 9.8f, BurstLifetime = 0.8f },
        new() { Tag = "nodecal", LeavesDecal = false, DecalTint = C("00000000"), DecalSize = 0f, BurstStart = C("9a9080"), BurstEnd = C("9a908000"), BurstCount = 10, BurstSpeed = 2f, BurstSize = 0.05f, BurstGravity = 2f, BurstLifetime = 0.6f },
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
