/*
 * Builds the two screens that follow the main panel: the quarry of an environment, then its
 * levels. BuildQuarry and BuildLevels each call PerEnvironment, which makes three hidden sets with
 * a carousel, and hand these to the controller's fields for environments 1 to 3. WireQuarry and
 * WireLevelsHome come afterwards, because they link controllers that must already exist. Choosing
 * a quarry card leads to the level panel, and choosing a level card calls LoadLevel on its
 * controller.
 */
using System.Numerics;
using Talonmere.Content.Hunt;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The quarry panel and the level panel of the chosen environment. Each holds one set per
/// environment, in that environment's colours: the quarry set shows what is hunted there (and the
/// protected animal not to shoot); the level set is a carousel of ten level cards, locked ones greyed
/// with a padlock, each bound to <c>LoadLevel(n)</c>.
/// </summary>
public static class MenuSelectionPanels
{
    /// <summary>Builds the quarry panel, hidden, under <paramref name="canvas"/>.</summary>
    public static BirdSelectionController BuildQuarry(SceneObject canvas)
    {
        var panel = MenuUi.Stretch("QuarryPanel", canvas);
        var quarry = panel.AddComponent<BirdSelectionController>();
        (quarry.TotalCoinsText, quarry.TotalScoreText) = MenuMainPanel.Header(panel, "QUARRY", "What you hunt here, and what you spare");
        // A second component on the same panel receives the carousels, while the quarry controller
        // receives the sets that contain them.
        var centring = panel.AddComponent<SettingCurrentBird>();
        var (sets, views) = PerEnvironment(env => QuarrySet(panel, env));
        // Arrays count from 0 and environments from 1, so slot 0 belongs to environment 1. Sets
        // and views must be assigned in the same order.
        quarry.AllBirdsEnv01 = sets[0];
        quarry.AllBirdsEnv02 = sets[1];
        quarry.AllBirdsEnv03 = sets[2];
        centring.BirdsEnv01 = views[0];
        centring.BirdsEnv02 = views[1];
        centring.BirdsEnv03 = views[2];
        (quarry.backButtonEnabled, quarry.backButtonDisbaled) = BackButtons(panel, quarry);
        // Hidden last, when the header, sets and back buttons are in place. The sets carry their
        // own hidden state, so showing the panel alone reveals none of them.
        panel.SetActive(false);
        return quarry;
    }

    /// <summary>Builds the level panel, hidden, under <paramref name="canvas"/>.</summary>
    public static LevelSelectionController BuildLevels(SceneObject canvas)
    {
        var panel = MenuUi.Stretch("LevelPanel", canvas);
        var levels = panel.AddComponent<LevelSelectionController>();
        (levels.TotalCoinsText, levels.TotalScoreText) = MenuMainPanel.Header(panel, "LEVELS", "Ten hunts, each opening the next");
        // The controller is passed down to LevelCard, which binds every card to its LoadLevel.
        var (sets, views) = PerEnvironment(env => LevelSet(panel, env, levels));
        levels.Levels01 = sets[0];
        levels.Levels02 = sets[1];
        levels.Levels03 = sets[2];
        levels.levelEnv01 = views[0];
        levels.levelEnv02 = views[1];
        levels.levelEnv03 = views[2];
        (levels.backButtonEnabled, levels.backButtonDisbaled) = BackButtons(panel, levels);
        panel.SetActive(false);
        return levels;
    }

    /// <summary>The quarry panel's way on: its play button and its open cards lead to the level panel.</summary>
    public static void WireQuarry(BirdSelectionController quarry, LevelSelectionController levels)
    {
        // Needs both panels built. Call it once, as another call would add a second play button
        // and double the card listeners.
        MenuUi.Button("PlayButton", quarry.SceneObject, "Choose a level →", MenuUi.Bottom, new Vector2(0f, 110f), new Vector2(300f, 64f), MenuArt.Schemes[0].Accent, 26)
            .SwitchesTo(quarry, levels);
        // Inactive objects must be included: the panel and its three sets are hidden by now, and a
        // search of active objects alone would find no carousel to wire.
        foreach (var view in quarry.SceneObject.GetComponentsInChildren<EnhanceScrollViewHorizontal>(includeInactive: true))
        {
            foreach (var item in view.listEnhanceItems)
            {
                // QuarrySet attaches no action to its cards, so this listener is what makes
                // choosing one lead on. The next line adds just the name for scripted input.
                item.GetComponent<EnhanceItemButton>()?.onChosen.AddListener(() => quarry.SwitchNextMenu(levels));
                item.GetComponent<Button>()?.OnClick.AddBindingName($"SwitchNextMenu({nameof(LevelSelectionController)})");
            }
        }
    }

