using System.Numerics;

namespace Talonmere.Engine;

/// <summary>
/// Plays an <see cref="AudioClip"/> and overlapping one-shot sounds from its object. Its clock is the
/// engine's own: once per frame, after the frame's behaviours, every sounding voice advances by the
/// real frame time times <see cref="Pitch"/> (scaled frame time when <see cref="UseScaledTime"/>), so
/// a clip that does not loop stops exactly when its position reaches its length. A disabled source or
/// one on an inactive object is silent (disabling stops it).
/// </summary>
public sealed class AudioSource : Behaviour
{
    /// <summary>The clip <see cref="Play"/> plays. Changing it while playing stops the old clip.</summary>
    public AudioClip? Clip;

    /// <summary>Loudness 0..1.</summary>
    public float Volume = 1f;

    /// <summary>Playback rate (1 = normal, 2 = twice as fast and an octave up; 0 or less holds still).</summary>
    public float Pitch = 1f;

    /// <summary>Whether the clip wraps around.</summary>
    public bool Loop;

    /// <summary>Silences the source while it keeps playing.</summary>
    public bool Mute;

    /// <summary>Plays the clip whenever the source becomes enabled on an active object.</summary>
    public bool PlayOnAwake;

    /// <summary>Whether the sound is placed in the world (else heard flat).</summary>
    public bool Spatial;

    /// <summary>Advance by scaled frame time instead of real time.</summary>
    public bool UseScaledTime;

    /// <summary>A spatial source is heard at full volume up to this distance.</summary>
    public float MinDistance = 1f;

    /// <summary>A spatial source fades out toward this distance.</summary>
    public float MaxDistance = 500f;

    private AudioClip? _playing;
    private double _position;
    private bool _paused;
    private int _voiceId;
    private bool _reportedNullShot;
    private List<OneShot> _shots = new(4);

    /// <summary>Whether the clip or any one-shot is sounding (false while paused, disabled or inactive).</summary>
    public bool IsPlaying => !_paused && (_playing is not null || _shots.Count > 0) && IsActiveAndEnabled;

    /// <summary>Whether playback is held by <see cref="Pause"/>.</summary>
    public bool IsPaused => _paused;

    /// <summary>Number of one-shots sounding.</summary>
    public int OneShotCount => _shots.Count;

    /// <summary>
    /// Playback position of the clip in seconds (0 when stopped). Set while stopped, it is where the
    /// next <see cref="Play"/> starts.
    /// </summary>
    public float Time
    {
        get => (float)_position;
        set
        {
            float length = (_playing ?? Clip)?.Length ?? 0f;
            _position = float.IsNaN(value) ? 0f : Math.Clamp(value, 0f, length);
        }
    }

    /// <summary>Plays the clip from its start (a playing clip starts over).</summary>
    public void Play()
    {
        if (Clip is null || !IsActiveAndEnabled)
        {
            return;
        }
        // A restart begins at the top; a position set while stopped is kept.
        if (_playing is not null || _position >= Clip.Length)
        {
            _position = 0;
        }
        _playing = Clip;
        _paused = false;
        _voiceId = AudioMixerView.NextVoiceId();
        AudioSystem.EnsureRegistered();
    }

    /// <summary>Plays a clip once over whatever plays, at <paramref name="volumeScale"/> of the volume.</summary>
    public void PlayOneShot(AudioClip clip, float volumeScale = 1f)
    {
        if (clip is null)
        {
            if (!_reportedNullShot)
            {
                _reportedNullShot = true;
                Log.Error($"A one-shot without a clip was asked of {(IsAlive ? SceneObject.Name : "an audio source")}.");
            }
            return;
        }
        if (!IsActiveAndEnabled)
        {
            return;
        }
        _shots.Add(new OneShot(clip, volumeScale, AudioMixerView.NextVoiceId()));
        AudioSystem.EnsureRegistered();
    }

    /// <summary>Holds playback of the clip and the one-shots.</summary>
    public void Pause() => _paused = true;

    /// <summary>Resumes held playback.</summary>
    public void UnPause() => _paused = false;

    /// <summary>Stops the clip and every one-shot.</summary>
    public void Stop()
    {
        _playing = null;
        _position = 0;
        _paused = false;
        _shots.Clear();
    }

    /// <inheritdoc />
    protected internal override void OnRegistered() => AudioSystem.Add(this);

    /// <inheritdoc />
    protected internal override void OnUnregistered()
    {
        Stop();
        AudioSystem.Remove(this);
    }

    /// <inheritdoc />
    protected internal override void OnEnabled()
    {
        if (PlayOnAwake && Clip is not null)
        {
            Play();
        }
    }

    /// <inheritdoc />
    protected internal override void OnDisabled() => Stop();

    /// <inheritdoc />
    protected internal override void OnCopied()
    {
        _shots = new List<OneShot>(4);
        Stop();
        _voiceId = 0;
        _reportedNullShot = false;
    }

