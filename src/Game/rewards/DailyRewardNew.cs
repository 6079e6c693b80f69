using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The six-hour cash bonus of the main menu: every six hours of wall-clock time (closed or not) the
/// next check pays 250 cash once, shows <see cref="hourlyPanel"/> and schedules a reminder for the
/// next one. Checks run on the first frame and then every second, writing the countdown.
/// </summary>
public sealed class DailyRewardNew : Behaviour
{
    public const string LastDateTimeStr6 = PrefKeys.LastDateTime6;
    /// <summary>Seconds between two checks.</summary>
    public const float RefreshSeconds = 1f;
    /// <summary>What the main panel's card shows while the payment pop-up waits to be collected.</summary>
    public const string ReadyText = "READY";

    private static readonly Wait Refresh = Wait.Seconds(RefreshSeconds);

    public SceneObject? DailyRwdPanel;
    /// <summary>Shown when a payment is made.</summary>
    public SceneObject? hourlyPanel;
    /// <summary>The countdown.</summary>
    public Text? time;
    public SceneObject? nextButtonOfDailyReward;
    /// <summary>The main panel card's copy of the countdown ("READY" while <see cref="hourlyPanel"/> shows).</summary>
    public Text? cardTime;

    [NonSerialized] public DateTime DateTimeLast;
    [NonSerialized] public DateTime DateTimeNow;
    [NonSerialized] private int _shownRemaining = -1;
    [NonSerialized] private bool _shownReady;
    [NonSerialized] private bool _warnedNoWallet;

    protected override void Start() => StartRoutine(Checks());

    public void ClosePanel() => DailyRwdPanel?.SetActive(false);

    /// <summary>One check: pay when due, else show the time left.</summary>
    public void Check()
    {
        DateTimeNow = WallClock.Now;
        DateTime? last = StoredTime();
        switch (SixHourClock.Decide(DateTimeNow, last))
        {
            case SixHourClock.Outcome.FirstLaunch:
                StartPeriod();
                break;
            case SixHourClock.Outcome.ClockSetBack:
                Log.Warn($"six-hour reward: the stored time {SixHourClock.Format(last!.Value)} is ahead of the clock; the six hours start again now");
                StartPeriod();
                break;
            case SixHourClock.Outcome.Pay:
                if (Pay()) return;
                DateTimeLast = last!.Value;
                break;
            default:
                DateTimeLast = last!.Value;
                break;
        }
        ShowCountdown(SixHourClock.Remaining(DateTimeNow, DateTimeLast));
    }

    private IEnumerator Checks()
    {
        while (true)
        {
            Check();
            yield return Refresh;
        }
    }

    private DateTime? StoredTime()
    {
        if (!Preferences.HasKey(LastDateTimeStr6)) return null;
        string text = Preferences.GetString(LastDateTimeStr6, "");
        if (SixHourClock.TryRead(text, out DateTime stored)) return stored;
        Log.Warn($"six-hour reward: \"{LastDateTimeStr6}\" holds \"{text}\", not a date and time; counted as a first launch");
        return null;
    }

    private void StartPeriod()
    {
        ScheduleReminder();
        Store(DateTimeNow);
        DateTimeLast = DateTimeNow;
    }

    /// <summary>Pays the period that is up and checks again; false (nothing changed) without a wallet to pay into.</summary>
    private bool Pay()
    {
        MyVirtualCurrency? wallet = MyVirtualCurrency.instance;
        if (!wallet.IsAlive())
        {
            if (!_warnedNoWallet) Log.Warn("six-hour reward: no wallet in this scene; the bonus waits for the next check");
            _warnedNoWallet = true;
            return false;
        }
        hourlyPanel?.SetActive(true);
        ScheduleReminder();
        Store(DateTimeNow);
        wallet!.AddCurrency(MyVirtualCurrency.CurrencyTypeEnum.CASH, SixHourClock.RewardCash);
        AnalyticsWrapper.LogDesignEvent("DailyReward:6Hour:Received");
        Log.Info($"six-hour reward: {SixHourClock.RewardCash} cash paid");
        Check();
        return true;
    }

    private static void ScheduleReminder() =>
        LocalNotifications.Current.Schedule(RewardNotices.SixHourTitle, RewardNotices.SixHourMessage,
            TimeSpan.FromSeconds(SixHourClock.PeriodSeconds), RewardNotices.SixHourKey);

    private static void Store(DateTime now)
    {
        Preferences.SetString(LastDateTimeStr6, SixHourClock.Format(now));
        Preferences.Save();
    }

    // The text changes once a second at most; it is rebuilt only then.
    private void ShowCountdown(int remaining)
    {
        bool ready = hourlyPanel != null && hourlyPanel.activeInHierarchy;
        if (remaining == _shownRemaining && ready == _shownReady) return;
        string text = SixHourClock.Countdown(remaining);
        if (time.IsAlive()) time!.text = text;
        if (cardTime.IsAlive()) cardTime!.text = ready ? ReadyText : text;
        _shownRemaining = remaining;
        _shownReady = ready;
    }
}