    /// <summary>The level panel's home button: back to the main panel, whichever way the player came.</summary>
    public static void WireLevelsHome(LevelSelectionController levels, MainMenuController main)
    {
        // Uses a forward switch with a fixed target instead of SwitchPreviousMenu, so the
        // destination does not depend on the menu visited before. It mirrors the back button in
        // the opposite corner.
        MenuUi.Button("HomeButton", levels.SceneObject, "Home", MenuUi.BottomRight, new Vector2(-120f, 56f), new Vector2(180f, 58f), MenuArt.Slate, 24)
            .SwitchesTo(levels, main);
    }

    /// <summary>One set and its carousel for each of the three environments.</summary>
    private static (SceneObject[] Sets, EnhanceScrollViewHorizontal[] Views) PerEnvironment(Func<int, (SceneObject, EnhanceScrollViewHorizontal)> build)
    {
        // Calls build with 1, 2 and 3 and stores the results at 0, 1 and 2, keeping a set and its
        // view at the same index.
        var sets = new SceneObject[3];
        var views = new EnhanceScrollViewHorizontal[3];
        for (int env = 1; env <= 3; env++)
        {
            (sets[env - 1], views[env - 1]) = build(env);
        }
        return (sets, views);
    }

    /// <summary>
    /// Builds one environment's quarry: a title, two cards for the huntable kinds and a warning
    /// line about the protected one.
    /// </summary>
    private static (SceneObject, EnhanceScrollViewHorizontal) QuarrySet(SceneObject panel, int env)
    {
        // For takes the environment number counted from 1, unlike MenuArt.Schemes, which is
        // indexed from 0.
        var scheme = MenuArt.For(env);
        var set = MenuUi.Stretch("Quarry" + env, panel);
        MenuUi.Title("Environment", set, scheme.Name, 40, scheme.Light, MenuUi.Top, new Vector2(0f, -160f), new Vector2(900f, 56f));
        var (hunted, other, kept) = AnimalTemplates.KindsOf(env);
        string[] names = [hunted.ToString(), other.ToString()];
        // The count of 2 has to match names, which the loop reads by card index. The art lambda
        // ignores its argument, so both cards show the same environment picture.
        var (view, cards) = MenuCarousel.Build("Quarries", set, new Vector2(0f, 20f), MenuCarousel.Quarries, 2,
            _ => MenuArt.LevelCard(env), i => "Quarry" + (i + 1));
        for (int i = 0; i < cards.Length; i++)
        {
            var card = cards[i].Object;
            MenuUi.Label("Name", card, names[i], 40, MenuArt.Pale, new Vector2(0f, 70f), new Vector2(280f, 56f), bold: true);
            MenuUi.Label("Kind", card, "Huntable", 20, scheme.Light, new Vector2(0f, 28f), new Vector2(280f, 30f));
            // buttonID is 0 or 1 within this set and repeats in the other environments, so it does
            // not identify a card on its own.
            var locking = card.AddComponent<BirdLocking>();
            locking.buttonID = i;
            // This plate covers -92 to -48 and the padlock below covers -75 to -5. They overlap,
            // so the locking component gets both to show one at a time.
            var play = MenuUi.Box("Open", card, MenuUi.Centre, new Vector2(0f, -70f), new Vector2(180f, 44f));
            MenuUi.Plate(play, scheme.Accent.WithAlpha(0.92f), 22f);
            MenuUi.Label("Caption", play, "In season", 22, MenuArt.Pale, Vector2.Zero, new Vector2(180f, 44f), bold: true);
            locking.TaptoPlay = play;
            locking.Locked = MenuUi.Icon("Padlock", card, MenuArt.Padlock, MenuUi.Centre, new Vector2(0f, -40f), new Vector2(70f, 70f)).SceneObject;
            locking.Info = MenuUi.Label("Info", card, "Out of season for now", 18, MenuArt.Gold, new Vector2(0f, -100f), new Vector2(280f, 26f), bold: true).SceneObject;
        }
        // Lower-casing is culture-invariant, so the animal's name reads the same under any system
        // language. The line covers 164 to 196 above the bottom, clear of the play button, which
        // ends at 142.
        MenuUi.Label("Protected", set, $"Protected here: the {kept.ToString().ToLowerInvariant()}. One stray shot at it ends the hunt.", 22, MenuArt.Gold,
            new Vector2(0f, 180f), new Vector2(1000f, 32f), anchor: MenuUi.Bottom);
        // All three sets fill the same area of the panel, so they start hidden to keep them from
        // being drawn over each other.
        set.SetActive(false);
        return (set, view);
    }

