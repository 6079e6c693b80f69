using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "ShopScene": the store panel with its wallet and the shop's fixed grants. The main menu loads it
/// additively the first time the store is opened and keeps it.
/// </summary>
public static class ShopSceneBuilder
{
    public const int BuildIndex = 10;

    public static readonly (int amount, bool video)[] CashCards = [(500, true), (5000, false), (25000, false)];
    public static readonly (int amount, bool video)[] CoinCards = [(50, true), (500, false), (2500, false)];

    public static void Register() => Scenes.Register(SceneNames.ShopScene, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        EconomyPrefabs.Wallet();
        new SceneObject("ShopGrants").AddComponent<AdsAndCoins>();
        SceneObject canvas = UiBuilder.Canvas("StoreCanvas", 100);
        EconomyPrefabs.Store(canvas, CashCards, CoinCards);
    }
}

/// <summary>
/// <c>skycab demo shop</c>: the store over a top bar, with the advert facade, the advert overlay and
/// the reward dispatcher a standalone run needs. The advert service starts with consent.
/// </summary>
public static class ShopDemo
{
    public const string SceneName = "ShopDemo";
    public const int BuildIndex = 90;

    public static void Register()
    {
        ShopSceneBuilder.Register();
        Scenes.Register(SceneName, BuildIndex, Build);
    }

    /// <summary>Registers and loads the demo; call after the host exists.</summary>
    public static void Start(EngineHost host)
    {
        Advertising.AttachTo(host);
        Analytics.AttachTo(host);
        Analytics.InitializePrimary();
        Register();
        Scenes.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        SceneObject canvas = UiBuilder.Canvas("MenuCanvas", 50);
        EconomyPrefabs.Wallet();
        EconomyPrefabs.TopBar(canvas);
        new SceneObject("AdsManagerWrapper").AddComponent<AdsManagerWrapper>();
        SceneObject overlay = SceneObject.Create<RectTransform>("AdOverlay");
        overlay.AddComponent<AdOverlay>();
        EconomyPrefabs.RewardDispatcher();
        EconomyPrefabs.AchievementsPanel();
        new SceneObject("SecondaryAnalytics").AddComponent<SecondaryAnalyticsStarter>();
        new SceneObject("ShopOpener").AddComponent<ShopDemoOpener>();
    }
}

/// <summary>Starts the advert service and brings the store in, as the main menu would.</summary>
public class ShopDemoOpener : Behaviour, IShopOpener
{
    protected override void Start()
    {
        Advertising.Service.Initialize(true);
        GoToShop();
    }

    public void GoToShop()
    {
        if (Store.instance.IsAlive())
        {
            Store.instance!.OpenStore();
            return;
        }
        Scenes.Load(SceneNames.ShopScene, LoadSceneMode.Additive);
    }
}
