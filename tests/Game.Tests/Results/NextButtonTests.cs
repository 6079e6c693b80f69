/*
 * Follows the ways out of the results screen: Next with its status codes, Next region, Replay,
 * Menu and their keys. Each test opens the results, triggers an exit and runs a frame so that the
 * requested scene loads. It then compares the stored level, the active scene and the reports found
 * in the log. Several tests also check that an exit happens once, or that a refused one leaves the
 * screen usable.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Results;

public class NextButtonTests : ResultsFixture
{
    /// <summary>
    /// Written with colons as the game sends it; Sent flattens it before searching the log.
    /// SuccessDecision is compared with the log as it stands, double space included.
    /// </summary>
    private const string Skip = "GameOver:DoubleCoins:REGION1:Skip";
    private const string SuccessDecision = "+++ Interstitial Mission Success Count:  1";

    /// <summary>
    /// Level 4 is won in each case. Status 7 stores 4 and plays it again, while the others store 5.
    /// Only status 5 reports the skipped double coins and takes the success decision.
    /// </summary>
    [Theory]
    // status, level stored and played, whether the double-coins skip and the success decision happen
    [InlineData(2, 5, false)]
    [InlineData(4, 5, false)]
    [InlineData(5, 5, true)]
    [InlineData(3, 5, false)]
    [InlineData(0, 5, false)]
    [InlineData(8, 5, false)]
    [InlineData(7, 4, false)]
    public void Next_statuses_store_the_level_they_play_and_report_its_start(int status, int level, bool skip)
    {
        GameOver results = OpenWin(level: 4, unlocked: 4);

        // Called directly, because pressing the button can only produce status 5.
        results._NextButtonClick(status);
        host.RunFrame();

        Assert.Equal(level, Preferences.GetInt(PrefKeys.Level));
        Assert.Equal("GamePlay_REGION1", ActiveScene);
        Assert.Equal(skip ? 1 : 0, Sent(Skip));
        Assert.Equal(skip, logged.Contains(SuccessDecision));
        // Counts whole lines, so a start reported twice fails as well as a missing one.
        Assert.Equal(1, logged.Count(l => l == "Prog_Start_REGION1_LevelNo" + level));
        Assert.Equal(1, Sent("GameOver:NextLevelStarted:REGION1:" + level));
        Assert.Equal(1, Sent("GamePlay:REGION1:Level:Start " + level));
    }

    [Fact]
    public void The_next_button_is_status_5_and_a_second_press_before_the_load_changes_nothing()
    {
        OpenWin(level: 4, unlocked: 4);

        Press("Next");
        // No frame has run since the first press, so the load is still pending. Acting again would
        // store level 6 or send the events twice.
        Press("Next");
        host.RunFrame();

        Assert.Equal(5, Preferences.GetInt(PrefKeys.Level));
        Assert.Equal(1, Sent(Skip));
        Assert.Equal(1, Sent("GameOver:NextLevelStarted:REGION1:5"));
    }

    [Fact]
    public void Next_after_the_doubled_coins_skips_the_skip_report_and_the_success_decision()
    {
        GameOver results = OpenWin();
        results._CollectButtonClick();
        // Called by hand in place of a completed video, as the advert service is not started here.
        results.Reward();

        results._NextButtonClick(5);

        Assert.Equal(0, Sent(Skip));
        Assert.DoesNotContain(SuccessDecision, logged);
    }

    [Fact]
    public void Next_region_pays_the_coins_again_opens_a_level_there_and_loads_it()
    {
        GameOver results = OpenWin(level: 14, unlocked: 14);
        // Status 6 takes its destination from this name.
        results.lastRegionName = "REGION2";
        // Read after the win has paid, so the check below covers only the second payment: 1050
        // becomes 1100.
        int coinsAfterWin = Coins;

        results._NextButtonClick(6);
        host.RunFrame();

        Assert.Equal(GameConstants.RegionEnum.REGION2, GameConstants.selectedRegion);
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Level));
        // REGION2 got 14 from the sync after the win, and one more for being entered.
        Assert.Equal(15, Unlocked(GameConstants.RegionEnum.REGION2));
        Assert.Equal(coinsAfterWin + results.levelCoin, Coins);
        Assert.Equal(1, Sent("UI_Navigation:GameOver:REGION2_Next"));
        Assert.Equal("GamePlay_REGION2", ActiveScene);
    }

    /// <summary>
    /// The name "1" matters because Enum.TryParse accepts numbers as text; parsing without an error
    /// is therefore not enough to accept a region.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("REGION9")]
    [InlineData("None")]
    [InlineData("1")]
    public void Next_region_without_a_region_to_open_does_nothing(string name)
    {
        GameOver results = OpenWin();
        results.lastRegionName = name;
        int coins = Coins;

        results._NextButtonClick(6);
        host.RunFrame();

        Assert.Equal(("GameOver", GameConstants.RegionEnum.REGION1, coins), (ActiveScene, GameConstants.selectedRegion, Coins));
        // The refusal is reported by exactly one warning.
        Assert.Single(warnings);
        Assert.Equal(GameOver.Phase.Succeeded, results.phase);
    }

    [Theory]
    [InlineData(LevelStates.Complete)]
    [InlineData(LevelStates.FailChase)]
    public void Replay_stores_the_same_level_and_reports_the_restart(string state)
    {
        const int level = 4;
        // With six levels open, winning level 4 is a replay; Replay must still store 4, not the
        // furthest level.
        Open(state, level, unlocked: 6);

        Press("Replay");
        host.RunFrame();

        Assert.Equal((level, "GamePlay_REGION1"), (Preferences.GetInt(PrefKeys.Level), ActiveScene));
        Assert.Equal((1, 1), (Sent("GameOver:Restarted_All"), Sent("GameOver:Restarted:REGION1:" + level)));
    }

    [Fact]
    public void Replay_in_training_reloads_training_without_reporting()
    {
        // Set before Open, which leaves the selected region alone and only stores the unlocked
        // levels of REGION1.
        GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
        Open(LevelStates.Complete, 0, unlocked: 0);

        Press("Replay");
        host.RunFrame();

        Assert.Equal("GamePlay_Training", ActiveScene);
        Assert.Equal(0, Sent("GameOver:Restarted_All"));
    }

    [Fact]
    public void Menu_clears_the_stop_flag_reports_and_loads_the_main_menu()
    {
        RegisterMainMenu();
        Open(LevelStates.Fail, 4, unlocked: 4);
        // Raised after the results have opened, so that only the Menu press can be what clears it.
        GameConstants.isStopBikeUpdate = true;

        Press("Menu");
        host.RunFrame();

        Assert.Equal(SceneNames.MainMenu, ActiveScene);
        Assert.False(GameConstants.isStopBikeUpdate);
        Assert.Equal(1, Sent("GameOver:MenuBtnClicked"));
    }

    [Fact]
    public void Menu_without_a_main_menu_scene_logs_it_and_leaves_the_screen_usable()
    {
        // RegisterMainMenu is left out on purpose, so the Menu button has no scene to go to.
        GameOver results = Open(LevelStates.Fail, 4, unlocked: 4);

        Press("Menu");
        host.RunFrame();

        Assert.Equal("GameOver", ActiveScene);
        Assert.False(results.loading!.activeSelf);
        Assert.Equal(0, Sent("GameOver:MenuBtnClicked"));
        Assert.Contains(warnings, w => w.Contains("\"MainMenu\"", StringComparison.Ordinal));
        // A failed exit must not count as the one exit allowed, or this press would be ignored
        // like a second Next.
        Press("Replay");
        host.RunFrame();
        Assert.Equal("GamePlay_REGION1", ActiveScene);
    }

    /// <summary>
    /// Enter moves on from level 4 to 5 after a win but stores 4 again after a failure. Escape
    /// leaves the stored level at 4 either way.
    /// </summary>
    [Theory]
    // outcome, key, what it leads to
    [InlineData(LevelStates.Complete, Key.Enter, "GamePlay_REGION1", 5)]
    [InlineData(LevelStates.FailChase, Key.Enter, "GamePlay_REGION1", 4)]
    [InlineData(LevelStates.Complete, Key.Escape, SceneNames.MainMenu, 4)]
    [InlineData(LevelStates.FailChase, Key.Escape, SceneNames.MainMenu, 4)]
    public void Enter_presses_next_or_replay_and_escape_the_menu(string state, Key key, string scene, int level)
    {
        RegisterMainMenu();
        Open(state, 4, unlocked: 4);

        host.Input.Tap(key);
        // One frame more than after Press, since the key has to be read before the load can be
        // requested.
        host.RunFrames(2);

        Assert.Equal((scene, level), (ActiveScene, Preferences.GetInt(PrefKeys.Level)));
    }
}
