using Pebblix.Engine.Content;
using Pebblix.Engine.Frames;
using Pebblix.Engine.Logging;
using Pebblix.Engine.Scenes;

namespace Pebblix.Game.Services.Ads;

/// <summary>
/// The advertising service on this machine: a rewarded "video" is an in-game overlay with a countdown.
/// Watching it to the end earns the reward, closing it early earns nothing. Loading, failing and
/// unavailability follow <see cref="AdsSettings"/> (or the --ads flag). Like a real service it reports
/// the end of a video from a thread of its own.
/// </summary>
public class LocalAdService : Component, IAdvertisingService
{
    public const string OverlayTemplatePath = "services/VideoAdOverlay";

    static LocalAdService _instance;
    public static LocalAdService Instance => SceneSingleton.Resolve(ref _instance);

    int _initialized;
    int _autoCache;
    IRewardedVideoListener _listener;
    bool _loaded;
    float _loadLeft = -1f;
    float _retryLeft = -1f;
    VideoAdOverlay _overlay;

    AdsSettings Settings => AdsSettings.Current;

    /// <summary>The video on screen, or null.</summary>
    public VideoAdOverlay Overlay => _overlay.IsAlive() ? _overlay : null;
    public bool IsLoading => _loadLeft >= 0f;

    protected override void OnDestroy()
    {
        if (_instance == this) _instance = null;
    }

    public void SetTesting(bool testing) { }
    public void SetLogLevel(AdLogLevel level) { }
    public void DisableLocationPermissionCheck() { }
    public void DisableWriteExternalStoragePermissionCheck() { }
    public void SetSharedAdsInstanceAcrossActivities(bool shared) { }
    public void SetUseSafeArea(bool useSafeArea) { }

    public void SetAutoCache(int adTypes, bool autoCache)
    {
        if (autoCache) _autoCache |= adTypes;
        else _autoCache &= ~adTypes;
    }

    public void Initialize(string appKey, int adTypes, Consent consent) => Initialize(appKey, adTypes, consent != null);

    public void Initialize(string appKey, int adTypes, bool hasConsent)
    {
        // The key is checked, never shown.
        if (!AdsSettings.IsWellFormedKey(appKey)) Log.Warning("Advertising: the application key is malformed");
        _initialized |= adTypes;
        Log.Info($"Advertising ({Settings.AdMode}) initialised for ad types {adTypes}");
        if ((_autoCache & AdTypes.REWARDED_VIDEO) != 0) Cache(AdTypes.REWARDED_VIDEO);
    }

    public void SetRewardedVideoCallbacks(IRewardedVideoListener listener) => _listener = listener;

    public bool IsInitialized(int adType) => (_initialized & adType) == adType;

    public bool CanShow(int adType) => adType == AdTypes.REWARDED_VIDEO && _loaded && Overlay == null;

    public void Cache(int adType)
    {
        if (adType != AdTypes.REWARDED_VIDEO || !IsInitialized(adType) || _loaded || IsLoading) return;
        _retryLeft = -1f;
        _loadLeft = Settings.AdMode == AdServiceMode.Slow ? Settings.slowLoadSeconds : Settings.loadSeconds;
    }

    public void Show(int adType)
    {
        if (adType != AdTypes.REWARDED_VIDEO) return;
        if (!_loaded || Overlay != null || Settings.AdMode == AdServiceMode.Failing)
        {
            _loaded = false;
            _listener?.OnRewardedVideoShowFailed();
            AutoCache();
            return;
        }
        _loaded = false;
        if (!Templates.TryLoad<VideoAdOverlay>(OverlayTemplatePath, out var template, out var error))
        {
            Log.Warning("The video overlay couldn't be loaded: " + error);
            _listener?.OnRewardedVideoShowFailed();
            return;
        }
        _overlay = Templates.Instantiate(template);
        _overlay.Play(Settings.videoSeconds, OnOverlayEnded);
        _listener?.OnRewardedVideoShown();
    }

    void OnOverlayEnded(bool watched)
    {
        var listener = _listener;
        _overlay = null;
        // A real service answers on its own thread; the ads manager hands the reward to the main thread.
        if (listener != null)
            Task.Run(() =>
            {
                if (watched) listener.OnRewardedVideoFinished(1, "reward");
                listener.OnRewardedVideoClosed(watched);
            });
        AutoCache();
    }

    void AutoCache()
    {
        if ((_autoCache & AdTypes.REWARDED_VIDEO) != 0) Cache(AdTypes.REWARDED_VIDEO);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        if (_retryLeft >= 0f)
        {
            _retryLeft -= dt;
            if (_retryLeft < 0f) Cache(AdTypes.REWARDED_VIDEO);
        }
        if (!IsLoading) return;
        _loadLeft -= dt;
        if (_loadLeft >= 0f) return;
        _loadLeft = -1f;
        if (Settings.AdMode == AdServiceMode.Unavailable)
        {
            _listener?.OnRewardedVideoFailedToLoad();
            _retryLeft = Settings.retrySeconds;
            return;
        }
        _loaded = true;
        _listener?.OnRewardedVideoLoaded(false);
    }
}
