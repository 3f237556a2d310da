namespace Pebblix.Game.Services.Ads;

/// <summary>The advertising service's ad type codes; they combine as bit flags.</summary>
public static class AdTypes
{
    public const int INTERSTITIAL = 3;
    public const int REWARDED_VIDEO = 128;
}
