using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The services that live for the whole run, whichever scene the run starts in (the boot scene,
/// or a level straight from <c>skycab play</c>): the advert facade with the overlay that shows its
/// adverts, the rewarded-video dispatcher, the local achievements and the games-service panels.
/// </summary>
public static class SurvivingServices
{
    private static EngineHost? _host;
    private static AdsManagerWrapper? _facade;
    private static Video_Handler? _dispatcher;
    private static LocalAchievements? _achievements;
    private static PlayGamesScript? _games;

    /// <summary>Creates whichever of them does not exist yet; calling it from every scene is cheap and safe.</summary>
    public static void Ensure()
    {
        // The services of an earlier host (a headless run before the window, a test) are gone with
        // their world though their objects never saw a destroy: a new host starts without them.
        if (!ReferenceEquals(_host, EngineHost.Current))
        {
            if (_host != null) ForgetEarlierHost();
            _host = EngineHost.Current;
        }
        if (!AdsManagerWrapper.Instance.IsAlive())
        {
            SceneObject ads = SceneObject.Create<RectTransform>("AdsManagerWrapper", active: false);
            _facade = ads.AddComponent<AdsManagerWrapper>();
            ads.AddComponent<AdOverlay>();
            SceneObject.DontDestroyOnLoad(ads);
            ads.SetActive(true);
        }
        if (!Video_Handler.Instance.IsAlive()) _dispatcher = EconomyPrefabs.RewardDispatcher();
        if (!LocalAchievements.instance.IsAlive()) _achievements = EconomyPrefabs.AchievementsPanel();
        if (!PlayGamesScript.instance.IsAlive()) _games = EconomyPrefabs.GamesServicePanels();
    }

    // Only what this made is let go: services another host's code put in place are its own business.
    private static void ForgetEarlierHost()
    {
        if (ReferenceEquals(AdsManagerWrapper.Instance, _facade)) AdsManagerWrapper.Instance = null;
        if (ReferenceEquals(Video_Handler.Instance, _dispatcher)) Video_Handler.Instance = null;
        if (ReferenceEquals(LocalAchievements.instance, _achievements)) LocalAchievements.instance = null;
        if (ReferenceEquals(PlayGamesScript.instance, _games)) PlayGamesScript.instance = null;
        _facade = null;
        _dispatcher = null;
        _achievements = null;
        _games = null;
    }
}
