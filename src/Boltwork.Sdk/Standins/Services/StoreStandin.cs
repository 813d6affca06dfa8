using Boltwork.Engine;

namespace Vrinsoft.Standins;

/// <summary>
/// The phone's store, which the desktop does not have: a purchase asked for waits for the
/// player's answer on a stand-in dialog ("Buy" or "Cancel"; no money changes hands), or for a
/// test's <see cref="Confirm"/> or <see cref="Cancel"/>. Each request and answer is a line of the
/// "store" stream. One per run.
/// <code>
/// StoreStandin.Current.Buy("revive_pack_0", "$1.99", 15, bought => …);
/// StoreStandin.Current.Confirm("revive_pack_0");   // bought(true), once
/// </code>
/// </summary>
public sealed class StoreStandin
{
    public const string Stream = "store";

    private sealed class Purchase
    {
        public required string ProductId;
        public required Action<bool> Answer;
        public StandinDialog? Dialog;
    }

    private readonly List<Purchase> m_Pending = new();

    public static StoreStandin Current => EngineContext.Current.GetService<StoreStandin>();

    /// <summary>The products whose purchase waits for an answer, oldest first.</summary>
    public IReadOnlyList<string> Pending => m_Pending.Select(p => p.ProductId).ToArray();

    /// <summary>
    /// Starts the purchase of <paramref name="productId"/> at <paramref name="priceText"/> for the
    /// game's <paramref name="placement"/>; <paramref name="answered"/> runs once with whether it
    /// was bought. A product whose purchase already waits is not asked for twice: false at once.
    /// </summary>
    public void Buy(string productId, string priceText, int placement, Action<bool> answered)
    {
        if (m_Pending.Any(p => p.ProductId == productId))
        {
            Record("purchase", productId, ("placement", placement), ("outcome", "refused: already waiting"));
            Log.Warning($"Stand-in store: {Log.Quote(productId)} is already being bought; the second request is refused");
            CallbackGuard.Invoke(Stream, "purchase answer", answered, false);
            return;
        }
        var purchase = new Purchase { ProductId = productId, Answer = answered };
        m_Pending.Add(purchase);
        Record("purchase", productId, ("placement", placement), ("price", priceText), ("outcome", "waiting"));
        Log.Info($"Stand-in store: purchase of {Log.Quote(productId)} asked for; waiting for the answer");
        purchase.Dialog = StandinDialog.Show("Store", $"Buy {productId} for {priceText}?\n(The desktop's stand-in store: nothing is charged.)",
            "Buy", "Cancel", bought => Answer(purchase, bought));
    }

    /// <summary>The waiting purchase of <paramref name="productId"/> goes through; false when none waits.</summary>
    public bool Confirm(string productId) => Answer(productId, true);

    /// <summary>The waiting purchase of <paramref name="productId"/> is cancelled; false when none waits.</summary>
    public bool Cancel(string productId) => Answer(productId, false);

    private bool Answer(string productId, bool bought)
    {
        var purchase = m_Pending.FirstOrDefault(p => p.ProductId == productId);
        if (purchase == null) return false;
        // Answering the dialog answers the purchase through it, once.
        if (purchase.Dialog.IsAlive()) purchase.Dialog!.Press(bought);
        else Answer(purchase, bought);
        return true;
    }

    private void Answer(Purchase purchase, bool bought)
    {
        if (!m_Pending.Remove(purchase)) return;
        Record(bought ? "confirm" : "cancel", purchase.ProductId);
        Log.Info($"Stand-in store: {Log.Quote(purchase.ProductId)} {(bought ? "bought" : "cancelled")}");
        CallbackGuard.Invoke(Stream, "purchase answer", purchase.Answer, bought);
    }

    private static void Record(string operation, string productId, params (string Name, object? Value)[] fields)
        => StandinJournal.Current.Record(Stream, operation, fields.Prepend(("product", (object?)productId)).ToArray());
}
