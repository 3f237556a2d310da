using Pebblix.Engine.Audio;
using Pebblix.Engine.Content;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Engine.Storage;
using Pebblix.Game.Core;
using Pebblix.Game.PowerUps;
using Pebblix.Game.Services;
using Pebblix.Game.Services.Store;

namespace Pebblix.Game.Economy;

/// <summary>
/// Gold packs bought with real money: the store's purchase buttons report here. A completed purchase
/// adds its pack's gold once: purchases already given are remembered by transaction, so one the store
/// hands over again (the game closed before confirming it) is only confirmed.
/// </summary>
public class IAPManager : Component
{
    public const string KeyGivenPurchases = "GivenPurchases";
    public const string KeyPurchaseGrant = "PurchaseGrant";
    const int GivenKept = 64;

    public string coin500 = "com.torvane.pebblix.coin500";
    public string coin1000 = "com.torvane.pebblix.coin1000";
    public string coin5500 = "com.torvane.pebblix.coin5500";
    public string coin12000 = "com.torvane.pebblix.coin12000";
    public string coin25000 = "com.torvane.pebblix.coin25000";
    public string coin55000 = "com.torvane.pebblix.coin55000";

    [Required] public SceneObject restoreButton;
    public AudioSource buySound;

    static IPurchaseService _store;

    static IAPManager() => EngineRuntime.Resetting += () => _store = null;

    /// <summary>The store; the local stand-in of the active scene unless one is installed.</summary>
    public static IPurchaseService Store
    {
        get => _store ?? LocalStore.Instance;
        set => _store = value;
    }

    protected override void Awake()
    {
        if (restoreButton.GetComponent<Pebblix.Engine.UI.Button>() is { } restore) restore.OnClick.AddListener(RestorePurchases);
        if (App.Platform != RuntimePlatform.IPhonePlayer) restoreButton.SetActive(false);
    }

    protected override void Start()
    {
        // A grant the last run left half done, then whatever the store still holds unconfirmed.
        OneTimeGrant.Recover(KeyPurchaseGrant, RememberGiven);
        Store.DeliverPending(OnPurchaseComplete);
    }

    /// <summary>The gold of each pack, in the order the packs are checked.</summary>
    public IEnumerable<(string Id, int Gold)> Packs()
    {
        yield return (coin500, 500);
        yield return (coin1000, 1000);
        yield return (coin5500, 5500);
        yield return (coin12000, 12000);
        yield return (coin25000, 25000);
        yield return (coin55000, 55000);
    }

    public void BuyProduct(string productId) => Store.Purchase(productId, OnPurchaseComplete, OnPurchaseFailed);

    public void RestorePurchases() => Store.RestorePurchases();

    public void OnPurchaseComplete(StoreProduct product)
    {
        Log.Info("Some product has been bought");
        bool already = product.TransactionId != null && WasGiven(product.TransactionId);
        foreach (var (id, gold) in Packs())
        {
            if (!string.Equals(product.Id, id, StringComparison.Ordinal)) continue;
            if (already)
            {
                Log.Info($"{product.LocalizedTitle} was already given; confirming it");
                continue;
            }
            Log.Info(product.LocalizedTitle + " has been bought!");
            OneTimeGrant.Give(KeyPurchaseGrant, product.TransactionId, PowerUpType.NONE, gold, RememberGiven);
        }
        Store.ConfirmPendingPurchase(product);
        if (already) return;
        buySound.PlayClipOnce();
        var ui = GameManager.Instance.uiManager;
        if (ui.IsAlive()) ui.gamePageController.PunchGoldIcon();
    }

    public void OnPurchaseFailed(StoreProduct product, PurchaseFailureReason failureReason)
    {
        AnalyticsManager.Service.ErrorEvent(ErrorSeverity.Error, $"Custom IAP Error: Purchase failed because {failureReason}");
        Log.Info($"{product?.Id} failed because {failureReason}");
    }

    // ----- transactions already given -----

    static bool WasGiven(string transactionId)
        => KeyValueStore.Current.GetString(KeyGivenPurchases, "").Split(',').Contains(transactionId);

    static void RememberGiven(string transactionId)
    {
        if (string.IsNullOrEmpty(transactionId) || WasGiven(transactionId)) return;
        var list = KeyValueStore.Current.GetString(KeyGivenPurchases, "").Split(',', StringSplitOptions.RemoveEmptyEntries).ToList();
        list.Add(transactionId);
        if (list.Count > GivenKept) list.RemoveRange(0, list.Count - GivenKept);
        KeyValueStore.Current.SetString(KeyGivenPurchases, string.Join(',', list));
    }
}
