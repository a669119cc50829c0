/*
 * Builds the main menu screen and ties its buttons to MainMenuController. Build creates the
 * header, the three environment cards and the quit popup, stores what the controller needs in its
 * fields and leaves the panel hidden. Wire must run after Build, once the quarry, settings and
 * shop controllers exist, because its buttons switch to them; it adds the two bottom rows and then
 * puts the popup back on top. Header is shared with the quarry and level panels. What is built
 * lives in the scene objects and the controller, not in this class.
 */
using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The main panel: the title at the top left, coins and score at the top right, the environment
/// carousel in the middle (locked environments greyed with a padlock and what opens them), two rows
/// of buttons along the bottom, and the quit popup over everything.
/// </summary>
public static class MenuMainPanel
{
    /// <summary>What opens each environment, shown on its locked card.</summary>
    public static readonly string[] UnlockHints = ["", "Finish all ten levels of Pine Forest", "Finish all ten levels of Autumn Valley"];

    /// <summary>Height kept free along the bottom edge for the menus' banner strip, so it covers no button.</summary>
    public const float BannerRoom = 80f;

    /// <summary>Builds the panel, hidden, under <paramref name="canvas"/>.</summary>
    public static MainMenuController Build(SceneObject canvas)
    {
        var panel = MenuUi.Stretch("MainMenuPanel", canvas);
        var main = panel.AddComponent<MainMenuController>();
        (main.TotalCashText, main.TotalScoreText) = Header(panel, "TALONMERE", "Choose where to hunt");

        // The art lambda numbers environments from 1 while cards count from 0. The name lambda
        // gives Environment01 to Environment03, matching the controller methods that
        // EnvironmentCard attaches.
        var (view, cards) = MenuCarousel.Build("Environments", panel, new Vector2(0f, 50f), MenuCarousel.Environments, 3,
            i => MenuArt.EnvironmentCard(i + 1), i => $"Environment0{i + 1}");
        main.Environments = view;
        for (int i = 0; i < cards.Length; i++)
        {
            EnvironmentCard(cards[i], i, main);
        }
        // QuitPopup binds to methods of main, so the controller has to exist by now. Wire later
        // reads ExitPopUp to restore its drawing order.
        main.ExitPopUp = QuitPopup(panel, main);
        panel.SetActive(false);
        return main;
    }

    /// <summary>A menu panel's header band: title and subtitle at the top left, coins and score at the top right; returns the two counters.</summary>
    public static (Text Coins, Text Score) Header(SceneObject panel, string title, string subtitle)
    {
        // Centred 60 below the top edge and 120 high, the band touches that edge and spans the
        // full 1280 reference width.
        var band = MenuUi.Box("HeaderBand", panel, MenuUi.Top, new Vector2(0f, -60f), new Vector2(1280f, 120f));
        MenuUi.Plate(band, new Color(0.02f, 0.03f, 0.02f, 0.55f), 0f);
        MenuUi.Title("Title", panel, title, 56, MenuArt.Gold, MenuUi.TopLeft, new Vector2(250f, -48f), new Vector2(460f, 72f), TextAlign.MiddleLeft);
        MenuUi.Label("Subtitle", panel, subtitle, 22, MenuArt.Pale, new Vector2(250f, -94f), new Vector2(460f, 30f), anchor: MenuUi.TopLeft, align: TextAlign.MiddleLeft);
        // Counters are 190 wide and placed by their centre from the right edge: coins cover -210
        // to -20 and score -415 to -225, which leaves a gap of 15.
        var coins = MenuUi.Counter("Coins", panel, MenuArt.Coin, new Vector2(-115f, -46f));
        var score = MenuUi.Counter("Score", panel, MenuArt.Star, new Vector2(-320f, -46f));
        return (coins, score);
    }

