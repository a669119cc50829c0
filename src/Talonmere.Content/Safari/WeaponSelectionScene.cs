/*
 * Builds the rifle shop in two layers: 3D gun models hung on the diorama's camera, and a canvas
 * panel whose widgets are handed to one WeaponSelection component. Build creates that component
 * early and fills its fields as each helper returns an object, so a new widget the shop must
 * control has to be assigned there too. Gun windows, buy buttons, padlock badge, bullets and popup
 * all start hidden. The shop knows nothing of the 3D models: the paging buttons call the shop
 * first and then ShowModel. The index of a gun in Guns ties together its window, upgrade button
 * and model.
 */
using System.Globalization;
using System.Numerics;
using Talonmere.Content.Kit;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The rifle shop, scene "WeaponSelection": the shown gun turns slowly in front of the chosen
/// animal's home ground; under it, the gun's window (name, what it is good for, its upgrade button),
/// the row of six bullet icons of its upgrade level, the padlock and buy button of a gun not yet
/// owned, and the play button that takes the shown gun into "Forest". Coins and score at the top
/// right; a popup when the coins do not reach.
/// </summary>
public static class WeaponSelectionScene
{
    /// <summary>One gun of the shop, in loadout slot order.</summary>
    public readonly record struct Gun(string Name, GunKind Model, string Blurb);

