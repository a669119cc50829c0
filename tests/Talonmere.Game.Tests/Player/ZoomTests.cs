/*
 * Checks how the zoom, reload and running states change the cameras, the aim and the guns on the
 * fixture's full player rig. Tests set the static GameMaster flags or Input, run frames, and read
 * the result from the cameras, the HUD objects, the gun and the shot component. Those flags stay
 * set until code changes them, so the order of setting, stepping and clearing decides which frames
 * see a request. The rifle in slot 0 has its own component and differs from the other guns in its
 * spread and its reload pose, which is why several tests treat it apart.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>The scope: fields of view of both cameras, the crosshair, the scope overlay, the kick and the spread.</summary>
public class ZoomTests
{
    /// <summary>
    /// Hands over the fixture undisposed; the caller has to wrap it in a using block.
    /// </summary>
    private static (HuntFixture F, SceneObject Overlay) Rifle()
    {
        var f = new HuntFixture();
        var overlay = f.AddHud().SceneObject.FindChild("ScopeOverlay")!;
        f.BuildPlayer();
        f.DrawWeapon();
        return (f, overlay);
    }

    /// <summary>
    /// False as soon as one renderer under the model is disabled. Inactive children are included,
    /// so switching an object off does not hide its renderer from the check.
    /// </summary>
    private static bool ModelDrawn(HuntFixture f) =>
        f.Slot(0).FindChild("Model")!.GetComponentsInChildren<MeshRenderer>(includeInactive: true).All(r => r.Enabled);

    [Fact]
    public void Zooming_narrows_both_cameras_hides_the_crosshair_and_the_rifle_and_shows_the_scope()
    {
        var (f, overlay) = Rifle();
        using (f)
        {
            // The player's field of view stands for the gun's normal 65 degrees; the scope keeps 45 / 65 of it.
            float normal = GameSettings.FieldOfView;
            Assert.Equal(normal, f.MainCamera.FieldOfView, 0.5f);
            Assert.Equal(32f, f.WeaponCamera.FieldOfView, 0.5f);
            Assert.True(f.Crosshair.ActiveSelf);
            Assert.False(overlay.ActiveSelf);
            Assert.True(ModelDrawn(f));

            GameMaster.isZooming = true;
            f.Seconds(3f);
            // The zoom scales with the player's setting: 65 degrees would become 45, and 78 would
            // become 54. The weapon camera goes between fixed values, 32 and 20, whatever the
            // setting.
            Assert.Equal(normal * 45f / 65f, f.MainCamera.FieldOfView, 0.2f);
            Assert.Equal(20f, f.WeaponCamera.FieldOfView, 0.2f);
            Assert.False(f.Crosshair.ActiveSelf);
            Assert.True(overlay.ActiveSelf);
            Assert.False(ModelDrawn(f));

            GameMaster.isZooming = false;
            f.Seconds(3f);
            Assert.Equal(normal, f.MainCamera.FieldOfView, 0.2f);
            Assert.Equal(32f, f.WeaponCamera.FieldOfView, 0.2f);
            Assert.True(f.Crosshair.ActiveSelf);
            Assert.False(overlay.ActiveSelf);
            Assert.True(ModelDrawn(f));
        }
    }

    // The view tilts up 20 degrees a second per unit of the pose's recoil (0.1 at the hip, 0.01 in the
    // scope) for the shot's frame of a sixtieth of a second.
    [Theory]
    [InlineData(false, 0.03333f)]
    [InlineData(true, 0.003333f)]
    public void A_shot_kicks_the_view_by_the_pose_recoil(bool aiming, float kick)
    {
        var (f, _) = Rifle();
        using (f)
        {
            GameMaster.isZooming = aiming;
            // Gives the pose time to settle before the starting angle is read, so that the
            // difference below holds just the kick of one frame.
            f.Seconds(1f);
            var look = f.MainCamera.SceneObject.GetComponent<camerarotate>()!;
            float before = look.rotationY;
            int loaded = f.Rifle.currentammo;
            GameMaster.isFiring = true;
            f.Host.Step();
            GameMaster.isFiring = false;
            // Confirms that exactly one round left the clip, so the kick measured next belongs to
            // a single shot.
            Assert.Equal(loaded - 1, f.Rifle.currentammo);
            Assert.Equal(kick, look.rotationY - before, 1e-4f);
        }
    }

    [Fact]
    public void The_rifle_takes_a_new_spread_only_when_drawn_again_the_other_guns_every_frame()
    {
        using var f = new HuntFixture(() =>
        {
            Prefs.SetInt("GunPurchased2", 1);
        });
        f.BuildPlayer();
        f.DrawWeapon();
        // Drawn with its starting spread; at the hip it now wants the wider one.
        Assert.Equal(0.02f, f.Shot.inaccuracy);
        Assert.Equal(0.08f, f.Rifle.inaccuracy);
        // Called directly, this stands for drawing the rifle again: it copies the rifle's present
        // spread into the shot, which until then kept the value of the first draw.
        f.Slot(0).GetComponent<sniper>()!.doNormal();
        Assert.Equal(0.08f, f.Shot.inaccuracy);

        f.Seconds(1.5f);
        Input.SetAxis("CycleWeapons", 1f);
        // Held for less than the two-second select interval, so the axis causes one switch, and
        // the wait also covers the half second until the new gun is drawn.
        f.Seconds(1.5f);
        Input.SetAxis("CycleWeapons", 0f);
        Assert.Equal(1, f.Selector.currentWeapon);
        f.Host.Step(2);
        Assert.Equal(f.Gun(1).spreadNormal, f.Shot.inaccuracy);
        GameMaster.isZooming = true;
        // The zoom is on for just two frames, so the new spread has to come from the per-frame
        // update and not from drawing the gun again.
        f.Host.Step(2);
        Assert.Equal(f.Gun(1).spreadAim, f.Shot.inaccuracy);
    }

    [Theory]
    [InlineData(0, false)]  // the rifle cannot aim while it reloads
    [InlineData(1, true)]   // the other guns aim whenever the zoom is on
    public void During_a_reload_only_the_other_guns_take_the_aiming_pose(int slot, bool aims)
    {
        using var f = new HuntFixture(() =>
        {
            Prefs.SetInt("CurrentWeapon", slot);
            Prefs.SetInt("GunPurchased2", 1);
        });
        f.Floor();
        f.BuildPlayer();
        f.DrawWeapon();
        // The two kinds of gun take their reload request from different places: the rifle from the
        // GameMaster flag, the others from the Reload button.
        if (slot == 0)
        {
            f.Rifle.currentammo = 1;
            GameMaster.isReloading = true;
        }
        else
        {
            f.Gun(slot).currentammo = 1;
            Input.SetButton("Reload", true);
        }
        // The reload has to begin before the zoom comes on, as the test is about aiming during a
        // reload that is already running. The request is cleared after this one frame.
        f.Host.Step();
        GameMaster.isReloading = false;
        Input.SetButton("Reload", false);
        GameMaster.isZooming = true;
        f.Host.Step(3);

        bool reloading = slot == 0 ? f.Rifle.isreloading : f.Gun(slot).isreloading;
        float wanted = slot == 0 ? f.Rifle.weaponnextfield : f.Gun(slot).weaponnextfield;
        float aimFov = slot == 0 ? f.Rifle.weaponaimFOV : f.Gun(slot).weaponaimFOV;
        Assert.True(reloading);
        // The field of view a gun is heading for tells which pose it chose, so the test need not
        // wait for the camera to get there.
        Assert.Equal(aims, wanted == aimFov);
        // The crosshair goes with the zoom flag and not with the pose: it is hidden even for the
        // rifle, which is not aiming here.
        Assert.False(f.Crosshair.ActiveSelf);
    }

    [Fact]
    public void A_running_player_cannot_fire_and_the_rifle_takes_the_running_pose()
    {
        var (f, _) = Rifle();
        using (f)
        {
            Input.SetAxis("Vertical", 1f);
            // A second of full forward input brings the player into the running state that the
            // checks below depend on.
            f.Seconds(1f);
            Assert.True(f.Player.running);
            Assert.False(f.Rifle.canfire);
            int loaded = f.Rifle.currentammo;
            GameMaster.isFiring = true;
            f.Seconds(0.5f);
            // Fire is held for half a second, about 30 frames, and still no round may leave the
            // clip.
            Assert.Equal(loaded, f.Rifle.currentammo);
            Assert.Equal(new System.Numerics.Vector3(20f, 0f, 0f), f.Rifle.wantedrotation);
        }
    }
}
