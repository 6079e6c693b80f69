namespace SkyCab.Engine;

/// <summary>The display switches a player can flip with a key of the window itself (F11, F3).</summary>
public enum ScreenToggle { FullScreen, FrameStats }

/// <summary>
/// Size of the window's drawing area in pixels, and the window's display mode. The game asks for a
/// mode through the request properties (<see cref="fullScreen"/>, <see cref="vSync"/>,
/// <see cref="frameStats"/>, <see cref="SetWindowSize"/>); the desktop backend takes each request
/// at the start of its next frame, applies it and reports the mode back, so reading a property
/// gives the mode in effect. Headless runs see the reference size and never apply anything.
/// </summary>
public static class Screen
{
    public const int ReferenceWidth = 1920;
    public const int ReferenceHeight = 1080;
    /// <summary>The window a desktop run opens when nothing else is asked for (pixels).</summary>
    public const int DefaultWindowWidth = 1280;
    public const int DefaultWindowHeight = 720;
    /// <summary>Smallest and largest window side the game asks for (pixels); outside that a request is refused.</summary>
    public const int MinWindowSide = 320;
    public const int MaxWindowSide = 16384;

    private static Requested<bool> _fullScreen;
    private static Requested<bool> _vSync = new(true);
    private static Requested<bool> _frameStats;
    private static Requested<(int width, int height)> _windowSize = new((DefaultWindowWidth, DefaultWindowHeight));

    public static int width { get; private set; } = ReferenceWidth;
    public static int height { get; private set; } = ReferenceHeight;

    /// <summary>Whether the window fills the monitor. Setting asks the backend to switch (it reports back).</summary>
    public static bool fullScreen
    {
        get => _fullScreen.state;
        set => _fullScreen.Ask(value);
    }

    /// <summary>Whether frames wait for the display's refresh. Setting asks the backend to switch.</summary>
    public static bool vSync
    {
        get => _vSync.state;
        set => _vSync.Ask(value);
    }

    /// <summary>Whether the frame statistics panel (F3) shows. Setting asks the backend to show or hide it.</summary>
    public static bool frameStats
    {
        get => _frameStats.state;
        set => _frameStats.Ask(value);
    }

    /// <summary>The size of the window when it is not full screen, in pixels.</summary>
    public static (int width, int height) windowSize => _windowSize.state;

    /// <summary>
    /// Raised when the player switched full screen or the statistics with the window's own key (not
    /// when the game asked), with the new state, so the game can remember the choice.
    /// </summary>
    public static event Action<ScreenToggle, bool>? toggledByKey;

    /// <summary>
    /// Asks for a window of this size; it applies at once in a window, and on leaving full screen
    /// otherwise. A size outside <see cref="MinWindowSide"/>…<see cref="MaxWindowSide"/> is refused
    /// with a warning and the window stays as it is.
    /// </summary>
    public static void SetWindowSize(int pixelWidth, int pixelHeight)
    {
        if (!IsWindowSide(pixelWidth) || !IsWindowSide(pixelHeight))
        {
            Log.Warn($"screen: refused a window of {pixelWidth}x{pixelHeight}; the window stays {windowSize.width}x{windowSize.height}");
            return;
        }
        _windowSize.Ask((pixelWidth, pixelHeight));
    }

    public static bool IsWindowSide(int pixels) => pixels is >= MinWindowSide and <= MaxWindowSide;

    /// <summary>For backends: the window's current mode.</summary>
    public static void SetFullScreenState(bool isFullScreen) => _fullScreen.state = isFullScreen;
    public static void SetVSyncState(bool on) => _vSync.state = on;
    public static void SetFrameStatsState(bool shown) => _frameStats.state = shown;
    public static void SetWindowSizeState(int pixelWidth, int pixelHeight) => _windowSize.state = (pixelWidth, pixelHeight);

    /// <summary>For backends: the pending requests, each taken once.</summary>
    public static bool? TakeFullScreenRequest() => _fullScreen.Take();
    public static bool? TakeVSyncRequest() => _vSync.Take();
    public static bool? TakeFrameStatsRequest() => _frameStats.Take();
    public static (int width, int height)? TakeWindowSizeRequest() => _windowSize.Take();

    /// <summary>For backends: the player switched <paramref name="which"/> with a window key; the state is already reported.</summary>
    public static void ReportToggledByKey(ScreenToggle which, bool on)
    {
        try { toggledByKey?.Invoke(which, on); }
        catch (Exception e) { Log.Error($"screen: a listener to the {which} key threw", e); }
    }

    /// <summary>Set by the backend when the window opens or is resized; non-positive sizes are ignored.</summary>
    public static void SetSize(int pixelWidth, int pixelHeight)
    {
        if (pixelWidth <= 0 || pixelHeight <= 0) return;
        width = pixelWidth;
        height = pixelHeight;
    }

    /// <summary>A mode as the backend reports it, and what the game last asked for that the backend has not taken yet.</summary>
    private struct Requested<T>(T initial) where T : struct
    {
        public T state = initial;
        private T? _pending;

        public void Ask(T value) => _pending = value;

        public T? Take()
        {
            T? pending = _pending;
            _pending = null;
            return pending;
        }
    }
}
