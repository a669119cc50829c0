using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The test store's confirmation dialog: shows the product, its price and the notice that no
/// payment is taken, with Confirm and Cancel. Lives on an object that stays active; the dialog
/// window itself is shown only while a purchase waits for an answer. Closing it cancels.
/// </summary>
public class TestPurchaseDialog : Behaviour
{
    public SceneObject? window;
    public Text? productText;
    public Text? priceText;
    public Text? noticeText;

    private TestStore? _store;
    private PurchaseConfirmation? _open;

    protected override void OnEnabled() => Bind();

    protected override void OnStart() => Bind();

    /// <summary>Follows a store replaced since the last frame (a fresh provider in a new run).</summary>
    protected override void OnFrame()
    {
        if (_store != Purchases.Provider)
        {
            Bind();
        }
    }

    protected override void OnDisabled()
    {
        // A dialog going away (its scene unloaded) with a purchase open closes it, as Cancel would.
        if (_open is not null)
        {
            Cancel();
        }
        if (_store is not null)
        {
            _store.ConfirmationRequested -= Show;
            _store = null;
        }
    }

    private void Bind()
    {
        var store = Purchases.Provider as TestStore;
        if (_store == store)
        {
            return;
        }
        OnDisabled();
        _store = store;
        if (store is not null)
        {
            store.ConfirmationRequested += Show;
        }
    }

    private void Show(PurchaseConfirmation confirmation)
    {
        _open = confirmation;
        if (productText is not null)
        {
            productText.Value = confirmation.Product.Title;
        }
        if (priceText is not null)
        {
            priceText.Value = confirmation.Product.Price;
        }
        if (noticeText is not null)
        {
            noticeText.Value = TestStore.NoPaymentNotice;
        }
        window?.SetActive(true);
    }

    /// <summary>The Confirm button: the purchase completes.</summary>
    public void Confirm() => Answer(true);

    /// <summary>The Cancel and close buttons: nothing is bought.</summary>
    public void Cancel() => Answer(false);

    private void Answer(bool confirmed)
    {
        var open = _open;
        _open = null;
        window?.SetActive(false);
        if (open is null)
        {
            return;
        }
        if (confirmed)
        {
            open.Confirm();
        }
        else
        {
            open.Cancel();
        }
    }
}
