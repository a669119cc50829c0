/*
 * Drives the shop through its buttons on a headless host and checks the coins, the purchase marks
 * and the weapon finally carried in the Forest. OpenShop puts a known number of coins on file
 * before it loads the scene, and the tests then press buttons or call the shop's handlers
 * directly. Handlers change coins and preferences within the press, whereas panels are checked
 * after a further frame in the paging and buying tests.
 */
using Talonmere.Content.Safari;
using Talonmere.Engine;
using Talonmere.Game;
using Xunit;

namespace Talonmere.Game.Tests.Safari;

/// <summary>The rifle shop scene: buying guns, bullet upgrades and the gun taken into the hunt.</summary>
public class RifleShopTests
{
    /// <summary>
    /// Loads the store first, then overwrites the coins and saves, so memory and file agree before
    /// the scene opens. The returned shop belongs to that load; another load needs
    /// WeaponSelectionScene.Current again.
    /// </summary>
    private static WeaponSelection OpenShop(SafariSession s, int coins)
    {
        DataCentre.Load();
        DataCentre.Coins = coins;
        DataCentre.Save();
        s.Load("WeaponSelection");
        return WeaponSelectionScene.Current!.Shop;
    }

    /// <summary>
    /// Gun two costs 1500: 1499 is one short and stays untouched, 1500 is just enough and leaves 0,
    /// and 4000 leaves 2500.
    /// </summary>
    [Theory]
    [InlineData(1499, false, 1499)]
    [InlineData(1500, true, 0)]
    [InlineData(4000, true, 2500)]
    public void Gun_two_is_bought_only_when_the_coins_reach_its_price_and_the_purchase_is_saved_at_once(int coins, bool bought, int left)
    {
        using var s = new SafariSession().Choose(animal: 0, day: true, level: 1);
        var shop = OpenShop(s, coins);
        SafariSession.Press("NextWeapon");
        s.Host.Step();
        Assert.True(SafariSession.Shown("Buy2"));
        Assert.False(SafariSession.Shown("PlayButton"));

        SafariSession.Press("BuyGun2");
        s.Host.Step();
        Assert.Equal(left, DataCentre.Coins);
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("GunPurchased2"));
        Assert.Equal(!bought, SafariSession.Shown("NotEnoughCoins"));
        Assert.Equal(bought, SafariSession.Shown("PlayButton"));
        Assert.Equal(!bought, SafariSession.Shown("GunLocked"));

        // The coins on file are the coins in memory: the deduction was saved in the purchase.
        s.ReloadLikeNewRun();
        Assert.Equal(left, DataCentre.Coins);
        Assert.Equal(bought ? 1 : 0, Prefs.GetInt("GunPurchased2"));

        // Bought guns are not paid for twice, whatever calls the handler.
        shop.BuyGun2();
        // In the 4000 row the 2500 coins left would pay for the gun again, so there the purchase
        // mark has to stop the second sale. In the 1499 row the price still does.
        Assert.Equal(left, DataCentre.Coins);
    }

    [Fact]
    public void Bullet_upgrades_need_more_than_490_coins_and_stop_at_level_five()
    {
        using var s = new SafariSession().Choose(animal: 0, day: true, level: 1);
        // Exactly 490 is refused although an upgrade takes 490: the balance must be above the
        // price.
        var shop = OpenShop(s, 490);
        shop.Gun1BulletUpgrade();
        Assert.Equal(490, DataCentre.Coins);
        Assert.Equal(0, Prefs.GetInt("Gun1Bullet"));

        // This makes 3451 coins. Five upgrades at 490 take 2450, which leaves the 1001 expected
        // below.
        DataCentre.Coins = 491 + 4 * 490 + 1000;
        for (int i = 0; i < 5; i++)
        {
            Assert.True(SafariSession.Shown("UpgradeButton"), $"the upgrade button went before level {i + 1}");
            SafariSession.Press("Gun1BulletUpgrade");
        }
        Assert.Equal(5, Prefs.GetInt("Gun1Bullet"));
        Assert.Equal(1001, DataCentre.Coins);
        Assert.All(shop.PurchasedBullets, icon => Assert.True(icon!.ActiveSelf));
        Assert.False(shop.Gun1BulletUpgradeButton!.ActiveSelf);

        // Past the cap nothing is taken, also when the handler is called without its button.
        shop.Gun1BulletUpgrade();
        // The 1001 coins would still cover a sixth upgrade, so it is the cap that refuses it.
        Assert.Equal(5, Prefs.GetInt("Gun1Bullet"));
        Assert.Equal(1001, DataCentre.Coins);

        // Opening the shop again keeps the button hidden.
        s.Load("WeaponSelection");
        Assert.False(WeaponSelectionScene.Current!.Shop.Gun1BulletUpgradeButton!.ActiveSelf);
    }

    [Fact]
    public void Paging_wraps_round_the_four_guns_and_is_remembered()
    {
        using var s = new SafariSession().Choose(animal: 0, day: true, level: 1);
        var shop = OpenShop(s, 0);
        SafariSession.Press("PrivousWeapon");
        // Windows are numbered from 0 but their panels from 1, so stepping back from window 0
        // gives 3, shown as GunWindow4.
        Assert.Equal(3, shop.gunWindowInt);
        Assert.Equal(3, Prefs.GetInt("GunWindowInt"));
        s.Host.Step();
        Assert.True(SafariSession.Shown("GunWindow4"));
        Assert.False(SafariSession.Shown("GunWindow1"));
        SafariSession.Press("NextWeapon");
        Assert.Equal(0, Prefs.GetInt("GunWindowInt"));
        s.Host.Step();
        Assert.True(SafariSession.Shown("GunWindow1"));
    }

    [Fact]
    public void The_gun_chosen_on_play_is_the_one_the_hunter_carries_in_the_forest_with_its_upgraded_clip()
    {
        using var s = new SafariSession().Choose(animal: 1, day: true, level: 1);
        // Enough for the gun at 1500 and one bullet upgrade at 490, with coins to spare.
        OpenShop(s, 3000);
        SafariSession.Press("NextWeapon");
        s.Host.Step();
        SafariSession.Press("BuyGun2");
        SafariSession.Press("Gun2BulletUpgrade");
        s.Host.Step();
        SafariSession.Press("Play");
        // The weapon index counts from zero, so gun two is stored as 1 and read back as
        // selector.currentWeapon.
        Assert.Equal(1, Prefs.GetInt("CurrentWeapon"));
        Assert.True(s.Host.RunUntil(() => Scenes.Active?.Name == "Forest", 10f), "play did not lead into the Forest");
        s.Host.Step(3);

        var selector = Behaviour.FindObjectOfType<weaponselector>()!;
        Assert.Equal(1, selector.currentWeapon);
        // The first gun is held without being bought, the second through the purchase.
        Assert.Equal(new[] { true, true, false, false }, selector.HaveWeapons);
        Assert.Equal(5, selector.Weapons[1].SceneObject.GetComponent<genericShooter>()!.currentammo);
    }
}
