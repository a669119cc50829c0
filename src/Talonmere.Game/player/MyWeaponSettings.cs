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
        selector.currentWeapon = Prefs.GetInt("CurrentWeapon");
    }
}
