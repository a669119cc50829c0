using System.Numerics;
using Talonmere.Content.Menus;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// Trophy photos in a hunting scene: the trophy camera on the player, a canvas of its own for the
/// "Photo saved" confirmation and the photo-mode hint, and a PHOTO button on the pause panel.
/// </summary>
public static class PhotoBuilder
{
    /// <summary>Draw order of the photo canvas: over the level's canvas and the services' cards.</summary>
    public const int CanvasSortOrder = 1000;

    /// <summary>The keys of photo mode, as its hint shows them.</summary>
    public const string Hint = "PHOTO MODE   ·   drag to look   ·   W A S D move   ·   Space / C up and down   ·   wheel: field of view   ·   Z / X exposure   ·   F12 photo   ·   V back";

    /// <summary>Adds trophy photos to the hunting scene of <paramref name="player"/>.</summary>
    public static TrophyCamera Build(SceneObject player, Light sun, HudBuilder.Parts panels)
    {
        var trophy = player.AddComponent<TrophyCamera>();
        trophy.player = player;
        trophy.view = player.GetComponentInChildren<Camera>(includeInactive: true);
        trophy.sun = sun;

        var root = new SceneObject("PhotoCanvas");
        var canvas = root.AddComponent<Canvas>();
        canvas.SortOrder = CanvasSortOrder;
        root.AddComponent<UIRect>();
        trophy.ownCanvas = canvas;

        var toast = MenuUi.Box("PhotoSaved", root, MenuUi.Top, new Vector2(0f, -36f), new Vector2(460f, 46f));
        trophy.toast = MenuUi.Label("Text", toast, "", 20, MenuArt.Gold, Vector2.Zero, new Vector2(460f, 46f), bold: true);
        MenuUi.Plate(MenuUi.Stretch("Plate", trophy.toast.SceneObject), new Color(0.03f, 0.05f, 0.04f, 0.8f), 14f);
        // The plate shows with its label: the label's object is the toast's own.
        trophy.toast.SceneObject.SetActive(false);

        var hint = MenuUi.Box("PhotoModeHint", root, MenuUi.Bottom, new Vector2(0f, 30f), new Vector2(1240f, 40f));
        MenuUi.Plate(hint, new Color(0.03f, 0.05f, 0.04f, 0.7f), 12f);
        MenuUi.Label("Text", hint, Hint, 16, MenuArt.Pale, Vector2.Zero, new Vector2(1220f, 36f), bold: true);
        hint.SetActive(false);
        trophy.photoModeHint = hint;

        if (panels.Pause.SceneObject.FindChild("Frame") is { } frame)
        {
            MenuUi.Button("PhotoButton", frame, "PHOTO", MenuUi.TopRight, new Vector2(-76f, -40f), new Vector2(112f, 44f), MenuArt.Slate, 18)
                .Bind(nameof(trophy.Enter), trophy.Enter);
        }
        return trophy;
    }
}
