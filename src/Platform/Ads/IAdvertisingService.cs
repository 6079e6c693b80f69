namespace SkyCab.Platform;

/// <summary>
/// What the game needs of an advert mediation service. Events come back on the main thread, from
/// the service's frame tick or from inside the request that caused them.
/// </summary>
public interface IAdvertisingService
{
    event Action? InitializationSucceeded;
    event Action? InterstitialClosed;
    event Action<AdPlacement>? InterstitialFailedToShow;
    event Action? RewardedVideoShown;
    event Action? RewardedVideoCompleted;
    event Action? RewardedVideoClosed;
    event Action? RewardedVideoFailedToShow;

    bool IsInitialized { get; }

    void Initialize(bool userConsent);
    void SetTestDevice(string deviceId);

    void LoadInterstitial();
    void ShowInterstitial(AdPlacement placement);

    void LoadRewardedVideo();
    bool IsRewardedVideoAvailable(AdPlacement placement);
    void ShowRewardedVideo(AdPlacement placement);

    BannerView CreateBannerView();
    void ShowBanner(BannerView view, AdPlacement placement);
    void HideBanner(BannerView view);
}
