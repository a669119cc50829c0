namespace Talonmere.Engine;

/// <summary>A sound: mono PCM samples in [-1, 1] at a sample rate.</summary>
public sealed class AudioClip
{
    /// <summary>Creates a clip from samples.</summary>
    public AudioClip(string name, float[] samples, int sampleRate = 44100)
    {
        Name = name;
        Samples = samples;
        SampleRate = sampleRate <= 0 ? 44100 : sampleRate;
    }

    /// <summary>The clip's name.</summary>
    public string Name { get; }

    /// <summary>Mono samples in [-1, 1].</summary>
    public float[] Samples { get; }

    /// <summary>Samples per second.</summary>
    public int SampleRate { get; }

    /// <summary>Length in seconds at pitch 1.</summary>
    public float Length => Samples.Length / (float)SampleRate;

    /// <summary>Channels per sample frame (always mono).</summary>
    public int Channels => 1;

    /// <summary>
    /// A clip of <paramref name="seconds"/> whose samples come from <paramref name="generator"/>
    /// (seconds from the start to a value, clamped to [-1, 1]).
    /// </summary>
    public static AudioClip FromGenerator(string name, float seconds, Func<float, float> generator, int sampleRate = 44100)
    {
        int rate = sampleRate <= 0 ? 44100 : sampleRate;
        int count = float.IsNaN(seconds) || seconds <= 0f ? 0 : (int)Math.Round((double)seconds * rate);
        var samples = new float[count];
        for (int i = 0; i < count; i++)
        {
            float v = generator(i / (float)rate);
            samples[i] = float.IsNaN(v) ? 0f : Math.Clamp(v, -1f, 1f);
        }
        return new AudioClip(name, samples, rate);
    }

    /// <summary>A silent clip of <paramref name="seconds"/>.</summary>
    public static AudioClip Silence(string name, float seconds, int sampleRate = 44100)
    {
        int rate = sampleRate <= 0 ? 44100 : sampleRate;
        int count = float.IsNaN(seconds) || seconds <= 0f ? 0 : (int)Math.Round((double)seconds * rate);
        return new AudioClip(name, new float[count], rate);
    }
}
