using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>The level-fail panel: pays nothing, saves nothing, offers home and restart.</summary>
public class LevelFailController : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private NumberLabel coinsLabel;
    private NumberLabel scoreLabel;

    protected override void OnEnabled()
    {
        GPGManager.Instance?.postScore(DataCentre.BirdHunted * 10);
        AdManager.BannerSwap();
        AdManager.ShowSequenceWhenAllowed(2);
        CallLater(DataCentre.LevelFailAd == 0 ? nameof(LevelFailAdInt1) : nameof(LevelFailAdInt0), 1f);
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnDisabled()
    {
        AdManager.BannerClose();
    }

    protected override void OnStart()
    {
    }

    /// <summary>The wallet and the score, every frame. The back key does nothing on this panel.</summary>
    protected override void OnFrame()
    {
        coinsLabel.Show(TotalCoinsText, DataCentre.Coins);
        scoreLabel.Show(TotalScoreText, DataCentre.BirdHunted * 10);
    }

    /// <summary>Home. The panel may stand at time scale 0 (the skipped free-time offer leaves it there), so time runs again first.</summary>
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

    public void LevelFailAdInt0()
    {
        DataCentre.LevelFailAd = 0;
    }

    public void LevelFailAdInt1()
    {
        DataCentre.LevelFailAd = 1;
    }
}
