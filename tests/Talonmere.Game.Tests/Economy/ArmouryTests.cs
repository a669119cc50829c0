/*
 * Drives the armoury panel with pointer clicks through an EconomyScene, then checks three places
 * that must agree: the objects on the screen, the static DataCentre values and the save file.
 * Every test gets its own scene and save folder, because xUnit builds a new instance of the class
 * for each one and disposes it afterwards. Purchases go through the real popups, and one test
 * follows the bought gun into the next hunt scene. Tests that check persistence restart first and
 * load again, so that values still in memory cannot satisfy them.
 */
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.State;

namespace Talonmere.Game.Tests.Economy;

/// <summary>The armoury played through its screen: buying, the popup, equipping and the next hunt.</summary>
public sealed class ArmouryTests : IDisposable
{
    private readonly EconomyScene _s = new();

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Looked up on each use, so after a Restart it gives the panel of the newly built scene; a
    /// panel kept in a local would belong to the old one.
    /// </summary>
    private WeaponSelectionController Armoury => _s.Parts.Armoury;

    /// <summary>
    /// The order matters: Click asserts that its target is showing, so the tab has to be open
    /// before the item is pressed, and the buy button before the popup's Yes. It does not check the
    /// outcome, so it serves both paid and refused purchases.
    /// </summary>
    private void BuyPrimary(int item)
    {
        _s.Click(Armoury, "TabPRIMARY");
        _s.Click(Armoury, "PrimaryList/Item" + item);
        _s.Click(Armoury, "BuyPrimary" + item);
        _s.Click(Armoury, "BuyPrimaryPopup/YesButton");
    }

    [Fact]
    public void A_fresh_armoury_opens_on_the_owned_pistol_and_1000_coins_buy_no_gun()
    {
        // The secondary tab, pistol owned and equipped: no lock, no price, play shown.
        Assert.Equal(2, Armoury.SelectionState);
        Assert.True(_s.Shown(Armoury, "PistolModel"));
        Assert.False(Armoury.@lock!.ActiveSelf);
        Assert.False(Armoury.WeaponPriceObject!.ActiveSelf);
        Assert.True(Armoury.playButton!.ActiveInHierarchy);
        Assert.True(_s.Shown(Armoury, "EquippedMark"));
        Assert.Equal("1000", _s.TextOf(Armoury, "CoinCounter/Coins"));

        BuyPrimary(0);

        // A refusal opens on top of the purchase popup, which stays active, and leaves coins,
        // unlocks and lock as they were.
        Assert.True(Armoury.notEnoughCoinspopup!.ActiveInHierarchy);
        Assert.True(Armoury.BuyPopUp_PrimaryWeapons!.ActiveSelf);
        Assert.Equal(1000, DataCentre.Coins);
        Assert.Equal([0, 0, 0, 0], DataCentre.UnlockPrimaryWeapon);
        Assert.True(Armoury.@lock.ActiveSelf);
        Assert.Equal("2000", Armoury.priceLabel!.GetComponent<Text>()!.Value);
        // No file exists at all: neither opening the armoury nor a refused purchase may write a
        // save.
        Assert.False(File.Exists(_s.Folder.SavePath));

        _s.Click(Armoury, "NotEnoughCoinsPopup/OkButton");
        Assert.False(Armoury.notEnoughCoinspopup.ActiveInHierarchy);
    }

    [Fact]
    public void With_2500_coins_the_SMG_is_bought_equipped_and_handed_out_in_the_next_hunt_and_kept_on_disk()
    {
        // The gun costs 2000, so 2500 leaves 500.
        DataCentre.Coins = 2500;
        DataCentre.Save();

        BuyPrimary(0);
        Assert.Equal(500, DataCentre.Coins);
        Assert.Equal("500", _s.TextOf(Armoury, "CoinCounter/Coins"));
        Assert.False(Armoury.BuyPopUp_PrimaryWeapons!.ActiveSelf);
        Assert.False(Armoury.@lock!.ActiveSelf);
        // SavedCoins loads the file into DataCentre and puts back only Coins, so the steps below
        // go on with the unlocks as they were saved.
        Assert.Equal(500, _s.SavedCoins());

        _s.Click(Armoury, "EquipButton");
        Assert.Equal([1, 0, 0, 0], DataCentre.PrimaryEquiped);
        Assert.True(_s.Shown(Armoury, "EquippedMark"));

        _s.Click(Armoury, "PlayButton");
        Assert.True(_s.Host.RunUntil(() => Scenes.Active?.Name == "ForestEnv01", 5f));
        _s.Seconds(3f);

        var player = HuntingScene.Current!.Player;
        var selector = player.GetComponent<weaponselector>()!;
        // The armoury and the selector number guns differently: primary item 0 is the gun in
        // selector slot 1, which PrimarySlots translates.
        Assert.Equal(ArmouryLoadout.PrimarySlots[0], selector.currentWeapon);
        Assert.True(selector.HaveWeapons[1]);
        var carbine = selector.Weapons[1].SceneObject;
        Assert.True(carbine.ActiveSelf);
        var gun = carbine.GetComponent<genericShooter>()!;
        Assert.Equal(ManageBullets.ClipForLevel(0), gun.currentammo);
        Assert.Equal(gun.currentammo, gun.clipSize);

        // The save file alone, read as a new run reads it, holds the purchase.
        SaveFolder.Restart();
        DataCentre.Load();
        Assert.Equal(500, DataCentre.Coins);
        Assert.Equal([1, 0, 0, 0], DataCentre.UnlockPrimaryWeapon);
        Assert.Equal([1, 0, 0, 0], DataCentre.PrimaryEquiped);
        // Each entry is stored as key, value and type name, with the array index joined to the
        // key.
        Assert.Contains("UnlockPrimaryWeapon0 : 1 : System.Int32", _s.Folder.ReadSave());
    }

