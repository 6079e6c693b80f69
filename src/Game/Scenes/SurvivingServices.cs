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
    /// <summary>Creates whichever of them does not exist yet; calling it from every scene is cheap and safe.</summary>
    public static void Ensure()
    {
        if (!AdsManagerWrapper.Instance.IsAlive())
        {
            SceneObject ads = SceneObject.Create<RectTransform>("AdsManagerWrapper", active: false);
            ads.AddComponent<AdsManagerWrapper>();
            ads.AddComponent<AdOverlay>();
            SceneObject.DontDestroyOnLoad(ads);
            ads.SetActive(true);
        }
        if (!Video_Handler.Instance.IsAlive()) EconomyPrefabs.RewardDispatcher();
        if (!LocalAchievements.instance.IsAlive()) EconomyPrefabs.AchievementsPanel();
        if (!PlayGamesScript.instance.IsAlive()) EconomyPrefabs.GamesServicePanels();
    }
}
