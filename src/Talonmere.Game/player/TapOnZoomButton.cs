using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Shows the HUD's zoom button only for the guns with a scope.</summary>
public class TapOnZoomButton : Behaviour
{
}
