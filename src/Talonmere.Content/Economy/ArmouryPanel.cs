/*
 * Builds the armoury's object tree once and wires it to a WeaponSelectionController, which
 * receives each part that has to change later. Build creates the controller first, because the
 * tabs, item cards and buttons bind their clicks to its methods. The helpers then store the tab
 * looks, lists, models, buttons and popups in its fields. Several parts share one spot on screen
 * and are told apart only by being active or not, so most are created hidden. Item order ties
 * names, prices, select actions and buy buttons together by index.
 */
using System.Globalization;
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// The armoury screen: a framed window with the title and the coin counter at the top, three tabs
/// down the left (primary, secondary, grenades), the open tab's item list beside them, and a
/// showcase of the selected item with its lock, price and buy, equip and play buttons. Buy
/// confirmations, the not-enough-coins popup and the coin-pack window open over it.
/// </summary>
public static class ArmouryPanel
{
    /// <summary>
    /// The position of a name here is the item's index: it picks the price from DataCentre and is
    /// the number passed to the buy methods. Reordering or adding a name means changing the price
    /// table and the select actions in BuildLists to match.
    /// </summary>
    private static readonly string[] PrimaryNames = ["SMG", "AK47", "M4", "Sniper"];
    private static readonly string[] SecondaryNames = ["Pistol", "Shotgun"];
    private static readonly string[] GrenadeNames = ["5 grenades", "10 grenades"];

    /// <summary>
    /// Builds the armoury, hidden, under <paramref name="parent"/>. Its coin-pack window opens
    /// <paramref name="freeCash"/> or <paramref name="cashStore"/>; <paramref name="onPlay"/> runs
    /// after the play button has stored the gun (for example, loading a hunt).
    /// </summary>
    public static WeaponSelectionController Build(SceneObject parent, IMenuController? freeCash = null, IMenuController? cashStore = null, Action? onPlay = null)
    {
        var root = Stretch("ArmouryPanel", parent);
        root.AddComponent<Image>().Color = Dim;
        var c = root.AddComponent<WeaponSelectionController>();
        // OfType drops the menus passed as null, so the list holds zero to two entries. Find
        // searches it later, when a coin-pack button is clicked.
        c.LegalMenus = [.. new[] { cashStore, freeCash }.OfType<IMenuController>()];

        var window = Framed("Window", root, V(0f, -10f), V(1180f, 650f));
        Label("Title", window, "ARMOURY", 48, Gold, V(-300f, 280f), V(280f, 64f), bold: true, align: TextAlign.MiddleLeft);
        Button("BackButton", window, "Back", V(-530f, 282f), V(90f, 44f), Slate, c.SwitchPreviousMenu, 22);
        CoinCounter(window, V(400f, 282f), out var coinPill);
        c.totalCoins = coinPill;
        Button("BuyCoinsButton", window, "+", V(540f, 282f), V(48f, 48f), Leaf, c.BuyCoins, 30);

        BuildTabs(window, c);
        BuildLists(window, c);
        BuildShowcase(window, c, onPlay);
        BuildPopups(root, c);

        // Hidden only after the whole tree is in place; the caller gets the controller back and
        // the panel stays out of sight until something activates it.
        root.SetActive(false);
        return c;
    }

