using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Turns a rewarded video watched to its end into its reward: one counted view toward a free-cash
/// tier (1 to 4), or 20 seconds on the level clock (5). The buttons set <see cref="RewardType"/>
/// and arm their tier before they ask for the video; short guards make a second completion signal
/// for the same video count nothing.
/// </summary>
public class RewardManager : KeptSingleton<RewardManager>
{
    /// <summary>The reward that pays free time.</summary>
    public const int FreeTimeReward = 5;

    /// <summary>Seconds the level clock is set to by free time.</summary>
    public const float FreeTimeSeconds = 20f;

    public int RewardType;
    public int is2000;
    public int is5000;
    public int is15000;
    public int is50000;
    private int abFreeCash1;
    private int abFreeCash2;
    private int abFreeCash3;
    private int abFreeCash4;
    private int abFreeTime;
    public FreeTimeController? freeTimeController;

    /// <summary>
    /// Asks for the rewarded sequence for <paramref name="rewardType"/> (the tier's arming flag is the
    /// caller's): shown only while ads are not removed and their release date has come.
    /// </summary>
    public static void RequestRewardedVideo(int rewardType)
    {
        var rewards = Instance;
        if (!Alive(rewards))
        {
            return;
        }
        rewards!.RewardType = rewardType;
        if (DataCentre.noAds)
        {
            return;
        }
        var ads = AdManager.Instance;
        if (Alive(ads) && ads!.ShowAdsForTimeCheck())
        {
            ads.ShowSequence(4);
        }
    }

    protected override void OnFrame()
    {
        if (!Alive(freeTimeController))
        {
            freeTimeController = FindObjectOfType<FreeTimeController>();
        }
    }

    /// <summary>Pays the pending reward of a rewarded video watched to its end.</summary>
    public void ManageAllRewards()
    {
        switch (RewardType)
        {
            case 1:
                CountView(ref abFreeCash1, is2000, ref DataCentre.AdsIncrement2000, nameof(ResetABFreeCash1), nameof(ResetIS2000));
                break;
            case 2:
                CountView(ref abFreeCash2, is5000, ref DataCentre.AdsIncrement5000, nameof(ResetABFreeCash2), nameof(ResetIS5000));
                break;
            case 3:
                CountView(ref abFreeCash3, is15000, ref DataCentre.AdsIncrement15000, nameof(ResetABFreeCash3), nameof(ResetIS15000));
                break;
            case 4:
                CountView(ref abFreeCash4, is50000, ref DataCentre.AdsIncrement50000, nameof(ResetABFreeCash4), nameof(ResetIS50000));
                break;
            case FreeTimeReward:
                GrantFreeTime();
                break;
        }
    }

    public void ResetABFreeCash1() => abFreeCash1 = 0;

    public void ResetABFreeCash2() => abFreeCash2 = 0;

    public void ResetABFreeCash3() => abFreeCash3 = 0;

    public void ResetABFreeCash4() => abFreeCash4 = 0;

    public void ResetIS2000() => is2000 = 0;

    public void ResetIS5000() => is5000 = 0;

    public void ResetIS15000() => is15000 = 0;

    public void ResetIS50000() => is50000 = 0;

    public void ResetABFreeTime() => abFreeTime = 0;

    private void CountView(ref int guard, int armed, ref int counter, string guardReset, string flagReset)
    {
        if (guard != 0 || armed != 1)
        {
            return;
        }
        guard = 1;
        counter++;
        DataCentre.Save();
        CallLater(guardReset, 1f);
        CallLater(flagReset, 1f);
    }

    private void GrantFreeTime()
    {
        if (abFreeTime != 0)
        {
            return;
        }
        abFreeTime = 1;
        Time.TimeScale = 1f;
        var level = FindObjectOfType<GameMaster>();
        if (level is not null)
        {
            level.currentGameTime = FreeTimeSeconds;
            level.watchVideoAb = 1;
        }
        if (!Alive(freeTimeController))
        {
            freeTimeController = FindObjectOfType<FreeTimeController>();
        }
        freeTimeController?.SwitchPreviousMenu();
        CallLater(nameof(ResetABFreeTime), 3f);
    }
}
