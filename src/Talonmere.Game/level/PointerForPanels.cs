using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// While the HUD is hidden (a loading, result, offer or pause panel is up) the pointer is free for the
/// panel's buttons and the view stops turning; when the HUD is back, the look controls this turned off
/// are turned on again (those the pause turned off come back through the HUD's own resume).
/// </summary>
public sealed class PointerForPanels : Behaviour
{
    public HUDMenuController? hud;

    private bool released;
    private playerrotate? body;
    private camerarotate? view;

    protected override void OnLateFrame()
    {
        if (!Alive(hud))
        {
            return;
        }
        bool shown = hud!.SceneObject.ActiveInHierarchy;
        if (!shown && !released)
        {
            released = true;
            var b = hud.player_rotate ?? FindObjectOfType<playerrotate>();
            var v = hud.camera_rotate ?? FindObjectOfType<camerarotate>();
            body = Alive(b) && b!.Enabled ? b : null;
            view = Alive(v) && v!.Enabled ? v : null;
            if (body is not null)
            {
                body.Enabled = false;
            }
            if (view is not null)
            {
                view.Enabled = false;
            }
        }
        else if (shown && released)
        {
            released = false;
            if (Alive(body))
            {
                body!.Enabled = true;
            }
            if (Alive(view))
            {
                view!.Enabled = true;
            }
            body = null;
            view = null;
        }
        if (released)
        {
            Input.PointerLocked = false;
        }
    }
}
