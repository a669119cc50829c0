/*
 * Checks how AdManager picks, loads and shows ads, with recorders in place of the mobile, video
 * and social networks. A test builds a manager with its slots, asks for ads through ShowSequence
 * or a direct call, and raises the networks' events by hand, since a recorder loads or closes
 * nothing by itself. Results are read from the recorders, from the return values and from the log
 * lines the fixture collects. The networks are static, so recorders are installed before a test
 * and again after it, and timed loads happen only as the host runs frames.
 */
using Talonmere.Engine;
using Talonmere.Game;
using Talonmere.Game.Tests.Menus;

namespace Talonmere.Game.Tests.Services;

/// <summary>The ad mediation over the three recording networks.</summary>
public sealed class AdManagerTests : IDisposable
{
    private readonly MenuFixture _f = new();
    private readonly RecordingMobileAdNetwork _mobile;
    private readonly RecordingVideoAdNetwork _video;
    private readonly RecordingSocialAdNetwork _social;

    public AdManagerTests()
    {
        // The recorders must be installed before the casts below, which throw if a network is of
        // another type.
        AdNetworks.UseRecorders();
        _mobile = (RecordingMobileAdNetwork)AdNetworks.Mobile;
        _video = (RecordingVideoAdNetwork)AdNetworks.Video;
        _social = (RecordingSocialAdNetwork)AdNetworks.Social;
    }

    public void Dispose()
    {
        AdNetworks.UseRecorders();
        _f.Dispose();
    }

    /// <summary>
    /// Builds a manager and runs one frame to start it; the identifiers and slots are set before
    /// that frame so that startup finds them. The year 2020 is past, which keeps the release date
    /// from blocking ads. Without arguments there are no slots, which suits tests that call the
    /// show methods directly.
    /// </summary>
    private AdManager Manager(params AdSequence[] slots)
    {
        var obj = new SceneObject("AdManager");
        var ads = obj.AddComponent<AdManager>();
        ads.Year = 2020;
        ads.aSAdmobInterstitialID = "unit-interstitial";
        ads.aSAdmobBannerID = "unit-banner";
        ads.aSPixraAdsID = "game-1";
        ads.FbInterstitialID = "fb-placement";
        ads.adSequences = [.. slots];
        _f.Host.Step();
        return ads;
    }

    private static AdSequence Slot(bool skipFirst, AdNetwork failOver, params AdNetwork[] networks) =>
        new() { adSequence = [.. networks], failOver = failOver, skipFirst = skipFirst };

    /// <summary>The two log lines of each request that reached a network, in order.</summary>
    private List<string> SequenceLines() => _f.Lines.Where(l => l is "0" or "1" or "2" || Enum.TryParse<AdNetwork>(l, out _)).ToList();

    /// <summary>
    /// With two networks the logged number is the position after the show, already moved on: the
    /// first network logs 1, and the second wraps round to 0. The skipped first call logs nothing
    /// and does not use up a network, so the second call still starts with the first one.
    /// </summary>
    [Fact]
    public void SkipFirst_ShowsNothingFirst_ThenWalksTheNetworksInTurn_LoggingCountAndName()
    {
        var ads = Manager(Slot(true, AdNetwork.EMPTY, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.PIXRAADS));
        _video.Ready.Add(IVideoAdNetwork.DefaultPlacement);

        ads.ShowSequence(0);
        Assert.Empty(SequenceLines());
        Assert.Null(_mobile.Interstitial);
        Assert.Empty(_video.Shows);

        ads.ShowSequence(0);
        Assert.Equal(["1", "ADMOBINTERSTITIAL"], SequenceLines());
        Assert.Equal("unit-interstitial", _mobile.Interstitial!.UnitId);
        Assert.Equal("9B30FF", _mobile.Interstitial.Loads[0].Extras["color_bg"]);

        ads.ShowSequence(0);
        Assert.Equal(["1", "ADMOBINTERSTITIAL", "0", "PIXRAADS"], SequenceLines());
        Assert.Equal([IVideoAdNetwork.DefaultPlacement], _video.Shows);
        Assert.Equal(["game-1"], _video.GameIds);
    }

