using System.Collections.Concurrent;
using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Local notifications: scheduled for a wall-clock moment, kept in the save store so they outlive
/// the run, and delivered by <see cref="Tick"/> once due (those that fell due while the game was
/// closed are delivered at the next start). Delivery raises <see cref="Delivered"/> on the main
/// thread (the game shows a toast) and hands the notification to the desktop's notification service,
/// if there is one, on a worker thread with a time limit: a service that fails or hangs never holds
/// up a frame; after its first failure one log line says so and the game keeps to its own toasts.
/// </summary>
public sealed class LocalNotifications
{
    /// <summary>The save-store entry holding the notifications still to come.</summary>
    public const string SaveEntry = "Notifications";

    /// <summary>Longest wait for the desktop service to take a notification.</summary>
    public static readonly TimeSpan DefaultSendTimeout = TimeSpan.FromSeconds(3);

    private static LocalNotifications _current = new();

    /// <summary>The run's facility; tests and a new run replace it.</summary>
    public static LocalNotifications Current
    {
        get => _current;
        set => _current = value ?? throw new ArgumentNullException(nameof(value));
    }

    /// <summary>Raised on the main thread, from <see cref="Tick"/>, for each notification that falls due.</summary>
    public event Action<ScheduledNotification>? Delivered;

    public TimeSpan sendTimeout = DefaultSendTimeout;

    private readonly Func<SaveEntryStore> _store;
    private IDesktopNotificationSender? _desktop;
    private List<ScheduledNotification>? _pending;
    // The store the list was read from: when the run's save store is replaced (another data folder,
    // a test's fresh store) the list is read again from the new one.
    private SaveEntryStore? _loadedFrom;
    private readonly List<ScheduledNotification> _due = new();
    // Worker threads report failures here; the main thread reads them in Tick.
    private readonly ConcurrentQueue<string> _sendFailures = new();
    private bool _desktopGivenUp;
    private Task _lastSend = Task.CompletedTask;

    /// <summary>A facility keeping its notifications in <paramref name="store"/> (the run's save store when null).</summary>
    public LocalNotifications(SaveEntryStore? store = null)
    {
        _store = store != null ? () => store : static () => SaveStore.Store;
    }

    /// <summary>The desktop's notification service, or null for in-game toasts only.</summary>
    public IDesktopNotificationSender? desktop
    {
        get => _desktop;
        set
        {
            _desktop = value;
            _desktopGivenUp = false;
        }
    }

    /// <summary>The notifications still to come, soonest first.</summary>
    public IReadOnlyList<ScheduledNotification> Pending => Loaded();

    /// <summary>The last hand-over to the desktop service (for tests that wait for its outcome).</summary>
    internal Task LastSend => _lastSend;

    /// <summary>
    /// Schedules a notification <paramref name="delay"/> from now. One with the same
    /// <paramref name="key"/> still to come is replaced, so a reward that reschedules never stacks
    /// reminders; one that is due already stays, to be shown. Returns the notification's id.
    /// </summary>
    public string Schedule(string title, string message, TimeSpan delay, string? key = null)
    {
        List<ScheduledNotification> pending = Loaded();
        DateTime now = WallClock.UtcNow;
        if (key != null) pending.RemoveAll(n => n.key == key && n.dueUtc > now);
        string id = Guid.NewGuid().ToString("N", CultureInfo.InvariantCulture);
        pending.Add(new ScheduledNotification(id, title, message, now + delay, key));
        pending.Sort(static (a, b) => a.dueUtc.CompareTo(b.dueUtc));
        Save();
        return id;
    }

    /// <summary>Drops a notification that has not been delivered; false when there was none with that id.</summary>
    public bool Cancel(string id)
    {
        if (Loaded().RemoveAll(n => n.id == id) == 0) return false;
        Save();
        return true;
    }

    /// <summary>Delivers what is due and reports a desktop failure; call once a frame. Allocation-free while nothing is due.</summary>
    public void Tick()
    {
        ReportSendFailure();
        List<ScheduledNotification> pending = Loaded();
        if (pending.Count == 0 || pending[0].dueUtc > WallClock.UtcNow) return;

        DateTime now = WallClock.UtcNow;
        _due.Clear();
        while (pending.Count > 0 && pending[0].dueUtc <= now)
        {
            _due.Add(pending[0]);
            pending.RemoveAt(0);
        }
        // Stored first: a crash while showing one must not deliver it again at every start.
        Save();
        foreach (ScheduledNotification notification in _due)
        {
            Log.Info($"notifications: \"{notification.title}\" is due; showing it");
            RaiseDelivered(notification);
            SendToDesktop(notification);
        }
        _due.Clear();
    }

    private void RaiseDelivered(ScheduledNotification notification)
    {
        try
        {
            Delivered?.Invoke(notification);
        }
        catch (Exception e)
        {
            Log.Error($"notifications: showing \"{notification.title}\" failed; it is dropped", e);
        }
    }

    private void SendToDesktop(ScheduledNotification notification)
    {
        IDesktopNotificationSender? sender = _desktop;
        if (sender == null || _desktopGivenUp) return;
        TimeSpan timeout = sendTimeout;
        ConcurrentQueue<string> failures = _sendFailures;
        _lastSend = Task.Run(async () =>
        {
            using var cancel = new CancellationTokenSource(timeout);
            try
            {
                await sender.SendAsync(notification, cancel.Token).WaitAsync(timeout, cancel.Token).ConfigureAwait(false);
            }
            catch (Exception e) when (e is TimeoutException or OperationCanceledException)
            {
                failures.Enqueue($"no answer within {timeout.TotalSeconds.ToString("0.#", CultureInfo.InvariantCulture)} s");
            }
            catch (Exception e)
            {
                failures.Enqueue(e.Message);
            }
        });
    }

    private void ReportSendFailure()
    {
        if (!_sendFailures.TryDequeue(out string? reason)) return;
        while (_sendFailures.TryDequeue(out _)) { }
        if (_desktopGivenUp) return;
        _desktopGivenUp = true;
        Log.Warn($"notifications: the desktop notification service failed ({reason}); notifications show in the game only");
    }

    private List<ScheduledNotification> Loaded()
    {
        SaveEntryStore store = _store();
        if (_pending != null && ReferenceEquals(store, _loadedFrom)) return _pending;
        _loadedFrom = store;
        _pending = new List<ScheduledNotification>();
        if (store.TryRead(SaveEntry, out List<ScheduledNotification?>? stored) && stored != null)
        {
            foreach (ScheduledNotification? n in stored)
            {
                if (n == null || string.IsNullOrEmpty(n.id) || n.title == null || n.message == null)
                {
                    Log.Warn($"notifications: a stored notification in \"{SaveEntry}\" lacks its id, title or message; it is dropped");
                    continue;
                }
                _pending.Add(n);
            }
            _pending.Sort(static (a, b) => a.dueUtc.CompareTo(b.dueUtc));
        }
        return _pending;
    }

    private void Save() => _loadedFrom?.Write(SaveEntry, _pending);
}
