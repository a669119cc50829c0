/*
 * Tests purchases from the store panel to the saved coins. A buy button opens the test store's
 * dialog; confirming it writes a journal entry, credits the product and marks the entry as
 * credited, while cancelling leaves no trace. On the next start, pending journal entries are
 * credited, which lets the crash tests stop a purchase at a chosen step and restart. The last test
 * swaps in a recording provider to check the handlers apart from the test store.
 */
using Talonmere.Engine;
using Talonmere.Game;

namespace Talonmere.Game.Tests.Economy;

/// <summary>The cash store through the test store's dialog, its journal, and crashes part way through a purchase.</summary>
public sealed class PurchaseTests : IDisposable
{
    private readonly EconomyScene _s = new("store");

    public void Dispose() => _s.Dispose();

    /// <summary>
    /// This is the store's screen; the provider that keeps the journal is _s.Store.
    /// </summary>
    private CashStoreScript Store => _s.Parts.CashStore;

    private TestPurchaseDialog Dialog => _s.Parts.Store.Dialog;

    private bool DialogOpen => Dialog.window!.ActiveInHierarchy;

    /// <summary>
    /// The answer is the name of the dialog button to press: ConfirmButton, CancelButton or
    /// CloseButton.
    /// </summary>
    private void Buy(string product, string answer)
    {
        _s.Click(Store, $"Product_{product}/BuyButton");
        Assert.True(DialogOpen);
        _s.Click(Dialog, "PurchaseDialog/" + answer);
    }

    /// <summary>
    /// remove_ads adds no coins and sets noAds; the cash products do the opposite.
    /// </summary>
    [Theory]
    [InlineData("remove_ads", 0, true)]
    [InlineData("cash_5000", 5000, false)]
    [InlineData("cash_10000", 10000, false)]
    [InlineData("cash_15000", 15000, false)]
    [InlineData("cash_20000", 20000, false)]
    [InlineData("cash_25000", 25000, false)]
    [InlineData("cash_30000", 30000, false)]
    [InlineData("cash_40000", 40000, false)]
    [InlineData("cash_50000", 50000, false)]
    public void Each_product_confirmed_in_the_dialog_is_credited_once_saved_and_journaled(string product, int coins, bool removesAds)
    {
        var item = Purchases.Find(Purchases.StandardCatalogue, product)!;
        _s.Click(Store, $"Product_{product}/BuyButton");
        Assert.Equal(item.Title, _s.TextOf(Dialog, "PurchaseDialog/Product"));
        Assert.Equal(item.Price, _s.TextOf(Dialog, "PurchaseDialog/Price"));
        Assert.Equal("Test purchase: no payment is taken", _s.TextOf(Dialog, "PurchaseDialog/Notice"));

        _s.Click(Dialog, "PurchaseDialog/ConfirmButton");

        Assert.False(DialogOpen);
        Assert.Equal(1000 + coins, DataCentre.Coins);
        Assert.Equal(removesAds, DataCentre.noAds);
        Assert.Equal(removesAds, !RewardManager.MayShowRewardedAd);
        Assert.True(_s.Parts.Store.Success.panel!.ActiveInHierarchy);
        Assert.Equal((1000 + coins).ToString(), Store.TotalCoinsText!.Value);
        // Exactly one entry, already marked as credited, so the next start has nothing left to
        // pay.
        Assert.Equal([(product, "credited")], _s.Store.Journal().Select(e => (e.Product, e.State)));

        // The success panel closes by itself; nothing is clicked here.
        _s.Seconds(2.2f);
        Assert.False(_s.Parts.Store.Success.panel!.ActiveInHierarchy);

        _s.Restart("store");
        Assert.Equal(1000 + coins, DataCentre.Coins);
        Assert.Equal(removesAds, DataCentre.noAds);
    }

    [Theory]
    [InlineData("CancelButton")]
    [InlineData("CloseButton")]
    public void Cancelling_or_closing_the_dialog_buys_nothing(string answer)
    {
        Buy("cash_50000", answer);

        Assert.False(DialogOpen);
        Assert.Equal(1000, DataCentre.Coins);
        Assert.Empty(_s.Store.Journal());
        // The journal file is not even created, so a cancelled dialog leaves nothing for a later
        // start to recover.
        Assert.False(File.Exists(TestStore.JournalPath));
        _s.Restart("store");
        Assert.Equal(1000, DataCentre.Coins);
    }

    // The game dies right after each step of a confirmed purchase; the next start (and every start
    // after it) shows the purchase credited exactly once, or not at all when nothing was recorded.
    [Theory]
    [InlineData(PurchaseStep.Confirmed, 1000, new string[0])]
    [InlineData(PurchaseStep.Journaled, 26000, new[] { "credited" })]
    [InlineData(PurchaseStep.Credited, 26000, new[] { "credited" })]
    public void A_purchase_cut_off_by_a_crash_is_credited_exactly_once_on_the_next_start(PurchaseStep diesAfter, int coins, string[] journal)
    {
        // Has to be set before the confirm. After Confirmed nothing is on record, so 1000 stays;
        // after Journaled the next start pays the 25000; after Credited it must not pay again,
        // which would give 51000.
        _s.Store.DieAfter = diesAfter;
        Buy("cash_25000", "ConfirmButton");

        _s.Restart("store");
        Assert.Equal(coins, DataCentre.Coins);
        // A second start shows that the recovery is itself recorded and not repeated.
        _s.Restart("store");
        Assert.Equal(coins, DataCentre.Coins);
        Assert.Equal(coins, _s.SavedCoins());
        Assert.Equal(journal, _s.Store.Journal().Select(e => e.State));

        // The store goes on working after the recovery.
        Buy("cash_5000", "ConfirmButton");
        Assert.Equal(coins + 5000, DataCentre.Coins);
    }

    [Fact]
    public void A_damaged_journal_line_is_skipped_with_one_warning_and_the_rest_is_kept()
    {
        // A line holds id, product, time and state, separated by spaces. The first has too few
        // fields and is skipped; the second is pending, so the start credits it: 1000 + 10000 =
        // 11000.
        File.WriteAllText(TestStore.JournalPath, "garbage\nabc cash_10000 2026-03-02T09:00:00Z pending\n");
        _s.Restart("store");

        Assert.Equal(11000, DataCentre.Coins);
        Assert.Single(_s.Folder.Warnings, w => w.Contains("unreadable journal line"));
        Assert.Equal([("abc", "credited")], _s.Store.Journal().Select(e => (e.Id, e.State)));
    }

    [Fact]
    public void The_handlers_answer_any_provider_a_completed_purchase_calls_one_handler_once()
    {
        var provider = new RecordingPurchaseProvider();
        Purchases.Provider = provider;
        // Lets the running scene go through some frames with the new provider before the button is
        // pressed.
        _s.Seconds(0.3f);

        _s.Click(Store, "Product_cash_20000/BuyButton");
        Assert.Equal(["cash_20000"], provider.Requests);
        // The request alone pays nothing; coins come only when the provider reports completion.
        Assert.Equal(1000, DataCentre.Coins);

        var receipt = provider.Complete("cash_20000");
        Assert.Equal(21000, DataCentre.Coins);
        Assert.Equal([receipt], provider.Acknowledged);

        // The same purchase delivered again (a store that did not hear back) is acknowledged, not paid.
        _s.Parts.Store.Success.OnPurchaseCompleted(receipt);
        Assert.Equal(21000, DataCentre.Coins);
        Assert.Equal(21000, _s.SavedCoins());
    }
}
