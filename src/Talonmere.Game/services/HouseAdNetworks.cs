using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// How one house ad network behaves: how long a load takes (real seconds), the share of loads that
/// are filled, and a failure pattern walked one character per load ('.' serve, 'n' no fill,
/// 'e' network error; empty serves every load).
/// </summary>
public sealed class HouseAdSettings
{
    public float LoadLatency = 1f;
    public float FillRate = 1f;
    public string FailurePattern = "";

    private int _loads;
    private float _credit = -1f;

    /// <summary>
    /// The outcome of the next load: null when it is served, else the failure text. Deterministic: the
    /// pattern is cycled and the fill rate spreads its misses evenly, so a run always plays out alike.
    /// </summary>
    public string? NextLoad()
    {
        int turn = _loads++;
        char step = string.IsNullOrEmpty(FailurePattern) ? '.' : FailurePattern[turn % FailurePattern.Length];
        if (step == 'e')
        {
            return "Network error";
        }
        if (step == 'n')
        {
            return "No fill";
        }
        float rate = Math.Clamp(FillRate, 0f, 1f);
        if (_credit < 0f)
        {
            // The first load is filled whenever anything is.
            _credit = 1f - rate;
        }
        _credit += rate;
        if (rate > 0f && _credit >= 0.9999f)
        {
            _credit -= 1f;
            return null;
        }
        return "No fill";
    }
}

/// <summary>One ad's timed load on the stage's real-time clock, with the outcome its network's settings give.</summary>
internal sealed class HouseLoader
{
    private readonly HouseAdStage _stage;
    private readonly HouseAdSettings _settings;

    public HouseLoader(HouseAdStage stage, HouseAdSettings settings)
    {
        _stage = stage;
        _settings = settings;
    }

    /// <summary>Whether a load is under way.</summary>
    public bool Loading { get; private set; }

    /// <summary>
    /// Starts a load unless one is under way or the stage is gone; after the latency, unless
    /// <paramref name="gone"/> says the ad was let go meanwhile, <paramref name="loaded"/> or
    /// <paramref name="failed"/> (with the reason) runs.
    /// </summary>
    public void Start(Func<bool> gone, Action loaded, Action<string> failed)
    {
        if (Loading || gone() || !Behaviour.Alive(_stage))
        {
            return;
        }
        Loading = true;
        string? failure = _settings.NextLoad();
        _stage.After(_settings.LoadLatency, () =>
        {
            Loading = false;
            if (gone())
            {
                return;
            }
            if (failure is null)
            {
                loaded();
            }
            else
            {
                failed(failure);
            }
        });
    }
}

/// <summary>The mobile ad network's role served with house ads: banners, an interstitial card and a rewarded reel.</summary>
public sealed class HouseMobileAds : IMobileAdNetwork
{
    /// <summary>Name shown on its full-screen ads.</summary>
    public const string NetworkName = "Talonmere Lodge";

    private readonly HouseAdStage _stage;
    private readonly HouseAdSettings _settings;
    private readonly HouseRewardedVideo _rewarded;

    /// <summary>Serves on <paramref name="stage"/> as <paramref name="settings"/> say.</summary>
    public HouseMobileAds(HouseAdStage stage, HouseAdSettings settings)
    {
        _stage = stage;
        _settings = settings;
        _rewarded = new HouseRewardedVideo(stage, settings);
    }

    /// <inheritdoc />
    public IRewardedVideoAd RewardedVideo => _rewarded;

    /// <inheritdoc />
    public void Initialize(Action? done) => done?.Invoke();

    /// <inheritdoc />
    public IBannerView CreateBanner(string unitId, AdSize size, AdPosition position) => new HouseBanner(_stage, _settings, size, position);

    /// <inheritdoc />
    public IInterstitialAd CreateInterstitial(string unitId) => new HouseInterstitial(_stage, _settings);

    /// <summary>Event plumbing and the timed load shared by the network's ads.</summary>
    private abstract class HouseAd : IMobileAdEvents
    {
        protected readonly HouseAdStage Stage;
        private readonly HouseLoader _loader;

        protected HouseAd(HouseAdStage stage, HouseAdSettings settings)
        {
            Stage = stage;
            _loader = new HouseLoader(stage, settings);
        }

