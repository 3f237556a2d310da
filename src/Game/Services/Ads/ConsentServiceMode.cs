namespace Pebblix.Game.Services.Ads;

/// <summary>How the local consent stand-in behaves.</summary>
public enum ConsentServiceMode
{
    /// <summary>Consent information arrives at once.</summary>
    Normal,
    /// <summary>Consent information can't be fetched, as without a network.</summary>
    Offline,
}
