using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game-over scene of the night raids ("GameOver"): back to the matching raid screen, the menu,
/// or the scene named under "Restart".
/// </summary>
public class GameOverScript : Behaviour
{
    /// <summary>The preferences key naming the scene the restart button loads.</summary>
    public const string RestartKey = "Restart";

    /// <summary>The raids' hunting scene, restarted when "Restart" names no scene of the build.</summary>
    public const string RaidScene = "Forest";

    protected override void OnStart() => Platform.SetSleepTimeout(Platform.NeverSleep);

    /// <summary>After the last day or night raid there is no next raid.</summary>
    protected override void OnFrame()
    {
        int raid = Prefs.GetInt(NightLevelSelection.LevelKey);
        if (raid is 6 or 12)
        {
            var tagged = EngineState.Tagged("Next");
            for (int i = 0; i < tagged.Count; i++)
            {
                SceneScreens.SetShown(tagged[i], false);
            }
        }
    }

    public void Menu() => StartRoutine(Load("Menu"));

    /// <summary>The scene stored under "Restart"; an empty or unknown name restarts the raid with one log line.</summary>
    public void Restart()
    {
        string scene = Prefs.GetString(RestartKey);
        if (scene.Length == 0 || SceneList.ByName(scene) is null)
        {
            Log.Warning($"No restart scene stored under \"{RestartKey}\" ('{scene}'); restarting {RaidScene}.");
            scene = RaidScene;
        }
        StartRoutine(Load(scene));
    }

    public void Next()
    {
        int raid = Prefs.GetInt(NightLevelSelection.LevelKey);
        if (raid is >= 1 and <= 6)
        {
            StartRoutine(Load("DayLevelSelection"));
        }
        else if (raid is >= 7 and <= 12)
        {
            StartRoutine(Load("NightLevelSelection"));
        }
    }

    public void Rate() => Platform.OpenUrl(FunctionScript.RatePage);

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);

    /// <summary>The same as <see cref="Load"/> by build index.</summary>
    public IEnumerator Load1(int levelNo) => SceneScreens.Load(levelNo);
}
