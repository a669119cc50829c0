using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>Textures drawn over the view: the scope's reticle and the hip-fire crosshair.</summary>
public static class HudTextures
{
    private static Texture2D? _reticle;
    private static Texture2D? _crosshair;

    /// <summary>The scope view: black all round a clear circle, with a fine crosshair and thicker outer posts.</summary>
    public static Texture2D ScopeReticle => _reticle ??= BuildScopeReticle(512);

    /// <summary>The hip-fire crosshair: four short white ticks round a gap, outlined dark.</summary>
    public static Texture2D Crosshair => _crosshair ??= BuildCrosshair(64);

    /// <summary>Builds a reticle texture <paramref name="size"/> pixels square.</summary>
    public static Texture2D BuildScopeReticle(int size)
    {
        var t = new Texture2D(size, size, "ScopeReticle");
        float c = (size - 1) * 0.5f;
        float radius = size * 0.47f;
        float soft = size * 0.012f;
        float thin = MathF.Max(1f, size / 512f);
        float thick = size * 0.012f;
        float gap = size * 0.16f;
        var p = t.Pixels;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                // The tube's edge: opaque black outside the circle with a soft inner rim.
                float alpha = Math.Clamp((d - (radius - soft)) / soft, 0f, 1f);
                // A darker ring just inside the edge (lens vignette).
                alpha = MathF.Max(alpha, Math.Clamp((d - radius * 0.85f) / (radius * 0.15f), 0f, 1f) * 0.35f);
                float ax = MathF.Abs(dx), ay = MathF.Abs(dy);
                bool thinLine = (ax <= thin * 0.5f && ay < radius) || (ay <= thin * 0.5f && ax < radius);
                bool post = (ax <= thick * 0.5f && ay > gap) || (ay <= thick * 0.5f && ax > gap);
                bool dot = d < thin * 1.5f;
                if (thinLine || post || dot)
                {
                    alpha = 1f;
                }
                int i = (y * size + x) * 4;
                p[i] = p[i + 1] = p[i + 2] = 0;
                p[i + 3] = Color.ToByte(alpha);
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
