using System.Collections;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Runs one hunting level: places the player, spawns the level's huntable and protected animals,
/// counts the animals left, runs the clock, writes the clock and counter into the HUD and decides,
/// once each, whether the level timed out, failed or was completed. Also holds the level-wide
/// fire, zoom and reload flags that the HUD buttons set and the guns read.
/// </summary>
public class GameMaster : Behaviour
{
    public Transform[] spawnPoints = [];
    public Transform[] innocentPoints = [];
    public Transform[] wayPoints = [];
    public int[] LevelAnimals = [4, 6, 5, 8, 6, 7, 6, 10, 7, 10];
    public int[] GameTimeArray = [60, 60, 60, 240, 120, 120, 120, 300, 150, 180, 360, 180, 180, 180, 240, 420, 240, 480, 600, 600, 660, 660, 660, 720];
    public int currentAnimalIndex = 0;
    public int currentInnocentAnimalIndex = 0;
    public SceneObject[] animals = [];
    public SceneObject[] innocentanimals = [];
    public int totalAnimals;
    public int currentAnimals = 0;
    public SceneObject[] CurrentAnimals = [];
    public int index = 0;
    public static bool isFiring = false;
    public static bool isZooming = false;
    public static bool isReloading = false;
    public float totalGameTime;
    public float currentGameTime;
    public int mints = 0;
    public int sec = 0;
    public HUDMenuController? hudmenuController;
    public playercontroller? _playercontroller;
    public int watchVideoAb = 0;
    public int levelcompleteAb = 0;
    public int levelfailAb = 0;
    public Transform[] playerPositions = [];
    public Transform? player;
    private int ab = 1;
    public bool isGAmeOver = false;

    private const float TimeOutThreshold = 0.3f;

    private static readonly int[] AchievementThresholds = [5, 10, 25, 50, 100, 500, 1000];

    // Clock texts "mm:ss" by whole seconds left, shared by every level and built ahead of the frame loop.
    private static string[] clockTexts = [];

    // Counter texts "n / total" for n = 0..total, built when the total is known.
    private string[] counterTexts = [];
    private int counterTotal = -1;
    private int extraCounterValue = -1;
    private string extraCounterText = "";

    /// <summary>
    /// Whether the level has decided how it ends: completion or failure for good, the time-out until
    /// the free-time reward arms it again. While it has, no other outcome is decided.
    /// </summary>
    public bool OutcomePending => levelcompleteAb == 2 || levelfailAb == 2 || watchVideoAb == 2;

    /// <summary>Player placement, with the level index in memory before this level loads the game state.</summary>
    protected override void OnCreate()
    {
        int level = DataCentre.CurrentLevel;
        if (player is null || playerPositions is null || level < 0 || level >= playerPositions.Length || playerPositions[level] is null)
        {
            return;
        }
        var start = playerPositions[level];
        player.Position = start.Position;
        var r = start.Rotation;
        // The start point's x, y and z with w = 0; the transform normalises what it stores.
        player.Rotation = new Quaternion(r.X, r.Y, r.Z, 0f);
    }

    /// <summary>Level start.</summary>
    protected override void OnStart()
    {
        if (_playercontroller is null)
        {
            _playercontroller = FindObjectOfType<playercontroller>();
        }
        Awake01();
        Time.TimeScale = 1f;
        isFiring = false;
        isZooming = false;
        isReloading = false;
        watchVideoAb = 1;
        levelcompleteAb = 1;
        levelfailAb = 1;
        if (hudmenuController is null)
        {
            hudmenuController = FindObjectOfType<HUDMenuController>();
        }
        StartRoutine(ShowBanner());
        var menus = MenuManager.Instance;
        if (Alive(menus))
        {
            menus!.SwitchMenuDelay = 3f;
        }
        PrepareTexts();
    }

