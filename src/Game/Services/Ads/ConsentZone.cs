/*
 * Names the privacy zone carried in Consent; the local manager reports GDPR.
 */
namespace Pebblix.Game.Services.Ads;

public enum ConsentZone
{
    UNKNOWN,
    NONE,
    GDPR,
    CCPA,
}
