using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// Low-poly trees, rocks and grass. Each kind is a small family of shared meshes (variants) so that
/// thousands of instances share a handful of meshes; size and a slight tint vary per instance.
/// Meshes stand on y=0 at their origin.
/// </summary>
public static class Vegetation
{
    /// <summary>Variants built per kind.</summary>
    public const int Variants = 4;

    private static readonly Dictionary<int, VegetationSet> Cache = new();

    /// <summary>The shared meshes of an environment's palette (built once per environment).</summary>
    public static VegetationSet For(Palette palette)
    {
        lock (Cache)
        {
            if (!Cache.TryGetValue(palette.EnvId, out var set))
            {
                set = new VegetationSet(palette);
                Cache[palette.EnvId] = set;
            }
            return set;
        }
    }

    /// <summary>A pine: a short trunk under stacked cones of needles.</summary>
    public static Mesh Pine(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 31 + variant, 101);
        var b = new MeshBuilder();
        float height = rng.Range(8f, 12f);
        float trunkH = height * rng.Range(0.16f, 0.22f);
        float trunkR = height * 0.022f;
        int bark = b.VertexCount;
        // The top of the trunk is inside the lowest tier: no cap.
        b.Cylinder(8, trunkR, trunkR * 0.7f, trunkH + 1f, p.Bark, p.Bark, capBottom: false, capTop: false);
        b.Paint(bark, (c, n, col) => BarkShade(col, c, n, seed * 31 + variant));
        var green = p.PineColors[variant % p.PineColors.Length];
        int tiers = rng.Range(3, 6);
        float baseR = height * rng.Range(0.24f, 0.3f);
        float y = trunkH;
        float tierH = (height - trunkH) / tiers * 1.6f;
        for (int i = 0; i < tiers; i++)
        {
            float t = i / (float)tiers;
            float r = baseR * (1f - t * 0.72f);
            var dark = MeshBuilder.Jitter(green, -0.18f + t * 0.1f);
            var light = MeshBuilder.Jitter(green, 0.08f + t * 0.12f);
            if (p.Snow)
            {
                light = Color.Lerp(light, new Color(0.92f, 0.94f, 0.98f), 0.75f);
            }
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitY, rng.Range(0f, 1f));
            b.Matrix = MeshBuilder.TRS(new Vector3(0, y, 0), turn);
            b.Cylinder(7, r, 0f, tierH, dark, light, capBottom: false);
            Underside(b, 7, r, tierH * 0.3f, MeshBuilder.Jitter(green, 0.02f));
            if (p.Snow)
            {
                // Snow lying on the upper part of each tier.
                var snow = new Color(0.9f, 0.92f, 0.97f);
                b.Matrix = MeshBuilder.TRS(new Vector3(0, y + tierH * 0.42f, 0), turn);
                b.Cylinder(7, r * 0.62f, 0f, tierH * 0.6f, MeshBuilder.Jitter(snow, -0.12f), snow, capBottom: false);
            }
            y += tierH * 0.55f;
        }
        return b.ToMesh($"Pine{p.EnvId}_{variant}");
    }

    /// <summary>A broadleaf tree: a tapered trunk with a couple of boughs under a blobby crown.</summary>
    public static Mesh Broadleaf(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 37 + variant, 202);
        var b = new MeshBuilder();
        float height = rng.Range(6.5f, 9.5f);
        float trunkH = height * 0.5f;
        float trunkR = height * 0.035f;
        int bark = b.VertexCount;
        b.Cylinder(8, trunkR, trunkR * 0.6f, trunkH + 0.8f, p.Bark, MeshBuilder.Jitter(p.Bark, 0.1f), capBottom: false, capTop: false);
        b.Paint(bark, (c, n, col) => BarkShade(col, c, n, seed * 37 + variant));
        for (int i = 0; i < 2; i++)
        {
            float a = rng.Range(0f, MathF.Tau);
            var from = new Vector3(0, trunkH * rng.Range(0.7f, 0.95f), 0);
            var to = from + new Vector3(MathF.Sin(a) * height * 0.18f, height * 0.15f, MathF.Cos(a) * height * 0.18f);
            b.Tube(from, to, trunkR * 0.45f, trunkR * 0.25f, 5, p.Bark);
        }
        var leaf = p.LeafColors[variant % p.LeafColors.Length];
        int blobs = rng.Range(4, 7);
        float crownR = height * 0.24f;
        var crownC = new Vector3(0, trunkH + crownR * 0.8f, 0);
        var crownScale = new Vector3(1f, 0.85f, 1f);
        var solids = new Blob[blobs + 1];
        solids[0] = new Blob(crownC, crownR, crownScale, 0.22f);
        b.Icosphere(crownC, crownR, 1, leaf, crownScale, 0.22f, seed + variant * 7 + 1, 0.12f);
        for (int i = 0; i < blobs; i++)
        {
            var off = rng.OnSphere() * new Vector3(crownR * 0.75f, crownR * 0.45f, crownR * 0.75f);
            float r = crownR * rng.Range(0.45f, 0.7f);
            var c = Color.Lerp(leaf, p.LeafColors[(variant + i + 1) % p.LeafColors.Length], 0.3f);
            b.Icosphere(crownC + off, r, 1, c, null, 0.25f, seed + variant * 13 + i, 0.12f);
            solids[i + 1] = new Blob(crownC + off, r, Vector3.One, 0.25f);
        }
        return WithoutBuried(b.ToMesh($"Broadleaf{p.EnvId}_{variant}"), solids);
    }

    /// <summary>A lump of a crown: an icosphere of a radius, stretched by a scale and roughened by a fraction of its radius.</summary>
    private readonly record struct Blob(Vector3 Centre, float Radius, Vector3 Scale, float Roughness)
    {
        /// <summary>
        /// Whether <paramref name="p"/> lies well inside the lump's solid: within the ball every face of
        /// the roughened icosphere stays outside of (its lowest corner radius, less the sag of a flat face
        /// between corners, which is under a tenth for one subdivision).
        /// </summary>
        public bool Buries(Vector3 p) => ((p - Centre) / Scale).Length() < Radius * (1f - Roughness) * 0.9f;
    }

    /// <summary>
    /// The mesh less the triangles buried inside a lump of the crown (the inner halves of
    /// overlapping lumps, the trunk's top): never seen from outside, they only cost corners and
    /// pixels drawn over again.
    /// </summary>
    private static Mesh WithoutBuried(Mesh mesh, Blob[] solids)
    {
        var pos = mesh.Positions;
        var idx = mesh.Indices;
        var keep = new List<int>(idx.Length);
        for (int t = 0; t + 2 < idx.Length; t += 3)
        {
            bool buried = false;
            foreach (var s in solids)
            {
                if (s.Buries(pos[idx[t]]) && s.Buries(pos[idx[t + 1]]) && s.Buries(pos[idx[t + 2]]))
                {
                    buried = true;
                    break;
                }
            }
            if (!buried)
            {
                keep.Add(idx[t]);
                keep.Add(idx[t + 1]);
                keep.Add(idx[t + 2]);
            }
        }
        var remap = new int[pos.Length];
        Array.Fill(remap, -1);
        var positions = new List<Vector3>(keep.Count);
        var normals = new List<Vector3>(keep.Count);
        var colors = new List<Color>(keep.Count);
        for (int i = 0; i < keep.Count; i++)
        {
            int v = keep[i];
            if (remap[v] < 0)
            {
                remap[v] = positions.Count;
                positions.Add(pos[v]);
                normals.Add(mesh.Normals[v]);
                colors.Add(mesh.Colors[v]);
            }
            keep[i] = remap[v];
        }
        mesh.Positions = positions.ToArray();
        mesh.Normals = normals.ToArray();
        mesh.Colors = colors.ToArray();
        mesh.Indices = keep.ToArray();
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>
    /// The underside of a tier of needles: a shallow hollow cone rising into the tier, in a mid green,
    /// so a crown seen from below shows facets lit by the ground and the sky, not one dark slab.
    /// </summary>
    private static void Underside(MeshBuilder b, int sides, float radius, float rise, Color green)
    {
        var apex = new Vector3(0, rise, 0);
        for (int i = 0; i < sides; i++)
        {
            float a0 = i * MathF.Tau / sides, a1 = (i + 1) * MathF.Tau / sides;
            var b0 = new Vector3(MathF.Sin(a0), 0, MathF.Cos(a0)) * radius;
            var b1 = new Vector3(MathF.Sin(a1), 0, MathF.Cos(a1)) * radius;
            b.Triangle(apex, b1, b0, MeshBuilder.Jitter(green, (i % 3 - 1) * 0.07f));
        }
    }

    /// <summary>Bark with streaks and knots: each face of a trunk a little lighter, darker or warmer than the next.</summary>
    private static Color BarkShade(Color bark, Vector3 centre, Vector3 normal, int seed)
    {
        float around = MathF.Atan2(normal.Z, normal.X) * 1.3f;
        float streak = Noise.Value2(around, centre.Y * 1.7f, seed + 77);
        float warm = Noise.Value2(around + 5f, centre.Y * 0.6f, seed + 78) * 0.05f;
        var c = MeshBuilder.Jitter(bark, streak * 0.22f);
        return new Color(Math.Clamp(c.R + warm, 0f, 1f), c.G, Math.Clamp(c.B - warm, 0f, 1f), c.A);
    }

    /// <summary>A rock: a noisy, squashed icosphere sunk a little into the ground.</summary>
    public static Mesh Rock(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 41 + variant, 303);
        var b = new MeshBuilder();
        float r = rng.Range(0.5f, 1.0f);
        var scale = new Vector3(rng.Range(1.0f, 1.5f), rng.Range(0.55f, 0.85f), rng.Range(0.9f, 1.3f));
        var rock = MeshBuilder.Jitter(p.Rock, rng.Range(-0.08f, 0.08f));
        b.Icosphere(new Vector3(0, r * scale.Y * 0.55f, 0), r, 1, rock, scale, 0.35f, seed + variant * 3 + 11, 0.1f);
        if (p.Snow)
        {
            // A cap of snow on top.
            b.Icosphere(new Vector3(0, r * scale.Y * 1.05f, 0), r * 0.8f, 1, p.Peak, scale * new Vector3(1f, 0.35f, 1f), 0.2f, seed + variant + 5, 0.03f);
        }
        return b.ToMesh($"Rock{p.EnvId}_{variant}");
    }

    /// <summary>A few wild flowers: thin stalks under small coloured star heads, about half a metre across.</summary>
    public static Mesh Flowers(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 47 + variant, 505);
        var b = new MeshBuilder();
        Color[] heads = p.Snow
            ? [new Color(0.82f, 0.84f, 0.95f), new Color(0.7f, 0.72f, 0.88f)]
            : [new Color(0.95f, 0.9f, 0.35f), new Color(0.95f, 0.95f, 0.92f), new Color(0.72f, 0.45f, 0.85f), new Color(0.92f, 0.4f, 0.3f)];
        var head = heads[variant % heads.Length];
        var stalk = MeshBuilder.Jitter(p.GrassColors[0], -0.2f);
        int count = rng.Range(4, 8);
        for (int i = 0; i < count; i++)
        {
            var at = rng.InDisc() * 0.45f;
            float hgt = rng.Range(0.18f, 0.38f);
            var root = new Vector3(at.X, 0, at.Y);
            var top = root + new Vector3(rng.Range(-0.04f, 0.04f), hgt, rng.Range(-0.04f, 0.04f));
            var side = new Vector3(0.012f, 0, 0.012f);
            b.Triangle(root - side, top, root + side, stalk);
            b.Triangle(root + side, top, root - side, stalk);
            float size = rng.Range(0.05f, 0.08f);
            var c = MeshBuilder.Jitter(head, rng.Range(-0.1f, 0.1f));
            for (int k = 0; k < 5; k++)
            {
                float a0 = k * MathF.Tau / 5f, a1 = a0 + MathF.Tau / 10f;
                var tip = top + new Vector3(MathF.Cos(a0), 0.1f, MathF.Sin(a0)) * size;
                var wing = top + new Vector3(MathF.Cos(a1), 0.05f, MathF.Sin(a1)) * size * 0.45f;
                b.Triangle(top, tip, wing, c);
                b.Triangle(top, wing, tip, c);
            }
        }
        return b.ToMesh($"Flowers{p.EnvId}_{variant}");
    }

    /// <summary>A scatter of stones lying in the grass, each a small squashed icosphere.</summary>
    public static Mesh Stones(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 53 + variant, 606);
        var b = new MeshBuilder();
        int count = rng.Range(2, 5);
        for (int i = 0; i < count; i++)
        {
            var at = rng.InDisc() * 0.55f;
            float r = rng.Range(0.07f, 0.17f);
            var c = MeshBuilder.Jitter(p.Rock, rng.Range(-0.15f, 0.1f));
            b.Icosphere(new Vector3(at.X, r * 0.25f, at.Y), r, 0, c, new Vector3(1.2f, 0.6f, 1f), 0.3f, seed + variant * 5 + i, 0.08f);
        }
        return b.ToMesh($"Stones{p.EnvId}_{variant}");
    }

    /// <summary>A patch of grass: a few tufts of thin double-sided blades spread over about a metre.</summary>
    public static Mesh GrassPatch(Palette p, int variant, int seed = 0)
    {
        var rng = new Rng(seed * 43 + variant, 404);
        var b = new MeshBuilder();
        int tufts = rng.Range(5, 9);
        for (int t = 0; t < tufts; t++)
        {
            var at = rng.InDisc() * 0.9f;
            var baseC = p.GrassColors[rng.Range(0, p.GrassColors.Length)];
            int blades = rng.Range(3, 6);
            for (int i = 0; i < blades; i++)
            {
                float a = rng.Range(0f, MathF.Tau);
                float hgt = rng.Range(0.25f, p.Snow ? 0.4f : 0.6f);
                float w = rng.Range(0.04f, 0.07f);
                var dir = new Vector3(MathF.Cos(a), 0, MathF.Sin(a));
                var side = new Vector3(-dir.Z, 0, dir.X) * w;
                var root = new Vector3(at.X, 0, at.Y) + dir * 0.03f;
                var tip = root + dir * hgt * rng.Range(0.15f, 0.4f) + new Vector3(0, hgt, 0);
                var dark = MeshBuilder.Jitter(baseC, -0.25f);
                var light = MeshBuilder.Jitter(baseC, 0.15f);
                b.Triangle(root - side, tip, root + side, dark, light, dark);
                b.Triangle(root + side, tip, root - side, dark, light, dark);
            }
        }
        var mesh = b.ToMesh($"Grass{p.EnvId}_{variant}");
        // Blades lit like the ground they grow from, so a meadow reads as one bright surface.
        var normals = mesh.Normals;
        for (int i = 0; i < normals.Length; i++)
        {
            normals[i] = Vector3.Normalize(normals[i] * 0.25f + Vector3.UnitY);
        }
        return mesh;
    }
}

