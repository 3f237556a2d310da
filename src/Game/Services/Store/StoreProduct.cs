namespace Pebblix.Game.Services.Store;

/// <summary>A product as the store reports it: its identifier, its title and price in the player's language, and the purchase's transaction.</summary>
public sealed record StoreProduct(string Id, string LocalizedTitle, string LocalizedPrice, string TransactionId = null);
