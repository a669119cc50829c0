/*
 * Drives an audio source through a headless host in 10 ms frames and checks when it plays, pauses,
 * loops and ends, and which voices appear in the mixer view. The constructor gives each test case
 * its own temporary data folder and host. A test then builds its source with MakeSource and its
 * clips with Tone, and moves time only by stepping the host, after which it reads the mixer. Time
 * scale, listener volume and mixer view are static, so these tests depend on the assembly running
 * without parallel tests.
 */
using System.Numerics;

namespace Talonmere.Engine.Tests.Audio;

public sealed class AudioTests : IDisposable
{
    private readonly string _dir;
    private readonly HeadlessHost _host;

    public AudioTests()
    {
        _dir = Path.Combine(Path.GetTempPath(), "talonmere-audio-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(_dir);
        DataFolder.Use(_dir);
        _host = new HeadlessHost(0.01f);
    }

    public void Dispose()
    {
        // A file still held open makes the delete throw IOException, which is swallowed so that
        // leftover files do not fail a finished test.
        try
        {
            Directory.Delete(_dir, true);
        }
        catch (IOException)
        {
        }
    }

    private static AudioSource MakeSource(string name = "Rifle")
    {
        var o = new SceneObject(name);
        // The one-shot test expects this same position as its voice's WorldPosition.
        o.Transform.Position = new Vector3(1f, 2f, 3f);
        var s = o.AddComponent<AudioSource>();
        // Pending creations are flushed here so that a test can play the source before its first
        // step.
        EngineState.FlushCreations();
        return s;
    }

    /// <summary>
    /// The length in seconds decides the sample count: 0.5 s gives 22050 samples, so the rate is
    /// 44100 per second.
    /// </summary>
    private static AudioClip Tone(string name, float seconds) => AudioClip.FromGenerator(name, seconds, t => 0.5f * MathF.Sin(MathF.Tau * 440f * t));

    [Theory]
    // A 0.5 s clip in 10 ms frames.
    [InlineData(1f, false, 1f, 50)]
    [InlineData(2f, false, 1f, 25)]
    [InlineData(0.5f, false, 1f, 100)]
    // Real time ignores the time scale (a paused game still plays its menu clicks)...
    [InlineData(1f, false, 0.5f, 50)]
    // ...scaled time follows it.
    [InlineData(1f, true, 0.5f, 100)]
    public void SourceFallsSilentExactlyWhenItsClipHasPlayed(float pitch, bool scaled, float timeScale, int frames)
    {
        var clip = Tone("ready", 0.5f);
        Assert.Equal(22050, clip.Samples.Length);
        Assert.Equal(0.5f, clip.Length);
        var source = MakeSource();
        source.Clip = clip;
        source.Pitch = pitch;
        source.UseScaledTime = scaled;
        Time.TimeScale = timeScale;
        source.Play();
        Assert.True(source.IsPlaying);
        // Stops one frame short of the end. At pitch 2 each frame plays 0.02 s, so 24 frames reach
        // 0.48 s and the 25th ends the clip.
        _host.Step(frames - 1);
        Assert.True(source.IsPlaying);
        Assert.Equal((frames - 1) * 0.01f * pitch * (scaled ? timeScale : 1f), source.Time, 4);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioMixerView.Count);
    }

