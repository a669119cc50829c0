using System.Collections;
using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The results of a Safari hunt, on the level controller's object of "Forest": its own countdown
/// and animal count, the five screen groups (game, pause, level completed, game over, rewarded-video
/// offer), the reward of 30 + 20 × "LevelD" + 20 × "LevelN" coins, the completion mark that opens
/// the next level, and the next, restart and menu buttons. A protected kill or the hunter's death,
/// which the level controller records, ends the hunt on the game-over screen.
/// </summary>
public class GameOverLevelCompleted : Behaviour
{
    public int totalAnimals = 0;
    public int CurrentAnimals = 0;
    public bool isGameOver = false;
    public bool isLevelCompleted = false;
    public bool isPause = false;
    public bool isReward = false;
    public SceneObject? GameOverPanel;
    public SceneObject? LevelCompletedPanel;
    public SceneObject? PausePanel;
    public SceneObject? RewardedVideoPanel;
    public static SceneObject? ConnectInternetPanel;
    public SceneObject? GamePanel;
    public SceneObject[] totalanimalsObjects = [];
    public float totalTime;
    public float totalTimeInt = 0f;
    public int abComplete;
    public int abFail;
    public SceneObject? next;
    public string moregamesurl = "";
    public string rateurl = "";
    public SceneObject? TimeLAbel;
    public int levelcompletedCoins;
    public SceneObject? LevelCompleteCoinsLabel;
    public SceneObject? coinsMenu;

    /// <summary>The reward every completed level pays before its level bonus.</summary>
    public const int BaseReward = 30;

    /// <summary>The reward per level number of the chosen day and night levels.</summary>
    public const int RewardPerLevel = 20;

    /// <summary>The text before the reward on the completed screen.</summary>
    public const string RewardText = "Level Complete Gifted Coins: ";

    private GameMaster? level;
    private NumberLabel clockLabel;
    private NumberLabel coinsLabel;

    /// <summary>The reward of the chosen levels: 30, plus 20 × n for a day or night level n from 1 to 24.</summary>
    protected override void OnCreate()
    {
        levelcompletedCoins = Reward(Prefs.GetInt(LevelSelection.DayLevelKey), Prefs.GetInt(LevelSelection.NightLevelKey));
        isGameOver = false;
        isLevelCompleted = false;
        isPause = false;
        isReward = false;
    }

    /// <summary>30 + 20 × <paramref name="day"/> + 20 × <paramref name="night"/>; a value outside 1 to 24 adds nothing and equal values count once.</summary>
    public static int Reward(int day, int night)
    {
        int coins = BaseReward;
        for (int n = 1; n <= SceneScreens.LevelCount; n++)
        {
            if (day == n || night == n)
            {
                coins += RewardPerLevel * n;
            }
        }
        return coins;
    }

    protected override void OnStart()
    {
        abComplete = 1;
        abFail = 1;
        Time.TimeScale = 1f;
        level = GetComponent<GameMaster>();
        if (level is null)
        {
            Log.Error("GameOverLevelCompleted has no GameMaster on its object; the clock starts at 0.");
        }
        totalTime = level?.totalGameTime ?? 0f;
        totalanimalsObjects = CollectAnimals(totalanimalsObjects);
    }

    /// <summary>The clock (not clamped at 0) and the count of animals left.</summary>
    protected override void OnFrame()
    {
        totalTime -= Time.DeltaTime;
        totalTimeInt = MathF.Truncate(totalTime);
        clockLabel.Show(TimeLAbel?.GetComponent<Text>(), (int)totalTimeInt);
        totalanimalsObjects = CollectAnimals(totalanimalsObjects);
        CurrentAnimals = totalanimalsObjects.Length;
    }

    /// <summary>The screens follow the flags, then the outcome is decided.</summary>
    protected override void OnLateFrame()
    {
        ShowScreens();
        DecideOutcome();
        if (Prefs.GetInt(LevelSelection.DayLevelKey) == SceneScreens.LevelCount || Prefs.GetInt(LevelSelection.NightLevelKey) == SceneScreens.LevelCount)
        {
            SceneScreens.SetShown(next, false);
        }
    }

    private void ShowScreens()
    {
        bool over = isGameOver;
        bool completed = !over && isLevelCompleted;
        bool reward = !over && !completed && isReward;
        bool paused = !over && !completed && !reward && isPause;
        bool playing = !over && !completed && !reward && !paused;
        SceneScreens.SetShown(GamePanel, playing);
        SceneScreens.SetShown(PausePanel, paused);
        SceneScreens.SetShown(LevelCompletedPanel, completed);
        SceneScreens.SetShown(GameOverPanel, over);
        SceneScreens.SetShown(RewardedVideoPanel, reward);
        SceneScreens.SetShown(coinsMenu, !playing);
        if (!playing)
        {
            coinsLabel.Show(coinsMenu?.GetComponentInChildren<Text>(), DataCentre.Coins);
        }
        if (paused)
        {
            Time.TimeScale = 0f;
        }
    }

