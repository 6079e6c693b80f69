/*
 * Maps linear tween progress to eased progress. Tween.Advance passes the fraction of the current
 * loop to Evaluate, which picks the curve, and Tween.Apply uses the result to blend start and end
 * values. The helpers hold one direction only, and Evaluate derives the others by mirroring.
 * Nothing here keeps state.
 */
namespace SkyCab.Engine;

public enum Ease
{
    Linear,
    InQuad, OutQuad, InOutQuad,
    InCubic, OutCubic, InOutCubic,
    InSine, OutSine, InOutSine,
    InBack, OutBack, InOutBack,
    InElastic, OutElastic, InOutElastic,
    InBounce, OutBounce, InOutBounce,
}

/// <summary>Easing curves over t in [0, 1]; each starts at 0 and ends at 1 (back and elastic overshoot between).</summary>
public static class Easing
{
    private const float BackOvershoot = 1.70158f;

    public static float Evaluate(Ease ease, float t)
    {
        // Clamping keeps input in range, but back and elastic results can still leave 0 to 1, so
        // setters may receive values beyond either end.
        t = Mathf.Clamp01(t);
        switch (ease)
        {
            case Ease.Linear: return t;
            case Ease.InQuad: return t * t;
            case Ease.OutQuad: return 1f - (1f - t) * (1f - t);
            case Ease.InOutQuad: return t < 0.5f ? 2f * t * t : 1f - 2f * (1f - t) * (1f - t);
            case Ease.InCubic: return t * t * t;
            case Ease.OutCubic: { float u = 1f - t; return 1f - u * u * u; }
            case Ease.InOutCubic: return t < 0.5f ? 4f * t * t * t : 1f - 4f * (1f - t) * (1f - t) * (1f - t);
            case Ease.InSine: return 1f - MathF.Cos(t * MathF.PI * 0.5f);
            case Ease.OutSine: return MathF.Sin(t * MathF.PI * 0.5f);
            case Ease.InOutSine: return 0.5f * (1f - MathF.Cos(t * MathF.PI));
            case Ease.InBack: return InBack(t);
            // An Out curve is its In curve turned half round, 1 - f(1 - t); InOut squeezes each
            // into half the time and height, meeting at 0.5.
            case Ease.OutBack: return 1f - InBack(1f - t);
            case Ease.InOutBack: return t < 0.5f ? 0.5f * InBackStrong(2f * t) : 1f - 0.5f * InBackStrong(2f - 2f * t);
            case Ease.InElastic: return 1f - OutElastic(1f - t);
            case Ease.OutElastic: return OutElastic(t);
            case Ease.InOutElastic: return t < 0.5f ? 0.5f * (1f - OutElastic(1f - 2f * t)) : 0.5f + 0.5f * OutElastic(2f * t - 1f);
            case Ease.InBounce: return 1f - OutBounce(1f - t);
            case Ease.OutBounce: return OutBounce(t);
            case Ease.InOutBounce: return t < 0.5f ? 0.5f * (1f - OutBounce(1f - 2f * t)) : 0.5f + 0.5f * OutBounce(2f * t - 1f);
            default: return t;
        }
    }

    /// <summary>
    /// Negative until t reaches about 0.63 (1.70158 / 2.70158), which gives the pull back before
    /// the move.
    /// </summary>
    private static float InBack(float t) => t * t * ((BackOvershoot + 1f) * t - BackOvershoot);

    private static float InBackStrong(float t)
    {
        const float s = BackOvershoot * 1.525f;
        return t * t * ((s + 1f) * t - s);
    }

    private static float OutElastic(float t)
    {
        if (t <= 0f) return 0f;
        // Without this the formula would end near 1.0005, because the decaying sine is not zero at
        // t = 1.
        if (t >= 1f) return 1f;
        const float period = 0.3f;
        return MathF.Pow(2f, -10f * t) * MathF.Sin((t - period / 4f) * (2f * MathF.PI) / period) + 1f;
    }

    private static float OutBounce(float t)
    {
        // Since n is d squared, the first arc reaches exactly 1 at t = 1/d.
        const float n = 7.5625f, d = 2.75f;
        if (t < 1f / d) return n * t * t;
        // Shifting t centres the parabola on its low point: 0.75 at t = 1.5/d, back to 1 at 2/d.
        if (t < 2f / d) { t -= 1.5f / d; return n * t * t + 0.75f; }
        if (t < 2.5f / d) { t -= 2.25f / d; return n * t * t + 0.9375f; }
        t -= 2.625f / d;
        return n * t * t + 0.984375f;
    }
}
