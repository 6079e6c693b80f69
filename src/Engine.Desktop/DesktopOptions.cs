namespace SkyCab.Engine.Desktop;

/// <summary>How to open the window and run a desktop session.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    /// <summary>Save one PNG here <see cref="ScreenshotAt"/> real seconds after the first frame, then exit 0.</summary>
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAt { get; init; } = 3f;
    /// <summary>Where F12 screenshots go (in a screenshots folder) and the log lives.</summary>
    public string DataDir { get; init; } = ".";
    public string Title { get; init; } = "SkyCab";
    /// <summary>Wait for the display's refresh each frame. Benchmarks turn it off.</summary>
    public bool PaceToDisplay { get; init; } = true;
    /// <summary>Multisampled edges (costly on software GL).</summary>
    public bool Antialias { get; init; }
    /// <summary>Start with the F3 debug overlay showing.</summary>
    public bool ShowDebugOverlay { get; init; }
    /// <summary>Start with the F4 collider outlines showing.</summary>
    public bool ShowPhysicsDebug { get; init; }
    /// <summary>Stop after this many frames (tests, benchmarks); null runs until the window closes.</summary>
    public int? MaxFrames { get; init; }
    /// <summary>Builds the scenes and loads the first one; called once the window and host exist.</summary>
    public Action<EngineHost>? Setup { get; init; }
    /// <summary>
    /// Layers drawn over the 3D scene and under the debug overlay, in order (the UI renderer goes here).
    /// Each factory receives the host once the scene renderer exists.
    /// </summary>
    public IReadOnlyList<Func<DesktopHost, IFrameSystem>> Layers { get; init; } = Array.Empty<Func<DesktopHost, IFrameSystem>>();
    /// <summary>Called after every frame's drawing and before it is shown (tests read pixels here).</summary>
    public Action<DesktopHost>? AfterFrameDrawn { get; init; }
}