    /// <summary>
    /// A row gives the failover network, whether the video network is ready, and how many video
    /// shows must follow.
    /// </summary>
    public static TheoryData<AdNetwork, bool, int> Failovers => new()
    {
        // Failover to the video network's interstitial, which is ready: it is shown.
        { AdNetwork.PIXRAADS, true, 1 },
        // The video network has nothing ready: nothing is shown.
        { AdNetwork.PIXRAADS, false, 0 },
        // No failover.
        { AdNetwork.EMPTY, true, 0 },
    };

    [Theory]
    [MemberData(nameof(Failovers))]
    public void NetworkNotReady_TriesTheFailoverOnce(AdNetwork failOver, bool videoReady, int videoShows)
    {
        // The slot's one network has nothing loaded, so the request always falls through to the
        // failover under test.
        var ads = Manager(Slot(false, failOver, AdNetwork.FACEBOOKINTERSTITIAL));
        if (videoReady)
        {
            _video.Ready.Add(IVideoAdNetwork.DefaultPlacement);
        }

        ads.ShowSequence(0);

        Assert.Equal(videoShows, _video.Shows.Count);
        // The social interstitial was not loaded: the show loads one on demand.
        Assert.Single(_social.Interstitials);
        // Only the single frame of Manager has run, so this cannot be the timed load that comes
        // two seconds after the start.
        Assert.Equal(1, _social.Last!.Loads);
        Assert.Equal(0, _social.Last.Shows);
    }

    [Fact]
    public void FailoverEqualToTheNetwork_IsNotTriedAgain()
    {
        var ads = Manager(Slot(false, AdNetwork.ADMOBINTERSTITIAL, AdNetwork.ADMOBINTERSTITIAL));

        ads.ShowSequence(0);

        // A second try would log this line twice, so one line shows that the failover was passed
        // over.
        Assert.Equal(1, _f.Count("Interstitial is not ready yet."));
    }

    [Fact]
    public void SlotsBeyondTheConfiguredOnes_AreIgnored()
    {
        var ads = Manager(Slot(false, AdNetwork.EMPTY, AdNetwork.PIXRAADS));

        // One index past the end and one below zero: neither may throw, log or move the count of
        // slot 0.
        ads.ShowSequence(1);
        ads.ShowSequence(-1);

        Assert.Empty(SequenceLines());
        Assert.Equal(0, ads.adSequences[0].count);
    }

    [Fact]
    public void MobileInterstitial_FirstShowOnlyLoads_ThenShowsOncePerLoad_AndReloadsAfterClose()
    {
        var ads = Manager();

        // The first call finds nothing to show, starts a load and returns false. After the loaded
        // event one call succeeds, and the next returns false and logs, because a loaded ad is
        // good for a single show.
        Assert.False(ads.ShowAdmobInterstitial());
        var first = _mobile.Interstitial!;
        first.RaiseLoaded();
        Assert.True(ads.ShowAdmobInterstitial());
        Assert.False(ads.ShowAdmobInterstitial());
        Assert.Equal(1, _f.Count("Interstitial already showed"));

        // Closing destroys the shown ad and requests a second one, which needs its own loaded
        // event before it can be shown.
        first.RaiseClosed();

        Assert.True(first.Destroyed);
        Assert.Equal(2, _mobile.Interstitials.Count);
        Assert.Equal(1, _f.Count("HandleInterstitialClosed event received"));
        _mobile.Interstitial!.RaiseLoaded();
        Assert.True(ads.ShowAdmobInterstitial());
    }

