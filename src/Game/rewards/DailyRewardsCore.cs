using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The daily calendar's clock: the wall clock, read afresh each frame (so a long pause or a sleep of
/// the machine needs no catching up), and the start-up report its panel waits for.
/// </summary>
public abstract class DailyRewardsCore : Behaviour
{
    private static readonly InstanceSlot<DailyRewardsCore> Slot = new();

    /// <summary>The first calendar created.</summary>
    public static DailyRewardsCore? _instance => Slot.Value;

    /// <summary>When set on a created-active object, the calendar survives scene changes and later copies remove themselves.</summary>
    public bool isSingleton = true;
    public int maxRetries = 3;
    public bool isErrorConnect;
    public string errorMessage = "";

    [NonSerialized] public DateTime now;
    [NonSerialized] public bool isInitialized;

    /// <summary>Raised by the start-up with (error, errorMessage).</summary>
    public event Action<bool, string>? onInitialize;

    protected override void Awake()
    {
        if (isSingleton) InstanceRegistration.Survivor(Slot, this);
        else InstanceRegistration.FirstWins(Slot, this);
    }

    public void InitializeDate()
    {
        now = WallClock.Now;
        isInitialized = true;
    }

    public void RefreshTime() => now = WallClock.Now;

    public void TickTime()
    {
        if (isInitialized) now = WallClock.Now;
    }

    /// <summary>"03:07:59": whole hours (24 at most for a day's wait), minutes and seconds, two digits each.</summary>
    public static string GetFormattedTime(TimeSpan span)
    {
        if (span < TimeSpan.Zero) span = TimeSpan.Zero;
        return ((int)span.TotalHours).ToString("D2", CultureInfo.InvariantCulture) + ":"
               + span.Minutes.ToString("D2", CultureInfo.InvariantCulture) + ":"
               + span.Seconds.ToString("D2", CultureInfo.InvariantCulture);
    }

    protected void RaiseInitialize(bool error, string message) => onInitialize?.Invoke(error, message);
}
