using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Carries the shop's choices into the level on creation: which guns are owned ("GunPurchased1"
/// reading 0 owns the rifle; "GunPurchased2".."GunPurchased4" reading 1 own slots 1 to 3) and which
/// is equipped ("CurrentWeapon"), written into the weapon selector before its first frame.
/// </summary>
public class MyWeaponSettings : Behaviour
{
    protected override void OnCreate()
    {
        var selector = GetComponent<weaponselector>();
        if (selector is null)
        {
            return;
        }
        var have = selector.HaveWeapons;
        while (have.Count < 4)
        {
            have.Add(false);
        }
        have[0] = Prefs.GetInt("GunPurchased1") == 0;
        have[1] = Prefs.GetInt("GunPurchased2") == 1;
        have[2] = Prefs.GetInt("GunPurchased3") == 1;
        have[3] = Prefs.GetInt("GunPurchased4") == 1;
        selector.currentWeapon = EquippedSlot(have, log: true);
    }

    /// <summary>
    /// The saved "CurrentWeapon", brought inside the rig's slots: a value that names no slot (a damaged
    /// or foreign preferences file) would leave the player without a gun, so it equips the first owned
    /// gun instead, with one log line when <paramref name="log"/> is set.
    /// </summary>
    public static int EquippedSlot(IReadOnlyList<bool> owned, bool log = false)
    {
        int saved = Prefs.GetInt("CurrentWeapon");
        if (saved >= 0 && saved < owned.Count)
        {
            return saved;
        }
        int first = 0;
        for (int i = 0; i < owned.Count; i++)
        {
            if (owned[i])
            {
                first = i;
                break;
            }
        }
        if (log)
        {
            Log.Warning($"Saved weapon {saved} is outside slots 0 to {owned.Count - 1}; equipping slot {first}.");
        }
        return first;
    }
}
