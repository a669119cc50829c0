/*
 * Builds sound effects as float sample arrays at one fixed rate. A caller typically gets an array
 * from Synth.Buffer, lets Click, Scrape or Voice.Render add into it, layers arrays with Mix, and
 * passes the result through Finish to set its level. The generators add rather than overwrite, so
 * sounds can overlap in one array. Each creates its own Biquad filters per call, so no filter
 * history carries over between calls. The random generator is passed by reference throughout, so
 * the order of calls affects the noise each one gets.
 */
namespace Talonmere.Content.Kit;

/// <summary>A second-order filter (the usual audio cookbook forms).</summary>
internal struct Biquad
{
    /// <summary>
    /// Stored already divided by a0, which is why Process has no division. All are zero in a
    /// default value, so a filter outputs silence until a Set method has run.
    /// </summary>
    private float _b0, _b1, _b2, _a1, _a2;
    /// <summary>
    /// The last two inputs and outputs. The Set methods leave them alone, so a filter can be
    /// retuned mid-sound without restarting. Copying the struct copies this history too.
    /// </summary>
    private float _x1, _x2, _y1, _y2;

    public static Biquad LowPass(float freq, float q = 0.707f)
    {
        var f = default(Biquad);
        f.SetLowPass(freq, q);
        return f;
    }

    public static Biquad HighPass(float freq, float q = 0.707f)
    {
        var f = default(Biquad);
        f.SetHighPass(freq, q);
        return f;
    }

    public static Biquad BandPass(float freq, float q = 1f)
    {
        var f = default(Biquad);
        f.SetBandPass(freq, q);
        return f;
    }

    private static (float W, float Alpha, float Cos) Prep(float freq, float q)
    {
        // The top limit is 9922.5 Hz, below half the sample rate (11025 Hz), where sin(w) and so
        // alpha would reach zero.
        freq = Math.Clamp(freq, 10f, Synth.Rate * 0.45f);
        float w = MathF.Tau * freq / Synth.Rate;
        return (w, MathF.Sin(w) / (2f * MathF.Max(0.05f, q)), MathF.Cos(w));
    }

