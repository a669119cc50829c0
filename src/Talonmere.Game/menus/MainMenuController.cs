using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The campaign's root panel: loads the saved state, centres the environment carousel on the last
/// open environment, shows the wallet and the score, and offers the environment buttons, a quick
/// hunt, the leaderboard and achievements, store links and the quit popup. It is always a root: its
/// previous panel is cleared each time it opens, so the back key never steps back from it.
/// </summary>
public class MainMenuController : IMenuController
{
    public EnhanceScrollViewHorizontal? Environments;
    public Text? TotalCashText;
    public Text? TotalScoreText;
    public SceneObject? ExitPopUp;
    public int currentInt;

    /// <summary>Store page of this game.</summary>
    public const string StorePage = "https://talonmere.example.com/store/talonmere";

    /// <summary>The maker's page with all its games.</summary>
    public const string DeveloperPage = "https://talonmere.example.com/store/developer";

    /// <summary>Store pages of the four promoted games.</summary>
    public static readonly string[] PromoPages =
    [
        "https://talonmere.example.com/store/ridgeback",
        "https://talonmere.example.com/store/fenwatch",
        "https://talonmere.example.com/store/stormcrow",
        "https://talonmere.example.com/store/longshot",
    ];

    private NumberLabel cashLabel;
    private NumberLabel scoreLabel;

    protected override void OnEnabled()
    {
        GPGManager.Instance?.GPGSignIn();
        currentInt = 0;
        Time.TimeScale = 1f;
        DataCentre.Load();
        currentInt = CountOpen(DataCentre.UnlockEnvironment);
        if (Alive(Environments))
        {
            Environments!.startCenterIndex = currentInt - 1;
        }
        cashLabel.Show(TotalCashText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
        setPreviousMenu(null);
        // Back at the root the level panel's back button works again: a later home button from a
        // level must bring the player here, not to the level panel a next button asks for.
        DataCentre.backButtonDisable = false;
        AdManager.BannerSwap();
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnDisabled() => AdManager.BannerClose();

    /// <summary>
    /// The wallet and the score follow the game state while the panel is up, since a sub-menu opened
    /// over it (the daily reward) pays without the panel being shown again; then the back key.
    /// </summary>
    protected override void OnFrame()
    {
        cashLabel.Show(TotalCashText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted);
        base.OnFrame();
    }

    public void Environment01() => ChooseEnvironment(1);

    public void Environment02() => ChooseEnvironment(2);

    public void Environment03() => ChooseEnvironment(3);

    /// <summary>The quick hunt: level <paramref name="levelNumber"/> (1-based) of "MyGameScene".</summary>
    public void LoadLevel(int levelNumber)
    {
        DataCentre.CurrentLevel = levelNumber - 1;
        var menus = MenuManager.Instance;
        if (Alive(menus))
        {
            menus!.LoadScene("MyGameScene");
        }
    }

    public void ShowLeaderboard() => GPGManager.Instance?.ShowLeaderboard();

    public void ShowAhievements() => GPGManager.Instance?.ShowAchievement();

    public void RateUs() => Platform.OpenUrl(StorePage);

    public void More() => Platform.OpenUrl(DeveloperPage);

    public void OpenPromoGame1() => Platform.OpenUrl(PromoPages[0]);

    public void OpenPromoGame2() => Platform.OpenUrl(PromoPages[1]);

    public void OpenPromoGame3() => Platform.OpenUrl(PromoPages[2]);

    public void OpenPromoGame4() => Platform.OpenUrl(PromoPages[3]);

    public void QuitGameButton() => SetShown(ExitPopUp, true);

    public void YesButton()
    {
        Platform.Quit();
        Application.Quit();
    }

    public void NoButton() => SetShown(ExitPopUp, false);

    public void NoAds()
    {
    }

    public void RemoveAds()
    {
    }

    public void Restore()
    {
    }

    /// <summary>The number of true entries of <paramref name="flags"/>.</summary>
    public static int CountOpen(bool[] flags)
    {
        int n = 0;
        for (int i = 0; i < flags.Length; i++)
        {
            if (flags[i])
            {
                n++;
            }
        }
        return n;
    }

    private static void ChooseEnvironment(int env)
    {
        DataCentre.EnvID = env;
        DataCentre.backButtonDisable = false;
        AdManager.ShowSequenceWhenAllowed(0);
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (SceneObject.Alive(o))
        {
            o!.SetActive(shown);
        }
    }
}

/// <summary>The quit popup's own behaviour: it holds nothing and does nothing.</summary>
public class QuitPopupScript : Behaviour
{
}
