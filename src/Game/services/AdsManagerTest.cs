using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// A self-contained test variant of the advert facade: banners show at once without the one-banner
/// state, and it can start the service itself and go on to the first game scene.
/// </summary>
public class AdsManagerTest : Behaviour
{
    public static AdsManagerTest? Instance { get; internal set; }

    [NonSerialized] public BannerView? bannerView;
    [NonSerialized] private IAdvertisingService? _service;
    [NonSerialized] private bool _inert;

    public IAdvertisingService service
    {
        get => _service ??= Advertising.Service;
        set => _service = value;
    }

    protected override void Awake()
    {
        if (Instance.IsAlive())
        {
            _inert = true;
            return;
        }
        Instance = this;
        IAdvertisingService s = service;
        s.InterstitialClosed += OnInterstitialClosed;
        s.InterstitialFailedToShow += OnInterstitialFailedToShow;
        s.RewardedVideoClosed += OnRewardedVideoClosed;
        s.RewardedVideoFailedToShow += OnRewardedVideoFailedToShow;
    }

    protected override void OnEnable()
    {
        if (!_inert) service.InitializationSucceeded += OnInitializeAds;
    }

    protected override void OnDisable()
    {
        if (!_inert) service.InitializationSucceeded -= OnInitializeAds;
    }

    public void InitializeAds() => service.Initialize(true);

    public void StartGame() => Scenes.Load(1);

    public void OnInitializeAds()
    {
        Log.Info("AdsManagerTest: advert service started");
        CreateBanner();
    }

    public void ShowMainMenuInterstitialAd() => Show(nameof(ShowMainMenuInterstitialAd), AdPlacement.MainMenu);
    public void ShowSelectionInterstitialAd() => Show(nameof(ShowSelectionInterstitialAd), AdPlacement.SelectionScene);
    public void ShowInventoryInterstitial() => Show(nameof(ShowInventoryInterstitial), AdPlacement.SelectionScene);
    public void ShowSuccessInterstitialAd() => Show(nameof(ShowSuccessInterstitialAd), AdPlacement.OnSuccess);
    public void ShowFailInterstitialAd() => Show(nameof(ShowFailInterstitialAd), AdPlacement.OnFailure);
    public void ShowPauseInterstial() => Show(nameof(ShowPauseInterstial), AdPlacement.OnPause);
    public void ShowMidScene1Interstitial() => Show(nameof(ShowMidScene1Interstitial), AdPlacement.MidScene1);
    public void ShowExitInterstitial() => Show(nameof(ShowExitInterstitial), AdPlacement.AppExit);

    public void ShowTopBanner()
    {
        Log.Info(nameof(ShowTopBanner));
        CreateBanner();
        service.ShowBanner(bannerView!, AdPlacement.MainMenu);
    }

    public void ShowRectBanner()
    {
        Log.Info(nameof(ShowRectBanner));
        CreateBanner();
        service.ShowBanner(bannerView!, AdPlacement.AppExit);
    }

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

    public bool isRewardedAvailAble() => service.IsRewardedVideoAvailable(AdPlacement.onReward);

    public void ShowRewardedVideo()
    {
        Log.Info(nameof(ShowRewardedVideo));
        service.ShowRewardedVideo(AdPlacement.onReward);
    }

    public void CreateBanner() => bannerView ??= service.CreateBannerView();

    private IEnumerator TopBannerAfterDelay()
    {
        yield return Wait.Seconds(AdsManagerWrapper.TopBannerDelay);
        ShowTopBanner();
    }

    private void Show(string operation, AdPlacement placement)
    {
        Log.Info(operation);
        service.ShowInterstitial(placement);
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
