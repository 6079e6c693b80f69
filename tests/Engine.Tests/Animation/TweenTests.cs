/*
 * Steps tweens with a HeadlessHost, frame by frame, and compares the animated values, callbacks
 * and isActive with hand-worked numbers. A test starts its host first, creates tweens through the
 * static Tween methods, runs a number of frames or seconds, and only then asserts, because time
 * moves on only when the host runs. Linear easing is set wherever a value is checked part way, so
 * the expected number is plain proportion. The last test needs no host and calls Easing directly.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Animation;

public class TweenTests
{
    private const float Frame = 1f / 60f;

    /// <summary>
    /// The host is created before the object so that the object belongs to its world. The caller
    /// owns the host and has to dispose it.
    /// </summary>
    private static (HeadlessHost host, Transform t) World()
    {
        var host = new HeadlessHost();
        return (host, new SceneObject("Target").transform);
    }

    [Fact]
    public void A_move_reaches_its_end_after_its_duration_and_completes_once()
    {
        var (host, t) = World();
        using (host)
        {
            int done = 0;
            Tween tw = Tween.MoveLocal(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).OnComplete(() => done++);
            host.RunFrames(30);
            Assert.Equal(5f, t.localPosition.X, 1);
            Assert.Equal(0, done);
            // One frame more than the second half needs, so rounding in the summed frame times
            // cannot leave the tween just short of its end.
            host.RunFrames(31);
            Assert.Equal(10f, t.localPosition.X, 4);
            Assert.Equal(1, done);
            Assert.False(tw.isActive);
            host.RunFrames(10);
            Assert.Equal(1, done);
        }
    }

    [Fact]
    public void A_delay_holds_the_start_and_the_start_value_is_read_when_it_ends()
    {
        var (host, t) = World();
        using (host)
        {
            // The delay lasts 30 frames, so the 15 + 15 frames below end together with it.
            Tween.MoveLocal(t, new Vector3(10, 0, 0), 1f).SetEase(Ease.Linear).SetDelay(0.5f);
            host.RunFrames(15);
            t.localPosition = new Vector3(4, 0, 0); // moved by something else during the delay
            host.RunFrames(15);
            Assert.Equal(4f, t.localPosition.X, 3);
            host.RunFrames(30);
            // Half of the way from 4 to 10 is 7. A start value read at creation would give 5 here.
            Assert.Equal(7f, t.localPosition.X, 1);
        }
    }

    [Theory]
    // loops, type, seconds run → expected value (0..1 over 1 s, linear)
    [InlineData(2, LoopType.Yoyo, 1.5f, 0.5f)]
    [InlineData(2, LoopType.Yoyo, 3f, 0f)]
    [InlineData(3, LoopType.Yoyo, 3.5f, 1f)]
    [InlineData(3, LoopType.Restart, 2.25f, 0.25f)]
    [InlineData(-1, LoopType.Yoyo, 100.25f, 0.25f)]
    public void Loops_restart_or_run_back_and_forth(int loops, LoopType type, float seconds, float expected)
    {
        using var host = new HeadlessHost(frameTime: 0.05f);
        // Starts outside 0..1, so a setter that is never called cannot pass for a real value.
        float value = -1f;
        int steps = 0;
        Tween tw = Tween.Value(0f, 1f, 1f, v => value = v).SetEase(Ease.Linear).SetLoops(loops, type).OnStepComplete(() => steps++);
        host.RunSeconds(seconds);
        // Yoyo at 1.5 s is half way back, 0.5. Three yoyo loops finish on a forward run, at 1,
        // while two finish back at 0. Restart at 2.25 s is a quarter into its third run.
        Assert.Equal(expected, value, 2);
        if (loops > 0 && seconds > loops) Assert.Equal(loops, steps);
        // A negative loop count never finishes. No row has seconds equal to loops, where rounding
        // would decide the result.
        Assert.Equal(loops < 0 || seconds < loops, tw.isActive);
    }

    [Fact]
    public void Paused_game_time_stops_scaled_tweens_but_not_unscaled_ones()
    {
        using var host = new HeadlessHost();
        float game = 0f, menu = 0f;
        Tween.Value(0f, 1f, 1f, v => game = v).SetEase(Ease.Linear);
        Tween.Value(0f, 1f, 1f, v => menu = v).SetEase(Ease.Linear).SetUpdate(true);
        Time.timeScale = 0f;
        host.RunFrames(30);
        Assert.Equal(0f, game);
        Assert.Equal(0.5f, menu, 2);
        Time.timeScale = 2f;
        // 15 frames are 0.25 s of real time, which at scale 2 is 0.5 s of game time.
        host.RunFrames(15);
        Assert.Equal(0.5f, game, 2);
    }

    [Fact]
    public void Killing_by_target_stops_only_that_targets_tweens_where_they_are()
    {
        var (host, t) = World();
        using (host)
        {
            var other = new SceneObject("Other").transform;
            bool completed = false, killed = false;
            Tween.Scale(t, 3f, 1f).SetEase(Ease.Linear).OnComplete(() => completed = true).OnKill(() => killed = true);
            Tween.Scale(other, 3f, 1f).SetEase(Ease.Linear);
            host.RunFrames(30);
            // The return value counts the tweens killed, here one of the two running.
            Assert.Equal(1, Tween.Kill(t));
            host.RunFrames(60);
            // Killed half way from 1 to 3, the scale stays at 2 although 60 more frames have run.
            Assert.Equal(2f, t.localScale.X, 1);
            Assert.Equal(3f, other.localScale.X, 4);
            Assert.False(completed);
            Assert.True(killed);
            Assert.False(Tween.IsTweening(t));
        }
    }

    [Fact]
    public void A_tween_kept_alive_after_completion_can_play_again_and_a_destroyed_target_ends_it()
    {
        using var host = new HeadlessHost();
        var star = SceneObject.Create<RectTransform>("Star").AddComponent<Image>();
        star.color = Color.white.WithAlpha(0f);
        int done = 0;
        Tween tw = Tween.Fade(star, 1f, 0.5f).SetAutoKill(false).OnComplete(() => done++);
        host.RunSeconds(0.6f);
        Assert.Equal(1f, star.color.a, 4);
        // Without auto-kill a completed tween stays active, which is what lets Restart work on it
        // below.
        Assert.True(tw.isActive);
        tw.Restart();
        // Restart writes the start value at once, with no frame run in between.
        Assert.Equal(0f, star.color.a, 4);
        host.RunSeconds(0.6f);
        Assert.Equal(2, done);

        tw.Restart();
        SceneObject.Destroy(star.sceneObject);
        // Destruction takes effect at the end of the first frame, so the second one gives the
        // runner a chance to meet the dead target.
        host.RunFrames(2);
        Assert.False(tw.isActive);
        Assert.Equal(0, TweenRunner.current!.activeCount);
    }

    // The values at a quarter are the usual ones of these curves: back dips below 0 first, elastic
    // starts with a small wobble below 0, bounce is on its first hop.
    [Theory]
    [InlineData(Ease.Linear, 0.25f)]
    [InlineData(Ease.InQuad, 0.0625f)]
    [InlineData(Ease.OutQuad, 0.4375f)]
    [InlineData(Ease.InOutQuad, 0.125f)]
    [InlineData(Ease.InCubic, 0.015625f)]
    [InlineData(Ease.OutCubic, 0.578125f)]
    [InlineData(Ease.InOutCubic, 0.0625f)]
    [InlineData(Ease.InSine, 0.07612f)]
    [InlineData(Ease.OutSine, 0.38268f)]
    [InlineData(Ease.InOutSine, 0.14645f)]
    [InlineData(Ease.InBack, -0.06414f)]
    [InlineData(Ease.OutBack, 0.81741f)]
    [InlineData(Ease.InOutBack, -0.09968f)]
    [InlineData(Ease.InElastic, -0.00552f)]
    [InlineData(Ease.OutElastic, 0.91161f)]
    [InlineData(Ease.InOutElastic, -0.00781f)]
    [InlineData(Ease.InBounce, 0.02734f)]
    [InlineData(Ease.OutBounce, 0.47266f)]
    [InlineData(Ease.InOutBounce, 0.11719f)]
    public void Every_ease_starts_at_0_ends_at_1_and_passes_its_quarter_value(Ease ease, float atQuarter)
    {
        Assert.Equal(0f, Easing.Evaluate(ease, 0f), 4);
        // For example InQuad gives 0.25² = 0.0625 and OutQuad gives 1 - 0.75² = 0.4375.
        Assert.Equal(atQuarter, Easing.Evaluate(ease, 0.25f), 4);
        Assert.Equal(1f, Easing.Evaluate(ease, 1f), 4);
        // The in-out curves join their two halves at the middle, so each has to pass 0.5 there.
        if (ease.ToString().StartsWith("InOut")) Assert.Equal(0.5f, Easing.Evaluate(ease, 0.5f), 3);
        if (ease is Ease.OutBack) Assert.True(Easing.Evaluate(ease, 0.7f) > 1f, "back overshoots");
    }
}
