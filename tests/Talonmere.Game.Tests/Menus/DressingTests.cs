/*
 * Checks small presentation scripts one at a time: each test puts the script on a bare object or
 * in a tiny scene, steps the host by a chosen frame length and reads the light, rotation, audio
 * source, canvas or label it drives. The frame length matters, because some of these scripts count
 * frames, some count scaled time, and the splash waits in real time. Preferences, volumes, the
 * scene list and Time.TimeScale are static, so tests that slow or stop time set it back to 1.
 */
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game.Tests.Menus;

/// <summary>The scene dressing: flicker, spinning props, the menu camera, the music switch, the canvas mode, the splash.</summary>
public sealed class DressingTests
{
    [Fact]
    public void A_lantern_flickers_within_its_bounds_and_does_change()
    {
        using var f = new MenuFixture(frameSeconds: 1f / 30f);
        var o = new SceneObject("Lantern");
        var light = o.AddComponent<Light>();
        o.AddComponent<Lightflicker>();
        // Start at the opposite extremes, so the first reading replaces both.
        float min = float.MaxValue, max = float.MinValue;
        for (int i = 0; i < 900; i++)
        {
            f.Host.Step();
            min = MathF.Min(min, light.Intensity);
            max = MathF.Max(max, light.Intensity);
        }
        Assert.InRange(min, 0.5f, 2.5f);
        Assert.InRange(max, 0.5f, 2.5f);
        // The range checks alone would pass for a steady light; this one demands a real change
        // over the 900 frames, which are 30 s.
        Assert.True(max - min > 0.3f, $"the light hardly flickered: {min}..{max}");
    }

    [Theory]
    [InlineData(30)]
    [InlineData(60)]
    public void A_rotator_turns_by_its_amount_every_frame_whatever_the_frame_rate(int fps)
    {
        using var f = new MenuFixture(frameSeconds: 1f / fps);
        var o = new SceneObject("Prop");
        var r = o.AddComponent<Rotator>();
        r.direction_y = 1f;
        r.speed = 2f;
        // 20 frames at 2 degrees give 40 at either frame rate. After one more second the totals
        // are 100 and 160 degrees, both below 180, the largest angle there can be between two
        // rotations.
        f.Host.Step(20);
        // 2 degrees a frame: one second is 60 degrees at 30 frames a second and 120 at 60.
        Assert.Equal(40f, MathX.Angle(Quaternion.Identity, o.Transform.Rotation), 2);
        f.Host.RunSeconds(1f);
        Assert.Equal(40f + 2f * fps, MathX.Angle(Quaternion.Identity, o.Transform.Rotation), 2);
    }

    [Fact]
    public void The_menu_camera_turns_seven_degrees_a_second_and_stops_while_time_stands_still()
    {
        using var f = new MenuFixture(frameSeconds: 0.05f);
        var o = new SceneObject("MenuCamera");
        o.AddComponent<MenuCameraRotate>();
        // One frame first, so the script's start-up is not counted in the measured turn.
        f.Host.Step();
        float start = o.Transform.EulerAngles.Y;
        f.Host.RunSeconds(2f);
        // Two seconds at 7 degrees make 14. Wrapping the difference keeps it right if the angle
        // passes 360 on the way.
        Assert.Equal(14f, MathX.Wrap180(o.Transform.EulerAngles.Y - start), 1);
        Time.TimeScale = 0f;
        float held = o.Transform.EulerAngles.Y;
        f.Host.RunSeconds(2f);
        // Set back before the assertion, so a failure does not leave time stopped for later tests.
        Time.TimeScale = 1f;
        Assert.Equal(held, o.Transform.EulerAngles.Y, 3);
    }

    [Fact]
    public void The_music_switch_silences_its_source_and_restarts_it_when_turned_back_on()
    {
        using var f = new MenuFixture();
        var o = new SceneObject("Music");
        var source = o.AddComponent<AudioSource>();
        source.Clip = new AudioClip("tune", new float[44100]);
        o.AddComponent<AudioPlaying>();
        // The key counts the other way round from what its use suggests: 1 turns the music off, 0
        // turns it on.
        Prefs.SetInt(AudioPlaying.MusicKey, 1);
        f.Host.Step(2);
        Assert.False(source.Enabled);
        Assert.False(source.IsPlaying);
        Prefs.SetInt(AudioPlaying.MusicKey, 0);
        f.Host.Step();
        Assert.True(source.Enabled);
        // Enabling the source is not enough: the script must also start it playing again, within
        // the one frame stepped above.
        Assert.True(source.IsPlaying);
    }

