using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Safari;

/// <summary>
/// The raids' game-over scene, "GameOver": a framed verdict over the snowy diorama with the next
/// raid (tagged "Next", hidden after the last raid of a side), restart, menu and rate buttons.
/// </summary>
public static class GameOverScene
{
    /// <summary>Builds the scene into the current scene.</summary>
    public static GameOverScript Build()
    {
        MenuDiorama.Build(3);
        var root = SafariScreen.Canvas("GameOverCanvas");
        var over = root.AddComponent<GameOverScript>();
        var panel = MenuUi.Stretch("GameOverPanel", root);
        SafariScreen.Header(panel, "RAID OVER", "Back to the raids, or try again");
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, new Vector2(0f, -10f), new Vector2(640f, 320f), LevelSelectionScene.NightAccent);
        MenuUi.Title("Title", frame, "The raid is over", 44, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 96f), new Vector2(600f, 60f));
        var next = MenuUi.Button("NextButton", frame, "Next raid →", MenuUi.Centre, new Vector2(0f, 10f), new Vector2(260f, 64f), LevelSelectionScene.NightAccent, 26)
            .Bind(nameof(over.Next), over.Next);
        next.SceneObject.Tag = "Next";
        MenuUi.Button("RestartButton", frame, "Restart", MenuUi.Centre, new Vector2(-200f, -90f), new Vector2(170f, 56f), MenuArt.Slate, 22)
            .Bind(nameof(over.Restart), over.Restart);
        MenuUi.Button("MenuButton", frame, "Menu", MenuUi.Centre, new Vector2(0f, -90f), new Vector2(170f, 56f), MenuArt.Slate, 22)
            .Bind(nameof(over.Menu), over.Menu);
        MenuUi.Button("RateButton", frame, "Rate", MenuUi.Centre, new Vector2(200f, -90f), new Vector2(170f, 56f), MenuArt.Slate, 22)
            .Bind(nameof(over.Rate), over.Rate);
        SafariScreen.Finish(root);
        return over;
    }
}
