using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Platform;

namespace SkyCab.App;

/// <summary>
/// The platform services every game run starts with: house ads, both analytics services, the wall
/// clock and, in a window, desktop notifications; and where the player's level files are.
/// </summary>
internal static class GameServices
{
    /// <summary>
    /// Configures and attaches the ad service and starts both analytics services in the run's data
    /// folder, so that every event of the run is recorded (events raised before this are queued),
    /// each with the region and level the player had chosen.
    /// </summary>
    public static void Start(EngineHost host, LaunchOptions options)
    {
        // Every run says afresh where its level files are: a run without --levels reads the data folder's.
        SkyCab.Game.Content.LevelOverrides.chosenFolder = options.LevelsDir;
        if (options.Ads != null) Advertising.Configure(options.Ads);
        Advertising.AttachTo(host);
        Analytics.Primary.context = WhereThePlayerIs;
        Analytics.AttachTo(host);
        Analytics.InitializePrimary();
        SecondaryAnalyticsStarter.StartSecondary();
        StartClockAndNotifications(options);
        Game.Traffic.TrafficSettings.commandLine = options.Traffic;
        LevelChangeCollector.Attach();
    }

    private static void StartClockAndNotifications(LaunchOptions options)
    {
        WallClock.offset = TimeSpan.FromHours(options.ClockOffsetHours);
        if (options.ClockOffsetHours != 0)
            Log.Info($"wall clock: moved by {options.ClockOffsetHours.ToString(System.Globalization.CultureInfo.InvariantCulture)} h; the timed rewards read {WallClock.Now:yyyy-MM-dd HH:mm}");
        // Headless runs (tests, autopilot, benchmarks) keep their reminders in the game.
        if (!options.Headless && LocalNotifications.Current.desktop == null)
            LocalNotifications.Current.desktop = FreedesktopNotificationSender.ForSessionBus();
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
