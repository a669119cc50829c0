using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The level panel of the chosen environment: its level carousel opens on the last open level, and
/// <see cref="LoadLevel"/> stores the chosen level, loads the environment's hunting scene and saves.
/// </summary>
public class LevelSelectionController : IMenuController
{
    public int currentUnlockedLevel;
    public int panelState;
    public SceneObject? Levels01;
    public SceneObject? Levels02;
    public SceneObject? Levels03;
    public int currentInt;
    public EnhanceScrollViewHorizontal? levelEnv01;
    public EnhanceScrollViewHorizontal? levelEnv02;
    public EnhanceScrollViewHorizontal? levelEnv03;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    public SceneObject? backButtonEnabled;
    public SceneObject? backButtonDisbaled;

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    protected override void OnEnabled()
    {
        currentInt = 0;
        int env = DataCentre.EnvID;
        var flags = LevelFlags(env);
        if (flags is not null)
        {
            currentInt = MainMenuController.CountOpen(flags);
            var view = env == 1 ? levelEnv01 : env == 2 ? levelEnv02 : levelEnv03;
            if (Alive(view))
            {
                view!.startCenterIndex = currentInt - 1;
            }
            BirdSelectionController.SetShown(env == 1 ? Levels01 : env == 2 ? Levels02 : Levels03, true);
        }
        BirdSelectionController.SetShown(backButtonEnabled, !DataCentre.backButtonDisable);
        BirdSelectionController.SetShown(backButtonDisbaled, DataCentre.backButtonDisable);
        AdManager.BannerSwap();
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnDisabled()
    {
        currentInt = 0;
        AdManager.BannerClose();
        BirdSelectionController.SetShown(Levels01, false);
        BirdSelectionController.SetShown(Levels02, false);
        BirdSelectionController.SetShown(Levels03, false);
    }

    /// <summary>The wallet and the score; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
    }

    /// <summary>Hunts level <paramref name="levelNumber"/> (0-based) of the chosen environment.</summary>
    public void LoadLevel(int levelNumber)
    {
        DataCentre.CurrentLevel = levelNumber;
        // A new hunt starts: only its own next button may send the player back to this panel.
        DataCentre.backButtonDisable = false;
        var menus = MenuManager.Instance;
        if (DataCentre.EnvID is 1 or 2 or 3 && Alive(menus))
        {
            menus!.LoadScene(SceneOf(DataCentre.EnvID));
        }
        DataCentre.Save();
        // Asked for after the load has begun.
        AdManager.ShowSequenceWhenAllowed(1);
    }

    /// <summary>The campaign hunting scene of an environment.</summary>
    internal static string SceneOf(int env) => env switch
    {
        1 => "ForestEnv01",
        2 => "ForestEnv02",
        _ => "ForestEnv03",
    };

    /// <summary>The open-level flags of an environment, or null outside 1 to 3.</summary>
    internal static bool[]? LevelFlags(int env) => env switch
    {
        1 => DataCentre.UnlockCrowBird_Environment01,
        2 => DataCentre.UnlockCrowBird_Environment02,
        3 => DataCentre.UnlockCrowBird_Environment03,
        _ => null,
    };
}

/// <summary>The "Tap to Play" or "Locked" label of one level card, with its animator on while open.</summary>
public class TaptoPlayORLocked : Behaviour
{
    public MyPixraGUIEnhanceItemHorizontal? mybutton;
    public int buttonid;

    /// <summary>The label texts, kept so the per-frame write does not allocate.</summary>
    public const string OpenText = "Tap to Play";
    public const string LockedText = "Locked";

    protected override void OnStart() => buttonid = mybutton?.buttonId ?? buttonid;

    protected override void OnFrame()
    {
        var flags = LevelSelectionController.LevelFlags(DataCentre.EnvID);
        if (flags is null || mybutton is null)
        {
            return;
        }
        bool open = mybutton.IsOpenIn(flags);
        var label = GetComponent<Text>();
        if (label is not null)
        {
            label.Value = open ? OpenText : LockedText;
        }
        var animator = GetComponent<Animator>();
        if (animator is not null)
        {
            animator.Enabled = open;
        }
    }
}

/// <summary>The play, lock and information badges of one level card of the chosen environment.</summary>
public class LevelLocking : Behaviour
{
    public int buttonID;
    public SceneObject? TaptoPlay;
    public SceneObject? Locked;
    public SceneObject? Info;

    protected override void OnFrame()
    {
        var flags = LevelSelectionController.LevelFlags(DataCentre.EnvID);
        if (flags is not null)
        {
            LockBadges.Show(flags, buttonID, TaptoPlay, Locked, Info);
        }
    }
}
