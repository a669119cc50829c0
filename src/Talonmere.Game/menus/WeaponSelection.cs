using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The rifle shop of the Safari (scene "WeaponSelection"): pages through four guns, buys guns 2 to
/// 4 and bullet upgrades up to level 5 per gun, and stores the gun chosen on play for the level's
/// loadout. Ownership ("GunPurchased2".."GunPurchased4"), bullet levels ("Gun1Bullet".."Gun4Bullet"),
/// the gun shown ("GunWindowInt") and the chosen gun ("CurrentWeapon") live in the preferences; the
/// coins are the game state's, saved right after every deduction.
/// </summary>
public class WeaponSelection : IMenuController
{
    public int gunWindowInt;
    public SceneObject?[] gunWindows = [];
    public SceneObject?[] PurchasedBullets = [];
    public int Gun1Bullet;
    public int Gun2Bullet;
    public int Gun3Bullet;
    public int Gun4Bullet;
    public SceneObject? Gun1BulletUpgradeButton;
    public SceneObject? Gun2BulletUpgradeButton;
    public SceneObject? Gun3BulletUpgradeButton;
    public SceneObject? Gun4BulletUpgradeButton;
    public SceneObject? gunLockedControl;
    public SceneObject? buy2;
    public SceneObject? buy3;
    public SceneObject? buy4;
    public SceneObject? playButton;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    public SceneObject? popUp;
    public IMenuController? freecashPanelAds;

    /// <summary>Prices of guns 1 to 4 (gun 1 is owned from the start).</summary>
    public static readonly int[] GunPrices = [0, 1500, 5000, 10000];

    /// <summary>Price of one bullet upgrade.</summary>
    public const int BulletUpgradePrice = 490;

    /// <summary>The highest bullet upgrade level.</summary>
    public const int MaxBulletLevel = 5;

    /// <summary>The preferences key of the gun shown.</summary>
    public const string WindowKey = "GunWindowInt";

    /// <summary>The preferences key of the gun taken into the level.</summary>
    public const string CurrentWeaponKey = "CurrentWeapon";

    private static readonly string[] PurchaseKeys = ["GunPurchased1", "GunPurchased2", "GunPurchased3", "GunPurchased4"];
    private static readonly string[] BulletKeys = ["Gun1Bullet", "Gun2Bullet", "Gun3Bullet", "Gun4Bullet"];

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    /// <summary>The preferences key of gun <paramref name="gun"/>'s bullet level (1 to 4).</summary>
    public static string BulletKey(int gun) => BulletKeys[Math.Clamp(gun, 1, 4) - 1];

    /// <summary>The preferences key of gun <paramref name="gun"/>'s purchase (1 to 4).</summary>
    public static string PurchaseKey(int gun) => PurchaseKeys[Math.Clamp(gun, 1, 4) - 1];

    /// <summary>Whether gun <paramref name="gun"/> (1 to 4) is owned: gun 1 unless "GunPurchased1" says otherwise, the others once bought.</summary>
    public static bool Owned(int gun) => gun == 1 ? Prefs.GetInt(PurchaseKeys[0]) == 0 : Prefs.GetInt(PurchaseKey(gun)) == 1;

    protected override void OnEnabled()
    {
        DataCentre.Load();
        Platform.SetSleepTimeout(Platform.NeverSleep);
        AdManager.BannerSwap();
        ReadShop();
    }

    protected override void OnDisabled() => AdManager.BannerClose();

    protected override void OnStart() => ReadShop();

