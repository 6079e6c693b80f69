/*
 * Checks scheduling, delivery and storage of notifications under a test clock that moves only when
 * a test advances it. NewRun stands for a restart of the game: each call builds a new
 * LocalNotifications over the same folder, so whatever one run knows of another has come through
 * the saved list. Delivered titles from all runs of a test gather in _shown, and log messages of
 * level Warn or higher in _warnings. The clock and the log are process-wide, so Dispose has to
 * give both back.
 */
using SkyCab.Engine;

namespace SkyCab.Platform.Tests;

public sealed class LocalNotificationsTests : IDisposable
{
    private static readonly DateTime Start = new(2026, 3, 1, 9, 0, 0, DateTimeKind.Utc);
    private readonly string _folder = Directory.CreateTempSubdirectory("skycab-notifications").FullName;
    private readonly List<string> _shown = new();
    private readonly List<string> _warnings = new();

    public LocalNotificationsTests()
    {
        WallClock.UseTestTime(Start);
        Log.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Log.MessageLogged -= OnLog;
        WallClock.UseSystemTime();
        Directory.Delete(_folder, recursive: true);
    }

    private void OnLog(LogLevel level, string message)
    {
        if (level >= LogLevel.Warn) _warnings.Add(message);
    }

    /// <summary>A facility as a new run of the game makes it: a fresh object over the same data folder.</summary>
    private LocalNotifications NewRun(IDesktopNotificationSender? desktop = null)
    {
        // The short timeout keeps the test with a sender that never answers from waiting long.
        var notifications = new LocalNotifications(SaveEntryStore.Open(_folder)) { desktop = desktop, sendTimeout = TimeSpan.FromMilliseconds(50) };
        notifications.Delivered += n => _shown.Add(n.title);
        return notifications;
    }

    [Fact]
    public void A_notification_is_shown_once_when_due_and_not_before()
    {
        LocalNotifications run = NewRun();
        run.Schedule("Reward", "Click To Claim Your Reward", TimeSpan.FromHours(6));

        // One second short of the due time nothing may show; at exactly six hours it must, so the
        // due time itself counts as due. The second Tick there proves it is not repeated.
        WallClock.Advance(TimeSpan.FromHours(6) - TimeSpan.FromSeconds(1));
        run.Tick();
        Assert.Empty(_shown);

        WallClock.Advance(TimeSpan.FromSeconds(1));
        run.Tick();
        run.Tick();
        Assert.Equal(["Reward"], _shown);
        Assert.Empty(run.Pending);
    }

    [Fact]
    public void One_that_fell_due_while_the_game_was_closed_is_shown_at_the_next_start_and_only_then()
    {
        // This run never ticks, so the notification can only reach the next run through the saved
        // list.
        NewRun().Schedule("Daily Reward", "Click To Claim Your Daily Reward", TimeSpan.FromDays(1));
        WallClock.Advance(TimeSpan.FromDays(3));

        NewRun().Tick();
        // The run before has delivered the notification and must have saved its removal, or this
        // one would show it again.
        NewRun().Tick();

        Assert.Equal(["Daily Reward"], _shown);
    }

    [Fact]
    public void A_new_schedule_under_the_same_key_replaces_the_waiting_one_and_a_cancelled_one_never_shows()
    {
        LocalNotifications run = NewRun();
        run.Schedule("Reward", "first", TimeSpan.FromHours(1), key: "six");
        run.Schedule("Reward", "second", TimeSpan.FromHours(6), key: "six");
        // Without a key, the returned string is the handle that Cancel takes.
        string other = run.Schedule("Other", "gone", TimeSpan.FromHours(2));
        Assert.True(run.Cancel(other));

        // Seven hours is past all three due times (1, 6 and 2), so whatever was not replaced or
        // cancelled would show up now.
        WallClock.Advance(TimeSpan.FromHours(7));
        LocalNotifications next = NewRun();
        Assert.Equal(["second"], next.Pending.Select(n => n.message));
        next.Tick();
        Assert.Equal(["Reward"], _shown);
    }

