using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Services;

/// <summary>Plays the player's part with the house ads on the headless host.</summary>
internal static class HouseAdDriver
{
    /// <summary>The run's ad stage.</summary>
    public static HouseAdStage Stage => Behaviour.FindObjectOfType<HouseAdStage>()!;

    /// <summary>Presses Escape for one frame.</summary>
    public static void PressEscape(HeadlessHost host)
    {
        Input.SetKey(Key.Escape, true);
        host.Step();
        Input.SetKey(Key.Escape, false);
        host.Step();
    }
}
