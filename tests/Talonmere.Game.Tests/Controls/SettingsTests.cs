/*
 * Plays changes to the settings through a live hunt and checks both the stored values and what the
 * player then gets: turn per pixel, camera, bindings, HUD, captions, pause and sound. The
 * constructor hooks the settings update into the frame script, so nothing a test presses takes
 * effect until the host steps. Panel tests share one path: OpenSettings, then Press and Type on
 * rows, then BackToHunt, then a measurement. Settings, stored preferences, volume and the log are
 * static state, which is why Dispose puts them back.
 */
using System.Numerics;
using Talonmere.Desktop.Settings;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Game.Tests.Controls;

/// <summary>
/// The settings played on the real hunt through the desktop controls: the pause panel's settings
/// button, the tabs, rows and controls table pressed with the scripted mouse and keys, and what the
/// player gets afterwards.
/// </summary>
public sealed class SettingsTests : IDisposable
{
    /// <summary>
    /// The test runner builds a new instance for each test case, so every case gets its own hunt,
    /// already constructed when the constructor body below runs.
    /// </summary>
    private readonly DesktopHunt d = new();
    private readonly DesktopSettings settings;
    /// <summary>
    /// Log lines of every level, collected from the end of the constructor until Dispose.
    /// </summary>
    private readonly List<string> lines = [];

    public SettingsTests()
    {
        // Works on the same bindings and raw devices that the desktop input polls, so a rebinding
        // changes what the very next poll reads.
        settings = new DesktopSettings(d.Controls.Bindings, d.Raw, window: false);
        // Replaces the script DesktopHunt installed, so the poll has to be repeated here; without
        // it no key or mouse event would reach the game.
        d.Host.Script = _ =>
        {
            d.Controls.Poll(d.Host.FrameSeconds);
            settings.Update();
        };
        Log.LineWritten += OnLine;
    }

    /// <summary>
    /// Looked up on each use; Single throws unless the pause panel lists exactly one settings menu.
    /// </summary>
    private SettingsMenuController Panel => d.Panels.Pause.LegalMenus.OfType<SettingsMenuController>().Single();

    private Rebinding Table => settings.Rebinding;

    public void Dispose()
    {
        // The log event is static: left subscribed, it would keep this instance alive and feed it
        // the lines of later tests.
        Log.LineWritten -= OnLine;
        ControlBindings.Current = null;
        AudioListenerSettings.Volume = 1f;
        d.Dispose();
        // Drops the values this test left in the static settings, so that they are read from the
        // store again.
        GameSettings.Reload();
    }

    private void OnLine(LogLevel level, string line) => lines.Add(line);

    /// <summary>Presses a shown button with the mouse: down in one frame, up in a later one.</summary>
    private void Press(Button button)
    {
        // A button on a closed panel or another tab fails here by name, rather than as a press
        // that silently does nothing.
        Assert.True(button.IsInteractableNow, $"{button.SceneObject.Name} is not shown");
        d.PointAt(button);
        d.Raw.Press(RL.MouseButton.Left);
        d.Host.Step();
        d.Raw.Release(RL.MouseButton.Left);
        d.Host.Step(2);
    }

    private Button Find(string name) => Panel.SceneObject.FindDescendant(name)!.GetComponent<Button>()!;

    /// <summary>
    /// Rows are found by the enum member's name, so Setting.FieldOfView needs an object called
    /// "FieldOfViewRow"; renaming either side breaks the lookup.
    /// </summary>
    private SettingRow Row(Setting s) => Panel.SceneObject.FindDescendant(s + "Row")!.GetComponent<SettingRow>()!;

    private Button ValueButton(Setting s) => Row(s).valueButton!;

    /// <summary>Starts the hunt, pauses with P and opens the settings on <paramref name="tab"/>.</summary>
    private void OpenSettings(string tab)
    {
        d.Start();
        d.PauseWithTap();
        Press(d.Panels.Pause.SceneObject.FindDescendant("SettingsButton")!.GetComponent<Button>()!);
        Assert.True(d.Host.RunUntil(() => d.IsOpen(Panel), 4f), "the settings did not open");
        Press(Find(tab + "Tab"));
    }

    /// <summary>Presses the number of a slider row and types <paramref name="digits"/> and Enter.</summary>
    private void Type(Setting s, string digits)
    {
        Press(ValueButton(s));
        foreach (char c in digits)
        {
            // Digit keys have consecutive codes, so '7' gives Zero + 7, the Seven key. Any
            // character other than a digit or a point would yield an unrelated key.
            d.Raw.Tap(c == '.' ? RL.KeyboardKey.Period : RL.KeyboardKey.Zero + (c - '0'));
            // One frame per character, so that the taps arrive one after another and in order.
            d.Host.Step();
        }
        d.Raw.Tap(RL.KeyboardKey.Enter);
        d.Host.Step(2);
    }

