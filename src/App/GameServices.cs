using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Platform;

namespace SkyCab.App;

/// <summary>The platform services every game run starts with: house ads and both analytics services.</summary>
internal static class GameServices
{
    /// <summary>
    /// Configures and attaches the ad service and starts both analytics services in the run's data
    /// folder, so that every event of the run is recorded (events raised before this are queued).
    /// </summary>
    public static void Start(EngineHost host, LaunchOptions options)
    {
        if (options.Ads != null) Advertising.Configure(options.Ads);
        Advertising.AttachTo(host);
        Analytics.AttachTo(host);
        Analytics.InitializePrimary();
        SecondaryAnalyticsStarter.StartSecondary();
    }
}
