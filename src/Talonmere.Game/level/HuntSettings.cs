using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The player's settings that change a hunt's screen and view, applied at once whenever they change:
/// the crosshair's colour and size, the on-screen buttons shown or hidden (hidden, they still answer
/// their keys), the head bob, and the HUD's interface scale. Sits on the level's canvas.
/// </summary>
public sealed class HuntSettings : Behaviour
{
    /// <summary>The canvas whose scale follows the interface scale (the HUD's).</summary>
    public Canvas? hudCanvas;

    /// <summary>The crosshair (HUD's AIM object) and the round buttons; looked up from the HUD when empty.</summary>
    public SceneObject? crosshair;
    public SceneObject[] touchButtons = [];

    private static readonly Vector2 Reference = new(1280f, 720f);
    private int shownVersion = -1;
    private Image[] crosshairImages = [];
    private Graphic[] buttonGraphics = [];
    private UIRect[] tickRects = [];
    private Vector2[] tickPositions = [];
    private Vector2[] tickSizes = [];
    private playercontroller? player;

    protected override void OnStart()
    {
        var hud = FindObjectOfType<HUDMenuController>();
        crosshair ??= hud?.AIM;
        if (crosshair is not null)
        {
            // The ticks only, not their shadows.
            crosshairImages = [.. crosshair.GetComponentsInChildren<Image>(includeInactive: true).Where(i => !i.SceneObject.Name.EndsWith("Shadow", StringComparison.Ordinal))];
            tickRects = [.. crosshair.GetComponentsInChildren<UIRect>(includeInactive: true).Where(r => r.SceneObject != crosshair)];
            tickPositions = [.. tickRects.Select(r => r.AnchoredPosition)];
            tickSizes = [.. tickRects.Select(r => r.SizeDelta)];
        }
        if (touchButtons.Length == 0 && hud is not null)
        {
            touchButtons = [.. new[] { "FireButton", "ZoomButton", "ReloadButton", "PauseButton" }
                .Select(n => hud.SceneObject.FindDescendant(n)).Where(o => o is not null).Select(o => o!)];
        }
        // Only what the buttons show at the start, so showing them again brings back nothing hidden on purpose.
        buttonGraphics = [.. touchButtons.SelectMany(b => b.GetComponentsInChildren<Graphic>(includeInactive: true)).Where(g => g.Enabled)];
        player = FindObjectOfType<playercontroller>();
    }

    protected override void OnFrame()
    {
        if (shownVersion == GameSettings.Version)
        {
            return;
        }
        shownVersion = GameSettings.Version;
        ApplyCrosshair();
        bool touch = GameSettings.IsOn(Setting.TouchButtons);
        for (int i = 0; i < buttonGraphics.Length; i++)
        {
            buttonGraphics[i].Enabled = touch;
        }
        if (Alive(player) && player!.headanimator is { } bob)
        {
            bob.Enabled = GameSettings.IsOn(Setting.HeadBob);
        }
        if (hudCanvas is not null)
        {
            hudCanvas.ReferenceResolution = Reference / GameSettings.Get(Setting.InterfaceScale);
        }
    }

    private void ApplyCrosshair()
    {
        var colour = GameSettings.CrosshairColours[GameSettings.Index(Setting.CrosshairColour)];
        for (int i = 0; i < crosshairImages.Length; i++)
        {
            crosshairImages[i].Color = colour;
        }
        // The ticks move out and grow with the size; their widths grow too, so a large cross stays bold.
        float size = GameSettings.Get(Setting.CrosshairSize);
        for (int i = 0; i < tickRects.Length; i++)
        {
            tickRects[i].AnchoredPosition = tickPositions[i] * size;
            tickRects[i].SizeDelta = tickSizes[i] * size;
        }
    }
}