    private void DecideOutcome()
    {
        if (totalTimeInt < 1f && CurrentAnimals >= 1)
        {
            isReward = true;
            Time.TimeScale = 0f;
        }
        else if (!isLevelCompleted && LevelFailed())
        {
            // The level controller records a protected kill and the hunter's death; here they end the hunt.
            isGameOver = true;
        }
        else if (totalTimeInt > 0f && CurrentAnimals == 0)
        {
            isLevelCompleted = true;
            if (abComplete == 1)
            {
                PayReward();
            }
            Time.TimeScale = 0f;
        }
    }

    private bool LevelFailed()
    {
        if (level is null || !Alive(level))
        {
            return false;
        }
        var hunter = level._playercontroller;
        return level.isGAmeOver || (Alive(hunter) && hunter!.hitpoints < 1f);
    }

    private void PayReward()
    {
        abComplete = 2;
        var label = LevelCompleteCoinsLabel?.GetComponent<Text>();
        if (label is not null)
        {
            label.Value = RewardText + levelcompletedCoins.ToString(CultureInfo.InvariantCulture);
        }
        DataCentre.AddCoins(levelcompletedCoins);
        DataCentre.Save();
        if (Prefs.GetInt(EnvoirnmentSelection.EnvironmentKey) == 1)
        {
            ManageDayComplete();
            Log.Info("Level : " + Prefs.GetInt("Animal0DayL2").ToString(CultureInfo.InvariantCulture));
        }
        else
        {
            ManageNightComplete();
        }
    }

    private static SceneObject[] CollectAnimals(SceneObject[] previous)
    {
        var tagged = EngineState.Tagged("Animal");
        int n = tagged.Count;
        // Resized only when the count changes (a kill), not in a steady frame.
        var result = previous.Length == n ? previous : n == 0 ? [] : new SceneObject[n];
        for (int i = 0; i < n; i++)
        {
            result[i] = tagged[i];
        }
        return result;
    }

    /// <summary>Marks the chosen day level of the chosen animal completed.</summary>
    public void ManageDayComplete() => Mark(LevelSelection.DayLevelKey, day: true);

    /// <summary>Marks the chosen night level of the chosen animal completed.</summary>
    public void ManageNightComplete() => Mark(LevelSelection.NightLevelKey, day: false);

    private static void Mark(string levelKey, bool day)
    {
        if (SceneScreens.CompletionKey(Prefs.GetInt(SelectAnimal.IndexKey), Prefs.GetInt(levelKey), day) is { } key)
        {
            Prefs.SetInt(key, 1);
        }
    }

    public void Pause() => isPause = true;

    public void Resume()
    {
        isPause = false;
        Time.TimeScale = 1f;
    }

    /// <summary>This scene again, by its build index.</summary>
    public void Restart()
    {
        if (Scenes.Active is { } scene)
        {
            Scenes.Load(scene.BuildIndex);
        }
    }

    public void Menu() => Scenes.Load("Menu");

    /// <summary>The next level of the chosen time of day, up to 24, in this scene again.</summary>
    public void Next()
    {
        string? key = Prefs.GetInt(EnvoirnmentSelection.EnvironmentKey) switch
        {
            1 => LevelSelection.DayLevelKey,
            0 => LevelSelection.NightLevelKey,
            _ => null,
        };
        if (key is null)
        {
            return;
        }
        int chosen = Prefs.GetInt(key);
        if (chosen <= SceneScreens.LevelCount - 1)
        {
            Prefs.SetInt(key, chosen + 1);
            Restart();
        }
    }

    /// <summary>The rewarded video's reward button: this flow's offer pays nothing, so it can only be skipped.</summary>
    public void GetReward()
    {
    }

    public void Skip() => isGameOver = true;

    public void Ok() => SceneScreens.SetShown(ConnectInternetPanel, false);

    public void Rate() => Platform.OpenUrl(rateurl);

    public void MoreGames() => Platform.OpenUrl(moregamesurl);

    /// <summary>Waits 3 seconds of play, then loads <paramref name="levelName"/>.</summary>
    public IEnumerator Wait(string levelName)
    {
        yield return Talonmere.Engine.Wait.Seconds(3f);
        StartRoutine(Load(levelName));
    }

    public IEnumerator Load(string levelName) => SceneScreens.Load(levelName);
}
