namespace SkyCab.Platform;

/// <summary>
/// One local notification waiting for its moment: what it says, when it is due (universal time),
/// and the small icon and its colour a phone would show. <see cref="key"/> names what scheduled it,
/// so a newer one from the same place replaces it.
/// </summary>
public sealed record ScheduledNotification(string id, string title, string message, DateTime dueUtc, string? key = null,
    string smallIcon = ScheduledNotification.BellIcon, string smallIconColor = ScheduledNotification.Blue)
{
    public const string BellIcon = "bell";
    public const string Blue = "blue";
}
