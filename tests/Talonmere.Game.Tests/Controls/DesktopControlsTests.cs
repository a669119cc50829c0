/*
 * Drives the hunt through fake raw devices and checks what reaches the weapons, the view and the
 * pause panel. Each test makes its own DesktopHunt, calls Start, scripts keys, mouse or pad
 * through Raw, then steps Host so that the input is polled and the game reacts. Nothing happens
 * between a scripted input and the next step, so assertions come after stepping. Time.TimeScale
 * and Input.NamesAsked are static, and some tests read them to see the outcome.
 */
using System.Numerics;
using Talonmere.Engine;
using RL = Raylib_cs;

namespace Talonmere.Game.Tests.Controls;

/// <summary>The desktop controls played on the real hunt, from scripted raw devices.</summary>
public class DesktopControlsTests
{
    [Theory]
    [InlineData("wheel up", 1)]
    [InlineData("wheel down", 3)]
    [InlineData("E", 1)]
    [InlineData("Q", 3)]
    [InlineData("right shoulder", 1)]
    [InlineData("left shoulder", 3)]
    public void The_wheel_E_Q_and_the_shoulders_step_to_the_next_or_the_previous_weapon(string input, int expected)
    {
        using var d = new DesktopHunt();
        d.Raw.PadAvailable = true;
        d.Start();
        // All slots are made owned, so a step lands on the direct neighbour instead of skipping a
        // weapon the player lacks.
        for (int i = 0; i < d.Weapons.HaveWeapons.Count; i++)
        {
            d.Weapons.HaveWeapons[i] = true;
        }
        Assert.Equal(0, d.Weapons.currentWeapon);

        switch (input)
        {
            case "wheel up": d.Raw.Scroll(1f); break;
            case "wheel down": d.Raw.Scroll(-1f); break;
            case "E": d.Raw.Tap(RL.KeyboardKey.E); break;
            case "Q": d.Raw.Tap(RL.KeyboardKey.Q); break;
            case "right shoulder": d.Raw.Tap(RL.GamepadButton.RightTrigger1); break;
            case "left shoulder": d.Raw.Tap(RL.GamepadButton.LeftTrigger1); break;
        }
        d.Host.Step(3);

        // From slot 0 the previous owned slot is the last one.
        Assert.Equal(expected, d.Weapons.currentWeapon);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(60f)]
    [InlineData(144f)]
    public void The_same_mouse_motion_turns_the_view_the_same_angle_at_any_frame_rate(float fps)
    {
        using var d = new DesktopHunt(fps);
        d.Start();
        float yaw = d.Body.Transform.LocalEulerAngles.Y;
        float pitch = d.View.rotationY;

        // 240 px right and 120 px up, in twelve movements a frame apart.
        for (int i = 0; i < 12; i++)
        {
            d.Raw.Move(new Vector2(20f, -10f));
            d.Host.Step();
        }

        // About a tenth of a degree per pixel at sensitivity 1, whatever the frame rate.
        float turned = MathX.Wrap180(d.Body.Transform.LocalEulerAngles.Y - yaw);
        // Twelve moves of 20 pixels make 240, hence 24 degrees, and 12 * 10 = 120 pixels make 12.
        // Wrap180 keeps the difference right across zero: from 350 to 14 is -336, which becomes
        // 24.
        Assert.InRange(turned, 24f * 0.99f, 24f * 1.01f);
        Assert.InRange(d.View.rotationY - pitch, 12f * 0.99f, 12f * 1.01f);
    }

    [Theory]
    [InlineData(30f)]
    [InlineData(144f)]
    public void The_right_stick_is_a_rate_that_turns_the_same_angle_per_second_at_any_frame_rate(float fps)
    {
        using var d = new DesktopHunt(fps);
        d.Raw.PadAvailable = true;
        d.Start();
        float yaw = d.Body.Transform.LocalEulerAngles.Y;

        d.Raw.SetPadAxis(RL.GamepadAxis.RightX, 1f);
        // Unlike the mouse, the stick must be scaled by frame time: a full second at full tilt is
        // 30 frames of 4 degrees or 144 of about 0.83, 120 degrees either way.
        d.Host.RunSeconds(1f);
        d.Raw.SetPadAxis(RL.GamepadAxis.RightX, 0f);

        float turned = MathX.Wrap180(d.Body.Transform.LocalEulerAngles.Y - yaw);
        Assert.InRange(turned, 120f * 0.99f, 120f * 1.01f);
    }

    [Fact]
    public void A_quick_click_between_two_frames_fires_one_shot()
    {
        using var d = new DesktopHunt();
        d.Start();
        d.Host.RunSeconds(1f);
        int loaded = d.Weapons.currentammo;
        // With a single round loaded, an unwanted second shot could not lower the count any
        // further and would go unseen.
        Assert.True(loaded > 1);

        d.Raw.Click(RL.MouseButton.Left);
        // Half a second leaves room for a second shot to show if the click were taken as held.
        d.Host.RunSeconds(0.5f);

        Assert.Equal(loaded - 1, d.Weapons.currentammo);
    }

    [Fact]
    public void Five_quick_clicks_on_RESUME_each_resume_the_hunt()
    {
        using var d = new DesktopHunt();
        d.Start();
        // Pausing and resuming repeatedly in one hunt catches state left over from an earlier
        // round, which a single click would not show.
        for (int round = 0; round < 5; round++)
        {
            d.PauseWithTap();
            d.PointAt(d.Panels.ResumeButton);
            d.Raw.Click(RL.MouseButton.Left);
            Assert.True(d.WaitForHunt(), $"click {round + 1} on RESUME did not resume");
            Assert.Equal(1f, Time.TimeScale);
        }
    }