    /// <summary>The shown gun's window, the counters and the buttons for the shown gun; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        for (int i = 0; i < gunWindows.Length; i++)
        {
            SceneScreens.SetShown(gunWindows[i], i == gunWindowInt);
        }
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
        ShowButtons();
    }

    private void ReadShop()
    {
        gunWindowInt = Math.Clamp(Prefs.GetInt(WindowKey), 0, 3);
        Gun1Bullet = Prefs.GetInt(BulletKeys[0]);
        Gun2Bullet = Prefs.GetInt(BulletKeys[1]);
        Gun3Bullet = Prefs.GetInt(BulletKeys[2]);
        Gun4Bullet = Prefs.GetInt(BulletKeys[3]);
        ShowBulletIcons();
        SceneObject?[] upgrades = [Gun1BulletUpgradeButton, Gun2BulletUpgradeButton, Gun3BulletUpgradeButton, Gun4BulletUpgradeButton];
        for (int gun = 1; gun <= 4; gun++)
        {
            if (Prefs.GetInt(BulletKey(gun)) >= MaxBulletLevel)
            {
                SceneScreens.SetShown(upgrades[gun - 1], false);
            }
        }
    }

    private void ShowButtons()
    {
        int gun = gunWindowInt + 1;
        if (gun == 1)
        {
            if (Prefs.GetInt(PurchaseKeys[0]) == 0)
            {
                SceneScreens.SetShown(gunLockedControl, false);
            }
            SceneScreens.SetShown(playButton, true);
            SceneScreens.SetShown(buy2, false);
            SceneScreens.SetShown(buy3, false);
            SceneScreens.SetShown(buy4, false);
            return;
        }
        bool owned = Owned(gun);
        SceneScreens.SetShown(gunLockedControl, !owned);
        SceneScreens.SetShown(playButton, owned);
        SceneScreens.SetShown(buy2, !owned && gun == 2);
        SceneScreens.SetShown(buy3, !owned && gun == 3);
        SceneScreens.SetShown(buy4, !owned && gun == 4);
    }

    /// <summary>Icons 0 to the shown gun's bullet level are switched on (level 0 shows one, level 5 six).</summary>
    private void ShowBulletIcons()
    {
        int level = Prefs.GetInt(BulletKey(gunWindowInt + 1));
        int last = Math.Min(level, PurchasedBullets.Length - 1);
        for (int i = 0; i <= last; i++)
        {
            SceneScreens.SetShown(PurchasedBullets[i], true);
        }
    }

    private void HideBulletIcons()
    {
        foreach (var icon in PurchasedBullets)
        {
            SceneScreens.SetShown(icon, false);
        }
    }

    public void NextWeapon() => Page(gunWindowInt >= 3 ? 0 : gunWindowInt + 1);

    public void PrivousWeapon() => Page(gunWindowInt <= 0 ? 3 : gunWindowInt - 1);

    private void Page(int to)
    {
        HideBulletIcons();
        gunWindowInt = to;
        Prefs.SetInt(WindowKey, gunWindowInt);
        ShowBulletIcons();
    }

    public void BuyGun2() => BuyGun(2, buy2);

    public void BuyGun3() => BuyGun(3, buy3);

    public void BuyGun4() => BuyGun(4, buy4);

    /// <summary>
    /// Buys gun <paramref name="gun"/>: too few coins shows the popup; otherwise the price is taken,
    /// the game state saved, and the gun marked bought. A gun already owned is not paid for twice.
    /// </summary>
    private void BuyGun(int gun, SceneObject? buyButton)
    {
        if (Owned(gun))
        {
            return;
        }
        int price = GunPrices[gun - 1];
        if (DataCentre.Coins < price)
        {
            SceneScreens.SetShown(popUp, true);
            return;
        }
        DataCentre.Coins -= price;
        DataCentre.Save();
        Prefs.SetInt(PurchaseKey(gun), 1);
        ShowBulletIcons();
        SceneScreens.SetShown(buyButton, false);
    }

    public void Gun1BulletUpgrade() => UpgradeBullets(1, Gun1BulletUpgradeButton);

    public void Gun2BulletUpgrade() => UpgradeBullets(2, Gun2BulletUpgradeButton);

    public void Gun3BulletUpgrade() => UpgradeBullets(3, Gun3BulletUpgradeButton);

    public void Gun4BulletUpgrade() => UpgradeBullets(4, Gun4BulletUpgradeButton);

    /// <summary>
    /// One bullet upgrade of gun <paramref name="gun"/>: needs more than its price in coins (no popup
    /// otherwise) and stops at level 5 without taking coins; the button goes at level 5.
    /// </summary>
    private void UpgradeBullets(int gun, SceneObject? upgradeButton)
    {
        string key = BulletKey(gun);
        if (DataCentre.Coins <= BulletUpgradePrice || Prefs.GetInt(key) >= MaxBulletLevel)
        {
            return;
        }
        DataCentre.Coins -= BulletUpgradePrice;
        DataCentre.Save();
        int level = Prefs.GetInt(key) + 1;
        Prefs.SetInt(key, level);
        ShowBulletIcons();
        if (level >= MaxBulletLevel)
        {
            SceneScreens.SetShown(upgradeButton, false);
        }
    }

    /// <summary>Stores the shown gun for the level; the play button's own scene load moves on.</summary>
    public void Play() => Prefs.SetInt(CurrentWeaponKey, gunWindowInt);

    /// <summary>Back to the level screen at once.</summary>
    public void Back() => Scenes.Load("LevelSelection");

    /// <summary>Closes the not-enough-coins popup and opens the free-cash panel when the scene has one.</summary>
    public void OkayForPopupClose()
    {
        SceneScreens.SetShown(popUp, false);
        if (Alive(freecashPanelAds))
        {
            SwitchNextMenu(freecashPanelAds);
        }
    }
}