    /// <summary>The four guns: the scoped rifle, the carbine, the scattergun and the marksman rifle.</summary>
    public static readonly Gun[] Guns =
    [
        new("Hunting Rifle", GunKind.HuntingRifle, "Scoped bolt action: one careful shot at long range"),
        new("Lever Carbine", GunKind.LeverCarbine, "Open sights and a quick lever for moving quarry"),
        new("Scattergun", GunKind.Shotgun, "Eight pellets a shot: close, fast, forgiving"),
        new("Marksman Rifle", GunKind.HuntingRifle, "A heavier scoped rifle that hits the hardest"),
    ];

    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required WeaponSelection Shop { get; init; }
        /// <summary>
        /// One model per entry of Guns, in the same order.
        /// </summary>
        public required SceneObject[] Models { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the scene into the current scene.</summary>
    public static Parts Build()
    {
        var scheme = SafariScreen.SchemeOf(SafariScreen.ChosenAnimal);
        // The backdrop follows the stored animal: index 3, the wolf, has Env 3, the same home
        // ground as the bear.
        var diorama = MenuDiorama.Build(SafariScreen.Quarries[SafariScreen.ChosenAnimal].Env);
        var models = Models(diorama.Camera.SceneObject);

        var root = SafariScreen.Canvas("ShopCanvas");
        var panel = MenuUi.Stretch("ShopPanel", root);
        // The plain header is used here, and the counters are made separately, because
        // SafariScreen.Header keeps the counter texts to itself and the shop needs both.
        MenuMainPanel.Header(panel, "RIFLE SHOP", "Buy a gun, load more bullets, take it on the hunt");
        var shop = panel.AddComponent<WeaponSelection>();
        (shop.TotalCoinsText, shop.TotalScoreText) = SafariScreen.Counters(panel);

        shop.gunWindows = new SceneObject?[Guns.Length];
        var upgrades = new SceneObject[Guns.Length];
        // Each pass stores a window and its upgrade button at the same index. The four named
        // fields below read upgrades[0] to upgrades[3], so Guns must hold at least four entries or
        // Build throws.
        for (int i = 0; i < Guns.Length; i++)
        {
            (shop.gunWindows[i], upgrades[i]) = Window(panel, shop, i, scheme.Accent);
        }
        (shop.Gun1BulletUpgradeButton, shop.Gun2BulletUpgradeButton, shop.Gun3BulletUpgradeButton, shop.Gun4BulletUpgradeButton) = (upgrades[0], upgrades[1], upgrades[2], upgrades[3]);
        // One bullet row serves all the guns. It is a child of the panel, not of a window, so it
        // stays when the windows change, and it is made after them so that it is drawn on top.
        shop.PurchasedBullets = BulletRow(panel);
        shop.gunLockedControl = LockBadge(panel);
        // Buy buttons exist for guns 2 to 4 only; the first gun has none.
        shop.buy2 = BuyButton(panel, 2, shop.BuyGun2);
        shop.buy3 = BuyButton(panel, 3, shop.BuyGun3);
        shop.buy4 = BuyButton(panel, 4, shop.BuyGun4);
        // Takes exactly the same place as the three buy buttons, so only one of the four should be
        // active at a time. This one is left active and the buy buttons start hidden.
        shop.playButton = MenuUi.Button("PlayButton", panel, "Hunt with it →", MenuUi.BottomRight, new Vector2(-170f, 56f), new Vector2(280f, 62f), scheme.Accent, 24)
            .Bind(nameof(shop.Play), () =>
            {
                // The shop's step runs before the move, because Go can replace the scene at once
                // when there is no menu manager.
                shop.Play();
                SafariScreen.Go("Forest");
            }).SceneObject;

        // Paging shows the shop's gun in 3D as well.
        Action showModel = () => ShowModel(models, shop.gunWindowInt);
        // The order inside the handler matters: showModel reads gunWindowInt at the moment of the
        // press, so the shop must page first or the model would lag one gun behind the window.
        MenuUi.Button("PreviousButton", panel, "←", new Vector2(0f, 0.5f), new Vector2(80f, 60f), new Vector2(90f, 90f), MenuArt.Slate, 56)
            .Bind(nameof(shop.PrivousWeapon), () => { shop.PrivousWeapon(); showModel(); });
        MenuUi.Button("NextGunButton", panel, "→", new Vector2(1f, 0.5f), new Vector2(-80f, 60f), new Vector2(90f, 90f), MenuArt.Slate, 56)
            .Bind(nameof(shop.NextWeapon), () => { shop.NextWeapon(); showModel(); });
        // The first model comes from the stored window number. Clamping turns 7 into 3 and -1 into
        // 0, so a bad value still shows a gun instead of an empty stand.
        ShowModel(models, Math.Clamp(Prefs.GetInt(WeaponSelection.WindowKey), 0, 3));
        SafariScreen.BackButton(panel).Bind(nameof(shop.Back), shop.Back);
        // Made after the panel and under the root, so that it is drawn over the whole shop.
        shop.popUp = Popup(root, shop);
        SafariScreen.Finish(root);
        return Current = new Parts { Shop = shop, Models = models };
    }

    /// <summary>The four gun models side-on in front of the backdrop's camera, turning with its view; one is shown.</summary>
    private static SceneObject[] Models(SceneObject camera)
    {
        // The stand is a child of the camera, so the gun keeps its place in the picture while the
        // backdrop moves behind it.
        var stand = new SceneObject("GunStand", camera);
        stand.Transform.LocalPosition = new Vector3(0f, 0.12f, 1.45f);
        var models = new SceneObject[Guns.Length];
        for (int i = 0; i < Guns.Length; i++)
        {
            var model = GunModels.Build(Guns[i].Model);
            model.SetParent(stand, keepWorld: false);
            model.Transform.LocalPosition = new Vector3(0f, 0f, 0f);
            // The -90 turns the gun side-on to the camera, and the -4 gives it a slight tilt.
            model.Transform.LocalRotation = MathX.Euler(0f, -90f, -4f);
            models[i] = model;
        }
        return models;
    }

    /// <summary>
    /// Sets every model on each call, so it needs no record of the one shown before. An index
    /// outside the array hides them all.
    /// </summary>
    private static void ShowModel(SceneObject[] models, int shown)
    {
        for (int i = 0; i < models.Length; i++)
        {
            models[i].SetActive(i == shown);
        }
    }

    /// <summary>
    /// The windows all take the same place at the bottom, so only one should be active. The upgrade
    /// button is a child of its window and is hidden with it, but is returned as well because the
    /// shop keeps it in a field of its own.
    /// </summary>
    private static (SceneObject Window, SceneObject Upgrade) Window(SceneObject panel, WeaponSelection shop, int index, Color accent)
    {
        var gun = Guns[index];
        var window = MenuUi.Panel("GunWindow" + (index + 1), panel, MenuUi.Bottom, new Vector2(0f, 190f), new Vector2(620f, 210f), accent);
        MenuUi.Title("Name", window, gun.Name, 40, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 66f), new Vector2(580f, 54f));
        MenuUi.Label("Blurb", window, gun.Blurb, 19, MenuArt.Pale, new Vector2(0f, 26f), new Vector2(580f, 28f));
        // Any index above 2 gets the fourth gun's upgrade, so a fifth gun would need its own case
        // here.
        Action upgrade = index switch
        {
            0 => shop.Gun1BulletUpgrade,
            1 => shop.Gun2BulletUpgrade,
            2 => shop.Gun3BulletUpgrade,
            _ => shop.Gun4BulletUpgrade,
        };
        // The price is one constant for all guns, written once at build time. The binding name
        // counts from 1: index 0 gives "Gun1BulletUpgrade", the name of the method it calls.
        var button = MenuUi.Button("UpgradeButton", window, $"More bullets: {WeaponSelection.BulletUpgradePrice}", MenuUi.Centre, new Vector2(150f, -60f), new Vector2(250f, 52f), MenuArt.Slate, 20)
            .Bind($"Gun{index + 1}BulletUpgrade", upgrade);
        MenuUi.Icon("Coin", button.SceneObject, MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(24f, 0f), new Vector2(26f, 26f));
        window.SetActive(false);
        return (window, button.SceneObject);
    }

