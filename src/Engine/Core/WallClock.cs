namespace SkyCab.Engine;

/// <summary>
/// The one place the game reads the date and time of day (timed rewards, notifications). Game time
/// stops while paused and runs at the frame rate headless; rewards promised "every six hours" follow
/// the calendar instead. <see cref="offset"/> moves the clock for a developer (--clock-offset), and
/// tests pin it with <see cref="UseTestTime"/> and move it with <see cref="Advance"/>.
/// </summary>
public static class WallClock
{
    private static readonly object Gate = new();
    private static TimeSpan _offset;
    private static DateTime? _testUtc;

    /// <summary>Added to the system's time; negative moves the clock back.</summary>
    public static TimeSpan offset
    {
        get { lock (Gate) return _offset; }
        set { lock (Gate) _offset = value; }
    }

    /// <summary>Now in universal time, moved by <see cref="offset"/>.</summary>
    public static DateTime UtcNow
    {
        get
        {
            lock (Gate) return (_testUtc ?? DateTime.UtcNow) + _offset;
        }
    }

    /// <summary>Now in the machine's time zone, moved by <see cref="offset"/>.</summary>
    public static DateTime Now => UtcNow.ToLocalTime();

    /// <summary>Stops the clock at <paramref name="utc"/> until it is advanced or released.</summary>
    public static void UseTestTime(DateTime utc)
    {
        lock (Gate) _testUtc = DateTime.SpecifyKind(utc.Kind == DateTimeKind.Local ? utc.ToUniversalTime() : utc, DateTimeKind.Utc);
    }

    /// <summary>Moves a pinned clock on (or back, with a negative span).</summary>
    /// <exception cref="InvalidOperationException">The clock follows the system's time.</exception>
    public static void Advance(TimeSpan by)
    {
        lock (Gate)
        {
            if (_testUtc == null) throw new InvalidOperationException("the wall clock follows the system; pin it with UseTestTime first");
            _testUtc += by;
        }
    }

    /// <summary>Back to the system's time, without an offset.</summary>
    public static void UseSystemTime()
    {
        lock (Gate)
        {
            _testUtc = null;
            _offset = TimeSpan.Zero;
        }
    }
}
