using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> and one-shot sounds from its object. Its clock is the
/// engine's own: advanced each frame by real frame time times pitch (or scaled time when
/// <see cref="UseScaledTime"/>), so <see cref="IsPlaying"/> turns false exactly at the clip's end.
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate (1 = normal, 2 = twice as fast and an octave up).</summary>
    public float Pitch = 1f;

    /// <summary>Whether the clip wraps around.</summary>
    public bool Loop;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute;

    /// <summary>Plays the clip when the source becomes enabled.</summary>
    public bool PlayOnAwake;

    /// <summary>Whether the sound is placed in the world (else heard flat).</summary>
    public bool Spatial;

    /// <summary>Advance by scaled frame time instead of real time.</summary>
    public bool UseScaledTime;

    /// <summary>Whether the clip or any one-shot is playing.</summary>
    public bool IsPlaying => false;

    /// <summary>Playback position of the clip in seconds.</summary>
    public float Time { get; set; }

    /// <summary>Plays the clip from its start.</summary>
    public void Play()
    {
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
    }

    /// <summary>Holds playback.</summary>
    public void Pause()
    {
    }

    /// <summary>Resumes held playback.</summary>
    public void UnPause()
    {
    }

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
    }
}

/// <summary>Global listener settings.</summary>
public static class AudioListenerSettings
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Holds every source's playback.</summary>
    public static bool Paused { get; set; }
}

/// <summary>One sounding voice for the mixer: a source's clip or one of its one-shots.</summary>
public struct AudioVoice
{
    /// <summary>Unique id of this voice's playback; a new play gets a new id.</summary>
    public int Id;

    /// <summary>The clip.</summary>
    public AudioClip Clip;

    /// <summary>Position in the clip in seconds.</summary>
    public float Position;

    /// <summary>Effective volume (source, one-shot scale and listener volume; 0 when muted).</summary>
    public float Volume;

    /// <summary>Playback rate.</summary>
    public float Pitch;

    /// <summary>World position of the source.</summary>
    public Vector3 WorldPosition;

    /// <summary>Whether the voice is placed in the world.</summary>
    public bool Spatial;

    /// <summary>Whether the voice wraps around.</summary>
    public bool Loop;

    /// <summary>Whether the voice is held (source or listener paused).</summary>
    public bool Paused;
}

/// <summary>The voices sounding this frame, for the desktop mixer; read without allocation.</summary>
public static class AudioMixerView
{
    private static AudioVoice[] _voices = new AudioVoice[32];

    /// <summary>Number of voices.</summary>
    public static int Count { get; private set; }

    /// <summary>The voices.</summary>
    public static ReadOnlySpan<AudioVoice> Voices => new(_voices, 0, Count);
}
