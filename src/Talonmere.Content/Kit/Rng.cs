using System.Numerics;

namespace Talonmere.Content.Kit;

/// <summary>
/// A small local random stream for content builders (splitmix64). Builders carry their own
/// stream so that building one thing never disturbs the game's shared random sequence, and the
/// same seed always yields the same content.
/// </summary>
public struct Rng
{
    private ulong _state;

    /// <summary>A stream started from a seed.</summary>
    public Rng(int seed)
    {
        _state = (ulong)(uint)seed * 0x9E3779B97F4A7C15UL ^ 0x243F6A8885A308D3UL;
        NextULong();
    }

    /// <summary>A stream for a seed and a sub-stream number (so parts of a builder stay independent).</summary>
    public Rng(int seed, int stream)
        : this(Noise.Hash(seed, stream))
    {
    }

    /// <summary>The next 64 random bits.</summary>
    public ulong NextULong()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>A float in [0, 1).</summary>
    public float Value() => (NextULong() >> 40) * (1f / (1 << 24));

    /// <summary>A float in [min, max).</summary>
    public float Range(float min, float max) => min + (max - min) * Value();

    /// <summary>An integer in [min, max); min when the range is empty.</summary>
    public int Range(int min, int max) => max <= min ? min : min + (int)(NextULong() % (ulong)(max - min));

    /// <summary>True with probability <paramref name="p"/>.</summary>
    public bool Chance(float p) => Value() < p;

    /// <summary>A point in the unit disc.</summary>
    public Vector2 InDisc()
    {
        float a = Value() * MathF.Tau;
        float r = MathF.Sqrt(Value());
        return new Vector2(MathF.Cos(a) * r, MathF.Sin(a) * r);
    }

    /// <summary>A unit vector.</summary>
    public Vector3 OnSphere()
    {
        float z = Range(-1f, 1f);
        float a = Value() * MathF.Tau;
        float r = MathF.Sqrt(MathF.Max(0f, 1f - z * z));
        return new Vector3(MathF.Cos(a) * r, MathF.Sin(a) * r, z);
    }
}

/// <summary>Hash-based value noise and fractal sums, deterministic and allocation-free.</summary>
public static class Noise
{
    /// <summary>Mixes two integers into a well-spread hash.</summary>
    public static int Hash(int a, int b)
    {
        uint h = (uint)a * 0x8DA6B343u ^ (uint)b * 0xD8163841u;
        h ^= h >> 15;
        h *= 0x2C1B3C6Du;
        h ^= h >> 12;
        h *= 0x297A2D39u;
        h ^= h >> 15;
        return (int)h;
    }

    /// <summary>A hash of a lattice point and seed, as a float in [-1, 1].</summary>
    public static float Lattice(int x, int y, int seed)
    {
        int h = Hash(Hash(x, y), seed);
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    /// <summary>A hash of a lattice point in 3D and seed, as a float in [-1, 1].</summary>
    public static float Lattice(int x, int y, int z, int seed)
    {
        int h = Hash(Hash(Hash(x, y), z), seed);
        return (h & 0xFFFFFF) / (float)0x7FFFFF - 1f;
    }

    private static float Fade(float t) => t * t * t * (t * (t * 6f - 15f) + 10f);

    /// <summary>Smooth value noise in [-1, 1] at (x, y).</summary>
    public static float Value2(float x, float y, int seed)
    {
        int x0 = (int)MathF.Floor(x);
        int y0 = (int)MathF.Floor(y);
        float tx = Fade(x - x0);
        float ty = Fade(y - y0);
        float a = Lattice(x0, y0, seed);
        float b = Lattice(x0 + 1, y0, seed);
        float c = Lattice(x0, y0 + 1, seed);
        float d = Lattice(x0 + 1, y0 + 1, seed);
        float ab = a + (b - a) * tx;
        float cd = c + (d - c) * tx;
        return ab + (cd - ab) * ty;
    }

    /// <summary>Smooth value noise in [-1, 1] at a 3D point.</summary>
    public static float Value3(Vector3 p, int seed)
    {
        int x0 = (int)MathF.Floor(p.X), y0 = (int)MathF.Floor(p.Y), z0 = (int)MathF.Floor(p.Z);
        float tx = Fade(p.X - x0), ty = Fade(p.Y - y0), tz = Fade(p.Z - z0);
        float L(int dx, int dy, int dz) => Lattice(x0 + dx, y0 + dy, z0 + dz, seed);
        float x00 = L(0, 0, 0) + (L(1, 0, 0) - L(0, 0, 0)) * tx;
        float x10 = L(0, 1, 0) + (L(1, 1, 0) - L(0, 1, 0)) * tx;
        float x01 = L(0, 0, 1) + (L(1, 0, 1) - L(0, 0, 1)) * tx;
        float x11 = L(0, 1, 1) + (L(1, 1, 1) - L(0, 1, 1)) * tx;
        float y0v = x00 + (x10 - x00) * ty;
        float y1v = x01 + (x11 - x01) * ty;
        return y0v + (y1v - y0v) * tz;
    }

    /// <summary>Fractal sum of <paramref name="octaves"/> layers of value noise, roughly in [-1, 1].</summary>
    public static float Fbm(float x, float y, int seed, int octaves = 4, float lacunarity = 2f, float gain = 0.5f)
    {
        float sum = 0f, amp = 1f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            sum += Value2(x, y, seed + i * 131) * amp;
            norm += amp;
            amp *= gain;
            x *= lacunarity;
            y *= lacunarity;
        }
        return sum / norm;
    }

    /// <summary>Ridged fractal noise in [0, 1]: sharp crests, for mountain rims.</summary>
    public static float Ridged(float x, float y, int seed, int octaves = 4)
    {
        float sum = 0f, amp = 0.5f, norm = 0f;
        for (int i = 0; i < octaves; i++)
        {
            float n = 1f - MathF.Abs(Value2(x, y, seed + i * 977));
            sum += n * n * amp;
            norm += amp;
            amp *= 0.5f;
            x *= 2f;
            y *= 2f;
        }
        return sum / norm;
    }
}