    /// <summary>
    /// Gives each tab two stacked looks, open and shut, and hands both to the controller, which can
    /// then switch tabs by activating one and hiding the other. Captions, actions and looks are
    /// matched by index.
    /// </summary>
    private static void BuildTabs(SceneObject window, WeaponSelectionController c)
    {
        string[] captions = ["PRIMARY", "SECONDARY", "GRENADES"];
        Action[] open = [c.PrimarySelection, c.SecondarySelection, c.GrenadeSelection];
        var looks = new SceneObject[3, 2];
        for (int t = 0; t < 3; t++)
        {
            // The tabs sit at y 170, 84 and -2; being 70 high at a step of 86, they leave a gap of
            // 16.
            var pos = V(-480f, 170f - t * 86f);
            var tab = Box("Tab" + captions[t], window, pos, V(170f, 70f));
            var button = tab.AddComponent<Button>();
            button.HoverColor = new Color(1.12f, 1.12f, 1.12f);
            button.PressedColor = new Color(0.75f, 0.75f, 0.75f);
            var hit = tab.AddComponent<Image>();
            // An almost invisible image on the tab itself serves as the button's target graphic.
            // It belongs to neither look, so it stays in place when Open and Shut are swapped.
            hit.Color = new Color(0f, 0f, 0f, 0.01f);
            hit.CornerRadius = 16f;
            button.OnClick.AddListener(open[t]);
            // The open tab's look is bright gold; the others are dim.
            var openLook = Panel("Open", tab, Vector2.Zero, V(170f, 70f), Gold, 16f);
            Label("Caption", openLook, captions[t], 22, Dark, Vector2.Zero, V(170f, 60f), bold: true).Outline = false;
            var shutLook = Panel("Shut", tab, Vector2.Zero, V(170f, 70f), Card, 16f);
            Label("Caption", shutLook, captions[t], 22, Pale, Vector2.Zero, V(170f, 60f), bold: true);
            button.TargetGraphic = hit;
            looks[t, 0] = openLook;
            looks[t, 1] = shutLook;
        }
        // Mind the names: each Unpressed field gets the gold look of an open tab, and each Pressed
        // field the dim look of a shut one. Column 0 of the array is open, column 1 is shut.
        c.primaryUnpressed = looks[0, 0];
        c.primaryPressed = looks[0, 1];
        c.secondaryUnpressed = looks[1, 0];
        c.secondaryPressed = looks[1, 1];
        c.grenadeUnpressed = looks[2, 0];
        c.grenadePressed = looks[2, 1];
    }

    private static void BuildLists(SceneObject window, WeaponSelectionController c)
    {
        // Members such as c.SMG are the select methods run by the cards, while c.SMG_Gun and its
        // like, set in BuildShowcase, are the models. Each action list follows the order of its
        // name array.
        c.primaryPanel = ItemList("PrimaryList", window, PrimaryNames, DataCentre.PrimaryWeaponPrice, [c.SMG, c.AK47, c.M4, c.Sniper]);
        c.secondaryPanel = ItemList("SecondaryList", window, SecondaryNames, DataCentre.SecondaryWeaponPrice, [c.Pistol, c.Shotgun]);
        c.grenadePanel = ItemList("GrenadeList", window, GrenadeNames, DataCentre.GrenadeWeaponPrice, [c.Grenade1, c.Grenade2]);
    }

    /// <summary>One tab page: a card per item with its name and price; a click selects the item.</summary>
    private static SceneObject ItemList(string name, SceneObject window, string[] names, int[] prices, Action[] select)
    {
        // The loop runs over names, so prices and select need at least as many entries; a shorter
        // array throws an index error while the panel is being built.
        var page = Panel(name, window, V(-235f, -20f), V(280f, 520f), Inset, 18f);
        for (int i = 0; i < names.Length; i++)
        {
            // Cards step down by 110 and are 96 high, leaving 14 between them. Four of them sit at
            // y 200, 90, -20 and -130, which fits the 520-high page.
            var card = Button("Item" + i, page, "", V(0f, 200f - i * 110f), V(250f, 96f), CardLight);
            Label("Name", card.SceneObject, names[i], 26, Pale, V(0f, 16f), V(230f, 36f), bold: true);
            // The price is formatted here once, with invariant grouping, so 15000 reads "15,000
            // coins" in any locale and zero reads "FREE". A later change to the price table does
            // not reach a card already built.
            string price = prices[i] == 0 ? "FREE" : prices[i].ToString("N0", CultureInfo.InvariantCulture) + " coins";
            Label("Price", card.SceneObject, price, 20, Gold, V(0f, -20f), V(230f, 30f));
            card.OnClick.AddListener(select[i]);
        }
        page.SetActive(false);
        return page;
    }