    /// <summary>Loads the game state and spawns the level's animals.</summary>
    public void Awake01()
    {
        DataCentre.Load();
        bool playable = PlayableLevel(out int level);
        int env = DataCentre.EnvID;
        if (env is 1 or 2 or 3 && playable)
        {
            totalAnimals = LevelAnimals[level];
            totalGameTime = GameTimeArray[level];
            currentGameTime = GameTimeArray[level];
            for (int k = 0; k < totalAnimals; k++)
            {
                currentAnimalIndex = Random.Range(0, 2);
                currentInnocentAnimalIndex = Random.Range(0, 1);
                var spawn = spawnPoints[k];
                Instantiate(animals[currentAnimalIndex], spawn.Position, spawn.Rotation);
                var safe = innocentPoints[k];
                Instantiate(innocentanimals[currentInnocentAnimalIndex], safe.Position, safe.Rotation);
            }
        }
        if (hudmenuController is null)
        {
            hudmenuController = FindObjectOfType<HUDMenuController>();
        }
    }

    /// <summary>
    /// The saved level index, brought inside this level's tables: a save from another build (or a
    /// damaged one) may hold an index past the last level, which would stop the level before its
    /// outcome guards are armed. Such an index plays the last level, with one log line, and the game
    /// state follows so that the complete panel pays and unlocks for the level played.
    /// </summary>
    private bool PlayableLevel(out int level)
    {
        int count = Math.Min(LevelAnimals.Length, GameTimeArray.Length);
        level = DataCentre.CurrentLevel;
        if (count == 0)
        {
            Log.Warning("This level has no level tables; the scene's animals and clock are kept.");
            return false;
        }
        if (level < 0 || level >= count)
        {
            int played = Math.Clamp(level, 0, count - 1);
            Log.Warning($"Saved level {level} is outside levels 0 to {count - 1}; playing level {played}.");
            level = played;
            DataCentre.CurrentLevel = played;
        }
        return true;
    }

    /// <summary>The level tick, one phase after another.</summary>
    protected override void OnFrame()
    {
        FindReferences();
        CollectAnimals();
        RunClock();
        var hud = Alive(hudmenuController) ? hudmenuController : null;
        DecideOutcome(hud);
        WriteHud(hud);
        CheckAchievements();
    }

    private void FindReferences()
    {
        if (!Alive(_playercontroller))
        {
            _playercontroller = FindObjectOfType<playercontroller>();
        }
        if (!Alive(hudmenuController))
        {
            hudmenuController = FindObjectOfType<HUDMenuController>();
        }
    }

    private void RunClock()
    {
        currentGameTime = MathF.Max(currentGameTime - Time.DeltaTime, 0f);
        mints = (int)MathF.Floor(currentGameTime / 60f);
        sec = (int)MathF.Floor(currentGameTime - mints * 60);
    }

    /// <summary>
    /// The outcome check, first match only. A level ends one way: once an outcome is decided the
    /// others are not tested, so a kill, a death or the clock in the moments before the outcome's
    /// panel opens cannot open a second one.
    /// </summary>
    private void DecideOutcome(HUDMenuController? hud)
    {
        bool pending = OutcomePending;
        if (currentAnimals >= 1 && currentGameTime < TimeOutThreshold)
        {
            if (watchVideoAb == 1 && !pending)
            {
                watchVideoAb = 2;
                Log.Info("Time Video Panel");
                hud?.OnFreeTimeWatchVideo();
            }
            return;
        }
        if (pending)
        {
            return;
        }
        if ((Alive(_playercontroller) && _playercontroller!.hitpoints < 1f) || isGAmeOver)
        {
            if (levelfailAb == 1)
            {
                levelfailAb = 2;
                hud?.OnLevelFailed();
            }
        }
        else if (currentAnimals == 0 && currentGameTime > 0f)
        {
            if (levelcompleteAb == 1)
            {
                levelcompleteAb = 2;
                Log.Info("level complete panel");
                hud?.OnLevelComplete();
            }
        }
    }

    private void WriteHud(HUDMenuController? hud)
    {
        if (hud is null)
        {
            return;
        }
        if (hud.TimeLabel is not null)
        {
            hud.TimeLabel.Value = ClockText(mints, sec);
        }
        if (hud.BeastsLabel is not null)
        {
            hud.BeastsLabel.Value = CounterText(currentAnimals);
        }
    }

    /// <summary>Shows the banner ad a few real seconds after the level starts.</summary>
    public IEnumerator ShowBanner()
    {
        if (DataCentre.noAds)
        {
            yield break;
        }
        yield return Wait.RealSeconds(4f);
        AdManager.ShowBannerWhenAllowed();
        Log.Info("Banner Shown");
    }

