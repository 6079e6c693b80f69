using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The one advert placement facade: keeps an interstitial and a rewarded video loading, reloads
/// after every close or failed show, and offers one operation per placement. Only one banner is on
/// screen at a time (<see cref="bannerIndex"/>: 0 none, 1 top, 2 rectangle).
/// </summary>
public class AdsManagerWrapper : Behaviour
{
    public const int NoBanner = 0;
    public const int TopBanner = 1;
    public const int RectBanner = 2;
    public const float TopBannerDelay = 2f;

    public static AdsManagerWrapper? Instance { get; internal set; }

    [NonSerialized] public BannerView? bannerView;
    [NonSerialized] public int bannerIndex;
    [NonSerialized] private IAdvertisingService? _service;

    /// <summary>The service this facade talks to (the run's advert service unless a test sets one first).</summary>
    public IAdvertisingService service
    {
        get => _service ??= Advertising.Service;
        set => _service = value;
    }

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        IAdvertisingService s = service;
        // Subscribed for good: the facade never lets go of the service.
        s.InitializationSucceeded += OnInitializationSucceeded;
        s.InterstitialClosed += OnInterstitialClosed;
        s.InterstitialFailedToShow += OnInterstitialFailedToShow;
        s.RewardedVideoClosed += OnRewardedVideoClosed;
        s.RewardedVideoFailedToShow += OnRewardedVideoFailedToShow;
    }

    public void ShowMainMenuInterstitialAd() => ShowInterstitial(nameof(ShowMainMenuInterstitialAd), AdPlacement.MainMenu);
    public void ShowSelectionInterstitialAd() => ShowInterstitial(nameof(ShowSelectionInterstitialAd), AdPlacement.SelectionScene);
    public void ShowInventoryInterstitial() => ShowInterstitial(nameof(ShowInventoryInterstitial), AdPlacement.SelectionScene);
    public void ShowSuccessInterstitialAd() => ShowInterstitial(nameof(ShowSuccessInterstitialAd), AdPlacement.OnSuccess);
    public void ShowFailInterstitialAd() => ShowInterstitial(nameof(ShowFailInterstitialAd), AdPlacement.OnFailure);
    public void ShowPauseInterstial() => ShowInterstitial(nameof(ShowPauseInterstial), AdPlacement.OnPause);
    public void ShowMidScene1Interstitial() => ShowInterstitial(nameof(ShowMidScene1Interstitial), AdPlacement.MidScene1);
    public void ShowExitInterstitial() => ShowInterstitial(nameof(ShowExitInterstitial), AdPlacement.AppExit);

    public void ShowTopBanner()
    {
        Log.Info(nameof(ShowTopBanner));
        ShowBannerKind(TopBanner, AdPlacement.MainMenu);
    }

    public void ShowRectBanner()
    {
        Log.Info(nameof(ShowRectBanner));
        ShowBannerKind(RectBanner, AdPlacement.AppExit);
    }

    /// <summary>Hides the banner; <see cref="bannerIndex"/> keeps its value, so asking again for the same kind does nothing.</summary>
    public void HideBanner()
    {
        Log.Info(nameof(HideBanner));
        CreateBanner();
        service.HideBanner(bannerView!);
    }

    public void ShowTopBannerDelayed()
    {
        Log.Info(nameof(ShowTopBannerDelayed));
        StartRoutine(TopBannerAfterDelay());
    }

    public void LoadRewardedVideo()
    {
        Log.Info(nameof(LoadRewardedVideo));
        service.LoadRewardedVideo();
    }

    public bool isRewardedAvailAble()
    {
        Log.Info(nameof(isRewardedAvailAble));
        return service.IsRewardedVideoAvailable(AdPlacement.onReward);
    }

    public void ShowRewardedVideo()
    {
        Log.Info(nameof(ShowRewardedVideo));
        service.ShowRewardedVideo(AdPlacement.onReward);
    }

    public void CreateBanner()
    {
        Log.Info(nameof(CreateBanner));
        bannerView ??= service.CreateBannerView();
    }

    private void ShowBannerKind(int kind, AdPlacement placement)
    {
        if (bannerIndex == kind) return;
        bannerIndex = kind;
        HideBanner();
        service.ShowBanner(bannerView!, placement);
    }

    private IEnumerator TopBannerAfterDelay()
    {
        yield return Wait.Seconds(TopBannerDelay);
        ShowTopBanner();
    }

    private void ShowInterstitial(string operation, AdPlacement placement)
    {
        Log.Info(operation);
        service.ShowInterstitial(placement);
    }

    // A facade whose scene is gone stays subscribed (it never unsubscribes) but must not act any more.
    private void OnInitializationSucceeded()
    {
        if (!isAlive) return;
        CreateBanner();
        service.LoadInterstitial();
        service.LoadRewardedVideo();
    }

    private void OnInterstitialClosed()
    {
        if (isAlive) service.LoadInterstitial();
    }

    private void OnInterstitialFailedToShow(AdPlacement placement)
    {
        if (isAlive) service.LoadInterstitial();
    }

    private void OnRewardedVideoClosed()
    {
        if (isAlive) service.LoadRewardedVideo();
    }

    private void OnRewardedVideoFailedToShow()
    {
        if (isAlive) service.LoadRewardedVideo();
    }
}
