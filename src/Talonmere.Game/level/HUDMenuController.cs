using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The in-level HUD panel: opens the complete, fail and free-time panels when the level reports an
/// outcome, keeps the health bar, holds the widgets the level and the guns write, relays the fire,
/// zoom and reload buttons to the level's input flags and turns the look controls off and on around
/// the pause panel.
/// </summary>
public class HUDMenuController : IMenuController
{
    public GameMaster? _gameMaster;
    public playercontroller? _playercontroller;
    public float _PlayerHealth;
    public Image? healthbar;
    public RawImage? painflashtexture;
    public Text? grenadeText;
    public Text? ammoText;
    public SceneObject? AIM;
    public Text? TimeLabel;
    public Text? BeastsLabel;
    public IMenuController? LevelComplete;
    public IMenuController? LevelFailed;
    public IMenuController? FreeTimeWatchAd;
    public LoadingScript? loading;
    public SceneObject? TapOnZoomButton;
    public playerrotate? player_rotate;
    public camerarotate? camera_rotate;

    private const float PlayerHealthScale = 1000f;

    /// <summary>How often a held-back outcome switch looks again for the HUD on screen (scaled seconds).</summary>
    private const float OutcomeRetryDelay = 0.1f;

    // From an outcome's report until its panel switch is made: other reports and the pause are refused.
    private bool outcomeOnItsWay;

    // The loading variant of the outcome on its way (-1: the outcome leaves the variant alone).
    private int outcomeLoadingIndex = -1;

    /// <summary>The HUD on screen: play runs (also on the way back from the pause panel or the free-time offer).</summary>
    protected override void OnEnabled()
    {
        Time.TimeScale = 1f;
        UpdateHealth();
        Platform.SetSleepTimeout(Platform.NeverSleep);
    }

    protected override void OnStart()
    {
        Time.TimeScale = 1f;
        if (!Alive(_gameMaster))
        {
            _gameMaster = FindObjectOfType<GameMaster>();
        }
    }

    /// <summary>Every frame: the health bar follows the player; missing references are looked up. The back key does nothing here.</summary>
    protected override void OnFrame()
    {
        UpdateHealth();
        if (!Alive(_gameMaster))
        {
            _gameMaster = FindObjectOfType<GameMaster>();
        }
        if (!Alive(player_rotate))
        {
            player_rotate = FindObjectOfType<playerrotate>();
        }
        if (!Alive(camera_rotate))
        {
            camera_rotate = FindObjectOfType<camerarotate>();
        }
    }

    private void UpdateHealth()
    {
        if (!Alive(_playercontroller))
        {
            _playercontroller = FindObjectOfType<playercontroller>();
        }
        if (Alive(_playercontroller))
        {
            _PlayerHealth = _playercontroller!.hitpoints / PlayerHealthScale;
            if (healthbar is not null)
            {
                healthbar.FillAmount = _PlayerHealth;
            }
        }
    }

    public override void OnLevelComplete()
    {
        if (!BeginOutcome(1))
        {
            return;
        }
        LoadingScript.Loading_Index = 1;
        base.OnLevelComplete();
        CallLater(nameof(ActiveComplete), 2f);
    }

    public override void OnLevelFailed()
    {
        if (!BeginOutcome(3))
        {
            return;
        }
        LoadingScript.Loading_Index = 3;
        Log.Info("level fail");
        base.OnLevelFailed();
        CallLater(nameof(ActiveFail), 0.3f);
    }

    public override void OnFreeTimeWatchVideo()
    {
        if (!BeginOutcome(-1))
        {
            return;
        }
        Log.Info("watch video");
        base.OnFreeTimeWatchVideo();
        CallLater(nameof(ActiveWatchVideo), 0f);
    }

    public void ActiveComplete()
    {
        OpenOutcome(LevelComplete, nameof(ActiveComplete));
    }

    public void ActiveFail()
    {
        OpenOutcome(LevelFailed, nameof(ActiveFail));
    }

