using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The time-of-day buttons of the level screen, on the same object as <see cref="LevelSelection"/>:
/// day or night is stored under "Envoirnment" (1 day, 0 night) and the matching level panel opens.
/// </summary>
public class EnvoirnmentSelection : Behaviour
{
    public SceneObject? mainCamera;

    /// <summary>The preferences key of the time of day.</summary>
    public const string EnvironmentKey = "Envoirnment";

    protected override void OnFrame() => SceneScreens.ApplyMusicSwitch(mainCamera);

    public void Day()
    {
        Prefs.SetInt(EnvironmentKey, 1);
        ShowPanels(day: true);
    }

    public void Night()
    {
        Prefs.SetInt(EnvironmentKey, 0);
        ShowPanels(day: false);
    }

    /// <summary>Back to the animal screen at once.</summary>
    public void Back() => Scenes.Load("AnimalSelection");

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);

    private void ShowPanels(bool day)
    {
        var levels = GetComponent<LevelSelection>();
        if (levels is null)
        {
            return;
        }
        SceneScreens.SetShown(levels.daylevelsPanel, day);
        SceneScreens.SetShown(levels.nightLevelsPanel, !day);
        SceneScreens.SetShown(levels.environmentPanel, false);
    }
}
