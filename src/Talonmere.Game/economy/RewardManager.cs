using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Turns a rewarded video watched to its end into its reward. The reward buttons set
/// <see cref="RewardType"/> (1 to 4 the free-cash tiers, 5 free time) and arm their tier before
/// the ad is asked for; the ad mediation calls <see cref="ManageAllRewards"/> when the video
/// completes. A tier's view is counted (and saved) once per armed request: a second completion
/// within a second counts nothing, and free time is granted at most once in three seconds. One
/// instance lives for the whole run; while none is registered, the first one in the scene becomes it.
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

    /// <summary>Seconds a tier's guard and arming flag stay up after a counted view.</summary>
    private const float CashGuardSeconds = 1f;

    /// <summary>Seconds free time cannot be granted again.</summary>
    private const float TimeGuardSeconds = 3f;

    /// <summary>
    /// Whether a rewarded video may be asked for now: not once ads were removed by a purchase. The
    /// ad mediation's release-date check joins this test where the ad is requested.
    /// </summary>
    public static bool MayShowRewardedAd => !DataCentre.noAds;

    /// <summary>
    /// Sets what the next completed video pays and asks for the rewarded sequence when ads may be
    /// shown and their release date has come. Used by the free-cash tiers and the free-time offer.
    /// </summary>
    public static void RequestReward(int rewardType)
    {
        var manager = Instance;
        if (manager is null)
        {
            return;
        }
        manager.RewardType = rewardType;
        if (!MayShowRewardedAd)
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

    /// <summary>A rewarded video was watched to its end: pays the pending reward.</summary>
    public void ManageAllRewards()
    {
        switch (RewardType)
        {
            case 1:
                CountView(ref abFreeCash1, ref is2000, ref DataCentre.AdsIncrement2000, nameof(ResetABFreeCash1), nameof(ResetIS2000));
                break;
            case 2:
                CountView(ref abFreeCash2, ref is5000, ref DataCentre.AdsIncrement5000, nameof(ResetABFreeCash2), nameof(ResetIS5000));
                break;
            case 3:
                CountView(ref abFreeCash3, ref is15000, ref DataCentre.AdsIncrement15000, nameof(ResetABFreeCash3), nameof(ResetIS15000));
                break;
            case 4:
                CountView(ref abFreeCash4, ref is50000, ref DataCentre.AdsIncrement50000, nameof(ResetABFreeCash4), nameof(ResetIS50000));
                break;
            case FreeTimeReward:
                GrantFreeTime();
                break;
        }
    }

    private void CountView(ref int guard, ref int armed, ref int counter, string guardReset, string flagReset)
    {
        if (guard != 0 || armed != 1)
        {
            return;
        }
        guard = 1;
        counter++;
        DataCentre.Save();
        CallLater(guardReset, CashGuardSeconds);
        CallLater(flagReset, CashGuardSeconds);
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
        CallLater(nameof(ResetABFreeTime), TimeGuardSeconds);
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
}