    /// <summary>
    /// Fills the stage with one hidden model per item, all centred on the same point, and lays out
    /// the price, counter and action buttons under it. The controller is expected to keep one model
    /// visible at a time, since two would be drawn over each other.
    /// </summary>
    private static void BuildShowcase(SceneObject window, WeaponSelectionController c, Action? onPlay)
    {
        var stage = Panel("Showcase", window, V(215f, 45f), V(560f, 330f), Inset, 22f);
        Panel("Glow", stage, V(0f, -40f), V(420f, 120f), new Color(0.95f, 0.8f, 0.4f, 0.07f), 60f);
        c.SMG_Gun = GunModel(stage, "SMG", 0.55f, 0.5f, false, Slate);
        c.AK47_Gun = GunModel(stage, "AK47", 0.75f, 0.55f, true, new Color(0.45f, 0.30f, 0.18f));
        c.M4_Gun = GunModel(stage, "M4", 0.8f, 0.5f, false, Dark);
        c.Sniper_Gun = GunModel(stage, "Sniper", 1f, 0.42f, true, new Color(0.32f, 0.36f, 0.26f), scope: true);
        c.pistol = GunModel(stage, "Pistol", 0.32f, 0.7f, false, Steel);
        c.Shot_Gun = GunModel(stage, "Shotgun", 0.9f, 0.45f, true, new Color(0.50f, 0.33f, 0.20f));
        c.Grenade_Packof5 = GrenadePack(stage, "Pack of 5", 5);
        c.Grenade_Packof10 = GrenadePack(stage, "Pack of 10", 10);

        // The @ is needed because lock is a C# keyword; the field's name is plain lock.
        c.@lock = Padlock("Lock", stage, V(230f, 118f), 46f);

        c.WeaponPriceObject = Panel("PriceGroup", window, V(85f, -195f), V(250f, 60f), Card, 30f);
        Coin("Coin", c.WeaponPriceObject, V(-92f, 0f), 36f);
        // Built by hand instead of through Label because the controller's field takes the scene
        // object that carries the text, not the text component.
        var priceLabel = Box("PriceLabel", c.WeaponPriceObject, V(20f, 0f), V(180f, 50f));
        var price = priceLabel.AddComponent<Text>();
        price.FontSize = 30;
        price.Bold = true;
        price.Color = Gold;
        price.RaycastTarget = false;
        c.priceLabel = priceLabel;

        // Takes the same place and size as the price group, so only one of the two should be
        // active at a time.
        c.TotalGrenadesObject = Panel("GrenadeCounter", window, V(85f, -195f), V(250f, 60f), Card, 30f);
        Label("Caption", c.TotalGrenadesObject, "HELD", 20, Muted, V(-70f, 0f), V(90f, 40f), bold: true);
        c.totalGrenadeText = Label("Count", c.TotalGrenadesObject, "0", 30, Gold, V(40f, 0f), V(120f, 44f), bold: true);

        // The buy buttons, the equip button and the equipped mark all share this position, so one
        // of them should be visible at a time for the selected item.
        var actions = V(365f, -175f);
        c.buyPrimaryButtons = BuyButtons("BuyPrimary", window, actions, PrimaryNames.Length, c.BuyPrimaryGun);
        c.buySecondaryButtons = BuyButtons("BuySecondary", window, actions, SecondaryNames.Length, c.BuySecondaryGun);
        c.buyGrenadeButtons = BuyButtons("BuyGrenade", window, actions, GrenadeNames.Length, c.BuyGrenadeWeapon);
        c.equipButton = Button("EquipButton", window, "EQUIP", V(365f, -175f), V(230f, 56f), Slate, c.EquipSelected).SceneObject;
        // The mark is a real button: clicking EQUIPPED calls UnequipSelected.
        var mark = Button("EquippedMark", window, "EQUIPPED", V(365f, -175f), V(230f, 56f), new Color(0.26f, 0.42f, 0.22f), c.UnequipSelected);
        c.equippedMark = mark.SceneObject;
        var play = Button("PlayButton", window, "PLAY", V(365f, -250f), V(230f, 64f), Leaf, c.PlayButtonFunction);
        if (onPlay is not null)
        {
            // Added as a further listener after PlayButtonFunction, keeping the order promised by
            // Build: the gun is stored, then onPlay runs. Without onPlay the button only does the
            // former.
            play.OnClick.AddListener(onPlay);
        }
        c.playButton = play.SceneObject;
    }