    /// <summary>
    /// Binds the bottom rows: the panels they open (<paramref name="shop"/>: armoury, daily reward,
    /// free cash, cash store) and the links they follow.
    /// </summary>
    public static void Wire(MainMenuController main, BirdSelectionController quarry, SettingsMenuController settings, IMenuController[] shop)
    {
        // The rows go on the panel that Build made, since main sits on that object. A second call
        // would add a second set of buttons and listeners.
        var panel = main.SceneObject;
        if (main.Environments is { } view)
        {
            // A chosen environment opens its quarry panel.
            foreach (var item in view.listEnhanceItems)
            {
                // Joins the listener that EnvironmentCard registered during Build, so choosing a
                // card both runs its Environment method and switches to the quarry panel.
                item.GetComponent<EnhanceItemButton>()?.onChosen.AddListener(() => main.SwitchNextMenu(quarry));
                // Passes a name and no handler: the switch itself runs from onChosen. The text
                // follows the pattern SwitchesTo uses, so scripted input addresses cards and
                // buttons alike.
                item.GetComponent<Button>()?.OnClick.AddBindingName($"SwitchNextMenu({nameof(BirdSelectionController)})");
            }
        }
        string[] names = ["Armoury", "Daily reward", "Free cash", "Cash store"];
        string[] objects = ["ArmouryButton", "DailyRewardButton", "FreeCashButton", "CashStoreButton"];
        // Centres are 196 apart for buttons 182 wide, leaving gaps of 14. Slots 0 to 3 take the
        // shop panels, 4 the settings and 5 the quick hunt.
        float[] xs = [-490f, -294f, -98f, 98f, 294f, 490f];
        // Names, object names and shop entries are matched by position, so shop must hold at least
        // four panels in the order armoury, daily reward, free cash, cash store. A shorter array
        // throws here.
        for (int i = 0; i < 4; i++)
        {
            // The row's centre is 80 + 122 = 202 above the bottom, so it covers 173 to 231. The
            // small row below ends at 152.
            MenuUi.Button(objects[i], panel, names[i], MenuUi.Bottom, new Vector2(xs[i], BannerRoom + 122f), new Vector2(182f, 58f), MenuArt.Slate, 22)
                .SwitchesTo(main, shop[i]);
        }
        MenuUi.Button("SettingsButton", panel, "Settings", MenuUi.Bottom, new Vector2(xs[4], BannerRoom + 122f), new Vector2(182f, 58f), MenuArt.Slate, 22)
            .SwitchesTo(main, settings);
        MenuUi.Button("QuickHuntButton", panel, "Quick hunt", MenuUi.Bottom, new Vector2(xs[5], BannerRoom + 122f), new Vector2(182f, 58f), MenuArt.Schemes[0].Accent, 22)
            .Bind("LoadLevel(1)", () => main.LoadLevel(1));

        // Centres are 170 apart for buttons 160 wide, leaving gaps of 10.
        float[] small = [-425f, -255f, -85f, 85f, 255f, 425f];
        Small(panel, "LeaderboardButton", "Leaderboard", small[0]).Bind(nameof(main.ShowLeaderboard), main.ShowLeaderboard);
        Small(panel, "AchievementsButton", "Achievements", small[1]).Bind(nameof(main.ShowAhievements), main.ShowAhievements);
        Small(panel, "RateButton", "Rate us", small[2]).Bind(nameof(main.RateUs), main.RateUs);
        Small(panel, "MoreButton", "More games", small[3]).Bind(nameof(main.More), main.More);
        var safari = Small(panel, "Safari", "Safari", small[4]);
        // The Safari menus are a scene of their own; until it is in the build the button stays greyed.
        safari.Interactable = SceneList.ByName("Menu") is not null;
        // The manager is looked up when the button is pressed, not now, and a press does nothing
        // if there is none. Whether the button is enabled, by contrast, is decided once, while
        // Wire runs.
        safari.Bind("Safari", () => MenuManager.Instance?.LoadScene("Menu"));
        Small(panel, "QuitButton", "Quit", small[5], MenuArt.Danger).Bind(nameof(main.QuitGameButton), main.QuitGameButton);
        // The popup stays the last child, drawn over the rows.
        main.ExitPopUp?.SetParent(null, keepWorld: false);
        // Attaching it again after the detach places it behind the twelve buttons added above in
        // child order. Buttons added to the panel after this point would be drawn over the popup.
        main.ExitPopUp?.SetParent(panel, keepWorld: false);
    }

    /// <summary>
    /// Places a lower-row button at x from the bottom centre, 80 + 50 = 130 up, so it covers 108 to
    /// 152 and stays above BannerRoom. A null colour selects the dark green-grey face.
    /// </summary>
    private static Button Small(SceneObject panel, string name, string caption, float x, Color? colour = null) =>
        MenuUi.Button(name, panel, caption, MenuUi.Bottom, new Vector2(x, BannerRoom + 50f), new Vector2(160f, 44f), colour ?? new Color(0.20f, 0.25f, 0.23f), 19);

