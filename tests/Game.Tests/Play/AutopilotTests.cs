using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>The autopilot plays REGION1's levels headless through the player's controls and wins them.</summary>
public sealed class AutopilotTests
{
    /// <summary>
    /// Every level, for a new player (each first request holds the game paused until it is answered)
    /// and for one past the tutorial (requests wait without pausing): the two play differently.
    /// </summary>
    public static TheoryData<int, bool> Levels()
    {
        var data = new TheoryData<int, bool>();
        foreach (bool tutorialDone in new[] { false, true })
            for (int level = 1; level <= 14; level++) data.Add(level, tutorialDone);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_completes_the_level(int level, bool tutorialDone)
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        // Each run is a new installation: the run-long services of an earlier run's world are gone.
        LocalAchievements.instance = null;
        Video_Handler.Instance = null;
        AdsManagerWrapper.Instance = null;
        PlayGamesScript.instance = null;
        if (tutorialDone) Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        GameConstants.RestoreStartValues();
        Time.timeScale = 1f;
        (AutopilotResult result, _) = AutopilotSession.RunHeadless(level, seed: 1);
        Assert.Equal(LevelStates.Complete, result.levelState);
        Assert.True(result.rides > 0 && result.cash > 0, AutopilotSession.Describe(level, result));
        GameConstants.RestoreStartValues();
    }
}