        public event Action? Loaded;

        public event Action<string>? FailedToLoad;

        public event Action? Opened;

        public event Action? Closed;

        // House ads never lead out of the game.
        public event Action? LeftApplication
        {
            add { }
            remove { }
        }

        public bool IsLoaded { get; protected set; }

        protected bool Gone { get; set; }

        protected void StartLoad() => _loader.Start(() => Gone, () =>
        {
            IsLoaded = true;
            OnLoaded();
            Loaded?.Invoke();
        }, failure => FailedToLoad?.Invoke(failure));

        protected virtual void OnLoaded()
        {
        }

        protected void RaiseOpened() => Opened?.Invoke();

        protected void RaiseClosed() => Closed?.Invoke();

        protected void CloseLater()
        {
            if (Behaviour.Alive(Stage))
            {
                Stage.After(0f, RaiseClosed);
            }
        }
    }

    private sealed class HouseBanner : HouseAd, IBannerView
    {
        private readonly AdSize _size;
        private readonly AdPosition _position;
        private bool _wanted;

        public HouseBanner(HouseAdStage stage, HouseAdSettings settings, AdSize size, AdPosition position)
            : base(stage, settings)
        {
            _size = size;
            _position = position;
        }

        public void Load(AdRequest request) => StartLoad();

        public void Show()
        {
            _wanted = true;
            Appear();
        }

        public void Hide()
        {
            _wanted = false;
            if (Behaviour.Alive(Stage))
            {
                Stage.HideBanner(this);
            }
        }

        public void Destroy()
        {
            Hide();
            Gone = true;
        }

        protected override void OnLoaded() => Appear();

        private void Appear()
        {
            if (_wanted && IsLoaded && !Gone && Behaviour.Alive(Stage))
            {
                Stage.ShowBanner(this, _position, _size);
            }
        }
    }

    private sealed class HouseInterstitial : HouseAd, IInterstitialAd
    {
        public HouseInterstitial(HouseAdStage stage, HouseAdSettings settings)
            : base(stage, settings)
        {
        }

        public void Load(AdRequest request) => StartLoad();

        public void Show()
        {
            if (!IsLoaded || Gone)
            {
                return;
            }
            IsLoaded = false;
            if (Behaviour.Alive(Stage) && Stage.ShowInterstitial(NetworkName, _ => RaiseClosed()))
            {
                RaiseOpened();
                return;
            }
            // Nothing could be drawn: it counts as closed, on the next frame as a real close would, so the next one is loaded.
            CloseLater();
        }

        public void Destroy() => Gone = true;
    }

    private sealed class HouseRewardedVideo : HouseAd, IRewardedVideoAd
    {
        public HouseRewardedVideo(HouseAdStage stage, HouseAdSettings settings)
            : base(stage, settings)
        {
        }

        public event Action? Rewarded;

        public void Load(AdRequest request, string unitId)
        {
            if (!IsLoaded)
            {
                StartLoad();
            }
        }

        public void Show()
        {
            if (!IsLoaded)
            {
                return;
            }
            IsLoaded = false;
            if (Behaviour.Alive(Stage) && Stage.ShowReel(NetworkName, Ended))
            {
                RaiseOpened();
                return;
            }
            CloseLater();
        }

        private void Ended(bool finished)
        {
            if (finished)
            {
                Rewarded?.Invoke();
            }
            RaiseClosed();
        }
    }
}

/// <summary>The video ad network's role served with house ads: an interstitial card and a rewarded reel by placement.</summary>
public sealed class HouseVideoAds : IVideoAdNetwork
{
    /// <summary>Name shown on its full-screen ads.</summary>
    public const string NetworkName = "Talonmere Reels";

    /// <summary>The rewarded placement it fills besides the default one.</summary>
    public const string RewardedPlacement = "rewardedVideo";

    private readonly HouseAdStage _stage;
    private readonly HouseAdSettings _settings;
    private readonly HashSet<string> _ready = new(StringComparer.Ordinal);
    private readonly Dictionary<string, HouseLoader> _loaders = new(StringComparer.Ordinal);

