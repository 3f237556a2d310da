/*
 * Takes a consent dialog from loading to a stored answer, reporting each step to its listener.
 * Load queues the form with the manager, whose Update later calls FinishLoading, and only then
 * does ShowAsDialog open the dialog. The player's click comes back through OnAnswered.
 */
using Pebblix.Engine.Content;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services.Ads;

/// <summary>The local consent form: a dialog asking whether ads may be personalised.</summary>
public sealed class LocalConsentForm : IConsentForm
{
    readonly LocalConsentManager _manager;
    readonly IConsentFormListener _listener;
    ConsentDialog _dialog;

    public LocalConsentForm(LocalConsentManager manager, IConsentFormListener listener)
    {
        _manager = manager;
        _listener = listener;
    }

    public bool IsLoaded { get; private set; }
    /// <summary>
    /// A dialog awaiting destruction counts as closed, so this is already false when OnAnswered
    /// runs.
    /// </summary>
    public bool IsShowing => _dialog.IsAlive() && !_dialog.IsPendingDestroy;
    public ConsentDialog Dialog => IsShowing ? _dialog : null;

    public void Load()
    {
        if (IsLoaded) return;
        _manager.QueueLoad(this);
    }

    internal void FinishLoading()
    {
        // Without the template IsLoaded stays false, so ShowAsDialog does nothing and Load can
        // queue the form again.
        if (!Templates.Exists(LocalConsentManager.FormTemplatePath))
        {
            _listener?.OnConsentFormError(new ConsentManagerError("The consent form is missing", 1));
            return;
        }
        IsLoaded = true;
        _listener?.OnConsentFormLoaded();
    }

    public void ShowAsDialog()
    {
        if (!IsLoaded || IsShowing) return;
        _dialog = Templates.Instantiate(Templates.Load<ConsentDialog>(LocalConsentManager.FormTemplatePath));
        _dialog.Answered += OnAnswered;
        _listener?.OnConsentFormOpened();
    }

    void OnAnswered(ConsentStatus status)
    {
        // Must come first, since ConsentNow reads the answer back from the store.
        LocalConsentManager.StoreAnswer(status);
        _dialog = null;
        _listener?.OnConsentFormClosed(LocalConsentManager.ConsentNow);
    }
}
