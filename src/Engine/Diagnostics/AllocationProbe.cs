namespace SkyCab.Engine;

/// <summary>
/// Tells a listener how many managed bytes each component callback, routine step, scheduled call and frame
/// system allocated on the main thread, so a benchmark can name what allocates per frame. Unset (the
/// normal case) it costs one static read per call.
/// </summary>
public static class AllocationProbe
{
    /// <summary>Told (who: a component or a frame system, what: the callback's name, bytes) after each call that allocated.</summary>
    public static Action<object, string, long>? allocated;

    /// <summary>The bytes allocated so far on this thread when a listener is set, else 0.</summary>
    internal static long Start() => allocated != null ? GC.GetAllocatedBytesForCurrentThread() : 0;

    internal static void End(object who, string what, long started)
    {
        if (allocated is not { } sink) return;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - started;
        if (bytes > 0) sink(who, what, bytes);
    }
}
