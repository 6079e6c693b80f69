using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The one advert placement facade: keeps an interstitial and a rewarded video loading, reloads
/// after every close or failed show, and offers one operation per placement. Only one banner is on
/// screen at a time (<see cref="bannerIndex"/>: 0 none, 1 top, 2 rectangle).
/// </summary>
public class AdsManagerWrapper : AdFacade
{
    public const int NoBanner = 0;
    public const int TopBanner = 1;
    public const int RectBanner = 2;

    public static AdsManagerWrapper? Instance { get; internal set; }

    [NonSerialized] public int bannerIndex;

    protected override void Awake()
    {
        if (Instance.IsAlive()) return;
        Instance = this;
        IAdvertisingService s = service;
        // Subscribed for good: the facade never lets go of the service.
        s.InitializationSucceeded += OnInitializationSucceeded;
        SubscribeReloads(s);
    }

    public override void ShowTopBanner()
    {
        Log.Info(nameof(ShowTopBanner));
        ShowBannerKind(TopBanner, AdPlacement.MainMenu);
    }

    public override void ShowRectBanner()
    {
        Log.Info(nameof(ShowRectBanner));
        ShowBannerKind(RectBanner, AdPlacement.AppExit);
    }

    public override bool isRewardedAvailAble()
    {
        Log.Info(nameof(isRewardedAvailAble));
        return base.isRewardedAvailAble();
    }

    public override void CreateBanner()
    {
        Log.Info(nameof(CreateBanner));
        base.CreateBanner();
    }

    /// <summary>Hiding keeps <see cref="bannerIndex"/>, so asking again for the same kind does nothing.</summary>
    private void ShowBannerKind(int kind, AdPlacement placement)
    {
        if (bannerIndex == kind) return;
        bannerIndex = kind;
        HideBanner();
        service.ShowBanner(bannerView!, placement);
    }

    // A facade whose scene is gone stays subscribed (it never unsubscribes) but must not act any more.
    private void OnInitializationSucceeded()
    {
        if (!isAlive) return;
        CreateBanner();
        service.LoadInterstitial();
        service.LoadRewardedVideo();
    }
}
