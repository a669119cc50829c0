using System.Globalization;
using System.Numerics;
using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>One house promotion: what an ad of the game's own says, and when it is worth saying.</summary>
public sealed record HousePromo(string Title, string Body, Func<bool>? Applies = null);

/// <summary>
/// Where the game's house ads are drawn: banner strips in their slots, a full-screen interstitial
/// card whose close button appears after a few seconds, and a rewarded reel with a visible
/// countdown. A full-screen ad takes the input: the hunt is paused under it (time scale 0, restored
/// afterwards), the pointer is free, and Escape closes whatever may be closed. The ad networks'
/// load latencies run on this stage's real-time clock.
/// </summary>
public class HouseAdStage : Behaviour, IServiceView
{
    /// <summary>Real seconds before an interstitial can be closed.</summary>
    public float interstitialCloseDelay = 3f;

    /// <summary>Real seconds a rewarded reel runs.</summary>
    public float reelSeconds = 15f;

    public SceneObject?[] bannerSlots = [];
    public Text?[] bannerTitles = [];
    public Text?[] bannerBodies = [];
    public SceneObject? card;
    public Text? cardNetwork;
    public Text? cardTitle;
    public Text? cardBody;
    public Text? cardCountdown;
    public Button? cardClose;
    public SceneObject? reel;
    public Text? reelNetwork;
    public Text? reelTitle;
    public Text? reelBody;
    public Text? reelCountdown;
    public Image? reelProgress;
    public UIRect? reelRunner;
    public Button? reelClose;
    public List<HousePromo> promos = [];

    private readonly List<(double At, Action Run)> _pending = [];
    private readonly object?[] _bannerOwners = [null, null, null];
    private readonly string[] _countdownTexts = BuildCountdownTexts(60);
    private Action<bool>? _onClosed;
    private bool _isReel;
    private float _shownFor;
    private float _savedTimeScale = 1f;
    private int _promoTurn;
    private int _lastWhole = -1;
    private float _runnerBaseY;

    /// <summary>Whether a full-screen ad is up.</summary>
    public bool IsShowingFullScreen => _onClosed is not null;

    /// <inheritdoc />
    public bool HasFocus => IsShowingFullScreen;

    /// <summary>Whether the shown full-screen ad is a rewarded reel.</summary>
    public bool IsShowingReel => IsShowingFullScreen && _isReel;

    /// <summary>Real seconds the shown full-screen ad has been up.</summary>
    public float ShownFor => _shownFor;

    protected override void OnCreate()
    {
        // The whole overlay the stage draws on stays for the run.
        SceneObject.Root.KeepAcrossLoads();
        ServiceFocus.Add(this);
        card?.SetActive(false);
        reel?.SetActive(false);
        foreach (var slot in bannerSlots)
        {
            slot?.SetActive(false);
        }
        _runnerBaseY = reelRunner?.AnchoredPosition.Y ?? 0f;
        cardClose?.OnClick.AddListener(CloseAd);
        reelClose?.OnClick.AddListener(CloseAd);
    }

    protected override void OnDestroyed() => ServiceFocus.Remove(this);

    /// <summary>Runs <paramref name="action"/> after <paramref name="realSeconds"/> of real time.</summary>
    public void After(float realSeconds, Action action) => _pending.Add((Time.RealTimeSinceStart + Math.Max(0f, realSeconds), action));

    /// <summary>
    /// Shows a banner in the slot for <paramref name="position"/> on behalf of <paramref name="owner"/>.
    /// Two banners at one position share its slot: the one shown last is drawn.
    /// </summary>
    public void ShowBanner(object owner, AdPosition position, AdSize size)
    {
        int slot = SlotOf(position, size);
        var obj = slot < bannerSlots.Length ? bannerSlots[slot] : null;
        if (obj is null)
        {
            return;
        }
        _bannerOwners[slot] = owner;
        var promo = NextPromo();
        UiText.Set(slot < bannerTitles.Length ? bannerTitles[slot] : null, promo.Title);
        UiText.Set(slot < bannerBodies.Length ? bannerBodies[slot] : null, promo.Body);
        Place(obj, position, size);
        obj.SetActive(true);
    }

