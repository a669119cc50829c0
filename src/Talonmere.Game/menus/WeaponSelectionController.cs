/*
 * Runs a shop screen by storing what the player has picked and repainting the widgets from that on
 * each frame. OnEnabled loads the game state and opens the secondary tab. Tab and item methods
 * write SelectionState and the per-category selection indices in DataCentre, which Refresh,
 * RefreshEquip and SelectedGun read back in OnFrame. A purchase takes two calls: a Buy method
 * stores the item id and opens a popup, then the matching Yes method pays, records and saves.
 * Since prices, ownership and equipped flags are parallel arrays, one index must mean the same gun
 * in each of them.
 */
using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The armoury: three tabs (primary weapons, secondary weapons, grenade packs) over the game
/// state's ownership arrays and prices. Buying asks for a confirmation, takes the coins and saves
/// at once; too few coins show the not-enough-coins popup and take nothing. Equipped guns are the
/// ones the next hunt hands out (see <see cref="ArmouryLoadout"/>).
/// </summary>
public class WeaponSelectionController : IMenuController
{
    /// <summary>
    /// Models, panels and buttons may be left unset: calls on them go through a null check, so a
    /// missing one is skipped and the rest of the screen still updates.
    /// </summary>
    public SceneObject? pistol;
    public SceneObject? SMG_Gun;
    public SceneObject? AK47_Gun;
    public SceneObject? M4_Gun;
    public SceneObject? Shot_Gun;
    public SceneObject? Sniper_Gun;
    public SceneObject? Grenade_Packof5;
    public SceneObject? Grenade_Packof10;
    public int WeaponPurchased;
    /// <summary>
    /// Indexed by gun number: 0 SMG, 1 AK47, 2 M4, 3 sniper. The secondary buttons use 0 pistol and
    /// 1 shotgun, the grenade buttons 0 for the pack of 5 and 1 for the pack of 10.
    /// </summary>
    public SceneObject?[] buyPrimaryButtons = new SceneObject?[4];
    public SceneObject?[] buySecondaryButtons = new SceneObject?[2];
    public SceneObject?[] buyGrenadeButtons = new SceneObject?[2];
    public SceneObject? playButton;
    public SceneObject? @lock;
    public SceneObject? priceLabel;
    public SceneObject? totalCoins;
    public SceneObject? primaryPanel;
    public SceneObject? secondaryPanel;
    public SceneObject? grenadePanel;
    public SceneObject? primaryPressed;
    public SceneObject? primaryUnpressed;
    public SceneObject? secondaryPressed;
    public SceneObject? secondaryUnpressed;
    public SceneObject? grenadePressed;
    public SceneObject? grenadeUnpressed;
    /// <summary>
    /// The open tab: 1 primary, 2 secondary, 3 grenades. With any other value Refresh changes
    /// nothing and SelectedGun returns null.
    /// </summary>
    public int SelectionState;
    public SceneObject? notEnoughCoinspopup;
    public Text? totalGrenadeText;
    public SceneObject? TotalGrenadesObject;
    public SceneObject? WeaponPriceObject;
    public SceneObject? BuyPopUp_PrimaryWeapons;
    public SceneObject? BuyPopUp_SecondaryWeapons;
    public SceneObject? BuyPopUp_GrenadeWeapon;
    /// <summary>
    /// Holds the id of the gun awaiting confirmation, from BuyPrimaryGun until YesPrimaryWeapon
    /// reads it. It is separate from the selection index in DataCentre.
    /// </summary>
    public int NewWeaponPrimaryID;
    public int NewWeaponSecondaryID;
    public int NewWeaponGrenadeID;
    public SceneObject? BuyCoinsWindow;

    /// <summary>Shown for an owned gun that is not in hand; its click equips the selected gun.</summary>
    public SceneObject? equipButton;

    /// <summary>Shown for an equipped gun; its click unequips it.</summary>
    public SceneObject? equippedMark;