    public void SetLowPass(float freq, float q = 0.707f)
    {
        var (_, alpha, cos) = Prep(freq, q);
        float a0 = 1f + alpha;
        // The coefficients give a gain of 1 at zero frequency.
        _b0 = (1f - cos) * 0.5f / a0;
        _b1 = (1f - cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void SetHighPass(float freq, float q = 0.707f)
    {
        var (_, alpha, cos) = Prep(freq, q);
        float a0 = 1f + alpha;
        // The three input coefficients sum to zero, so a constant offset is removed.
        _b0 = (1f + cos) * 0.5f / a0;
        _b1 = -(1f + cos) / a0;
        _b2 = _b0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public void SetBandPass(float freq, float q = 1f)
    {
        var (_, alpha, cos) = Prep(freq, q);
        float a0 = 1f + alpha;
        // Gain is 1 at the centre frequency whatever q is; a higher q only narrows the band.
        _b0 = alpha / a0;
        _b1 = 0f;
        _b2 = -alpha / a0;
        _a1 = -2f * cos / a0;
        _a2 = (1f - alpha) / a0;
    }

    public float Process(float x)
    {
        float y = _b0 * x + _b1 * _x1 + _b2 * _x2 - _a1 * _y1 - _a2 * _y2;
        // Older values must move first, or both history slots would end up holding the same
        // sample.
        _x2 = _x1;
        _x1 = x;
        _y2 = _y1;
        _y1 = y;
        return y;
    }
}

/// <summary>Building blocks for the synthesised sounds: buffers, noise, oscillators, envelopes.</summary>
internal static class Synth
{
    public const int Rate = 22050;

    public static float[] Buffer(float seconds) => new float[(int)MathF.Round(seconds * Rate)];

    public static float Time(int i) => i / (float)Rate;

    /// <summary>White noise in [-1, 1].</summary>
    public static float White(ref Rng rng) => rng.Value() * 2f - 1f;

    /// <summary>Attack then exponential decay with time constant <paramref name="tau"/>.</summary>
    public static float AttackDecay(float t, float attack, float tau)
    {
        if (t < 0f)
        {
            return 0f;
        }
        // With an attack of zero this goes straight to the decay, so there is no division by zero
        // and the envelope starts at 1.
        return t < attack ? t / attack : MathF.Exp(-(t - attack) / tau);
    }

    /// <summary>A smooth bump: rises over <paramref name="rise"/>, holds, falls over <paramref name="fall"/>, length <paramref name="length"/>.</summary>
    public static float Bump(float t, float rise, float length, float fall)
    {
        if (t < 0f || t > length)
        {
            return 0f;
        }
        // The two ramps are multiplied, so if rise plus fall exceeds length they overlap and the
        // peak stays below 1.
        float a = rise > 0f ? Math.Clamp(t / rise, 0f, 1f) : 1f;
        float b = fall > 0f ? Math.Clamp((length - t) / fall, 0f, 1f) : 1f;
        return Smooth(a) * Smooth(b);
    }

    /// <summary>
    /// Eases 0 to 1 with zero slope at both ends; x must already be within 0 to 1.
    /// </summary>
    public static float Smooth(float x) => x * x * (3f - 2f * x);

    /// <summary>Band-limited sawtooth step (polyBLEP) for phase in [0, 1) and phase step dt.</summary>
    public static float Saw(float phase, float dt)
    {
        float v = 2f * phase - 1f;
        if (phase < dt)
        {
            // Rounds off the jump: at phase 0, t is 0 and v becomes -1 + 1 = 0; at phase dt, t is
            // 1 and the correction is 0. The branch below mirrors this before the wrap, and dt
            // must stay under 0.5 to keep the two apart.
            float t = phase / dt;
            v -= t + t - t * t - 1f;
        }
        else if (phase > 1f - dt)
        {
            float t = (phase - 1f) / dt;
            v -= t * t + t + t + 1f;
        }
        return v;
    }

    /// <summary>Midi note number to frequency.</summary>
    public static float Note(int midi) => 440f * MathF.Pow(2f, (midi - 69) / 12f);

    /// <summary>Scales to <paramref name="peak"/>, and for one-shots fades the very ends so nothing clicks.</summary>
    public static float[] Finish(float[] s, float peak = 0.9f, bool loop = false)
    {
        if (!loop)
        {
            // At most 24 samples in (about 1 ms) and 441 out (20 ms). Arrays shorter than 4
            // samples get no fade.
            int fadeIn = Math.Min(s.Length / 4, 24);
            int fadeOut = Math.Min(s.Length / 4, Rate / 50);
            for (int i = 0; i < fadeIn; i++)
            {
                s[i] *= i / (float)fadeIn;
            }
            for (int i = 0; i < fadeOut; i++)
            {
                s[s.Length - 1 - i] *= i / (float)fadeOut;
            }
        }
        // Measured after the fades so that they cannot lower the final peak. The array is changed
        // in place and returned.
        float max = 0f;
        foreach (var v in s)
        {
            max = MathF.Max(max, MathF.Abs(v));
        }
        // A silent array is left as it is, since dividing by its peak would blow up.
        if (max > 1e-9f)
        {
            float g = peak / max;
            for (int i = 0; i < s.Length; i++)
            {
                s[i] = Math.Clamp(s[i] * g, -1f, 1f);
            }
        }
        return s;
    }

    /// <summary>Adds <paramref name="src"/> into <paramref name="dst"/> at <paramref name="offset"/> samples, wrapping round for loops.</summary>
    public static void Mix(float[] dst, float[] src, int offset, float gain, bool wrap)
    {
        for (int i = 0; i < src.Length; i++)
        {
            int j = offset + i;
            if (wrap)
            {
                // With 100 samples in dst and an offset of 90, src[15] lands at index 5. A src
                // longer than dst overlaps itself.
                j %= dst.Length;
            }
            else if (j >= dst.Length)
            {
                break;
            }
            dst[j] += src[i] * gain;
        }
    }

    /// <summary>
    /// A short metallic click: a burst of band-passed noise with a ringing tone, at
    /// <paramref name="at"/> seconds into the buffer.
    /// </summary>
    public static void Click(float[] s, float at, float freq, float gain, ref Rng rng, float ring = 0.012f)
    {
        var bp = Biquad.BandPass(freq, 2.5f);
        int start = (int)(at * Rate);
        int len = (int)(0.06f * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = Time(i);
            float n = White(ref rng) * MathF.Exp(-t / 0.004f);
            // The noise dies with a 4 ms time constant while the tone, at 1.37 times freq, rings
            // on. At the default ring it has fallen to under 1% when the 60 ms span ends.
            float tone = MathF.Sin(MathF.Tau * freq * 1.37f * t) * MathF.Exp(-t / ring) * 0.5f;
            s[start + i] += (bp.Process(n) * 3f + tone) * gain;
        }
    }

    /// <summary>A slide or scrape: band-passed noise over a span.</summary>
    public static void Scrape(float[] s, float at, float length, float freq, float gain, ref Rng rng)
    {
        var bp = Biquad.BandPass(freq, 1.2f);
        int start = (int)(at * Rate);
        int len = (int)(length * Rate);
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = Time(i);
            float env = Bump(t, length * 0.2f, length, length * 0.4f);
            // The sine wobbles the level between 0.4 and 1.0 about 30 times a second.
            s[start + i] += bp.Process(White(ref rng)) * env * gain * (0.7f + 0.3f * MathF.Sin(t * 190f));
        }
    }
}

/// <summary>
/// A voice: a band-limited pulse train shaped by formant filters, with breath noise. Used for the
/// animal cries and the player's hurt cry.
/// </summary>
internal sealed class Voice
{
    /// <summary>
    /// Called once per sample with seconds since the voice began, not since the start of the array;
    /// returns Hz.
    /// </summary>
    public Func<float, float> Pitch = _ => 120f;
    public Func<float, float> Amp = _ => 1f;
    /// <summary>
    /// When set, replaces F1 from the first sample on.
    /// </summary>
    public Func<float, float>? Formant1;
    public float F1 = 600f, F2 = 1100f, F3 = 2500f;
    public float Q = 5f;
    public float Breath = 0.1f;
    /// <summary>
    /// A fraction of the pitch, drawn afresh each sample; zero draws no random number for it.
    /// </summary>
    public float Rough;
    public float Vibrato, VibratoRate = 5f;
    public float Gain2 = 0.6f, Gain3 = 0.25f;

    /// <summary>0 for a buzzing pulse source, 1 for a nearly pure tone (a howl, a whistle).</summary>
    public float Purity;

    public void Render(float[] s, float at, float length, float gain, ref Rng rng)
    {
        var f1 = Biquad.BandPass(F1, Q);
        var f2 = Biquad.BandPass(F2, Q);
        var f3 = Biquad.BandPass(F3, Q);
        var low = Biquad.LowPass(F3 * 1.5f);
        int start = (int)(at * Synth.Rate);
        int len = (int)(length * Synth.Rate);
        float phase = 0f;
        for (int i = 0; i < len && start + i < s.Length; i++)
        {
            float t = Synth.Time(i);
            // Retunes every 32 samples, about 1.5 ms, to avoid the trigonometry on each one.
            if (Formant1 is not null && (i & 31) == 0)
            {
                f1.SetBandPass(Formant1(t), Q);
            }
            float f = Pitch(t) * (1f + Vibrato * MathF.Sin(MathF.Tau * VibratoRate * t));
            if (Rough > 0f)
            {
                f *= 1f + Rough * Synth.White(ref rng);
            }
            // The lower limit keeps Saw from dividing by zero; the upper keeps its two corrections
            // apart and lets a single subtraction wrap the phase.
            float dt = Math.Clamp(f / Synth.Rate, 1e-5f, 0.45f);
            // Phase is accumulated, not computed from t, so a changing pitch never makes the
            // waveform jump.
            phase += dt;
            if (phase >= 1f)
            {
                phase -= 1f;
            }
            float tone = Purity > 0f ? MathF.Sin(MathF.Tau * phase) + 0.25f * MathF.Sin(2f * MathF.Tau * phase) : 0f;
            float src = Synth.Saw(phase, dt) * (1f - Purity) + tone * Purity * 3f + Breath * Synth.White(ref rng);
            // The filters run side by side on the same source; the faint low-passed share keeps
            // some sound between the formants.
            float v = f1.Process(src) + Gain2 * f2.Process(src) + Gain3 * f3.Process(src) + 0.08f * low.Process(src);
            s[start + i] += v * Amp(t) * gain;
        }
    }
}