    internal void Advance(float realSeconds, float scaledSeconds)
    {
        if (_playing is not null && !ReferenceEquals(Clip, _playing))
        {
            // The clip was swapped under the source: the old one stops.
            _playing = null;
            _position = 0;
        }
        if (_paused || AudioListenerSettings.Paused || (_playing is null && _shots.Count == 0))
        {
            return;
        }
        double step = (double)(UseScaledTime ? scaledSeconds : realSeconds) * MathF.Max(Pitch, 0f);
        if (_playing is not null)
        {
            double length = _playing.Length;
            _position += step;
            if (Loop)
            {
                if (length > 0 && _position >= length)
                {
                    _position %= length;
                }
            }
            else if (_position >= length - AudioMixerView.EndTolerance)
            {
                _playing = null;
                _position = 0;
            }
        }
        for (int i = _shots.Count - 1; i >= 0; i--)
        {
            var s = _shots[i];
            s.Position += step;
            if (s.Position >= s.Clip.Length - AudioMixerView.EndTolerance)
            {
                _shots.RemoveAt(i);
            }
            else
            {
                _shots[i] = s;
            }
        }
    }

    internal void WriteVoices()
    {
        if ((_playing is null && _shots.Count == 0) || !IsActiveAndEnabled)
        {
            return;
        }
        float gain = Mute ? 0f : MathF.Max(Volume, 0f) * MathF.Max(AudioListenerSettings.Volume, 0f);
        bool paused = _paused || AudioListenerSettings.Paused;
        var where = Transform.Position;
        float pitch = MathF.Max(Pitch, 0f);
        if (_playing is not null)
        {
            AudioMixerView.Add(new AudioVoice
            {
                Id = _voiceId,
                Clip = _playing,
                Position = (float)_position,
                Volume = gain,
                Pitch = pitch,
                WorldPosition = where,
                Spatial = Spatial,
                Loop = Loop,
                Paused = paused,
                Source = this,
            });
        }
        for (int i = 0; i < _shots.Count; i++)
        {
            var s = _shots[i];
            AudioMixerView.Add(new AudioVoice
            {
                Id = s.Id,
                Clip = s.Clip,
                Position = (float)s.Position,
                Volume = gain * MathF.Max(s.VolumeScale, 0f),
                Pitch = pitch,
                WorldPosition = where,
                Spatial = Spatial,
                Loop = false,
                Paused = paused,
                Source = this,
            });
        }
    }

    private struct OneShot
    {
        public readonly AudioClip Clip;
        public readonly float VolumeScale;
        public readonly int Id;
        public double Position;

        public OneShot(AudioClip clip, float volumeScale, int id)
        {
            Clip = clip;
            VolumeScale = volumeScale;
            Id = id;
            Position = 0;
        }
    }
}

/// <summary>Global listener settings.</summary>
public static class AudioListenerSettings
{
    /// <summary>Master volume 0..1.</summary>
    public static float Volume { get; set; } = 1f;

    /// <summary>Holds every source's playback (their clocks stop too).</summary>
    public static bool Paused { get; set; }

    internal static void Reset()
    {
        Volume = 1f;
        Paused = false;
    }
}

/// <summary>One sounding voice for the mixer: a source's clip or one of its one-shots.</summary>
public struct AudioVoice
{
    /// <summary>Unique id of this voice's playback (a new play gets a new id), so a mixer can keep one stream per voice.</summary>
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

    /// <summary>The source it plays from (for its distance settings).</summary>
    public AudioSource Source;
}

/// <summary>
/// The voices sounding at the end of the frame, for the desktop mixer: read <see cref="Voices"/>
/// without allocation; voices missing from one frame to the next have ended.
/// </summary>
public static class AudioMixerView
{
    internal const double EndTolerance = 1e-6;

    private static AudioVoice[] _voices = new AudioVoice[32];
    private static int _nextId;

    /// <summary>Number of voices.</summary>
    public static int Count { get; private set; }

    /// <summary>The voices.</summary>
    public static ReadOnlySpan<AudioVoice> Voices => new(_voices, 0, Count);

    internal static int NextVoiceId() => Interlocked.Increment(ref _nextId);

    internal static void Rebuild(List<AudioSource> sources)
    {
        int previous = Count;
        Count = 0;
        for (int i = 0; i < sources.Count; i++)
        {
            sources[i].WriteVoices();
        }
        // Drop references to clips and sources no longer sounding.
        for (int i = Count; i < previous; i++)
        {
            _voices[i] = default;
        }
    }

    internal static void Add(in AudioVoice voice)
    {
        if (Count == _voices.Length)
        {
            Array.Resize(ref _voices, Count * 2);
        }
        _voices[Count++] = voice;
    }

    internal static void Clear()
    {
        Array.Clear(_voices);
        Count = 0;
    }
}
