using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Player;

/// <summary>The level loadout: owned guns, the equipped gun and its clip from the shop's keys; the zoom button.</summary>
public class LoadoutTests
{
    // The rig's guns load 5, 10, 6 and 10 bullets (slots 0 to 3) before the loadout.
    [Theory]
    [InlineData("", "1000", 0, new[] { 3, 10, 6, 10 })]
    [InlineData("CurrentWeapon=2 Gun3Bullet=4 GunPurchased3=1", "1010", 2, new[] { 5, 10, 12, 10 })]
    [InlineData("CurrentWeapon=1 Gun2Bullet=1 Gun1Bullet=5 GunPurchased2=1", "1100", 1, new[] { 5, 5, 6, 10 })]
    [InlineData("CurrentWeapon=3 Gun4Bullet=5 GunPurchased4=1 GunPurchased1=1", "0001", 3, new[] { 5, 10, 6, 15 })]
    [InlineData("Gun1Bullet=6", "1000", 0, new[] { 5, 10, 6, 10 })]   // no such level: the scene's clip stays
    [InlineData("Gun1Bullet=2 GunPurchased2=2", "1000", 0, new[] { 8, 10, 6, 10 })] // only 1 counts as bought
    public void The_shop_keys_choose_owned_guns_the_equipped_gun_and_its_clip(string keys, string owned, int equipped, int[] clips)
    {
        using var f = new HuntFixture(() =>
        {
            foreach (var pair in keys.Split(' ', StringSplitOptions.RemoveEmptyEntries))
            {
                var kv = pair.Split('=');
                Prefs.SetInt(kv[0], int.Parse(kv[1], System.Globalization.CultureInfo.InvariantCulture));
            }
        });
        f.BuildPlayer();
        f.DrawWeapon();

        Assert.Equal(owned.Select(c => c == '1'), f.Selector.HaveWeapons);
        Assert.Equal(equipped, f.Selector.currentWeapon);
        Assert.True(f.Slot(equipped).ActiveSelf);
        var loaded = new[] { f.Rifle.currentammo, f.Gun(1).currentammo, f.Gun(2).currentammo, f.Gun(3).currentammo };
        Assert.Equal(clips, loaded);
        // The equipped gun takes its loaded count as its clip capacity.
        int capacity = equipped == 0 ? f.Rifle.clipSize : f.Gun(equipped).clipSize;
        Assert.Equal(clips[equipped], capacity);
    }

    [Theory]
    [InlineData(0, true)]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    public void The_zoom_button_shows_only_for_the_scoped_guns(int equipped, bool shown)
    {
        using var f = new HuntFixture(() => Prefs.SetInt("CurrentWeapon", equipped));
        var button = f.AddHud().TapOnZoomButton!;
        button.SetActive(!shown);
        f.BuildPlayer();
        f.Host.Step(2);
        Assert.Equal(shown, button.ActiveSelf);
    }
}
