using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The full-screen fade played at pick-up and drop-off: a screen-filling image whose alpha rises
/// and falls again.
/// </summary>
public sealed class ScreenFader : Behaviour
{
    /// <summary>Seconds for the image to go from clear to opaque and back.</summary>
    public float fadeSeconds = 0.5f;
    /// <summary>The screen-filling image; taken from this object when not set.</summary>
    public Image? image;

    private Routine? _fade;

    /// <summary>Whether a fade is on screen.</summary>
    public bool isFading => _fade is { isDone: false };

    protected override void Awake()
    {
        image ??= GetComponent<Image>();
        SetAlpha(0f);
    }

    public void FadeIn()
    {
        if (image == null) return;
        StopRoutine(_fade);
        _fade = StartRoutine(Fade());
    }

    public void FaderInOut()
    {
        FadeIn();
        StartRoutine(Hide());
    }

    public void FadeOut() => StartRoutine(Hide());

    private IEnumerator Fade()
    {
        float half = MathF.Max(fadeSeconds * 0.5f, 0.0001f);
        for (float t = 0f; t < half; t += Time.deltaTime)
        {
            SetAlpha(t / half);
            yield return null;
        }
        for (float t = half; t > 0f; t -= Time.deltaTime)
        {
            SetAlpha(t / half);
            yield return null;
        }
        SetAlpha(0f);
    }

    // Kept for the callers' timing: the hide step waits and changes nothing on screen.
    private static IEnumerator Hide()
    {
        yield return Wait.Seconds(0.23f);
    }

    private void SetAlpha(float a)
    {
        if (image == null) return;
        Color c = image.color;
        image.color = c with { a = Mathf.Clamp01(a) };
        image.raycastTarget = false;
    }
}
