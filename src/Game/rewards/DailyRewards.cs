using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The daily calendar's rules and stored state: one day's prize may be claimed per day; claiming on
/// consecutive days walks through the days, a missed day or the end of the calendar starts again at
/// day 1. Only "LastReward", "LastRewardTime" and "DebugTime" are stored; what can be claimed now is
/// worked out afresh by every <see cref="CheckRewards"/>.
/// </summary>
public sealed class DailyRewards : DailyRewardsCore
{
    public const string LAST_REWARD_TIME = PrefKeys.LastRewardTime;
    public const string LAST_REWARD = PrefKeys.LastReward;
    public const string DEBUG_TIME = PrefKeys.DebugTime;
    public const string FMT = "O";
    public static readonly TimeSpan Day = TimeSpan.FromHours(24);

    /// <summary>Day n's prize is entry n − 1; the calendar has as many days as entries.</summary>
    public List<Reward> rewards = new();
    public bool keepOpen;

    /// <summary>The day that can be claimed now; 0 when nothing can.</summary>
    [NonSerialized] public int availableReward;
    /// <summary>The last day claimed; 0 for none (or when the run of days was broken).</summary>
    [NonSerialized] public int lastReward;
    [NonSerialized] public DateTime lastRewardTime;
    /// <summary>Added to the clock for testing; stored in whole hours.</summary>
    [NonSerialized] public TimeSpan debugTime;
    [NonSerialized] private bool _warnedClockBack;
    [NonSerialized] private bool _warnedUnreadable;
    [NonSerialized] private bool _warnedLastReward;

    /// <summary>Raised with the day just claimed, before the claim is stored.</summary>
    public event Action<int>? onClaimPrize;

    protected override void Start() => InitializeTimer();

    public void InitializeTimer()
    {
        InitializeDate();
        if (isErrorConnect)
        {
            RaiseInitialize(true, errorMessage);
            return;
        }
        debugTime = TimeSpan.FromHours(StoredDebugHours());
        CheckRewards();
        RaiseInitialize(false, "");
    }

    public void CheckRewards()
    {
        string text = Preferences.GetString(LAST_REWARD_TIME, "");
        lastReward = StoredLastReward();
        if (string.IsNullOrEmpty(text))
        {
            availableReward = 1;
            return;
        }
        if (!DateTime.TryParseExact(text, FMT, CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out lastRewardTime))
        {
            if (!_warnedUnreadable) Log.Warn($"daily calendar: \"{LAST_REWARD_TIME}\" holds \"{text}\", not a round-trip date and time; the calendar starts again at day 1");
            _warnedUnreadable = true;
            lastReward = 0;
            availableReward = 1;
            return;
        }

        TimeSpan elapsed = Elapsed();
        int before = availableReward;
        if (elapsed < TimeSpan.Zero)
        {
            // The clock was set back past the last claim: counting that time as passed would let a
            // player claim again by turning the clock, so nothing is due until it catches up.
            if (!_warnedClockBack) Log.Warn("daily calendar: the last claim lies ahead of the clock; nothing can be claimed until the clock passes it");
            _warnedClockBack = true;
            availableReward = 0;
            return;
        }
        int days = (int)(elapsed.TotalHours / 24);
        if (days == 0)
        {
            availableReward = 0;
        }
        else if (days == 1)
        {
            if (lastReward >= rewards.Count)
            {
                availableReward = 1;
                lastReward = 0;
            }
            else
            {
                availableReward = lastReward + 1;
            }
        }
        else
        {
            availableReward = 1;
            lastReward = 0;
        }
        if (availableReward == before) return;
        string hours = elapsed.TotalHours.ToString("0.##", CultureInfo.InvariantCulture);
        Log.Info(availableReward == 0
            ? $"daily calendar: {hours} h since the last claim; nothing to claim yet"
            : $"daily calendar: {hours} h since the last claim; day {availableReward.ToString(CultureInfo.InvariantCulture)} can be claimed");
    }

    public void ClaimPrize()
    {
        if (availableReward >= 1)
        {
            int day = availableReward;
            onClaimPrize?.Invoke(day);
            Log.Info($"daily calendar: day {day.ToString(CultureInfo.InvariantCulture)} claimed ({Describe(GetReward(day))})");
            Preferences.SetInt(LAST_REWARD, day);
            Preferences.SetString(LAST_REWARD_TIME, (now + debugTime).ToString(FMT, CultureInfo.InvariantCulture));
            Preferences.SetInt(DEBUG_TIME, (int)debugTime.TotalHours);
            Preferences.Save();
        }
        else
        {
            Log.Error("Error! The player is trying to claim the same reward twice.");
        }
        CheckRewards();
    }

    /// <summary>Time left until 24 hours after the last claim; never negative, never more than a day.</summary>
    public TimeSpan GetTimeDifference()
    {
        TimeSpan left = Day - Elapsed();
        if (left < TimeSpan.Zero) return TimeSpan.Zero;
        return left > Day ? Day : left;
    }

    public Reward GetReward(int day) => rewards[day - 1];

    /// <summary>Forgets every claim: the calendar starts again at day 1.</summary>
    public void Reset()
    {
        Preferences.DeleteKey(LAST_REWARD);
        Preferences.DeleteKey(LAST_REWARD_TIME);
        Preferences.DeleteKey(DEBUG_TIME);
        Preferences.Save();
    }

    // In universal time, so a change to or from summer time neither adds nor takes an hour.
    private TimeSpan Elapsed() => (now + debugTime).ToUniversalTime() - lastRewardTime.ToUniversalTime();

    /// <summary>Longest testing offset, in hours either way: ten years, far inside what a date can hold.</summary>
    public const int MaxDebugHours = 10 * 366 * 24;

    private static int StoredDebugHours()
    {
        int stored = Preferences.GetInt(DEBUG_TIME, 0);
        if (Math.Abs((long)stored) <= MaxDebugHours) return stored;
        Log.Warn($"daily calendar: \"{DEBUG_TIME}\" is {stored.ToString(CultureInfo.InvariantCulture)} h, beyond {MaxDebugHours.ToString(CultureInfo.InvariantCulture)} h either way; read as 0");
        return 0;
    }

    private int StoredLastReward()
    {
        int stored = Preferences.GetInt(LAST_REWARD, 0);
        if (stored >= 0 && stored <= rewards.Count) return stored;
        if (_warnedLastReward) return 0;
        _warnedLastReward = true;
        Log.Warn($"daily calendar: \"{LAST_REWARD}\" is {stored.ToString(CultureInfo.InvariantCulture)}, outside days 0 to {rewards.Count.ToString(CultureInfo.InvariantCulture)}; read as 0");
        return 0;
    }

    private static string Describe(Reward reward) =>
        reward.reward >= 1 ? reward.reward.ToString(CultureInfo.InvariantCulture) + " " + reward.unit : reward.unit;
}