    /// <summary>
    /// Makes one hidden button per item, all at the same position, and returns them in item order
    /// so that the controller can show the one whose index is selected.
    /// </summary>
    private static SceneObject?[] BuyButtons(string name, SceneObject window, Vector2 at, int count, Action<int> buy)
    {
        var buttons = new SceneObject?[count];
        for (int i = 0; i < count; i++)
        {
            // The copy matters: a for loop has a single i that its lambdas share, so without it
            // each button would call buy with count, one past the last item.
            int id = i;
            var b = Button(name + i, window, "BUY", at, V(230f, 56f), new Color(0.80f, 0.55f, 0.16f), () => buy(id));
            b.SceneObject.SetActive(false);
            buttons[i] = b.SceneObject;
        }
        return buttons;
    }

    /// <summary>A gun drawn in profile from rounded bars: barrel, body, magazine, grip and stock, named over it.</summary>
    private static SceneObject GunModel(SceneObject stage, string name, float length, float height, bool woodStock, Color body, bool scope = false)
    {
        var model = Box(name + "Model", stage, V(0f, 0f), V(520f, 300f));
        Label("Name", model, name.ToUpperInvariant(), 40, Pale, V(-140f, 120f), V(220f, 56f), bold: true, align: TextAlign.MiddleLeft);
        // Sizes scale from the two factors, and the parts below are fractions of w and h. The
        // sniper, at 1 and 0.42, gives w 440 and h 63; its barrel ends 233 right of centre and its
        // stock 224 left, inside the 560-wide stage.
        float w = 440f * length;
        float h = 150f * height;
        var wood = new Color(0.55f, 0.36f, 0.20f);
        Panel("Barrel", model, V(w * 0.28f, h * 0.18f), V(w * 0.5f, h * 0.14f), Dark, h * 0.07f);
        Panel("Body", model, V(-w * 0.02f, h * 0.05f), V(w * 0.5f, h * 0.42f), body, h * 0.1f);
        // Length alone decides the shape. Of the guns built here only the pistol, at 0.32, falls
        // below 0.5: it gets a grip about 31 wide and no magazine or stock. The SMG, at 0.55,
        // counts as a long gun with a grip about 17 wide.
        bool handgun = length < 0.5f;
        float gripWidth = handgun ? w * 0.22f : w * 0.07f;
        Panel("Grip", model, V(handgun ? -w * 0.12f : -w * 0.14f, -h * 0.3f), V(gripWidth, h * 0.5f), woodStock ? wood : Dark, h * 0.06f);
        if (!handgun)
        {
            Panel("Magazine", model, V(w * 0.05f, -h * 0.32f), V(w * 0.08f, h * 0.5f), Dark, h * 0.04f);
            Panel("Stock", model, V(-w * 0.38f, -h * 0.02f), V(w * 0.26f, h * 0.34f), woodStock ? wood : body, h * 0.12f);
        }
        if (scope)
        {
            Panel("Scope", model, V(0f, h * 0.42f), V(w * 0.3f, h * 0.18f), Dark, h * 0.09f);
        }
        model.SetActive(false);
        return model;
    }

    /// <summary>A crate with a row of grenades on it and the pack's size.</summary>
    private static SceneObject GrenadePack(SceneObject stage, string name, int count)
    {
        var model = Box(name.Replace(' ', '_') + "Model", stage, V(0f, 0f), V(520f, 300f));
        Label("Name", model, name.ToUpperInvariant(), 40, Pale, V(-110f, 120f), V(280f, 56f), bold: true, align: TextAlign.MiddleLeft);
        Panel("Crate", model, V(0f, -70f), V(380f, 90f), new Color(0.42f, 0.32f, 0.18f), 10f);
        Panel("Band", model, V(0f, -70f), V(380f, 16f), new Color(0.30f, 0.22f, 0.12f), 4f);
        // At most five grenades are drawn, so that the row fits the 380-wide crate. The pack of 10
        // therefore shows five and the "x2" label below.
        int shown = Math.Min(count, 5);
        for (int i = 0; i < shown; i++)
        {
            // Centres the row on the crate: with five shown, x runs -132, -66, 0, 66, 132.
            float x = (i - (shown - 1) * 0.5f) * 66f;
            Panel("Grenade" + i, model, V(x, 8f), V(54f, 64f), new Color(0.30f, 0.38f, 0.22f), 26f);
            Panel("Lever" + i, model, V(x + 8f, 44f), V(14f, 22f), Steel, 4f);
        }
        Label("Times", model, count > 5 ? "x2" : "", 34, Gold, V(200f, 20f), V(80f, 50f), bold: true);
        model.SetActive(false);
        return model;
    }

