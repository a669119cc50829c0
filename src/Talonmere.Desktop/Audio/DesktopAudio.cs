using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Audio;

/// <summary>
/// Plays the engine's sounding voices on the sound card. Each clip is uploaded once as a raylib
/// sound; each voice plays through its own alias of it, started when the voice appears, kept in
/// step with its volume, pitch, pause and loop, and stopped when the voice is gone. Spatial voices
/// fade with distance from the main camera and pan to its sides. Without a device the game runs
/// silently.
/// </summary>
internal sealed unsafe class DesktopAudio : IDisposable
{
    private sealed class Playing
    {
        public RL.Sound Alias;
        public int Seen;
        public bool Paused;
    }

    private readonly bool _ready;
    private readonly Dictionary<AudioClip, RL.Sound> _clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Playing> _voices = new();
    private readonly List<int> _ended = new();
    private readonly Stack<Playing> _spare = new();
    private int _frame;

    public DesktopAudio(bool enabled = true)
    {
        if (!enabled)
        {
            return;
        }
        QuietAlsa();
        try
        {
            // The one line below says it if there is no device; raylib's own warning would be a second.
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Error);
            RL.Raylib.InitAudioDevice();
            _ready = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        finally
        {
            RL.Raylib.SetTraceLogLevel(RL.TraceLogLevel.Warning);
        }
        if (!_ready)
        {
            Log.Info("No audio device: the game runs silently.");
        }
    }

    /// <summary>Voices started on the device so far.</summary>
    public int VoicesStarted { get; private set; }

    public bool Ready => _ready;

    /// <summary>
    /// On Linux the sound library reports every missing card at length on the error stream; the
    /// game says it once. TALONMERE_ALSA_ERRORS=1 keeps the library's own reports.
    /// </summary>
    private static void QuietAlsa()
    {
        if (!OperatingSystem.IsLinux() || Environment.GetEnvironmentVariable("TALONMERE_ALSA_ERRORS") == "1")
        {
            return;
        }
        if (!NativeLibrary.TryLoad("libasound.so.2", out var lib) ||
            !NativeLibrary.TryGetExport(lib, "snd_lib_error_set_handler", out var setHandler))
        {
            return;
        }
        ((delegate* unmanaged[Cdecl]<delegate* unmanaged[Cdecl]<nint, int, nint, int, nint, void>, int>)setHandler)(&IgnoreAlsaError);
    }

    [UnmanagedCallersOnly(CallConvs = new[] { typeof(CallConvCdecl) })]
    private static void IgnoreAlsaError(nint file, int line, nint function, int error, nint format)
    {
    }

    /// <summary>Brings the device in line with this frame's voices.</summary>
    public void Update()
    {
        if (!_ready)
        {
            return;
        }
        _frame++;
        var listener = Camera.Main?.Transform;
        var voices = AudioMixerView.Voices;
        for (int i = 0; i < voices.Length; i++)
        {
            UpdateVoice(in voices[i], listener);
        }
        ReleaseEnded();
    }

    /// <summary>One voice: started on its first frame, then kept at its volume, pitch, pan and play state.</summary>
    private void UpdateVoice(in AudioVoice v, Transform? listener)
    {
        if (v.Clip is null || v.Clip.Samples.Length == 0)
        {
            return;
        }
        bool fresh = false;
        if (!_voices.TryGetValue(v.Id, out var p))
        {
            var sound = SoundOf(v.Clip);
            if (sound.FrameCount == 0)
            {
                return;
            }
            p = _spare.Count > 0 ? _spare.Pop() : new Playing();
            p.Alias = RL.Raylib.LoadSoundAlias(sound);
            p.Paused = false;
            _voices[v.Id] = p;
            fresh = true;
            VoicesStarted++;
        }
        p.Seen = _frame;
        float volume = v.Volume;
        float pan = 0.5f;
        if (v.Spatial && listener is not null)
        {
            Place(in v, listener, ref volume, ref pan);
        }
        RL.Raylib.SetSoundVolume(p.Alias, Math.Clamp(volume, 0f, 1f));
        RL.Raylib.SetSoundPitch(p.Alias, Math.Clamp(v.Pitch, 0.05f, 4f));
        RL.Raylib.SetSoundPan(p.Alias, pan);
        if (fresh)
        {
            if (!v.Paused)
            {
                RL.Raylib.PlaySound(p.Alias);
            }
            p.Paused = v.Paused;
            return;
        }
        if (v.Paused != p.Paused)
        {
            if (v.Paused)
            {
                RL.Raylib.PauseSound(p.Alias);
            }
            else
            {
                RL.Raylib.ResumeSound(p.Alias);
            }
            p.Paused = v.Paused;
        }
        else if (!v.Paused && v.Loop && !RL.Raylib.IsSoundPlaying(p.Alias))
        {
            RL.Raylib.PlaySound(p.Alias);
        }
    }

    /// <summary>A voice in the world fades with distance from the listener and pans to its side.</summary>
    private static void Place(in AudioVoice v, Transform listener, ref float volume, ref float pan)
    {
        var to = v.WorldPosition - listener.Position;
        float d = to.Length();
        float min = v.Source is null ? 1f : MathF.Max(0.01f, v.Source.MinDistance);
        float max = v.Source is null ? 500f : MathF.Max(min + 0.01f, v.Source.MaxDistance);
        // Inverse-distance fade from the near distance, silent at the far one.
        float fade = d <= min ? 1f : min / d;
        fade *= Math.Clamp(1f - (d - min) / (max - min), 0f, 1f);
        volume *= fade;
        if (d > 1e-3f)
        {
            // raylib's pan runs from 1 (left) to 0 (right).
            pan = 0.5f - 0.4f * Vector3.Dot(to / d, listener.Right);
        }
    }

    /// <summary>Voices not heard this frame stop; their aliases are unloaded and their records kept for reuse.</summary>
    private void ReleaseEnded()
    {
        _ended.Clear();
        foreach (var (id, p) in _voices)
        {
            if (p.Seen != _frame)
            {
                _ended.Add(id);
            }
        }
        for (int i = 0; i < _ended.Count; i++)
        {
            var p = _voices[_ended[i]];
            RL.Raylib.StopSound(p.Alias);
            RL.Raylib.UnloadSoundAlias(p.Alias);
            _voices.Remove(_ended[i]);
            _spare.Push(p);
        }
    }

    private RL.Sound SoundOf(AudioClip clip)
    {
        if (_clips.TryGetValue(clip, out var s))
        {
            return s;
        }
        fixed (float* data = clip.Samples)
        {
            var wave = new RL.Wave
            {
                SampleCount = (uint)(clip.Samples.Length / Math.Max(1, clip.Channels)),
                SampleRate = (uint)Math.Max(1, clip.SampleRate),
                SampleSize = 32,
                Channels = (uint)Math.Max(1, clip.Channels),
                Data = data,
            };
            s = RL.Raylib.LoadSoundFromWave(wave);
        }
        _clips[clip] = s;
        return s;
    }

    public void Dispose()
    {
        if (!_ready)
        {
            return;
        }
        Log.Info($"Audio: {_clips.Count} clips uploaded, {VoicesStarted} voices played.");
        foreach (var p in _voices.Values)
        {
            RL.Raylib.StopSound(p.Alias);
            RL.Raylib.UnloadSoundAlias(p.Alias);
        }
        _voices.Clear();
        foreach (var s in _clips.Values)
        {
            RL.Raylib.UnloadSound(s);
        }
        _clips.Clear();
        RL.Raylib.CloseAudioDevice();
    }
}
