namespace Pebblix.Game.Services.Ads;

/// <summary>How the local advertising stand-in behaves, so every path of a rewarded video can be seen.</summary>
public enum AdServiceMode
{
    /// <summary>Videos load in a moment and play.</summary>
    Normal,
    /// <summary>No video is ever available: every load fails.</summary>
    Unavailable,
    /// <summary>Videos take several seconds to load.</summary>
    Slow,
    /// <summary>Videos load but fail when shown.</summary>
    Failing,
}
