namespace Pebblix.Game.Services.Store;

/// <summary>The in-app purchase store (the platform's store on a phone, a local stand-in here).</summary>
public interface IPurchaseService
{
    /// <summary>The product with <paramref name="productId"/>, without a transaction, or null.</summary>
    StoreProduct GetProduct(string productId);

    /// <summary>Asks the player to buy; exactly one of the callbacks follows, later.</summary>
    void Purchase(string productId, Action<StoreProduct> onComplete, Action<StoreProduct, PurchaseFailureReason> onFailed);

    /// <summary>Hands every purchase the game hasn't confirmed yet to <paramref name="onComplete"/> again.</summary>
    void DeliverPending(Action<StoreProduct> onComplete);

    /// <summary>The game has given what <paramref name="product"/> bought: the store forgets the transaction.</summary>
    void ConfirmPendingPurchase(StoreProduct product);

    void RestorePurchases();
}