    public void ActiveWatchVideo()
    {
        OpenOutcome(FreeTimeWatchAd, nameof(ActiveWatchVideo));
    }

    /// <summary>
    /// The first outcome reported is the one the HUD opens: a report that arrives while another is on
    /// its way to its panel (a level event broadcast, say) is ignored.
    /// </summary>
    private bool BeginOutcome(int loadingIndex)
    {
        if (outcomeOnItsWay)
        {
            return false;
        }
        outcomeOnItsWay = true;
        outcomeLoadingIndex = loadingIndex;
        return true;
    }

    /// <summary>
    /// Opens an outcome's panel from the HUD on screen. While another panel stands over the HUD (the
    /// pause panel, or the loading panel on the way back from the free-time offer) the switch waits
    /// until the HUD is back, so two panels never end up open together.
    /// </summary>
    private void OpenOutcome(IMenuController? panel, string retry)
    {
        if (!SceneObject.ActiveInHierarchy)
        {
            CallLater(retry, OutcomeRetryDelay);
            return;
        }
        outcomeOnItsWay = false;
        // A resume in between (the outcome was decided behind the pause panel) chose its own variant.
        if (outcomeLoadingIndex >= 0)
        {
            LoadingScript.Loading_Index = outcomeLoadingIndex;
        }
        SwitchTo(panel);
    }

    private void SwitchTo(IMenuController? panel)
    {
        if (Alive(panel))
        {
            SwitchNextMenu(panel!);
        }
    }

    /// <summary>
    /// The pause button: opens <paramref name="pausePanel"/> through the menu framework. The level
    /// stops at the press, so the loading panel on the way in costs the clock nothing. Refused, with
    /// no panel switch, while an outcome is on its way to its panel or when the pause panel may not
    /// open from here.
    /// </summary>
    public void PauseLevel(PauseMenuController? pausePanel)
    {
        var menus = MenuManager.Instance;
        if (outcomeOnItsWay || !Alive(pausePanel) || !Alive(menus) || !menus!.IsLegalMenu(this, pausePanel))
        {
            return;
        }
        Pause();
        pausePanel!.Pause();
        Time.TimeScale = 0f;
        SwitchNextMenu(pausePanel);
    }

    /// <summary>The loading variant of the pause and the look controls off; refused while an outcome is on its way.</summary>
    public void Pause()
    {
        if (outcomeOnItsWay)
        {
            return;
        }
        LoadingScript.Loading_Index = 2;
        SetLook(false);
    }

    /// <summary>
    /// Resume: time stays stopped while the loading panel leads back, and runs again when the HUD is
    /// on screen (<see cref="OnEnabled"/>); the look controls come back 0.8 s of play later.
    /// </summary>
    public void Resume()
    {
        LoadingScript.Loading_Index = 0;
        CallLater(nameof(RotateEnable), 0.8f);
    }

    public void FirePressed()
    {
        if (Alive(_gameMaster))
        {
            GameMaster.isFiring = true;
        }
    }

    public void FireReleased()
    {
        if (Alive(_gameMaster))
        {
            GameMaster.isFiring = false;
        }
    }

    public void ZoomPressed()
    {
        if (Alive(_gameMaster))
        {
            GameMaster.isZooming = !GameMaster.isZooming;
        }
    }

    public void ReloadingPRessed()
    {
        if (Alive(_gameMaster))
        {
            GameMaster.isReloading = true;
        }
    }

    public void ReloadingUnpressed()
    {
        if (Alive(_gameMaster))
        {
            GameMaster.isReloading = false;
        }
    }

    public void RotateDisable()
    {
        SetLook(false);
    }

    public void RotateEnable()
    {
        SetLook(true);
    }

    private void SetLook(bool on)
    {
        if (Alive(player_rotate))
        {
            player_rotate!.Enabled = on;
        }
        if (Alive(camera_rotate))
        {
            camera_rotate!.Enabled = on;
        }
    }
}