    /// <summary>
    /// Creates the popups hidden and under root, not inside the window, then stores them in the
    /// controller, whose methods open and close them. Each item kind has its own confirmation
    /// because its yes and no answers go to different methods.
    /// </summary>
    private static void BuildPopups(SceneObject root, WeaponSelectionController c)
    {
        c.BuyPopUp_PrimaryWeapons = Confirmation(root, "BuyPrimaryPopup", "Buy this weapon?", c.YesPrimaryWeapon, c.NoPrimaryWeapon);
        c.BuyPopUp_SecondaryWeapons = Confirmation(root, "BuySecondaryPopup", "Buy this weapon?", c.YesSecondaryWeapon, c.NoSecondaryWeapon);
        c.BuyPopUp_GrenadeWeapon = Confirmation(root, "BuyGrenadePopup", "Buy this grenade pack?", c.YesGrenadeWeapon, c.NoGrenadeWeapon);

        var poor = Modal("NotEnoughCoinsPopup", root, V(520f, 300f), out var w);
        Coin("Coin", w, V(0f, 84f), 64f);
        Label("Title", w, "Not enough coins", 38, Gold, V(0f, 20f), V(480f, 54f), bold: true);
        Label("Text", w, "Earn more on a hunt, or get coins now.", 22, Pale, V(0f, -26f), V(480f, 34f));
        Button("OkButton", w, "OK", V(-110f, -96f), V(180f, 56f), Slate, c.OkayDontHaveEnoughCoins);
        Button("GetCoinsButton", w, "GET COINS", V(110f, -96f), V(200f, 56f), Leaf, () =>
        {
            // Dismisses this popup before the coin-pack window opens, so the two are not stacked.
            c.OkayDontHaveEnoughCoins();
            c.BuyCoins();
        });
        poor.SetActive(false);
        c.notEnoughCoinspopup = poor;

        var packs = Modal("BuyCoinsWindow", root, V(560f, 320f), out var pw);
        Label("Title", pw, "Get more coins", 38, Gold, V(0f, 104f), V(500f, 54f), bold: true);
        Button("FreeCashButton", pw, "FREE CASH", V(0f, 30f), V(320f, 60f), Leaf, () =>
        {
            c.CloseBuyCoins();
            // The menu is looked up at click time. Find returns null when Build was given no
            // free-cash menu, and that null is passed on; the cash-store button works the same
            // way.
            c.SwitchNextMenu(Find<FreeCashScript>(c));
        });
        Button("CashStoreButton", pw, "CASH STORE", V(0f, -44f), V(320f, 60f), new Color(0.80f, 0.55f, 0.16f), () =>
        {
            c.CloseBuyCoins();
            c.SwitchNextMenu(Find<CashStoreScript>(c));
        });
        Button("CloseButton", pw, "Close", V(0f, -116f), V(160f, 46f), Slate, c.CloseBuyCoins, 22);
        packs.SetActive(false);
        c.BuyCoinsWindow = packs;
    }

    /// <summary>
    /// Returns the first registered menu of type T, or null if there is none.
    /// </summary>
    private static IMenuController? Find<T>(WeaponSelectionController c) where T : IMenuController => c.LegalMenus.OfType<T>().FirstOrDefault();

    /// <summary>
    /// Shared yes/no dialog. It attaches the two actions and nothing else, so closing the dialog is
    /// up to the controller methods passed in.
    /// </summary>
    private static SceneObject Confirmation(SceneObject root, string name, string question, Action yes, Action no)
    {
        var layer = Modal(name, root, V(520f, 260f), out var w);
        Label("Question", w, question, 34, Pale, V(0f, 50f), V(480f, 54f), bold: true);
        Button("YesButton", w, "YES", V(-110f, -60f), V(180f, 60f), Leaf, yes);
        Button("NoButton", w, "NO", V(110f, -60f), V(180f, 60f), Rust, no);
        layer.SetActive(false);
        return layer;
    }
}
