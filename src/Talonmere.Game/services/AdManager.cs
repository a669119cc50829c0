using System.Globalization;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The one way the game shows ads: three banner slots and numbered show sequences over the mobile
/// ad network, the video ad network and the social network's interstitial, with a failover network
/// per sequence and a release-date gate. A finished rewarded video pays through the reward manager.
/// Callers check the no-ads purchase and <see cref="ShowAdsForTimeCheck"/> themselves.
/// </summary>
public class AdManager : KeptSingleton<AdManager>
{
    /// <summary>Placement of the video network's rewarded video.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    public int Day = 1;
    public int Month = 1;
    public int Year = 2000;
    public DateTime releaseDate;
    public int currentSeqNum;
    public List<AdSequence> adSequences = [];
    public BannerSize admobBannerSize = BannerSize.Banner;
    public AdPosition admobBannerPosition = AdPosition.Bottom;
    public bool isShowingBanner;
    public BannerSize admobBannerSize02 = BannerSize.Banner;
    public AdPosition admobBannerPosition02 = AdPosition.Top;
    public bool isShowingBanner02;
    public AdPosition admobBannerRectanglePosition = AdPosition.BottomLeft;
    public bool isShowingRectangle;
    public IRewardedVideoAd? rewardBasedVideo;
    public bool initialized;
    public string aSAdmobAppID = "";
    public string aSAdmobBannerID = "";
    public string aSAdmobBannerID02 = "";
    public string aSAdmobRectangleBannerID = "";
    public string aSAdmobInterstitialID = "";
    public string aSAdmobRewardedID = "";
    public string aSPixraAdsID = "";
    public string FbInterstitialID = "";
    public string FbRewardedID = "";
    public ISocialInterstitialAd? interstitialAd;
    public bool isLoaded;
    public bool didClose;
    public bool isRewardedUsed;
    public bool isLoadedRewarded;
    public bool didCloseRewarded;
    public string admobBannerID = "";
    public string admobBannerID02 = "";
    public string admobInterstitialID = "";
    public string pixraAdsID = "";
    public string supersonicAppKey = "";
    public bool initAdmobBanner;
    public bool initAdmobInterstitial;
    public bool initSuperSonic;
    public AdMob adMob = new();

    private bool _releaseDateBuilt;

    /// <summary>The registered manager, or the first one in the scene; initialised on every access.</summary>
    public static new AdManager? Instance
    {
        get
        {
            var ads = KeptSingleton<AdManager>.Instance;
            ads?.initialize();
            return ads;
        }
    }

    protected override void OnCreate()
    {
        base.OnCreate();
        if (_instance == this)
        {
            initialize();
        }
    }

    /// <summary>Set-up before the first frame: the social interstitial later, the mobile network and its rewarded video now.</summary>
    protected override void OnStart()
    {
        _instance = this;
        initialize();
        SceneObject.KeepAcrossLoads();
        CallLater(nameof(LoadFbInterstitial), 2f);
        CallLater(nameof(LoadFbRewardedVideo), 2f);
        AdNetworks.Mobile.Initialize(null);
        rewardBasedVideo = AdNetworks.Mobile.RewardedVideo;
        RequestRewardBasedVideo();
        rewardBasedVideo.Rewarded += HandleRewardBasedVideoRewarded;
        rewardBasedVideo.Closed += HandleRewardBasedVideoClosed;
        if (!_releaseDateBuilt)
        {
            BuildReleaseDate();
        }
    }

    protected override void OnDestroyed()
    {
        if (rewardBasedVideo is not null)
        {
            rewardBasedVideo.Rewarded -= HandleRewardBasedVideoRewarded;
            rewardBasedVideo.Closed -= HandleRewardBasedVideoClosed;
        }
        DisposeFbInterstitial();
    }

    /// <summary>The manager when ads may be shown now: not removed by purchase and past the release date.</summary>
    public static AdManager? AllowedNow()
    {
        if (DataCentre.noAds)
        {
            return null;
        }
        var ads = Instance;
        return Alive(ads) && ads!.ShowAdsForTimeCheck() ? ads : null;
    }

    /// <summary>Shows sequence slot <paramref name="sequenceId"/> when ads may be shown now.</summary>
    public static void ShowSequenceWhenAllowed(int sequenceId) => AllowedNow()?.ShowSequence(sequenceId);