    [Fact]
    public void Grenade_packs_add_five_or_ten_are_bought_again_and_survive_a_restart()
    {
        // The two packs together cost exactly 15000 and add 15 grenades, which leaves no coins for
        // the third purchase.
        DataCentre.Coins = 15000;
        _s.Click(Armoury, "TabGRENADES");
        Assert.True(Armoury.TotalGrenadesObject!.ActiveInHierarchy);
        _s.Click(Armoury, "GrenadeList/Item1");
        _s.Click(Armoury, "BuyGrenade1");
        _s.Click(Armoury, "BuyGrenadePopup/YesButton");
        _s.Click(Armoury, "GrenadeList/Item0");
        _s.Click(Armoury, "BuyGrenade0");
        _s.Click(Armoury, "BuyGrenadePopup/YesButton");

        Assert.Equal(0, DataCentre.Coins);
        Assert.Equal(15, DataCentre.totalGrenades);
        Assert.Equal("15", Armoury.totalGrenadeText!.Value);

        // The buy button still shows for a pack already bought, so this attempt fails for want of
        // coins and not because the pack is owned.
        _s.Click(Armoury, "BuyGrenade0");
        _s.Click(Armoury, "BuyGrenadePopup/YesButton");
        Assert.True(Armoury.notEnoughCoinspopup!.ActiveInHierarchy);
        Assert.Equal(15, DataCentre.totalGrenades);

        _s.Restart("armoury-grenades");
        Assert.Equal(15, DataCentre.totalGrenades);
        Assert.Equal("15", _s.Parts.Armoury.totalGrenadeText!.Value);
    }

    [Fact]
    public void A_save_file_from_before_grenades_were_kept_reads_the_initial_count()
    {
        _s.Folder.Write("a.bin", "Coins : 4200 : System.Int32\n");
        SaveFolder.Restart();
        // Set after the restart and before Load: the file has no grenade entry, so Load must leave
        // this 3 alone instead of zeroing it.
        DataCentre.totalGrenades = 3;
        DataCentre.Load();
        Assert.Equal(4200, DataCentre.Coins);
        Assert.Equal(3, DataCentre.totalGrenades);
    }

    /// <summary>
    /// Primaries are looked at first: with the sniper and the pistol both equipped, slot 3 is
    /// stored. The pistol alone and nothing at all both give slot 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 1, 0 }, 0)]   // the pistol: the starter rifle
    [InlineData(new[] { 0, 0, 0, 1 }, new[] { 1, 0 }, 3)]   // the sniper before the pistol
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 1 }, 2)]   // the shotgun
    [InlineData(new[] { 0, 0, 0, 0 }, new[] { 0, 0 }, 0)]   // nothing equipped: the starter rifle
    public void Play_stores_the_equipped_gun_primary_before_secondary(int[] primary, int[] secondary, int slot)
    {
        primary.CopyTo(DataCentre.PrimaryEquiped, 0);
        primary.CopyTo(DataCentre.UnlockPrimaryWeapon, 0);
        secondary.CopyTo(DataCentre.SecondaryEquiped, 0);
        // Only the shotgun's unlock is set, since a fresh save already owns the pistol at index 0.
        DataCentre.UnlockedSecondaryWeapon[1] = secondary[1];
        Armoury.GrenadeSelection();
        Armoury.PlayButtonFunction();
        Assert.Equal(slot, Prefs.GetInt("CurrentWeapon"));
        if (slot > 0)
        {
            // The key counts from one while slots count from zero, so slot 3 is checked under
            // GunPurchased4.
            Assert.Equal(1, Prefs.GetInt("GunPurchased" + (slot + 1)));
        }
    }
}
