namespace Pebblix.Game.Services.Ads;

/// <summary>The advertising service the ads manager talks to (an SDK on a phone, a local stand-in here).</summary>
public interface IAdvertisingService
{
    void SetTesting(bool testing);
    void SetLogLevel(AdLogLevel level);
    void DisableLocationPermissionCheck();
    void DisableWriteExternalStoragePermissionCheck();
    void SetSharedAdsInstanceAcrossActivities(bool shared);
    void SetAutoCache(int adTypes, bool autoCache);
    void SetUseSafeArea(bool useSafeArea);

    void Initialize(string appKey, int adTypes, Consent consent);
    void Initialize(string appKey, int adTypes, bool hasConsent);

    void SetRewardedVideoCallbacks(IRewardedVideoListener listener);

    bool IsInitialized(int adType);
    bool CanShow(int adType);
    void Cache(int adType);
    void Show(int adType);
}
