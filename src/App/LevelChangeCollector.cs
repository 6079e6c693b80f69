using System.Runtime;
using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// Collects the garbage of the world a scene change has just replaced, while the change is still
/// on screen. A city is tens of megabytes of mesh and layout arrays that die with its scene; left to
/// the collector's own pace, the heap grew by about 30 MB a level (a fifteen-level session passed
/// 600 MB resident while a few megabytes were live), and the large arrays fragmented it. One full,
/// compacting collection per change costs a few milliseconds of a load that takes hundreds.
/// </summary>
internal static class LevelChangeCollector
{
    /// <summary>Listens to the host's scene changes; the host that is current; call once per host, as its services start.</summary>
    public static void Attach() => Scenes.sceneLoaded += Collect;

    private static void Collect(Scene scene, LoadSceneMode mode)
    {
        // Additive scenes (the vehicle scene, the store) open over a world that stays.
        if (mode != LoadSceneMode.Single) return;
        GCSettings.LargeObjectHeapCompactionMode = GCLargeObjectHeapCompactionMode.CompactOnce;
        GC.Collect(GC.MaxGeneration, GCCollectionMode.Forced, blocking: true, compacting: true);
    }
}