    [Fact]
    public void TheTwentyFirstLoadFailure_StopsInterstitialsForTheRun()
    {
        var ads = Manager();
        ads.initializeAdmobInterstitial();

        // Initializing makes the first request and each of the 20 failures makes one more, which
        // gives 21. The next failure sets the stop flag and requests nothing, so the count stays
        // at 21.
        for (int i = 0; i < 20; i++)
        {
            _mobile.Interstitial!.RaiseFailedToLoad("No fill");
        }
        Assert.Equal(21, _mobile.Interstitials.Count);
        Assert.False(ads.adMob.interstitialStopped);

        _mobile.Interstitial!.RaiseFailedToLoad("No fill");
        Assert.True(ads.adMob.interstitialStopped);
        Assert.Equal(21, _mobile.Interstitials.Count);

        // Even a load that succeeds after the stop must not be shown; the refusal logs the same
        // line as a repeated show.
        _mobile.Interstitial.RaiseLoaded();
        Assert.False(ads.ShowAdmobInterstitial());
        Assert.Equal(1, _f.Count("Interstitial already showed"));
        Assert.Equal(21, _f.Count("HandleInterstitialFailedToLoad event received with message: No fill"));
    }

    [Fact]
    public void Banners_AreRequestedOncePerShow_AndAgainAfterAHide()
    {
        var ads = Manager();

        // The second call finds the banner already up and makes no new request. After the hide, a
        // show requests a new banner instead of bringing back the old one, so the list grows to
        // two.
        ads.ShowBanner();
        ads.ShowBanner();
        Assert.Single(_mobile.Banners);
        Assert.True(_mobile.Banners[0].Showing);
        Assert.Equal(AdSize.Banner, _mobile.Banners[0].Size);

        ads.HideBanner();
        Assert.False(_mobile.Banners[0].Showing);
        ads.ShowBanner();
        Assert.Equal(2, _mobile.Banners.Count);
        Assert.True(_mobile.Banners[1].Showing);

        // The rectangle has a slot of its own: it becomes the third request while the plain banner
        // stays up.
        ads.ShowAdmobBannerRectangle();
        Assert.Equal(AdSize.MediumRectangle, _mobile.Banners[2].Size);
        Assert.Equal(AdPosition.BottomLeft, _mobile.Banners[2].Position);

        // Only slot 1 logs its banner's events.
        _mobile.Banners[1].RaiseLoaded();
        _mobile.Banners[2].RaiseLoaded();
        Assert.Equal(1, _f.Count("HandleAdLoaded event received."));
    }

    [Fact]
    public void HidingABannerNeverShown_DoesNothing()
    {
        var ads = Manager();

        ads.HideBanner();
        ads.HideBanner02();
        ads.HideAdmobBannerRectangle();

        Assert.Empty(_mobile.Banners);
    }

    /// <summary>
    /// A month or day of 0 means that the test takes it from the computed date. Today itself
    /// already allows ads, tomorrow does not, and the 31st of February exists in no year, so the
    /// last row does not depend on when it runs.
    /// </summary>
    public static TheoryData<int, int, int, bool> ReleaseDates => new()
    {
        { -1, 0, 0, true },
        { 0, 0, 0, true },
        { 1, 0, 0, false },
        { 400, 0, 0, false },
        // Not a calendar date: one warning, and ads are allowed.
        { 0, 2, 31, true },
    };

    [Theory]
    [MemberData(nameof(ReleaseDates))]
    public void ReleaseDate_GatesAdsUntilLocalMidnight(int daysFromToday, int month, int day, bool allowed)
    {
        var date = DateTime.Today.AddDays(daysFromToday);
        var obj = new SceneObject("AdManager");
        var ads = obj.AddComponent<AdManager>();
        ads.Year = date.Year;
        ads.Month = month == 0 ? date.Month : month;
        ads.Day = day == 0 ? date.Day : day;
        _f.Host.Step();

        Assert.Equal(allowed, AdManager.Instance!.ShowAdsForTimeCheck());
        // The date is checked after startup too, yet the warning may appear just once.
        Assert.Equal(month == 0 ? 0 : 1, _f.Lines.Count(l => l.StartsWith("Ad release date", StringComparison.Ordinal)));
    }

