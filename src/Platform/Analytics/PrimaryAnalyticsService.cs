using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// The primary analytics service: design, progression, currency and advert events with a value, the
/// UTC time and the run's session id, written to <c>analytics/primary.jsonl</c>. Events sent before
/// <see cref="Initialize"/> are held in memory and written, in order, once it runs.
/// </summary>
public sealed class PrimaryAnalyticsService
{
    public const string FileName = "primary.jsonl";
    /// <summary>Events held before start-up; beyond this the oldest are dropped so a never-started service cannot grow without end.</summary>
    public const int MaxQueued = 10_000;

    private readonly Queue<AnalyticsRecord> _pending = new();
    private readonly Func<DateTime> _now;
    private JsonLinesEventLog? _log;

    public PrimaryAnalyticsService(string sessionId, Func<DateTime>? utcNow = null)
    {
        SessionId = sessionId;
        _now = utcNow ?? (() => WallClock.UtcNow);
    }

    public string SessionId { get; }

    /// <summary>Asked at each event where the player is; null (the default) records no region or level.</summary>
    public Func<PlayContext>? context { get; set; }

    public bool IsInitialized => _log != null;
    public int QueuedCount => _pending.Count;

    /// <summary>True unless the log could not be written (then nothing is recorded for the run).</summary>
    public bool Enabled => _log?.Enabled ?? true;

    /// <summary>Starts writing to <c>folder/primary.jsonl</c> and writes the events queued so far. A second call does nothing.</summary>
    public void Initialize(string folder, Func<double>? clock = null)
    {
        if (_log != null) return;
        _log = new JsonLinesEventLog(Path.Combine(folder, FileName), clock);
        while (_pending.Count > 0) _log.Append(_pending.Dequeue());
        Log.Info($"primary analytics started, session {SessionId}");
    }

    public void NewDesignEvent(string eventName) => Record(AnalyticsKinds.Design, eventName, null);
    public void NewDesignEvent(string eventName, float value) => Record(AnalyticsKinds.Design, eventName, value);

    public void NewProgressionEvent(ProgressionStatus status, string progression01, string? progression02 = null, string? progression03 = null, int? score = null)
    {
        string[] parts = progression03 != null ? [progression01, progression02 ?? "", progression03]
            : progression02 != null ? [progression01, progression02]
            : [progression01];
        AnalyticsRecord record = NewRecord(AnalyticsKinds.Progression, string.Join(':', parts), score);
        record.Status = status.ToString();
        record.Progression = parts;
        Enqueue(record);
    }

    public void NewResourceEvent(ResourceFlow flow, string currency, long amount)
    {
        AnalyticsRecord record = NewRecord(AnalyticsKinds.Resource, currency, amount);
        record.Flow = flow.ToString();
        record.Currency = currency;
        Enqueue(record);
    }

    /// <summary>A scene came on screen; the record also carries how the last level ended.</summary>
    public void NewScreenEvent(string sceneName)
    {
        AnalyticsRecord record = NewRecord(AnalyticsKinds.Screen, sceneName, null);
        record.Outcome = context?.Invoke().outcome is { Length: > 0 } outcome ? outcome : null;
        Enqueue(record);
    }

    /// <summary>An advert moment such as "rewarded_completed" at a placement.</summary>
    public void NewAdEvent(string action, string placement) => Record(AnalyticsKinds.Ad, action + ":" + placement, null);

    public void FlushIfDue() => _log?.FlushIfDue();
    public void Flush() => _log?.Flush();

    private void Record(string kind, string name, double? value) => Enqueue(NewRecord(kind, name, value));

    private AnalyticsRecord NewRecord(string kind, string name, double? value)
    {
        PlayContext where = context?.Invoke() ?? default;
        return new()
        {
            Kind = kind, Name = name, Value = value, Region = where.region, Level = where.level, Time = _now(), Session = SessionId,
        };
    }

    private void Enqueue(AnalyticsRecord record)
    {
        if (_log != null)
        {
            _log.Append(record);
            return;
        }
        if (_pending.Count >= MaxQueued) _pending.Dequeue();
        _pending.Enqueue(record);
    }
}
