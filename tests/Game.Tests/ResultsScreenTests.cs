/*
 * Checks the results screen that follows a level, and the region sync in GameConstants. Most tests
 * seed a level's end through the fixture's Open or OpenWin, which return the GameOver component,
 * then compare its public UI fields and the values in Preferences with what is expected. A table
 * of outcomes drives the one broad test, and smaller ones cover the failure texts, the win figures
 * and the cleared flags. FormatElapsed and EvenOutFirstRegions are called directly, without
 * opening the screen.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Tests.Results;
using SkyCab.Platform;

namespace SkyCab.Game.Tests;

public class ResultsScreenTests : ResultsFixture
{
    /// <summary>
    /// Fractions are cut, not rounded: 59.99 stays "0:59". 125.4 is two minutes and 5.4 seconds, so
    /// "2:5", and 3600 reads "60:0" because minutes do not roll over into hours.
    /// </summary>
    [Theory]
    [InlineData(125.4f, "2:5")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0f, "0:0")]
    [InlineData(3600f, "60:0")]
    public void Elapsed_time_reads_minutes_and_seconds_without_leading_zeros(float seconds, string expected) =>
        Assert.Equal(expected, GameOver.FormatElapsed(seconds));

    /// <summary>One level's end as the results screen sees it, and what it must pay, count, unlock and store.</summary>
    public sealed record Outcome(
        string state, int level, int unlocked, bool fuel = false, bool time = false,
        int cash = LevelCash, int coins = 0, bool won = false, int unlockedAfter = -1, int unlockAll = 0,
        bool nextShown = false, bool achievement = false)
    {
        /// <summary>
        /// A negative value means "unchanged", so only rows that open a level need to name the new
        /// count. A parameter's default must be a constant and so cannot refer to unlocked itself.
        /// </summary>
        public int UnlockedAfter => unlockedAfter < 0 ? unlocked : unlockedAfter;
    }

    /// <summary>
    /// The defaults describe a failure that pays LevelCash and nothing else, so each row names only
    /// what differs. Level against unlocked decides the opening: 4 of 4 gives 5, 4 of 7 leaves 7,
    /// 14 of 14 stays 14, and level 15 at 14 sets the unlock-all flag instead.
    /// </summary>
    public static TheoryData<string, Outcome> Outcomes => new()
    {
        { "a win of the highest unlocked level opens the next", new(LevelStates.Complete, 4, 4, coins: 50, won: true, unlockedAfter: 5, nextShown: true, achievement: true) },
        { "a win of an older level opens nothing", new(LevelStates.Complete, 4, 7, coins: 50, won: true, nextShown: true, achievement: true) },
        { "the first win of level 1 with the gift taxi owned already", new(LevelStates.Complete, 1, 1, coins: 50, won: true, unlockedAfter: 2, nextShown: true, achievement: true) },
        { "a win of level 3 at 3 unlocked with the video taxi owned skips the rate-us prompt", new(LevelStates.Complete, 3, 3, coins: 50, won: true, unlockedAfter: 4, nextShown: true, achievement: true) },
        // The achievement is checked after the unlock: winning level 10 makes 11, one too many.
        { "a win that takes the region past ten levels", new(LevelStates.Complete, 10, 10, coins: 50, won: true, unlockedAfter: 11, nextShown: true) },
        { "a win of the region's last level", new(LevelStates.Complete, 14, 14, coins: 50, won: true, nextShown: true) },
        { "the play after the region's last level opens every level and has no next", new(LevelStates.Complete, 15, 14, coins: 50, won: true, unlockAll: 1) },
        { "a plain failure still pays its cash", new(LevelStates.Fail, 4, 4) },
        { "a chase failure still pays its cash", new(LevelStates.FailChase, 4, 4) },
        { "out of fuel pays nothing", new(LevelStates.FailChase, 4, 4, fuel: true, cash: 0) },
        { "out of time pays nothing", new(LevelStates.FailChase, 4, 4, time: true, cash: 0) },
        { "an unknown level state is a failure", new("cosssssmplete", 4, 4) },
    };

    [Theory]
    [MemberData(nameof(Outcomes))]
    public void The_first_frame_pays_counts_unlocks_and_stores_by_the_outcome(string why, Outcome o)
    {
        // The text only labels the row in the test's name. The discard counts as a use, which
        // keeps xUnit's analyzer from reporting an unused theory parameter.
        _ = why;
        GameOver results = Open(o.state, o.level, o.unlocked, o.fuel, o.time);

        Assert.Equal(!o.won, results.isLevelFailed);
        Assert.Equal((StartCash + o.cash, StartCoins + o.coins), (Cash, Coins));
        // A finished level adds one to the total and one to either success or failure, so the last
        // two must add up to the first.
        Assert.Equal((1, o.won ? 1 : 0, o.won ? 0 : 1),
            (Preferences.GetInt(PrefKeys.PlayCountTotal), Preferences.GetInt(PrefKeys.PlayCountSuccess), Preferences.GetInt(PrefKeys.PlayCountFail)));
        Assert.Equal(o.UnlockedAfter, Unlocked());
        Assert.Equal(o.unlockAll, Preferences.GetInt(PrefKeys.UnlockAllLevels));
        Assert.Equal(o.won ? 100 : 0, Preferences.GetInt(PrefKeys.Score));
        // Opening the next level must not move the player on to it: the stored level is still the
        // one just played.
        Assert.Equal(o.level, Preferences.GetInt(PrefKeys.Level));
        Assert.Equal(o.nextShown, results.next!.activeSelf);
        Assert.Equal(o.won, results.levelcomp!.activeSelf);
        Assert.Equal(!o.won, results.gameov!.activeSelf);
        Assert.Equal(o.achievement, LocalGamesService.Current.Achievement(PlayGamesScript.MainAchievement).unlocked);
        // Replay stands in Next's place whenever Next is gone.
        Assert.True(results.restart!.activeSelf);
        // Only the lower anchor corner is compared, which is enough to show that Replay has moved.
        // Next is inactive here, but its RectTransform can still be read.
        if (!o.nextShown) Assert.Equal(((RectTransform)results.next.transform).anchorMin, ((RectTransform)results.restart.transform).anchorMin);
        // This holds for the unknown state too: it falls through to failure without a warning.
        Assert.Empty(warnings);
    }

    /// <summary>
    /// When both flags are set, time wins over fuel. With neither set the reason stays empty, yet
    /// the notice is still the passenger's.
    /// </summary>
    [Theory]
    // Reason and notice read as one message: the level ends "fail_chase" for an empty tank too.
    [InlineData(true, false, GameOver.OutOfFuel, GameOver.TankEmptyNotice)]
    [InlineData(false, true, GameOver.OutOfTime, GameOver.PassengerGaveUpNotice)]
    [InlineData(true, true, GameOver.OutOfTime, GameOver.PassengerGaveUpNotice)]
    [InlineData(false, false, "", GameOver.PassengerGaveUpNotice)]
    public void A_chase_failure_names_its_reason_and_a_notice_that_agrees(bool outOfFuel, bool outOfTime, string reason, string notice)
    {
        GameOver results = Open(LevelStates.FailChase, 2, 4, outOfFuel, outOfTime);

        Assert.Equal(reason, results.texi_FailureReason!.text);
        Assert.True(results.chaseFailedObj!.activeInHierarchy);
        Assert.Equal(notice, results.chaseFailedText!.text);
        // An end with a reason pays nothing and shows a dash. Without one the panel shows 425, the
        // figure a win shows too.
        Assert.Equal(reason.Length == 0 ? "425" : "-", results.texi_Cash!.text);
    }

    [Fact]
    public void A_plain_failure_shows_no_chase_notice()
    {
        GameOver results = Open(LevelStates.Fail, 2, 4);
        Assert.False(results.chaseFailedObj!.activeSelf);
    }

    [Fact]
    public void A_win_shows_its_figures_coins_and_stars()
    {
        GameOver results = OpenWin();

        Assert.Equal(("2:5", "3", "425", "+50 coins"), (results.texi_TimeElapsed!.text, results.texi_rides!.text, results.texi_Cash!.text, results.levelCoinText!.text));
        // The run covers the opening delay and one gap for each star, with 0.1 s to spare for the
        // frame steps. Stopping earlier could count too few stars.
        host.RunSeconds(GameOver.StarsDelaySeconds + GameOver.StarGapSeconds * results.dummyStarCount + 0.1f);
        Transform panel = results.levelcomp!.transform;
        // Looks at direct children of the panel only. A star counts when it is active and carries
        // the lit sprite; the null-conditional call lets children without an Image drop out
        // instead of throwing.
        int lit = Enumerable.Range(0, panel.childCount).Select(panel.GetChild)
            .Count(t => t.sceneObject.activeSelf && t.sceneObject.GetComponent<Image>()?.sprite == StarSprites.Lit);
        Assert.Equal(results.dummyStarCount, lit);
    }

    [Theory]
    // The three first regions follow the one strictly ahead; a tie for the lead changes nothing; REGION4 never moves.
    [InlineData(5, 5, 3, 5, 5, 3)]
    [InlineData(6, 5, 3, 6, 6, 6)]
    [InlineData(2, 7, 4, 7, 7, 7)]
    [InlineData(1, 2, 9, 9, 9, 9)]
    [InlineData(4, 4, 4, 4, 4, 4)]
    [InlineData(2, 6, 6, 2, 6, 6)]
    public void Region_sync_copies_the_strict_leader_of_the_first_three_regions(int a, int b, int c, int a2, int b2, int c2)
    {
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1, a);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION2, b);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION3, c);
        // REGION4 starts at 1, below every leader in the rows, so a value copied into it by
        // mistake would show in the last assertion.
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION4, 1);

        GameConstants.EvenOutFirstRegions();

        Assert.Equal((a2, b2, c2, 1), (Unlocked(), Unlocked(GameConstants.RegionEnum.REGION2), Unlocked(GameConstants.RegionEnum.REGION3), Unlocked(GameConstants.RegionEnum.REGION4)));
    }

    [Fact]
    public void The_first_frame_clears_the_runs_revive_and_race_flags_and_flushes()
    {
        // Must come before OpenWin, so that the screen's own writes go to this store and IsDirty
        // can tell whether they were flushed.
        UseFileStore();
        // These are static and outlive a scene, so a value left set would reach the next run. All
        // three start true so that each has to be cleared.
        GameConstants.alreadyRevived = true;
        GameConstants.levelCompleted = true;
        GameConstants.isLevelFailed = true;
        OpenWin();

        Assert.False(GameConstants.alreadyRevived || GameConstants.levelCompleted || GameConstants.isLevelFailed);
        Assert.False(Preferences.Store.IsDirty);
    }
}
