using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>Shape of a generated terrain.</summary>
public sealed class TerrainShape
{
    /// <summary>Grid samples per side.</summary>
    public int Resolution = 161;

    /// <summary>World size of a side in metres; the terrain is centred on the world origin.</summary>
    public float Size = 400f;

    /// <summary>Radius of the flat-ish playable middle.</summary>
    public float PlayRadius = 120f;

    /// <summary>Height of the hills at the rim.</summary>
    public float RimHeight = 45f;

    /// <summary>Gentle undulation of the playable middle.</summary>
    public float Undulation = 3.5f;

    /// <summary>Height of the water surface.</summary>
    public float WaterLevel = 0f;

    /// <summary>Centre of the lake (XZ).</summary>
    public Vector2 LakeCenter = new(55f, 50f);

    /// <summary>Radius of the lake.</summary>
    public float LakeRadius = 24f;
}

/// <summary>
/// Builds terrain heights from layered value noise (a gently rolling middle, ridged hills at the
/// rim, a lake basin) and its flat-shaded mesh coloured by height and slope.
/// </summary>
public static class TerrainBuilder
{
    /// <summary>Base height of the ground above the water.</summary>
    public const float GroundBase = 2f;

    /// <summary>Smooth step of <paramref name="x"/> from <paramref name="e0"/> (0) to <paramref name="e1"/> (1).</summary>
    internal static float Smooth(float e0, float e1, float x)
    {
        float t = Math.Clamp((x - e0) / (e1 - e0), 0f, 1f);
        return t * t * (3f - 2f * t);
    }

    /// <summary>The height at a world XZ point for a shape and seed (before the grid is sampled).</summary>
    public static float HeightAt(TerrainShape shape, int seed, float x, float z)
    {
        float half = shape.Size * 0.5f;
        float r = MathF.Sqrt(x * x + z * z);
        float rim = Smooth(shape.PlayRadius * 0.85f, half * 0.95f, r);
        float roll = Noise.Fbm(x / 70f, z / 70f, seed, 4) * shape.Undulation;
        float bumps = Noise.Fbm(x / 18f, z / 18f, seed + 17, 2) * 0.5f;
        float ridge = Noise.Ridged(x / 110f, z / 110f, seed + 41, 4);
        float hills = shape.RimHeight * rim * (0.45f + 0.75f * ridge);
        float h = GroundBase + roll * (0.6f + 1.4f * rim) + bumps + hills;

        // The lake: a soft basin under the water level.
        float lx = x - shape.LakeCenter.X;
        float lz = z - shape.LakeCenter.Y;
        float wobble = 1f + 0.18f * Noise.Value2(MathF.Atan2(lz, lx) * 1.3f + 7f, 3.1f, seed + 5);
        float ld = MathF.Sqrt(lx * lx + lz * lz) / (shape.LakeRadius * wobble);
        float basin = 1f - Smooth(0.55f, 1.35f, ld);
        h = MathX.Lerp(h, shape.WaterLevel - 2.2f, basin);
        return h;
    }

    /// <summary>Fills a terrain's grid from the shape; the terrain object is placed so the grid is centred on the origin.</summary>
    public static void FillHeights(Terrain terrain, TerrainShape shape, int seed)
    {
        int res = shape.Resolution;
        terrain.Resolution = res;
        terrain.Size = shape.Size;
        var heights = new float[res * res];
        float half = shape.Size * 0.5f;
        float cell = shape.Size / (res - 1);
        // Each row depends on nothing but the noise: the rows are filled on all cores.
        Parallel.For(0, res, z =>
        {
            for (int x = 0; x < res; x++)
            {
                heights[z * res + x] = HeightAt(shape, seed, -half + x * cell, -half + z * cell);
            }
        });
        terrain.Heights = heights;
    }

    /// <summary>
    /// Builds the flat-shaded mesh of a terrain's grid in the terrain's own space (origin at the
    /// grid's corner), each face coloured by its height and slope from the palette.
    /// </summary>
    public static Mesh BuildMesh(Terrain terrain, Palette palette, TerrainShape shape, int seed)
    {
        int res = terrain.Resolution;
        float cell = terrain.CellSize;
        float half = terrain.Size * 0.5f;
        var h = terrain.Heights;
        int quads = (res - 1) * (res - 1);
        var pos = new Vector3[quads * 6];
        var nrm = new Vector3[quads * 6];
        var col = new Color[quads * 6];
        var idx = new int[quads * 6];
        // Each row of quads writes its own stretch of the arrays: the rows are built on all cores.
        Parallel.For(0, res - 1, z =>
        {
            int v = z * (res - 1) * 6;
            for (int x = 0; x < res - 1; x++)
            {
                var p00 = new Vector3(x * cell, h[z * res + x], z * cell);
                var p10 = new Vector3((x + 1) * cell, h[z * res + x + 1], z * cell);
                var p01 = new Vector3(x * cell, h[(z + 1) * res + x], (z + 1) * cell);
                var p11 = new Vector3((x + 1) * cell, h[(z + 1) * res + x + 1], (z + 1) * cell);
                // Alternate the diagonal so the facets do not line up in stripes.
                bool flip = ((x + z) & 1) == 0;
                if (flip)
                {
                    v = Face(p00, p01, p11, v);
                    v = Face(p00, p11, p10, v);
                }
                else
                {
                    v = Face(p00, p01, p10, v);
                    v = Face(p10, p01, p11, v);
                }
            }
        });

        int Face(Vector3 a, Vector3 b, Vector3 c, int v)
        {
            var n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
            var centre = (a + b + c) / 3f;
            var color = GroundColor(palette, shape, seed, centre.X - half, centre.Y, centre.Z - half, n.Y);
            // Counter-clockwise seen from above in the left-handed frame: a, c, b.
            pos[v] = a;
            pos[v + 1] = c;
            pos[v + 2] = b;
            nrm[v] = nrm[v + 1] = nrm[v + 2] = n;
            col[v] = col[v + 1] = col[v + 2] = color;
            idx[v] = v;
            idx[v + 1] = v + 1;
            idx[v + 2] = v + 2;
            return v + 3;
        }

        var mesh = new Mesh("Terrain") { Positions = pos, Normals = nrm, Colors = col, Indices = idx };
        mesh.MarkChanged();
        return mesh;
    }

