using System.Runtime.InteropServices;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Hands the draws issued so far to the GPU (on software GL, the rasteriser threads), with or without
/// waiting for them to finish. Raylib has neither call, so they go to libGL directly; where it is not
/// there (not Linux), both do nothing after one log line.
/// </summary>
public static partial class GpuSync
{
    private static bool _unavailable;

    /// <summary>
    /// Starts the GPU on the draws issued so far and returns at once. Software GL otherwise holds a
    /// frame's draws until something needs the picture, and then the main thread sits idle while the
    /// rasteriser threads catch up; flushing part-way lets the two work side by side.
    /// </summary>
    public static unsafe void Flush() => Call(&GlFlush, "glFlush", "the GPU starts on a frame's drawing only when the frame needs it");

    /// <summary>
    /// Waits until every draw issued so far has finished. Profiling only: a frame otherwise pays for its
    /// drawing wherever the driver happens to flush, which hides which phase the cost belongs to.
    /// </summary>
    public static unsafe void Finish() => Call(&GlFinish, "glFinish", "phase times include deferred drawing");

    private static unsafe void Call(delegate*<void> gl, string name, string consequence)
    {
        if (_unavailable) return;
        try
        {
            gl();
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            _unavailable = true;
            Log.Warn($"GPU sync: {name} is not available here ({e.Message}); {consequence}");
        }
    }

    [LibraryImport("libGL.so.1", EntryPoint = "glFlush")]
    private static partial void GlFlush();

    [LibraryImport("libGL.so.1", EntryPoint = "glFinish")]
    private static partial void GlFinish();
}