    /// <summary>
    /// Fills one carousel card. The index counts from 0 and picks the scheme, the unlock hint and
    /// the handler together, so a further environment needs an entry in all three.
    /// </summary>
    private static void EnvironmentCard(MenuCarousel.Card card, int index, MainMenuController main)
    {
        var scheme = MenuArt.Schemes[index];
        card.Item.isEnvironment = true;
        var band = MenuUi.Box("NameBand", card.Object, MenuUi.Bottom, new Vector2(0f, 38f), new Vector2(400f, 76f));
        MenuUi.Plate(band, new Color(scheme.Deep.R, scheme.Deep.G, scheme.Deep.B, 0.82f), 18f);
        MenuUi.Label("Name", card.Object, scheme.Name, 32, scheme.Light, new Vector2(0f, -70f), new Vector2(380f, 40f), bold: true);
        MenuUi.Label("Blurb", card.Object, scheme.Blurb, 18, MenuArt.Pale, new Vector2(0f, -102f), new Vector2(380f, 26f));

        // The locking component receives both looks of the card: the "Tap to hunt" plate for open,
        // the padlock and hint for locked. Plate and padlock share nearly the same spot, so they
        // are meant to be shown in turn.
        var locking = card.Object.AddComponent<EnvironmentLocking>();
        locking.buttonID = index;
        var play = MenuUi.Box("TapToPlay", card.Object, MenuUi.Centre, new Vector2(0f, 48f), new Vector2(170f, 44f));
        MenuUi.Plate(play, scheme.Accent.WithAlpha(0.92f), 22f);
        MenuUi.Label("Caption", play, "Tap to hunt", 22, MenuArt.Pale, Vector2.Zero, new Vector2(170f, 44f), bold: true);
        locking.TaptoPlay = play;
        locking.Locked = MenuUi.Icon("Padlock", card.Object, MenuArt.Padlock, MenuUi.Centre, new Vector2(0f, 52f), new Vector2(84f, 84f)).SceneObject;
        locking.Info = MenuUi.Label("UnlockHint", card.Object, UnlockHints[index], 18, MenuArt.Gold, new Vector2(0f, -2f), new Vector2(380f, 26f), bold: true).SceneObject;

        // The last arm takes index 2 and anything above it, so a fourth card would need its own
        // arm to avoid opening the third environment.
        Action choose = index switch
        {
            0 => main.Environment01,
            1 => main.Environment02,
            _ => main.Environment03,
        };
        card.Relay.onChosen.AddListener(choose);
    }

    /// <summary>
    /// Builds the popup hidden and returns its dim layer, so switching that one object shows or
    /// hides the whole question.
    /// </summary>
    private static SceneObject QuitPopup(SceneObject panel, MainMenuController main)
    {
        var popup = MenuUi.Dim("QuitPopup", panel, 0.62f);
        popup.AddComponent<QuitPopupScript>();
        // Panel returns the outer holder, whose shadows, frame and accent line are already in
        // place. Widgets added to it come later in child order and so draw over them.
        var frame = MenuUi.Panel("Frame", popup, MenuUi.Centre, Vector2.Zero, new Vector2(600f, 380f), MenuArt.Danger);
        MenuUi.Title("Title", frame, "Leave the hunt?", 46, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 130f), new Vector2(560f, 60f));
        MenuUi.Label("Text", frame, "Your coins and open levels are saved.", 22, MenuArt.Pale, new Vector2(0f, 80f), new Vector2(560f, 30f));
        MenuUi.Button("YesButton", frame, "Yes, quit", MenuUi.Centre, new Vector2(-120f, 14f), new Vector2(200f, 60f), MenuArt.Danger)
            .Bind(nameof(main.YesButton), main.YesButton);
        MenuUi.Button("NoButton", frame, "Keep hunting", MenuUi.Centre, new Vector2(120f, 14f), new Vector2(200f, 60f), MenuArt.Schemes[0].Accent)
            .Bind(nameof(main.NoButton), main.NoButton);
        MenuUi.Label("PromoCaption", frame, "More from the maker", 18, MenuArt.Muted, new Vector2(0f, -60f), new Vector2(560f, 26f));
        string[] promos = ["Ridgeback", "Fenwatch", "Stormcrow", "Longshot"];
        // Runs parallel to promos: both arrays must keep the same length and order, or a caption
        // would open the wrong entry.
        Action[] opens = [main.OpenPromoGame1, main.OpenPromoGame2, main.OpenPromoGame3, main.OpenPromoGame4];
        for (int i = 0; i < promos.Length; i++)
        {
            // Centres fall at -210, -70, 70 and 210. With a width of 126 the last button ends at
            // 273, inside the frame's half width of 300.
            MenuUi.Button("Promo" + (i + 1), frame, promos[i], MenuUi.Centre, new Vector2(-210f + 140f * i, -116f), new Vector2(126f, 44f), MenuArt.Slate, 18)
                .Bind($"OpenPromoGame{i + 1}", opens[i]);
        }
        popup.SetActive(false);
        return popup;
    }
}
