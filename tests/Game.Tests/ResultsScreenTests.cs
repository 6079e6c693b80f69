using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Tests;

public class ResultsScreenTests : GameTestBase
{
    [Theory]
    [InlineData(125.4f, "2:5")]
    [InlineData(59.99f, "0:59")]
    [InlineData(0f, "0:0")]
    [InlineData(3600f, "60:0")]
    public void Elapsed_time_reads_minutes_and_seconds_without_leading_zeros(float seconds, string expected) =>
        Assert.Equal(expected, GameOver.FormatElapsed(seconds));

    private GameOver OpenResults(string levelState, int level)
    {
        Preferences.SetString(PrefKeys.LevelState, levelState);
        Preferences.SetInt(PrefKeys.Level, level);
        GameOverSceneBuilder.Register();
        Scenes.Register(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), 1, _ => new SceneObject("City"));
        Scenes.Load(SceneNames.GameOver);
        host.RunFrames(2);
        return SceneObject.FindObjectOfType<GameOver>()!;
    }

    [Fact]
    public void A_completed_level_shows_its_figures_and_pays_its_cash()
    {
        GameConstants.texi_totalJobs = 3;
        GameConstants.texi_LevelReward = 425;
        GameConstants.texi_TimeElapsed = 125.4f;
        Preferences.SetInt(PrefKeys.Cash, 20000); // above any first-start top-up
        GameOver results = OpenResults(LevelStates.Complete, level: 4);

        Assert.False(results.isLevelFailed);
        Assert.Equal("2:5", results.texi_TimeElapsed!.text);
        Assert.Equal("3", results.texi_rides!.text);
        Assert.Equal("425", results.texi_Cash!.text);
        Assert.Equal(20425, Preferences.GetInt(PrefKeys.Cash));
        Assert.True(results.next!.activeSelf);
    }

    [Theory]
    [InlineData(true, false, "OUT OF FUEL")]
    [InlineData(false, true, "OUT OF TIME")]
    [InlineData(true, true, "OUT OF TIME")]
    public void A_level_lost_to_fuel_or_time_names_the_reason_and_pays_nothing(bool outOfFuel, bool outOfTime, string reason)
    {
        GameConstants.texi_outOfFuel = outOfFuel;
        GameConstants.texi_outOfTime = outOfTime;
        GameConstants.texi_LevelReward = 300;
        Preferences.SetInt(PrefKeys.Cash, 20000);
        GameOver results = OpenResults(LevelStates.FailChase, level: 2);

        Assert.True(results.isLevelFailed);
        Assert.Equal(reason, results.texi_FailureReason!.text);
        Assert.Equal("-", results.texi_Cash!.text);
        Assert.Equal(20000, Preferences.GetInt(PrefKeys.Cash));
        Assert.False(results.next!.activeSelf);
        Assert.True(results.chaseFailedObj!.activeSelf);
    }

    [Theory]
    [InlineData(true, 5)]
    [InlineData(false, 4)]
    public void Next_and_replay_store_the_level_and_load_the_region(bool next, int storedLevel)
    {
        GameOver results = OpenResults(LevelStates.Complete, level: 4);
        if (next) results._NextButtonClick(0);
        else results.restartButtonAction(null);
        host.RunFrame();

        Assert.Equal(storedLevel, Preferences.GetInt(PrefKeys.Level));
        Assert.Equal(SceneNames.GamePlay(GameConstants.RegionEnum.REGION1), Scenes.activeScene.name);
    }
}