    [Fact]
    public void OneShotsOverlapTheClipAndEachOtherAndKeepTheSourcePlaying()
    {
        var source = MakeSource();
        source.Clip = Tone("loop", 0.3f);
        source.Volume = 0.8f;
        var bang = Tone("bang", 0.5f);
        source.Play();
        source.PlayOneShot(bang, 0.5f);
        // The second shot starts 0.2 s after the other two voices, so after one more frame the
        // positions are 0.21, 0.21 and 0.01.
        _host.Step(20);
        source.PlayOneShot(bang);
        _host.Step();
        Assert.Equal(3, AudioMixerView.Count);
        var voices = AudioMixerView.Voices;
        // Ids must differ even though two of the voices play the same clip.
        Assert.Equal(3, new HashSet<int> { voices[0].Id, voices[1].Id, voices[2].Id }.Count);
        Assert.Equal(0.21f, voices[0].Position, 4);
        Assert.Equal(0.8f, voices[0].Volume, 4);
        Assert.Equal(0.21f, voices[1].Position, 4);
        // A shot's own scale multiplies the source volume: 0.5 × 0.8 = 0.4.
        Assert.Equal(0.4f, voices[1].Volume, 4);
        Assert.Equal(0.01f, voices[2].Position, 4);
        Assert.Equal(new Vector3(1f, 2f, 3f), voices[2].WorldPosition);
        Assert.Same(bang, voices[2].Clip);

        // The clip ends at 0.3 s, the first shot at 0.5 s, the second at 0.7 s.
        _host.Step(9);
        Assert.Equal(2, AudioMixerView.Count);
        Assert.True(source.IsPlaying);
        _host.Step(20);
        Assert.Equal(1, source.OneShotCount);
        Assert.True(source.IsPlaying);
        // Frame 69 leaves the second shot at 0.49 s. Frame 70 ends it, and only then does the
        // source stop counting as playing.
        _host.Step(19);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
        Assert.Equal(0, AudioMixerView.Count);
    }

    [Fact]
    public void PauseDisableAndInactiveObjectsSilenceTheSource()
    {
        var source = MakeSource();
        source.Clip = Tone("climb", 1f);
        source.Loop = true;
        source.Play();
        _host.Step(10);
        source.Pause();
        Assert.False(source.IsPlaying);
        _host.Step(10);
        Assert.Equal(0.1f, source.Time, 4);
        // A paused source reports that it is not playing, yet its voice stays in the mixer, marked
        // as paused, and its time stands still.
        Assert.True(AudioMixerView.Voices[0].Paused);
        source.UnPause();
        _host.Step(95);
        // Looped round: 1.05 s into a 1 s clip.
        Assert.True(source.IsPlaying);
        Assert.Equal(0.05f, source.Time, 3);

        source.SceneObject.SetActive(false);
        Assert.False(source.IsPlaying);
        _host.Step();
        Assert.Equal(0, AudioMixerView.Count);
        // Play on an inactive object has no effect and is not remembered: activating the object
        // again leaves the source silent.
        source.Play();
        Assert.False(source.IsPlaying);
        source.SceneObject.SetActive(true);
        Assert.False(source.IsPlaying);

        // With PlayOnAwake set, enabling the component again starts it, not just its first
        // creation.
        source.PlayOnAwake = true;
        source.Enabled = false;
        source.Enabled = true;
        Assert.True(source.IsPlaying);
        source.Stop();
        Assert.False(source.IsPlaying);
        Assert.Equal(0f, source.Time);

        // A position set while stopped is where playing starts; a restart goes back to the top.
        source.Loop = false;
        source.Time = 0.9f;
        source.Play();
        _host.Step(9);
        Assert.True(source.IsPlaying);
        _host.Step();
        Assert.False(source.IsPlaying);
        source.Play();
        _host.Step(5);
        source.Play();
        Assert.Equal(0f, source.Time);
    }

    [Fact]
    public void MutedAndListenerVolumeReachTheMixerAndSwappingTheClipStopsIt()
    {
        var source = MakeSource();
        source.Clip = Tone("a", 1f);
        source.Play();
        int firstId;
        AudioListenerSettings.Volume = 0.5f;
        // Muting keeps the voice at volume 0 instead of removing it, so unmuting shows the
        // listener's 0.5 on the next step.
        source.Mute = true;
        _host.Step();
        Assert.Equal(0f, AudioMixerView.Voices[0].Volume);
        source.Mute = false;
        _host.Step();
        Assert.Equal(0.5f, AudioMixerView.Voices[0].Volume, 4);
        firstId = AudioMixerView.Voices[0].Id;
        // A restart gets a new voice id, which tells it apart from the old voice playing on.
        source.Play();
        _host.Step();
        Assert.NotEqual(firstId, AudioMixerView.Voices[0].Id);

        source.Clip = Tone("b", 1f);
        _host.Step();
        Assert.False(source.IsPlaying);
    }
}
