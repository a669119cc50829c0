using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;

namespace Talonmere.Content.Safari;

/// <summary>
/// The day side of the raids, scene "DayLevelSelection": the raids are night work, so by day the
/// screen sends the hunter to the Safari's day hunts, to the night raids or back to the menu.
/// </summary>
public static class DayLevelSelectionScene
{
    /// <summary>Builds the scene into the current scene.</summary>
    public static void Build()
    {
        MenuDiorama.Build(1);
        var root = SafariScreen.Canvas("DayRaidCanvas");
        var panel = MenuUi.Stretch("DayRaidPanel", root);
        SafariScreen.Header(panel, "DAY RAIDS", "By day the quarry is hunted on the Safari");
        var accent = MenuArt.Schemes[0].Accent;
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(620f, 340f), accent);
        MenuUi.Title("Title", frame, "Hunt by daylight", 40, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 110f), new Vector2(580f, 56f));
        MenuUi.Label("Text", frame, "Pick an animal and a day hunt, or go back to the night raids.", 20, MenuArt.Pale, new Vector2(0f, 60f), new Vector2(580f, 30f));
        MenuUi.Button("DayHuntsButton", frame, "Day hunts →", MenuUi.Centre, new Vector2(0f, -10f), new Vector2(300f, 64f), accent, 26)
            .GoesTo("AnimalSelection");
        MenuUi.Button("NightRaidsButton", frame, "Night raids", MenuUi.Centre, new Vector2(-120f, -100f), new Vector2(200f, 56f), LevelSelectionScene.NightAccent, 22)
            .GoesTo("NightLevelSelection");
        MenuUi.Button("MenuButton", frame, "Menu", MenuUi.Centre, new Vector2(120f, -100f), new Vector2(200f, 56f), MenuArt.Slate, 22)
            .GoesTo("Menu");
        SafariScreen.Finish(root);
    }
}
