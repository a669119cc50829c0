using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>When enabled, shows the HUD's zoom button only while a scoped gun (slot 0 or 3) is equipped.</summary>
public class TapOnZoomButton : Behaviour
{
    protected override void OnEnabled()
    {
        var selector = FindObjectOfType<weaponselector>();
        var hud = FindObjectOfType<HUDMenuController>();
        if (selector is null || hud is null || !SceneObject.Alive(hud.TapOnZoomButton))
        {
            return;
        }
        hud.TapOnZoomButton!.SetActive(selector.currentWeapon == 0 || selector.currentWeapon == 3);
    }
}