    [Fact]
    public void SocialInterstitial_LoadsTwoSecondsAfterStart_AndAgainFiveSecondsAfterAShow()
    {
        var ads = Manager(Slot(false, AdNetwork.EMPTY, AdNetwork.FACEBOOKINTERSTITIAL));
        // The waits sit on both sides of the limit: nothing at about 1.5 seconds, one load by 2.5.
        _f.Host.RunSeconds(1.5f);
        Assert.Empty(_social.Interstitials);
        _f.Host.RunSeconds(1f);
        var first = _social.Last!;
        Assert.Equal("fb-placement", first.PlacementId);
        first.RaiseDidLoad();

        // Show and close follow each other without a frame between, so the five seconds run from
        // the same moment for both. Nothing new may load by 4.5 seconds, and one more must by 5.5.
        ads.ShowSequence(0);
        Assert.Equal(1, first.Shows);
        first.RaiseDidClose();
        Assert.True(first.Disposed);
        Assert.Equal(1, _f.Count("Interstitial ad did close."));

        _f.Host.RunSeconds(4.5f);
        Assert.Single(_social.Interstitials);
        _f.Host.RunSeconds(1f);
        Assert.Equal(2, _social.Interstitials.Count);
    }

    [Fact]
    public void RewardedVideos_PayOnceWhenFinished_AndNeverWhenSkippedOrFailed()
    {
        var ads = Manager(Slot(false, AdNetwork.ADMOBREWARDEDVIDEO, AdNetwork.PIXRAADSREWARDEDVIDEO));
        var rewards = new SceneObject("RewardManager").AddComponent<RewardManager>();
        _f.Host.Step();
        _video.Ready.Add(AdManager.RewardedPlacement);

        // Each round sets the reward up again, so a skipped or failed video has something it could
        // wrongly pay. The 1.2 seconds run before the next round let a late payment still be
        // counted. Three rounds must add exactly 1.
        foreach (var result in new[] { AdShowResult.Skipped, AdShowResult.Failed, AdShowResult.Finished })
        {
            rewards.is2000 = 1;
            rewards.RewardType = 1;
            ads.ShowSequence(0);
            _video.Finish(result);
            _f.Host.RunSeconds(1.2f);
        }

        Assert.Equal(1, DataCentre.AdsIncrement2000);
        Assert.Equal(1, _f.Count("Ad skipped. Son, I am dissapointed in you"));
        Assert.Equal(1, _f.Count("I swear this has never happened to me before"));
        Assert.Equal(1, _f.Count("Ad Finished. Rewarding player..."));

        // The mobile network's video pays on its rewarded event; its close loads the next one.
        _video.Ready.Clear();
        _mobile.Rewarded.IsLoaded = true;
        rewards.is2000 = 1;
        ads.ShowSequence(0);
        Assert.Equal(1, _mobile.Rewarded.Shows);
        // Counted after the show and before the events, so the one extra load can be put down to
        // the close.
        int loads = _mobile.Rewarded.Loads.Count;
        _mobile.Rewarded.RaiseRewarded();
        _mobile.Rewarded.RaiseClosed();
        Assert.Equal(2, DataCentre.AdsIncrement2000);
        Assert.Equal(loads + 1, _mobile.Rewarded.Loads.Count);
    }

    /// <summary>
    /// The setup arms a reward and finishes the video with the result that pays in the rewarded
    /// test. The slot names the plain video network, which shows the default placement, so the
    /// counter must stay at 0.
    /// </summary>
    [Fact]
    public void InterstitialNetworks_NeverReward_EvenInTheRewardedSlot()
    {
        var ads = Manager(Slot(false, AdNetwork.EMPTY, AdNetwork.PIXRAADS));
        var rewards = new SceneObject("RewardManager").AddComponent<RewardManager>();
        _f.Host.Step();
        _video.Ready.Add(IVideoAdNetwork.DefaultPlacement);
        rewards.is2000 = 1;
        rewards.RewardType = 1;

        ads.ShowSequence(0);
        _video.Finish(AdShowResult.Finished);

        Assert.Null(_video.PendingResult);
        Assert.Equal(0, DataCentre.AdsIncrement2000);
    }
}
