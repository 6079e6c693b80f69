namespace SkyCab.Engine;

/// <summary>
/// Runs frames of a fixed length as fast as the CPU allows, with input injected from code. For
/// tests, the autopilot and `skycab --headless`.
/// </summary>
public sealed class HeadlessHost : EngineHost
{
    public HeadlessHost(float frameTime = 1f / 60f)
    {
        if (!(frameTime > 0f)) throw new ArgumentOutOfRangeException(nameof(frameTime), "frame time must be positive");
        FrameTime = frameTime;
        Headless = true;
        InputSource = Input;
    }

    public float FrameTime { get; set; }

    public InjectedInput Input { get; } = new();

    public void RunFrame() => RunFrame(FrameTime);

    public void RunFrames(int count)
    {
        for (int i = 0; i < count && !QuitRequested; i++) RunFrame(FrameTime);
    }

    /// <summary>Runs frames until this much game time (at time scale 1: real time) has passed.</summary>
    public void RunSeconds(float seconds) => RunFrames((int)MathF.Ceiling(seconds / FrameTime - 1e-4f));

    /// <summary>Runs until the condition holds or the time runs out; true when it held.</summary>
    public bool RunUntil(Func<bool> condition, float maxSeconds)
    {
        int frames = (int)MathF.Ceiling(maxSeconds / FrameTime);
        for (int i = 0; i < frames && !QuitRequested; i++)
        {
            if (condition()) return true;
            RunFrame(FrameTime);
        }
        return condition();
    }
}