    /// <summary>Shows banner slot 1 when ads may be shown now.</summary>
    public static void ShowBannerWhenAllowed() => AllowedNow()?.ShowBanner();

    /// <summary>
    /// The level-end banner swap: unless ads were removed, the level's banner and the rectangle go;
    /// then, when ads may be shown now, sequence slot <paramref name="sequenceId"/> (none when
    /// negative) and banner slot 2.
    /// </summary>
    public static void BannerSwap(int sequenceId = -1)
    {
        if (DataCentre.noAds)
        {
            return;
        }
        var ads = Instance;
        if (!Alive(ads))
        {
            return;
        }
        ads!.HideBanner();
        ads.HideAdmobBannerRectangle();
        if (!ads.ShowAdsForTimeCheck())
        {
            return;
        }
        if (sequenceId >= 0)
        {
            ads.ShowSequence(sequenceId);
        }
        ads.ShowBanner02();
    }

    /// <summary>The banner close of a closing panel: banner slot 2 goes when ads may be shown now.</summary>
    public static void BannerClose() => AllowedNow()?.HideBanner02();

    /// <summary>
    /// The splash and loading banners: unless ads were removed, the rectangle shows and banner slot 2
    /// goes; then, when ads may be shown now, banner slot 1 shows.
    /// </summary>
    public static void LoadingBanners()
    {
        var ads = DataCentre.noAds ? null : Instance;
        if (!Alive(ads))
        {
            return;
        }
        ads!.ShowAdmobBannerRectangle();
        ads.HideBanner02();
        if (ads.ShowAdsForTimeCheck())
        {
            ads.ShowBanner();
        }
    }

    /// <summary>
    /// The loading panel going after a resume or a load: unless ads were removed, banner slot 1 goes
    /// when ads may be shown now, and the rectangle goes.
    /// </summary>
    public static void LoadingBannersClose()
    {
        var ads = DataCentre.noAds ? null : Instance;
        if (!Alive(ads))
        {
            return;
        }
        if (ads!.ShowAdsForTimeCheck())
        {
            ads.HideBanner();
        }
        ads.HideAdmobBannerRectangle();
    }

    /// <summary>Copies the configured ids once; logs every call.</summary>
    public void initialize()
    {
        Log.Info("initialize called...");
        if (initialized)
        {
            return;
        }
        initialized = true;
        admobBannerID = aSAdmobBannerID;
        admobBannerID02 = aSAdmobBannerID02;
        admobInterstitialID = aSAdmobInterstitialID;
        pixraAdsID = aSPixraAdsID;
    }

    /// <summary>Whether the release date has come (local time).</summary>
    public bool ShowAdsForTimeCheck()
    {
        if (!_releaseDateBuilt)
        {
            BuildReleaseDate();
        }
        return DateTime.Now >= releaseDate;
    }

    /// <summary>Shows the next network of sequence slot <paramref name="sequenceId"/>, with its failover.</summary>
    public void ShowSequence(int sequenceId)
    {
        if (sequenceId < 0 || sequenceId > adSequences.Count - 1)
        {
            return;
        }
        currentSeqNum = sequenceId;
        var s = adSequences[sequenceId];
        if (s is null || s.adSequence.Count == 0 || s.count < 0 || s.count >= s.adSequence.Count)
        {
            Log.Warning("Ad sequence " + sequenceId.ToString(CultureInfo.InvariantCulture) + " has no network at its position; nothing shown");
            return;
        }
        var n = s.adSequence[s.count];
        if (s.skipFirst && s.IsFirst)
        {
            return;
        }
        s.Count = (s.count + 1) % s.adSequence.Count;
        Log.Info(s.count.ToString(CultureInfo.InvariantCulture));
        Log.Info(n.ToString());
        if (!showAdNetwork(n) && s.failOver != n)
        {
            showAdNetwork(s.failOver);
        }
    }

