using Talonmere.Engine;

namespace Talonmere.Content.Kit;

/// <summary>
/// The synthesised sounds of the wildlife (22050 Hz mono), built on first use and cached by name:
/// wing claps at take-off, the birds' calls, the predators' growls, the snap of a bite and two hurt
/// cries for each predator. The animal cries of <see cref="Sounds"/> serve beside them.
/// </summary>
public static class WildlifeSounds
{
    /// <summary>Every sound name.</summary>
    public static readonly string[] Names =
    {
        "wingflap", "caw", "croak", "screech", "quack", "cluck",
        "growl_wolf", "growl_bear", "bite", "yelp_wolf", "snarl_wolf", "yelp_bear", "roar_bear",
    };

    private static readonly ClipCache Cache = new(Names, name => new AudioClip(name, Build(name), Synth.Rate));

    /// <summary>The named sound, built once; null (and one log line) for an unknown name.</summary>
    public static AudioClip? Get(string name) => Cache.Get(name);

    /// <summary>The call of a bird species.</summary>
    public static AudioClip? CallOf(BirdSpecies species) => Get(species switch
    {
        BirdSpecies.Crow => "caw",
        BirdSpecies.Raven => "croak",
        BirdSpecies.Hawk => "screech",
        BirdSpecies.Duck => "quack",
        _ => "cluck",
    });

    private static float[] Build(string name)
    {
        int seed = 0;
        foreach (char c in name)
        {
            seed = seed * 31 + c;
        }
        var rng = new Rng(seed);
        return name switch
        {
            "wingflap" => WingFlap(ref rng),
            "caw" => Calls(ref rng, 3, 0.26f, 0.12f, 620f, 1f, 0.5f, 1200f, 2400f),
            "croak" => Calls(ref rng, 2, 0.34f, 0.16f, 330f, 0.9f, 0.6f, 900f, 1800f),
            "screech" => Screech(ref rng),
            "quack" => Calls(ref rng, 3, 0.16f, 0.1f, 420f, 1f, 0.35f, 1000f, 1700f),
            "cluck" => Calls(ref rng, 4, 0.07f, 0.09f, 700f, 0.9f, 0.2f, 1400f, 2600f),
            "growl_wolf" => Growl(ref rng, 95f, 1.4f, 650f),
            "growl_bear" => Growl(ref rng, 62f, 1.8f, 450f),
            "bite" => Bite(ref rng),
            "yelp_wolf" => Cry(ref rng, 700f, 0.35f, 0.2f),
            "snarl_wolf" => Cry(ref rng, 240f, 0.45f, 0.9f),
            "yelp_bear" => Cry(ref rng, 180f, 0.5f, 0.6f),
            "roar_bear" => Cry(ref rng, 110f, 0.7f, 0.9f),
            _ => throw new ArgumentException($"No sound named {name}.", nameof(name)),
        };
    }

    /// <summary>Wings clapping: a run of soft, low noise bursts, quickening and fading.</summary>
    private static float[] WingFlap(ref Rng rng)
    {
        var s = Synth.Buffer(1.1f);
        var lp = Biquad.LowPass(900f);
        float at = 0f, gap = 0.13f;
        for (int k = 0; k < 8; k++)
        {
            int start = (int)(at * Synth.Rate);
            float gain = 1f - k * 0.1f;
            for (int i = start; i < s.Length && i < start + (int)(0.09f * Synth.Rate); i++)
            {
                float t = Synth.Time(i - start);
                s[i] += lp.Process(Synth.White(ref rng)) * Synth.AttackDecay(t, 0.008f, 0.03f) * gain;
            }
            at += gap;
            gap = MathF.Max(0.09f, gap * 0.93f);
        }
        return Synth.Finish(s, 0.8f);
    }