    [Fact]
    public void An_unreadable_list_is_moved_aside_and_the_game_starts_with_none()
    {
        // JSON cut off in the middle of an object, under the file name the store reads for this
        // entry.
        File.WriteAllText(Path.Combine(_folder, LocalNotifications.SaveEntry + ".json"), "[{ \"id\": ");

        LocalNotifications run = NewRun();
        run.Tick();
        run.Schedule("Reward", "", TimeSpan.FromHours(1));

        Assert.Single(run.Pending);
        Assert.Single(Directory.GetFiles(_folder, LocalNotifications.SaveEntry + ".json.corrupt-*"));
        // A further run reads the entry back, which shows that saving works again after the bad
        // file was moved aside.
        Assert.Single(NewRun().Pending);
    }

    /// <summary>
    /// The senders are built anew on each read of the property, so their call counts start at zero.
    /// </summary>
    public static TheoryData<string, IDesktopNotificationSender> BrokenServices => new()
    {
        { "the service answers with an error", new FailingSender() },
        { "the service never answers", new HangingSender() },
    };

    [Theory]
    [MemberData(nameof(BrokenServices))]
    public async Task A_broken_desktop_service_leaves_the_toast_and_is_reported_once_then_left_alone(string why, IDesktopNotificationSender service)
    {
        // The text only labels the row in the test report; the discard marks the parameter as
        // used.
        _ = why;
        LocalNotifications run = NewRun(service);
        run.Schedule("First", "", TimeSpan.FromMinutes(1));
        run.Schedule("Second", "", TimeSpan.FromMinutes(2));

        WallClock.Advance(TimeSpan.FromMinutes(1));
        run.Tick();
        Assert.Equal(["First"], _shown);   // shown in the same frame, whatever the service does
        // The first send must have failed before the second notification falls due, or the service
        // could not yet be known as broken. The hanging sender ignores its token, so LastSend has
        // to end through the timeout.
        await run.LastSend;
        run.Tick();
        WallClock.Advance(TimeSpan.FromMinutes(1));
        run.Tick();
        await run.LastSend;
        run.Tick();

        Assert.Equal(["First", "Second"], _shown);
        Assert.Single(_warnings, w => w.StartsWith("notifications: the desktop notification service failed", StringComparison.Ordinal));
        // Two notifications but one call: after the first failure the second goes out as a toast
        // only.
        Assert.Equal(1, ((CountingSender)service).calls);
    }

    [Fact]
    public async Task A_working_desktop_service_receives_what_the_toast_shows()
    {
        var service = new RecordingSender();
        LocalNotifications run = NewRun(service);
        run.Schedule("Reward", "Click To Claim Your Reward", TimeSpan.Zero);
        run.Tick();
        await run.LastSend;
        Assert.Equal(["Reward: Click To Claim Your Reward"], service.sent);
        Assert.Empty(_warnings);
    }

    /// <summary>
    /// Counts a call before handing it to Send, so one that throws or never finishes is counted
    /// too. Interlocked keeps the count right if calls come from different threads.
    /// </summary>
    public abstract class CountingSender : IDesktopNotificationSender
    {
        public int calls;
        public Task SendAsync(ScheduledNotification notification, CancellationToken cancel)
        {
            Interlocked.Increment(ref calls);
            return Send(notification);
        }

        protected abstract Task Send(ScheduledNotification notification);
    }

    private sealed class FailingSender : CountingSender
    {
        /// <summary>
        /// Throws from the call itself instead of returning a failed task, so the caller has to
        /// guard the call as well as the await.
        /// </summary>
        protected override Task Send(ScheduledNotification notification) => throw new InvalidOperationException("org.freedesktop.DBus.Error.ServiceUnknown");
    }

    private sealed class HangingSender : CountingSender
    {
        /// <summary>
        /// Nothing completes this task source, so the task stays pending for good.
        /// </summary>
        protected override Task Send(ScheduledNotification notification) => new TaskCompletionSource().Task;
    }

    private sealed class RecordingSender : IDesktopNotificationSender
    {
        public readonly List<string> sent = new();
        public Task SendAsync(ScheduledNotification notification, CancellationToken cancel)
        {
            lock (sent) sent.Add(notification.title + ": " + notification.message);
            return Task.CompletedTask;
        }
    }
}