    /// <summary>Six bullet icons at the window's lower left: one per upgrade level reached, and one to start with.</summary>
    private static SceneObject?[] BulletRow(SceneObject panel)
    {
        var row = MenuUi.Box("BulletRow", panel, MenuUi.Bottom, new Vector2(-150f, 130f), new Vector2(260f, 52f));
        MenuUi.Label("Caption", row, "CLIP", 16, MenuArt.Muted, new Vector2(-110f, 0f), new Vector2(50f, 30f), bold: true);
        // One more icon than the highest level, because level 0 already has a bullet.
        var icons = new SceneObject?[WeaponSelection.MaxBulletLevel + 1];
        for (int i = 0; i < icons.Length; i++)
        {
            // The slot is a sibling under the bullet at the same spot, so an empty place still
            // shows when the bullet is hidden. Centres run from -62 in steps of 34; a sixth icon
            // lands at -62 + 5 * 34 = 108 and ends at 116, inside the row's half width of 130.
            var slot = MenuUi.Box("Slot" + i, row, MenuUi.Centre, new Vector2(-62f + i * 34f, 0f), new Vector2(16f, 40f));
            MenuUi.Plate(slot, new Color(0.2f, 0.22f, 0.2f, 0.8f), 6f);
            var bullet = MenuUi.Box("Bullet" + i, row, MenuUi.Centre, new Vector2(-62f + i * 34f, 0f), new Vector2(16f, 40f));
            MenuUi.Plate(bullet, new Color(0.86f, 0.68f, 0.28f), 6f);
            // The tip is a child of the bullet, so switching the bullet switches both.
            var tip = MenuUi.Box("Tip", bullet, MenuUi.Top, new Vector2(0f, -7f), new Vector2(16f, 14f));
            MenuUi.Plate(tip, new Color(0.72f, 0.46f, 0.26f), 7f);
            bullet.SetActive(false);
            icons[i] = bullet;
        }
        return icons;
    }

    private static SceneObject LockBadge(SceneObject panel)
    {
        var badge = MenuUi.Box("GunLocked", panel, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(250f, 52f));
        MenuUi.Plate(badge, MenuArt.Ink, 26f);
        MenuUi.Icon("Padlock", badge, MenuArt.Padlock, new Vector2(0f, 0.5f), new Vector2(34f, 0f), new Vector2(36f, 36f), MenuArt.Gold);
        MenuUi.Label("Caption", badge, "Not owned yet", 22, MenuArt.Pale, new Vector2(18f, 0f), new Vector2(190f, 40f), bold: true);
        badge.SetActive(false);
        return badge;
    }

    /// <summary>
    /// The gun number counts from 1 while GunPrices counts from 0, so gun 2 reads GunPrices[1]. The
    /// label is fixed when the scene is built.
    /// </summary>
    private static SceneObject BuyButton(SceneObject panel, int gun, Action buy)
    {
        string price = WeaponSelection.GunPrices[gun - 1].ToString(CultureInfo.InvariantCulture);
        var button = MenuUi.Button("Buy" + gun, panel, "Buy: " + price, MenuUi.BottomRight, new Vector2(-170f, 56f), new Vector2(280f, 62f), MenuArt.Gold * 0.8f, 24)
            .Bind($"BuyGun{gun}", buy);
        MenuUi.Icon("Coin", button.SceneObject, MenuArt.Coin, new Vector2(0f, 0.5f), new Vector2(30f, 0f), new Vector2(30f, 30f));
        button.SceneObject.SetActive(false);
        return button.SceneObject;
    }

    private static SceneObject Popup(SceneObject root, WeaponSelection shop)
    {
        var popup = MenuUi.Dim("NotEnoughCoins", root, 0.62f);
        var frame = MenuUi.Panel("Frame", popup, MenuUi.Centre, Vector2.Zero, new Vector2(540f, 280f), MenuArt.Gold);
        MenuUi.Title("Title", frame, "Not enough coins", 42, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 80f), new Vector2(500f, 56f));
        MenuUi.Label("Text", frame, "Win more hunts to fill your purse.", 22, MenuArt.Pale, new Vector2(0f, 26f), new Vector2(500f, 30f));
        MenuUi.Button("OkayButton", frame, "OK", MenuUi.Centre, new Vector2(0f, -60f), new Vector2(200f, 60f), MenuArt.Schemes[0].Accent)
            .Bind(nameof(shop.OkayForPopupClose), shop.OkayForPopupClose);
        // Hidden at first; its OK button calls the shop's OkayForPopupClose.
        popup.SetActive(false);
        return popup;
    }
}
