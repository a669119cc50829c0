using System.Globalization;
using System.Text;

namespace Talonmere.Engine;

/// <summary>The steps of a test-store purchase, in order; used to stop a purchase part way as a crash would.</summary>
public enum PurchaseStep
{
    /// <summary>The player confirmed; nothing written yet.</summary>
    Confirmed,

    /// <summary>The journal holds the purchase as pending; the game has not been told.</summary>
    Journaled,

    /// <summary>The game has credited the purchase; the journal still says pending.</summary>
    Credited,
}

/// <summary>A purchase waiting for the player's answer in the test store's dialog. Only the first answer counts.</summary>
public sealed class PurchaseConfirmation
{
    private readonly Action<PurchaseConfirmation, bool> _answer;

    internal PurchaseConfirmation(Product product, Action<PurchaseConfirmation, bool> answer)
    {
        Product = product;
        _answer = answer;
    }

    /// <summary>The product asked for.</summary>
    public Product Product { get; }

    /// <summary>Whether the player has answered.</summary>
    public bool Answered { get; private set; }

    /// <summary>The player confirmed: the purchase completes (no money is taken).</summary>
    public void Confirm() => Answer(true);

    /// <summary>The player cancelled or closed the dialog: nothing happens.</summary>
    public void Cancel() => Answer(false);

    private void Answer(bool confirmed)
    {
        if (Answered)
        {
            return;
        }
        Answered = true;
        _answer(this, confirmed);
    }
}

/// <summary>
/// The desktop purchase provider: a test store that takes no payment. A purchase asks the player
/// through an in-game dialog (<see cref="ConfirmationRequested"/>); a confirmed purchase is written
/// to the purchase journal in the data folder as pending before the game is told, and marked
/// credited once the game acknowledges it. A purchase still pending when the game died is raised
/// again by <see cref="DeliverPending"/> on the next start. Every journal write replaces the whole
/// file atomically.
/// </summary>
public sealed class TestStore : IPurchaseProvider
{
    /// <summary>File name of the journal in the data folder.</summary>
    public const string JournalFileName = "purchases.journal";

    /// <summary>The line the dialog shows: this build charges nothing.</summary>
    public const string NoPaymentNotice = "Test purchase: no payment is taken";

    private const string Pending = "pending";
    private const string Credited = "credited";

    private sealed class Entry
    {
        public required string Id;
        public required string ProductId;
        public required string Time;
        public required string State;
    }

    private readonly List<Entry> _entries = new();
    private string? _loadedFrom;
    private PurchaseConfirmation? _open;

    /// <summary>A store selling <paramref name="catalogue"/>.</summary>
    public TestStore(IReadOnlyList<Product> catalogue)
    {
        Catalogue = catalogue;
    }

    /// <inheritdoc />
    public IReadOnlyList<Product> Catalogue { get; }

    /// <inheritdoc />
    public event Action<PurchaseReceipt>? PurchaseCompleted;

    /// <summary>Raised when a purchase needs the player's answer; the dialog shows it and answers it.</summary>
    public event Action<PurchaseConfirmation>? ConfirmationRequested;

    /// <summary>The purchase waiting for an answer, or null.</summary>
    public PurchaseConfirmation? Open => _open;

    /// <summary>For crash tests: the purchase stops right after this step, as if the process had died there.</summary>
    public PurchaseStep? DieAfter { get; set; }

    /// <summary>Full path of the journal.</summary>
    public static string JournalPath => Path.Combine(DataFolder.Path, JournalFileName);

    /// <inheritdoc />
    public void Purchase(string productId)
    {
        var product = Purchases.Find(Catalogue, productId);
        if (product is null)
        {
            Log.Warning("Test store: no product " + productId);
            return;
        }
        if (_open is { Answered: false })
        {
            Log.Warning("Test store: a purchase is already waiting for an answer");
            return;
        }
        if (ConfirmationRequested is null)
        {
            Log.Warning("Test store: nothing can ask the player about " + productId + "; not bought");
            return;
        }
        _open = new PurchaseConfirmation(product, Answer);
        ConfirmationRequested.Invoke(_open);
    }

