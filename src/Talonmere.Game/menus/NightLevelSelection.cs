using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The six-level night raid screen (scene "NightLevelSelection"): raid n stores "Level" = n + 6
/// and loads "Forest"; raids 2 to 6 stay covered until the night level before them was completed
/// with the chosen animal.
/// </summary>
public class NightLevelSelection : Behaviour
{
    public SceneObject? Upper2;
    public SceneObject? Upper3;
    public SceneObject? Upper4;
    public SceneObject? Upper5;
    public SceneObject? Upper6;
    public SceneObject? mainCamera;

    /// <summary>The preferences key of the chosen raid level (7 to 12 here, 1 to 6 by day).</summary>
    public const string LevelKey = "Level";

    protected override void OnStart() => Platform.SetSleepTimeout(Platform.NeverSleep);

    protected override void OnFrame()
    {
        int animal = Prefs.GetInt(SelectAnimal.IndexKey);
        if (animal is < 0 or > 3)
        {
            return;
        }
        SceneScreens.SetShown(Upper2, !SceneScreens.Completed(animal, 1, day: false));
        SceneScreens.SetShown(Upper3, !SceneScreens.Completed(animal, 2, day: false));
        SceneScreens.SetShown(Upper4, !SceneScreens.Completed(animal, 3, day: false));
        SceneScreens.SetShown(Upper5, !SceneScreens.Completed(animal, 4, day: false));
        SceneScreens.SetShown(Upper6, !SceneScreens.Completed(animal, 5, day: false));
    }

    public void Back() => StartRoutine(Load("EnvoirnmentSelection"));

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);

    private void Pick(int raid)
    {
        Prefs.SetInt(LevelKey, raid + 6);
        StartRoutine(Load("Forest"));
    }

    public void Night1() => Pick(1);

    public void Night2() => Pick(2);

    public void Night3() => Pick(3);

    public void Night4() => Pick(4);

    public void Night5() => Pick(5);

    public void Night6() => Pick(6);
}
