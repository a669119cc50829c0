/*
 * Takes one hunt through photo mode: refused before any kill, opened after a stag dies, used until
 * the camera meets its limit, then closed. The camera pose, field of view, time scale, pointer
 * lock and ambient light are captured as one tuple just before entry, and the same tuple is read
 * after leaving, so a value that is not put back shows up as a mismatch. Button presses go through
 * Press, which also advances the host.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game.Tests.Hunt;
using Xunit;

namespace Talonmere.Game.Tests.Journal;

public class PhotoModeTests
{
    [Fact]
    public void Photo_mode_opens_only_after_a_kill_keeps_the_camera_within_reach_and_puts_the_hunt_back_on_leaving()
    {
        using var s = new HuntSession(env: 1, level: 0, bot: false);
        s.Host.RunSeconds(2f);
        var trophy = s.Parts.Player.GetComponent<TrophyCamera>()!;
        var camera = trophy.view!.SceneObject.Transform;
        var look = s.Parts.Player.GetComponentInChildren<camerarotate>()!;

        Press("PhotoMode", s);
        Assert.False(trophy.inPhotoMode, "photo mode opened without a kill");

        var stag = SceneObject.FindObjectsWithTag("Animal")[0];
        stag.GetComponent<DamageManager>()!.Damage(1000f);
        s.Host.Step(2);
        var before = (camera.LocalPosition, camera.LocalRotation, trophy.view.FieldOfView, Time.TimeScale, Input.PointerLocked, RenderSettings.Ambient);
        Press("PhotoMode", s);
        Assert.True(trophy.inPhotoMode);
        // Read once the mode is open, so the equality check after five more host seconds proves
        // that the level clock stood still.
        float clock = s.Level.currentGameTime;
        Assert.Equal(0f, Time.TimeScale);
        Assert.False(look.Enabled);
        Assert.False(s.Parts.Panels.Root.GetComponent<Canvas>()!.Enabled);

        // Walk the free camera far away, zoom and brighten: it stops at the reach.
        Input.SetAxis("Vertical", 1f);
        Input.SetAxis("Mouse ScrollWheel", 0.1f);
        Input.SetKey(Key.X, true);
        s.Host.RunSeconds(5f);
        Input.SetAxis("Vertical", 0f);
        Input.SetAxis("Mouse ScrollWheel", 0f);
        Input.SetKey(Key.X, false);
        float away = Vector3.Distance(camera.Position, s.Parts.Player.Transform.Position);
        // The lower bound proves that the camera really travelled out to the limit; the upper one
        // leaves 0.01 for rounding.
        Assert.InRange(away, TrophyCamera.Reach - 0.5f, TrophyCamera.Reach + 0.01f);
        Assert.True(trophy.view.FieldOfView < before.FieldOfView);
        Assert.True(trophy.exposure > 1.5f);
        Assert.Equal(clock, s.Level.currentGameTime);

        Press("PhotoMode", s);
        Assert.False(trophy.inPhotoMode);
        Assert.Equal(before, (camera.LocalPosition, camera.LocalRotation, trophy.view.FieldOfView, Time.TimeScale, Input.PointerLocked, RenderSettings.Ambient));
        Assert.True(look.Enabled);
        Assert.True(s.Parts.Panels.Root.GetComponent<Canvas>()!.Enabled);
    }

    /// <summary>
    /// One step with the button down and one with it up, so that a later call counts as a new press
    /// and not as a button still held.
    /// </summary>
    private static void Press(string button, HuntSession s)
    {
        Input.SetButton(button, true);
        s.Host.Step();
        Input.SetButton(button, false);
        s.Host.Step();
    }
}
