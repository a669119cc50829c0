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
        LoadingScript.Loading_Index = 1;
        base.OnLevelComplete();
        CallLater(nameof(ActiveComplete), 2f);
    }

    public override void OnLevelFailed()
    {
        LoadingScript.Loading_Index = 3;
        Log.Info("level fail");
        base.OnLevelFailed();
        CallLater(nameof(ActiveFail), 0.3f);
    }

    public override void OnFreeTimeWatchVideo()
    {
        Log.Info("watch video");
        base.OnFreeTimeWatchVideo();
        CallLater(nameof(ActiveWatchVideo), 0f);
    }

    public void ActiveComplete()
    {
        SwitchTo(LevelComplete);
    }

    public void ActiveFail()
    {
        SwitchTo(LevelFailed);
    }

    public void ActiveWatchVideo()
    {
        SwitchTo(FreeTimeWatchAd);
    }

    private void SwitchTo(IMenuController? panel)
    {
        if (Alive(panel))
        {
            SwitchNextMenu(panel!);
        }
    }

    public void Pause()
    {
        LoadingScript.Loading_Index = 2;
        SetLook(false);
    }

    public void Resume()
    {
        LoadingScript.Loading_Index = 0;
        Time.TimeScale = 1f;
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
