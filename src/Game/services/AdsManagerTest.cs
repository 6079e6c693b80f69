using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// A self-contained test variant of the advert facade: banners show at once without the one-banner
/// state, and it can start the service itself and go on to the first game scene.
/// </summary>
public class AdsManagerTest : AdFacade
{
    public static AdsManagerTest? Instance { get; internal set; }

    [NonSerialized] private bool _inert;

    protected override void Awake()
    {
        if (Instance.IsAlive())
        {
            _inert = true;
            return;
        }
        Instance = this;
        SubscribeReloads(service);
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

    public override void ShowTopBanner()
    {
        Log.Info(nameof(ShowTopBanner));
        CreateBanner();
        service.ShowBanner(bannerView!, AdPlacement.MainMenu);
    }

    public override void ShowRectBanner()
    {
        Log.Info(nameof(ShowRectBanner));
        CreateBanner();
        service.ShowBanner(bannerView!, AdPlacement.AppExit);
    }
}
