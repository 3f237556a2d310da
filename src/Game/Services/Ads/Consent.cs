namespace Pebblix.Game.Services.Ads;

/// <summary>The player's advertising consent as the consent manager reports it.</summary>
public sealed record Consent(ConsentStatus Status, ConsentZone Zone);
