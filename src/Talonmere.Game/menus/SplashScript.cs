using System.Collections;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The first scene's behaviour: loads the saved state, logs the data folder, fills its cosmetic bar
/// and after six real-time seconds begins loading "MainMenu".
/// </summary>
public class SplashScript : Behaviour
{
    public Image? slider;
    public Text? ProgressText;

    /// <summary>Real-time seconds the splash stays before the main menu loads.</summary>
    public const float WaitSeconds = 6f;

    protected override void OnStart()
    {
        DataCentre.Load();
        AdManager.LoadingBanners();
        Log.Info("Application Path= " + DataFolder.Path);
        StartRoutine(LoadMainMenu());
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnFrame() => LoadingScript.AdvanceProgress(slider, ProgressText);

    private static IEnumerator LoadMainMenu()
    {
        yield return Wait.RealSeconds(WaitSeconds);
        Scenes.LoadAsync("MainMenu");
    }
}

/// <summary>A single progress bar that starts again at 22 % every time it is shown.</summary>
public class Loading_Garage : Behaviour
{
    public Image? slider;
    public Text? ProgressText;

    /// <summary>Where the bar starts.</summary>
    public const float StartFill = 0.22f;

    protected override void OnEnabled()
    {
        if (slider is not null)
        {
            slider.FillAmount = StartFill;
        }
    }

    protected override void OnFrame() => LoadingScript.AdvanceProgress(slider, ProgressText);

    protected override void OnDisabled()
    {
        if (ProgressText is not null)
        {
            ProgressText.Value = "";
        }
        if (slider is not null)
        {
            slider.FillAmount = StartFill;
        }
    }
}

/// <summary>A forwarding scene: loads "MainMenu" at once.</summary>
public class LoadingMainMEnu : Behaviour
{
    protected override void OnStart()
    {
        Scenes.Load("MainMenu");
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }
}
