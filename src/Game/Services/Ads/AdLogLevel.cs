/*
 * Names the log detail AdsManager passes to the advertising service when initialising it.
 */
namespace Pebblix.Game.Services.Ads;

public enum AdLogLevel
{
    None,
    Debug,
    Verbose,
}
