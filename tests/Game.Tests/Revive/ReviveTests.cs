using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.ReviveOffer;

/// <summary>The revive offer of the level clock's first expiry, answered as a player would.</summary>
public sealed class ReviveTests : ShippedLevel
{
    [Fact]
    public void Watch_with_a_video_ready_gives_300_seconds_and_the_taxi_back()
    {
        LevelTime clock = LevelWhoseClockRanOut(fill: 1);
        Assert.True(AdsManagerWrapper.Instance!.isRewardedAvailAble());

        Press("Watch");
        host.RunSeconds(1f);
        Assert.False(clock.timerEnabled);
        Press("Watch"); // pressed again under the video: nothing new happens
        Assert.True(host.RunUntil(() => clock.timerEnabled, HouseAdService.RewardedVideoLength + 1f));

        Assert.InRange(clock.levelTime, LevelTime.ExtraSeconds - 0.1f, LevelTime.ExtraSeconds);
        Assert.True(MyTexiController.instance!.sceneObject.activeInHierarchy);
        Assert.False(clock.revivePanel!.activeSelf);
        host.RunSeconds(2f);
        Assert.InRange(clock.levelTime, LevelTime.ExtraSeconds - 2.2f, LevelTime.ExtraSeconds - 1.8f);
        Assert.Equal(1, levelLoads);
        Assert.True(LocalAchievements.instance!.achievementsInfo.Single(a => a.achievementId == AchievementIds.RewardedVideo).status);
    }

    [Theory]
    // WATCH VIDEO with no video to show: the level starts again, as without an answer.
    [InlineData("Watch", 0.0)]
    // LATER: no extra time, the level starts again, not the results.
    [InlineData("Later", 1.0)]
    public void The_level_starts_again_without_extra_time(string button, double fill)
    {
        LevelWhoseClockRanOut(fill);

        Press(button);
        host.RunFrames(3);

        Assert.Equal(2, levelLoads);
        Assert.False(resultsLoaded);
        Assert.Equal(LevelStates.TimerRestart, Preferences.GetString(PrefKeys.LevelState));
        Assert.Equal(LevelTime.LevelSeconds, LevelTime.instance!.levelTime);
        Assert.False(LevelTime.instance.revivePanel!.activeSelf);
    }

    [Theory]
    [InlineData(Key.Enter, true)]
    [InlineData(Key.Backspace, false)]
    public void The_revive_buttons_answer_their_keys(Key key, bool watched)
    {
        LevelTime clock = LevelWhoseClockRanOut(fill: 1);
        host.RunFrame();
        host.Input.Tap(key);
        host.RunFrames(3);

        Assert.Equal(watched, clock.isAlive && clock.videoPending);
        Assert.Equal(watched ? 1 : 2, levelLoads);
    }
}
