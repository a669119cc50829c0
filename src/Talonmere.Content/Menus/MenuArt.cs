using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Content.Menus;

/// <summary>
/// The menus' colour scheme and pictures, drawn in code: each environment's accent colours, its
/// card (a small landscape of its sky, hills and trees with rounded corners), level cards, the
/// padlock and the coin. Pictures are white where the widget's tint should show through.
/// </summary>
public static class MenuArt
{
    /// <summary>One environment's colours on the menus.</summary>
    public readonly record struct Scheme(string Name, string Blurb, Color Accent, Color Deep, Color Light);

    /// <summary>The schemes of environments 1 to 3 (index 0 is environment 1).</summary>
    public static readonly Scheme[] Schemes =
    [
        new("Pine Forest", "Clear morning among the pines", new Color(0.46f, 0.72f, 0.30f), new Color(0.10f, 0.22f, 0.12f), new Color(0.95f, 0.82f, 0.42f)),
        new("Autumn Valley", "Late afternoon, gold and haze", new Color(0.91f, 0.52f, 0.20f), new Color(0.28f, 0.15f, 0.08f), new Color(0.98f, 0.80f, 0.52f)),
        new("Snowy Mountains", "Dusk falls blue over the snow", new Color(0.48f, 0.66f, 0.94f), new Color(0.10f, 0.14f, 0.28f), new Color(0.90f, 0.94f, 1.00f)),
    ];

    /// <summary>The scheme of an environment (1 to 3; others get the first).</summary>
    public static Scheme For(int env) => Schemes[Math.Clamp(env, 1, 3) - 1];

    public static readonly Color Ink = new(0.05f, 0.07f, 0.06f, 0.86f);
    public static readonly Color Frame = new(0.10f, 0.13f, 0.11f, 0.95f);
    public static readonly Color Pale = new(0.94f, 0.95f, 0.90f);
    public static readonly Color Muted = new(0.70f, 0.73f, 0.68f);
    public static readonly Color Gold = new(0.96f, 0.80f, 0.38f);
    public static readonly Color Slate = new(0.30f, 0.36f, 0.34f);
    public static readonly Color Danger = new(0.78f, 0.26f, 0.20f);
    public static readonly Color Shadow = new(0f, 0f, 0f, 0.32f);
    public static readonly Color SoftShadow = new(0f, 0f, 0f, 0.18f);

    private static readonly Texture2D?[] Cards = new Texture2D?[3];
    private static readonly Texture2D?[] LevelCards = new Texture2D?[3];
    private static Texture2D? _padlock;
    private static Texture2D? _coin;
    private static Texture2D? _star;

    /// <summary>The card picture of environment <paramref name="env"/>.</summary>
    public static Texture2D EnvironmentCard(int env) => Cards[Math.Clamp(env, 1, 3) - 1] ??= BuildCard(Math.Clamp(env, 1, 3), 320, 200, hills: true);

    /// <summary>The level card picture of environment <paramref name="env"/>: its sky behind a low horizon.</summary>
    public static Texture2D LevelCard(int env) => LevelCards[Math.Clamp(env, 1, 3) - 1] ??= BuildCard(Math.Clamp(env, 1, 3), 200, 240, hills: false);

    /// <summary>A white padlock on transparent ground.</summary>
    public static Texture2D Padlock => _padlock ??= BuildPadlock(96);

    /// <summary>A gold coin.</summary>
    public static Texture2D Coin => _coin ??= BuildCoin(64);

    /// <summary>A pale five-pointed star (the score).</summary>
    public static Texture2D Star => _star ??= BuildStar(64);

