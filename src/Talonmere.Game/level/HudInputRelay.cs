using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The desktop's way into the HUD: the "Fire" and "Reload" buttons act while held, "Aim" toggles the
/// scope and "Pause" presses the pause button, as the on-screen buttons would.
/// </summary>
public sealed class HudInputRelay : Behaviour
{
    public HUDMenuController? hud;
    public Button? pauseButton;

    private bool firing;
    private bool reloading;
    private int shownFrame = -1;

    protected override void OnEnabled()
    {
        shownFrame = Time.FrameCount;
    }

    protected override void OnFrame()
    {
        if (hud is null)
        {
            return;
        }
        bool fire = Input.GetButton("Fire") && !UISystem.IsPointerOverUI;
        if (fire != firing)
        {
            firing = fire;
            if (fire)
            {
                hud.FirePressed();
            }
            else
            {
                hud.FireReleased();
            }
        }
        bool reload = Input.GetButton("Reload");
        if (reload != reloading)
        {
            reloading = reload;
            if (reload)
            {
                hud.ReloadingPRessed();
            }
            else
            {
                hud.ReloadingUnpressed();
            }
        }
        if (Input.GetButtonDown("Aim"))
        {
            hud.ZoomPressed();
        }
        // The press that closed a panel and brought the HUD back in this frame does not pause again.
        if (Input.GetButtonDown("Pause") && Time.FrameCount != shownFrame)
        {
            pauseButton?.Click();
        }
    }

    protected override void OnDisabled()
    {
        if (firing)
        {
            firing = false;
            hud?.FireReleased();
        }
        if (reloading)
        {
            reloading = false;
            hud?.ReloadingUnpressed();
        }
    }
}
