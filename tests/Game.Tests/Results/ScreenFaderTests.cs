/*
 * Checks both ways a ScreenFader works. Without an animator it changes the alpha of its Image over
 * time, darkening the screen and clearing it again; with one it only sets a trigger and leaves the
 * rest to the animation.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Results;

public class ScreenFaderTests : GameTestBase
{
    private static (ScreenFader fader, Image image) HouseFader()
    {
        // Built inactive so that the Image and its colour are in place before the fader wakes.
        SceneObject obj = SceneObject.Create<RectTransform>("Fader", active: false);
        Image image = obj.AddComponent<Image>();
        image.color = Color.black;
        ScreenFader fader = obj.AddComponent<ScreenFader>();
        obj.SetActive(true);
        return (fader, image);
    }

    [Theory]
    [InlineData(nameof(ScreenFader.FadeIn), true)]
    [InlineData(nameof(ScreenFader.FaderInOut), true)]
    [InlineData(nameof(ScreenFader.FadeOut), false)]
    public void Fading_in_darkens_the_screen_and_clears_it_again_while_fading_out_alone_shows_nothing(string call, bool darkens)
    {
        var (fader, image) = HouseFader();
        host.RunFrame();
        // The image was set to opaque black, so the fader itself has cleared it by now.
        Assert.Equal(0f, image.color.a);

        // Called by name so that one theory can cover three methods.
        typeof(ScreenFader).GetMethod(call)!.Invoke(fader, null);
        host.RunSeconds(ScreenFader.HouseFadeSeconds / 2f);
        Assert.Equal(darkens, image.color.a > 0.8f);
        Assert.Equal(darkens, fader.isFading);

        // One and a half fade lengths in all, enough for the screen to be clear again.
        host.RunSeconds(ScreenFader.HouseFadeSeconds);
        Assert.Equal(0f, image.color.a);
        Assert.False(fader.isFading);
        // Once clear, the image must not catch clicks meant for what lies under it.
        Assert.False(image.raycastTarget);
    }

    [Fact]
    public void A_fader_with_its_own_animation_only_sets_the_trigger()
    {
        var obj = new SceneObject("Fader", active: false);
        Animator animator = obj.AddComponent<Animator>();
        // The trigger has to be declared and the controller assigned before the fader wakes.
        animator.runtimeAnimatorController = new AnimatorController().AddParameter(ScreenFader.FadeInTrigger, AnimatorParameterType.Trigger);
        animator.runtimeAnimatorController.AddState("Idle");
        ScreenFader fader = obj.AddComponent<ScreenFader>();
        obj.SetActive(true);

        fader.FadeIn();

        Assert.Same(animator, fader.animator);
        Assert.True(animator.IsTriggerSet(ScreenFader.FadeInTrigger));
    }
}
