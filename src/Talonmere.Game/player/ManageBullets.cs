using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Before the first frame, sets the loaded count of the equipped gun from its bullet upgrade level
/// ("Gun1Bullet".."Gun4Bullet" for slots 0 to 3): levels 0 to 5 load 3, 5, 8, 10, 12 or 15 bullets.
/// The gun takes that count as its clip capacity when it is first drawn.
/// </summary>
public class ManageBullets : Behaviour
{
    private static readonly int[] BulletsPerLevel = { 3, 5, 8, 10, 12, 15 };
    private static readonly string[] LevelKeys = { "Gun1Bullet", "Gun2Bullet", "Gun3Bullet", "Gun4Bullet" };

    /// <summary>Bullets in the clip for an upgrade level, or null outside 0 to 5.</summary>
    public static int? ClipForLevel(int level) => level >= 0 && level < BulletsPerLevel.Length ? BulletsPerLevel[level] : null;

    protected override void OnStart()
    {
        var selector = GetComponent<weaponselector>();
        int slot = MyWeaponSettings.EquippedSlot(selector?.HaveWeapons ?? [false, false, false, false]);
        if (slot < 0 || slot > 3)
        {
            return;
        }
        if (ClipForLevel(Prefs.GetInt(LevelKeys[slot])) is not int bullets)
        {
            return;
        }
        if (selector is null || slot >= selector.Weapons.Count || selector.Weapons[slot] is null)
        {
            return;
        }
        var gun = selector.Weapons[slot].SceneObject;
        if (slot == 0)
        {
            var rifle = gun.GetComponent<sniper>();
            if (rifle is not null)
            {
                rifle.currentammo = bullets;
            }
        }
        else
        {
            var other = gun.GetComponent<genericShooter>();
            if (other is not null)
            {
                other.currentammo = bullets;
            }
        }
    }
}
