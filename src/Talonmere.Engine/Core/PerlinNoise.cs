namespace Talonmere.Engine;

/// <summary>Smooth two-dimensional gradient noise for flicker, sway and other organic motion.</summary>
public static class PerlinNoise
{
    private static readonly byte[] Perm = BuildPermutation();

    /// <summary>Perlin noise at (<paramref name="x"/>, <paramref name="y"/>), between 0 and 1 (about 0.5 on average).</summary>
    public static float Sample(float x, float y)
    {
        int xi = (int)MathF.Floor(x);
        int yi = (int)MathF.Floor(y);
        float xf = x - xi;
        float yf = y - yi;
        int x0 = xi & 255, y0 = yi & 255;
        int x1 = (x0 + 1) & 255, y1 = (y0 + 1) & 255;
        float u = Fade(xf), v = Fade(yf);
        float n00 = Grad(Perm[(Perm[x0] + y0) & 255], xf, yf);
        float n10 = Grad(Perm[(Perm[x1] + y0) & 255], xf - 1f, yf);
        float n01 = Grad(Perm[(Perm[x0] + y1) & 255], xf, yf - 1f);
        float n11 = Grad(Perm[(Perm[x1] + y1) & 255], xf - 1f, yf - 1f);
        float a = n00 + (n10 - n00) * u;
        float b = n01 + (n11 - n01) * u;
        float n = a + (b - a) * v;
        // The eight gradients keep n within about ±0.71; map it onto 0..1.
        return Math.Clamp(0.5f + n * 0.7f, 0f, 1f);
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    private static float Grad(int hash, float x, float y) => (hash & 7) switch
    {
        0 => x + y,
        1 => -x + y,
        2 => x - y,
        3 => -x - y,
        4 => x,
        5 => -x,
        6 => y,
        _ => -y,
    };

    private static byte[] BuildPermutation()
    {
        var p = new byte[256];
        for (int i = 0; i < 256; i++)
        {
            p[i] = (byte)i;
        }
        // A fixed shuffle, so the noise is the same in every run.
        uint state = 0x9E3779B9u;
        for (int i = 255; i > 0; i--)
        {
            state ^= state << 13;
            state ^= state >> 17;
            state ^= state << 5;
            int j = (int)(state % (uint)(i + 1));
            (p[i], p[j]) = (p[j], p[i]);
        }
        return p;
    }
}