    private readonly WalletLabels _wallet = new();
    /// <summary>
    /// Last number written to the label, so the text is formatted again only on a change. The start
    /// value differs from any normal count, which forces the first write.
    /// </summary>
    private int _shownGrenades = int.MinValue;
    private int _shownPrice = int.MinValue;

    protected override void OnEnabled()
    {
        // Loading comes first because opening the tab below reads the ownership arrays.
        DataCentre.Load();
        ArmouryLoadout.Sync();
        SelectionState = 2;
        // Goes through OpenTab and Pistol, so the screen starts on the pistol whatever was
        // selected on an earlier visit.
        SecondarySelection();
        ShowCounters();
    }

    /// <summary>Refreshes the open tab and the counters; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        Refresh();
        RefreshEquip();
        ShowCounters();
    }

    // ---- tabs ----

    public void PrimarySelection() => OpenTab(1);

    public void SecondarySelection() => OpenTab(2);

    public void GrenadeSelection() => OpenTab(3);

    /// <summary>
    /// Switches panels and tab buttons, then selects the tab's first item, which resets that
    /// category's index to 0. The lock set here lasts only until the next OnFrame, when Refresh
    /// sets it again for the selected item.
    /// </summary>
    private void OpenTab(int tab)
    {
        primaryPanel?.SetActive(tab == 1);
        secondaryPanel?.SetActive(tab == 2);
        grenadePanel?.SetActive(tab == 3);
        SelectionState = tab;
        // One of each tab's two button objects is active at a time: the Unpressed one while its
        // tab is open, the Pressed one otherwise.
        primaryUnpressed?.SetActive(tab == 1);
        primaryPressed?.SetActive(tab != 1);
        secondaryUnpressed?.SetActive(tab == 2);
        secondaryPressed?.SetActive(tab != 2);
        grenadeUnpressed?.SetActive(tab == 3);
        grenadePressed?.SetActive(tab != 3);
        if (tab == 1)
        {
            @lock?.SetActive(DataCentre.UnlockPrimaryWeapon[3] != 1);
            SMG();
        }
        else if (tab == 2)
        {
            @lock?.SetActive(DataCentre.UnlockedSecondaryWeapon[0] != 1);
            Pistol();
        }
        else
        {
            Grenade1();
        }
    }

    // ---- item selection ----

    public void SMG() => SelectPrimary(0);

    public void AK47() => SelectPrimary(1);

    public void M4() => SelectPrimary(2);

    public void Sniper() => SelectPrimary(3);

    public void Pistol() => SelectSecondary(0);

    public void Shotgun() => SelectSecondary(1);

    public void Grenade1()
    {
        DataCentre.GrenadeSelectionState = 0;
        ShowOnly(Grenade_Packof5);
    }

    public void Grenade2()
    {
        DataCentre.GrenadeSelectionState = 1;
        ShowOnly(Grenade_Packof10);
    }

    private void SelectPrimary(int i)
    {
        DataCentre.PrimarySelectionState = i;
        // Index 3, like any value outside 0 to 2, falls to the sniper model.
        ShowOnly(i switch { 0 => SMG_Gun, 1 => AK47_Gun, 2 => M4_Gun, _ => Sniper_Gun });
    }

    private void SelectSecondary(int i)
    {
        DataCentre.SecondarySelectionState = i;
        ShowOnly(i == 0 ? pistol : Shot_Gun);
    }

    /// <summary>
    /// Turns the given model on and the others off in one pass. A new item's model must join this
    /// array, or it would stay visible when another item is selected. A null model hides them all.
    /// </summary>
    private void ShowOnly(SceneObject? model)
    {
        SceneObject?[] all = [pistol, SMG_Gun, AK47_Gun, M4_Gun, Shot_Gun, Sniper_Gun, Grenade_Packof5, Grenade_Packof10];
        foreach (var m in all)
        {
            m?.SetActive(m == model);
        }
    }

    // ---- buying ----

    public void BuyPrimaryGun(int weaponPrimaryID)
    {
        // Nothing is checked or charged yet. Answering no only closes the popup; the stored id
        // stays until the next Buy call replaces it.
        NewWeaponPrimaryID = weaponPrimaryID;
        BuyPopUp_PrimaryWeapons?.SetActive(true);
    }

    public void BuySecondaryGun(int weaponSecondaryID)
    {
        NewWeaponSecondaryID = weaponSecondaryID;
        BuyPopUp_SecondaryWeapons?.SetActive(true);
    }

    public void BuyGrenadeWeapon(int weaponGrenadeID)
    {
        NewWeaponGrenadeID = weaponGrenadeID;
        BuyPopUp_GrenadeWeapon?.SetActive(true);
    }

    public void YesPrimaryWeapon() => ConfirmGun(DataCentre.PrimaryWeaponPrice, DataCentre.UnlockPrimaryWeapon, NewWeaponPrimaryID, buyPrimaryButtons, BuyPopUp_PrimaryWeapons);

    public void YesSecondaryWeapon() => ConfirmGun(DataCentre.SecondaryWeaponPrice, DataCentre.UnlockedSecondaryWeapon, NewWeaponSecondaryID, buySecondaryButtons, BuyPopUp_SecondaryWeapons);

    public void YesGrenadeWeapon()
    {
        int id = NewWeaponGrenadeID;
        if (!TryPay(DataCentre.GrenadeWeaponPrice, id))
        {
            return;
        }
        // Pack 0 adds 5 grenades and pack 1 adds 10, so a player holding 3 who buys pack 1 ends
        // with 13.
        DataCentre.totalGrenades += id == 0 ? 5 : id == 1 ? 10 : 0;
        // Hidden only briefly when this pack is the selected one: RefreshGrenades shows its button
        // again on the next frame, so packs can be bought repeatedly.
        At(buyGrenadeButtons, id)?.SetActive(false);
        DataCentre.Save();
        BuyPopUp_GrenadeWeapon?.SetActive(false);
    }

    /// <summary>
    /// Shared by both gun categories; the caller passes arrays that belong together. When payment
    /// is refused it returns early and leaves the confirmation popup open.
    /// </summary>
    private void ConfirmGun(int[] prices, int[] owned, int id, SceneObject?[] buttons, SceneObject? popup)
    {
        if (!TryPay(prices, id) || id < 0 || id >= owned.Length)
        {
            return;
        }
        owned[id] = 1;
        At(buttons, id)?.SetActive(false);
        playButton?.SetActive(true);
        @lock?.SetActive(false);
        // Saving waits until the coins are taken and the gun is marked owned, so both changes go
        // into the same save.
        DataCentre.Save();
        ArmouryLoadout.Sync();
        popup?.SetActive(false);
    }

    /// <summary>Takes the price of item <paramref name="id"/>; too few coins (or no such item) show the popup and take nothing.</summary>
    private bool TryPay(int[] prices, int id)
    {
        // An index outside the price table is refused here without a popup, before the array is
        // read.
        if (id < 0 || id >= prices.Length)
        {
            return false;
        }
        // Having exactly the price is enough: 300 coins buy an item costing 300 and leave 0, while
        // a price of 301 is refused.
        if (DataCentre.Coins < prices[id])
        {
            notEnoughCoinspopup?.SetActive(true);
            return false;
        }
        // Only the balance in memory changes; the caller saves once it has recorded what was
        // bought.
        DataCentre.Coins -= prices[id];
        return true;
    }

    public void NoPrimaryWeapon() => BuyPopUp_PrimaryWeapons?.SetActive(false);

    public void NoSecondaryWeapon() => BuyPopUp_SecondaryWeapons?.SetActive(false);

    public void NoGrenadeWeapon() => BuyPopUp_GrenadeWeapon?.SetActive(false);

    public void OkayDontHaveEnoughCoins() => notEnoughCoinspopup?.SetActive(false);

    public void BuyCoins() => BuyCoinsWindow?.SetActive(true);

    public void CloseBuyCoins() => BuyCoinsWindow?.SetActive(false);

    // ---- equipping ----

    public void Equip_Pistol() => Equip(DataCentre.SecondaryEquiped, 0);

    public void Equip_Shotgun() => Equip(DataCentre.SecondaryEquiped, 1);

    public void Equip_SMG() => Equip(DataCentre.PrimaryEquiped, 0);

    public void Equip_AK47() => Equip(DataCentre.PrimaryEquiped, 1);

    public void Equip_M4() => Equip(DataCentre.PrimaryEquiped, 2);

    public void Equip_Sniper() => Equip(DataCentre.PrimaryEquiped, 3);

    public void Unequip_Pistol() => Unequip(DataCentre.SecondaryEquiped, 0);

    public void Unequip_Shotgun() => Unequip(DataCentre.SecondaryEquiped, 1);

    public void UnEquip_SMG() => Unequip(DataCentre.PrimaryEquiped, 0);

    public void UnEquip_AK47() => Unequip(DataCentre.PrimaryEquiped, 1);

    public void UnEquip_M4() => Unequip(DataCentre.PrimaryEquiped, 2);

    public void UnEquip_Sniper() => Unequip(DataCentre.PrimaryEquiped, 3);

    /// <summary>The equip button: equips the owned gun selected in the open tab.</summary>
    public void EquipSelected()
    {
        // Stops on the grenade tab, where SelectedGun gives null, and for a gun whose flag is not
        // 1. Equip does not look at ownership itself, so the check belongs here.
        if (SelectedGun() is not var (equipped, owned, i) || owned[i] != 1)
        {
            return;
        }
        Equip(equipped, i);
    }

    /// <summary>The equipped mark's click: unequips the gun selected in the open tab.</summary>
    public void UnequipSelected()
    {
        // The pattern does not match null, so a click with no gun selected does nothing.
        if (SelectedGun() is var (equipped, _, i))
        {
            Unequip(equipped, i);
        }
    }

    private static void Equip(int[] equipped, int i)
    {
        for (int k = 0; k < equipped.Length; k++)
        {
            // Keeps at most one gun equipped per category: choosing index 1 turns 1,0,0,0 into
            // 0,1,0,0. The other category has its own array and is untouched.
            equipped[k] = k == i ? 1 : 0;
        }
        DataCentre.Save();
        ArmouryLoadout.Sync();
    }

    private static void Unequip(int[] equipped, int i)
    {
        // Clears just this slot, so a category can be left with nothing equipped.
        equipped[i] = 0;
        ArmouryLoadout.Sync();
    }

    /// <summary>
    /// The play button: stores the gun the hunt starts with. That is the equipped gun (primary before
    /// secondary), not the open tab's number, which would hand out a gun that may not be owned.
    /// </summary>
    public void PlayButtonFunction() => ArmouryLoadout.Sync();

    public void EnableWeaponInGamePlay()
    {
    }

    // ---- per-frame refresh ----

    private void Refresh()
    {
        // Polls the stored selection each frame, so a purchase or a new selection reaches the
        // widgets without the code that made it having to repaint them.
        switch (SelectionState)
        {
            case 1:
                RefreshPrimary(DataCentre.PrimarySelectionState);
                break;
            case 2:
                RefreshSecondary(DataCentre.SecondarySelectionState);
                break;
            case 3:
                RefreshGrenades(DataCentre.GrenadeSelectionState);
                break;
        }
    }

    private void RefreshPrimary(int i)
    {
        // An index outside the four guns leaves the lock, play button and price as they were; the
        // other tabs' widgets are still hidden below.
        if (i >= 0 && i < 4)
        {
            bool owned = DataCentre.UnlockPrimaryWeapon[i] == 1;
            ShowBuyState(owned, DataCentre.PrimaryWeaponPrice[i]);
            for (int k = 0; k < buyPrimaryButtons.Length; k++)
            {
                // With gun 2 selected and not owned, only button 2 shows; once it is owned, all of
                // them are off.
                buyPrimaryButtons[k]?.SetActive(!owned && k == i);
            }
        }
        SetAll(buySecondaryButtons, false);
        SetAll(buyGrenadeButtons, false);
        TotalGrenadesObject?.SetActive(false);
    }

    private void RefreshSecondary(int j)
    {
        if (j == 0 || j == 1)
        {
            bool owned = DataCentre.UnlockedSecondaryWeapon[j] == 1;
            ShowBuyState(owned, DataCentre.SecondaryWeaponPrice[j]);
            if (!owned || j == 0)
            {
                At(buySecondaryButtons, 0)?.SetActive(!owned && j == 0);
                At(buySecondaryButtons, 1)?.SetActive(!owned && j == 1);
            }
        }
        SetAll(buyPrimaryButtons, false);
        SetAll(buyGrenadeButtons, false);
        TotalGrenadesObject?.SetActive(false);
    }

    private void RefreshGrenades(int g)
    {
        if (g == 0 || g == 1)
        {
            // Grenades have no ownership flag, so play is always allowed on this tab and the
            // selected pack keeps its buy button.
            playButton?.SetActive(true);
            At(buyGrenadeButtons, 0)?.SetActive(g == 0);
            At(buyGrenadeButtons, 1)?.SetActive(g == 1);
        }
        SetAll(buyPrimaryButtons, false);
        SetAll(buySecondaryButtons, false);
        TotalGrenadesObject?.SetActive(true);
        WeaponPriceObject?.SetActive(false);
        @lock?.SetActive(false);
    }

    /// <summary>Lock, play button and price for an owned or unowned gun.</summary>
    private void ShowBuyState(bool owned, int price)
    {
        @lock?.SetActive(!owned);
        playButton?.SetActive(owned);
        priceLabel?.SetActive(!owned);
        WeaponPriceObject?.SetActive(!owned);
        // The label is looked up only when the price differs from the last one written. If no Text
        // is found, _shownPrice keeps its old value and the write is tried again next frame.
        if (!owned && price != _shownPrice && priceLabel?.GetComponentInChildren<Text>() is Text label)
        {
            _shownPrice = price;
            label.Value = price.ToString(CultureInfo.InvariantCulture);
        }
    }

    private void RefreshEquip()
    {
        var gun = SelectedGun();
        bool owned = gun is var (_, o, i) && o[i] == 1;
        // Reading gun.Value is valid here because owned can be true only when a gun was found.
        bool equipped = owned && gun!.Value.Equipped[gun.Value.Index] == 1;
        equipButton?.SetActive(owned && !equipped);
        equippedMark?.SetActive(equipped);
    }

    /// <summary>
    /// Returns the live DataCentre arrays, so Equip and Unequip write through them directly. The
    /// range checks let callers index without checking again; null means that no gun is selected.
    /// </summary>
    private (int[] Equipped, int[] Owned, int Index)? SelectedGun()
    {
        int p = DataCentre.PrimarySelectionState;
        int s = DataCentre.SecondarySelectionState;
        return SelectionState switch
        {
            1 when p >= 0 && p < 4 => (DataCentre.PrimaryEquiped, DataCentre.UnlockPrimaryWeapon, p),
            2 when s == 0 || s == 1 => (DataCentre.SecondaryEquiped, DataCentre.UnlockedSecondaryWeapon, s),
            _ => null,
        };
    }

    private void ShowCounters()
    {
        _wallet.Show(totalCoins?.GetComponentInChildren<Text>(), null, 0);
        if (totalGrenadeText is not null && DataCentre.totalGrenades != _shownGrenades)
        {
            _shownGrenades = DataCentre.totalGrenades;
            totalGrenadeText.Value = _shownGrenades.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// Gives null for an index outside the array, so callers can chain a null-checked call even
    /// when the scene supplies fewer buttons than there are items.
    /// </summary>
    private static SceneObject? At(SceneObject?[] objects, int i) => i >= 0 && i < objects.Length ? objects[i] : null;

    private static void SetAll(SceneObject?[] objects, bool active)
    {
        foreach (var o in objects)
        {
            o?.SetActive(active);
        }
    }
}
