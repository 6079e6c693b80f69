/*
 * Checks the six-hour cash reward: when it pays, what the panel and card show, and how the stored
 * time is read. Tests open the menu, move the pinned clock, then either run long enough for the
 * once-a-second check or use Restart. Payments are measured as a change in Cash and as Received
 * lines in the log. SixHourClock's countdown and parsing are also called directly, and the last
 * test covers the separate save entry of received days.
 */
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Rewards;

public class SixHourRewardTests : RewardsFixture
{
    private const string Received = "DailyReward_6Hour_Received";

    private static DailyRewardNew Reward => Only<DailyRewardNew>();
    private static string Countdown => Reward.time!.text;

    [Fact]
    public void First_launch_pays_nothing_shows_six_hours_and_schedules_the_reminder()
    {
        OpenMenuReady();
        int cash = Cash;
        host.RunSeconds(2f);   // checks every second; the wall clock is pinned

        Assert.Equal("06:00:00", Countdown);
        Assert.Equal("06:00:00", Reward.cardTime!.text);
        Assert.Equal(cash, Cash);
        Assert.Equal(0, Sent(Received));
        ScheduledNotification reminder = Assert.Single(LocalNotifications.Current.Pending);
        Assert.Equal(("Reward", "Click To Claim Your Reward", Start.AddHours(6)), (reminder.title, reminder.message, reminder.dueUtc));
    }

    [Theory]
    // hours after the last payment when the game starts again, cash paid, countdown shown then
    [InlineData(5.5, 0, "00:30:00")]
    [InlineData(6, 250, "06:00:00")]       // exactly six hours qualifies
    [InlineData(48, 250, "06:00:00")]      // two days away still pays once
    [InlineData(-24, 0, "06:00:00")]       // clock set back a day: the six hours start again, nothing paid
    [InlineData(-24 * 365, 0, "06:00:00")] // ... or a year
    public void A_restart_after_a_while_pays_at_most_once_and_never_counts_below_zero(double hours, int paid, string countdown)
    {
        OpenMenuReady();
        // Read after the first launch, so only what the restarts pay is counted.
        int cash = Cash;

        Later(TimeSpan.FromHours(hours));
        Restart();
        // Several checks and a second restart give the payment a chance to repeat. It must not,
        // because paying restarts the six hours and the clock stands still; 48 hours hold eight
        // periods but pay 250 once.
        host.RunSeconds(3f);
        Restart();

        Assert.Equal(cash + paid, Cash);
        Assert.Equal(paid > 0 ? 1 : 0, Sent(Received));
        Assert.Equal(countdown, Countdown);
    }

    [Fact]
    public void After_a_clock_set_back_the_next_six_hours_pay_once_and_only_once()
    {
        OpenMenuReady();
        int cash = Cash;
        // The stored time now lies 48 hours ahead. The restart resets it to the present, otherwise
        // the next payment would be 54 hours away instead of six.
        Later(TimeSpan.FromDays(-2));
        Restart();
        Later(TimeSpan.FromHours(6));
        host.RunSeconds(1.5f);
        // Each run of 1.5 s spans at least one check; this second one must find nothing left to
        // pay.
        host.RunSeconds(1.5f);

        Assert.Equal(cash + SixHourClock.RewardCash, Cash);
        Assert.Equal(1, Sent(Received));
        Assert.Single(warnings, w => w.StartsWith("six-hour reward: the stored time", StringComparison.Ordinal));
    }

    [Fact]
    public void Collect_closes_the_payment_pop_up_and_the_card_goes_back_to_the_countdown()
    {
        OpenMenuReady();
        Later(TimeSpan.FromHours(6));
        host.RunSeconds(1.5f);
        // The cash is already paid at this point; the card keeps the ready text until the pop-up
        // is collected.
        Assert.Equal(DailyRewardNew.ReadyText, Reward.cardTime!.text);

        Press("CollectBonus");
        host.RunSeconds(1.5f);

        Assert.False(IsShown("CollectBonus"));
        Assert.Equal("06:00:00", Reward.cardTime!.text);
    }

    /// <summary>
    /// 18429 is 5 × 3600 + 7 × 60 + 9, so "05:07:09". The hour appears only from 3660 on, which is
    /// why 3600 still reads as 60 minutes.
    /// </summary>
    [Theory]
    [InlineData(21600, "06:00:00")]
    [InlineData(18429, "05:07:09")]
    [InlineData(3660, "01:01:00")]
    [InlineData(3659, "00:60:59")]   // the minutes run to 60 below the 3660 s threshold
    [InlineData(3600, "00:60:00")]
    [InlineData(2525, "00:42:05")]
    [InlineData(600, "00:10:00")]
    [InlineData(599, "00:09:59")]
    [InlineData(1, "00:00:01")]
    public void The_countdown_reads_as_the_panel_shows_it(int remaining, string text) =>
        Assert.Equal(text, SixHourClock.Countdown(remaining));

    [Theory]
    // what "LastDateTime6" holds, pays now (it was written seven hours before), warns
    [InlineData("roundtrip", true, false)]
    [InlineData("regional", true, false)]  // the regional format earlier versions wrote
    [InlineData("not a date", false, true)]
    [InlineData("", false, true)]
    public void The_stored_time_reads_in_either_format_and_a_bad_one_counts_as_a_first_launch(string stored, bool pays, bool warns)
    {
        // Seven hours is past the limit, so whether cash is paid depends only on whether the text
        // can be read.
        DateTime sevenHoursAgo = WallClock.Now.AddHours(-7);
        string text = stored switch
        {
            "roundtrip" => sevenHoursAgo.ToString("O", CultureInfo.InvariantCulture),
            "regional" => sevenHoursAgo.ToString(CultureInfo.CurrentCulture),
            _ => stored,
        };
        Preferences.SetString(PrefKeys.LastDateTime6, text);
        ReturningPlayer();
        OpenMenu();
        int paidEvents = Sent(Received);

        Assert.Equal(pays ? 1 : 0, paidEvents);
        Assert.Equal(warns, warnings.Any(w => w.StartsWith("six-hour reward: \"LastDateTime6\"", StringComparison.Ordinal)));
        // Both paths end alike: a payment and a fresh start each store the present time in a
        // readable form.
        Assert.True(SixHourClock.TryRead(Preferences.GetString(PrefKeys.LastDateTime6), out DateTime now));
        Assert.Equal(WallClock.Now, now);
    }

    [Fact]
    public void An_unreadable_received_days_entry_is_moved_aside_and_starts_afresh()
    {
        string folder = Directory.CreateTempSubdirectory("skycab-rewards").FullName;
        try
        {
            SaveStore.Open(folder);
            Directory.CreateDirectory(Path.Combine(folder, "saves"));
            // Must be in place before the menu opens, since that is when the entry is read.
            File.WriteAllText(Path.Combine(folder, "saves", DailyRewardsOld.SaveEntry + ".json"), "{ not json");
            OpenMenuReady();

            // The bad file is kept under a new name whose ending varies, hence the wildcard.
            Assert.Single(Directory.GetFiles(Path.Combine(folder, "saves"), DailyRewardsOld.SaveEntry + ".json.corrupt-*"));
            Assert.True(SaveStore.TryRead(DailyRewardsOld.SaveEntry, out bool[]? received));
            Assert.All(received!, Assert.False);
        }
        finally
        {
            // SaveStore is shared by the tests, so it is pointed away from the folder before the
            // folder is deleted, even when an assertion fails.
            SaveStore.Use(new SaveEntryStore());
            Directory.Delete(folder, recursive: true);
        }
    }
}
