/*
 * Turns each request into a string in Calls, in the order received, with the placement after a
 * colon where one is given. No advert runs and no event follows by itself; a test fires events
 * through Raise. The two availability reads leave no entry, so Calls holds requests only.
 */
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Economy;

/// <summary>An advert service that records every request and raises events on demand.</summary>
public sealed class RecordingAdService : IAdvertisingService
{
    public List<string> Calls { get; } = new();
    /// <summary>
    /// Gives the same answer for every placement and is false until a test sets it.
    /// </summary>
    public bool RewardedAvailable { get; set; }

    public event Action? InitializationSucceeded;
    public event Action? InterstitialClosed;
    public event Action<AdPlacement>? InterstitialFailedToShow;
    public event Action? RewardedVideoShown;
    public event Action? RewardedVideoCompleted;
    public event Action? RewardedVideoClosed;
    public event Action? RewardedVideoFailedToShow;

    public bool IsInitialized => true;
    public void Initialize(bool userConsent) => Calls.Add($"Initialize:{userConsent}");
    /// <summary>
    /// The record leaves out the device id.
    /// </summary>
    public void SetTestDevice(string deviceId) => Calls.Add("SetTestDevice");
    public void LoadInterstitial() => Calls.Add("LoadInterstitial");
    public void ShowInterstitial(AdPlacement placement) => Calls.Add($"ShowInterstitial:{placement}");
    public void LoadRewardedVideo() => Calls.Add("LoadRewardedVideo");
    public bool IsRewardedVideoAvailable(AdPlacement placement) => RewardedAvailable;
    public void ShowRewardedVideo(AdPlacement placement) => Calls.Add($"ShowRewardedVideo:{placement}");
    public BannerView CreateBannerView()
    {
        // Each call is recorded and returns a new view, so a caller that reuses its view shows
        // just one entry.
        Calls.Add("CreateBannerView");
        return new BannerView();
    }
    public void ShowBanner(BannerView view, AdPlacement placement) => Calls.Add($"ShowBanner:{placement}");
    public void HideBanner(BannerView view) => Calls.Add("HideBanner");

    /// <summary>
    /// Translates the event names used in test rows. An event without subscribers passes silently,
    /// while an unknown name throws, so a misspelt row can't pass as one that expects no calls.
    /// </summary>
    public void Raise(string serviceEvent)
    {
        switch (serviceEvent)
        {
            case "initialised": InitializationSucceeded?.Invoke(); break;
            case "interstitial closed": InterstitialClosed?.Invoke(); break;
            case "interstitial failed": InterstitialFailedToShow?.Invoke(AdPlacement.OnPause); break;
            case "rewarded shown": RewardedVideoShown?.Invoke(); break;
            case "rewarded completed": RewardedVideoCompleted?.Invoke(); break;
            case "rewarded closed": RewardedVideoClosed?.Invoke(); break;
            case "rewarded failed": RewardedVideoFailedToShow?.Invoke(); break;
            default: throw new ArgumentException(serviceEvent);
        }
    }
}
