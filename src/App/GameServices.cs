using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Platform;

namespace SkyCab.App;

/// <summary>The platform services every game run starts with: house ads and both analytics services.</summary>
internal static class GameServices
{
    /// <summary>
    /// Configures and attaches the ad service and starts both analytics services in the run's data
    /// folder, so that every event of the run is recorded (events raised before this are queued),
    /// each with the region and level the player had chosen.
    /// </summary>
    public static void Start(EngineHost host, LaunchOptions options)
    {
        if (options.Ads != null) Advertising.Configure(options.Ads);
        Advertising.AttachTo(host);
        Analytics.Primary.context = WhereThePlayerIs;
        Analytics.AttachTo(host);
        Analytics.InitializePrimary();
        SecondaryAnalyticsStarter.StartSecondary();
    }

    /// <summary>
    /// The chosen region and level, as the game state and the stores hold them, and on the results
    /// screen how the level that brought it up ended (elsewhere the stored outcome is an old one).
    /// </summary>
    internal static PlayContext WhereThePlayerIs()
    {
        GameConstants.RegionEnum region = GameConstants.selectedRegion;
        int level = Preferences.GetInt(PrefKeys.Level, 0);
        bool onResults = EngineHost.Current != null && Scenes.activeScene.name == SceneNames.GameOver;
        return new PlayContext(
            region is >= GameConstants.RegionEnum.REGION1 and <= GameConstants.RegionEnum.TRAINING ? GameConstants.RegionName(region) : null,
            level > 0 ? level : null,
            onResults ? Preferences.GetString(PrefKeys.LevelState, "") : null);
    }
}
