/*
 * Receives the result of a consent information request: the consent or an error.
 */
namespace Pebblix.Game.Services.Ads;

public interface IConsentInfoUpdateListener
{
    void OnConsentInfoUpdated(Consent consent);
    void OnFailedToUpdateConsentInfo(ConsentManagerError error);
}
