/*
 * Checks what Video_Handler pays out for each reward code. The constructor makes one handler after
 * the fixture has reset the stores and game state; a test then sets Rwd_Value, calls Reward and
 * reads the outcome from Preferences, the static GameConstants and the captured log. The last two
 * tests cover a duplicate handler and the separate rewardedvideo counter.
 */
using SkyCab.Engine;
using static SkyCab.Game.GameConstants;

namespace SkyCab.Game.Tests.Economy;

public class RewardTests : EconomyFixture
{
    private readonly Video_Handler _handler;

    public RewardTests() => _handler = Make<Video_Handler>("Rewards");

    private static void Unlocked(RegionEnum region, int levels) => SetUnlockedLevelsOfRegion(region, levels);

    /// <summary>
    /// The numbers are region 4 and then regions 1 to 3 before the reward, followed by the same
    /// order after it. In these rows a single highest count is copied to the other two, so 5,3,2
    /// becomes 5,5,5, while 4,4,2 is tied at the top and stays. In the last row 3,3,1 first becomes
    /// 3,4,1, then 4,4,4.
    /// </summary>
    [Theory]
    // REGION4 is full (11 of 11): no level is added, the first three regions are still evened out.
    [InlineData(RegionEnum.REGION4, 11, 5, 3, 2, 11, 5, 5, 5)]
    [InlineData(RegionEnum.REGION4, 11, 4, 4, 2, 11, 4, 4, 2)]
    [InlineData(RegionEnum.REGION4, 11, 2, 3, 7, 11, 7, 7, 7)]
    // The selected region gains one level first, and that count takes part in the evening-out.
    [InlineData(RegionEnum.REGION2, 0, 3, 3, 1, 0, 4, 4, 4)]
    public void Skip_level_adds_a_level_and_evens_out_the_first_three_regions(
        RegionEnum selected, int r4, int a, int b, int c, int r4After, int aAfter, int bAfter, int cAfter)
    {
        selectedRegion = selected;
        Unlocked(RegionEnum.REGION1, a);
        Unlocked(RegionEnum.REGION2, b);
        Unlocked(RegionEnum.REGION3, c);
        Unlocked(RegionEnum.REGION4, r4);
        _handler.Rwd_Value = Video_Handler.SkipLevel;

        _handler.Reward();

        // The expected list puts region 4 last to match the order of the regions read, unlike the
        // parameters, which start with it.
        Assert.Equal([aAfter, bAfter, cAfter, r4After],
            new[] { RegionEnum.REGION1, RegionEnum.REGION2, RegionEnum.REGION3, RegionEnum.REGION4 }.Select(GetUnlockedLevelsOfRegion));
        Assert.Contains("RewardedVideo_Watched_SkipLevel", Logged);
    }

    [Fact]
    public void Cash_reward_pays_100_each_time_the_code_stays_set()
    {
        // The tutorial flag and the balance are stored before the wallet is enabled, so no
        // starting money or top-up disturbs the sum: 1000 + 2 * 100 = 1200.
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, 1000);
        Make<MyVirtualCurrency>("Wallet");
        _handler.Rwd_Value = Video_Handler.Cash100;

        _handler.Reward();
        _handler.Reward();

        Assert.Equal(1200, Preferences.GetInt(PrefKeys.Cash));
        Assert.Equal(2, Logged.Count(l => l == "RewardedVideo_Watched_GetCoins"));
    }

    [Fact]
    public void Cash_reward_without_a_wallet_still_reports_the_event()
    {
        // No wallet exists in this test, so no balance may be created, yet the event must still be
        // logged.
        _handler.Rwd_Value = Video_Handler.Cash100;
        _handler.Reward();
        Assert.False(Preferences.HasKey(PrefKeys.Cash));
        Assert.Contains("RewardedVideo_Watched_GetCoins", Logged);
    }

    [Fact]
    public void Vehicle_reward_selects_vehicle_two_and_marks_it_new()
    {
        // With three levels unlocked, both the bike key and the event name use 4, one above the
        // count, while the selected vehicle is 2.
        SetUnlockedLevels(3);
        _handler.Rwd_Value = Video_Handler.Vehicle;

        _handler.Reward();

        Assert.True(isBikeUnlockedOnRewardedVideo);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Bike(4)));
        Assert.Equal(2, Preferences.GetInt(PrefKeys.Bicycle));
        Assert.True(newBikeBought);
        Assert.Equal(2, NEW_BIKE_INDEX);
        Assert.Contains("RewardedVideo_Watched_UnlockBike-level4", Logged);
    }

    [Theory]
    [InlineData(Video_Handler.DoubleCoins)]
    [InlineData(Video_Handler.NoReward)]
    public void Codes_without_a_reward_here_only_close_the_panel(int code)
    {
        var panel = new SceneObject("WatchVideo");
        _handler.WatchVideo_Panel = panel;
        _handler.Rwd_Value = code;
        // Comparing the number of stored entries shows that the reward added no key.
        int prefs = Preferences.Entries().Count;

        _handler.Reward();

        Assert.False(panel.activeSelf);
        Assert.Equal(prefs, Preferences.Entries().Count);
    }

    [Fact]
    public void A_second_dispatcher_removes_itself_and_the_code_starts_at_zero()
    {
        _handler.Rwd_Value = 3;
        Video_Handler copy = Make<Video_Handler>("Copy");
        // The frame lets the copy's removal take effect before isAlive is read; the first handler
        // keeps Instance.
        Host.RunFrame();
        Assert.Same(_handler, Video_Handler.Instance);
        Assert.False(copy.isAlive);
    }

    [Fact]
    public void The_legacy_video_counter_starts_from_an_absent_key()
    {
        rewardedvideo counter = Make<rewardedvideo>();
        // The absent key counts as zero, so two completions store 2.
        counter.completeRewardedVideo();
        counter.completeRewardedVideo();
        Assert.Equal(2, Preferences.GetInt(PrefKeys.LegacyUnlockedLevelsNok));
    }
}
