using System.Runtime.InteropServices;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Waits until the GPU (on software GL, the rasteriser threads) has finished every draw issued so far.
/// Profiling only: a frame otherwise pays for its drawing wherever the driver happens to flush, which
/// hides which phase the cost belongs to.
/// </summary>
public static partial class GpuSync
{
    private static bool _unavailable;

    public static void Finish()
    {
        if (_unavailable) return;
        try
        {
            GlFinish();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warn($"GPU sync: glFinish is not available here ({e.Message}); phase times include deferred drawing");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
