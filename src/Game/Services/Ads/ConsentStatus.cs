/*
 * Lists consent answers; LocalConsentManager stores them by name, so renaming one loses saved
 * answers.
 */
namespace Pebblix.Game.Services.Ads;

public enum ConsentStatus
{
    UNKNOWN,
    NON_PERSONALIZED,
    PARTLY_PERSONALIZED,
    PERSONALIZED,
}
