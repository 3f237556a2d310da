/*
 * Runs each rewarded video request as a coroutine that waits in turn for consent, initialisation
 * and a loaded video before showing it. Start asks the consent manager for information, and the
 * consent callbacks fill currentConsent, which the coroutine and the initialisation read. The
 * advertising service reports back through the rewarded video callbacks, of which the finished one
 * leads to OnAdCompleted. The reward id waits in lastRewardedAdId between the request and the two
 * events.
 */
using System.Collections;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Hosting;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;
using Pebblix.Game.UI;

namespace Pebblix.Game.Services.Ads;

/// <summary>
/// The game's only door to advertising: obtains the player's consent (showing the consent dialog when
/// the consent manager asks for it), initialises the advertising service with it and shows rewarded
/// videos on request. Every request carries a reward id; listeners of <see cref="OnAdLoaded"/> and
/// <see cref="OnAdCompleted"/> act on their own id only. Rewards reach the game on the main thread.
/// </summary>
public class AdsManager : Component, IConsentInfoUpdateListener, IConsentFormListener, IRewardedVideoListener
{
    public const string NoConsentMessage = "Check your internet connection";

    static AdsManager _instance;
    public static AdsManager Instance => SceneSingleton.Resolve(ref _instance);

    static string _appKey;
    static IAdvertisingService _advertising;
    static IConsentManager _consentSource;

    static AdsManager()
    {
        // Static values outlive a scene, so a runtime reset clears them; the next read takes the
        // key from the settings again and falls back to the local services.
        EngineRuntime.Resetting += () => { _appKey = null; _advertising = null; _consentSource = null; };
    }

    /// <summary>The advertising application key (a setting), taken when first needed.</summary>
    public static string appKey => _appKey ??= AdsSettings.Current.AppKey;

    /// <summary>The advertising service; the local stand-in of the active scene unless one is installed.</summary>
    public static IAdvertisingService Advertising
    {
        // The fallback is looked up on each read and not stored, so it follows the live local
        // service.
        get => _advertising ?? LocalAdService.Instance;
        set => _advertising = value;
    }

    /// <summary>Where the consent manager instance comes from; the local stand-in unless one is installed.</summary>
    public static IConsentManager ConsentManagerSource
    {
        get => _consentSource ?? LocalConsentManager.Instance;
        set => _consentSource = value;
    }

    public IConsentManager consentManager;
    /// <summary>
    /// Null until consent information arrives. A non-null value may still have status UNKNOWN, as
    /// the local manager reports before the player has answered.
    /// </summary>
    public Consent currentConsent;
    public IConsentForm consentForm;
    public int lastRewardedAdId = -1;

    /// <summary>Raised on the main thread with the reward id just before a rewarded video is shown.</summary>
    public event Action<int> OnAdLoaded;
    /// <summary>Raised on the main thread with the reward id once a rewarded video has earned its reward.</summary>
    public event Action<int> OnAdCompleted;

    protected override void Awake()
    {
        // The first live instance keeps the slot; a later one takes it only when the earlier one
        // is gone.
        if (_instance == null || !_instance.IsAlive()) _instance = this;
    }

    protected override void Start()
    {
        // Read only for its effect: the dispatcher is resolved here, before a video callback can
        // need it from another thread.
        _ = MainThreadDispatcher.Instance;
        consentManager = ConsentManagerSource;
        // UNKNOWN leads to a request as well as TRUE, because the local manager answers UNKNOWN
        // until information has been requested in this run, even if an answer is stored.
        if (consentManager.ShouldShowConsentDialog() != ConsentDialogAnswer.FALSE) RequestConsentInfoUpdate();
    }

    protected override void OnDestroy()
    {
        // The check keeps a duplicate's destruction from clearing the slot of the instance in use.
        if (_instance == this) _instance = null;
    }

    // ----- requests -----