    /// <summary>Serves on <paramref name="stage"/> as <paramref name="settings"/> say.</summary>
    public HouseVideoAds(HouseAdStage stage, HouseAdSettings settings)
    {
        _stage = stage;
        _settings = settings;
    }

    /// <inheritdoc />
    public bool IsSupported => true;

    /// <inheritdoc />
    public bool IsInitialized { get; private set; }

    /// <inheritdoc />
    public void Initialize(string gameId)
    {
        if (IsInitialized)
        {
            return;
        }
        IsInitialized = true;
        Fill(IVideoAdNetwork.DefaultPlacement);
        Fill(RewardedPlacement);
    }

    /// <inheritdoc />
    public bool IsReady(string? placement) => _ready.Contains(NameOf(placement));

    /// <inheritdoc />
    public void Show(string? placement, Action<AdShowResult>? result)
    {
        string name = NameOf(placement);
        if (!_ready.Remove(name) || !Behaviour.Alive(_stage))
        {
            result?.Invoke(AdShowResult.Failed);
            return;
        }
        bool reel = name == RewardedPlacement;
        Action<bool> ended = finished =>
        {
            Fill(name);
            result?.Invoke(finished ? AdShowResult.Finished : AdShowResult.Skipped);
        };
        bool shown = reel ? _stage.ShowReel(NetworkName, ended) : _stage.ShowInterstitial(NetworkName, ended);
        if (!shown)
        {
            Fill(name);
            result?.Invoke(AdShowResult.Failed);
        }
    }

    private void Fill(string placement)
    {
        if (!IsInitialized)
        {
            return;
        }
        if (!_loaders.TryGetValue(placement, out var loader))
        {
            loader = _loaders[placement] = new HouseLoader(_stage, _settings);
        }
        loader.Start(() => false, () => _ready.Add(placement), failure =>
        {
            Log.Info("Video ad placement " + placement + " not filled: " + failure);
            // The service keeps trying in the background.
            _stage.After(_settings.LoadLatency * 4f, () => Fill(placement));
        });
    }

    private static string NameOf(string? placement) => string.IsNullOrEmpty(placement) ? IVideoAdNetwork.DefaultPlacement : placement;
}

/// <summary>The social network's interstitial served with house ads.</summary>
public sealed class HouseSocialAds : ISocialAdNetwork
{
    /// <summary>Name shown on its cards.</summary>
    public const string NetworkName = "Hunters' Circle";

    private readonly HouseAdStage _stage;
    private readonly HouseAdSettings _settings;

    /// <summary>Serves on <paramref name="stage"/> as <paramref name="settings"/> say.</summary>
    public HouseSocialAds(HouseAdStage stage, HouseAdSettings settings)
    {
        _stage = stage;
        _settings = settings;
    }

    /// <inheritdoc />
    public ISocialInterstitialAd CreateInterstitial(string placementId) => new Card(_stage, _settings);

    private sealed class Card : ISocialInterstitialAd
    {
        private readonly HouseAdStage _stage;
        private readonly HouseLoader _loader;
        private bool _loaded;
        private bool _disposed;

        public Card(HouseAdStage stage, HouseAdSettings settings)
        {
            _stage = stage;
            _loader = new HouseLoader(stage, settings);
        }

        public event Action? DidLoad;

        public event Action<string>? DidFail;

        public event Action? WillLogImpression;

        // House cards carry no link, so nothing is ever clicked through.
        public event Action? DidClick
        {
            add { }
            remove { }
        }

        public event Action? DidClose;

        public event Action? ActivityDestroyed;

        public void Load() => _loader.Start(() => _disposed, () =>
        {
            _loaded = true;
            DidLoad?.Invoke();
        }, error => DidFail?.Invoke(error));

        public bool Show()
        {
            if (!_loaded || _disposed || !Behaviour.Alive(_stage))
            {
                return false;
            }
            _loaded = false;
            if (!_stage.ShowInterstitial(NetworkName, Closed))
            {
                ActivityDestroyed?.Invoke();
                return false;
            }
            WillLogImpression?.Invoke();
            return true;
        }

        public void Dispose() => _disposed = true;

        private void Closed(bool _)
        {
            DidClose?.Invoke();
            ActivityDestroyed?.Invoke();
        }
    }
}
