/*
 * Checks that the daily reward pays once per 24 hours of clock time, even when the game is closed
 * or the clock is moved. Tests claim at a fixed time, assign a new time to the scene's clock,
 * restart on the same save folder and read the claim button and countdown again. The clock has to
 * be moved before the restart, so that the new scene starts at the new time. Amounts are measured
 * as differences in coins, because the sum paid is one of several.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Economy;

/// <summary>The daily reward across restarts of the game, with the clock moved between them.</summary>
public sealed class DailyRewardTests : IDisposable
{
    private static readonly DateTime ClaimTime = new(2026, 3, 2, 9, 0, 0, DateTimeKind.Local);

    private readonly EconomyScene _s = new("daily", ClaimTime);

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// Taken from the current scene each time, so it stays valid after a Restart.
    /// </summary>
    private DailyRewardScript Reward => _s.Parts.Daily.Reward;

    private (string H, string M, string S) Countdown() => (Reward.RewardHoursText!.Value, Reward.RewardMintsText!.Value, Reward.RewardSecondText!.Value);

    /// <summary>
    /// Both objects must agree; the claim does not count as offered if the disabled state shows as
    /// well.
    /// </summary>
    private bool ClaimOffered => Reward.EnabledGetReward!.ActiveInHierarchy && !Reward.DisabledGetReward!.ActiveInHierarchy;

    /// <summary>
    /// Returns what the press added to the coins, which is 0 if nothing was paid.
    /// </summary>
    private int Claim()
    {
        int before = DataCentre.Coins;
        _s.Click(Reward, "ClaimButton");
        return DataCentre.Coins - before;
    }

    [Fact]
    public void The_first_claim_is_offered_at_once_pays_one_of_the_19_amounts_and_starts_the_countdown()
    {
        Assert.Equal(("00", "00", "00"), Countdown());
        Assert.True(ClaimOffered);

        int paid = Claim();

        Assert.Contains(paid, DataCentre.DailyRewardArray);
        Assert.Equal("$" + paid, Reward.RewardText!.Value);
        Assert.True(Reward.RewardPopup!.ActiveInHierarchy);
        Assert.False(ClaimOffered);
        // The countdown is already under a full day when it is read, so it shows 23:59:59 and not
        // 24:00:00.
        Assert.Equal(("23", "59", "59"), Countdown());
        Assert.Equal(1000 + paid, _s.SavedCoins());

        _s.Click(Reward, "RewardPopup/OkButton");
        Assert.False(Reward.RewardPopup.ActiveInHierarchy);
    }

    // Restarts after a claim at 09:00, the clock at the given hours after it. A clock turned back
    // (negative hours) counts as no time gone by: the full 24 hours stay, nothing is paid.
    [Theory]
    [InlineData(10.0, false, "13", "59")]
    [InlineData(23.0, false, "0", "59")]
    [InlineData(24.0, true, "0", "0")]
    [InlineData(30.0, true, "0", "0")]
    [InlineData(-2.0, false, "23", "59")]
    [InlineData(-200.0, false, "23", "59")]
    public void After_a_restart_the_countdown_is_the_rest_of_the_24_hours_by_the_clock(double hoursLater, bool offered, string h, string m)
    {
        int paid = Claim();
        _s.Now = ClaimTime.AddHours(hoursLater);
        _s.Restart("daily");

        Assert.False(DataCentre.FirstTimeReward);
        Assert.Equal(offered, ClaimOffered);
        // Frames have run since the restart, so 10 hours after the claim the 14 hours left already
        // read as 13 and 59. Seconds are left out because they depend on those frames.
        Assert.Equal((h, m), (Countdown().H, Countdown().M));

        // The claim handler pays only while the claim is offered, whoever calls it.
        int before = DataCentre.Coins;
        // Calls the handler directly, past the button, so the handler's own check is what holds
        // back an early payment.
        Reward.GetDailyReward();
        Assert.Equal(offered, DataCentre.Coins > before);
        Assert.Equal(1000 + paid + (DataCentre.Coins - before), _s.SavedCoins());
    }

    [Fact]
    public void A_clock_turned_back_after_a_claim_and_forward_again_never_opens_the_claim_early()
    {
        Claim();
        _s.Now = ClaimTime.AddDays(-3);
        _s.Restart("daily");
        Assert.False(ClaimOffered);

        // The start at the earlier time must not have moved the stored claim time. Counted from
        // three days before, this moment would be 95.5 hours on and open the claim; counted from
        // the real claim, half an hour is left and reads 0 and 29.
        _s.Now = ClaimTime.AddHours(23.5);
        _s.Restart("daily");
        Assert.False(ClaimOffered);
        Assert.Equal(("0", "29"), (Countdown().H, Countdown().M));

        _s.Now = ClaimTime.AddHours(24.01);
        _s.Restart("daily");
        Assert.True(ClaimOffered);
    }

    [Fact]
    public void The_countdown_runs_out_while_the_panel_stays_open()
    {
        Claim();
        // Only 0.6 s are run from 1.5, so the claim is expected to open before the full 1.5 s have
        // passed, with all three labels at zero.
        Reward.daySeconds1 = 1.5f;
        _s.Seconds(0.6f);
        Assert.True(ClaimOffered);
        Assert.Equal(("0", "0", "0"), Countdown());
    }

    [Fact]
    public void An_unreadable_claim_time_offers_the_reward_with_one_warning()
    {
        Claim();
        DataCentre.LastDateAd1 = "yesterday";
        // Restart reads the values back from the folder, so the broken text has to be on disk
        // first.
        DataCentre.Save();
        _s.Restart("daily");
        Assert.True(ClaimOffered);
        Assert.Single(_s.Folder.Warnings, w => w.StartsWith("Daily reward", StringComparison.Ordinal));
    }
}
