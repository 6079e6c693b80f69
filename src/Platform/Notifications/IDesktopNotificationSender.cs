namespace SkyCab.Platform;

/// <summary>
/// Shows a notification outside the game window (the desktop's notification service). Called on a
/// worker thread; it may fail or never answer, and the caller times it out.
/// </summary>
public interface IDesktopNotificationSender
{
    Task SendAsync(ScheduledNotification notification, CancellationToken cancel);
}