    /// <summary>The ground colour of a face at world (x, y, z) whose normal has the given upward part.</summary>
    public static Color GroundColor(Palette p, TerrainShape shape, int seed, float x, float y, float z, float up)
    {
        float patch = Noise.Fbm(x / 26f, z / 26f, seed + 301, 3);
        float fine = Noise.Value2(x * 0.7f, z * 0.7f, seed + 302);
        var c = Color.Lerp(p.Ground, p.GroundPatch, Smooth(-0.02f, 0.32f, patch));
        c = Color.Lerp(p.GroundLow, c, Smooth(shape.WaterLevel + 1f, shape.WaterLevel + 4f, y));
        // Banks of the lake are bare earth.
        c = Color.Lerp(p.Dirt, c, Smooth(shape.WaterLevel + 0.2f, shape.WaterLevel + 1.3f, y));
        // Slopes turn to earth, then rock.
        float slope = 1f - up;
        c = Color.Lerp(c, p.Dirt, Smooth(0.12f, 0.22f, slope) * (p.Snow ? 0.4f : 0.8f));
        c = Color.Lerp(c, p.Rock, Smooth(0.22f, 0.38f, slope));
        // High ground: the peak colour, with snow settling on flatter faces in the mountains.
        float high = Smooth(shape.RimHeight * 0.55f, shape.RimHeight * 0.95f, y + fine * 3f);
        c = Color.Lerp(c, p.Peak, high * (p.Snow ? Smooth(0.5f, 0.2f, slope) : 0.45f));
        // Trodden earth: patches of dirt and game trails out of the clearing, on the gentle ground.
        float flat = Smooth(0.2f, 0.08f, slope) * Smooth(shape.WaterLevel + 1.2f, shape.WaterLevel + 2.5f, y);
        float dirt = MathF.Max(Smooth(0.42f, 0.62f, Noise.Fbm(x / 11f, z / 11f, seed + 305, 2)) * 0.75f, Trail(shape, seed, x, z));
        c = Color.Lerp(c, p.Dirt, dirt * flat * (p.Snow ? 0.45f : 0.85f));
        // Each face a little lighter or darker, warmer or cooler than its neighbours: the facets read.
        float warm = Noise.Value2(x * 0.45f + 13f, z * 0.45f, seed + 306) * 0.035f;
        c = MeshBuilder.Jitter(c, fine * 0.08f);
        return new Color(Math.Clamp(c.R + warm, 0f, 1f), c.G, Math.Clamp(c.B - warm, 0f, 1f), c.A);
    }

    /// <summary>
    /// How much of a game trail lies at (x, z), 0 to 1: three winding tracks from the clearing out into the
    /// forest, each about two metres wide, fading out towards the hills.
    /// </summary>
    public static float Trail(TerrainShape shape, int seed, float x, float z)
    {
        float r = MathF.Sqrt(x * x + z * z);
        if (r < 8f || r > shape.PlayRadius + 20f)
        {
            return 0f;
        }
        float angle = MathF.Atan2(z, x);
        float best = 0f;
        for (int k = 0; k < 3; k++)
        {
            float heading = k * 2.1f + 0.6f + Noise.Value2(r / 38f, k * 5.3f, seed + 307) * 0.55f;
            float off = MathF.IEEERemainder(angle - heading, MathF.Tau) * r;
            best = MathF.Max(best, Smooth(2.2f, 0.6f, MathF.Abs(off)));
        }
        return best * Smooth(shape.PlayRadius + 20f, shape.PlayRadius - 10f, r) * Smooth(8f, 16f, r);
    }

    /// <summary>A water surface: a flat square of <paramref name="size"/> centred on its object, subdivided so fog reads well.</summary>
    public static Mesh BuildWater(float size, Color color)
    {
        var b = new MeshBuilder();
        int n = 8;
        float step = size / n;
        float h = size * 0.5f;
        for (int z = 0; z < n; z++)
        {
            for (int x = 0; x < n; x++)
            {
                var a = new Vector3(-h + x * step, 0, -h + z * step);
                b.Quad(a, a + new Vector3(0, 0, step), a + new Vector3(step, 0, step), a + new Vector3(step, 0, 0), color);
            }
        }
        return b.ToMesh("Water");
    }
}
