using Talonmere.Engine;

namespace Talonmere.Content.Hunt;

/// <summary>
/// Short synthesised sounds of the player rig (shots, bolt, reload, clicks, steps, cries).
/// Deterministic and independent of the game's random source.
/// </summary>
public static class PlayerParts
{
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
