namespace Pebblix.Game.Services.Ads;

/// <summary>What the advertising service reports about rewarded videos; calls may come from any thread.</summary>
public interface IRewardedVideoListener
{
    void OnRewardedVideoLoaded(bool isPrecache);
    void OnRewardedVideoFailedToLoad();
    void OnRewardedVideoShowFailed();
    void OnRewardedVideoShown();
    void OnRewardedVideoClosed(bool finished);
    void OnRewardedVideoFinished(double amount, string name);
    void OnRewardedVideoExpired();
    void OnRewardedVideoClicked();
}