    /// <summary>Done, then Resume, back to the hunt with the look on.</summary>
    private void BackToHunt()
    {
        Press(Find("CloseButton"));
        // Resume can only be pressed once the pause panel is open again, and that may take several
        // frames.
        Assert.True(d.Host.RunUntil(() => d.IsOpen(d.Panels.Pause), 4f), "Done did not lead back to the pause panel");
        Press(d.Panels.ResumeButton);
        Assert.True(d.WaitForHunt(), "the hunt did not resume");
    }

    /// <summary>
    /// Degrees turned by one frame of mouse movement, as the difference between the angles before
    /// and after it.
    /// </summary>
    private (float Yaw, float Pitch) Turn(Vector2 pixels)
    {
        float yaw = d.Body.Transform.LocalEulerAngles.Y;
        float pitch = d.View.rotationY;
        d.Raw.Move(pixels);
        d.Host.Step();
        // Yaw is wrapped because it may cross the full circle: from 355 to 5 the raw difference is
        // -350, which wraps to 10.
        return (MathX.Wrap180(d.Body.Transform.LocalEulerAngles.Y - yaw), d.View.rotationY - pitch);
    }

    [Fact]
    public void Sensitivity_and_invert_Y_from_the_panel_change_the_turn_per_pixel_and_the_pause_holds_the_clock()
    {
        OpenSettings("Controls");
        // Read with the panel already open, so the exact comparison below proves that no game time
        // passes while settings are edited.
        float clock = d.Session.Level.currentGameTime;
        Type(Setting.MouseSensitivity, "2.5");
        Press(ValueButton(Setting.InvertY));
        Assert.Equal("2.50", Row(Setting.MouseSensitivity).valueText!.Value);
        Assert.Equal("On", Row(Setting.InvertY).valueText!.Value);
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(clock, d.Session.Level.currentGameTime);
        BackToHunt();

        // 40 px right and 20 px up: 0.25 degree a pixel, and up looks down.
        var (yaw, pitch) = Turn(new Vector2(40f, -20f));
        // The default tenth of a degree per pixel times 2.5 gives 0.25, so 40 px make 10 degrees
        // and 20 px make 5, with 1% allowed either way.
        Assert.InRange(yaw, 10f * 0.99f, 10f * 1.01f);
        Assert.InRange(pitch, -5f * 1.01f, -5f * 0.99f);
        // The store keeps the shortest form of the number, while the row shows two decimals.
        Assert.Equal("2.5", Prefs.GetString("Settings.MouseSensitivity"));
    }

    [Fact]
    public void The_field_of_view_changes_the_camera_and_the_scope_keeps_its_zoom_ratio()
    {
        OpenSettings("Display");
        Type(Setting.FieldOfView, "100");
        BackToHunt();
        var camera = d.Session.Parts.Player.FindDescendant("MainCamera")!.GetComponent<Camera>()!;
        var rifle = d.Weapons.Weapons[0].SceneObject.GetComponent<GunParts>()!;
        // Gives the camera time to settle at the new angle before it is measured.
        d.Host.RunSeconds(3f);
        Assert.Equal(100f, camera.FieldOfView, 0.5f);

        d.Raw.Click(RL.MouseButton.Right);
        d.Host.RunSeconds(3f);
        // The scoped angle scales with the setting: the rifle's own ratio of aimed to normal angle
        // is applied to 100, so the magnification stays the same.
        Assert.Equal(100f * rifle.aimFOV / rifle.normalFOV, camera.FieldOfView, 0.5f);
    }

    [Fact]
    public void A_rebound_fire_key_fires_and_the_old_button_no_longer_does()
    {
        OpenSettings("Controls");
        // Bind buttons are named by the action's position in the table and its slot, so the index
        // is looked up by id instead of being written down.
        int fire = Array.FindIndex(Rebinding.Actions, a => a.Id == "Fire");
        Press(Find($"Bind{fire}_0"));
        // Still waiting here means that the click which opened the prompt was not itself taken as
        // the new binding.
        Assert.Equal(RebindState.Waiting, Table.State);
        Assert.True(Panel.SceneObject.FindDescendant("RebindPrompt")!.ActiveInHierarchy, "no prompt");
        d.Raw.Tap(RL.KeyboardKey.F);
        d.Host.Step(2);
        Assert.Equal("F", Find($"Bind{fire}_0").SceneObject.GetComponentInChildren<Text>()!.Value);
        BackToHunt();
        d.Host.RunSeconds(1f);

        // Counted after the hunt resumes, so the left clicks made in the menus cannot affect the
        // comparison.
        int loaded = d.Weapons.currentammo;
        d.Raw.Click(RL.MouseButton.Left);
        d.Host.RunSeconds(0.5f);
        Assert.Equal(loaded, d.Weapons.currentammo);
        d.Raw.Tap(RL.KeyboardKey.F);
        d.Host.RunSeconds(0.5f);
        Assert.Equal(loaded - 1, d.Weapons.currentammo);
    }

