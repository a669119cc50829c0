using Talonmere.Content.Hunt;
using Talonmere.Content.Scenes;
using Talonmere.Engine;

namespace Talonmere.Content;

/// <summary>
/// Start-up of the game's content: registers the build's scenes and picks the scene the game
/// opens on. The desktop host calls it once, before the first frame, after the launch options were read.
/// </summary>
public static class Boot
{
    /// <summary>Name of the renderer's showcase: the first environment with a free-look camera.</summary>
    public const string ShowcaseScene = "Showcase";

    /// <summary>Registers the scenes and returns the name of the start scene, as the options read by <see cref="LaunchOptions.Read"/> ask.</summary>
    public static string Start()
    {
        SceneTable.Register();

        // --env / --level choose a level and open its hunting scene, as the level panel would.
        string? hunt = LaunchOptions.Apply();
        if (hunt is not null)
        {
            return hunt;
        }
        if (SceneList.ByName("Splash") is not null)
        {
            return "Splash";
        }
        // No menus yet: straight into the saved level (the first one on a first run).
        return LaunchOptions.Apply(evenWithoutChoice: true)!;
    }
}
