using Talonmere.Engine;

namespace Talonmere.Game;

/// <summary>
/// The cash store panel: shows the wallet and the score. Its pack buttons buy through the purchase
/// provider (<see cref="Buy"/>); the handlers named after the packs do nothing themselves.
/// </summary>
public class CashStoreScript : IMenuController
{
    public Text? TotalCoinsText;
    public Text? TotalScoreText;

    private readonly WalletLabels _wallet = new();

    /// <summary>Keeps the wallet current; the back key is not handled here.</summary>
    protected override void OnFrame() => _wallet.Show(TotalCoinsText, TotalScoreText, DataCentre.BirdHunted);

    /// <summary>Asks the purchase provider for the product with <paramref name="productId"/>.</summary>
    public void Buy(string productId) => Purchases.Provider.Purchase(productId);

    public void Cash5000()
    {
    }

    public void Cash10000()
    {
    }

    public void Cash15000()
    {
    }

    public void Cash20000()
    {
    }

    public void Cash25000()
    {
    }

    public void Cash30000()
    {
    }

    public void Cash40000()
    {
    }

    public void Cash50000()
    {
    }
}
