using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Content.Hunt;

/// <summary>
/// Simple procedural parts of the player rig: block meshes for the guns, a flash star, decal
/// quads, and short synthesised sounds (shots, bolt, reload, clicks, steps, cries). Deterministic
/// and independent of the game's random source.
/// </summary>
public static class PlayerParts
{
    /// <summary>An axis-aligned block centred on <paramref name="centre"/>, one colour, outward normals.</summary>
    public static Mesh Box(string name, Vector3 size, Color color, Vector3 centre = default)
    {
        var h = size * 0.5f;
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        void Face(Vector3 n, Vector3 u, Vector3 v)
        {
            // Corners c + (±u ± v); wound so that cross(b - a, c - a) points along n.
            var c = centre + n * Vector3.Dot(h, Abs(n));
            var hu = u * Vector3.Dot(h, Abs(u));
            var hv = v * Vector3.Dot(h, Abs(v));
            int i = pos.Count;
            var a = c - hu - hv;
            var b = c + hu - hv;
            var d = c + hu + hv;
            var e = c - hu + hv;
            bool flip = Vector3.Dot(Vector3.Cross(b - a, d - a), n) < 0f;
            pos.AddRange(new[] { a, b, d, e });
            nrm.AddRange(new[] { n, n, n, n });
            if (flip)
            {
                idx.AddRange(new[] { i, i + 2, i + 1, i, i + 3, i + 2 });
            }
            else
            {
                idx.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3 });
            }
        }
        Face(Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(-Vector3.UnitX, Vector3.UnitY, Vector3.UnitZ);
        Face(Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(-Vector3.UnitY, Vector3.UnitX, Vector3.UnitZ);
        Face(Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        Face(-Vector3.UnitZ, Vector3.UnitX, Vector3.UnitY);
        return Finish(name, pos, nrm, idx, color);
    }

    /// <summary>A flat square in the XZ plane facing +Y, slightly above the origin (an impact mark).</summary>
    public static Mesh Decal(string name, float size, Color color)
    {
        float s = size * 0.5f;
        var pos = new List<Vector3> { new(-s, 0.01f, -s), new(-s, 0.01f, s), new(s, 0.01f, s), new(s, 0.01f, -s) };
        var nrm = new List<Vector3> { Vector3.UnitY, Vector3.UnitY, Vector3.UnitY, Vector3.UnitY };
        var idx = new List<int> { 0, 1, 2, 0, 2, 3 };
        return Finish(name, pos, nrm, idx, color);
    }

    /// <summary>A star of crossed quads along +Z: the muzzle flash.</summary>
    public static Mesh FlashStar(string name, float length, float width, Color color)
    {
        var pos = new List<Vector3>();
        var nrm = new List<Vector3>();
        var idx = new List<int>();
        for (int k = 0; k < 3; k++)
        {
            float a = k * MathF.PI / 3f;
            var side = new Vector3(MathF.Cos(a), MathF.Sin(a), 0f) * width;
            var n = Vector3.Cross(side, Vector3.UnitZ);
            n = n.LengthSquared() > 0 ? Vector3.Normalize(n) : Vector3.UnitY;
            int i = pos.Count;
            pos.AddRange(new[] { -side, side, side + Vector3.UnitZ * length, -side + Vector3.UnitZ * length });
            nrm.AddRange(new[] { n, n, n, n });
            // Both sides, so the flash shows from any angle.
            idx.AddRange(new[] { i, i + 1, i + 2, i, i + 2, i + 3, i, i + 2, i + 1, i, i + 3, i + 2 });
        }
        return Finish(name, pos, nrm, idx, color);
    }

    private static Vector3 Abs(Vector3 v) => new(MathF.Abs(v.X), MathF.Abs(v.Y), MathF.Abs(v.Z));

    private static Mesh Finish(string name, List<Vector3> pos, List<Vector3> nrm, List<int> idx, Color color)
    {
        var m = new Mesh(name)
        {
            Positions = pos.ToArray(),
            Normals = nrm.ToArray(),
            Colors = Enumerable.Repeat(color, pos.Count).ToArray(),
            Indices = idx.ToArray(),
        };
        m.MarkChanged();
        return m;
    }

    // ---- sounds ----

    private const int Rate = 22050;

    /// <summary>A gunshot: a noise crack with a low boom, decaying over <paramref name="seconds"/>.</summary>
    public static AudioClip Shot(string name, float seconds, float boomHz, uint seed) => Synth(name, seconds, seed, (t, noise) =>
        (noise * 0.8f + 0.6f * MathF.Sin(2f * MathF.PI * boomHz * t)) * MathF.Exp(-t * 9f));

    /// <summary>A dry metallic click.</summary>
    public static AudioClip Click(string name, float pitchHz, uint seed) => Synth(name, 0.08f, seed, (t, noise) =>
        (noise * 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * pitchHz * t)) * MathF.Exp(-t * 70f));

    /// <summary>Several clicks spread over <paramref name="seconds"/> (a bolt cycle or a reload).</summary>
    public static AudioClip Mechanism(string name, float seconds, int clicks, float pitchHz, uint seed) => Synth(name, seconds, seed, (t, noise) =>
    {
        float slot = seconds / clicks;
        float local = t % slot;
        return (noise * 0.5f + 0.5f * MathF.Sin(2f * MathF.PI * pitchHz * local)) * MathF.Exp(-local * 45f) * 0.8f;
    });

    /// <summary>A loop of footfalls, <paramref name="stepsPerSecond"/> per second.</summary>
    public static AudioClip Steps(string name, float stepsPerSecond, float loudness, uint seed) => Synth(name, 1f, seed, (t, noise) =>
    {
        float slot = 1f / stepsPerSecond;
        float local = t % slot;
        return (noise * 0.6f + 0.4f * MathF.Sin(2f * MathF.PI * 90f * local)) * MathF.Exp(-local * 30f) * loudness;
    });

    /// <summary>A soft rush of air (take-off) or a thud (landing).</summary>
    public static AudioClip Thud(string name, float seconds, float hz, uint seed) => Synth(name, seconds, seed, (t, noise) =>
        (noise * 0.3f + 0.7f * MathF.Sin(2f * MathF.PI * hz * t)) * MathF.Exp(-t * 12f) * 0.7f);

    /// <summary>A short hurt cry: a falling voiced tone.</summary>
    public static AudioClip Cry(string name, float startHz, uint seed) => Synth(name, 0.45f, seed, (t, noise) =>
    {
        float f = startHz * (1f - 0.45f * t);
        float voice = MathF.Sin(2f * MathF.PI * f * t + 0.6f * MathF.Sin(2f * MathF.PI * 6f * t));
        return (voice * 0.8f + noise * 0.1f) * MathF.Sin(MathF.PI * Math.Min(1f, t / 0.45f)) * 0.7f;
    });

    private static AudioClip Synth(string name, float seconds, uint seed, Func<float, float, float> wave)
    {
        int n = Math.Max(1, (int)(seconds * Rate));
        var samples = new float[n];
        uint state = seed * 747796405u + 2891336453u;
        for (int i = 0; i < n; i++)
        {
            state = state * 1664525u + 1013904223u;
            float noise = ((state >> 8) / (float)(1 << 24)) * 2f - 1f;
            samples[i] = Math.Clamp(wave(i / (float)Rate, noise), -1f, 1f);
        }
        return new AudioClip(name, samples, Rate);
    }
}
