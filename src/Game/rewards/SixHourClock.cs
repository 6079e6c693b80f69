using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The rules of the six-hour cash bonus, apart from the component that applies them: how the
/// stored time reads back, what a check decides and how the countdown reads.
/// </summary>
public static class SixHourClock
{
    /// <summary>Time between two payments (s): six hours.</summary>
    public const int PeriodSeconds = 6 * 60 * 60;
    public const double PeriodMinutes = PeriodSeconds / 60.0;
    /// <summary>Cash paid each period.</summary>
    public const int RewardCash = 250;

    public enum Outcome
    {
        /// <summary>Nothing stored (or nothing readable): the six hours start now, nothing is paid.</summary>
        FirstLaunch,
        /// <summary>The stored time lies ahead of the clock (it was set back): the six hours start again now, nothing is paid.</summary>
        ClockSetBack,
        /// <summary>Six hours or more have passed: one payment, however many periods it was.</summary>
        Pay,
        /// <summary>Still counting down.</summary>
        Wait,
    }

    /// <summary>What a check at <paramref name="now"/> does after the last payment at <paramref name="last"/> (null: none readable).</summary>
    public static Outcome Decide(DateTime now, DateTime? last)
    {
        if (last is not DateTime then) return Outcome.FirstLaunch;
        TimeSpan elapsed = Elapsed(now, then);
        if (elapsed < TimeSpan.Zero) return Outcome.ClockSetBack;
        return elapsed.TotalMinutes >= PeriodMinutes ? Outcome.Pay : Outcome.Wait;
    }

    /// <summary>Seconds left until the next payment, from 1 to <see cref="PeriodSeconds"/> (the elapsed time truncated).</summary>
    public static int Remaining(DateTime now, DateTime last)
    {
        double elapsed = Math.Clamp(Elapsed(now, last).TotalSeconds, 0, PeriodSeconds);
        return PeriodSeconds - (int)elapsed;
    }

    /// <summary>
    /// The countdown as the panel shows it: "05:07:09" from 3660 s up; "00:42:05" below that, where
    /// the minutes run to 60 between 3600 and 3659 s; "00:09:59" under ten minutes.
    /// </summary>
    public static string Countdown(int remaining)
    {
        int m = remaining / 60, s = remaining % 60, h = remaining / 3600, mm = m - 60 * h;
        if (remaining >= 3660) return "0" + h.ToString(CultureInfo.InvariantCulture) + ":" + TwoDigits(mm) + ":" + TwoDigits(s);
        if (remaining >= 600) return "00:" + m.ToString(CultureInfo.InvariantCulture) + ":" + TwoDigits(s);
        return "00:0" + m.ToString(CultureInfo.InvariantCulture) + ":" + TwoDigits(s);
    }

    /// <summary>How a payment time is stored: round-trip text, the same whatever the player's regional format.</summary>
    public static string Format(DateTime localTime) => localTime.ToString("O", CultureInfo.InvariantCulture);

    /// <summary>
    /// Reads a stored payment time as local time: the round-trip text this game writes, or the
    /// regional general date-and-time text that earlier versions wrote.
    /// </summary>
    public static bool TryRead(string text, out DateTime localTime)
    {
        if (DateTime.TryParseExact(text, "O", CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out localTime)
            || DateTime.TryParse(text, CultureInfo.CurrentCulture, DateTimeStyles.None, out localTime)
            || DateTime.TryParse(text, CultureInfo.InvariantCulture, DateTimeStyles.None, out localTime))
        {
            if (localTime.Kind == DateTimeKind.Utc) localTime = localTime.ToLocalTime();
            localTime = DateTime.SpecifyKind(localTime, DateTimeKind.Local);
            return true;
        }
        return false;
    }

    // In universal time, so a change to or from summer time neither adds nor takes an hour.
    private static TimeSpan Elapsed(DateTime now, DateTime then) => now.ToUniversalTime() - then.ToUniversalTime();

    private static string TwoDigits(int value) => value < 10 ? "0" + value.ToString(CultureInfo.InvariantCulture) : value.ToString(CultureInfo.InvariantCulture);
}
