using Pebblix.Engine.Scenes;
using Pebblix.Game.Core;

namespace Pebblix.Game.Services.Ads;

/// <summary>
/// The consent manager on this machine. The player's answer is kept in the store ("AdsConsent"); until
/// there is one, the consent dialog is wanted. Like a real consent manager it knows nothing (its dialog
/// answer is unknown) until consent information has been requested in this run.
/// </summary>
public class LocalConsentManager : Component, IConsentManager
{
    public const string KeyConsent = "AdsConsent";
    public const string FormTemplatePath = "services/ConsentDialog";
    public const string OfflineReason = "The consent service couldn't be reached";

    static LocalConsentManager _instance;
    public static LocalConsentManager Instance => SceneSingleton.Resolve(ref _instance);

    static readonly StoredStringValue _stored = new(KeyConsent, "");

    bool _infoFetched;
    readonly List<LocalConsentForm> _loading = new();

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    /// <summary>The stored answer, or null when the player hasn't answered yet.</summary>
    public static ConsentStatus? StoredStatus
        => Enum.TryParse<ConsentStatus>(_stored.GetValue(), out var s) && s != ConsentStatus.UNKNOWN ? s : null;

    public static void StoreAnswer(ConsentStatus status) => _stored.SetValue(status.ToString());

    public static Consent ConsentNow => new(StoredStatus ?? ConsentStatus.UNKNOWN, ConsentZone.GDPR);

    public ConsentDialogAnswer ShouldShowConsentDialog()
    {
        if (!_infoFetched) return ConsentDialogAnswer.UNKNOWN;
        return StoredStatus == null ? ConsentDialogAnswer.TRUE : ConsentDialogAnswer.FALSE;
    }

    public void RequestConsentInfoUpdate(string appKey, IConsentInfoUpdateListener listener)
    {
        if (AdsSettings.Current.ConsentMode == ConsentServiceMode.Offline)
        {
            listener?.OnFailedToUpdateConsentInfo(new ConsentManagerError(OfflineReason, 2));
            return;
        }
        _infoFetched = true;
        listener?.OnConsentInfoUpdated(ConsentNow);
    }

    public IConsentForm CreateConsentForm(IConsentFormListener listener) => new LocalConsentForm(this, listener);

    // A form takes a frame to load, as a real one takes a moment.
    internal void QueueLoad(LocalConsentForm form)
    {
        if (!_loading.Contains(form)) _loading.Add(form);
    }

    protected override void Update()
    {
        if (_loading.Count == 0) return;
        var ready = _loading.ToArray();
        _loading.Clear();
        foreach (var f in ready) f.FinishLoading();
    }
}
