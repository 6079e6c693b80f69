namespace SkyCab.Engine;

/// <summary>The size of the window the game draws into, kept up to date by the backend (1280 × 720 headless).</summary>
public static class Screen
{
    public static int width { get; internal set; } = 1280;
    public static int height { get; internal set; } = 720;

    /// <summary>Whether the window fills the monitor. Setting asks the backend to switch.</summary>
    public static bool fullScreen
    {
        get => _fullScreen;
        set => fullScreenRequested = value;
    }

    private static bool _fullScreen;

    /// <summary>The state the game asked for; the backend switches and reports back through <see cref="SetSize"/>.</summary>
    internal static bool? fullScreenRequested { get; set; }

    /// <summary>For backends: the window's current pixel size and mode.</summary>
    public static void SetSize(int w, int h, bool isFullScreen)
    {
        width = Math.Max(1, w);
        height = Math.Max(1, h);
        _fullScreen = isFullScreen;
    }

    /// <summary>For backends: takes the pending full-screen request, if any.</summary>
    public static bool? TakeFullScreenRequest()
    {
        bool? r = fullScreenRequested;
        fullScreenRequested = null;
        return r;
    }

    internal static void Reset()
    {
        width = 1280;
        height = 720;
        _fullScreen = false;
        fullScreenRequested = null;
    }
}
