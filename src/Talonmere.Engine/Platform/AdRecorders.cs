namespace Talonmere.Engine;

/// <summary>Shared event plumbing of the recording mobile ads: tests raise the events by hand.</summary>
public abstract class RecordingMobileAd : IMobileAdEvents
{
    /// <inheritdoc />
    public event Action? Loaded;

    /// <inheritdoc />
    public event Action<string>? FailedToLoad;

    /// <inheritdoc />
    public event Action? Opened;

    /// <inheritdoc />
    public event Action? Closed;

    /// <inheritdoc />
    public event Action? LeftApplication;

    /// <summary>Requests handed to <c>Load</c>, in order.</summary>
    public List<AdRequest> Loads { get; } = new();

    /// <summary>Whether <c>Destroy</c> was called.</summary>
    public bool Destroyed { get; protected set; }

    /// <summary>Raises <see cref="Loaded"/>.</summary>
    public virtual void RaiseLoaded() => Loaded?.Invoke();

    /// <summary>Raises <see cref="FailedToLoad"/>.</summary>
    public void RaiseFailedToLoad(string message) => FailedToLoad?.Invoke(message);

    /// <summary>Raises <see cref="Opened"/>.</summary>
    public void RaiseOpened() => Opened?.Invoke();

    /// <summary>Raises <see cref="Closed"/>.</summary>
    public void RaiseClosed() => Closed?.Invoke();

    /// <summary>Raises <see cref="LeftApplication"/>.</summary>
    public void RaiseLeftApplication() => LeftApplication?.Invoke();
}

/// <summary>A banner that records what is asked of it.</summary>
public sealed class RecordingBannerView : RecordingMobileAd, IBannerView
{
    /// <summary>Unit id, size and position it was created with.</summary>
    public RecordingBannerView(string unitId, AdSize size, AdPosition position)
    {
        UnitId = unitId;
        Size = size;
        Position = position;
    }

    /// <summary>The unit id.</summary>
    public string UnitId { get; }

    /// <summary>The size.</summary>
    public AdSize Size { get; }

    /// <summary>The position.</summary>
    public AdPosition Position { get; }

    /// <summary>Whether the banner is showing now.</summary>
    public bool Showing { get; private set; }

    /// <inheritdoc />
    public void Load(AdRequest request) => Loads.Add(request);

    /// <inheritdoc />
    public void Show() => Showing = !Destroyed;

    /// <inheritdoc />
    public void Hide() => Showing = false;

    /// <inheritdoc />
    public void Destroy()
    {
        Destroyed = true;
        Showing = false;
    }
}

/// <summary>An interstitial whose readiness a test sets.</summary>
public sealed class RecordingInterstitialAd : RecordingMobileAd, IInterstitialAd
{
    /// <summary>For the unit id.</summary>
    public RecordingInterstitialAd(string unitId) => UnitId = unitId;

    /// <summary>The unit id.</summary>
    public string UnitId { get; }

    /// <inheritdoc />
    public bool IsLoaded { get; set; }

    /// <summary>How often it was shown.</summary>
    public int Shows { get; private set; }

    /// <inheritdoc />
    public override void RaiseLoaded()
    {
        IsLoaded = true;
        base.RaiseLoaded();
    }

    /// <inheritdoc />
    public void Load(AdRequest request) => Loads.Add(request);

    /// <inheritdoc />
    public void Show() => Shows++;

    /// <inheritdoc />
    public void Destroy() => Destroyed = true;
}

/// <summary>A rewarded video whose readiness a test sets.</summary>
public sealed class RecordingRewardedVideoAd : RecordingMobileAd, IRewardedVideoAd
{
    /// <inheritdoc />
    public event Action? Rewarded;

    /// <inheritdoc />
    public bool IsLoaded { get; set; }

    /// <summary>Unit ids of the loads, in order.</summary>
    public List<string> UnitIds { get; } = new();

    /// <summary>How often it was shown.</summary>
    public int Shows { get; private set; }

    /// <inheritdoc />
    public void Load(AdRequest request, string unitId)
    {
        Loads.Add(request);
        UnitIds.Add(unitId);
    }

    /// <inheritdoc />
    public void Show()
    {
        Shows++;
        IsLoaded = false;
    }

    /// <summary>Raises <see cref="Rewarded"/>.</summary>
    public void RaiseRewarded() => Rewarded?.Invoke();
}

/// <summary>The mobile ad network as a recorder.</summary>
public sealed class RecordingMobileAdNetwork : IMobileAdNetwork
{
    /// <summary>How often it was initialised.</summary>
    public int Initializations { get; private set; }

    /// <summary>Banners created, in order.</summary>
    public List<RecordingBannerView> Banners { get; } = new();

    /// <summary>Interstitials created, in order.</summary>
    public List<RecordingInterstitialAd> Interstitials { get; } = new();

    /// <inheritdoc />
    public IRewardedVideoAd RewardedVideo => Rewarded;

    /// <summary>The rewarded video, typed.</summary>
    public RecordingRewardedVideoAd Rewarded { get; } = new();

