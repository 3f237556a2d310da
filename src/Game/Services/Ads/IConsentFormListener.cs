/*
 * Receives a consent form's progress, from loading to the consent it closes with.
 */
namespace Pebblix.Game.Services.Ads;

public interface IConsentFormListener
{
    void OnConsentFormLoaded();
    void OnConsentFormError(ConsentManagerError error);
    void OnConsentFormOpened();
    void OnConsentFormClosed(Consent consent);
}