    /// <summary>A run of short harsh calls of a falling pitch (a crow's caws, a duck's quacks, a grouse's clucks).</summary>
    private static float[] Calls(ref Rng rng, int count, float length, float gap, float pitch, float fall, float rough, float f1, float f2)
    {
        var s = Synth.Buffer(count * (length + gap) + 0.1f);
        for (int k = 0; k < count; k++)
        {
            float p = pitch * (1f + 0.04f * (k % 2));
            var v = new Voice
            {
                Pitch = t => p * (1f - 0.25f * fall * t / length),
                Amp = t => Synth.Bump(t, 0.015f, length, length * 0.4f),
                F1 = f1, F2 = f2, F3 = f2 * 1.6f, Q = 4f, Breath = 0.25f, Rough = rough,
            };
            v.Render(s, 0.03f + k * (length + gap), length, 1f - k * 0.08f, ref rng);
        }
        return Synth.Finish(s, 0.85f);
    }

    /// <summary>A hawk's long, thin, falling scream.</summary>
    private static float[] Screech(ref Rng rng)
    {
        var s = Synth.Buffer(1.3f);
        var v = new Voice
        {
            Pitch = t => 2600f - 900f * Synth.Smooth(Math.Clamp(t / 1.1f, 0f, 1f)),
            Amp = t => Synth.Bump(t, 0.05f, 1.15f, 0.5f),
            F1 = 2400f, F2 = 3400f, F3 = 5000f, Q = 2f, Breath = 0.35f, Rough = 0.15f, Purity = 0.6f,
        };
        v.Render(s, 0.03f, 1.15f, 1f, ref rng);
        return Synth.Finish(s, 0.7f);
    }

    /// <summary>A growl: a low, rough, throbbing voice through a dark formant.</summary>
    private static float[] Growl(ref Rng rng, float pitch, float length, float formant)
    {
        var s = Synth.Buffer(length + 0.1f);
        var v = new Voice
        {
            Pitch = t => pitch * (1f + 0.08f * MathF.Sin(MathF.Tau * 3f * t)),
            Amp = t => Synth.Bump(t, 0.15f, length, 0.4f) * (0.7f + 0.3f * MathF.Sin(MathF.Tau * 18f * t)),
            F1 = formant, F2 = formant * 2.1f, F3 = formant * 4f, Q = 3f, Breath = 0.6f, Rough = 0.35f,
        };
        v.Render(s, 0.03f, length, 1f, ref rng);
        return Synth.Finish(s, 0.9f);
    }

    /// <summary>A bite: a snarl cut short by the clack of the jaws.</summary>
    private static float[] Bite(ref Rng rng)
    {
        var s = Synth.Buffer(0.45f);
        var v = new Voice
        {
            Pitch = t => 140f,
            Amp = t => Synth.Bump(t, 0.03f, 0.2f, 0.05f),
            F1 = 700f, F2 = 1500f, F3 = 2600f, Q = 3f, Breath = 0.7f, Rough = 0.4f,
        };
        v.Render(s, 0.0f, 0.2f, 0.8f, ref rng);
        Synth.Click(s, 0.2f, 1800f, 1.2f, ref rng, 0.02f);
        Synth.Click(s, 0.23f, 900f, 0.7f, ref rng, 0.03f);
        return Synth.Finish(s, 0.9f);
    }

    /// <summary>A short hurt cry of a given pitch, length and roughness.</summary>
    private static float[] Cry(ref Rng rng, float pitch, float length, float rough)
    {
        var s = Synth.Buffer(length + 0.1f);
        var v = new Voice
        {
            Pitch = t => pitch * (1.15f - 0.35f * t / length),
            Amp = t => Synth.Bump(t, 0.02f, length, length * 0.5f),
            F1 = 800f, F2 = 1600f, F3 = 2800f, Q = 3f, Breath = 0.4f, Rough = rough,
        };
        v.Render(s, 0.02f, length, 1f, ref rng);
        return Synth.Finish(s, 0.9f);
    }
}