    /// <summary>Shows one network now; true when something was shown or there was nothing to do.</summary>
    public bool showAdNetwork(AdNetwork network) => network switch
    {
        AdNetwork.ADMOBINTERSTITIAL => ShowAdmobInterstitial(),
        AdNetwork.PIXRAADS => ShowPixraAds(),
        AdNetwork.FACEBOOKINTERSTITIAL => ShowFbInterstitial(),
        AdNetwork.ADMOBREWARDEDVIDEO => ShowAdmobRewardedVideo(),
        AdNetwork.PIXRAADSREWARDEDVIDEO => ShowPixraRewardedVideo(RewardedPlacement),
        _ => true,
    };

    /// <summary>Shows <paramref name="failOver"/> unless it is <paramref name="current"/>.</summary>
    public void ShowFailover(AdNetwork current, AdNetwork failOver)
    {
        if (failOver != current)
        {
            showAdNetwork(failOver);
        }
    }

    /// <summary>Shows the failover of the last requested slot unless it is <paramref name="current"/>.</summary>
    public void ShowDefaultFailover(AdNetwork current)
    {
        if (currentSeqNum >= 0 && currentSeqNum < adSequences.Count && adSequences[currentSeqNum] is { } s)
        {
            ShowFailover(current, s.failOver);
        }
    }

    /// <summary>Prepares one network.</summary>
    public void initAdNetwork(AdNetwork network)
    {
        switch (network)
        {
            case AdNetwork.ADMOBINTERSTITIAL:
                initializeAdmobInterstitial();
                break;
            case AdNetwork.PIXRAADS:
            case AdNetwork.PIXRAADSREWARDEDVIDEO:
                initializePixraAds();
                break;
            case AdNetwork.FACEBOOKINTERSTITIAL:
                LoadFbInterstitial();
                break;
            case AdNetwork.ADMOBREWARDEDVIDEO:
                RequestRewardBasedVideo();
                break;
        }
    }

    // ---- Banners ----------------------------------------------------------------------------------

    public void ShowBanner()
    {
        if (isShowingBanner)
        {
            return;
        }
        adMob.RequestBanner(admobBannerID, AdSize.Banner, admobBannerPosition);
        adMob.bannerView?.Show();
        isShowingBanner = true;
    }

    public void HideBanner()
    {
        if (adMob?.bannerView is null)
        {
            return;
        }
        adMob.bannerView.Hide();
        isShowingBanner = false;
    }

    public void ShowBanner02()
    {
        if (isShowingBanner02)
        {
            return;
        }
        adMob.RequestBanner02(admobBannerID02, AdSize.Banner, admobBannerPosition02);
        adMob.bannerView02?.Show();
        isShowingBanner02 = true;
    }

    public void HideBanner02()
    {
        if (adMob?.bannerView02 is null)
        {
            return;
        }
        adMob.bannerView02.Hide();
        isShowingBanner02 = false;
    }

    public void ShowAdmobBannerRectangle()
    {
        if (isShowingRectangle)
        {
            return;
        }
        adMob.RequestBannerRectangle(aSAdmobRectangleBannerID, AdSize.MediumRectangle, admobBannerRectanglePosition);
        adMob.bannerViewRectangle?.Show();
        isShowingRectangle = true;
    }

    public void HideAdmobBannerRectangle()
    {
        if (adMob?.bannerViewRectangle is null)
        {
            return;
        }
        adMob.bannerViewRectangle.Hide();
        isShowingRectangle = false;
    }

    // ---- Mobile ad network ------------------------------------------------------------------------

    /// <summary>Requests the mobile network's interstitial, once in the run.</summary>
    public void initializeAdmobInterstitial()
    {
        if (initAdmobInterstitial)
        {
            return;
        }
        initAdmobInterstitial = true;
        adMob.RequestInterstitial(admobInterstitialID);
    }

    /// <summary>The mobile network's interstitial; the very first call only starts loading it.</summary>
    public bool ShowAdmobInterstitial()
    {
        initializeAdmobInterstitial();
        return adMob.ShowInterstitial();
    }

    /// <summary>Loads the mobile network's rewarded video.</summary>
    public void RequestRewardBasedVideo()
    {
        rewardBasedVideo ??= AdNetworks.Mobile.RewardedVideo;
        rewardBasedVideo.Load(new AdRequest(), aSAdmobRewardedID);
    }

