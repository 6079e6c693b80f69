using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// The secondary analytics service: plain named events, no values, written to
/// <c>analytics/secondary.jsonl</c> once data collection is enabled. Its start-up component checks
/// the dependencies (the folder), enables collection and sends the login event once.
/// </summary>
public sealed class SecondaryAnalyticsService
{
    public const string FileName = "secondary.jsonl";
    public const string LoginEvent = "login";

    private readonly Func<DateTime> _now;
    private JsonLinesEventLog? _log;
    private string? _folder;
    private bool _loginSent;

    public SecondaryAnalyticsService(string sessionId, Func<DateTime>? utcNow = null)
    {
        SessionId = sessionId;
        _now = utcNow ?? (() => WallClock.UtcNow);
    }

    public string SessionId { get; }
    public bool CollectionEnabled => _log is { Enabled: true };

    /// <summary>Opens the log folder; false (with one log line) when it cannot be written.</summary>
    public bool CheckDependencies(string folder, Func<double>? clock = null)
    {
        _folder = folder;
        _log ??= new JsonLinesEventLog(Path.Combine(folder, FileName), clock);
        return _log.Enabled;
    }

    /// <summary>Events before this (or after a failed check) are dropped, as a store SDK drops them before consent.</summary>
    public void SetAnalyticsCollectionEnabled(bool enabled)
    {
        if (!enabled) _log = null;
        else if (_log == null && _folder != null) CheckDependencies(_folder);
    }

    public void LogLoginOnce()
    {
        if (_loginSent || !CollectionEnabled) return;
        _loginSent = true;
        LogEvent(LoginEvent);
    }

    public void LogEvent(string name)
    {
        if (_log == null) return;
        _log.Append(new AnalyticsRecord { Kind = AnalyticsKinds.Named, Name = name, Time = _now(), Session = SessionId });
    }

    public void FlushIfDue() => _log?.FlushIfDue();
    public void Flush() => _log?.Flush();
}
