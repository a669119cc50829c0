using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The pause panel: stops time while it is open and offers resume, home and restart.</summary>
public class PauseMenuController : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    protected override void OnEnabled()
    {
        Time.TimeScale = 0f;
        AdManager.BannerSwap(2);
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

    public void Pause()
    {
        LoadingScript.Loading_Index = 2;
    }

    /// <summary>
    /// Resume. Back to the level's HUD, time stays stopped until the HUD is on screen again (it
    /// restarts time when shown), so the loading panel on the way out costs the level clock nothing;
    /// back to any other panel, time runs again at once.
    /// </summary>
    public void Resume()
    {
        LoadingScript.Loading_Index = 0;
        if (previousMenu is not HUDMenuController)
        {
            Time.TimeScale = 1f;
        }
        CallLater(nameof(ResumeWait), 0.2f);
        AdManager.BannerClose();
    }

    public void Home()
    {
        LoadingScript.Loading_Index = 0;
        Time.TimeScale = 1f;
        var menus = MenuManager.Instance;
        if (!Alive(menus))
        {
            return;
        }
        menus!.LoadScene("MainMenu");
        AdManager.ShowSequenceWhenAllowed(3);
        AdManager.BannerClose();
        menus.SwitchMenuDelay = 4f;
    }

    public void Restart()
    {
        LoadingScript.Loading_Index = 0;
        Time.TimeScale = 1f;
        int env = DataCentre.EnvID;
        var menus = MenuManager.Instance;
        if (env is 1 or 2 or 3 && Alive(menus))
        {
            menus!.LoadScene(env);
        }
        AdManager.BannerClose();
    }

    public void ResumeWait()
    {
    }
}