    /// <summary>Hides the banner of <paramref name="owner"/>, if it is the one showing.</summary>
    public void HideBanner(object owner)
    {
        for (int i = 0; i < _bannerOwners.Length; i++)
        {
            if (_bannerOwners[i] == owner)
            {
                _bannerOwners[i] = null;
                if (i < bannerSlots.Length)
                {
                    bannerSlots[i]?.SetActive(false);
                }
            }
        }
    }

    /// <summary>Whether <paramref name="owner"/>'s banner is on screen.</summary>
    public bool IsBannerShown(object owner) => Array.IndexOf(_bannerOwners, owner) >= 0;

    /// <summary>
    /// Shows the interstitial card; <paramref name="closed"/> runs once it was closed (with true).
    /// False when another full-screen ad is up.
    /// </summary>
    public bool ShowInterstitial(string network, Action<bool> closed) => Open(network, closed, reelAd: false);

    /// <summary>
    /// Plays the rewarded reel; <paramref name="ended"/> gets true when it ran to the end, false when it
    /// was closed early. False when another full-screen ad is up.
    /// </summary>
    public bool ShowReel(string network, Action<bool> ended) => Open(network, ended, reelAd: true);

    /// <summary>The close button and Escape: closes the card once it may be closed; ends a reel early (skipped).</summary>
    public void CloseAd()
    {
        if (!IsShowingFullScreen || (!_isReel && _shownFor < interstitialCloseDelay))
        {
            return;
        }
        Finish(_isReel ? false : true);
    }

    protected override void OnFrame()
    {
        RunDue();
        if (!IsShowingFullScreen)
        {
            return;
        }
        Time.TimeScale = 0f;
        _shownFor += Time.UnscaledDeltaTime;
        if (ServiceFocus.EscapePressed)
        {
            CloseAd();
            if (!IsShowingFullScreen)
            {
                return;
            }
        }
        if (_isReel)
        {
            RunReel();
        }
        else
        {
            RunCard();
        }
    }

    /// <summary>The pointer stays free over a full-screen ad, whatever the view behind it asked for this frame.</summary>
    protected override void OnLateFrame()
    {
        if (IsShowingFullScreen)
        {
            Input.PointerLocked = false;
        }
    }

    private bool Open(string network, Action<bool> done, bool reelAd)
    {
        var view = reelAd ? reel : card;
        if (IsShowingFullScreen || view is null)
        {
            return false;
        }
        _onClosed = done;
        _isReel = reelAd;
        _shownFor = 0f;
        _lastWhole = -1;
        _savedTimeScale = Time.TimeScale;
        Time.TimeScale = 0f;
        Input.PointerLocked = false;
        var promo = NextPromo();
        UiText.Set(reelAd ? reelNetwork : cardNetwork, network);
        UiText.Set(reelAd ? reelTitle : cardTitle, promo.Title);
        UiText.Set(reelAd ? reelBody : cardBody, promo.Body);
        cardClose?.SceneObject.SetActive(false);
        view.SetActive(true);
        if (reelAd)
        {
            RunReel();
        }
        else
        {
            RunCard();
        }
        return true;
    }

    private void RunCard()
    {
        float left = interstitialCloseDelay - _shownFor;
        bool closable = left <= 0f;
        if (cardClose is not null && cardClose.SceneObject.ActiveSelf != closable)
        {
            cardClose.SceneObject.SetActive(closable);
        }
        ShowWhole(cardCountdown, closable ? 0 : (int)MathF.Ceiling(left), closable);
    }

