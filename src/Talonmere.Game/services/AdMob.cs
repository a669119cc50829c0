using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The game's wrapper around the mobile ad network: its three banner slots and its interstitial.
/// The interstitial is reloaded after every close and after load failures, until too many failures
/// stop it for the rest of the run.
/// </summary>
public class AdMob
{
    /// <summary>Load failures after which the interstitial is given up for the run.</summary>
    public const int MaxInterstitialReloads = 20;

    public IBannerView? bannerView;
    public IBannerView? bannerView02;
    public IBannerView? bannerViewRectangle;
    public IInterstitialAd? interstitial;
    public bool interstitialShowed;
    public bool interstitialStopped;
    public int interstitialFailedCounter;
    public string interstitialID = "";
    public IRewardedVideoAd? rewardBasedVideo;

    /// <summary>A new banner view for slot 1, with its events logged, loading.</summary>
    public void RequestBanner(string id, AdSize size, AdPosition position)
    {
        bannerView = NewBanner(bannerView, id, size, position);
        bannerView.Loaded += HandleAdLoaded;
        bannerView.FailedToLoad += HandleAdFailedToLoad;
        bannerView.Opened += HandleAdOpened;
        bannerView.Closed += HandleAdClosing;
        bannerView.Closed += HandleAdClosed;
        bannerView.LeftApplication += HandleAdLeftApplication;
        bannerView.Load(createAdRequest());
    }

    /// <summary>A new banner view for slot 2, loading.</summary>
    public void RequestBanner02(string id, AdSize size, AdPosition position)
    {
        bannerView02 = NewBanner(bannerView02, id, size, position);
        bannerView02.Load(createAdRequest());
    }

    /// <summary>A new medium-rectangle view, loading.</summary>
    public void RequestBannerRectangle(string id, AdSize size, AdPosition position)
    {
        bannerViewRectangle = NewBanner(bannerViewRectangle, id, size, position);
        bannerViewRectangle.Load(createAdRequest());
    }

    /// <summary>Creates the interstitial for <paramref name="id"/>, subscribes its events and starts loading it.</summary>
    public void RequestInterstitial(string id)
    {
        interstitialID = id ?? "";
        interstitial = AdNetworks.Mobile.CreateInterstitial(interstitialID);
        interstitial.Loaded += HandleInterstitialLoaded;
        interstitial.FailedToLoad += HandleInterstitialFailedToLoad;
        interstitial.Opened += HandleInterstitialOpened;
        interstitial.Closed += HandleInterstitialClosing;
        interstitial.Closed += HandleInterstitialClosed;
        interstitial.LeftApplication += HandleInterstitialLeftApplication;
        interstitial.Load(createAdRequest());
        interstitialShowed = false;
    }

    /// <summary>Drops the interstitial and requests a fresh one for the same unit.</summary>
    public void ReinitializeIterstitial()
    {
        if (interstitial is not null)
        {
            Unsubscribe(interstitial);
            interstitial.Destroy();
        }
        RequestInterstitial(interstitialID);
        interstitialShowed = false;
    }

    /// <summary>Shows the interstitial when one is loaded and none was shown since the last request.</summary>
    public bool ShowInterstitial()
    {
        if (interstitialShowed || interstitialStopped)
        {
            Log.Info("Interstitial already showed");
            return false;
        }
        if (interstitial is not null && interstitial.IsLoaded)
        {
            // Marked first: a close reported while showing must find it marked, so its reload clears it.
            interstitialShowed = true;
            interstitial.Show();
            return true;
        }
        Log.Info("Interstitial is not ready yet.");
        return false;
    }

    /// <summary>A load request with the background colour extra.</summary>
    public AdRequest createAdRequest()
    {
        var request = new AdRequest();
        request.Extras["color_bg"] = "9B30FF";
        return request;
    }

    public void HandleAdLoaded() => Log.Info("HandleAdLoaded event received.");

    public void HandleAdFailedToLoad(string message) => Log.Info("HandleFailedToReceiveAd event received with message: " + message);

    public void HandleAdOpened() => Log.Info("HandleAdOpened event received");

    public void HandleAdClosing() => Log.Info("HandleAdClosing event received");

    public void HandleAdClosed() => Log.Info("HandleAdClosed event received");

    public void HandleAdLeftApplication() => Log.Info("HandleAdLeftApplication event received");

    public void HandleInterstitialLoaded() => Log.Info("HandleInterstitialLoaded event received.");

    /// <summary>Counts a load failure and reloads, up to <see cref="MaxInterstitialReloads"/> times in a run.</summary>
    public void HandleInterstitialFailedToLoad(string message)
    {
        Log.Info("HandleInterstitialFailedToLoad event received with message: " + message);
        Log.Info(message ?? "");
        int before = interstitialFailedCounter;
        interstitialFailedCounter++;
        if (before < MaxInterstitialReloads)
        {
            ReinitializeIterstitial();
        }
        else
        {
            interstitialStopped = true;
        }
    }

    public void HandleInterstitialOpened() => Log.Info("HandleInterstitialOpened event received");

    public void HandleInterstitialClosing() => Log.Info("HandleInterstitialClosing event received");

    /// <summary>Loads the next interstitial once this one was closed.</summary>
    public void HandleInterstitialClosed()
    {
        Log.Info("HandleInterstitialClosed event received");
        ReinitializeIterstitial();
    }

    public void HandleInterstitialLeftApplication() => Log.Info("HandleInterstitialLeftApplication event received");

    /// <summary>A new view for a slot; the slot's old view is let go, so only the new one can show.</summary>
    private static IBannerView NewBanner(IBannerView? old, string id, AdSize size, AdPosition position)
    {
        old?.Destroy();
        return AdNetworks.Mobile.CreateBanner(id ?? "", size, position);
    }

    private void Unsubscribe(IInterstitialAd ad)
    {
        ad.Loaded -= HandleInterstitialLoaded;
        ad.FailedToLoad -= HandleInterstitialFailedToLoad;
        ad.Opened -= HandleInterstitialOpened;
        ad.Closed -= HandleInterstitialClosing;
        ad.Closed -= HandleInterstitialClosed;
        ad.LeftApplication -= HandleInterstitialLeftApplication;
    }
}