    /// <summary>Re-arms the achievement request.</summary>
    public void ResetAB()
    {
        ab = 1;
    }

    public void FirePressed()
    {
        isFiring = true;
    }

    public void FireReleased()
    {
        isFiring = false;
    }

    public void ZoomPressed()
    {
        isZooming = !isZooming;
    }

    public void ZoomUnpressed()
    {
        isZooming = false;
    }

    public void ReloadingPRessed()
    {
        isReloading = true;
    }

    public void ReloadingUnpressed()
    {
        isReloading = false;
    }

    /// <summary>Shows the busy indicator, waits one frame and loads the named scene.</summary>
    public IEnumerator Load(string levelName)
    {
        Platform.StartBusyIndicator(true, true);
        yield return null;
        Scenes.Load(levelName);
    }

    /// <summary>Re-arms the time-out two real seconds later.</summary>
    public IEnumerator WaitForWatchVideoAbReset()
    {
        yield return Wait.RealSeconds(2f);
        watchVideoAb = 1;
    }

    private void CollectAnimals()
    {
        var tagged = EngineState.Tagged("Animal");
        int n = tagged.Count;
        if (CurrentAnimals is null || CurrentAnimals.Length != n)
        {
            // Resized only when the count changes (a kill), not in a steady frame.
            CurrentAnimals = n == 0 ? [] : new SceneObject[n];
        }
        for (int i = 0; i < n; i++)
        {
            CurrentAnimals[i] = tagged[i];
        }
        currentAnimals = n;
    }

    private void CheckAchievements()
    {
        int hunted = DataCentre.BirdHunted;
        int which = Array.IndexOf(AchievementThresholds, hunted);
        if (which < 0 || ab != 1)
        {
            return;
        }
        ab = 2;
        GPGManager.Instance?.UnlockAchievment(which + 1);
        CallLater(nameof(ResetAB), 1f);
    }

    private void PrepareTexts()
    {
        int longest = (int)MathF.Ceiling(MathF.Max(MathF.Max(totalGameTime, currentGameTime), 20f));
        EnsureClockTexts(longest);
        EnsureCounterTexts();
    }

    private static void EnsureClockTexts(int seconds)
    {
        if (seconds < clockTexts.Length)
        {
            return;
        }
        var texts = new string[seconds + 1];
        Array.Copy(clockTexts, texts, clockTexts.Length);
        for (int s = clockTexts.Length; s < texts.Length; s++)
        {
            texts[s] = FormatClock(s / 60, s % 60);
        }
        clockTexts = texts;
    }

    private static string FormatClock(int minutes, int seconds) => string.Format(System.Globalization.CultureInfo.InvariantCulture, "{0:00}:{1:00}", minutes, seconds);

    /// <summary>The clock text for whole minutes and seconds left, from the cache when it holds them.</summary>
    internal static string ClockText(int minutes, int seconds)
    {
        int total = minutes * 60 + seconds;
        if (total >= 0 && total < clockTexts.Length && seconds is >= 0 and < 60)
        {
            return clockTexts[total];
        }
        EnsureClockTexts(total);
        return total >= 0 && seconds is >= 0 and < 60 ? clockTexts[total] : FormatClock(minutes, seconds);
    }

    private void EnsureCounterTexts()
    {
        if (counterTotal == totalAnimals)
        {
            return;
        }
        counterTotal = totalAnimals;
        int count = Math.Max(totalAnimals, 0) + 1;
        counterTexts = new string[count];
        for (int i = 0; i < count; i++)
        {
            counterTexts[i] = FormatCounter(i, totalAnimals);
        }
        extraCounterValue = -1;
    }

    private static string FormatCounter(int alive, int total) =>
        alive.ToString(System.Globalization.CultureInfo.InvariantCulture) + " / " + total.ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>The counter text "alive / total"; a value outside the cache is built once when it changes.</summary>
    internal string CounterText(int alive)
    {
        EnsureCounterTexts();
        if (alive >= 0 && alive < counterTexts.Length)
        {
            return counterTexts[alive];
        }
        if (alive != extraCounterValue)
        {
            extraCounterValue = alive;
            extraCounterText = FormatCounter(alive, totalAnimals);
        }
        return extraCounterText;
    }
}
