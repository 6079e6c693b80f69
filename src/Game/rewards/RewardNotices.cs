namespace SkyCab.Game;

/// <summary>The reminders the timed rewards schedule: their texts and the keys that keep one of each waiting.</summary>
public static class RewardNotices
{
    public const string SixHourTitle = "Reward";
    public const string SixHourMessage = "Click To Claim Your Reward";
    public const string SixHourKey = "SixHourReward";

    public const string CalendarTitle = "Daily Reward";
    public const string CalendarMessage = "Click To Claim Your Daily Reward";
    public const string CalendarKey = "DailyCalendar";
}
