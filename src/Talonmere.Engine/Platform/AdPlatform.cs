namespace Talonmere.Engine;

/// <summary>Where a banner sits on the screen.</summary>
public enum AdPosition
{
    /// <summary>Centred along the top edge.</summary>
    Top,

    /// <summary>Centred along the bottom edge.</summary>
    Bottom,

    /// <summary>Top-left corner.</summary>
    TopLeft,

    /// <summary>Top-right corner.</summary>
    TopRight,

    /// <summary>Bottom-left corner.</summary>
    BottomLeft,

    /// <summary>Bottom-right corner.</summary>
    BottomRight,

    /// <summary>Centre of the screen.</summary>
    Center,
}

/// <summary>The banner sizes a mobile ad network serves.</summary>
public enum AdSize
{
    /// <summary>The standard strip banner.</summary>
    Banner,

    /// <summary>The medium rectangle.</summary>
    MediumRectangle,
}

/// <summary>How a video ad ended for the viewer.</summary>
public enum AdShowResult
{
    /// <summary>Watched to the end.</summary>
    Finished,

    /// <summary>Closed before the end.</summary>
    Skipped,

    /// <summary>Could not be played.</summary>
    Failed,
}

/// <summary>An ad load request with its extra key-value parameters.</summary>
public sealed class AdRequest
{
    /// <summary>Extra parameters handed to the network with the request.</summary>
    public Dictionary<string, string> Extras { get; } = new(StringComparer.Ordinal);
}

/// <summary>Events every loadable ad of the mobile network raises.</summary>
public interface IMobileAdEvents
{
    /// <summary>The ad has loaded.</summary>
    event Action? Loaded;

    /// <summary>The ad failed to load; the text says why.</summary>
    event Action<string>? FailedToLoad;

    /// <summary>The ad opened over the game.</summary>
    event Action? Opened;

    /// <summary>The ad was closed.</summary>
    event Action? Closed;

    /// <summary>The viewer followed the ad out of the game.</summary>
    event Action? LeftApplication;
}

/// <summary>One banner view of the mobile ad network.</summary>
public interface IBannerView : IMobileAdEvents
{
    /// <summary>Starts loading the banner; it shows itself once loaded unless hidden.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the banner.</summary>
    void Show();

    /// <summary>Hides the banner.</summary>
    void Hide();

    /// <summary>Releases the banner; it never shows again.</summary>
    void Destroy();
}

/// <summary>The mobile ad network's full-screen interstitial.</summary>
public interface IInterstitialAd : IMobileAdEvents
{
    /// <summary>Whether a loaded ad is ready to show.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading.</summary>
    void Load(AdRequest request);

    /// <summary>Shows the loaded ad.</summary>
    void Show();

    /// <summary>Releases the ad.</summary>
    void Destroy();
}

/// <summary>The mobile ad network's rewarded video (one per application).</summary>
public interface IRewardedVideoAd : IMobileAdEvents
{
    /// <summary>The viewer watched to the end and earned the reward; raised before <see cref="IMobileAdEvents.Closed"/>.</summary>
    event Action? Rewarded;

    /// <summary>Whether a loaded video is ready.</summary>
    bool IsLoaded { get; }

    /// <summary>Starts loading a video for the unit id.</summary>
    void Load(AdRequest request, string unitId);

    /// <summary>Plays the loaded video.</summary>
    void Show();
}

/// <summary>The mobile ad network: banners, an interstitial and a rewarded video.</summary>
public interface IMobileAdNetwork
{
    /// <summary>Starts the network; <paramref name="done"/> runs once it is ready (may be null).</summary>
    void Initialize(Action? done);

    /// <summary>A new banner view for the unit id, size and position.</summary>
    IBannerView CreateBanner(string unitId, AdSize size, AdPosition position);

    /// <summary>A new interstitial for the unit id.</summary>
    IInterstitialAd CreateInterstitial(string unitId);

    /// <summary>The application's one rewarded video.</summary>
    IRewardedVideoAd RewardedVideo { get; }
}

/// <summary>The video ad network: interstitial and rewarded videos by placement name.</summary>
public interface IVideoAdNetwork
{
    /// <summary>The placement used when none is named.</summary>
    const string DefaultPlacement = "video";

    /// <summary>Whether the network works on this machine.</summary>
    bool IsSupported { get; }

    /// <summary>Whether <see cref="Initialize"/> has run.</summary>
    bool IsInitialized { get; }

    /// <summary>Starts the network for a game id; videos get ready after that.</summary>
    void Initialize(string gameId);

    /// <summary>Whether a video is ready for the placement (null or empty: the default one).</summary>
    bool IsReady(string? placement);

    /// <summary>Plays the placement's video; <paramref name="result"/> gets how it ended (may be null).</summary>
    void Show(string? placement, Action<AdShowResult>? result);
}

/// <summary>The social network's interstitial.</summary>
public interface ISocialInterstitialAd
{
    /// <summary>The ad loaded.</summary>
    event Action? DidLoad;

    /// <summary>The ad failed to load; the text says why.</summary>
    event Action<string>? DidFail;

    /// <summary>The ad is about to count an impression.</summary>
    event Action? WillLogImpression;

    /// <summary>The viewer clicked the ad.</summary>
    event Action? DidClick;

    /// <summary>The viewer closed the ad.</summary>
    event Action? DidClose;

    /// <summary>The ad's screen went away, closed or not.</summary>
    event Action? ActivityDestroyed;

    /// <summary>Starts loading.</summary>
    void Load();

    /// <summary>Shows the loaded ad; false when there is nothing to show.</summary>
    bool Show();

    /// <summary>Releases the ad.</summary>
    void Dispose();
}

/// <summary>The social network's ad SDK: interstitials only.</summary>
public interface ISocialAdNetwork
{
    /// <summary>A new interstitial for the placement id.</summary>
    ISocialInterstitialAd CreateInterstitial(string placementId);
}

/// <summary>
/// The game's three ad networks. Each starts as a recording stand-in until the game installs its
/// own; null is ignored.
/// </summary>
public static class AdNetworks
{
    private static IMobileAdNetwork _mobile = new RecordingMobileAdNetwork();
    private static IVideoAdNetwork _video = new RecordingVideoAdNetwork();
    private static ISocialAdNetwork _social = new RecordingSocialAdNetwork();

    /// <summary>The mobile ad network.</summary>
    public static IMobileAdNetwork Mobile
    {
        get => _mobile;
        set => _mobile = value ?? _mobile;
    }

    /// <summary>The video ad network.</summary>
    public static IVideoAdNetwork Video
    {
        get => _video;
        set => _video = value ?? _video;
    }

    /// <summary>The social network's ad SDK.</summary>
    public static ISocialAdNetwork Social
    {
        get => _social;
        set => _social = value ?? _social;
    }

    /// <summary>Puts fresh recording stand-ins in place of all three.</summary>
    public static void UseRecorders()
    {
        _mobile = new RecordingMobileAdNetwork();
        _video = new RecordingVideoAdNetwork();
        _social = new RecordingSocialAdNetwork();
    }
}