    public void ShowRewardedVideo(int rewardedId)
    {
        lastRewardedAdId = rewardedId;
        StartRoutine(ShowRewardedVideoCR());
    }

    IEnumerator ShowRewardedVideoCR()
    {
        // Covers a request made before Start has run. The local manager calls back within the
        // request, so currentConsent can be set by the time of the next check.
        if (consentManager == null)
        {
            consentManager = ConsentManagerSource;
            if (consentManager.ShouldShowConsentDialog() != ConsentDialogAnswer.FALSE) RequestConsentInfoUpdate();
        }
        // Reached, for example, when the consent service is offline: the failure callback leaves
        // currentConsent null, so the player sees the message and neither event is raised.
        if (currentConsent == null || consentManager == null)
        {
            PopupTextController.Instance.CreatePopupText(NoConsentMessage, 1f, 0.5f);
            Log.Info("Consent is null");
            yield break;
        }
        if (consentManager.ShouldShowConsentDialog() != ConsentDialogAnswer.FALSE)
        {
            Log.Info("Should show consent dialog");
            LoadConsentForm();
            if (!consentForm.IsLoaded)
            {
                Log.Info("Consent is not loaded, loading it");
                yield return Wait.Until(() => consentForm.IsLoaded);
            }
            Log.Info("Showing consent dialog");
            ShowFormAsDialog();
            // Two waits are needed: without the first, a form that opens late would pass for one
            // already closed. The local form stores the answer and calls OnConsentFormClosed
            // within the click, so currentConsent is up to date when the second wait ends.
            yield return Wait.Until(() => consentForm.IsShowing);
            yield return Wait.Until(() => !consentForm.IsShowing);
        }
        Log.Info($"Current consent: STATUS:{currentConsent?.Status} ZONE:{currentConsent?.Zone}");

        var ads = Advertising;
        // Closing the consent form already initialises the service, so this branch mainly serves
        // players whose answer was stored earlier.
        if (!ads.IsInitialized(AdTypes.REWARDED_VIDEO))
        {
            Log.Info("Rewarded video is not initialised; initialising");
            Initialize();
            yield return Wait.Until(() => Advertising.IsInitialized(AdTypes.REWARDED_VIDEO));
            Log.Info("Rewarded video initialised");
        }
        if (!Advertising.CanShow(AdTypes.REWARDED_VIDEO))
        {
            Log.Info("Rewarded video can't be shown yet; loading it");
            // Auto caching may already have begun a load; the local service then ignores this
            // call, and the wait ends with that load.
            Advertising.Cache(AdTypes.REWARDED_VIDEO);
            yield return Wait.Until(() => Advertising.CanShow(AdTypes.REWARDED_VIDEO));
        }
        OnAdLoaded?.Invoke(lastRewardedAdId);
        Advertising.Show(AdTypes.REWARDED_VIDEO);
        Log.Info("Showing rewarded video");
        yield return null;
    }

    // ----- initialisation -----

    public void Initialize() => InitWithConsent(currentConsent != null);

    public void InitWithConsent(bool isConsent)
    {
        var ads = Advertising;
        ads.SetTesting(false);
        ads.SetLogLevel(AdLogLevel.Verbose);
        ads.DisableLocationPermissionCheck();
        ads.DisableWriteExternalStoragePermissionCheck();
        ads.SetSharedAdsInstanceAcrossActivities(true);
        ads.SetAutoCache(AdTypes.INTERSTITIAL, true);
        // Must precede Initialize: the local service starts its first load inside Initialize only
        // if this flag is already set.
        ads.SetAutoCache(AdTypes.REWARDED_VIDEO, true);
        ads.SetUseSafeArea(true);
        // The codes combine to 3 | 128 = 131, and a later check for 128 succeeds because 131 & 128
        // = 128.
        const int types = AdTypes.INTERSTITIAL | AdTypes.REWARDED_VIDEO;
        if (isConsent) ads.Initialize(appKey, types, currentConsent);
        else ads.Initialize(appKey, types, true);
        // The local service loads over later frames in Update, so a listener set after Initialize
        // still hears of the first load.
        ads.SetRewardedVideoCallbacks(this);
        Log.Info("Advertising initialised" + (isConsent ? " with the player's consent" : ""));
    }