    /// <inheritdoc />
    public void Acknowledge(PurchaseReceipt receipt)
    {
        if (DieAfter == PurchaseStep.Credited)
        {
            return;
        }
        EnsureLoaded();
        var entry = _entries.Find(e => e.Id == receipt.PurchaseId);
        if (entry is null || entry.State == Credited)
        {
            return;
        }
        entry.State = Credited;
        Write();
    }

    /// <inheritdoc />
    public void DeliverPending()
    {
        EnsureLoaded();
        foreach (var entry in _entries.ToArray())
        {
            if (entry.State != Pending)
            {
                continue;
            }
            var product = Purchases.Find(Catalogue, entry.ProductId);
            if (product is null)
            {
                Log.Warning("Test store: journal names an unknown product " + entry.ProductId);
                continue;
            }
            PurchaseCompleted?.Invoke(new PurchaseReceipt(entry.Id, product));
        }
    }

    /// <summary>The journal's entries as (id, product, state), oldest first.</summary>
    public IReadOnlyList<(string Id, string Product, string State)> Journal()
    {
        EnsureLoaded();
        return _entries.ConvertAll(e => (e.Id, e.ProductId, e.State));
    }

    private void Answer(PurchaseConfirmation confirmation, bool confirmed)
    {
        if (_open == confirmation)
        {
            _open = null;
        }
        if (!confirmed)
        {
            Log.Info("Test purchase cancelled: " + confirmation.Product.Id);
            return;
        }
        if (DieAfter == PurchaseStep.Confirmed)
        {
            return;
        }
        EnsureLoaded();
        var entry = new Entry
        {
            Id = Guid.NewGuid().ToString("N"),
            ProductId = confirmation.Product.Id,
            Time = Clock.UtcNow.ToString("yyyy-MM-ddTHH:mm:ssZ", CultureInfo.InvariantCulture),
            State = Pending,
        };
        _entries.Add(entry);
        if (!Write())
        {
            // Without a journal line the purchase could be credited twice or lost; it is not made.
            _entries.Remove(entry);
            return;
        }
        if (DieAfter == PurchaseStep.Journaled)
        {
            return;
        }
        Log.Info("Test purchase completed: " + entry.ProductId);
        PurchaseCompleted?.Invoke(new PurchaseReceipt(entry.Id, confirmation.Product));
    }

    private void EnsureLoaded()
    {
        string path = JournalPath;
        if (_loadedFrom == path)
        {
            return;
        }
        _loadedFrom = path;
        _entries.Clear();
        if (!File.Exists(path))
        {
            return;
        }
        try
        {
            foreach (var line in File.ReadAllLines(path))
            {
                Parse(line);
            }
        }
        catch (IOException e)
        {
            Log.Error("Test store: cannot read the purchase journal: " + e.GetType().Name);
        }
    }

    private void Parse(string line)
    {
        if (line.Length == 0)
        {
            return;
        }
        var f = line.Split(' ');
        if (f.Length != 4 || f[0].Length == 0 || (f[3] != Pending && f[3] != Credited))
        {
            Log.Warning("Test store: skipping an unreadable journal line");
            return;
        }
        _entries.Add(new Entry { Id = f[0], ProductId = f[1], Time = f[2], State = f[3] });
    }

    private bool Write()
    {
        var sb = new StringBuilder();
        foreach (var e in _entries)
        {
            sb.Append(e.Id).Append(' ').Append(e.ProductId).Append(' ').Append(e.Time).Append(' ').Append(e.State).Append('\n');
        }
        try
        {
            Directory.CreateDirectory(DataFolder.Path);
            AtomicFile.WriteAllText(JournalPath, sb.ToString());
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Error("Test store: cannot write the purchase journal: " + e.GetType().Name);
            return false;
        }
    }
}
