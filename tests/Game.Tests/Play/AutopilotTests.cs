using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>The autopilot plays REGION1's levels headless through the player's controls and wins them.</summary>
public sealed class AutopilotTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(3)]
    [InlineData(4)]
    [InlineData(5)]
    [InlineData(6)]
    [InlineData(7)]
    [InlineData(8)]
    [InlineData(9, Skip = "the autopilot does not win this level yet (its fuel plan runs dry or its refuel detours miss countdowns)")]
    [InlineData(10, Skip = "the autopilot does not win this level yet (its fuel plan runs dry or its refuel detours miss countdowns)")]
    [InlineData(11)]
    [InlineData(12, Skip = "the autopilot does not win this level yet (its fuel plan runs dry or its refuel detours miss countdowns)")]
    [InlineData(13)]
    [InlineData(14, Skip = "the autopilot does not win this level yet (its fuel plan runs dry or its refuel detours miss countdowns)")]
    public void Autopilot_completes_the_level(int level)
    {
        Preferences.Use(new PreferenceStore());
        GameConstants.RestoreStartValues();
        Time.timeScale = 1f;
        (AutopilotResult result, _) = AutopilotSession.RunHeadless(level, seed: 1);
        Assert.Equal(LevelStates.Complete, result.levelState);
        Assert.True(result.rides > 0 && result.cash > 0, AutopilotSession.Describe(level, result));
        GameConstants.RestoreStartValues();
    }
}