    private static (SceneObject, EnhanceScrollViewHorizontal) LevelSet(SceneObject panel, int env, LevelSelectionController levels)
    {
        var scheme = MenuArt.For(env);
        var set = MenuUi.Stretch("Levels" + env, panel);
        MenuUi.Title("Environment", set, scheme.Name, 40, scheme.Light, MenuUi.Top, new Vector2(0f, -160f), new Vector2(900f, 56f));
        // Binding names count from 0 to match the argument LevelCard passes: the card showing 1 is
        // named LoadLevel(0).
        var (view, cards) = MenuCarousel.Build("LevelCarousel", set, new Vector2(0f, 10f), MenuCarousel.Levels, HuntingScene.PointCount,
            _ => MenuArt.LevelCard(env), i => $"LoadLevel({i})");
        for (int i = 0; i < cards.Length; i++)
        {
            LevelCard(cards[i], i, env, scheme, levels);
        }
        set.SetActive(false);
        return (set, view);
    }

    private static void LevelCard(MenuCarousel.Card card, int index, int env, MenuArt.Scheme scheme, LevelSelectionController levels)
    {
        var obj = card.Object;
        // Exactly one flag is true for environments 1 to 3; environment 2 gives false, true,
        // false.
        card.Item.isBird01_Env01 = env == 1;
        card.Item.isBird01_Env02 = env == 2;
        card.Item.isBird01_Env03 = env == 3;
        MenuUi.Label("Caption", obj, "LEVEL", 20, scheme.Light, new Vector2(0f, 90f), new Vector2(180f, 28f), bold: true);
        // Players see levels from 1 while the code counts from 0, so index 2 is shown as 3.
        MenuUi.Title("Number", obj, (index + 1).ToString(System.Globalization.CultureInfo.InvariantCulture), 76, MenuArt.Pale, MenuUi.Centre, new Vector2(0f, 36f), new Vector2(180f, 90f));
        // The time depends on the level index alone, not on the environment. Clamping lets levels
        // beyond the end of the table reuse its last entry: with ten entries, index 12 reads entry
        // 9. An empty table would throw.
        int seconds = DataCentre.totalGameTime[Math.Clamp(index, 0, DataCentre.totalGameTime.Length - 1)];
        var clock = MenuUi.Label("Clock", obj, $"{seconds} s on the clock", 16, MenuArt.Pale, new Vector2(0f, -22f), new Vector2(190f, 24f), bold: true);
        clock.Outline = true;
        clock.OutlineColor = new Color(0f, 0f, 0f, 0.6f);
        // Made by hand instead of with Label, because no wording is set here: the
        // TaptoPlayORLocked component on the same object is given the card's item to work from.
        var tapObj = MenuUi.Box("TapToPlay", obj, MenuUi.Centre, new Vector2(0f, -90f), new Vector2(180f, 34f));
        var tapText = tapObj.AddComponent<Text>();
        tapText.FontSize = 20;
        tapText.Bold = true;
        tapText.Color = MenuArt.Gold;
        // The caption must not catch the pointer, so that a tap on it reaches the card underneath.
        tapText.RaycastTarget = false;
        var tap = tapObj.AddComponent<TaptoPlayORLocked>();
        tap.mybutton = card.Item;
        // Gets just the padlock, since the caption that changes between open and locked belongs to
        // TaptoPlayORLocked above.
        var locking = obj.AddComponent<LevelLocking>();
        locking.buttonID = index;
        locking.Locked = MenuUi.Icon("Padlock", obj, MenuArt.Padlock, MenuUi.Centre, new Vector2(0f, -56f), new Vector2(44f, 44f)).SceneObject;
        int level = index;
        // Each call of LevelCard captures its own level, so the third card calls LoadLevel(2)
        // whatever cards are built later.
        card.Relay.onChosen.AddListener(() => levels.LoadLevel(level));
    }

    /// <summary>
    /// Makes two buttons at the same place and size: a working one, and a greyed one without a
    /// handler that starts hidden. The caller stores both objects so its controller can swap one
    /// for the other.
    /// </summary>
    private static (SceneObject Enabled, SceneObject Disabled) BackButtons(SceneObject panel, IMenuController owner)
    {
        var back = MenuUi.Button("BackButton", panel, "← Back", MenuUi.BottomLeft, new Vector2(120f, 56f), new Vector2(180f, 58f), MenuArt.Slate, 24)
            .SwitchesBack(owner);
        var greyed = MenuUi.Button("BackButtonDisabled", panel, "← Back", MenuUi.BottomLeft, new Vector2(120f, 56f), new Vector2(180f, 58f), MenuArt.Slate, 24);
        greyed.Interactable = false;
        greyed.SceneObject.SetActive(false);
        return (back.SceneObject, greyed.SceneObject);
    }
}
