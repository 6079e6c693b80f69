namespace SkyCab.Engine;

/// <summary>The size of the window the game draws into, kept up to date by the backend (1280 × 720 headless).</summary>
public static class Screen
{
    /// <summary>The size the interface is laid out at before scaling.</summary>
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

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

    /// <summary>For backends that only know the drawing size; non-positive sizes are ignored.</summary>
    public static void SetSize(int w, int h)
    {
        if (w <= 0 || h <= 0) return;
        width = w;
        height = h;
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
