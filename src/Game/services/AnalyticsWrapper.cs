using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The game's single way to report an analytics event. Everything goes to the primary service;
/// design events and the one-text progression event are mirrored to the secondary service under a
/// flattened name (":" becomes "_", spaces go), which that service's naming rules need.
/// </summary>
public static class AnalyticsWrapper
{
    public static void LogDesignEvent(string eventName)
    {
        Analytics.Primary.NewDesignEvent(eventName);
        string flat = Flatten(eventName);
        Log.Info(flat);
        SendSecondary(flat);
    }

    public static void LogDesignEvent(string eventName, float value)
    {
        Analytics.Primary.NewDesignEvent(eventName, value);
        SendSecondary(Flatten(eventName));
    }

    public static void LogProgressionEvent(ProgressionStatus status, string progression)
    {
        Analytics.Primary.NewProgressionEvent(status, progression);
        string flat = Flatten("Prog_" + status + "_" + progression);
        Log.Info(flat);
        SendSecondary(flat);
    }

    public static void LogProgressionEvent(ProgressionStatus status, string progression, int value) =>
        Analytics.Primary.NewProgressionEvent(status, progression, score: value);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2) =>
        Analytics.Primary.NewProgressionEvent(status, progression1, progression2);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, int value) =>
        Analytics.Primary.NewProgressionEvent(status, progression1, progression2, score: value);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3) =>
        Analytics.Primary.NewProgressionEvent(status, progression1, progression2, progression3);

    public static void LogProgressionEvent(ProgressionStatus status, string progression1, string progression2, string progression3, int value) =>
        Analytics.Primary.NewProgressionEvent(status, progression1, progression2, progression3, value);

    /// <summary>The secondary service's form of a name: every ":" replaced by "_", every space removed.</summary>
    public static string Flatten(string name) => name.Replace(':', '_').Replace(" ", "", StringComparison.Ordinal);

    // Editor sessions (code 0) stay out of the secondary service's figures.
    private static void SendSecondary(string flatName)
    {
        if (PlatformInfo.Code != PlatformInfo.Editor) Analytics.Secondary.LogEvent(flatName);
    }
}

/// <summary>Forwards a configured text as a design event, for buttons wired in scene data.</summary>
public class EventLogger : Behaviour
{
    public static void LogEventReport(string evnt) => AnalyticsWrapper.LogDesignEvent(evnt);

    public void LogEvent(string evnt) => AnalyticsWrapper.LogDesignEvent(evnt);
}

/// <summary>
/// Start-up of the secondary analytics service: checks its dependencies, enables collection and
/// sends the login event once per run.
/// </summary>
public class SecondaryAnalyticsStarter : Behaviour
{
    protected override void Awake() => StartSecondary();

    /// <summary>Turns the secondary service on in the run's data folder (once is enough; again is harmless).</summary>
    public static void StartSecondary()
    {
        string dataDir = Application.persistentDataPath;
        if (string.IsNullOrEmpty(dataDir))
        {
            Log.Warn("secondary analytics: no data directory set; events are not recorded");
            return;
        }
        if (!Analytics.Secondary.CheckDependencies(Analytics.Folder(dataDir))) return;
        Analytics.Secondary.SetAnalyticsCollectionEnabled(true);
        Analytics.Secondary.LogLoginOnce();
    }
}