    /// <summary>The last interstitial created, or null.</summary>
    public RecordingInterstitialAd? Interstitial => Interstitials.Count == 0 ? null : Interstitials[^1];

    /// <inheritdoc />
    public void Initialize(Action? done)
    {
        Initializations++;
        done?.Invoke();
    }

    /// <inheritdoc />
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position)
    {
        var banner = new RecordingBannerView(unitId, size, position);
        Banners.Add(banner);
        return banner;
    }

    /// <inheritdoc />
    public IInterstitialAd CreateInterstitial(string unitId)
    {
        var ad = new RecordingInterstitialAd(unitId);
        Interstitials.Add(ad);
        return ad;
    }
}

/// <summary>The video ad network as a recorder: a test names the ready placements and ends the shows.</summary>
public sealed class RecordingVideoAdNetwork : IVideoAdNetwork
{
    /// <inheritdoc />
    public bool IsSupported { get; set; } = true;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <summary>Game ids of the initialisations.</summary>
    public List<string> GameIds { get; } = new();

    /// <summary>Placements with a video ready.</summary>
    public HashSet<string> Ready { get; } = new(StringComparer.Ordinal);

    /// <summary>Placements shown, in order (the default placement by its name).</summary>
    public List<string> Shows { get; } = new();

    /// <summary>The result callback of the last show, until <see cref="Finish"/> is called.</summary>
    public Action<AdShowResult>? PendingResult { get; private set; }

    /// <inheritdoc />
    public void Initialize(string gameId)
    {
        IsInitialized = true;
        GameIds.Add(gameId);
    }

    /// <inheritdoc />
    public bool IsReady(string? placement) => Ready.Contains(NameOf(placement));

    /// <inheritdoc />
    public void Show(string? placement, Action<AdShowResult>? result)
    {
        Shows.Add(NameOf(placement));
        PendingResult = result;
    }

    /// <summary>Ends the last show with <paramref name="result"/>.</summary>
    public void Finish(AdShowResult result)
    {
        var callback = PendingResult;
        PendingResult = null;
        callback?.Invoke(result);
    }

    private static string NameOf(string? placement) => string.IsNullOrEmpty(placement) ? IVideoAdNetwork.DefaultPlacement : placement;
}

/// <summary>A social-network interstitial that records its calls; tests raise its events.</summary>
public sealed class RecordingSocialInterstitialAd : ISocialInterstitialAd
{
    /// <summary>For the placement id.</summary>
    public RecordingSocialInterstitialAd(string placementId) => PlacementId = placementId;

    /// <inheritdoc />
    public event Action? DidLoad;

    /// <inheritdoc />
    public event Action<string>? DidFail;

    /// <inheritdoc />
    public event Action? WillLogImpression;

    /// <inheritdoc />
    public event Action? DidClick;

    /// <inheritdoc />
    public event Action? DidClose;

    /// <inheritdoc />
    public event Action? ActivityDestroyed;

    /// <summary>The placement id.</summary>
    public string PlacementId { get; }

    /// <summary>How often it was loaded.</summary>
    public int Loads { get; private set; }

    /// <summary>How often it was shown.</summary>
    public int Shows { get; private set; }

    /// <summary>Whether it was disposed.</summary>
    public bool Disposed { get; private set; }

    /// <inheritdoc />
    public void Load() => Loads++;

    /// <inheritdoc />
    public bool Show()
    {
        Shows++;
        return true;
    }

    /// <inheritdoc />
    public void Dispose() => Disposed = true;

    /// <summary>Raises <see cref="DidLoad"/>.</summary>
    public void RaiseDidLoad() => DidLoad?.Invoke();

    /// <summary>Raises <see cref="DidFail"/>.</summary>
    public void RaiseDidFail(string error) => DidFail?.Invoke(error);

    /// <summary>Raises <see cref="WillLogImpression"/>.</summary>
    public void RaiseImpression() => WillLogImpression?.Invoke();

    /// <summary>Raises <see cref="DidClick"/>.</summary>
    public void RaiseDidClick() => DidClick?.Invoke();

    /// <summary>Raises <see cref="DidClose"/>.</summary>
    public void RaiseDidClose() => DidClose?.Invoke();

    /// <summary>Raises <see cref="ActivityDestroyed"/>.</summary>
    public void RaiseActivityDestroyed() => ActivityDestroyed?.Invoke();
}

/// <summary>The social network's SDK as a recorder.</summary>
public sealed class RecordingSocialAdNetwork : ISocialAdNetwork
{
    /// <summary>Interstitials created, in order.</summary>
    public List<RecordingSocialInterstitialAd> Interstitials { get; } = new();

    /// <summary>The last interstitial created, or null.</summary>
    public RecordingSocialInterstitialAd? Last => Interstitials.Count == 0 ? null : Interstitials[^1];

    /// <inheritdoc />
    public ISocialInterstitialAd CreateInterstitial(string placementId)
    {
        var ad = new RecordingSocialInterstitialAd(placementId);
        Interstitials.Add(ad);
        return ad;
    }
}
