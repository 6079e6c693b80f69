using System.Diagnostics.Tracing;
using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.App.Bench;

/// <summary>
/// What allocated while the play benchmark recorded (<c>skycab bench --alloc-trace</c>): the main thread's
/// bytes per component callback, routine and frame system (exact, through <see cref="AllocationProbe"/>),
/// the bytes every thread allocated, and the runtime's allocation samples (one about every 100 KB, with
/// the type allocated and the thread), so a per-frame allocation can be found rather than guessed at.
/// The trace's own garbage is a table entry the first time a callback allocates, and the samples' events
/// on the runtime's event thread (counted among all threads').
/// </summary>
public sealed class AllocationTrace : IDisposable
{
    public const int Shown = 15;
    private readonly Dictionary<(Type who, string what), (long bytes, int calls)> _byCallback = new();
    private readonly SampleListener _samples = new();
    private readonly long _mainThread = OsThreadId();
    private long _allThreadsAtStart, _allThreads;
    private bool _running;

    public void Start()
    {
        _byCallback.Clear();
        _samples.Clear();
        _allThreadsAtStart = GC.GetTotalAllocatedBytes(precise: true);
        AllocationProbe.allocated = Record;
        _samples.recording = true;
        _running = true;
    }

    public void Stop()
    {
        if (!_running) return;
        _running = false;
        AllocationProbe.allocated = null;
        _samples.recording = false;
        _allThreads = GC.GetTotalAllocatedBytes(precise: true) - _allThreadsAtStart;
    }

    private void Record(object who, string what, long bytes)
    {
        var key = (who.GetType(), what);
        _byCallback.TryGetValue(key, out (long bytes, int calls) sum);
        _byCallback[key] = (sum.bytes + bytes, sum.calls + 1);
    }

    /// <summary>Prints the trace of a recording of <paramref name="frames"/> frames whose main thread allocated <paramref name="mainThreadBytes"/>.</summary>
    public void Report(TextWriter output, int frames, long mainThreadBytes)
    {
        Stop();
        double f = Math.Max(frames, 1);
        output.WriteLine(F($"allocation trace: {_allThreads / f:0} B per frame on all threads, {mainThreadBytes / f:0} on the main thread"));
        output.WriteLine(F($"  main thread by callback (B per frame, calls that allocated), the top {Shown}:"));
        long named = 0;
        foreach (var ((who, what), (bytes, calls)) in _byCallback.OrderByDescending(p => p.Value.bytes).Take(Shown))
            output.WriteLine(F($"    {bytes / f,8:0.0}  {who.Name}.{what} ({calls} calls, {bytes / (double)calls:0} B each)"));
        foreach (var p in _byCallback) named += p.Value.bytes;
        output.WriteLine(F($"    {(mainThreadBytes - named) / f,8:0.0}  outside them (input, Start calls, the window host and its swap, the bench's own hook)"));
        List<(string type, long thread, long bytes, int samples)> samples = _samples.Take();
        output.WriteLine(F($"  runtime samples by type ({samples.Sum(s => s.samples)} samples, about 100 KB each), the top {Shown}:"));
        foreach ((string type, long thread, long bytes, int count) in samples.OrderByDescending(s => s.bytes).Take(Shown))
            output.WriteLine(F($"    {bytes / f,8:0.0}  {type} ({count} samples, {(thread == _mainThread ? "main thread" : $"thread {thread}")})"));
    }

    private static string F(FormattableString s) => s.ToString(CultureInfo.InvariantCulture);

    public void Dispose()
    {
        Stop();
        _samples.Dispose();
    }

    /// <summary>This thread's id as the runtime's events give it (Linux: /proc/thread-self names it); -1 elsewhere.</summary>
    private static long OsThreadId()
    {
        try
        {
            string? target = new FileInfo("/proc/thread-self").LinkTarget;
            return target != null && long.TryParse(Path.GetFileName(target), out long id) ? id : -1;
        }
        catch (IOException) { return -1; }
        catch (UnauthorizedAccessException) { return -1; }
    }

    /// <summary>Collects the runtime's allocation-tick events (GC keyword, verbose level).</summary>
    private sealed class SampleListener : EventListener
    {
        private const string RuntimeSource = "Microsoft-Windows-DotNETRuntime";
        private const EventKeywords GcKeyword = (EventKeywords)0x1;
        private readonly object _lock = new();
        private readonly Dictionary<(string type, long thread), (long bytes, int samples)> _byType = new();
        public volatile bool recording;

        protected override void OnEventSourceCreated(EventSource source)
        {
            if (source.Name == RuntimeSource) EnableEvents(source, EventLevel.Verbose, GcKeyword);
        }

        protected override void OnEventWritten(EventWrittenEventArgs e)
        {
            if (!recording || e.EventName == null || !e.EventName.StartsWith("GCAllocationTick", StringComparison.Ordinal) || e.PayloadNames == null) return;
            string type = "?";
            long bytes = 0;
            for (int i = 0; i < e.PayloadNames.Count; i++)
            {
                object? value = e.Payload?[i];
                switch (e.PayloadNames[i])
                {
                    case "TypeName": type = value as string ?? "?"; break;
                    case "AllocationAmount64": bytes = Convert.ToInt64(value, CultureInfo.InvariantCulture); break;
                    case "AllocationAmount" when bytes == 0: bytes = Convert.ToInt64(value, CultureInfo.InvariantCulture); break;
                }
            }
            lock (_lock)
            {
                var key = (type, e.OSThreadId);
                _byType.TryGetValue(key, out (long bytes, int samples) sum);
                _byType[key] = (sum.bytes + bytes, sum.samples + 1);
            }
        }

        public void Clear()
        {
            lock (_lock) _byType.Clear();
        }

        public List<(string type, long thread, long bytes, int samples)> Take()
        {
            lock (_lock) return _byType.Select(p => (p.Key.type, p.Key.thread, p.Value.bytes, p.Value.samples)).ToList();
        }
    }
}
