using SkyCab.Engine;
using SkyCab.Game.Tests.App;
using SkyCab.Game.Training;
using SkyCab.Platform;
using Xunit;

namespace SkyCab.Game.Tests.Training;

/// <summary>
/// The training run end to end, headless: the driver plays it through the player's controls on the
/// training ground, presses continue on the reward panel, and the first region's first level takes
/// over. A whole run: slow, so it carries Category=Autopilot.
/// </summary>
[Trait("Category", "Autopilot")]
public sealed class TrainingRunTests
{
    [Fact]
    public void Training_played_to_its_end_completes_and_hands_over_to_REGION1_level_1()
    {
        Play.AutopilotTests.StartLikeANewProcess();
        // A player who last played REGION1's seventh level: training must not resume there.
        Preferences.SetInt(PrefKeys.Level, 7);

        (TrainingResult result, _) = TrainingSession.RunHeadless();

        Assert.True(result.completed, TrainingSession.Describe(result));
        Assert.True(result.waypointsPassed >= 5, TrainingSession.Describe(result));
        Assert.Equal(GameConstants.RegionEnum.REGION1, GameConstants.selectedRegion);
        // The level that plays is stored as level 1, so its results count a win of level 1.
        Assert.Equal(1, Preferences.GetInt(PrefKeys.Level, 0));
        GameConstants.RestoreStartValues();
    }

    [Theory]
    // what the command line asks for, what it prints first
    [InlineData(new[] { "autopilot", "TRAINING", "--headless" }, "TRAINING: complete in ")]
    [InlineData(new[] { "play", "training", "--headless", "--frames", "120" }, "skycab: played the training run for 120 frames")]
    public void The_command_line_runs_training_by_name(string[] args, string printed)
    {
        using var cli = new CommandLineHarness();

        var (exit, output, error) = cli.Run([.. args, "--data-dir", cli.DataDir]);

        Assert.True(exit == 0, error);
        Assert.StartsWith(printed, output);
    }
}
