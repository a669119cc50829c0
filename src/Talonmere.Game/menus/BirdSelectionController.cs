using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The quarry panel of the chosen environment: shows that environment's set of quarries, the working
/// or the greyed back button, the wallet and the score. The back key does nothing here.
/// </summary>
public class BirdSelectionController : IMenuController
{
    public SceneObject? AllBirdsEnv01;
    public SceneObject? AllBirdsEnv02;
    public SceneObject? AllBirdsEnv03;
    public SceneObject? backButtonEnabled;
    public SceneObject? backButtonDisbaled;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    protected override void OnEnabled()
    {
        int env = DataCentre.EnvID;
        if (env is 1 or 2 or 3)
        {
            SetShown(env == 1 ? AllBirdsEnv01 : env == 2 ? AllBirdsEnv02 : AllBirdsEnv03, true);
        }
        SetShown(backButtonEnabled, !DataCentre.backButtonDisable);
        SetShown(backButtonDisbaled, DataCentre.backButtonDisable);
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnDisabled()
    {
        SetShown(AllBirdsEnv01, false);
        SetShown(AllBirdsEnv02, false);
        SetShown(AllBirdsEnv03, false);
    }

    /// <summary>Nothing every frame: the back key does not step back from this panel.</summary>
    protected override void OnFrame()
    {
    }

    public void BirdSelectionAd()
    {
    }

    internal static void SetShown(SceneObject? o, bool shown)
    {
        if (SceneObject.Alive(o))
        {
            o!.SetActive(shown);
        }
    }
}

/// <summary>
/// Centres the quarry carousel of the chosen environment on its last open quarry, whenever this
/// object is created, shown or hidden.
/// </summary>
public class SettingCurrentBird : Behaviour
{
    public EnhanceScrollViewHorizontal? BirdsEnv01;
    public EnhanceScrollViewHorizontal? BirdsEnv02;
    public EnhanceScrollViewHorizontal? BirdsEnv03;
    public int currentInt;

    protected override void OnCreate() => Centre();

    protected override void OnEnabled() => Centre();

    protected override void OnDisabled() => Centre();

    private void Centre()
    {
        currentInt = 0;
        var (flags, view) = DataCentre.EnvID switch
        {
            1 => (DataCentre.UnlockBirdEnvironment1, BirdsEnv01),
            2 => (DataCentre.UnlockBirdEnvironment2, BirdsEnv02),
            3 => (DataCentre.UnlockBirdEnvironment3, BirdsEnv03),
            _ => (null, null),
        };
        if (flags is null)
        {
            return;
        }
        currentInt = MainMenuController.CountOpen(flags);
        if (Alive(view))
        {
            view!.startCenterIndex = currentInt - 1;
            view.Setup();
        }
    }
}

/// <summary>The play, lock and information badges of one quarry of the chosen environment.</summary>
public class BirdLocking : Behaviour
{
    public int buttonID;
    public SceneObject? TaptoPlay;
    public SceneObject? Locked;
    public SceneObject? Info;

    protected override void OnFrame()
    {
        var flags = DataCentre.EnvID switch
        {
            1 => DataCentre.UnlockBirdEnvironment1,
            2 => DataCentre.UnlockBirdEnvironment2,
            3 => DataCentre.UnlockBirdEnvironment3,
            _ => null,
        };
        if (flags is not null)
        {
            LockBadges.Show(flags, buttonID, TaptoPlay, Locked, Info);
        }
    }
}

/// <summary>The play, lock and information badges of one environment.</summary>
public class EnvironmentLocking : Behaviour
{
    public int buttonID;
    public SceneObject? TaptoPlay;
    public SceneObject? Locked;
    public SceneObject? Info;

    protected override void OnFrame() => LockBadges.Show(DataCentre.UnlockEnvironment, buttonID, TaptoPlay, Locked, Info);
}

/// <summary>The badge rule shared by quarries and environments.</summary>
internal static class LockBadges
{
    /// <summary>Open entry: the play badge; locked (or outside the array): the lock and information badges.</summary>
    public static void Show(bool[] flags, int id, SceneObject? play, SceneObject? locked, SceneObject? info)
    {
        bool open = id >= 0 && id < flags.Length && flags[id];
        BirdSelectionController.SetShown(play, open);
        BirdSelectionController.SetShown(locked, !open);
        BirdSelectionController.SetShown(info, !open);
    }
}
