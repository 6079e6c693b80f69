namespace SkyCab.Engine;

/// <summary>
/// Frame and game clocks. The host advances them once per frame; inside the physics step
/// <see cref="deltaTime"/> reads the fixed step, as components written for game engines expect.
/// </summary>
public static class Time
{
    /// <summary>A frame longer than this (a hitch, a debugger pause) counts as this long.</summary>
    public const float MaxFrameDelta = 0.1f;
    public const int MaxPhysicsStepsPerFrame = 5;

    private static float _timeScale = 1f;
    private static float _frameDelta;
    internal static bool InFixedStep;

    /// <summary>Game clock in seconds: scaled, stops while the time scale is 0.</summary>
    public static float time { get; internal set; }
    public static float deltaTime => InFixedStep ? fixedDeltaTime : _frameDelta;
    public static float unscaledDeltaTime { get; internal set; }
    public static float unscaledTime { get; internal set; }
    public static float fixedDeltaTime { get; set; } = 0.02f;
    /// <summary>Game time at the start of the current physics step.</summary>
    public static float fixedTime { get; internal set; }
    public static int frameCount { get; internal set; }
    public static float realtimeSinceStartup { get; internal set; }
    public static float timeSinceLevelLoad => time - LevelLoadTime;
    internal static float LevelLoadTime;

    public static float timeScale
    {
        get => _timeScale;
        set
        {
            if (!float.IsFinite(value) || value < 0f)
            {
                Log.Warn($"Time.timeScale: ignored invalid value {value}");
                return;
            }
            _timeScale = value;
        }
    }

    internal static void BeginFrame(float realDelta)
    {
        float unscaled = MathF.Min(MathF.Max(realDelta, 0f), MaxFrameDelta);
        unscaledDeltaTime = unscaled;
        unscaledTime += unscaled;
        realtimeSinceStartup += MathF.Max(realDelta, 0f);
        _frameDelta = unscaled * _timeScale;
        time += _frameDelta;
        frameCount++;
    }

    internal static void Reset()
    {
        _timeScale = 1f;
        _frameDelta = 0f;
        InFixedStep = false;
        time = 0f;
        unscaledDeltaTime = 0f;
        unscaledTime = 0f;
        fixedDeltaTime = 0.02f;
        fixedTime = 0f;
        frameCount = 0;
        realtimeSinceStartup = 0f;
        LevelLoadTime = 0f;
    }
}