    private void RunReel()
    {
        float left = reelSeconds - _shownFor;
        if (left <= 0f)
        {
            Finish(true);
            return;
        }
        float t = Math.Clamp(_shownFor / Math.Max(0.01f, reelSeconds), 0f, 1f);
        if (reelProgress is not null)
        {
            reelProgress.FillAmount = t;
        }
        if (reelRunner is not null)
        {
            // The quarry runs across the reel and bobs as it goes.
            float phase = _shownFor * 0.45f;
            float bob = 18f * MathF.Abs(MathF.Sin(_shownFor * MathF.PI * 3f));
            reelRunner.AnchoredPosition = new Vector2(-300f + 600f * (phase % 1f), _runnerBaseY + bob);
        }
        ShowWhole(reelCountdown, (int)MathF.Ceiling(left), hide: false);
    }

    private void ShowWhole(Text? text, int seconds, bool hide)
    {
        if (text is null)
        {
            return;
        }
        int value = hide ? -2 : seconds;
        if (value == _lastWhole)
        {
            return;
        }
        _lastWhole = value;
        text.Value = hide ? "" : _countdownTexts[Math.Clamp(seconds, 0, _countdownTexts.Length - 1)];
    }

    private void Finish(bool completed)
    {
        var done = _onClosed;
        _onClosed = null;
        card?.SetActive(false);
        reel?.SetActive(false);
        Time.TimeScale = _savedTimeScale;
        // The news goes out after the pause was lifted, so a reward may set the time scale itself.
        try
        {
            done?.Invoke(completed);
        }
        catch (Exception e)
        {
            Log.Error("House ad close failed: " + e.GetType().Name + ": " + e.Message);
        }
    }

    /// <summary>Timed events run so far (a network's answer to a load, a close): each is a frame's event, like a kill.</summary>
    public int EventsRun { get; private set; }

    private void RunDue()
    {
        if (_pending.Count == 0)
        {
            return;
        }
        double now = Time.RealTimeSinceStart;
        for (int i = 0; i < _pending.Count; i++)
        {
            if (_pending[i].At <= now)
            {
                var run = _pending[i].Run;
                _pending.RemoveAt(i);
                i--;
                EventsRun++;
                try
                {
                    run();
                }
                catch (Exception e)
                {
                    Log.Error("House ad event failed: " + e.GetType().Name + ": " + e.Message);
                }
            }
        }
    }

    private HousePromo NextPromo()
    {
        for (int k = 0; k < promos.Count; k++)
        {
            var promo = promos[(_promoTurn + k) % promos.Count];
            if (promo.Applies is null || promo.Applies())
            {
                _promoTurn = (_promoTurn + k + 1) % promos.Count;
                return promo;
            }
        }
        return new HousePromo("Talonmere", "Good hunting!");
    }

    private static int SlotOf(AdPosition position, AdSize size) =>
        size == AdSize.MediumRectangle ? 2 : position is AdPosition.Top or AdPosition.TopLeft or AdPosition.TopRight ? 0 : 1;

    private static void Place(SceneObject obj, AdPosition position, AdSize size)
    {
        var rect = obj.GetComponent<UIRect>();
        if (rect is null)
        {
            return;
        }
        var anchor = position switch
        {
            AdPosition.Top => new Vector2(0.5f, 1f),
            AdPosition.TopLeft => new Vector2(0f, 1f),
            AdPosition.TopRight => new Vector2(1f, 1f),
            AdPosition.BottomLeft => new Vector2(0f, 0f),
            AdPosition.BottomRight => new Vector2(1f, 0f),
            AdPosition.Center => new Vector2(0.5f, 0.5f),
            _ => new Vector2(0.5f, 0f),
        };
        var box = size == AdSize.MediumRectangle ? new Vector2(300f, 250f) : new Vector2(640f, 72f);
        rect.SetLayout(anchor, anchor, anchor, Vector2.Zero, box);
    }


    private static string[] BuildCountdownTexts(int max)
    {
        var texts = new string[max + 1];
        for (int i = 0; i <= max; i++)
        {
            texts[i] = i.ToString(CultureInfo.InvariantCulture);
        }
        return texts;
    }
}
