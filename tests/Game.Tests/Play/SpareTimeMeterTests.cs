using SkyCab.Engine;
using SkyCab.Game.Autopilot;

namespace SkyCab.Game.Tests.Play;

/// <summary>The meter's figures for rides played by hand: a 60 s pick-up countdown and a 40 s drop-off one.</summary>
public sealed class SpareTimeMeterTests : GameTestBase
{
    private const float Frame = 1f / 60f;

    [Theory]
    // seconds from the accept to the arrival at the pick-up, from the pick-up to the drop-off; share left of the tightest countdown
    // The boarding bar's 10 s come out of the pick-up countdown: 60 − 20 − 10 leaves half.
    [InlineData(20f, 10f, 0.5f)]
    // Here the drop-off is the tighter: 40 − 30 leaves a quarter, while the pick-up left 5/6.
    [InlineData(0f, 30f, 0.25f)]
    public void The_tightest_countdown_and_the_level_clock_left_are_measured_where_the_rides_meet_them(float toPick, float toDrop, float tightest)
    {
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        var f = new GameplayFixture(host, [new JobSpec(100, timeToPick: 60f, timeToDrop: 40f)],
            alsoBuild: _ => new SceneObject("LevelClock").AddComponent<LevelTime>());
        SpareTimeMeter meter = new SceneObject("Meter").AddComponent<SpareTimeMeter>();

        f.WaitForOffer();
        f.Accept();
        host.RunSeconds(toPick);
        f.ArriveAtPick();
        Assert.True(host.RunUntil(() => !f.hud.ui.loadingBarRunning, 11f));
        host.RunSeconds(toDrop);
        f.ArriveAtDrop();
        host.RunFrames(2);

        Assert.InRange(meter.countdownShare, tightest - 3 * Frame / 40f, tightest + 3 * Frame / 40f);
        // The clock has run since the level started, and the drop-off was two frames ago.
        float left = LevelTime.LevelSeconds - (Time.time - f.levelStartedAt);
        Assert.InRange(meter.levelClockShare * LevelTime.LevelSeconds, left - 0.1f, left + 0.1f);
    }
}