    [Theory]
    [InlineData(RL.KeyboardKey.Escape)]
    [InlineData(RL.KeyboardKey.P)]
    public void The_pause_key_on_the_pause_panel_resumes_as_its_Resume_button_does(RL.KeyboardKey key)
    {
        using var d = new DesktopHunt();
        d.Start();
        Assert.True(d.Raw.CursorCaptured, "the hunt did not capture the pointer");
        d.PauseWithTap();
        // Left alone the panel stays: the press that paused does not resume.
        d.Host.RunSeconds(1f);
        Assert.True(d.IsOpen(d.Panels.Pause));
        // Game time stands still while paused, yet the host goes on stepping frames, so the key
        // press below is still polled.
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(d.Raw.CursorCaptured, "the pause panel left the pointer captured");

        d.Raw.Tap(key);
        d.Host.Step();

        // The Resume button's own path: the panel goes, the HUD, the look and the clock come back.
        Assert.False(d.View.Enabled);
        // One frame after the key the look is still off: resuming takes several frames, so the
        // test waits for the hunt instead of expecting it at once.
        Assert.True(d.WaitForHunt(), "the hunt did not come back");
        Assert.Equal(1f, Time.TimeScale);
        // The look asks for the lock in the frame it comes back; the next poll applies it.
        d.Host.Step(2);
        Assert.True(d.Raw.CursorCaptured, "the pointer was not captured again");
    }

    [Fact]
    public void Every_input_name_the_hunt_reads_is_written_by_a_desktop_binding()
    {
        using var d = new DesktopHunt();
        d.Start();
        // Slot 1 is made owned so that the E key below has a weapon to switch to.
        d.Weapons.HaveWeapons[1] = true;
        // Walk, look, aim, fire, switch, reload, crouch, jump and pause: every path that reads input.
        d.Raw.Press(RL.KeyboardKey.W);
        d.Raw.Press(RL.KeyboardKey.LeftShift);
        d.Raw.Move(new Vector2(30f, -10f));
        d.Host.RunSeconds(0.5f);
        d.Raw.Release(RL.KeyboardKey.LeftShift);
        d.Raw.Release(RL.KeyboardKey.W);
        d.Raw.Press(RL.MouseButton.Right);
        d.Host.RunSeconds(1f);
        d.Raw.Click(RL.MouseButton.Left);
        d.Host.RunSeconds(0.5f);
        d.Raw.Release(RL.MouseButton.Right);
        d.Raw.Tap(RL.KeyboardKey.E);
        d.Host.RunSeconds(1f);
        d.Raw.Tap(RL.KeyboardKey.R);
        d.Raw.Tap(RL.KeyboardKey.C);
        d.Host.RunSeconds(0.5f);
        d.Raw.Tap(RL.KeyboardKey.Space);
        d.Host.RunSeconds(0.5f);
        d.PauseWithTap();

        // The names are copied before they are checked, so both assertions work on the same fixed
        // list.
        var asked = Input.NamesAsked.ToArray();
        // The hunt's own readers were reached, so the check below has something to check.
        Assert.Superset(new HashSet<string> { "Horizontal", "Vertical", "Mouse X", "Mouse Y", "CycleWeapons", "Fire", "Aim", "Reload", "Crouch", "Jump", "Pause" }, new HashSet<string>(asked));
        var b = d.Controls.Bindings;
        // A name counts as written if it is in either binding table. The scroll wheel is let
        // through by name, so it needs no entry in them.
        Assert.All(asked, name => Assert.True(
            b.Axes.ContainsKey(name) || b.Buttons.ContainsKey(name) || name == "Mouse ScrollWheel",
            $"the game reads \"{name}\" but no desktop binding writes it"));
    }

    [Fact]
    public void The_on_screen_reload_button_reloads_a_generic_gun()
    {
        using var d = new DesktopHunt();
        d.Start();
        d.Weapons.HaveWeapons[1] = true;
        d.Raw.Tap(RL.KeyboardKey.E);
        d.Host.RunSeconds(1.5f);
        Assert.Equal(1, d.Weapons.currentWeapon);
        var gun = d.Weapons.Weapons[1].SceneObject.GetComponent<genericShooter>()!;
        Assert.True(gun.SceneObject.ActiveInHierarchy);

        d.Raw.Press(RL.MouseButton.Left);
        // The trigger is held until at least three rounds are gone: a clip of 30 must fall to 27
        // or below. Using "at most" still works if more than one round goes between two checks.
        Assert.True(d.Host.RunUntil(() => gun.currentammo <= gun.clipSize - 3, 5f), "the gun did not fire");
        d.Raw.Release(RL.MouseButton.Left);
        d.Host.RunSeconds(1f);
        int left = gun.currentammo;
        // The clip must be short of full, or the wait for a full clip at the end would succeed
        // without any reload.
        Assert.True(left < gun.clipSize);

        // The on-screen button is held for a fifth of a second, so that frames run while it is
        // down, and then released.
        d.Panels.ReloadHold.Press();
        d.Host.RunSeconds(0.2f);
        d.Panels.ReloadHold.Release();
        Assert.True(d.Host.RunUntil(() => gun.currentammo == gun.clipSize, 5f), $"the gun stayed at {gun.currentammo} of {gun.clipSize}");
    }
}
