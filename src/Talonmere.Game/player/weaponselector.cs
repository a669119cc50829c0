#pragma warning disable CS8981 // the game keeps its lower-case script names
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The player's weapons: owned slots, reserves, switching, the ammunition text.</summary>
public class weaponselector : Behaviour
{
    public int currentWeapon;
    public List<Transform> Weapons = new();
    public List<bool> HaveWeapons = new();
    public List<int> WeaponsAmmo = new();
    public int grenade;
    public float lastGrenade;
    public float selectInterval = 2f;
    public float nextselect = 2f;
    public int previousWeapon;
    public AudioClip switchsound;
    public bool canswitch;
    public bool hideweapons;
    public bool oldhideweapons;
    public int currentammo = 10;
    public SceneObject AIM;
    public int oldAmmo = -1;
    public int oldTotalAmmo = -1;

    public void InitCurrentWeaponAmmo(int amount)
    {
    }

    public void UpdateCurrentWeaponAmmo(int value)
    {
    }

    public void showAIM(bool show)
    {
    }

    public void PickAmmo(int weapon, int amount)
    {
    }

    public void playSwithSound()
    {
    }
}
