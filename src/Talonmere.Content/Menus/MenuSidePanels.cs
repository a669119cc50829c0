using System.Numerics;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Menus;

/// <summary>
/// The sub-menu that opens over the main panel: settings (music and effects volume, the controls).
/// </summary>
public static class MenuSidePanels
{
    /// <summary>Builds the settings sub-menu, hidden, under <paramref name="canvas"/>.</summary>
    public static SettingsMenuController BuildSettings(SceneObject canvas)
    {
        var panel = MenuUi.Dim("SettingsPanel", canvas, 0.55f);
        var settings = panel.AddComponent<SettingsMenuController>();
        var frame = MenuUi.Panel("Frame", panel, MenuUi.Centre, Vector2.Zero, new Vector2(680f, 500f), MenuArt.Gold);
        MenuUi.Title("Title", frame, "Settings", 50, MenuArt.Gold, MenuUi.Centre, new Vector2(0f, 196f), new Vector2(600f, 64f));

        MenuUi.Label("MusicCaption", frame, "Music volume", 24, MenuArt.Pale, new Vector2(-150f, 122f), new Vector2(300f, 34f), bold: true, align: TextAlign.MiddleLeft);
        settings.musicScrollbar = MenuUi.Slider("MusicSlider", frame, new Vector2(0f, 84f), new Vector2(560f, 22f), MenuArt.Schemes[0].Accent);
        settings.musicScrollbar.OnValueChanged.AddListener(_ => settings.MusicValueChanged(), nameof(settings.MusicValueChanged));
        MenuUi.Label("SoundCaption", frame, "Effects volume", 24, MenuArt.Pale, new Vector2(-150f, 36f), new Vector2(300f, 34f), bold: true, align: TextAlign.MiddleLeft);
        settings.soundScrollbar = MenuUi.Slider("SoundSlider", frame, new Vector2(0f, -2f), new Vector2(560f, 22f), MenuArt.Schemes[1].Accent);
        settings.soundScrollbar.OnValueChanged.AddListener(_ => settings.SoundValueChanged(), nameof(settings.SoundValueChanged));

        MenuUi.Label("Controls", frame, "Mouse to look  ·  W A S D to walk  ·  Shift to run  ·  Space to jump\nLeft button fires  ·  Right button aims  ·  R reloads  ·  Esc pauses",
            18, MenuArt.Muted, new Vector2(0f, -80f), new Vector2(620f, 60f));
        var coins = MenuUi.Label("Coins", frame, "0", 22, MenuArt.Gold, new Vector2(-90f, -140f), new Vector2(160f, 30f), bold: true);
        MenuUi.Icon("CoinIcon", frame, MenuArt.Coin, MenuUi.Centre, new Vector2(-190f, -140f), new Vector2(28f, 28f));
        var score = MenuUi.Label("Score", frame, "0", 22, MenuArt.Pale, new Vector2(130f, -140f), new Vector2(160f, 30f), bold: true);
        MenuUi.Icon("StarIcon", frame, MenuArt.Star, MenuUi.Centre, new Vector2(30f, -140f), new Vector2(28f, 28f));
        settings.TotalCoinsText = coins;
        settings.TotalScoreText = score;
        MenuUi.Button("CloseButton", frame, "Done", MenuUi.Centre, new Vector2(0f, -204f), new Vector2(220f, 58f), MenuArt.Schemes[0].Accent)
            .SwitchesBack(settings);
        panel.SetActive(false);
        return settings;
    }
}
