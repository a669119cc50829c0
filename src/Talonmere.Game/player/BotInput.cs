using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>Writes the bot's look and walk axes at the start of each frame, after the host's input.</summary>
internal sealed class BotInput : IEngineSystem
{
    private static BotInput? _instance;

    internal static HunterBot? Active;

    internal static void Register()
    {
        if (_instance is null)
        {
            _instance = new BotInput();
            EngineSystems.Register(_instance);
        }
    }

    public void FrameBegin()
    {
        var bot = Active;
        if (bot is null || !bot.IsActiveAndEnabled)
        {
            return;
        }
        Input.SetAxis("Mouse X", bot.MouseX);
        Input.SetAxis("Mouse Y", bot.MouseY);
        Input.SetAxis("Vertical", bot.Forward);
        Input.SetAxis("Horizontal", 0f);
    }

    public void Reset() => Active = null;
}
