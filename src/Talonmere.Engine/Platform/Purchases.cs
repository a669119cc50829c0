namespace Talonmere.Engine;

/// <summary>One product the game sells: its store id, what the player sees, and the game handler it pays through.</summary>
/// <param name="Id">The store's product id.</param>
/// <param name="Title">The product's name as shown to the player.</param>
/// <param name="Price">The price as shown to the player.</param>
/// <param name="Handler">Name of the game's handler that credits the product.</param>
public sealed record Product(string Id, string Title, string Price, string Handler);

/// <summary>A completed purchase: the journal's id of this one purchase and the product bought.</summary>
/// <param name="PurchaseId">Unique id of this purchase (the same on every delivery of it).</param>
/// <param name="Product">The product bought.</param>
public sealed record PurchaseReceipt(string PurchaseId, Product Product);

/// <summary>
/// The in-app purchase service. A purchase is asked for by product id; once it completes the
/// provider raises <see cref="PurchaseCompleted"/>. The game credits it and calls
/// <see cref="Acknowledge"/>; a completed purchase that was never acknowledged (the game died
/// first) is raised again by <see cref="DeliverPending"/> in a later run.
/// </summary>
public interface IPurchaseProvider
{
    /// <summary>Every product on sale.</summary>
    IReadOnlyList<Product> Catalogue { get; }

    /// <summary>Raised once per completed purchase (and again for one not yet acknowledged from an earlier run).</summary>
    event Action<PurchaseReceipt>? PurchaseCompleted;

    /// <summary>Starts buying the product with <paramref name="productId"/>; an unknown id is refused with a log line.</summary>
    void Purchase(string productId);

    /// <summary>The game has credited the purchase: it is never raised again.</summary>
    void Acknowledge(PurchaseReceipt receipt);

    /// <summary>Raises <see cref="PurchaseCompleted"/> for every completed purchase not yet acknowledged.</summary>
    void DeliverPending();
}

/// <summary>
/// The game's door to the purchase service, and the catalogue: nine products, each bound to the
/// handler of the same name that credits it.
/// </summary>
public static class Purchases
{
    private static IPurchaseProvider? _provider;

    static Purchases()
    {
        EngineSystems.Register(new Resetter());
    }

    /// <summary>The products of the cash store, in the store's order.</summary>
    public static IReadOnlyList<Product> StandardCatalogue { get; } =
    [
        new("remove_ads", "Remove ads", "$2.99", "RemoveAds"),
        new("cash_5000", "5,000 coins", "$0.99", "Cash5000"),
        new("cash_10000", "10,000 coins", "$1.99", "Cash10000"),
        new("cash_15000", "15,000 coins", "$2.49", "Cash15000"),
        new("cash_20000", "20,000 coins", "$2.99", "Cash20000"),
        new("cash_25000", "25,000 coins", "$3.49", "Cash25000"),
        new("cash_30000", "30,000 coins", "$3.99", "Cash30000"),
        new("cash_40000", "40,000 coins", "$4.99", "Cash40000"),
        new("cash_50000", "50,000 coins", "$5.99", "Cash50000"),
    ];

    /// <summary>
    /// The provider in use. Until a host sets one, the desktop <see cref="TestStore"/> over the data
    /// folder (it takes no payment). A fresh engine starts a fresh one.
    /// </summary>
    public static IPurchaseProvider Provider
    {
        get => _provider ??= new TestStore(StandardCatalogue);
        set => _provider = value;
    }

    /// <summary>The product with <paramref name="id"/> in <paramref name="catalogue"/>, or null.</summary>
    public static Product? Find(IReadOnlyList<Product> catalogue, string? id)
    {
        for (int i = 0; i < catalogue.Count; i++)
        {
            if (catalogue[i].Id == id)
            {
                return catalogue[i];
            }
        }
        return null;
    }

    private sealed class Resetter : IEngineSystem
    {
        public void Reset() => _provider = null;
    }
}

/// <summary>A purchase provider for tests: records requests and completes purchases on demand.</summary>
public sealed class RecordingPurchaseProvider : IPurchaseProvider
{
    private readonly List<PurchaseReceipt> _unacknowledged = new();
    private int _next;

    /// <summary>A provider over <paramref name="catalogue"/> (the standard one when null).</summary>
    public RecordingPurchaseProvider(IReadOnlyList<Product>? catalogue = null)
    {
        Catalogue = catalogue ?? Purchases.StandardCatalogue;
    }

    /// <inheritdoc />
    public IReadOnlyList<Product> Catalogue { get; }

    /// <summary>Product ids asked for, in order.</summary>
    public List<string> Requests { get; } = new();

    /// <summary>Receipts acknowledged, in order.</summary>
    public List<PurchaseReceipt> Acknowledged { get; } = new();

    /// <inheritdoc />
    public event Action<PurchaseReceipt>? PurchaseCompleted;

    /// <inheritdoc />
    public void Purchase(string productId) => Requests.Add(productId);

    /// <summary>Completes a purchase of <paramref name="productId"/> as the store would; returns its receipt.</summary>
    public PurchaseReceipt Complete(string productId)
    {
        var product = Purchases.Find(Catalogue, productId) ?? throw new ArgumentException("Not in the catalogue: " + productId);
        var receipt = new PurchaseReceipt("r" + (++_next).ToString(System.Globalization.CultureInfo.InvariantCulture) + "-" + Guid.NewGuid().ToString("N"), product);
        _unacknowledged.Add(receipt);
        PurchaseCompleted?.Invoke(receipt);
        return receipt;
    }

    /// <inheritdoc />
    public void Acknowledge(PurchaseReceipt receipt)
    {
        _unacknowledged.Remove(receipt);
        Acknowledged.Add(receipt);
    }

    /// <inheritdoc />
    public void DeliverPending()
    {
        foreach (var r in _unacknowledged.ToArray())
        {
            PurchaseCompleted?.Invoke(r);
        }
    }
}
