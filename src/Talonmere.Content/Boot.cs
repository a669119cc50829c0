using Talonmere.Content.Hunt;
using Talonmere.Content.Scenes;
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
        if (SceneList.ByName(Showcase.SceneName) is null)
        {
            Showcase.Register();
        }
        LaunchOptions.Parse(args as string[] ?? args.ToArray());
        string? chosen = LaunchOptions.Apply();
        if (chosen is not null && SceneList.ByName(chosen) is not null)
        {
            return chosen;
        }
        return SceneList.ByName("Splash") is not null ? "Splash" : Showcase.SceneName;
    }
}
