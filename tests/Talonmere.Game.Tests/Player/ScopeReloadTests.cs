using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>
/// What the weapon camera shows around the scope: the eyepiece never fills the view when the scope
/// is left for a reload, and spent cases fly with the gun on the weapon camera, never magnified by
/// the scope and never across the view through it.
/// </summary>
public class ScopeReloadTests
{
    // The eyepiece end of the kit's scope tube and its radius, in the scope part's own axes.
    private static readonly Vector3 Eyepiece = new(0f, 0f, -0.12f);
    private const float EyepieceRadius = 0.022f;

    private static HuntFixture Equip(int slot)
    {
        var f = new HuntFixture(() =>
        {
            Prefs.SetInt("CurrentWeapon", slot);
            Prefs.SetInt("GunPurchased4", 1);
        });
        f.Floor();
        f.AddHud();
        f.BuildPlayer();
        f.DrawWeapon();
        return f;
    }

    private static GunParts GunInHand(HuntFixture f, int slot) => f.Slot(slot).GetComponent<GunParts>()!;

    private static bool WeaponLayerDrawn(Camera camera) => camera.Enabled && (camera.CullingMask & (1 << Layers.Weapon)) != 0;

    // How much of the weapon camera's view height the eyepiece disc spans, when it is drawn at all.
    private static float EyepieceShare(HuntFixture f, int slot)
    {
        var scope = f.Slot(slot).FindDescendant("Scope")!;
        var renderer = scope.GetComponent<MeshRenderer>()!;
        var camera = f.WeaponCamera;
        if (!renderer.Enabled || !scope.ActiveInHierarchy || !WeaponLayerDrawn(camera))
        {
            return 0f;
        }
        var p = camera.Transform.InverseTransformPoint(scope.Transform.TransformPoint(Eyepiece));
        if (p.Z <= 0f)
        {
            return 0f;
        }
        float halfHeight = p.Z * MathF.Tan(camera.FieldOfView * MathF.PI / 360f);
        return EyepieceRadius / halfHeight;
    }

    [Theory]
    [InlineData(0, true)]   // the rifle leaves the aiming pose for its reload and is seen again at the hip
    [InlineData(3, false)]  // the scoped marksman keeps its aiming pose while the zoom is held
    public void A_dry_fire_reload_while_scoped_never_shows_the_eyepiece_across_the_view(int slot, bool seenDuringReload)
    {
        using var f = Equip(slot);
        var gun = GunInHand(f, slot);
        gun.currentammo = 1;
        gun.ammo = 20;
        f.Selector.UpdateCurrentWeaponAmmo(20);
        GameMaster.isZooming = true;
        f.Seconds(2.5f);
        Assert.True(gun.Transform.LocalPosition == gun.aimposition, "at the eye before the shot");

        GameMaster.isFiring = true;
        f.Host.Step();
        GameMaster.isFiring = false;
        Assert.Equal(0, gun.currentammo);

        float worst = 0f;
        bool reloaded = false;
        bool seen = false;
        for (int i = 0; i < 60 * 5; i++)
        {
            f.Host.Step();
            float share = EyepieceShare(f, slot);
            worst = MathF.Max(worst, share);
            seen |= gun.isreloading && share > 0f;
            reloaded |= gun.currentammo == gun.clipSize;
        }
        Assert.True(reloaded, "the clip was refilled");
        Assert.True(worst < 0.5f, $"the eyepiece spanned {worst:P0} of the view height");
        Assert.Equal(seenDuringReload, seen);

        // Out of the scope for good: the gun is drawn at the hip again.
        GameMaster.isZooming = false;
        f.Seconds(1.5f);
        Assert.True(EyepieceShare(f, slot) > 0f);
    }

    private static SpentCase[] Cases() => Behaviour.FindObjectsOfType<SpentCase>();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_spent_case_flies_on_the_weapon_camera_and_lies_in_the_world(bool scoped)
    {
        using var f = Equip(0);
        GameMaster.isZooming = scoped;
        f.Seconds(2.5f);
        GameMaster.isFiring = true;
        f.Host.Step();
        GameMaster.isFiring = false;

        int flyingFrames = 0;
        for (int i = 0; i < 60 * 4; i++)
        {
            f.Host.Step();
            foreach (var c in Cases())
            {
                if (!c.flying)
                {
                    continue;
                }
                flyingFrames++;
                int bit = 1 << c.SceneObject.Layer;
                Assert.True((f.MainCamera.CullingMask & bit) == 0, "the main camera, magnified by the scope, never draws a case in flight");
                Assert.True((f.WeaponCamera.CullingMask & bit) != 0 || scoped, "at the hip the weapon camera draws it with the gun");
                Assert.Equal(!scoped, WeaponLayerDrawn(f.WeaponCamera));
            }
        }
        Assert.True(flyingFrames > 5, $"a case flew for {flyingFrames} frames");
        var landed = Cases().Where(c => c.SceneObject.ActiveSelf && !c.flying).ToList();
        Assert.NotEmpty(landed);
        Assert.All(landed, c => Assert.True((f.MainCamera.CullingMask & (1 << c.SceneObject.Layer)) != 0, "a case on the ground is part of the world"));
    }
}
