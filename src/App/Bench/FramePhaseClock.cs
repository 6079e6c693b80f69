using System.Diagnostics;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;

namespace SkyCab.App.Bench;

/// <summary>
/// Marks points inside a window frame on the <see cref="Stopwatch"/> clock, so that a frame's time can be
/// split into physics, update, scene drawing, UI drawing, the rest of the frame and the buffer swap.
/// Its two markers go into the window's layers: one right after the scene renderer, one after the UI renderer.
/// With <see cref="waitForGpu"/> each drawing mark first waits for the GPU, so the scene's and the UI's
/// rasterisation count in their own phase instead of wherever the driver flushes (the frame gets slower).
/// </summary>
public sealed class FramePhaseClock
{
    public bool waitForGpu;
    public long afterPhysics;
    public long afterScene;
    public long afterUi;
    /// <summary>Managed bytes the main thread had allocated at each mark.</summary>
    public long bytesAfterPhysics, bytesAfterScene, bytesAfterUi;
    /// <summary>Ticks the scene mark spent waiting for the GPU (counted as scene drawing, not as update).</summary>
    public long sceneGpuWait;

    /// <summary>Goes first among the layers: its EarlyUpdate follows the physics steps, its Render follows the 3D scene.</summary>
    public IFrameSystem AfterSceneMarker() => new Mark(this, afterSceneRenderer: true);

    /// <summary>Goes right after the UI renderer.</summary>
    public IFrameSystem AfterUiMarker() => new Mark(this, afterSceneRenderer: false);

    /// <summary>The phases of the frame just drawn, in milliseconds; <paramref name="now"/> is the moment it was handed over for display.</summary>
    public FramePhases Read(FrameStats stats, long now)
    {
        double physics = Ms(stats.frameStartTimestamp, afterPhysics);
        double sceneRender = stats.renderMs + Ms(0, sceneGpuWait);
        // The scene renderer times its own drawing; what lies between the physics mark and its start is game code.
        double update = Math.Max(0, Ms(afterPhysics, afterScene) - sceneRender);
        double uiRender = Ms(afterScene, afterUi);
        double endOfFrame = Ms(afterUi, now);
        return new FramePhases(physics, update, sceneRender, uiRender, endOfFrame);
    }

    private static double Ms(long from, long to) => (to - from) * 1000.0 / Stopwatch.Frequency;

    private sealed class Mark(FramePhaseClock clock, bool afterSceneRenderer) : IFrameSystem
    {
        public void EarlyUpdate()
        {
            if (!afterSceneRenderer) return;
            clock.afterPhysics = Stopwatch.GetTimestamp();
            clock.bytesAfterPhysics = GC.GetAllocatedBytesForCurrentThread();
        }

        public void Render()
        {
            long start = Stopwatch.GetTimestamp();
            if (clock.waitForGpu) GpuSync.Finish();
            long now = Stopwatch.GetTimestamp();
            if (afterSceneRenderer)
            {
                clock.afterScene = now;
                clock.sceneGpuWait = now - start;
                clock.bytesAfterScene = GC.GetAllocatedBytesForCurrentThread();
            }
            else
            {
                clock.afterUi = now;
                clock.bytesAfterUi = GC.GetAllocatedBytesForCurrentThread();
            }
        }
    }
}

/// <summary>Where one frame's time went, in milliseconds (the buffer swap is read separately, after it happened).</summary>
public readonly record struct FramePhases(double physics, double update, double sceneRender, double uiRender, double endOfFrame);
