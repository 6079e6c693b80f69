namespace SkyCab.Engine;

/// <summary>
/// Size of the window's drawing area in pixels. The desktop backend keeps it current; headless runs
/// see the reference size the interface is designed at.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;

    public static int width { get; private set; } = ReferenceWidth;
    public static int height { get; private set; } = ReferenceHeight;

    private static bool _fullScreen;
    private static bool? _fullScreenRequest;

    /// <summary>Whether the window fills the monitor. Setting asks the backend to switch (it reports back).</summary>
    public static bool fullScreen
    {
        get => _fullScreen;
        set => _fullScreenRequest = value;
    }

    /// <summary>For backends: the window's current mode.</summary>
    public static void SetFullScreenState(bool isFullScreen) => _fullScreen = isFullScreen;

    /// <summary>For backends: takes the pending full-screen request, if any.</summary>
    public static bool? TakeFullScreenRequest()
    {
        bool? request = _fullScreenRequest;
        _fullScreenRequest = null;
        return request;
    }

    /// <summary>Set by the backend when the window opens or is resized; non-positive sizes are ignored.</summary>
    public static void SetSize(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        width = pixelWidth;
        height = pixelHeight;
    }
}
