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

    /// <summary>Reads the hunt's options from <paramref name="args"/>; unknown options are left alone.</summary>
    public static void Parse(string[] args)
    {
        Environment = null;
        Level = null;
        Bot = false;
        MomentShots.Clear();
        QuitAfterShots = false;
        for (int i = 0; i < args.Length; i++)
        {
            switch (args[i])
            {
                case "--bot":
                    Bot = true;
                    break;
                case "--quit-after-shots":
                    QuitAfterShots = true;
                    break;
                case "--env" when i + 1 < args.Length:
                    Environment = ReadInt(args[++i], "--env", 1, 3);
                    break;
                case "--level" when i + 1 < args.Length:
                    Level = ReadInt(args[++i], "--level", 0, 9);
                    break;
                case "--shot-when" when i + 2 < args.Length:
                    string moment = args[++i];
                    string file = args[++i];
                    if (Array.IndexOf(HuntMoments.Names, moment) >= 0)
                    {
                        MomentShots.Add((moment, file));
                    }
                    else
                    {
                        Log.Warning($"Ignoring --shot-when {moment}: expected one of {string.Join(", ", HuntMoments.Names)}");
                    }
                    break;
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

    /// <summary>The campaign hunting scene of an environment (1 to 3).</summary>
    public static string SceneNameOf(int env) => "ForestEnv0" + Math.Clamp(env, 1, 3).ToString(CultureInfo.InvariantCulture);

    private static int? ReadInt(string text, string option, int min, int max)
    {
        if (int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out int v) && v >= min && v <= max)
        {
            return v;
        }
        Log.Warning($"Ignoring {option} {text}: expected a number from {min} to {max}");
        return null;
    }
}
