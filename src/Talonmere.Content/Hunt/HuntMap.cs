using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Scenes;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The top-down map of an environment for the hunt sheet: the ground's height shaded in the
/// environment's palette (water, low ground, meadow, rock, peaks), the forest where the trees grow,
/// lit from the north-west so the hills read. Painted once per environment and kept.
/// </summary>
public static class HuntMap
{
    /// <summary>Pixels along each side of the map.</summary>
    public const int Size = 160;

    private static readonly Dictionary<(int Env, bool Night), HuntMapBase> Painted = new();

    /// <summary>The map of environment <paramref name="envId"/> (1 to 3; others paint the first).</summary>
    public static HuntMapBase For(int envId, bool night = false)
    {
        envId = envId is >= 1 and <= 3 ? envId : 1;
        if (!Painted.TryGetValue((envId, night), out var map))
        {
            map = Paint(envId, night);
            Painted[(envId, night)] = map;
        }
        return map;
    }

    private static HuntMapBase Paint(int envId, bool night)
    {
        var palette = Palette.For(envId, night);
        var shape = EnvironmentBuilder.ShapeFor(envId, palette);
        int seed = EnvironmentBuilder.SeedFor(envId);
        float half = shape.PlayRadius * 1.2f;
        float step = 2f * half / Size;
        var heights = new float[(Size + 1) * (Size + 1)];
        for (int j = 0; j <= Size; j++)
        {
            for (int i = 0; i <= Size; i++)
            {
                heights[j * (Size + 1) + i] = TerrainBuilder.HeightAt(shape, seed, -half + i * step, half - j * step);
            }
        }
        var pixels = new byte[Size * Size * 4];
        var light = Vector3.Normalize(new Vector3(-1f, 1.6f, 1f));
        for (int j = 0; j < Size; j++)
        {
            for (int i = 0; i < Size; i++)
            {
                float x = -half + (i + 0.5f) * step;
                float z = half - (j + 0.5f) * step;
                float h = heights[j * (Size + 1) + i];
                // Slope from the grid: east minus west, north minus south.
                float dx = heights[j * (Size + 1) + i + 1] - h;
                float dz = h - heights[(j + 1) * (Size + 1) + i];
                var normal = Vector3.Normalize(new Vector3(-dx, step, -dz));
                var c = Ground(palette, shape, seed, x, z, h, normal.Y);
                float shade = h < shape.WaterLevel ? 1f : 0.7f + 0.45f * MathF.Max(Vector3.Dot(normal, light), 0f);
                Put(pixels, i, j, c * shade);
            }
        }
        return new HuntMapBase(Size, half, pixels);
    }

    private static Color Ground(Palette p, TerrainShape shape, int seed, float x, float z, float h, float up)
    {
        if (h < shape.WaterLevel)
        {
            return p.Water;
        }
        var c = h < shape.WaterLevel + 0.8f ? p.GroundLow
            : h > shape.RimHeight * 0.85f ? p.Peak
            : up < 0.78f || h > shape.RimHeight * 0.55f ? p.Rock
            : p.Ground;
        if (Wooded(p, shape, seed, x, z, h, up) is float cover and > 0f)
        {
            var tree = p.BroadleafShare > 0.5f && p.LeafColors.Length > 0 ? p.LeafColors[0] : p.PineColors.Length > 0 ? p.PineColors[0] : p.Ground;
            c = Color.Lerp(c, tree * 0.8f, cover);
        }
        return c;
    }

    /// <summary>How thick the forest stands at a point (0 none, 0.5 thin woods, 0.85 forest), by the trees' own placing rules.</summary>
    private static float? Wooded(Palette p, TerrainShape shape, int seed, float x, float z, float h, float up)
    {
        if (EnvironmentBuilder.InClearing(x, z, EnvironmentBuilder.ClearingRadius, seed) || h < shape.WaterLevel + 0.8f || up < 0.78f
            || (p.Snow && h > shape.RimHeight * 0.9f))
        {
            return null;
        }
        var lake = new Vector2(x - shape.LakeCenter.X, z - shape.LakeCenter.Y);
        if (lake.Length() < shape.LakeRadius * 1.25f)
        {
            return null;
        }
        float density = EnvironmentBuilder.ForestDensity(x, z, seed);
        return density < -0.25f ? null : density < 0.05f ? 0.45f : 0.85f;
    }

    private static void Put(byte[] pixels, int i, int j, Color c)
    {
        int k = (j * Size + i) * 4;
        pixels[k] = Color.ToByte(c.R);
        pixels[k + 1] = Color.ToByte(c.G);
        pixels[k + 2] = Color.ToByte(c.B);
        pixels[k + 3] = 255;
    }
}
