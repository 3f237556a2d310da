using Pebblix.Engine.Content;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;

namespace Pebblix.Game.Services.Store;

/// <summary>
/// The in-app store on this machine. A purchase opens the purchase sheet; a confirmed one is kept as
/// unfinished (like a platform store keeps it on its servers) until the game confirms it has given what
/// was bought, and is handed over again at the next start if the game closed before that.
/// </summary>
public class LocalStore : Component, IPurchaseService
{
    public const string DialogTemplatePath = "services/PurchaseDialog";
    public const string KeyPending = "LocalStore.Pending";

    static LocalStore _instance;
    public static LocalStore Instance => SceneSingleton.Resolve(ref _instance);

    /// <summary>What the store sells; authored with the shop's purchase buttons.</summary>
    public StoreCatalogueEntry[] catalogue = Array.Empty<StoreCatalogueEntry>();

    PurchaseDialog _dialog;

    public PurchaseDialog Dialog => _dialog.IsAlive() && !_dialog.IsPendingDestroy ? _dialog : null;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>Adds products the store doesn't list yet (each purchase button brings its own).</summary>
    public void List(StoreCatalogueEntry entry)
    {
        if (entry == null || string.IsNullOrEmpty(entry.Id) || GetEntry(entry.Id) != null) return;
        catalogue = catalogue.Append(entry).ToArray();
    }

    StoreCatalogueEntry GetEntry(string id) => catalogue.FirstOrDefault(e => string.Equals(e.Id, id, StringComparison.Ordinal));

    public StoreProduct GetProduct(string productId)
        => GetEntry(productId) is { } e ? new StoreProduct(e.Id, e.Title, e.Price) : null;

    public void Purchase(string productId, Action<StoreProduct> onComplete, Action<StoreProduct, PurchaseFailureReason> onFailed)
    {
        var product = GetProduct(productId) ?? new StoreProduct(productId ?? "", productId ?? "", "");
        if (GetEntry(productId) == null) { onFailed?.Invoke(product, PurchaseFailureReason.ProductUnavailable); return; }
        if (Dialog != null) { onFailed?.Invoke(product, PurchaseFailureReason.ExistingPurchasePending); return; }
        if (!Templates.TryLoad<PurchaseDialog>(DialogTemplatePath, out var template, out var error))
        {
            Log.Warning("The purchase sheet couldn't be loaded: " + error);
            onFailed?.Invoke(product, PurchaseFailureReason.PurchasingUnavailable);
            return;
        }
        _dialog = Templates.Instantiate(template);
        _dialog.Show(product);
        _dialog.Answered += reason =>
        {
            _dialog = null;
            if (reason is PurchaseFailureReason r) { onFailed?.Invoke(product, r); return; }
            var bought = product with { TransactionId = Guid.NewGuid().ToString("N") };
            // Kept until the game confirms it: a game closed now still gets it at the next start.
            AddPending(bought);
            onComplete?.Invoke(bought);
        };
    }

    public void DeliverPending(Action<StoreProduct> onComplete)
    {
        foreach (var p in Pending().ToArray()) onComplete?.Invoke(p);
    }

    public void ConfirmPendingPurchase(StoreProduct product)
    {
        if (product?.TransactionId == null) return;
        var left = Pending().Where(p => p.TransactionId != product.TransactionId).ToList();
        Save(left);
    }

    public void RestorePurchases()
    {
        // Gold packs are consumed when bought; there is nothing to restore but unfinished purchases.
        Log.Info("Restoring purchases: " + Pending().Count() + " unfinished");
    }

    // ----- unfinished purchases: "transaction|product" entries, one per line -----

    public static IEnumerable<StoreProduct> PendingIn(IKeyValueStore store)
    {
        foreach (var line in store.GetString(KeyPending, "").Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var parts = line.Split('|');
            if (parts.Length == 2) yield return new StoreProduct(parts[1], parts[1], "", parts[0]);
        }
    }

    IEnumerable<StoreProduct> Pending()
        => PendingIn(KeyValueStore.Current).Select(p => GetProduct(p.Id) is { } known ? known with { TransactionId = p.TransactionId } : p);

    public static void AddPendingTo(IKeyValueStore store, StoreProduct product)
    {
        var text = store.GetString(KeyPending, "");
        store.SetString(KeyPending, text + product.TransactionId + "|" + product.Id + "\n");
    }

    void AddPending(StoreProduct product) => AddPendingTo(KeyValueStore.Current, product);

    static void Save(IEnumerable<StoreProduct> pending)
        => KeyValueStore.Current.SetString(KeyPending, string.Concat(pending.Select(p => p.TransactionId + "|" + p.Id + "\n")));
}
