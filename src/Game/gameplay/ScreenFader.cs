using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The full-screen fade played at pick-up and drop-off. What the fade looks like is the animation its
/// "FadeIn" trigger starts; a fader placed without an animation of its own gets the house fade, in
/// which its image goes black and clear again in <see cref="HouseFadeSeconds"/>.
/// </summary>
public sealed class ScreenFader : Behaviour
{
    public const string FadeInTrigger = "FadeIn";
    /// <summary>Seconds the house fade takes from clear to black and back.</summary>
    public const float HouseFadeSeconds = 0.5f;
    /// <summary>Seconds the hide step waits (game time).</summary>
    public const float HideSeconds = 0.23f;

    /// <summary>The animation controller whose "FadeIn" trigger plays the fade; found on this object when it is created.</summary>
    public Animator? animator;

    private static readonly Wait HideWait = Wait.Seconds(HideSeconds);

    /// <summary>Whether a fade has been asked for and has not played out yet.</summary>
    public bool isFading =>
        animator != null
        && (animator.IsTriggerSet(FadeInTrigger) || animator.currentStateName != animator.runtimeAnimatorController?.defaultState?.name);

    protected override void Awake()
    {
        animator ??= GetComponent<Animator>();
        if (animator != null) return;
        Image? image = GetComponent<Image>();
        if (image == null)
        {
            Log.Warn($"\"{sceneObject.name}\": fader has neither an animator nor an image; fades show nothing");
            return;
        }
        // The fader lies over the whole screen: it must never take a click.
        image.raycastTarget = false;
        animator = sceneObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = HouseFade();
    }

    public void FadeIn() => animator?.SetTrigger(FadeInTrigger);

    public void FaderInOut()
    {
        FadeIn();
        StartRoutine(Hide());
    }

    public void FadeOut() => StartRoutine(Hide());

    // The fade's own animation brings the screen back; the hide step only takes its time.
    private static IEnumerator Hide()
    {
        yield return HideWait;
    }

    /// <summary>Clear until "FadeIn", then black at half time and clear again; the clear state holds alpha at 0.</summary>
    public static AnimatorController HouseFade()
    {
        float half = HouseFadeSeconds / 2f;
        var controller = new AnimatorController("ScreenFader").AddParameter(FadeInTrigger, AnimatorParameterType.Trigger);
        AnimatorState clear = controller.AddState("Clear", new AnimationClip("Clear", 0f)
            .SetCurve("", AnimatedProperty.ColorA, AnimationCurve.Constant(0f, 0f, 0f)));
        AnimatorState fade = controller.AddState("Fade", new AnimationClip("Fade", HouseFadeSeconds)
            .SetCurve("", AnimatedProperty.ColorA, new AnimationCurve(new Keyframe(0f, 0f), new Keyframe(half, 1f), new Keyframe(HouseFadeSeconds, 0f))));
        controller.AddTransition(clear, fade, new AnimatorCondition(FadeInTrigger, AnimatorConditionMode.If));
        controller.AddTransition(fade, clear).hasExitTime = true;
        return controller;
    }
}
