using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Carries the armoury's guns into the level loadout. The hunter's rig holds four guns (slot 0 the
/// scoped starter rifle, 1 the carbine, 2 the scattergun, 3 the marksman rifle) and the armoury's
/// six items share them by role: the pistol is the starter (slot 0), the shotgun the scattergun,
/// the SMG and AK47 the carbine, the M4 and the sniper the marksman rifle. Owned items own their
/// slot ("GunPurchased2".."GunPurchased4"); the equipped primary, else the equipped secondary,
/// else the starter, is the gun in hand ("CurrentWeapon").
/// </summary>
public static class ArmouryLoadout
{
    /// <summary>Rig slot of each primary weapon (SMG, AK47, M4, sniper).</summary>
    public static readonly int[] PrimarySlots = [1, 1, 3, 3];

    /// <summary>Rig slot of each secondary weapon (pistol, shotgun).</summary>
    public static readonly int[] SecondarySlots = [0, 2];

    private static readonly string[] PurchaseKeys = ["GunPurchased1", "GunPurchased2", "GunPurchased3", "GunPurchased4"];

    /// <summary>The slot the level should draw first, or null when nothing owned is equipped.</summary>
    public static int? EquippedSlot()
    {
        int? primary = Equipped(DataCentre.PrimaryEquiped, DataCentre.UnlockPrimaryWeapon, PrimarySlots);
        return primary ?? Equipped(DataCentre.SecondaryEquiped, DataCentre.UnlockedSecondaryWeapon, SecondarySlots);
    }

    /// <summary>Writes the owned slots and the equipped slot into the keys the level loadout reads.</summary>
    public static void Sync()
    {
        Own(DataCentre.UnlockPrimaryWeapon, PrimarySlots);
        Own(DataCentre.UnlockedSecondaryWeapon, SecondarySlots);
        int slot = EquippedSlot() ?? 0;
        if (Prefs.GetInt("CurrentWeapon") != slot)
        {
            Prefs.SetInt("CurrentWeapon", slot);
        }
    }

    private static int? Equipped(int[] equipped, int[] owned, int[] slots)
    {
        int n = Math.Min(Math.Min(equipped.Length, owned.Length), slots.Length);
        for (int i = 0; i < n; i++)
        {
            if (equipped[i] == 1 && owned[i] == 1)
            {
                return slots[i];
            }
        }
        return null;
    }

    private static void Own(int[] owned, int[] slots)
    {
        int n = Math.Min(owned.Length, slots.Length);
        for (int i = 0; i < n; i++)
        {
            // Slot 0 is owned while its key reads 0; the others once it reads 1.
            int slot = slots[i];
            if (owned[i] == 1 && slot > 0 && Prefs.GetInt(PurchaseKeys[slot]) != 1)
            {
                Prefs.SetInt(PurchaseKeys[slot], 1);
            }
        }
    }
}
