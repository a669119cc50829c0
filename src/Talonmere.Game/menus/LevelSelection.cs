using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The level screen of the Safari (scene "LevelSelection"): the time-of-day panel, then 24 day or
/// 24 night level buttons. Every button but the first carries a lock overlay, shown every frame
/// until the level before it was completed with the chosen animal. A level button stores the
/// chosen level ("LevelD" or "LevelN") and loads the rifle shop "WeaponSelection".
/// </summary>
public class LevelSelection : Behaviour
{
    public SceneObject? daylevelsPanel;
    public SceneObject? nightLevelsPanel;
    public SceneObject? environmentPanel;
    public SceneObject? mainCamera;
    public SceneObject?[] dayLocks = [];
    public SceneObject?[] nightLocks = [];

    /// <summary>The preferences key of the chosen day level.</summary>
    public const string DayLevelKey = "LevelD";

    /// <summary>The preferences key of the chosen night level.</summary>
    public const string NightLevelKey = "LevelN";

    /// <summary>Lock overlays per time of day: levels 2 to 24.</summary>
    public const int LockCount = SceneScreens.LevelCount - 1;

    protected override void OnStart() => Platform.SetSleepTimeout(Platform.NeverSleep);

    /// <summary>The locks of the chosen animal and time of day, then the music switch.</summary>
    protected override void OnFrame()
    {
        bool day = Prefs.GetInt(EnvoirnmentSelection.EnvironmentKey) == 1;
        int animal = Prefs.GetInt(SelectAnimal.IndexKey);
        if (animal is >= 0 and <= 3)
        {
            RefreshLocks(day ? dayLocks : nightLocks, animal, day);
        }
        SceneScreens.ApplyMusicSwitch(mainCamera);
    }

    /// <summary>Lock k covers level k + 2 and stays until level k + 1 is marked completed.</summary>
    internal static void RefreshLocks(SceneObject?[] locks, int animal, bool day)
    {
        int count = Math.Min(locks.Length, LockCount);
        for (int k = 0; k < count; k++)
        {
            SceneScreens.SetShown(locks[k], !SceneScreens.Completed(animal, k + 1, day));
        }
    }

    /// <summary>Back from a level panel to the time-of-day panel.</summary>
    public void Back()
    {
        SceneScreens.SetShown(daylevelsPanel, false);
        SceneScreens.SetShown(nightLevelsPanel, false);
        SceneScreens.SetShown(environmentPanel, true);
    }

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);

    private void PickDay(int level)
    {
        Prefs.SetInt(DayLevelKey, level);
        StartRoutine(Load("WeaponSelection"));
    }

    private void PickNight(int level)
    {
        Prefs.SetInt(NightLevelKey, level);
        StartRoutine(Load("WeaponSelection"));
    }

    public void Day1() => PickDay(1);

    public void Day2() => PickDay(2);

    public void Day3() => PickDay(3);

    public void Day4() => PickDay(4);

    public void Day5() => PickDay(5);

    public void Day6() => PickDay(6);

    public void Day7() => PickDay(7);

    public void Day8() => PickDay(8);

    public void Day9() => PickDay(9);

    public void Day10() => PickDay(10);

    public void Day11() => PickDay(11);

    public void Day12() => PickDay(12);

    public void Day13() => PickDay(13);

    public void Day14() => PickDay(14);

    public void Day15() => PickDay(15);

    public void Day16() => PickDay(16);

    public void Day17() => PickDay(17);

    public void Day18() => PickDay(18);

    public void Day19() => PickDay(19);

    public void Day20() => PickDay(20);

    public void Day21() => PickDay(21);

    public void Day22() => PickDay(22);

    public void Day23() => PickDay(23);

    public void Day24() => PickDay(24);

    public void Night1() => PickNight(1);

    public void Night2() => PickNight(2);

    public void Night3() => PickNight(3);

    public void Night4() => PickNight(4);

    public void Night5() => PickNight(5);

    public void Night6() => PickNight(6);

    public void Night7() => PickNight(7);

    public void Night8() => PickNight(8);

    public void Night9() => PickNight(9);

    public void Night10() => PickNight(10);

    public void Night11() => PickNight(11);

    public void Night12() => PickNight(12);

    public void Night13() => PickNight(13);

    public void Night14() => PickNight(14);

    public void Night15() => PickNight(15);

    public void Night16() => PickNight(16);

    public void Night17() => PickNight(17);

    public void Night18() => PickNight(18);

    public void Night19() => PickNight(19);

    public void Night20() => PickNight(20);

    public void Night21() => PickNight(21);

    public void Night22() => PickNight(22);

    public void Night23() => PickNight(23);

    public void Night24() => PickNight(24);
}