/// <summary>The shared vegetation meshes of one palette.</summary>
public sealed class VegetationSet
{
    /// <summary>Builds every variant for the palette.</summary>
    public VegetationSet(Palette palette)
    {
        Pines = new Mesh[Vegetation.Variants];
        Broadleaves = new Mesh[Vegetation.Variants];
        Rocks = new Mesh[Vegetation.Variants];
        Grass = new Mesh[Vegetation.Variants];
        Flowers = new Mesh[Vegetation.Variants];
        Stones = new Mesh[Vegetation.Variants];
        for (int i = 0; i < Vegetation.Variants; i++)
        {
            Pines[i] = Vegetation.Pine(palette, i);
            Broadleaves[i] = Vegetation.Broadleaf(palette, i);
            Rocks[i] = Vegetation.Rock(palette, i);
            Grass[i] = Vegetation.GrassPatch(palette, i);
            Flowers[i] = Vegetation.Flowers(palette, i);
            Stones[i] = Vegetation.Stones(palette, i);
        }
    }

    public Mesh[] Pines { get; }
    public Mesh[] Broadleaves { get; }
    public Mesh[] Rocks { get; }
    public Mesh[] Grass { get; }
    public Mesh[] Flowers { get; }
    public Mesh[] Stones { get; }

    /// <summary>What grows on a patch of open ground: mostly grass, now and then flowers or a few stones (which do not sway).</summary>
    public Mesh GroundCover(ref Rng rng, out bool sways)
    {
        float roll = rng.Range(0f, 1f);
        var kind = roll < 0.18f ? Flowers : roll < 0.28f ? Stones : Grass;
        sways = kind != Stones;
        return kind[rng.Range(0, Vegetation.Variants)];
    }
}
