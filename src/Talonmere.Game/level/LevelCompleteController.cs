/*
 * Settles a won level as the panel is enabled, then routes the player onward. OnEnabled does the
 * paying, unlocking and score posting from DataCentre's CurrentLevel and EnvID, so both must be
 * set before the panel opens; each enabling runs the payout anew. CurrentLevel counts from 0, so 9
 * is the tenth level, while EnvID counts from 1. The button methods reset
 * LoadingScript.Loading_Index and have MenuManager load a scene, and NextButton also picks the
 * panel to switch to first.
 */
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The level-complete panel: when it opens it pays the level's coins and bonus, unlocks the next level
/// (or after an environment's tenth level the next environment), saves, and offers home, restart and next.
/// </summary>
public class LevelCompleteController : IMenuController
{
    public Text? levelcashText;
    public Text? levelbonusText;
    public Text? totalCashText;
    public int levelCash;
    public int levelBonus;
    public int totalCash;
    public Text? TotalCoinsText;
    public Text? TotalScoreText;
    public SceneObject? NextButton01;
    public SceneObject? NextButton02;
    public SceneObject? LastLEvelText;
    public IMenuController? levelSelection;
    public IMenuController? birdSelection;
    public IMenuController? menuSelection;

    /// <summary>
    /// NumberLabel is a struct that caches its last number and string, so these fields must not
    /// become readonly: Show would then work on a copy and rebuild the string at each call.
    /// </summary>
    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;
    private NumberLabel cashLabel;
    private NumberLabel bonusLabel;
    private NumberLabel totalLabel;

    /// <summary>The message shown after an environment's last level, by environment.</summary>
    internal static string EnvironmentMessage(int env) => env switch
    {
        1 => "You completed Talonmere in Scene 01! Now Start Scene 02",
        2 => "You completed Talonmere in Scene 02! Now Start Scene 03",
        3 => "You completed Talonmere in Scene 03! Now Wait For Multiplayer Series Update!",
        _ => "",
    };

    /// <summary>The payout, unlock and save when the panel opens.</summary>
    protected override void OnEnabled()
    {
        int level = DataCentre.CurrentLevel;
        levelCash = DataCentre.LevelCompleteCash[level];
        cashLabel.Show(levelcashText, levelCash);
        levelBonus = DataCentre.LevelCompleteBonus[level];
        bonusLabel.Show(levelbonusText, levelBonus);
        totalCash = levelCash + levelBonus;
        totalLabel.Show(totalCashText, totalCash);

        DataCentre.AddCoins(totalCash);
        AdManager.BannerSwap();

        int env = DataCentre.EnvID;
        if (env is 1 or 2 or 3)
        {
            if (level <= 8)
            {
                // Opens the following level of the same environment: level 0 opens entry 1, and
                // level 8 opens entry 9, the last.
                LevelFlags(env)[level + 1] = true;
                DataCentre.Save();
                LastLEvelText?.SetActive(false);
            }
            else
            {
                if (level == 9)
                {
                    // Entries count from 0 and EnvID from 1, so finishing environment 1 opens
                    // entry 1 and environment 2 opens entry 2. Environment 3 has no successor and
                    // sets entry 2, its own, again.
                    DataCentre.UnlockEnvironment[env == 1 ? 1 : 2] = true;
                    DataCentre.Save();
                }
                // Environments 1, 2 and 3 give achievement numbers 8, 9 and 10.
                GPGManager.Instance?.UnlockAchievment(7 + env);
                if (LastLEvelText is not null)
                {
                    var message = LastLEvelText.GetComponent<Text>() ?? LastLEvelText.GetComponentInChildren<Text>(true);
                    if (message is not null)
                    {
                        message.Value = EnvironmentMessage(env);
                    }
                    LastLEvelText.SetActive(true);
                }
            }
        }

        GPGManager.Instance?.postScore(DataCentre.BirdHunted * 10);
        // Needed even after the saves above: an EnvID outside 1 to 3 reaches this point without
        // passing either of them.
        DataCentre.Save();
        AdManager.ShowSequenceWhenAllowed(2);
        // Flips LevelCompleteAd between 0 and 1 after a delay of 1, so successive openings
        // alternate. The flip runs after the save above.
        CallLater(DataCentre.LevelCompleteAd == 0 ? nameof(LevelCompleteAdInt1) : nameof(LevelCompleteAdInt0), 1f);
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnDisabled()
    {
        AdManager.BannerClose();
    }

    /// <summary>The wallet and the score, every frame. The back key does nothing on this panel.</summary>
    protected override void OnFrame()
    {
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted * 10);
    }

    public void Home()
    {
        LoadingScript.Loading_Index = 0;
        var menus = MenuManager.Instance;
        if (!Alive(menus))
        {
            return;
        }
        menus!.LoadScene("MainMenu");
        AdManager.ShowSequenceWhenAllowed(3);
        menus.SwitchMenuDelay = 4f;
    }

    /// <summary>
    /// EnvID doubles as the scene's build index, 1 to 3; with any other value no scene is loaded.
    /// </summary>
    public void Restart()
    {
        LoadingScript.Loading_Index = 0;
        switch (DataCentre.EnvID)
        {
            case 1:
                LoadGamePlay01();
                break;
            case 2:
                LoadGamePlay02();
                break;
            case 3:
                LoadGamePlay03();
                break;
        }
    }

    public void NextButton()
    {
        LoadingScript.Loading_Index = 0;
        int level = DataCentre.CurrentLevel;
        if (DataCentre.EnvID is 1 or 2 or 3)
        {
            if (level <= 8)
            {
                // The panel is switched before the main menu scene is requested below; a missing
                // panel is skipped and the load still goes ahead.
                SwitchIfPresent(levelSelection);
            }
            else if (level == 9)
            {
                SwitchIfPresent(menuSelection);
            }
        }
        var menus = MenuManager.Instance;
        if (Alive(menus))
        {
            menus!.LoadScene("MainMenu");
        }
        // BirdSelectionController reads this when it opens and shows the greyed back button
        // instead of the working one.
        DataCentre.backButtonDisable = true;
        Log.Info("Current Level Value : " + level);
        if (Alive(menus))
        {
            menus!.SwitchMenuDelay = 4f;
        }
    }

    public void LoadGamePlay01()
    {
        LoadByIndex(1);
    }

    public void LoadGamePlay02()
    {
        LoadByIndex(2);
    }

    public void LoadGamePlay03()
    {
        LoadByIndex(3);
    }

    public void LevelCompleteAdInt0()
    {
        DataCentre.LevelCompleteAd = 0;
    }

    public void LevelCompleteAdInt1()
    {
        DataCentre.LevelCompleteAd = 1;
    }

    private static void LoadByIndex(int buildIndex)
    {
        var menus = MenuManager.Instance;
        if (Alive(menus))
        {
            menus!.LoadScene(buildIndex);
        }
    }

    private void SwitchIfPresent(IMenuController? panel)
    {
        if (Alive(panel))
        {
            SwitchNextMenu(panel!);
        }
    }

    /// <summary>
    /// OnEnabled writes the unlock into the returned array, so returning a copy would lose it.
    /// Values other than 1 and 2 fall to environment 3, so callers check the range first.
    /// </summary>
    private static bool[] LevelFlags(int env) => env switch
    {
        1 => DataCentre.UnlockCrowBird_Environment01,
        2 => DataCentre.UnlockCrowBird_Environment02,
        _ => DataCentre.UnlockCrowBird_Environment03,
    };
}
