using System.Globalization;
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Content.Hunt;

/// <summary>
/// Launch options of the hunt: <c>--env N</c> and <c>--level N</c> choose the environment and the
/// level before the first scene (the choice is saved, as the level panel would save it), and
/// <c>--bot</c> lets the scripted hunter play every hunting scene.
/// </summary>
public static class LaunchOptions
{
    /// <summary>True when the scripted hunter plays.</summary>
    public static bool Bot { get; set; }

    /// <summary>The environment asked for on the command line, or null.</summary>
    public static int? Environment { get; private set; }

    /// <summary>The level index asked for on the command line, or null.</summary>
    public static int? Level { get; private set; }

    /// <summary>
    /// Pictures asked for with <c>--shot-when MOMENT FILE</c>: the screen saved at a moment of the
    /// hunt ("scope", "kill", "complete" or "fail"), for bug reports and tests.
    /// </summary>
    public static List<(string Moment, string File)> MomentShots { get; } = new();

    /// <summary><c>--quit-after-shots</c>: end the run once every moment's picture is saved.</summary>
    public static bool QuitAfterShots { get; private set; }

    /// <summary>The hunt's options and how many values each takes.</summary>
    public static IReadOnlyList<OptionSpec> Options { get; } =
    [
        OptionSpec.Number("--env", "open environment N", min: 1, max: 3),
        OptionSpec.Number("--level", "open level index N of the environment", min: 0, max: 9),
        OptionSpec.Flag("--bot", "a scripted hunter plays, and carries on through the campaign"),
        new("--shot-when", 2, $"save a picture at a moment of a hunt ({string.Join(", ", HuntMoments.Names)})") { ValueName = "MOMENT FILE" },
        OptionSpec.Flag("--quit-after-shots", "quit once every --shot-when picture is saved"),
        OptionSpec.Text("--preview", "NAME", "with --scene EconomyPreview: open on that economy screen"),
    ];

    /// <summary><c>--preview NAME</c>: the screen the economy preview opens on, or null.</summary>
    public static string? Preview { get; private set; }

    /// <summary>
    /// Reads the hunt's options from a command line of its own (and the data folder's option), as
    /// tests and benchmarks start a hunt; a bad value is logged and left out. Returns the problems found.
    /// </summary>
    public static IReadOnlyList<string> Parse(IReadOnlyList<string> args)
    {
        var parsed = ParsedOptions.Parse(args, DataFolder.Options, Options);
        Read(parsed);
        foreach (var e in parsed.Errors)
        {
            Log.Warning(e);
        }
        return parsed.Errors;
    }

    /// <summary>Takes the hunt's options from <paramref name="options"/>; a bad value is an error there and is left out.</summary>
    public static void Read(ParsedOptions options)
    {
        Bot = options.Has("--bot");
        Preview = options.Text("--preview");
        QuitAfterShots = options.Has("--quit-after-shots");
        Environment = options.Int("--env");
        Level = options.Int("--level");
        MomentShots.Clear();
        foreach (var values in options.Each("--shot-when"))
        {
            if (Array.IndexOf(HuntMoments.Names, values[0]) >= 0)
            {
                MomentShots.Add((values[0], values[1]));
            }
            else
            {
                options.AddError($"--shot-when needs a moment ({string.Join(", ", HuntMoments.Names)}), not '{values[0]}'.");
            }
        }
    }

    /// <summary>
    /// Writes the chosen environment and level into the game state and saves it, so that the
    /// hunting scene's own load finds them. Returns the scene that plays that environment, or
    /// null when no environment was chosen. With <paramref name="evenWithoutChoice"/>, the saved
    /// environment and level are played (the first environment when none was ever chosen).
    /// </summary>
    public static string? Apply(bool evenWithoutChoice = false)
    {
        if (Environment is null && Level is null && !evenWithoutChoice)
        {
            return null;
        }
        DataCentre.Load();
        if (Environment is int env)
        {
            DataCentre.EnvID = env;
        }
        else if (DataCentre.EnvID < 1 || DataCentre.EnvID > 3)
        {
            DataCentre.EnvID = 1;
        }
        if (Level is int level)
        {
            // The level is saved, as the level panel saves it; the environment lives for the run.
            DataCentre.CurrentLevel = level;
            DataCentre.Save();
        }
        return SceneNameOf(DataCentre.EnvID);
    }

    /// <summary>
    /// A campaign hunting scene opened by name (<c>--scene ForestEnv02</c>) plays its own environment
    /// when no <c>--env</c> was given: the environment is chosen in the menus and lives only for the
    /// run, so without this the level would open with no animals and a clock that never runs.
    /// </summary>
    public static void OpenedByName(string scene)
    {
        if (Environment is not null)
        {
            return;
        }
        for (int env = 1; env <= 3; env++)
        {
            if (scene == SceneNameOf(env))
            {
                DataCentre.EnvID = env;
                return;
            }
        }
    }

    /// <summary>The campaign hunting scene of an environment (1 to 3).</summary>
    public static string SceneNameOf(int env) => "ForestEnv0" + Math.Clamp(env, 1, 3).ToString(CultureInfo.InvariantCulture);
}
