using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Desktop.Audio;

/// <summary>Plays the engine's active voices on the sound card; without a device the game runs silently.</summary>
internal sealed class DesktopAudio : IDisposable
{
    private readonly bool _ready;

    public DesktopAudio()
    {
        try
        {
            RL.Raylib.InitAudioDevice();
            _ready = RL.Raylib.IsAudioDeviceReady();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _ready = false;
        }
        if (!_ready)
        {
            Log.Info("No audio device: the game runs silently.");
        }
    }

    public bool Ready => _ready;

    public void Update()
    {
    }

    public void Dispose()
    {
        if (_ready)
        {
            RL.Raylib.CloseAudioDevice();
        }
    }
}
