/*
 * Keeps one shared list of sources, which AudioSource joins and leaves through Add and Remove; the
 * frame callbacks step their clocks, then rebuild the mixer's voices from that list.
 */
namespace Talonmere.Engine;

/// <summary>Advances every audio source's clock after the frame's behaviours and publishes the voices at the frame's end.</summary>
internal sealed class AudioSystem : IEngineSystem
{
    private static readonly AudioSystem Instance = new();
    private static readonly List<AudioSource> Sources = new();

    internal static void EnsureRegistered() => EngineSystems.Register(Instance);

    internal static void Add(AudioSource s)
    {
        EnsureRegistered();
        // A source listed twice would advance twice a frame and publish each voice twice.
        if (!Sources.Contains(s))
        {
            Sources.Add(s);
        }
    }

    internal static void Remove(AudioSource s) => Sources.Remove(s);

    public void AfterUpdate()
    {
        float real = Time.UnscaledDeltaTime;
        float scaled = Time.DeltaTime;
        for (int i = 0; i < Sources.Count; i++)
        {
            var s = Sources[i];
            if (s.IsActiveAndEnabled)
            {
                s.Advance(real, scaled);
            }
        }
    }

    public void FrameEnd() => AudioMixerView.Rebuild(Sources);

    /// <summary>
    /// Rebuilding here drops the voices of sources already removed, so their clips are not
    /// referenced until the next frame end.
    /// </summary>
    public void SceneUnloaded() => AudioMixerView.Rebuild(Sources);

    public void Reset()
    {
        Sources.Clear();
        AudioMixerView.Clear();
        AudioListenerSettings.Reset();
    }
}
