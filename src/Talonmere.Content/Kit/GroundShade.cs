using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The light on the ground, baked once per environment into a texture laid over the terrain from
/// above: soft shadows under every tree and rock, cast away from the sun, sunlight dappling through
/// the forest canopy, and a gentle mottling so the meadow reads in distance and motion. The texture
/// multiplies the terrain's vertex colours; open ground sits at <see cref="Neutral"/>, which the
/// terrain's colours are lifted by, so sunlit meadow keeps its colour and shade can only darken it.
/// </summary>
public static class GroundShade
{
    /// <summary>Texels per side.</summary>
    public const int Resolution = 512;

    /// <summary>The texture's value on open, unshaded ground.</summary>
    public const float Neutral = 0.84f;

    /// <summary>A tree or rock as a shadow caster: its foot, the radius of its shade, the height the shade is cast from.</summary>
    public readonly record struct Caster(Vector3 Foot, float Radius, float Height);

    /// <summary>
    /// Gives <paramref name="terrainMesh"/> (in the terrain's own space, its corner at the origin) planar
    /// texture coordinates and lifted colours, and bakes the ground texture for it.
    /// </summary>
    /// <param name="size">World size of the terrain's side; the terrain is centred on the origin.</param>
    /// <param name="sunForward">The direction the sunlight travels (down and away from the sun).</param>
    /// <param name="strength">How much of the light a shadow takes (0 none, 1 all).</param>
    public static Texture2D Bake(Mesh terrainMesh, float size, IReadOnlyList<Caster> casters, Vector3 sunForward, float strength, int seed)
    {
        LayOver(terrainMesh, size);
        // The same layout under the same sun bakes the same texture: the scene's every reload shares it.
        var key = (seed, casters.Count, sunForward, strength, size);
        lock (Cache)
        {
            if (Cache.TryGetValue(key, out var known))
            {
                return known;
            }
        }
        var baked = Render(size, casters, sunForward, strength, seed);
        lock (Cache)
        {
            Cache[key] = baked;
        }
        return baked;
    }

    private static readonly Dictionary<(int, int, Vector3, float, float), Texture2D> Cache = new();

    private static Texture2D Render(float size, IReadOnlyList<Caster> casters, Vector3 sunForward, float strength, int seed)
    {
        var shade = new float[Resolution * Resolution];
        Array.Fill(shade, 1f);
        var cover = new float[Resolution * Resolution];
        float texel = size / Resolution;
        float half = size * 0.5f;
        // Where the shade of a unit height falls, along the ground.
        float down = MathF.Max(0.35f, -sunForward.Y);
        var cast = new Vector2(sunForward.X, sunForward.Z) / down;
        if (cast.Length() > 1.6f)
        {
            cast = Vector2.Normalize(cast) * 1.6f;
        }
        foreach (var c in casters)
        {
            Stamp(cover, new Vector2(c.Foot.X + half, c.Foot.Z + half) / texel + cast * (c.Height / texel), c.Radius / texel, cast);
        }
        var pixels = new Texture2D(Resolution, Resolution, "GroundShade");
        var px = pixels.Pixels;
        // Rows are independent (each reads the finished cover map and writes its own pixels), so
        // they are shaded on the worker threads at once.
        Parallel.For(0, Resolution, y =>
        {
            for (int x = 0; x < Resolution; x++)
            {
                int i = y * Resolution + x;
                float wx = x * texel - half, wz = y * texel - half;
                float shadow = MathF.Min(cover[i], 1f);
                // Sun spots through the canopy: bright flecks where the shade is deep.
                if (shadow > 0.4f)
                {
                    float fleck = Noise.Value2(wx / 1.7f, wz / 1.7f, seed + 501) + 0.5f * Noise.Value2(wx / 0.9f, wz / 0.9f, seed + 502);
                    shadow *= 1f - Smooth(0.45f, 0.85f, fleck) * 0.75f * Smooth(0.4f, 0.9f, shadow);
                }
                float mottle = Noise.Value2(wx / 6f, wz / 6f, seed + 503) * 0.07f + Noise.Value2(wx / 1.3f, wz / 1.3f, seed + 504) * 0.035f;
                float v = Neutral * (1f + mottle) * (1f - shadow * strength);
                // A shadow is a little bluer than the light (the sky fills it); the mottling a little warmer.
                px[i * 4] = Color.ToByte(v * (1f - shadow * 0.05f + mottle * 0.3f));
                px[i * 4 + 1] = Color.ToByte(v);
                px[i * 4 + 2] = Color.ToByte(v * (1f + shadow * 0.08f - mottle * 0.3f));
                px[i * 4 + 3] = 255;
            }
        });
        pixels.MarkChanged();
        return pixels;
    }

    /// <summary>Planar coordinates from above, and vertex colours lifted by 1 / <see cref="Neutral"/>.</summary>
    private static void LayOver(Mesh mesh, float size)
    {
        var pos = mesh.Positions;
        var uv = new Vector2[pos.Length];
        for (int i = 0; i < pos.Length; i++)
        {
            uv[i] = new Vector2(pos[i].X / size, pos[i].Z / size);
        }
        mesh.UVs = uv;
        var col = mesh.Colors;
        for (int i = 0; i < col.Length; i++)
        {
            var c = col[i];
            col[i] = new Color(MathF.Min(1f, c.R / Neutral), MathF.Min(1f, c.G / Neutral), MathF.Min(1f, c.B / Neutral), c.A);
        }
        mesh.MarkChanged();
    }

    /// <summary>Adds a soft ellipse of shade, stretched along the cast direction, to the cover map.</summary>
    private static void Stamp(float[] cover, Vector2 centre, float radius, Vector2 cast)
    {
        float stretch = 1f + cast.Length() * 0.5f;
        var along = cast.LengthSquared() > 1e-4f ? Vector2.Normalize(cast) : Vector2.UnitX;
        float reach = radius * stretch + 1f;
        int x0 = Math.Max(0, (int)(centre.X - reach)), x1 = Math.Min(Resolution - 1, (int)(centre.X + reach));
        int y0 = Math.Max(0, (int)(centre.Y - reach)), y1 = Math.Min(Resolution - 1, (int)(centre.Y + reach));
        for (int y = y0; y <= y1; y++)
        {
            for (int x = x0; x <= x1; x++)
            {
                var d = new Vector2(x + 0.5f, y + 0.5f) - centre;
                float a = Vector2.Dot(d, along) / stretch;
                float b = d.X * -along.Y + d.Y * along.X;
                float r = MathF.Sqrt(a * a + b * b) / radius;
                if (r < 1f)
                {
                    float s = 1f - r * r;
                    cover[y * Resolution + x] += s * s * 0.9f;
                }
            }
        }
    }

    private static float Smooth(float e0, float e1, float x) => TerrainBuilder.Smooth(e0, e1, x);
}
