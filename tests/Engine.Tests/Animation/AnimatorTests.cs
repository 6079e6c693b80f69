/*
 * Drives Animator state machines frame by frame in a headless host and checks which state they are
 * in. Fader builds a two-state controller for the trigger and Play tests, while the threshold test
 * builds its own with a number condition. State changes are mostly seen only after the host runs
 * frames, so each test sets its input, advances time and then reads currentStateName.
 */
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Animation;

public class AnimatorTests
{
    /// <summary>Idle ⇄ Fade: trigger "FadeIn" fades a graphic in over 0.5 s, then back to idle at the end of the clip.</summary>
    private static (HeadlessHost host, Animator animator, Image image) Fader()
    {
        // Created before the scene objects and handed to the caller, who must dispose it.
        var host = new HeadlessHost();
        SceneObject o = SceneObject.Create<RectTransform>("Fader");
        var image = o.AddComponent<Image>();
        image.color = Color.black.WithAlpha(0f);
        var fade = new AnimationClip("Fade", 0.5f).SetCurve("", AnimatedProperty.ColorA,
            new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(0.5f, 1f)));
        var controller = new AnimatorController("ScreenFader").AddParameter("FadeIn", AnimatorParameterType.Trigger);
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState fading = controller.AddState("Fade", fade);
        controller.AddTransition(idle, fading, new AnimatorCondition("FadeIn", AnimatorConditionMode.If));
        // Has no condition: the end of the clip alone leads back, so Fade lasts 0.5 s.
        controller.AddTransition(fading, idle).hasExitTime = true;
        var animator = o.AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        return (host, animator, image);
    }

    [Fact]
    public void A_trigger_fires_its_transition_once_and_is_used_up()
    {
        var (host, animator, image) = Fader();
        using (host)
        {
            // Without the trigger, the animator has to stay in the state added first.
            host.RunFrames(5);
            Assert.Equal("Idle", animator.currentStateName);
            animator.SetTrigger("FadeIn");
            host.RunFrame();
            Assert.Equal("Fade", animator.currentStateName);
            Assert.False(animator.IsTriggerSet("FadeIn"));
            host.RunSeconds(0.4f);
            // After 0.4 s of a 0.5 s fade the image must be mostly opaque but not finished.
            Assert.InRange(image.color.a, 0.6f, 0.95f);
            // Brings the total to about 0.6 s, past the end of the clip.
            host.RunSeconds(0.2f);
            Assert.Equal("Idle", animator.currentStateName);
            host.RunSeconds(1f);
            Assert.Equal("Idle", animator.currentStateName); // nothing re-fires it
        }
    }

    [Fact]
    public void A_trigger_set_while_no_transition_can_take_it_waits_and_ResetTrigger_clears_it()
    {
        var (host, animator, _) = Fader();
        using (host)
        {
            animator.SetTrigger("FadeIn");
            host.RunFrame();
            Assert.Equal("Fade", animator.currentStateName);
            animator.SetTrigger("FadeIn"); // during the fade: no transition from Fade uses it
            // The first fade ends at about 0.5 s, Idle takes the waiting trigger, and by 0.6 s a
            // second fade is running.
            host.RunSeconds(0.6f);
            Assert.Equal("Fade", animator.currentStateName); // back to idle, then the waiting trigger fired again
            animator.ResetTrigger("FadeIn");
            // The second fade has had about 0.1 s, so another 0.6 s carries it past its end, with
            // no trigger left to start a third.
            host.RunSeconds(0.6f);
            Assert.Equal("Idle", animator.currentStateName);
        }
    }

    /// <summary>
    /// The comparison is strict: with a threshold of 0.5, Greater moves at 0.6 but not at 0.5.
    /// </summary>
    [Theory]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.6f, true)]
    [InlineData(AnimatorConditionMode.Greater, 0.5f, 0.5f, false)]
    [InlineData(AnimatorConditionMode.Less, 0.5f, 0.4f, true)]
    [InlineData(AnimatorConditionMode.Equals, 2f, 2f, true)]
    [InlineData(AnimatorConditionMode.NotEqual, 2f, 2f, false)]
    public void Number_conditions_compare_with_their_threshold(AnimatorConditionMode mode, float threshold, float value, bool moves)
    {
        using var host = new HeadlessHost();
        var controller = new AnimatorController();
        AnimatorState idle = controller.AddState("Idle");
        AnimatorState run = controller.AddState("Run");
        controller.AddTransition(idle, run, new AnimatorCondition("speed", mode, threshold));
        var animator = new SceneObject("Rider").AddComponent<Animator>();
        animator.runtimeAnimatorController = controller;
        // Set before any frame runs, so the first evaluation already sees the value.
        animator.SetFloat("speed", value);
        host.RunFrames(2);
        Assert.Equal(moves ? "Run" : "Idle", animator.currentStateName);
    }

    [Fact]
    public void Play_jumps_to_a_named_state_and_an_unknown_name_changes_nothing()
    {
        var (host, animator, image) = Fader();
        using (host)
        {
            animator.Play("Fade");
            // No frame has run yet, so Play must switch state at once without waiting for an
            // update.
            Assert.Equal("Fade", animator.currentStateName);
            animator.Play("Nope");
            Assert.Equal("Fade", animator.currentStateName);
            // No time has passed, so the alpha is still at the fade's starting value.
            Assert.Equal(0f, image.color.a, 3);
        }
    }
}
