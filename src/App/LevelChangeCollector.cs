using System.Runtime;
using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// Collects the garbage of the world a scene change has just replaced, while the change is still
/// on screen. A city is tens of megabytes of mesh and layout arrays that die with its scene; left to
/// the collector's own pace they piled up for several levels (a fifteen-level session rose to about
/// 390 MB resident, against about 260 MB with this), and the large arrays fragmented the heap. One
/// full, compacting collection per change costs a few milliseconds of a load that takes hundreds.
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
