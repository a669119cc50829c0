using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The panels that open over the main panel: settings (music and effects volume, the controls) and
/// the titled frames of the armoury, the daily reward, free cash and the cash store.
/// </summary>
public static class MenuSidePanels
{
    /// <summary>Titles of the frames, in the order the main panel's buttons open them.</summary>
    public static readonly string[] FrameTitles = ["Armoury", "Daily reward", "Free cash", "Cash store"];

    private static readonly string[] FrameTexts =
    [
        "Rifles, sidearms and grenade packs are on their way to the rack.",
        "A coin gift for every day you come back to the hunt.",
        "Coins for watching short videos between hunts.",
        "Coin packs for the serious hunter.",
    ];

    /// <summary>Builds the settings sub-menu, hidden, under <paramref name="canvas"/>.</summary>
    public static SettingsMenuController BuildSettings(SceneObject canvas) => SettingsPanel.Build(canvas);

    /// <summary>Builds the four frames, hidden, under <paramref name="canvas"/>.</summary>
    public static MenuFrame[] BuildFrames(SceneObject canvas)
    {
        var frames = new MenuFrame[FrameTitles.Length];
        for (int i = 0; i < frames.Length; i++)
        {
            var panel = MenuUi.Dim(FrameTitles[i].Replace(" ", "") + "Panel", canvas, 0.6f);
            var frame = panel.AddComponent<MenuFrame>();
            var box = MenuUi.Panel("Frame", panel, MenuUi.Centre, Vector2.Zero, new Vector2(720f, 420f), MenuArt.Schemes[i % 3].Accent);
            MenuUi.Title("Title", box, FrameTitles[i], 54, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 150f), new Vector2(660f, 70f));
            MenuUi.Label("Text", box, FrameTexts[i], 24, MenuArt.Pale, new Vector2(0f, 60f), new Vector2(620f, 70f));
            MenuUi.Label("Soon", box, "Opening soon", 22, MenuArt.Muted, new Vector2(0f, 0f), new Vector2(620f, 34f), bold: true);
            frame.TotalCoinsText = MenuUi.Label("Coins", box, "0", 26, MenuArt.Gold, new Vector2(20f, -64f), new Vector2(200f, 36f), bold: true);
            MenuUi.Icon("CoinIcon", box, MenuArt.Coin, MenuUi.Centre, new Vector2(-70f, -64f), new Vector2(32f, 32f));
            MenuUi.Button("BackButton", box, "← Back", MenuUi.Centre, new Vector2(0f, -150f), new Vector2(220f, 58f), MenuArt.Slate)
                .SwitchesBack(frame);
            panel.SetActive(false);
            frames[i] = frame;
        }
        return frames;
    }
}
