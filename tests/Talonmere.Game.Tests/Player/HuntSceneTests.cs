/*
 * Loads a complete hunting scene through the launch options and checks how the player's weapon and
 * health state shows on the HUD. The nested Scene class does the set-up: it opens a save folder,
 * writes the shop keys, registers the scenes and loads one, then exposes the scene's parts. Tests
 * click the real buttons or send damage, run the host for a while, and read the panels. Disposing
 * Scene undoes the static state it touched.
 */
using Talonmere.Content;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Player;

/// <summary>The player rig inside a real hunting scene, with the HUD it writes to.</summary>
public class HuntSceneTests
{
    private sealed class Scene : IDisposable
    {
        private readonly SaveFolder _folder;

        public Scene(params (string Key, int Value)[] shop)
        {
            Host = new HeadlessHost(1f / 30f);
            _folder = new SaveFolder();
            Random.InitState(99);
            // The keys must be stored before the scene loads, because the player's loadout is read
            // from them as the level starts.
            foreach (var (key, value) in shop)
            {
                Prefs.SetInt(key, value);
            }
            SceneList.Clear();
            SceneTable.Register();
            LaunchOptions.Parse(["--env", "1", "--level", "0"]);
            Host.Load(LaunchOptions.Apply()!);
            Parts = HuntingScene.Current!;
        }

        public HeadlessHost Host { get; }

        public HuntingScene.Parts Parts { get; }

        public weaponselector Selector => Parts.Player.GetComponent<weaponselector>()!;

        public void Dispose()
        {
            GameMaster.isZooming = false;
            GameMaster.isFiring = false;
            // The launch options are static, so parsing an empty list clears the level chosen here
            // for whatever runs next.
            LaunchOptions.Parse([]);
            HuntFixture.DestroyScene(Host);
            _folder.Dispose();
        }
    }

    [Fact]
    public void The_rifle_writes_the_hud_ammunition_shows_the_crosshair_and_aims_through_the_scope()
    {
        using var s = new Scene();
        s.Host.RunSeconds(2f);
        var hud = s.Parts.Panels.Hud;
        Assert.True(s.Parts.Panels.ZoomButton.SceneObject.ActiveSelf);
        // With no shop keys set the rifle is loaded with 3 bullets.
        Assert.Equal("3 / 200", hud.ammoText!.Value);
        Assert.True(hud.AIM!.ActiveSelf);
        Assert.False(s.Parts.Panels.Scope.ActiveSelf);

        s.Parts.Panels.ZoomButton.Click();
        Assert.True(GameMaster.isZooming);
        s.Host.RunSeconds(1f);
        Assert.True(s.Parts.Panels.Scope.ActiveSelf);
        Assert.False(hud.AIM.ActiveSelf);
        var model = s.Selector.Weapons[0].SceneObject.FindChild("Model")!;
        // Only the renderers are switched off while the scope is up; the gun's object has to stay
        // active to go on working.
        Assert.All(model.GetComponentsInChildren<MeshRenderer>(), r => Assert.False(r.Enabled));

        s.Parts.Panels.ZoomButton.Click();
        s.Host.RunSeconds(1f);
        Assert.False(s.Parts.Panels.Scope.ActiveSelf);
        Assert.True(hud.AIM.ActiveSelf);
    }

    [Fact]
    public void An_equipped_open_sighted_gun_hides_the_zoom_button()
    {
        using var s = new Scene(("CurrentWeapon", 1), ("GunPurchased2", 1), ("Gun2Bullet", 3));
        s.Host.RunSeconds(2f);
        Assert.Equal(1, s.Selector.currentWeapon);
        Assert.False(s.Parts.Panels.ZoomButton.SceneObject.ActiveSelf);
        Assert.Equal("10 / 120", s.Parts.Panels.Hud.ammoText!.Value);
    }

    [Fact]
    public void The_pain_overlay_starts_clear_and_reddens_as_hit_points_fall()
    {
        using var s = new Scene();
        s.Host.RunSeconds(1f);
        var overlay = s.Parts.Panels.Hud.painflashtexture!;
        Assert.Equal(0f, overlay.Color.A, 0.01f);
        var player = s.Parts.Player.GetComponent<playercontroller>()!;
        Messages.SendUpward(s.Parts.Player, "Damage", 500f);
        s.Host.RunSeconds(0.25f);
        // Losing 500 of 1000 hit points leads to an opacity of 0.5. After a quarter of a second
        // the overlay must still be on its way there, which proves that it fades in and does not
        // jump.
        Assert.InRange(overlay.Color.A, 0.1f, 0.45f);
        s.Host.RunSeconds(3f);
        Assert.Equal(0.5f, overlay.Color.A, 0.02f);
        Assert.Equal(500f, player.hitpoints);
    }
}
