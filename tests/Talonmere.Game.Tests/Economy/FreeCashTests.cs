/*
 * Tests the four free cash tiers, which count completed videos and pay when a target is reached. A
 * watch button arms its tier on the RewardManager, VideoCompleted reports the video, and the
 * manager raises the counter in DataCentre. The panel turns a full counter into coins, so views
 * can be counted while it is closed and paid later. A completion counts only if its tier is both
 * armed and pending and the one-second guard has run out.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Economy;

/// <summary>
/// Free cash through its screen, with each completed video reported through the reward manager's
/// seam exactly as the ad mediation reports it.
/// </summary>
public sealed class FreeCashTests : IDisposable
{
    private readonly EconomyScene _s = new("freecash");

    public void Dispose() => _s.Dispose();

    private FreeCashScript Panel => _s.Parts.FreeCash.Panel;

    /// <summary>
    /// Asks for the instance at each call, since a restart may replace the manager.
    /// </summary>
    private static void VideoCompleted() => RewardManager.Instance!.ManageAllRewards();

    /// <summary>Presses the tier's watch button, the video completes, and the guard's second runs out.</summary>
    private void WatchOne(int tier)
    {
        _s.Click(Panel, $"Tier{tier}/WatchButton");
        VideoCompleted();
        _s.Seconds(1.2f);
    }

    /// <summary>
    /// In the first row two videos leave the coins at 1000, and the third adds 2000, giving 3000
    /// and a counter back at 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, 2000)]
    [InlineData(2, 5, 5000)]
    [InlineData(3, 10, 15000)]
    [InlineData(4, 20, 50000)]
    public void A_tier_pays_its_coins_once_at_its_target_and_starts_again(int tier, int target, int amount)
    {
        for (int i = 1; i < target; i++)
        {
            WatchOne(tier);
            Assert.Equal(i.ToString(), _s.TextOf(Panel, $"Tier{tier}/Views"));
        }
        Assert.Equal(1000, DataCentre.Coins);
        Assert.False(Panel.FreeCashPopup!.ActiveInHierarchy);

        WatchOne(tier);

        Assert.Equal(1000 + amount, DataCentre.Coins);
        Assert.Equal(1000 + amount, _s.SavedCoins());
        Assert.True(Panel.FreeCashPopup.ActiveInHierarchy);
        Assert.Equal(amount.ToString(), _s.TextOf(Panel, "FreeCashPopup/Amount"));
        Assert.Equal("0", _s.TextOf(Panel, $"Tier{tier}/Views"));

        _s.Click(Panel, "FreeCashPopup/OkButton");
        WatchOne(tier);
        // Further frames with one view counted must not pay the tier again.
        _s.Seconds(5f);
        Assert.Equal("1", _s.TextOf(Panel, $"Tier{tier}/Views"));
        Assert.Equal(1000 + amount, DataCentre.Coins);
    }

    [Fact]
    public void A_second_completion_within_the_guard_or_without_a_new_press_counts_nothing()
    {
        _s.Click(Panel, "Tier1/WatchButton");
        VideoCompleted();
        VideoCompleted();
        _s.Seconds(0.5f);
        // Half a second after the first completion the guard is still running, so this one is
        // ignored like the one before it.
        VideoCompleted();
        Assert.Equal(1, DataCentre.AdsIncrement2000);

        // The guard is over by now, but the first completion used up the press, so the counter
        // stays at 1.
        _s.Seconds(1f);
        VideoCompleted();
        Assert.Equal(1, DataCentre.AdsIncrement2000);

        // A completion for a tier that was armed earlier but is not the pending reward counts nothing either.
        _s.Click(Panel, "Tier2/WatchButton");
        // Tier 1 is now pending but was not pressed again, and tier 2 is armed but not pending, so
        // neither counter may move.
        RewardManager.Instance!.RewardType = 1;
        VideoCompleted();
        Assert.Equal((1, 0), (DataCentre.AdsIncrement2000, DataCentre.AdsIncrement5000));
    }

    [Fact]
    public void Views_counted_while_the_panel_is_closed_are_paid_when_it_is_shown_and_survive_restarts()
    {
        DataCentre.AdsIncrement15000 = 9;
        DataCentre.Save();
        _s.Restart("armoury");
        var manager = RewardManager.Instance!;
        // The armoury screen is open instead of the watch buttons, so the test sets by hand the
        // two values a press on tier 3 would set.
        manager.is15000 = 1;
        manager.RewardType = 3;
        VideoCompleted();
        _s.Seconds(0.5f);
        Assert.Equal(10, DataCentre.AdsIncrement15000);
        // The tenth view is counted but not yet paid, because paying is left to the panel.
        Assert.Equal(1000, DataCentre.Coins);

        // Opening the panel pays the stored views: 1000 + 15000 = 16000.
        _s.Restart("freecash");
        Assert.Equal(16000, DataCentre.Coins);
        Assert.Equal(0, DataCentre.AdsIncrement15000);
    }

    [Fact]
    public void After_ads_were_removed_a_watch_button_arms_its_tier_but_no_ad_may_be_asked_for()
    {
        Assert.True(RewardManager.MayShowRewardedAd);
        DataCentre.noAds = true;
        _s.Click(Panel, "Tier2/WatchButton");
        Assert.Equal(2, RewardManager.Instance!.RewardType);
        Assert.Equal(1, RewardManager.Instance.is5000);
        // Arming and permission are separate: the press still sets the pending reward, and this
        // property alone says that no ad may be shown.
        Assert.False(RewardManager.MayShowRewardedAd);
    }
}