    public bool ShowAdmobRewardedVideo()
    {
        if (rewardBasedVideo is not null && rewardBasedVideo.IsLoaded)
        {
            rewardBasedVideo.Show();
            return true;
        }
        RequestRewardBasedVideo();
        return false;
    }

    public void HandleRewardBasedVideoRewarded() => RewardedAdReward();

    public void HandleRewardBasedVideoClosed() => RequestRewardBasedVideo();

    // ---- Video ad network -------------------------------------------------------------------------

    public void initializePixraAds()
    {
        var video = AdNetworks.Video;
        if (video.IsSupported && !video.IsInitialized)
        {
            video.Initialize(pixraAdsID);
        }
    }

    public bool ShowPixraAds()
    {
        initializePixraAds();
        var video = AdNetworks.Video;
        if (!video.IsSupported || !video.IsReady(null))
        {
            return false;
        }
        video.Show(null, null);
        return true;
    }

    public bool ShowPixraRewardedVideo(string placement)
    {
        string? name = string.IsNullOrEmpty(placement) ? null : placement;
        var video = AdNetworks.Video;
        if (!video.IsReady(name))
        {
            return false;
        }
        video.Show(name, AdCallbackhandler);
        return true;
    }

    /// <summary>How a rewarded video of the video network ended: only a finished one pays.</summary>
    public void AdCallbackhandler(AdShowResult result)
    {
        switch (result)
        {
            case AdShowResult.Finished:
                RewardedAdReward();
                Log.Info("Ad Finished. Rewarding player...");
                break;
            case AdShowResult.Skipped:
                Log.Info("Ad skipped. Son, I am dissapointed in you");
                break;
            case AdShowResult.Failed:
                Log.Info("I swear this has never happened to me before");
                break;
        }
    }

    /// <summary>Pays the pending reward.</summary>
    public void RewardedAdReward()
    {
        var rewards = RewardManager.Instance;
        if (Alive(rewards))
        {
            rewards!.ManageAllRewards();
        }
    }

    // ---- Social network ---------------------------------------------------------------------------

    /// <summary>Creates a social-network interstitial for the placement and starts loading it.</summary>
    public void LoadFbInterstitial()
    {
        DisposeFbInterstitial();
        var ad = AdNetworks.Social.CreateInterstitial(FbInterstitialID);
        interstitialAd = ad;
        ad.DidLoad += () =>
        {
            if (interstitialAd != ad)
            {
                return;
            }
            Log.Info("Interstitial ad loaded.");
            isLoaded = true;
            didClose = false;
        };
        ad.DidFail += error => Log.Info("Interstitial ad failed to load with error: " + error);
        ad.WillLogImpression += () => Log.Info("Interstitial ad logged impression.");
        ad.DidClick += () => Log.Info("Interstitial ad clicked.");
        ad.DidClose += () =>
        {
            Log.Info("Interstitial ad did close.");
            didClose = true;
            // Only the ad that closed is let go: a reload may already have put a new one in its place.
            ad.Dispose();
            if (interstitialAd == ad)
            {
                interstitialAd = null;
            }
        };
        ad.ActivityDestroyed += () =>
        {
            if (!didClose)
            {
                Log.Info("Interstitial activity destroyed without being closed first.");
                Log.Info("Game should resume.");
            }
        };
        ad.Load();
    }

    /// <summary>The social network has no rewarded video here.</summary>
    public void LoadFbRewardedVideo()
    {
    }

    public bool ShowFbInterstitial()
    {
        if (!isLoaded || interstitialAd is null)
        {
            LoadFbInterstitial();
            return false;
        }
        interstitialAd.Show();
        isLoaded = false;
        CallLater(nameof(LoadFbInterstitial), 5f);
        return true;
    }

    private void DisposeFbInterstitial()
    {
        interstitialAd?.Dispose();
        interstitialAd = null;
    }

    private void BuildReleaseDate()
    {
        _releaseDateBuilt = true;
        try
        {
            releaseDate = new DateTime(Year, Month, Day, 0, 0, 0, DateTimeKind.Local);
        }
        catch (ArgumentOutOfRangeException)
        {
            Log.Warning($"Ad release date {Year}-{Month}-{Day} is not a calendar date; ads are allowed from now on");
            releaseDate = DateTime.MinValue;
        }
    }
}
