using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The services that live for the whole run, whichever scene the run starts in (the boot scene,
/// or a level straight from <c>skycab play</c>): the advert facade with the overlay that shows its
/// adverts, the rewarded-video dispatcher, the local achievements, the games-service panels and the
/// toasts of local notifications (which also deliver them).
/// </summary>
public static class SurvivingServices
{
    /// <summary>Creates whichever of them does not exist yet; calling it from every scene is cheap and safe.</summary>
    public static void Ensure()
    {
        if (!Here(AdsManagerWrapper.Instance))
        {
            SceneObject ads = SceneObject.Create<RectTransform>("AdsManagerWrapper", active: false);
            // A facade left from an earlier host must not stay the one that answers.
            AdsManagerWrapper.Instance = null;
            ads.AddComponent<AdsManagerWrapper>();
            ads.AddComponent<AdOverlay>();
            SceneObject.DontDestroyOnLoad(ads);
            ads.SetActive(true);
        }
        if (!Here(Video_Handler.Instance))
        {
            Video_Handler.Instance = null;
            EconomyPrefabs.RewardDispatcher();
        }
        if (!Here(LocalAchievements.instance))
        {
            LocalAchievements.instance = null;
            EconomyPrefabs.AchievementsPanel();
        }
        if (!Here(PlayGamesScript.instance))
        {
            PlayGamesScript.instance = null;
            EconomyPrefabs.GamesServicePanels();
        }
        if (!Here(NotificationToast.instance))
        {
            NotificationToast.instance = null;
            NotificationToastPrefab.Build();
        }
    }

    // An instance of an earlier host (a headless run before the window, a test) was never destroyed,
    // but its world is gone with that host: it does not count as being here.
    private static bool Here(Component? service) => service.IsAlive() && Scenes.IsInRunningWorld(service!.sceneObject);
}
