/*
 * Builds the Safari's main menu and wires it to one FunctionScript, which takes over from there.
 * Build makes the diorama and the canvas first, because the script sits on the canvas root and
 * takes its camera from the diorama. The helpers then make the widgets, bind them to the script's
 * methods and fill its fields with the objects it needs to reach. A button either calls the
 * script, changes scene through SafariScreen.Go, or, for play, does both. Keyboard focus is added
 * last, when all the widgets exist.
 */
using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The Safari's main menu, scene "Menu": the turning pine-forest diorama behind a framed panel with
/// the play button (on to the animal screen), the night raids, the way back to the campaign, the
/// store links and the exit; the sound and music switches at the bottom right; and the exit
/// confirmation that replaces the panel.
/// </summary>
public static class MenuScene
{
    /// <summary>What the scene made, for tests and tools.</summary>
    public sealed class Parts
    {
        public required FunctionScript Menu { get; init; }
        /// <summary>
        /// The canvas root, the same object that carries Menu as a component.
        /// </summary>
        public required SceneObject Canvas { get; init; }
    }

    /// <summary>The parts of the scene built last.</summary>
    public static Parts? Current { get; private set; }

    /// <summary>Builds the scene into the current scene.</summary>
    public static Parts Build()
    {
        var diorama = MenuDiorama.Build(1);
        var root = SafariScreen.Canvas("SafariMenuCanvas");
        var menu = root.AddComponent<FunctionScript>();
        menu.mainCamera = diorama.Camera.SceneObject;

        var panel = MenuUi.Stretch("MainMenuPanel", root);
        SafariScreen.Header(panel, "SAFARI", "Four animals, by day and by night");
        PlayPanel(panel, menu);
        Switches(panel, menu);
        // The two panels are siblings under the canvas root, so one can be shown while the other
        // is hidden. The switches belong to the main panel and go with it.
        menu.MainMenuPanel = panel;
        menu.ExitMenuPanel = ExitPanel(root, menu);
        SafariScreen.Finish(root);
        return Current = new Parts { Menu = menu, Canvas = root };
    }

    private static void PlayPanel(SceneObject panel, FunctionScript menu)
    {
        // The accent is the first scheme whatever animal is chosen, as the menu's backdrop is
        // fixed too.
        var accent = MenuArt.Schemes[0].Accent;
        var frame = MenuUi.Panel("PlayPanel", panel, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(560f, 430f), accent);
        MenuUi.Title("Title", frame, "The hunting season", 40, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 160f), new Vector2(520f, 56f));
        MenuUi.Label("Text", frame, "Stag, fox, bear or wolf: 24 hunts by day and 24 by night, each opening the next.", 19, MenuArt.Pale,
            new Vector2(0f, 112f), new Vector2(500f, 50f));
        MenuUi.Button("PlayButton", frame, "Start the safari →", MenuUi.Centre, new Vector2(0f, 40f), new Vector2(380f, 76f), accent, 30)
            .Bind(nameof(menu.Play), () =>
            {
                // The script's own step has to come first: with no menu manager, Go loads the next
                // scene at once.
                menu.Play();
                SafariScreen.Go("AnimalSelection");
            });
        // A GoesTo button needs nothing from the script; this one is bound as
        // "LoadScene(NightLevelSelection)".
        MenuUi.Button("NightRaidsButton", frame, "Night raids", MenuUi.Centre, new Vector2(-100f, -52f), new Vector2(180f, 56f), MenuArt.Schemes[2].Accent, 22)
            .GoesTo("NightLevelSelection");
        MenuUi.Button("CampaignButton", frame, "Campaign", MenuUi.Centre, new Vector2(100f, -52f), new Vector2(180f, 56f), MenuArt.Slate, 22)
            .GoesTo("MainMenu");
        // Three buttons 150 wide with centres 170 apart leave gaps of 20, and the row ends at 170
        // + 75 = 245, inside the frame's half width of 280.
        MenuUi.Button("RateButton", frame, "Rate", MenuUi.Centre, new Vector2(-170f, -140f), new Vector2(150f, 46f), MenuArt.Slate, 19)
            .Bind(nameof(menu.Rate), menu.Rate);
        MenuUi.Button("MoreGamesButton", frame, "More games", MenuUi.Centre, new Vector2(0f, -140f), new Vector2(150f, 46f), MenuArt.Slate, 19)
            .Bind(nameof(menu.MoreGames), menu.MoreGames);
        MenuUi.Button("ExitButton", frame, "Exit", MenuUi.Centre, new Vector2(170f, -140f), new Vector2(150f, 46f), MenuArt.Danger, 19)
            .Bind(nameof(menu.Exit), menu.Exit);
    }

    /// <summary>Each switch is two icons in one place; the one shown is bound to the change it makes.</summary>
    private static void Switches(SceneObject panel, FunctionScript menu)
    {
        var on = MenuArt.Schemes[0].Accent;
        var off = MenuArt.Slate;
        // Both icons of a pair share one x, and neither is hidden here; the script receives all
        // four objects. The pairs' centres are 180 apart for a width of 170, so sound and music do
        // not overlap.
        menu.sound = Switch(panel, "SoundOn", "Sound: on", -290f, on, nameof(menu.Sound), menu.Sound);
        menu.soundOff = Switch(panel, "SoundMarkedOff", "Sound: off", -290f, off, nameof(menu.SoundOff), menu.SoundOff);
        menu.music = Switch(panel, "MusicOn", "Music: on", -110f, on, nameof(menu.Music), menu.Music);
        menu.musicOff = Switch(panel, "MusicMuted", "Music: off", -110f, off, nameof(menu.MusicOff), menu.MusicOff);
    }

    /// <summary>
    /// Returns the scene object rather than the button, since the script's fields hold the whole
    /// object.
    /// </summary>
    private static SceneObject Switch(SceneObject panel, string name, string caption, float x, Color colour, string binding, Action press) =>
        MenuUi.Button(name, panel, caption, MenuUi.BottomRight, new Vector2(x, 50f), new Vector2(170f, 50f), colour, 20).Bind(binding, press).SceneObject;

    /// <summary>
    /// Made after the main panel and under the canvas root, so it is drawn over the menu and does
    /// not depend on that panel being active.
    /// </summary>
    private static SceneObject ExitPanel(SceneObject root, FunctionScript menu)
    {
        var popup = MenuUi.Dim("ExitMenuPanel", root, 0.62f);
        var frame = MenuUi.Panel("Frame", popup, MenuUi.Centre, Vector2.Zero, new Vector2(560f, 300f), MenuArt.Danger);
        MenuUi.Title("Title", frame, "Leave the safari?", 44, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 90f), new Vector2(520f, 60f));
        MenuUi.Label("Text", frame, "Your coins and finished hunts are kept.", 22, MenuArt.Pale, new Vector2(0f, 36f), new Vector2(520f, 30f));
        MenuUi.Button("ExitYesButton", frame, "Yes, quit", MenuUi.Centre, new Vector2(-120f, -50f), new Vector2(200f, 60f), MenuArt.Danger)
            .Bind(nameof(menu.ExitYes), menu.ExitYes);
        MenuUi.Button("ExitNoButton", frame, "Keep hunting", MenuUi.Centre, new Vector2(120f, -50f), new Vector2(200f, 60f), MenuArt.Schemes[0].Accent)
            .Bind(nameof(menu.ExitNo), menu.ExitNo);
        // Starts hidden, or the dimmed layer would cover the menu as soon as the scene opens.
        popup.SetActive(false);
        return popup;
    }
}
