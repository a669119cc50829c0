using Talonmere.Engine;

namespace Talonmere.Content;

/// <summary>
/// Start-up of the game's content: registers the build's scenes and picks the scene the game
/// opens on. The desktop host calls it once, before the first frame, with the command line.
/// </summary>
public static class Boot
{
    /// <summary>Registers the scenes and returns the name of the start scene.</summary>
    public static string Start(IReadOnlyList<string> args)
    {
        _ = args;
        return SceneList.ByName("Splash") is not null ? "Splash" : "ForestEnv01";
    }
}
