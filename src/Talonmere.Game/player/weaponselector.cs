#pragma warning disable CS8981 // the game keeps its lower-case script names
using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The player's weapon list: which slots are owned, the reserve bullets of each slot, the
/// ammunition text and the crosshair taken from the HUD. Switches weapons on "CycleWeapons",
/// draws and holsters weapon objects with timed routines, and hides the weapon on request.
/// </summary>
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
    public AudioSource myaudioSource;
    public bool canswitch;
    public bool hideweapons;
    public bool oldhideweapons;
    public Text? ammotext;
    public Text? grenadetext;
    public int currentammo = 10;
    public SceneObject? AIM;
    public int oldAmmo = -1;
    public int oldTotalAmmo = -1;
    public HUDMenuController? hudMenuController;

    // Ammunition texts already built, by loaded count and reserve, so the display never builds a
    // string twice; the weapons warm it with every count a reload can reach.
    private readonly Dictionary<long, string> _ammoTexts = new();

    protected override void OnCreate()
    {
        FindHud();
        canswitch = true;
    }

    protected override void OnStart()
    {
        FindHud();
        StartRoutine(selectWeapon(currentWeapon));
    }

    protected override void OnFrame()
    {
        FindHud();
        if (!UpdateAmmoDisplay())
        {
            return;
        }
        UpdateSwitching();
        UpdateHiding();
    }

    private void FindHud()
    {
        if (!Alive(hudMenuController))
        {
            hudMenuController = FindObjectOfType<HUDMenuController>()!;
        }
        if (Alive(hudMenuController))
        {
            AIM = hudMenuController!.AIM;
            ammotext = hudMenuController!.ammoText;
            grenadetext = hudMenuController!.grenadeText;
        }
    }

    /// <summary>The reserve of the slot in hand, or null when no entry exists yet.</summary>
    private int? CurrentReserve => currentWeapon >= 0 && currentWeapon < WeaponsAmmo.Count ? WeaponsAmmo[currentWeapon] : null;

    // Returns false when the rest of the frame's work is skipped (text to write but no text).
    private bool UpdateAmmoDisplay()
    {
        bool rewrite = false;
        if (currentammo != oldAmmo)
        {
            oldAmmo = currentammo;
            rewrite = true;
        }
        if (CurrentReserve is not int reserve)
        {
            return true;
        }
        if (reserve != oldTotalAmmo)
        {
            oldTotalAmmo = reserve;
            rewrite = true;
        }
        if (!rewrite)
        {
            return true;
        }
        if (reserve == -1)
        {
            if (Alive(ammotext))
            {
                ammotext!.Value = "";
            }
            return true;
        }
        if (!Alive(ammotext))
        {
            return false;
        }
        ammotext!.Value = AmmoText(currentammo, reserve);
        return true;
    }

    /// <summary>"loaded / reserve", built once per pair of numbers.</summary>
    public string AmmoText(int loaded, int reserve)
    {
        long key = ((long)loaded << 32) | (uint)reserve;
        if (!_ammoTexts.TryGetValue(key, out var s))
        {
            s = loaded.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + reserve.ToString(System.Globalization.CultureInfo.InvariantCulture);
            _ammoTexts[key] = s;
        }
        return s;
    }

    /// <summary>
    /// Builds ahead the texts a gun can show from now on: every loaded count up to its clip with each
    /// reserve its reloads reach, so firing and reloading never build a string mid-hunt.
    /// </summary>
    public void WarmAmmoTexts(int clip, int reserve)
    {
        if (clip < 0 || reserve < 0 || clip > 1000)
        {
            return;
        }
        int r = reserve;
        for (int guard = 0; guard < 2000; guard++)
        {
            for (int loaded = 0; loaded <= clip; loaded++)
            {
                AmmoText(loaded, r);
            }
            if (r == 0)
            {
                break;
            }
            r -= Math.Min(Math.Max(clip, 1), r);
        }
    }

    private void UpdateSwitching()
    {
        float now = Time.time;
        float axis = Input.GetAxis("CycleWeapons");
        if (axis > 0f && now > nextselect && canswitch)
        {
            Switch(next: true, now);
        }
        else if (Input.GetButtonDown("CycleWeapons") && now > nextselect && canswitch && !hideweapons)
        {
            Switch(next: true, now);
        }
        else if (axis < 0f && now > nextselect && canswitch && !hideweapons)
        {
            Switch(next: false, now);
        }
    }

    private void Switch(bool next, float now)
    {
        nextselect = now + selectInterval;
        int slot = next ? NextSlot() : PreviousSlot();
        previousWeapon = currentWeapon;
        currentWeapon = slot;
        if (currentWeapon != previousWeapon)
        {
            playSwithSound();
            StartRoutine(selectWeapon(currentWeapon));
        }
    }

    private bool Owned(int slot) => slot >= 0 && slot < HaveWeapons.Count && HaveWeapons[slot];

    /// <summary>The first owned slot after the one in hand, else slot 0.</summary>
    public int NextSlot()
    {
        for (int i = currentWeapon + 1; i < Weapons.Count; i++)
        {
            if (Owned(i))
            {
                return i;
            }
        }
        return 0;
    }

    /// <summary>The first owned slot below the one in hand (from the last slot when slot 0 is in hand), else slot 0.</summary>
    public int PreviousSlot()
    {
        int from = currentWeapon >= 1 ? currentWeapon - 1 : Weapons.Count - 1;
        for (int i = from; i >= 0; i--)
        {
            if (Owned(i))
            {
                return i;
            }
        }
        return 0;
    }

    private void UpdateHiding()
    {
        if (hideweapons != oldhideweapons)
        {
            StartRoutine(hideweapons ? hidecurrentWeapon(currentWeapon) : unhidecurrentWeapon(currentWeapon));
        }
    }

    public void InitCurrentWeaponAmmo(int amount)
    {
        if (WeaponsAmmo.Count == 0)
        {
            for (int i = 0; i < Weapons.Count; i++)
            {
                WeaponsAmmo.Add(0);
            }
        }
        if (currentWeapon >= 0 && currentWeapon < WeaponsAmmo.Count)
        {
            WeaponsAmmo[currentWeapon] += amount;
        }
    }

    public void UpdateCurrentWeaponAmmo(int value)
    {
        if (currentWeapon >= 0 && currentWeapon < WeaponsAmmo.Count)
        {
            WeaponsAmmo[currentWeapon] = value;
        }
    }

    public void showAIM(bool show)
    {
        if (SceneObject.Alive(AIM))
        {
            AIM!.SetActive(show);
        }
    }

    public void PickAmmo(int weapon, int amount)
    {
        if (weapon < 0 || weapon >= WeaponsAmmo.Count)
        {
            return;
        }
        WeaponsAmmo[weapon] += amount;
        if (weapon == currentWeapon && WeaponObject(weapon) is { } w)
        {
            Messages.Broadcast(w, "pickAmmo", WeaponsAmmo[weapon], requireReceiver: true);
        }
    }

    public void playSwithSound()
    {
        if (Alive(myaudioSource) && switchsound is not null)
        {
            myaudioSource.PlayOneShot(switchsound, 1f);
        }
    }

    private SceneObject? WeaponObject(int slot)
    {
        if (slot < 0 || slot >= Weapons.Count)
        {
            return null;
        }
        var t = Weapons[slot];
        return t is null || t.SceneObject.IsDestroyed ? null : t.SceneObject;
    }

    public IEnumerator selectWeapon(int index)
    {
        if (WeaponObject(previousWeapon) is { } old)
        {
            Messages.Broadcast(old, "doRetract");
        }
        yield return Wait.Seconds(0.5f);
        WeaponObject(previousWeapon)?.SetActive(false);
        if (WeaponObject(index) is { } w)
        {
            w.SetActive(true);
            Messages.Broadcast(w, "doNormal");
        }
    }

    public IEnumerator hidecurrentWeapon(int index)
    {
        if (WeaponObject(index) is { } w)
        {
            Messages.Broadcast(w, "doRetract");
        }
        yield return Wait.Seconds(0.15f);
        WeaponObject(index)?.SetActive(false);
        oldhideweapons = hideweapons;
    }

    public IEnumerator unhidecurrentWeapon(int index)
    {
        yield return Wait.Seconds(0.15f);
        if (WeaponObject(index) is { } w)
        {
            w.SetActive(true);
            Messages.Broadcast(w, "doNormal");
        }
        oldhideweapons = hideweapons;
    }
}
