using SkyCab.Engine;
using SkyCab.Game.Training;
using Xunit;

namespace SkyCab.Game.Tests.Training;

/// <summary>The training run's manager on its own: its countdown, its end and its continue button.</summary>
public sealed class TrainingModeManagerTests : GameTestBase
{
    private readonly List<string> _loaded = new();

    private TrainingModeManager Manager(float levelTime)
    {
        // Created inactive so that the manager's start-up waits until its fields are set;
        // SetActive(true) comes last for that reason.
        var o = new SceneObject("Training", active: false);
        TrainingModeManager manager = o.AddComponent<TrainingModeManager>();
        manager.levelTime = levelTime;
        manager.timeText = new SceneObject("Time").AddComponent<Text>();
        manager.gameEndingText = [new SceneObject("Ending", active: false)];
        manager.rewardPanelObj = new SceneObject("RewardPanel", active: false);
        manager.doubleCoinFinalText = new SceneObject("Figure").AddComponent<Text>();
        var burst = new SceneObject("Burst", active: false);
        burst.AddComponent<Image>();
        manager.DoubleCoinParticlePrefab = burst;
        manager.mobileControls = new SceneObject("Controls");
        o.SetActive(true);
        return manager;
    }

    private void RegisterRegion1()
    {
        // Must be registered before continue is pressed, so that the load has somewhere to go and
        // can be counted.
        string name = SceneNames.GamePlay(GameConstants.RegionEnum.REGION1);
        Scenes.Register(name, 2, _ => _loaded.Add(name));
    }

    [Theory]
    // seconds left (half a second over, so the first frame does not cross a whole second), text shown
    [InlineData(125.5f, "02:05")]
    [InlineData(3700.5f, "1:61:40")]   // past an hour: hours, then the total minutes
    [InlineData(3599.5f, "59:59")]     // under an hour: no hours part
    [InlineData(9.5f, "00:09")]
    public void The_countdown_shows_total_minutes_and_seconds_with_leading_zeros(float left, string shown)
    {
        // For 125.5 s the whole seconds are 125: 125 / 60 gives 2 minutes and 5 seconds remain, so
        // 02:05. Minutes are not reduced by the hours, so 3700 s gives 61 and not 1.
        TrainingModeManager manager = Manager(left);

        host.RunFrame();

        Assert.Equal(shown, manager.timeText!.text);
        Assert.False(manager.isTrainingComplete);
    }

    [Fact]
    public void A_run_of_no_time_completes_on_the_first_frame_and_the_reward_counts_up_without_paying()
    {
        TrainingModeManager manager = Manager(0f);

        host.RunFrame();
        Assert.True(manager.isTrainingComplete);
        // The fixture supplies a single ending text, so index 0 is the only valid choice.
        Assert.Equal(0, manager.selectedEndingText);
        Assert.True(manager.gameEndingText[0]!.activeSelf);
        Assert.False(manager.rewardPanelObj!.activeSelf);

        // The small extra carries the run just past the delay, so the result does not hang on
        // which frame lands exactly on it.
        host.RunSeconds(TrainingModeManager.RewardPanelDelay + 0.05f);
        Assert.True(manager.rewardPanelObj.activeSelf);
        host.RunSeconds(TrainingModeManager.CoinCountStartDelay + TrainingModeManager.CoinCountSeconds * 0.5f);
        int halfway = int.Parse(manager.doubleCoinFinalText!.text);
        // Strictly between the ends, which shows a gradual count and not a jump from nothing to
        // the full score.
        Assert.InRange(halfway, 1, TrainingModeManager.CoinCountScore - 1);
        Assert.False(manager.mobileControls!.activeSelf);

        host.RunSeconds(TrainingModeManager.CoinCountSeconds * 0.5f + 0.1f);
        Assert.Equal("1000", manager.doubleCoinFinalText.text);
        // A copy of the effect plays; the template stays as it was.
        Assert.Contains(SceneObject.FindObjectsOfType<Image>(), i => i.sceneObject != manager.DoubleCoinParticlePrefab && i.sceneObject.activeSelf);
        Assert.False(manager.DoubleCoinParticlePrefab!.activeSelf);
        // The reward is for show: neither stored balance may change even after the count has
        // finished.
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Coin, 0));
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Cash, 0));
    }

    [Fact]
    public void A_run_starts_clear_of_the_figures_an_earlier_level_left()
    {
        // These statics outlive a level, so they are dirtied on purpose before the manager starts;
        // a run that left them alone would fail below.
        GameConstants.levelCompleted = true;
        GameConstants.texi_LevelReward = 640;
        GameConstants.texi_totalJobs = 4;
        GameConstants.texi_outOfFuel = true;

        Manager(60f);
        host.RunFrame();

        Assert.False(GameConstants.levelCompleted);
        Assert.Equal((0, 0, false), (GameConstants.texi_LevelReward, GameConstants.texi_totalJobs, GameConstants.texi_outOfFuel));
    }

    [Theory]
    [InlineData(GameConstants.RegionEnum.TRAINING, 7)]
    [InlineData(GameConstants.RegionEnum.REGION3, 12)]
    public void Continue_stores_complete_and_level_0_and_plays_REGION1_whatever_was_selected(GameConstants.RegionEnum selected, int level)
    {
        RegisterRegion1();
        GameConstants.selectedRegion = selected;
        // Neither the region selected nor the level stored may influence where continue leads, so
        // both are set to values it has to overwrite.
        Preferences.SetInt(PrefKeys.Level, level);
        TrainingModeManager manager = Manager(0f);
        host.RunSeconds(TrainingModeManager.RewardPanelDelay + 0.1f);

        // Pressed twice, as an impatient player might; the list at the end must hold one load, not
        // two.
        manager._StartNextLevel();
        manager._StartNextLevel();

        Assert.False(manager.rewardPanelObj!.activeSelf);
        Assert.True(GameConstants.levelCompleted);
        Assert.Equal(LevelStates.Complete, Preferences.GetString(PrefKeys.LevelState, ""));
        Assert.Equal(0, Preferences.GetInt(PrefKeys.Level, -1));
        Assert.Equal(GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
        // State is stored at once but the scene waits for NextLevelDelay, so nothing may have
        // loaded yet.
        Assert.Empty(_loaded);

        host.RunSeconds(TrainingModeManager.NextLevelDelay + 0.1f);
        Assert.Equal([SceneNames.GamePlay(GameConstants.RegionEnum.REGION1)], _loaded);
    }
}