    [Fact]
    public void A_button_bound_elsewhere_is_a_conflict_that_swaps_on_confirmation_and_reset_restores_every_default()
    {
        OpenSettings("Controls");
        int fire = Array.FindIndex(Rebinding.Actions, a => a.Id == "Fire");
        int scope = Array.FindIndex(Rebinding.Actions, a => a.Id == "Scope");
        Press(Find($"Bind{fire}_0"));
        // The right button already belongs to Scope, so the table holds the change back until the
        // swap is confirmed.
        d.Raw.Click(RL.MouseButton.Right);
        d.Host.Step(2);
        Assert.Equal(RebindState.Conflict, Table.State);
        Assert.Contains("Mouse 2 is bound to Scope", Table.Prompt);
        Press(Find("SwapButton"));
        Assert.Equal(RebindState.Idle, Table.State);
        Assert.Equal("Mouse 2", Table.Describe(fire, 0));
        Assert.Equal("Mouse 1", Table.Describe(scope, 0));
        // Checks the live bindings too, since the table's text alone would not show that the game
        // reads the new button.
        Assert.Contains(d.Controls.Bindings.Buttons["Fire"], b => b.Mouse == RL.MouseButton.Right);

        // More changes, then one press puts everything back, in the store as well.
        Press(Find("DisplayTab"));
        Press(ValueButton(Setting.WindowMode));
        Type(Setting.FieldOfView, "90");
        Press(Find("ResetButton"));
        for (int i = 0; i < GameSettings.Specs.Length; i++)
        {
            // The cast relies on Setting values running from 0 in the same order as Specs.
            Assert.Equal(GameSettings.DefaultOf((Setting)i), GameSettings.Get((Setting)i));
        }
        // A new table over empty bindings loads its codes from the store, so this catches a reset
        // that only changed the open table.
        var fresh = new Rebinding(new Talonmere.Desktop.Input.InputBindings(), d.Raw);
        for (int a = 0; a < Rebinding.Actions.Length; a++)
        {
            for (int s = 0; s < Rebinding.SlotCount; s++)
            {
                Assert.Equal(Rebinding.Actions[a].Defaults[s], fresh.Code(a, s));
            }
        }
        Assert.Equal("75°", Row(Setting.FieldOfView).valueText!.Value);
    }

    [Fact]
    public void The_hud_follows_the_crosshair_the_on_screen_buttons_and_the_interface_scale()
    {
        OpenSettings("Gameplay");
        Press(ValueButton(Setting.CrosshairColour));
        Type(Setting.CrosshairSize, "150");
        Type(Setting.InterfaceScale, "125");
        Press(Find("DisplayTab"));
        Press(ValueButton(Setting.TouchButtons));
        BackToHunt();

        var tick = d.Panels.Hud.AIM!.FindDescendant("Up")!;
        // A single press moves from the first colour to the second.
        Assert.Equal(GameSettings.CrosshairColours[1], tick.GetComponent<Image>()!.Color);
        // 18 px from the centre at 100%, 27 at 150%.
        Assert.Equal(27f, MathF.Abs(tick.GetComponent<UIRect>()!.AnchoredPosition.Y), 0.01f);
        // A larger interface comes from a smaller reference width: 1280 / 1.25 = 1024 units
        // stretched over the same screen.
        Assert.Equal(1280f / 1.25f, d.Panels.Root.GetComponent<Canvas>()!.ReferenceResolution.X, 0.01f);
        Assert.All(d.Panels.FireButton.SceneObject.GetComponentsInChildren<Graphic>(), g => Assert.False(g.Enabled));
        // Hidden, the pause button still answers its key.
        d.PauseWithTap();
    }

    [Fact]
    public void Losing_the_window_focus_opens_the_pause_panel_stops_time_and_mutes()
    {
        d.Start();
        float clock = d.Session.Level.currentGameTime;
        d.Raw.WindowFocused = false;
        d.Host.Step(3);
        Assert.True(d.Host.RunUntil(() => d.IsOpen(d.Panels.Pause), 3f), "no pause on focus loss");
        Assert.Equal(0f, Time.TimeScale);
        Assert.Equal(0f, AudioListenerSettings.Volume);
        d.Host.RunSeconds(2f);
        // The clock may move a little before the panel stops time, hence the 0.2 allowance;
        // running on through the 2 seconds would exceed it.
        Assert.InRange(d.Session.Level.currentGameTime - clock, -0.2f, 0.2f);

        d.Raw.WindowFocused = true;
        d.Host.Step();
        Assert.Equal(1f, AudioListenerSettings.Volume);
        Assert.True(d.IsOpen(d.Panels.Pause), "the pause lasts until the player resumes");
    }

