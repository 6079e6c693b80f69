namespace SkyCab.Engine;

public enum FogMode
{
    Linear,
    Exponential,
    ExponentialSquared,
}

/// <summary>Scene-wide look: ambient light, fog and the gradient sky. Reset when a host starts.</summary>
public static class RenderSettings
{
    public static Color ambientLight { get; set; }
    public static bool fog { get; set; }
    public static FogMode fogMode { get; set; }
    public static Color fogColor { get; set; }
    public static float fogDensity { get; set; }
    public static float fogStartDistance { get; set; }
    public static float fogEndDistance { get; set; }

    /// <summary>The gradient a camera with the Skybox clear flag draws behind everything.</summary>
    public static Color skyTopColor { get; set; }
    public static Color skyHorizonColor { get; set; }
    public static Color skyBottomColor { get; set; }

    static RenderSettings() => Reset();

    public static void Reset()
    {
        ambientLight = new Color(0.35f, 0.38f, 0.45f);
        fog = false;
        fogMode = FogMode.Linear;
        fogColor = new Color(0.7f, 0.78f, 0.88f);
        fogDensity = 0.01f;
        fogStartDistance = 50f;
        fogEndDistance = 400f;
        skyTopColor = new Color(0.22f, 0.45f, 0.85f);
        skyHorizonColor = new Color(0.75f, 0.85f, 0.95f);
        skyBottomColor = new Color(0.45f, 0.48f, 0.52f);
    }

    /// <summary>How much of the fog colour covers a surface this far along the view (its depth in front of the camera), 0..1.</summary>
    public static float FogFactor(float distance)
    {
        if (!fog) return 0f;
        float f = fogMode switch
        {
            FogMode.Linear => fogEndDistance > fogStartDistance ? (distance - fogStartDistance) / (fogEndDistance - fogStartDistance) : (distance >= fogEndDistance ? 1f : 0f),
            FogMode.Exponential => 1f - MathF.Exp(-fogDensity * distance),
            _ => 1f - MathF.Exp(-(fogDensity * distance) * (fogDensity * distance)),
        };
        return Mathf.Clamp01(f);
    }
}