    private static Texture2D BuildCard(int env, int w, int h, bool hills)
    {
        var p = Palette.For(env);
        var t = new Texture2D(w, h, $"MenuCard{env}{(hills ? "" : "Level")}");
        var rng = new System.Random(env * 31 + (hills ? 1 : 2));
        // Hill and tree lines, computed per column.
        var far = new float[w];
        var near = new float[w];
        var trees = new float[w];
        float phase = (float)rng.NextDouble() * 10f;
        for (int x = 0; x < w; x++)
        {
            float u = x / (float)w;
            far[x] = 0.52f + 0.10f * MathF.Sin(u * 5.1f + phase) + 0.05f * MathF.Sin(u * 13f + phase * 2f);
            near[x] = 0.70f + 0.06f * MathF.Sin(u * 7.3f + phase * 0.5f);
            trees[x] = 0f;
        }
        if (hills)
        {
            for (int k = 0; k < w / 9; k++)
            {
                int cx = rng.Next(w);
                float height = 0.10f + (float)rng.NextDouble() * 0.14f;
                int half = 4 + rng.Next(5);
                for (int dx = -half; dx <= half; dx++)
                {
                    int x = cx + dx;
                    if (x >= 0 && x < w)
                    {
                        trees[x] = MathF.Max(trees[x], height * (1f - MathF.Abs(dx) / (float)(half + 1)));
                    }
                }
            }
        }
        float radius = MathF.Min(w, h) * 0.09f;
        var pine = p.PineColors[0];
        for (int y = 0; y < h; y++)
        {
            float v = y / (float)h;
            for (int x = 0; x < w; x++)
            {
                Color c;
                if (hills && v > near[x] - trees[x] && v > far[x])
                {
                    c = v > near[x] ? Mix(p.Ground, p.GroundLow, (v - near[x]) * 2f) : Mix(pine, p.Ground, 0.15f);
                }
                else if (hills && v > far[x])
                {
                    c = Mix(p.Rock, p.FogColor, 0.45f);
                }
                else if (!hills && v > 0.78f)
                {
                    c = Mix(p.Ground, p.GroundLow, (v - 0.78f) * 3f);
                }
                else
                {
                    c = Mix(p.SkyTop, p.SkyHorizon, MathF.Pow(v / (hills ? 0.6f : 0.8f), 1.4f));
                }
                float a = CornerAlpha(x, y, w, h, radius);
                t.SetPixel(x, y, c.WithAlpha(a));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>A square picture painted pixel by pixel from (x, y) in 0..1 across it.</summary>
    private static Texture2D Paint(int size, string name, Func<float, float, Color> pixel)
    {
        var t = new Texture2D(size, size, name);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                t.SetPixel(x, y, pixel((x + 0.5f) / size, (y + 0.5f) / size));
            }
        }
        t.MarkChanged();
        return t;
    }

    private static Texture2D BuildPadlock(int size) => Paint(size, "Padlock", (fx, fy) =>
    {
        // The body: a rounded box in the lower part.
        float body = RoundBox(fx - 0.5f, fy - 0.66f, 0.30f, 0.22f, 0.06f);
        // The shackle: a ring's upper half above the body.
        float dx = fx - 0.5f, dy = fy - 0.44f;
        float ring = MathF.Abs(MathF.Sqrt(dx * dx + dy * dy) - 0.19f) - 0.055f;
        float shackle = dy < 0.02f ? ring : MathF.Max(ring, MathF.Abs(dx) < 0.13f ? 1f : ring);
        float alpha = Math.Clamp(0.5f - MathF.Min(body, shackle) * size, 0f, 1f);
        // The keyhole.
        float kx = fx - 0.5f, ky = fy - 0.64f;
        bool hole = (kx * kx + ky * ky < 0.045f * 0.045f) || (MathF.Abs(kx) < 0.018f && ky > 0f && ky < 0.1f);
        return hole && body < 0f ? new Color(0.2f, 0.2f, 0.2f, alpha) : Color.White.WithAlpha(alpha);
    });

    private static Texture2D BuildCoin(int size) => Paint(size, "Coin", (fx, fy) =>
    {
        float d = MathF.Sqrt((fx - 0.5f) * (fx - 0.5f) + (fy - 0.5f) * (fy - 0.5f)) * 2f;
        float alpha = Math.Clamp((0.98f - d) * size * 0.5f, 0f, 1f);
        var col = d > 0.78f ? new Color(0.80f, 0.58f, 0.16f) : d > 0.70f ? new Color(1f, 0.88f, 0.45f) : new Color(0.95f, 0.74f, 0.25f);
        return col.WithAlpha(alpha);
    });

    private static Texture2D BuildStar(int size) => Paint(size, "Star", (fx, fy) =>
    {
        float dx = fx * 2f - 1f, dy = fy * 2f - 1f;
        float r = MathF.Sqrt(dx * dx + dy * dy);
        float ang = MathF.Atan2(dx, -dy);
        // Five points: the radius swings between 0.42 and 0.95 around the circle.
        float k = MathF.Abs(((ang / MathF.Tau * 5f) % 1f + 1f) % 1f - 0.5f) * 2f;
        float edge = 0.42f + 0.53f * MathF.Pow(k, 1.6f);
        return new Color(0.95f, 0.93f, 0.82f, Math.Clamp((edge - r) * size * 0.5f, 0f, 1f));
    });

    private static float RoundBox(float x, float y, float hw, float hh, float r)
    {
        float qx = MathF.Abs(x) - hw + r, qy = MathF.Abs(y) - hh + r;
        float ox = MathF.Max(qx, 0f), oy = MathF.Max(qy, 0f);
        return MathF.Sqrt(ox * ox + oy * oy) + MathF.Min(MathF.Max(qx, qy), 0f) - r;
    }

    private static float CornerAlpha(int x, int y, int w, int h, float r)
    {
        float d = RoundBox(x + 0.5f - w * 0.5f, y + 0.5f - h * 0.5f, w * 0.5f, h * 0.5f, r);
        return Math.Clamp(0.5f - d, 0f, 1f);
    }

    private static Color Mix(Color a, Color b, float t)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new Color(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, 1f);
    }
}
