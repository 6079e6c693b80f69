/*
 * Checks the daily calendar of the main menu: which day is open, what a claim pays, and when a run
 * of days goes on or starts again. Tests open the menu at the fixture's pinned time, move the
 * clock with Later and press buttons by name. Where a new run matters, Restart reloads the menu,
 * so the calendar has to rebuild its state from stored values. Values a test plants must therefore
 * be stored before OpenCalendar.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Rewards;

public class DailyCalendarTests : RewardsFixture
{
    /// <summary>
    /// Looked up on each read, not kept in a field, because Restart replaces the component. Only
    /// also fails the test unless exactly one exists.
    /// </summary>
    private static DailyRewardsInterface Calendar => Only<DailyRewardsInterface>();
    private static DailyRewards Rules => Calendar.dailyRewards!;

    private void OpenCalendar()
    {
        OpenMenuReady();
        Press("DailyCalendar");
    }

    /// <summary>Claims the open day with the panel's button and closes the pop-up.</summary>
    private void Claim()
    {
        Press("ClaimGift");
        Press("CloseReward");
    }

    /// <summary>
    /// Keeps the order of the tile list, so the results can be compared with exact arrays of day
    /// numbers.
    /// </summary>
    private List<int> ClaimedTiles() =>
        Calendar.dailyRewardsUI.Where(t => t.state == DailyRewardUI.DailyRewardState.CLAIMED).Select(t => t.day).ToList();

    [Fact]
    public void A_first_visit_offers_day_1_on_the_panel_and_on_the_main_cards_status()
    {
        OpenCalendar();

        // availableReward is a day number counted from 1, so day 1 belongs to tile index 0. Zero
        // means that no day is open.
        Assert.Equal(1, Rules.availableReward);
        Assert.True(IsShown("ClaimGift"));
        Assert.Equal("ClaimGift", SelectedName);
        Assert.Equal("Claim Gift", Calendar.mainTextTimeDue!.text);
        Assert.Equal("You can claim your reward!", Calendar.textTimeDue!.text);
        Assert.True(Calendar.dailyRewardsUI[0].highlight!.activeSelf);
    }

    [Fact]
    public void A_claim_pays_its_coins_into_both_wallets_shows_the_pop_up_and_books_tomorrows_reminder()
    {
        OpenCalendar();
        int coins = Coins;

        Press("ClaimGift");

        Assert.Equal("You got 50 Coins!", Calendar.textReward!.text);
        Assert.True(IsShown("CloseReward"));
        Assert.False(IsShown("SeeTaxi"));
        // The same 50 goes to two separate balances: the COIN balance here and the Currency
        // preference on the next line.
        Assert.Equal(coins + 50, Coins);
        Assert.Equal(VirtualCurrency.StartBalance + 50, Preferences.GetInt(PrefKeys.Currency));
        Assert.Equal(1, Sent("DailyReward_24Hour_50"));
        // The due time can be compared exactly because the clock stands still at Start while the
        // claim is made.
        Assert.Contains(LocalNotifications.Current.Pending, n => n.title == "Daily Reward" && n.dueUtc == Start.AddDays(1));
        Assert.Equal([1], ClaimedTiles());
    }

    [Fact]
    public void A_second_claim_the_same_day_is_refused_and_changes_nothing()
    {
        OpenCalendar();
        Claim();
        int coins = Coins;
        string stored = Preferences.GetString(PrefKeys.LastRewardTime);
        Later(TimeSpan.FromHours(12));

        // Called directly because the claim button is hidden once the day is taken. The second
        // call, after Restart, shows that the refusal also works from stored values, hence two
        // logged errors.
        Calendar.GiveReward();
        Restart();
        Only<DailyRewardsInterface>().GiveReward();

        Assert.Equal(coins, Coins);
        // A refused claim must not rewrite the time, or the next day would open 12 hours late.
        Assert.Equal(stored, Preferences.GetString(PrefKeys.LastRewardTime));
        Assert.Equal(1, Preferences.GetInt(PrefKeys.LastReward));
        Assert.Equal(2, logged.Count(l => l == "Error! The player is trying to claim the same reward twice."));
    }

    [Fact]
    public void A_minute_before_the_day_is_up_the_status_counts_it_down_and_then_the_next_day_opens()
    {
        OpenCalendar();
        Claim();

        Later(TimeSpan.FromHours(23) + TimeSpan.FromMinutes(59));
        host.RunFrame();
        Assert.Equal("Come back in 00:01:00 for your next reward", Calendar.textTimeDue!.text);
        Assert.Equal("00:01:00", Calendar.mainTextTimeDue!.text);
        Assert.False(IsShown("ClaimGift"));

        // Brings the wait to exactly 24 hours, which is enough to open the next day.
        Later(TimeSpan.FromMinutes(1));
        host.RunFrame();
        Assert.Equal(2, Rules.availableReward);
        Assert.True(IsShown("ClaimGift"));
    }

    /// <summary>
    /// The first row claims days 1 to 4, and the last 24 hours open day 5. In the second, 49 hours
    /// miss a day, so that claim is day 1 again and day 2 follows. The third claims all seven days,
    /// and its eighth claim is day 1.
    /// </summary>
    public static TheoryData<string, double[], int, int[]> Runs => new()
    {
        // what happens, hours waited before each claim after the first, day open afterwards, tiles claimed then
        { "consecutive days", [24, 25, 30], 5, [1, 2, 3, 4] },
        { "a missed day", [24, 25, 49], 2, [1] },
        { "after the last day", [24, 24, 24, 24, 24, 24, 30], 2, [1] },
    };

    [Theory]
    [MemberData(nameof(Runs))]
    public void Days_follow_each_other_and_a_missed_day_or_the_last_one_starts_again_at_day_1(string why, double[] waits, int openAfter, int[] claimed)
    {
        _ = why;
        OpenCalendar();
        Claim();
        foreach (double hours in waits)
        {
            Later(TimeSpan.FromHours(hours));
            Restart();
            Press("CollectBonus");    // six hours and more have passed: the cash bonus pops up first
            Press("DailyCalendar");
            Claim();
        }
        // One more day passes without a claim, so the next day is open while the tiles still show
        // the last claim.
        Later(TimeSpan.FromHours(24));
        Restart();

        Assert.Equal(openAfter, Only<DailyRewardsInterface>().dailyRewards!.availableReward);
        Assert.Equal(claimed, ClaimedTiles());
    }

    [Theory]
    // hours the clock is set back after a claim
    [InlineData(25)]
    [InlineData(24 * 365)]
    public void A_clock_set_back_never_opens_a_day_and_the_wait_never_reads_more_than_a_day(double hoursBack)
    {
        OpenCalendar();
        Claim();

        Later(TimeSpan.FromHours(-hoursBack));
        Restart();
        // The six-hour pop-up may or may not show after the clock is set back; it is closed only
        // if it is there.
        if (IsShown("CollectBonus")) Press("CollectBonus");
        Press("DailyCalendar");

        Assert.Equal(0, Only<DailyRewardsInterface>().dailyRewards!.availableReward);
        Assert.False(IsShown("ClaimGift"));
        // With the clock 25 hours back, the next day is really 49 hours off, but the text is
        // capped at 24 hours.
        Assert.Equal("24:00:00", Only<DailyRewardsInterface>().mainTextTimeDue!.text);
        // Back to the right time, the day after the claim opens as it would have.
        Later(TimeSpan.FromHours(hoursBack + 24));
        // The clock now stands 24 hours after the claim (-25 + 25 + 24), so day 2 opens only if
        // the stored claim time was left alone in between.
        host.RunFrame();
        Assert.Equal(2, Only<DailyRewardsInterface>().dailyRewards!.availableReward);
    }

    [Fact]
    public void The_taxi_prize_gives_the_lowest_free_mark_with_its_taxi_and_leads_to_the_garage()
    {
        // With marks 2, 3 and 4 taken, 5 is the lowest free one. Day 6 claimed 25 hours ago opens
        // day 7, the taxi's day.
        foreach (int n in new[] { 2, 3, 4 }) Preferences.SetInt(PrefKeys.Bike(n), 1);
        Preferences.SetInt(PrefKeys.LastReward, 6);
        Preferences.SetString(PrefKeys.LastRewardTime, WallClock.Now.AddHours(-25).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        OpenCalendar();

        Press("ClaimGift");

        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bike(5)));
        // Marks count from 1 and this array from 0, so mark 5 is index 4.
        Assert.Equal(1, Preferences.GetInt(TaxiModels.OwnershipKeys[4]));
        Assert.Equal(5, Menu.indexOfUnlockedBike);
        Assert.Equal(1, Sent("DailyReward_24Hour_Bike5"));
        Press("SeeTaxi");
        Assert.Equal(Ui_Handler.MenuPanel.Garage, Menu.panel);
    }

    [Fact]
    public void Escape_on_the_calendar_goes_back_to_the_main_panel_without_the_exit_dialog_or_a_claim()
    {
        OpenCalendar();
        Tap(Key.Escape);

        Assert.Equal(Ui_Handler.MenuPanel.Main, Menu.panel);
        Assert.False(Menu.exit!.activeSelf);
        Assert.False(Preferences.HasKey(PrefKeys.LastRewardTime));
    }

    [Theory]
    // the stored key, its bad value, the warning it gets
    [InlineData(PrefKeys.LastRewardTime, "yesterday", "daily calendar: \"LastRewardTime\"")]
    [InlineData(PrefKeys.LastReward, "99", "daily calendar: \"LastReward\"")]
    [InlineData(PrefKeys.DebugTime, "2147483647", "daily calendar: \"DebugTime\"")]
    public void A_bad_stored_value_gets_one_warning_and_the_calendar_goes_on_from_day_1(string key, string value, string warning)
    {
        // A valid time 50 hours back is already a missed day, so the calendar starts at day 1. The
        // LastRewardTime row overwrites it on the next line.
        Preferences.SetString(PrefKeys.LastRewardTime, WallClock.Now.AddHours(-50).ToString("O", System.Globalization.CultureInfo.InvariantCulture));
        // The time is stored as a string and the other two keys as integers, so their text is
        // parsed first.
        if (key == PrefKeys.LastRewardTime) Preferences.SetString(key, value);
        else Preferences.SetInt(key, int.Parse(value, System.Globalization.CultureInfo.InvariantCulture));
        OpenCalendar();

        Assert.Equal(1, Rules.availableReward);
        Assert.Empty(ClaimedTiles());
        Assert.Single(warnings, w => w.StartsWith(warning, StringComparison.Ordinal));
    }
}
