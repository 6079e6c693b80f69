/*
 * Passes the game's advert requests to one advertising service, which is looked up on first use
 * and then kept. Each interstitial method logs its own name and hands over a placement, while the
 * banner kinds are left to the subclasses. A subclass has to call SubscribeReloads once for a
 * closed or failed advert to lead to the next load.
 */
using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// What the two advert facades share: the service they talk to, one operation per interstitial
/// placement, the rewarded-video calls, the banner view, and the reload after every close or failed show.
/// </summary>
public abstract class AdFacade : Behaviour
{
    public const float TopBannerDelay = 2f;

    [NonSerialized] public BannerView? bannerView;
    [NonSerialized] private IAdvertisingService? _service;

    /// <summary>The service this facade talks to (the run's advert service unless a test sets one first).</summary>
    public IAdvertisingService service
    {
        get => _service ??= Advertising.Service;
        // Set this before the subclass subscribes: the reload handlers stay on the service they
        // were attached to, while later loads and shows go to the new one.
        set => _service = value;
    }

    public void ShowMainMenuInterstitialAd() => ShowInterstitial(nameof(ShowMainMenuInterstitialAd), AdPlacement.MainMenu);
    public void ShowSelectionInterstitialAd() => ShowInterstitial(nameof(ShowSelectionInterstitialAd), AdPlacement.SelectionScene);
    /// <summary>
    /// Shares the SelectionScene placement with the selection advert, so only the logged name tells
    /// the two apart.
    /// </summary>
    public void ShowInventoryInterstitial() => ShowInterstitial(nameof(ShowInventoryInterstitial), AdPlacement.SelectionScene);
    public void ShowSuccessInterstitialAd() => ShowInterstitial(nameof(ShowSuccessInterstitialAd), AdPlacement.OnSuccess);
    public void ShowFailInterstitialAd() => ShowInterstitial(nameof(ShowFailInterstitialAd), AdPlacement.OnFailure);
    public void ShowPauseInterstial() => ShowInterstitial(nameof(ShowPauseInterstial), AdPlacement.OnPause);
    public void ShowMidScene1Interstitial() => ShowInterstitial(nameof(ShowMidScene1Interstitial), AdPlacement.MidScene1);
    public void ShowExitInterstitial() => ShowInterstitial(nameof(ShowExitInterstitial), AdPlacement.AppExit);

    public abstract void ShowTopBanner();
    public abstract void ShowRectBanner();

    public void HideBanner()
    {
        Log.Info(nameof(HideBanner));
        // bannerView is null until the first creation, so creating it here lets a hide come before
        // any show.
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

    public virtual bool isRewardedAvailAble() => service.IsRewardedVideoAvailable(AdPlacement.onReward);

    public void ShowRewardedVideo()
    {
        Log.Info(nameof(ShowRewardedVideo));
        service.ShowRewardedVideo(AdPlacement.onReward);
    }

    /// <summary>
    /// Keeps the view from the first call, so callers can repeat this freely before they use
    /// bannerView.
    /// </summary>
    public virtual void CreateBanner() => bannerView ??= service.CreateBannerView();

    /// <summary>Reloads after every close or failed show, for as long as this facade is alive.</summary>
    protected void SubscribeReloads(IAdvertisingService s)
    {
        // A second call would attach the handlers twice, and one close would then ask for two
        // loads.
        s.InterstitialClosed += OnInterstitialClosed;
        s.InterstitialFailedToShow += OnInterstitialFailedToShow;
        s.RewardedVideoClosed += OnRewardedVideoClosed;
        s.RewardedVideoFailedToShow += OnRewardedVideoFailedToShow;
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

    private void OnInterstitialClosed()
    {
        // The service can still hold this handler after the facade is gone, so a dead facade must
        // not start a load.
        if (isAlive) service.LoadInterstitial();
    }

    private void OnInterstitialFailedToShow(AdPlacement placement)
    {
        // Loading takes no placement, so the failed one is not needed here.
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
