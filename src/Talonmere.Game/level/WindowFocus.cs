using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>What the game does when its window goes to the background.</summary>
public static class WindowFocus
{
    /// <summary>
    /// The window lost the focus: with "pause when in background" on, a hunt under way pauses as
    /// its pause button would (the pause panel opens and time stops); elsewhere nothing happens.
    /// </summary>
    public static void Lost()
    {
        if (!GameSettings.IsOn(Setting.PauseOnFocusLoss))
        {
            return;
        }
        var relay = Behaviour.FindObjectOfType<HudInputRelay>();
        if (relay is null || !relay.IsActiveAndEnabled || relay.hud is null || !relay.hud.IsActiveAndEnabled)
        {
            return;
        }
        relay.pauseButton?.Click();
    }
}
