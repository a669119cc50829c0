using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// Credits completed store purchases: each product of the catalogue names one handler here, which
/// adds coins or removes ads and saves at once. A purchase is credited exactly once: its id is
/// saved together with what it paid, so a purchase delivered again after a crash (the store had
/// not heard back) is only acknowledged.
/// </summary>
public class IAPSuccess : Behaviour
{
    public SceneObject? panel;

    private IPurchaseProvider? _provider;
    private Dictionary<string, Action>? _handlers;

    protected override void OnEnabled() => Bind();

    protected override void OnStart()
    {
        Bind();
        // Purchases completed in an earlier run but never credited are paid now.
        _provider?.DeliverPending();
    }

    /// <summary>Follows a provider replaced since the last frame.</summary>
    protected override void OnFrame()
    {
        if (_provider != Purchases.Provider)
        {
            Bind();
        }
    }

    protected override void OnDisabled()
    {
        if (_provider is not null)
        {
            _provider.PurchaseCompleted -= OnPurchaseCompleted;
            _provider = null;
        }
    }

    private void Bind()
    {
        var provider = Purchases.Provider;
        if (_provider == provider)
        {
            return;
        }
        OnDisabled();
        _provider = provider;
        provider.PurchaseCompleted += OnPurchaseCompleted;
    }

    /// <summary>Pays one completed purchase, at most once for its id, and tells the store.</summary>
    public void OnPurchaseCompleted(PurchaseReceipt receipt)
    {
        _handlers ??= new Dictionary<string, Action>(StringComparer.Ordinal)
        {
            [nameof(RemoveAds)] = RemoveAds,
            [nameof(Cash5000)] = Cash5000,
            [nameof(Cash10000)] = Cash10000,
            [nameof(Cash15000)] = Cash15000,
            [nameof(Cash20000)] = Cash20000,
            [nameof(Cash25000)] = Cash25000,
            [nameof(Cash30000)] = Cash30000,
            [nameof(Cash40000)] = Cash40000,
            [nameof(Cash50000)] = Cash50000,
        };
        if (!_handlers.TryGetValue(receipt.Product.Handler, out var handler))
        {
            Log.Warning("No purchase handler " + receipt.Product.Handler + " for " + receipt.Product.Id);
            return;
        }
        if (DataCentre.LastPurchaseId != receipt.PurchaseId)
        {
            // Saved by the handler together with its change.
            DataCentre.LastPurchaseId = receipt.PurchaseId;
            handler();
            showpanel();
        }
        Purchases.Provider.Acknowledge(receipt);
    }

    public void RemoveAds()
    {
        DataCentre.noAds = true;
        DataCentre.Save();
    }

    public void Cash5000() => AddCoins(5000);

    public void Cash10000() => AddCoins(10000);

    public void Cash15000() => AddCoins(15000);

    public void Cash20000() => AddCoins(20000);

    public void Cash25000() => AddCoins(25000);

    public void Cash30000() => AddCoins(30000);

    public void Cash40000() => AddCoins(40000);

    public void Cash50000() => AddCoins(50000);

    /// <summary>Shows the confirmation panel for two seconds.</summary>
    public void showpanel()
    {
        panel?.SetActive(true);
        CallLater(nameof(closepanel), 2f);
    }

    public void closepanel() => panel?.SetActive(false);

    private static void AddCoins(int amount)
    {
        DataCentre.AddCoins(amount);
        DataCentre.Save();
    }
}