    [Fact]
    public void The_music_volume_follows_the_setting_every_frame_and_the_effects_volume_once()
    {
        using var f = new MenuFixture();
        DataCentre.MUSIC = 0.4f;
        DataCentre.SOUND = 0.3f;
        var music = new SceneObject("Music").AddComponent<AudioSource>();
        music.SceneObject.AddComponent<BGMUSICScript>();
        var effects = new SceneObject("Effects").AddComponent<AudioSource>();
        effects.SceneObject.AddComponent<SOUNDScript>();
        // Both scripts read their setting in this frame. After the change below, the music goes on
        // to 0.7 while the effects keep the 0.3 read here.
        f.Host.Step();
        DataCentre.MUSIC = 0.7f;
        DataCentre.SOUND = 0.9f;
        f.Host.Step();
        Assert.Equal(0.7f, music.Volume);
        Assert.Equal(0.3f, effects.Volume);
    }

    [Fact]
    public void The_menu_canvas_keeps_its_mode_without_a_camera_in_the_main_menu_and_is_an_overlay_elsewhere()
    {
        using var f = new MenuFixture();
        // Both scenes build the same canvas in Camera mode and have no camera, so the scene's
        // index is what makes the results differ.
        SceneList.Add("MainMenu", MyUICameraSettings.MainMenuIndex, static () =>
        {
            var o = new SceneObject("MenuCanvas");
            o.AddComponent<Canvas>().Mode = CanvasMode.Camera;
            o.AddComponent<MyUICameraSettings>();
        });
        SceneList.Add("Elsewhere", 7, static () =>
        {
            var o = new SceneObject("MenuCanvas");
            o.AddComponent<Canvas>().Mode = CanvasMode.Camera;
            o.AddComponent<MyUICameraSettings>();
        });
        f.Host.Load("MainMenu");
        f.Host.Step(2);
        Assert.Equal(CanvasMode.Camera, Behaviour.FindObjectOfType<Canvas>()!.Mode);
        f.Host.Load("Elsewhere");
        f.Host.Step(2);
        Assert.Equal(CanvasMode.Overlay, Behaviour.FindObjectOfType<Canvas>()!.Mode);
    }

    [Fact]
    public void The_splash_fills_its_bar_and_loads_the_main_menu_after_six_real_seconds()
    {
        using var f = new MenuFixture(frameSeconds: 0.1f);
        SceneList.Add("MainMenu", 4, static () => new SceneObject("Menus"));
        SceneList.Add("Splash", 0, static () =>
        {
            var o = new SceneObject("Splash");
            var splash = o.AddComponent<SplashScript>();
            splash.slider = new SceneObject("Bar", o).AddComponent<Image>();
            splash.slider.FillAmount = 0f;
            splash.ProgressText = new SceneObject("Label", o).AddComponent<Text>();
        });
        f.Host.Load("Splash");
        var splash = Behaviour.FindObjectOfType<SplashScript>()!;
        // Half speed: the bar slows, the wait does not.
        Time.TimeScale = 0.5f;
        f.Host.RunSeconds(5.8f);
        Assert.Equal("Splash", Scenes.Active!.Name);
        // 5.8 real seconds at half speed are 2.9 scaled seconds, and the bar gains 10 percent for
        // each of those: 29%.
        Assert.Equal("29%", splash.ProgressText!.Value);
        // Brings the real time to 6.3 s, past the six-second wait, although only about 3.15 scaled
        // seconds have gone by.
        f.Host.RunSeconds(0.5f);
        Time.TimeScale = 1f;
        Assert.Equal("MainMenu", Scenes.Active!.Name);
        Assert.Contains(f.Lines, l => l.StartsWith("Application Path= ", StringComparison.Ordinal));
    }

    [Fact]
    public void The_garage_bar_starts_at_twenty_two_percent_each_time_it_is_shown()
    {
        using var f = new MenuFixture(frameSeconds: 0.5f);
        var o = new SceneObject("Garage");
        var garage = o.AddComponent<Loading_Garage>();
        garage.slider = new SceneObject("Bar", o).AddComponent<Image>();
        garage.ProgressText = new SceneObject("Label", o).AddComponent<Text>();
        // Shown twice, because the reset has to happen on each activation and not just when the
        // object is first made.
        for (int showing = 0; showing < 2; showing++)
        {
            o.SetActive(true);
            f.Host.Step();
            // The bar starts at 22 and the first frame of 0.5 s adds 5.
            Assert.Equal("27%", garage.ProgressText.Value);
            // Moves the bar well past 27, so the second showing can read 27% only if it started
            // over.
            f.Host.Step(4);
            o.SetActive(false);
            // No frame is stepped after hiding, so the label must be cleared by the deactivation
            // itself.
            Assert.Equal("", garage.ProgressText.Value);
        }
    }
}
