using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The out-of-time offer of a hunting level: while it is open the level is paused. Watching a
/// rewarded video to its end buys the level 20 more seconds (paid by the reward manager); skipping
/// opens the level-fail panel.
/// </summary>
public class FreeTimeController : IMenuController
{
    /// <summary>Shows the wallet.</summary>
    public Text? totalcoinsText;

    /// <summary>The level-fail panel opened by <see cref="SkipButton"/>.</summary>
    public IMenuController? levelfailController;

    private int _shownCoins = int.MinValue;
    private Text? _shownOn;

    protected override void OnEnabled()
    {
        Time.TimeScale = 0f;
    }

    /// <summary>Keeps the wallet text current; the back key is not handled here.</summary>
    protected override void OnFrame()
    {
        if (totalcoinsText is null)
        {
            return;
        }
        if (DataCentre.Coins != _shownCoins || totalcoinsText != _shownOn)
        {
            _shownCoins = DataCentre.Coins;
            _shownOn = totalcoinsText;
            totalcoinsText.Value = _shownCoins.ToString(CultureInfo.InvariantCulture);
        }
    }

    /// <summary>
    /// The watch button. With a reward manager in the run, its RewardType becomes 5 (free time), and
    /// unless ads were removed, the ad mediation is asked for the rewarded sequence 4 when its release
    /// date allows it. Without them nothing happens: the panel stays open and the level stays paused
    /// until the player skips.
    /// </summary>
    public void WatchVideo() => RewardManager.RequestReward(RewardManager.FreeTimeReward);

    /// <summary>The skip button: the level ends through the level-fail panel.</summary>
    public void SkipButton()
    {
        Time.TimeScale = 0f;
        SceneObject.SetActive(false);
        SwitchNextMenu(levelfailController);
        var level = FindObjectOfType<GameMaster>();
        if (level is not null)
        {
            level.currentGameTime = 0f;
        }
        // The fail panel is on top by now, so this back switch is refused.
        SwitchPreviousMenu();
    }
}
