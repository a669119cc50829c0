using Talonmere.Content.Kit;
using Talonmere.Engine;

namespace Talonmere.Content.Hunt;

/// <summary>
/// The player rig's sounds, made from the kit's sounds: footstep loops at a walking, running and
/// creeping pace, and hurt cries at a few pitches so that no two cries in a row sound alike.
/// </summary>
public static class PlayerParts
{
    private static readonly string[] Footsteps = { "footstep_grass", "footstep_grass2", "footstep_grass3" };

    /// <summary>A kit sound that must exist.</summary>
    public static AudioClip Sound(string name) => Sounds.Get(name) ?? throw new InvalidOperationException($"The kit has no sound {name}.");

    /// <summary>
    /// A seamless one-second loop of footfalls, <paramref name="stepsPerSecond"/> evenly spaced,
    /// taking the kit's three footsteps in turn at <paramref name="loudness"/>.
    /// </summary>
    public static AudioClip StepLoop(string name, int stepsPerSecond, float loudness)
    {
        int rate = Sounds.SampleRate;
        var loop = new float[rate];
        int spacing = rate / Math.Max(1, stepsPerSecond);
        for (int k = 0; k < stepsPerSecond; k++)
        {
            var step = Sound(Footsteps[k % Footsteps.Length]).Samples;
            int at = k * spacing;
            for (int i = 0; i < step.Length; i++)
            {
                // Wrap around so a step near the end carries over to the loop's start.
                int j = (at + i) % loop.Length;
                loop[j] = Math.Clamp(loop[j] + step[i] * loudness, -1f, 1f);
            }
        }
        return new AudioClip(name, loop, rate);
    }

    /// <summary>The kit's clip played faster (higher) or slower (lower) by <paramref name="pitch"/>.</summary>
    public static AudioClip Pitched(string name, AudioClip clip, float pitch)
    {
        var src = clip.Samples;
        int n = Math.Max(1, (int)(src.Length / pitch));
        var dst = new float[n];
        for (int i = 0; i < n; i++)
        {
            float x = i * pitch;
            int a = Math.Min((int)x, src.Length - 1);
            int b = Math.Min(a + 1, src.Length - 1);
            float f = x - a;
            dst[i] = src[a] + (src[b] - src[a]) * f;
        }
        return new AudioClip(name, dst, clip.SampleRate);
    }

    /// <summary>Four hurt cries: the kit's cry at four pitches.</summary>
    public static List<AudioClip> HurtCries()
    {
        var cry = Sound("hurt");
        return new List<AudioClip>
        {
            Pitched("hurt low", cry, 0.88f),
            cry,
            Pitched("hurt high", cry, 1.12f),
            Pitched("hurt sharp", cry, 1.25f),
        };
    }
}