    [Fact]
    public void With_pause_on_focus_loss_off_the_hunt_runs_on()
    {
        // Set before the hunt starts and directly in the settings, as the panel is not under test
        // here.
        GameSettings.Set(Setting.PauseOnFocusLoss, 0f);
        d.Start();
        d.Raw.WindowFocused = false;
        d.Host.RunSeconds(1f);
        Assert.False(d.IsOpen(d.Panels.Pause));
        Assert.Equal(1f, Time.TimeScale);
    }

    [Theory]
    [InlineData(-90f, "left")]
    [InlineData(90f, "right")]
    [InlineData(0f, "ahead")]
    [InlineData(180f, "behind")]
    public void A_stag_call_gets_a_caption_with_its_direction(float bearing, string direction)
    {
        OpenSettings("Gameplay");
        Press(ValueButton(Setting.Captions));
        BackToHunt();

        // A stag of the hunt, put at the bearing from the view, calls.
        var camera = Camera.Main!.Transform;
        // The height is dropped so that a tilted view does not lift or sink the stag; the bearing
        // is purely horizontal.
        var forward = Vector3.Normalize(new Vector3(camera.Forward.X, 0f, camera.Forward.Z));
        // A quarter turn of forward: facing (0, 0, 1) gives right (1, 0, 0), so a bearing of -90
        // puts the stag 20 units to the left.
        var right = new Vector3(forward.Z, 0f, -forward.X);
        float rad = bearing * MathX.Deg2Rad;
        var voice = EngineState.Components.OfType<AnimalVoice>().First(v => v.cry?.Name.StartsWith("Stag", StringComparison.Ordinal) == true);
        voice.Transform.Position = camera.Position + (forward * MathF.Cos(rad) + right * MathF.Sin(rad)) * 20f;
        // Played directly on the animal's own source, so the test need not wait for the stag to
        // call by itself.
        voice.GetComponent<AudioSource>()!.PlayOneShot(voice.cry!);
        d.Host.Step(2);

        var caption = d.Panels.Hud.SceneObject.GetComponent<CaptionFeed>()!.text!;
        Assert.True(caption.Enabled);
        Assert.Contains($"[stag call, {direction}]", caption.Value);
    }

    /// <summary>
    /// A null caption means the sound is left uncaptioned, as with footsteps and wind.
    /// </summary>
    [Theory]
    [InlineData("StagCry", "stag call")]
    [InlineData("growl_wolf", "wolf growl")]
    [InlineData("growl_bear", "bear growl")]
    [InlineData("shot_rifle", "gunshot")]
    [InlineData("hit_wood", "impact")]
    [InlineData("BoarHit", "hit")]
    [InlineData("footstep_grass", null)]
    [InlineData("wind", null)]
    public void Sounds_are_captioned_by_what_they_are(string clip, string? caption) => Assert.Equal(caption, CaptionFeed.CaptionOf(clip));

    [Fact]
    public void Bad_stored_values_fall_back_to_their_defaults_with_one_log_line_each()
    {
        // Three kinds of bad value: text that is no number, a number out of range, and a key name
        // that does not exist.
        Prefs.SetString("Settings.FieldOfView", "wide");
        Prefs.SetString("Settings.MouseSensitivity", "40");
        Prefs.SetString("Settings.Bind.Fire.0", "Key:Nowhere");
        // Makes the settings read the store again; the binding is read when the table below is
        // built.
        GameSettings.Reload();
        var table = new Rebinding(new Talonmere.Desktop.Input.InputBindings(), d.Raw);

        Assert.Equal(75f, GameSettings.FieldOfView);
        // An out-of-range value gives way to the default of 1 and is not clamped to the upper
        // limit of 5.
        Assert.Equal(1f, GameSettings.MouseSensitivity);
        Assert.Equal("Mouse 1", table.Describe(Array.FindIndex(Rebinding.Actions, a => a.Id == "Fire"), 0));
        Assert.Single(lines, l => l.Contains("Settings.FieldOfView") && l.Contains("using 75"));
        Assert.Single(lines, l => l.Contains("Settings.MouseSensitivity") && l.Contains("outside 0.1 to 5"));
        Assert.Single(lines, l => l.Contains("Settings.Bind.Fire.0"));
        // Read once: later reads say nothing more.
        _ = GameSettings.FieldOfView;
        Assert.Equal(3, lines.Count(l => l.StartsWith("Settings.", StringComparison.Ordinal)));
    }
}
