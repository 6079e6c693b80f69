using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// The two analytics services of this run, reachable from anywhere, and the frame hook that flushes
/// them every few seconds and on quit.
/// </summary>
public static class Analytics
{
    public const string FolderName = "analytics";

    public static PrimaryAnalyticsService Primary { get; private set; } = NewPrimary();
    public static SecondaryAnalyticsService Secondary { get; private set; } = new(Primary.SessionId);

    public static string Folder(string dataDir) => Path.Combine(dataDir, FolderName);

    /// <summary>Starts a new run's services (new session id); events of the old ones are flushed first. The play context carries over.</summary>
    public static void ResetForNewRun()
    {
        FlushAll();
        Func<PlayContext>? context = Primary.context;
        Primary = NewPrimary();
        Primary.context = context;
        Secondary = new SecondaryAnalyticsService(Primary.SessionId);
    }

    /// <summary>Starts the primary service in the data directory of this run (<see cref="Application.persistentDataPath"/>).</summary>
    public static void InitializePrimary()
    {
        string dataDir = Application.persistentDataPath;
        if (string.IsNullOrEmpty(dataDir))
        {
            Log.Warn("primary analytics: no data directory set; events stay queued");
            return;
        }
        Primary.Initialize(Folder(dataDir));
    }

    /// <summary>Adds the flush hook to a host and records each scene that comes on screen (once per host).</summary>
    public static void AttachTo(EngineHost host)
    {
        if (host.GetSystem<AnalyticsFlushSystem>() != null) return;
        host.AddSystem(new AnalyticsFlushSystem());
        Scenes.sceneLoaded += RecordScreen;
    }

    // Additive scenes (the vehicle scene, the store) open over the screen; only single loads replace it.
    private static void RecordScreen(Scene scene, LoadSceneMode mode)
    {
        if (mode == LoadSceneMode.Single) Primary.NewScreenEvent(scene.name);
    }

    public static void FlushAll()
    {
        Primary.Flush();
        Secondary.Flush();
    }

    private static PrimaryAnalyticsService NewPrimary() => new(Guid.NewGuid().ToString("N"));
}

/// <summary>Retries analytics lines that a failed write left waiting, every few seconds and on shutdown.</summary>
public sealed class AnalyticsFlushSystem : IFrameSystem
{
    public void EndOfFrame()
    {
        Analytics.Primary.FlushIfDue();
        Analytics.Secondary.FlushIfDue();
    }

    public void Shutdown() => Analytics.FlushAll();
}
