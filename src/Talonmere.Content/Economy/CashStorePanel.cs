using Talonmere.Engine;
using Talonmere.Game;
using static Talonmere.Content.Economy.EconomyUi;

namespace Talonmere.Content.Economy;

/// <summary>
/// The cash store screen: the nine products of the catalogue as cards in a three-by-three grid
/// (the removal of ads first, in its own colour), each with its name, price and a buy button that
/// asks the purchase provider.
/// </summary>
public static class CashStorePanel
{
    /// <summary>Builds the cash store, hidden, under <paramref name="parent"/>.</summary>
    public static CashStoreScript Build(SceneObject parent)
    {
        var root = Stretch("CashStorePanel", parent);
        root.AddComponent<Image>().Color = Dim;
        var store = root.AddComponent<CashStoreScript>();

        var window = Framed("Window", root, V(0f, -10f), V(1060f, 650f));
        Label("Title", window, "CASH STORE", 46, Gold, V(-230f, 278f), V(380f, 60f), bold: true, align: TextAlign.MiddleLeft);
        Button("BackButton", window, "Back", V(-470f, 280f), V(90f, 44f), Slate, store.SwitchPreviousMenu, 22);
        store.TotalCoinsText = CoinCounter(window, V(190f, 278f), out _);
        store.TotalScoreText = ScoreCounter(window, V(410f, 278f));

        var catalogue = Purchases.StandardCatalogue;
        for (int i = 0; i < catalogue.Count; i++)
        {
            var product = catalogue[i];
            float x = -340f + (i % 3) * 340f;
            float y = 150f - (i / 3) * 180f;
            bool ads = product.Handler == nameof(IAPSuccess.RemoveAds);
            var card = Framed("Product_" + product.Id, window, V(x, y), V(310f, 160f), ads ? new Color(0.30f, 0.18f, 0.16f) : Card, 16f);
            if (ads)
            {
                Panel("NoAdsMark", card, V(-112f, 30f), V(54f, 54f), Rust, 27f);
                Label("NoAdsText", card, "AD", 20, Pale, V(-112f, 30f), V(54f, 54f), bold: true);
            }
            else
            {
                Coin("Coin", card, V(-112f, 30f), 54f);
            }
            Label("Name", card, product.Title, 26, Pale, V(30f, 42f), V(220f, 36f), bold: true);
            Label("Price", card, product.Price, 24, Gold, V(30f, 8f), V(220f, 32f), bold: true);
            string id = product.Id;
            Button("BuyButton", card, "BUY", V(0f, -46f), V(200f, 50f), ads ? Rust : Leaf, () => store.Buy(id));
        }

        root.SetActive(false);
        return store;
    }
}
