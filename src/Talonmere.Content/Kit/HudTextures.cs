using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>Textures drawn over the view: the scope's reticle, the hip-fire crosshair and the pain overlay.</summary>
public static class HudTextures
{
    private static Texture2D? _reticle;
    private static Texture2D? _crosshair;
    private static Texture2D? _pain;

    /// <summary>The scope view: black outside a round lens, with fine cross hairs, range marks, thick outer posts and a red centre dot.</summary>
    public static Texture2D ScopeReticle => _reticle ??= BuildScopeReticle(512);

    /// <summary>The hip-fire crosshair: four short white ticks round a gap, outlined dark.</summary>
    public static Texture2D Crosshair => _crosshair ??= BuildCrosshair(64);

    /// <summary>The hurt overlay: red towards the edges, clear in the middle.</summary>
    public static Texture2D PainVignette => _pain ??= BuildPainVignette(128);

    /// <summary>Builds a reticle texture <paramref name="size"/> pixels square (drawn for 512 and scaled).</summary>
    public static Texture2D BuildScopeReticle(int size)
    {
        var t = new Texture2D(size, size, "scope-reticle");
        float s = size / 512f;
        float c = (size - 1) * 0.5f;
        float lens = size * 0.47f;
        float rim = 40f * s;
        float hair = 1.1f * s;
        float postHalf = 4.5f * s;
        float step = 24f * s;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c;
                float dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                // Soft dark edge of the lens, then solid black.
                float edge = Math.Clamp((r - (lens - rim)) / rim, 0f, 1f);
                var colour = new Color(0f, 0f, 0f, edge * edge);
                float ax = MathF.Abs(dx);
                float ay = MathF.Abs(dy);
                bool fine = (ax < hair || ay < hair) && r < lens;
                bool post = ((ax < postHalf && ay > lens * 0.42f) || (ay < postHalf && ax > lens * 0.42f)) && r < lens;
                bool mark = r < lens * 0.4f && ((ax < hair && MathF.Abs(ay % step) < 1.2f * s && ay > 8f * s && ax < 7f * s) || (ay < hair && MathF.Abs(ax % step) < 1.2f * s && ax > 8f * s && ay < 7f * s));
                if (fine || post)
                {
                    colour = new Color(0f, 0f, 0f, 0.92f);
                }
                if (mark)
                {
                    colour = new Color(0f, 0f, 0f, 0.85f);
                }
                if (r < 2.6f * s)
                {
                    colour = new Color(0.95f, 0.12f, 0.08f, 1f);
                }
                t.SetPixel(x, y, colour);
            }
        }
        // Short horizontal marks across the vertical hair for range.
        int half = (int)(6f * s);
        for (int k = 1; k <= 4; k++)
        {
            int y = (int)(c + k * step);
            for (int x = (int)c - half; x <= (int)c + half; x++)
            {
                t.SetPixel(x, y, new Color(0f, 0f, 0f, 0.85f));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Builds the pain overlay <paramref name="size"/> pixels square.</summary>
    public static Texture2D BuildPainVignette(int size)
    {
        var t = new Texture2D(size, size, "pain-vignette");
        float c = (size - 1) * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = (x - c) / c;
                float dy = (y - c) / c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = Math.Clamp((r - 0.35f) / 0.75f, 0f, 1f);
                t.SetPixel(x, y, new Color(0.75f, 0.02f, 0.02f, 0.25f + 0.75f * a));
            }
        }
        t.MarkChanged();
        return t;
    }

    /// <summary>Builds a crosshair texture <paramref name="size"/> pixels square.</summary>
    public static Texture2D BuildCrosshair(int size)
    {
        var t = new Texture2D(size, size, "Crosshair");
        float c = (size - 1) * 0.5f;
        float gap = size * 0.12f, len = size * 0.36f, half = MathF.Max(1f, size / 40f);
        var white = new Color(1f, 1f, 1f, 0.95f);
        var outline = new Color(0f, 0f, 0f, 0.6f);
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = MathF.Abs(x - c), dy = MathF.Abs(y - c);
                bool h = dy <= half && dx >= gap && dx <= len;
                bool v = dx <= half && dy >= gap && dy <= len;
                bool hOut = dy <= half + 1 && dx >= gap - 1 && dx <= len + 1;
                bool vOut = dx <= half + 1 && dy >= gap - 1 && dy <= len + 1;
                bool centre = dx <= half && dy <= half;
                if (h || v || centre)
                {
                    t.SetPixel(x, y, white);
                }
                else if (hOut || vOut)
                {
                    t.SetPixel(x, y, outline);
                }
            }
        }
        t.MarkChanged();
        return t;
    }
}
