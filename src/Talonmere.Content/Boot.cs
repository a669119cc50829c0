using Talonmere.Content.Hunt;
using Talonmere.Content.Scenes;
using Talonmere.Engine;

namespace Talonmere.Content;

/// <summary>
/// Start-up of the game's content: registers the build's scenes and picks the scene the game
/// opens on. The desktop host hands it the command line, then calls <see cref="Start"/> once before the first frame.
/// </summary>
public static class Boot
{
    /// <summary>Name of the renderer's showcase: the first environment with a free-look camera.</summary>
    public const string ShowcaseScene = "Showcase";

    /// <summary>The game's command-line options, for the host's one parse of the command line.</summary>
    public static IReadOnlyList<OptionSpec> Options => LaunchOptions.Options;

    /// <summary>Takes the game's options from the parsed command line; a bad value is one line in its errors.</summary>
    public static void ReadOptions(ParsedOptions options) => LaunchOptions.Read(options);

    /// <summary>Registers the scenes and returns the name of the start scene, as the options read by <see cref="ReadOptions"/> ask.</summary>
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
