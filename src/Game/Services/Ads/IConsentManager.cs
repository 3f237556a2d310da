namespace Pebblix.Game.Services.Ads;

/// <summary>Obtains and keeps the player's advertising consent.</summary>
public interface IConsentManager
{
    /// <summary>Unknown until consent information has been fetched; then whether the dialog must be shown.</summary>
    ConsentDialogAnswer ShouldShowConsentDialog();

    void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener);

    IConsentForm CreateConsentForm(IConsentFormListener listener);
}