    // ----- consent -----

    public void RequestConsentInfoUpdate() => consentManager?.RequestConsentInfoUpdate(appKey, this);

    /// <summary>
    /// Makes a new form on each call, replacing the previous one. consentManager must be set, which
    /// the coroutine has checked before calling.
    /// </summary>
    public void LoadConsentForm()
    {
        consentForm = consentManager.CreateConsentForm(this);
        consentForm.Load();
    }

    public void ShowFormAsDialog()
    {
        if (consentForm != null) consentForm.ShowAsDialog();
        else Log.Info("showForm - false");
    }

    public void OnConsentInfoUpdated(Consent consent)
    {
        currentConsent = consent;
        Log.Info($"Consent information updated: STATUS:{consent?.Status} ZONE:{consent?.Zone}");
    }

    /// <summary>
    /// Leaves currentConsent as it was, so consent received earlier stays in force after a failed
    /// update.
    /// </summary>
    public void OnFailedToUpdateConsentInfo(ConsentManagerError error)
    {
        Log.Info("Consent information update failed");
        if (error == null) return;
        Log.Info("Consent error: " + error.Reason);
        Log.Info("Consent error code " + error.Code + ": " + DescribeErrorCode(error.Code));
    }

    /// <summary>
    /// Code 2, which the local manager sends when offline, gives the networking text; 0 and
    /// unlisted codes give "not specified".
    /// </summary>
    public static string DescribeErrorCode(int code) => code switch
    {
        1 => "internal error on the SDK side (bridge or encoding)",
        2 => "networking error (transfer, request or response parsing)",
        3 => "inconsistent use of the SDK's interface",
        _ => "not specified",
    };

    public void OnConsentFormLoaded() => Log.Info("Consent form loaded");
    public void OnConsentFormError(ConsentManagerError error) => Log.Info("Consent form error: " + error?.Reason);
    public void OnConsentFormOpened() => Log.Info("Consent form opened");

    /// <summary>
    /// Initialises at once with the new answer, before the waiting coroutine resumes and checks
    /// IsInitialized.
    /// </summary>
    public void OnConsentFormClosed(Consent consent)
    {
        currentConsent = consent;
        Log.Info("Consent form closed: STATUS:" + consent?.Status);
        InitWithConsent(currentConsent != null);
    }

    // ----- rewarded video (may be called from the service's own thread) -----

    public void OnRewardedVideoFinished(double amount, string name)
    {
        // The local service calls this from a task thread, so the event is queued for the main
        // thread. The id is read when the queued action runs, not when it is queued.
        MainThreadDispatcher.Enqueue(() => OnAdCompleted?.Invoke(lastRewardedAdId));
        Log.Info($"Rewarded video finished: {amount} {name}");
    }

    /// <summary>
    /// This report and those below only log; the reward depends on OnRewardedVideoFinished alone.
    /// </summary>
    public void OnRewardedVideoClosed(bool finished) => Log.Info("Rewarded video closed, watched to the end: " + finished);
    public void OnRewardedVideoLoaded(bool isPrecache) => Log.Info("Rewarded video loaded" + (isPrecache ? " (precache)" : ""));
    public void OnRewardedVideoFailedToLoad() => Log.Info("Rewarded video failed to load");
    public void OnRewardedVideoShowFailed() => Log.Info("Rewarded video failed to show");
    public void OnRewardedVideoShown() => Log.Info("Rewarded video shown");
    public void OnRewardedVideoExpired() => Log.Info("Rewarded video expired");
    public void OnRewardedVideoClicked() => Log.Info("Rewarded video clicked");
}
