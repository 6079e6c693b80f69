using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// The engine host in a native window: opens it, runs one engine frame per displayed frame, passes
/// on minimise and focus changes, and shuts the game down (stores flushed) when the window closes or
/// the game quits. Draw order each frame: 3D scene, the F4 collider outlines, then
/// <see cref="DesktopOptions.Layers"/> (UI), then the debug overlay. Before each frame it applies
/// what the game asked of <see cref="Screen"/> (full screen, window size, vsync, the statistics
/// panel) and reports the window's mode back.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    /// <summary>
    /// The window's own keys, defined as fixed input actions so that no rebinding can take them
    /// (the host reads them straight from the window, before the game's input).
    /// </summary>
    public static readonly (string action, string displayName, Key key)[] WindowKeys =
    [
        ("Window.FrameStats", "Frame statistics", Key.F3),
        ("Window.Colliders", "Collider outlines", Key.F4),
        ("Window.FullScreen", "Full screen", Key.F11),
        ("Window.Screenshot", "Screenshot", Key.F12),
    ];

    private readonly DesktopOptions _options;
    private (int width, int height) _windowed;
    private bool _windowOpen;
    private bool _minimised;
    private bool _focused = true;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
        _windowed = (options.Width, options.Height);
        Headless = false;
    }

    public FrameStats Stats { get; } = new();
    public SceneRenderer SceneRenderer { get; private set; } = null!;
    public DebugOverlay Overlay { get; private set; } = null!;
    public PhysicsDebugView PhysicsView { get; private set; } = null!;

    /// <summary>Set to 1 to start with the F4 collider view showing (for screenshots of it).</summary>
    public const string PhysicsDebugVariable = "SKYCAB_PHYSICS_DEBUG";
    public RaylibAudio Audio { get; private set; } = null!;

    /// <summary>Frames shown so far.</summary>
    public int framesShown { get; private set; }

    /// <summary>Opens the window, runs until the game ends and closes it. Returns the exit code.</summary>
    public int Run()
    {
        if (!OpenWindow())
        {
            Log.Error($"could not open a window on display \"{Environment.GetEnvironmentVariable("DISPLAY")}\" (is the X server running?)");
            return DesktopRunner.ExitNoDisplay;
        }
        try
        {
            SceneRenderer = AddSystem(new SceneRenderer(Stats));
            bool physicsView = _options.ShowPhysicsDebug || Environment.GetEnvironmentVariable(PhysicsDebugVariable) == "1";
            PhysicsView = AddSystem(new PhysicsDebugView { visible = physicsView });
            foreach (Func<DesktopHost, IFrameSystem> layer in _options.Layers) AddSystem(layer(this));
            Overlay = AddSystem(new DebugOverlay(Stats, () => GetSystem<IPhysicsStepTiming>()) { visible = _options.ShowDebugOverlay });
            Screen.SetFrameStatsState(Overlay.visible);
            foreach (var (action, displayName, key) in WindowKeys) InputActions.Define(action, displayName, [key], rebindable: false);
            Audio = AddSystem(new RaylibAudio(_options.Mute));
            InputSource = new RaylibInput();
            Texture2D.FileLoader ??= LoadImageFile;
            _options.Setup?.Invoke(this);
            return Loop();
        }
        catch (Exception e)
        {
            Log.Error("desktop host failed", e);
            return DesktopRunner.ExitFailure;
        }
        finally
        {
            Shutdown();
            DesktopTextures.ReleaseAll();
            CloseWindow();
        }
    }

    private RaylibCaptureFolder? _captures;

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.PaceToDisplay) flags |= ConfigFlags.VSyncHint;
        if (_options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        _captures = RaylibCaptureFolder.OpenWindowIn(_options.DataDir, () => Raylib.InitWindow(_options.Width, _options.Height, _options.Title));
        if (!Raylib.IsWindowReady()) return false;
        _windowOpen = true;
        // Escape belongs to the game (pause, back); only the window's close button ends the session.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(_options.PaceToDisplay ? DisplayRate() : 0);
        if (_options.Fullscreen) SetFullScreen(true);
        DropStaleRequests();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.SetFullScreenState(Raylib.IsWindowFullscreen());
        Screen.SetVSyncState(_options.PaceToDisplay);
        Screen.SetWindowSizeState(_windowed.width, _windowed.height);
        return true;
    }

    private static int DisplayRate()
    {
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        return refresh > 0 ? refresh : 60;
    }

    // Requests left by an earlier run in this process would undo the options this window opened with.
    private static void DropStaleRequests()
    {
        Screen.TakeFullScreenRequest();
        Screen.TakeVSyncRequest();
        Screen.TakeFrameStatsRequest();
        Screen.TakeWindowSizeRequest();
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        // --at counts real seconds: a dialog that stops game time must not keep the screenshot from being taken.
        double screenshotDue = last + _options.ScreenshotAt;
        bool screenshotPending = _options.ScreenshotPath != null;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            HandleWindowKeys();
            ApplyScreenRequests();
            DeliverWindowState();
            Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
            Screen.SetFullScreenState(Raylib.IsWindowFullscreen());

            double now = clock.Elapsed.TotalSeconds;
            float delta = (float)(now - last);
            last = now;

            // The scene renderer clears the window, unless a camera paints all of it.
            Raylib.BeginDrawing();
            Stats.BeginFrame();
            Stats.frameStartTimestamp = Stopwatch.GetTimestamp();
            RunFrame(delta);
            bool saveF12 = Raylib.IsKeyPressed(KeyboardKey.F12);
            if (saveF12) Screenshots.SaveBackBuffer(Screenshots.NextPathIn(_options.DataDir));
            _options.AfterFrameDrawn?.Invoke(this);
            if (screenshotPending && now >= screenshotDue)
            {
                bool saved = Screenshots.SaveBackBuffer(_options.ScreenshotPath!);
                EndDrawing();
                return saved ? DesktopRunner.ExitOk : DesktopRunner.ExitFailure;
            }
            long presentStart = Stopwatch.GetTimestamp();
            EndDrawing();
            Stats.presentMs = Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
            framesShown++;
            Stats.AddFrameTime((float)((clock.Elapsed.TotalSeconds - now) * 1000.0));
            if (_options.MaxFrames is int max && framesShown >= max) break;
        }
        return DesktopRunner.ExitOk;
    }

    private void EndDrawing()
    {
        Raylib.EndDrawing();
        _captures?.AfterEndDrawing();
    }

    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3))
        {
            SetFrameStats(!Overlay.visible);
            Screen.ReportToggledByKey(ScreenToggle.FrameStats, Overlay.visible);
        }
        if (Raylib.IsKeyPressed(KeyboardKey.F4)) PhysicsView.visible = !PhysicsView.visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F11))
        {
            SetFullScreen(!Raylib.IsWindowFullscreen());
            Screen.ReportToggledByKey(ScreenToggle.FullScreen, Raylib.IsWindowFullscreen());
        }
    }

    private void ApplyScreenRequests()
    {
        if (Screen.TakeWindowSizeRequest() is (int width, int height))
        {
            _windowed = (width, height);
            Screen.SetWindowSizeState(width, height);
            // In full screen the size waits for the return to a window.
            if (!Raylib.IsWindowFullscreen()) PlaceWindow();
        }
        if (Screen.TakeFullScreenRequest() is bool full) SetFullScreen(full);
        if (Screen.TakeVSyncRequest() is bool vSync) SetVSync(vSync);
        if (Screen.TakeFrameStatsRequest() is bool stats) SetFrameStats(stats);
    }

    private void SetFullScreen(bool full)
    {
        if (full == Raylib.IsWindowFullscreen()) return;
        if (full)
        {
            // At the monitor's own size, so that going full screen never changes the display mode.
            int monitor = Raylib.GetCurrentMonitor();
            Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
            Raylib.ToggleFullscreen();
        }
        else
        {
            Raylib.ToggleFullscreen();
            PlaceWindow();
        }
        Screen.SetFullScreenState(Raylib.IsWindowFullscreen());
    }

    /// <summary>Gives the window its windowed size, centred on its monitor.</summary>
    private void PlaceWindow()
    {
        int monitor = Raylib.GetCurrentMonitor();
        Raylib.SetWindowSize(_windowed.width, _windowed.height);
        int spareX = Raylib.GetMonitorWidth(monitor) - _windowed.width, spareY = Raylib.GetMonitorHeight(monitor) - _windowed.height;
        if (spareX < 0 || spareY < 0) return;
        Vector2 origin = Raylib.GetMonitorPosition(monitor);
        Raylib.SetWindowPosition((int)origin.X + spareX / 2, (int)origin.Y + spareY / 2);
    }

    private static void SetVSync(bool on)
    {
        if (on) Raylib.SetWindowState(ConfigFlags.VSyncHint);
        else Raylib.ClearWindowState(ConfigFlags.VSyncHint);
        Raylib.SetTargetFPS(on ? DisplayRate() : 0);
        Screen.SetVSyncState(on);
    }

    private void SetFrameStats(bool shown)
    {
        Overlay.visible = shown;
        Screen.SetFrameStatsState(shown);
    }

    private void DeliverWindowState()
    {
        bool minimised = Raylib.IsWindowMinimized();
        if (minimised != _minimised)
        {
            _minimised = minimised;
            NotifyPause(minimised);
        }
        bool focused = Raylib.IsWindowFocused();
        if (focused != _focused)
        {
            _focused = focused;
            NotifyFocus(focused);
        }
    }

    private static unsafe Texture2D? LoadImageFile(string path)
    {
        if (!File.Exists(path)) return null;
        RL.Image image = Raylib.LoadImage(path);
        if (!Raylib.IsImageValid(image)) return null;
        try
        {
            RL.Color* colors = Raylib.LoadImageColors(image);
            var texture = new Texture2D(image.Width, image.Height) { name = Path.GetFileNameWithoutExtension(path) };
            var pixels = new Color[image.Width * image.Height];
            for (int i = 0; i < pixels.Length; i++) pixels[i] = Color.FromBytes(colors[i].R, colors[i].G, colors[i].B, colors[i].A);
            Raylib.UnloadImageColors(colors);
            texture.SetPixels(pixels);
            texture.Apply();
            return texture;
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }

    private void CloseWindow()
    {
        if (!_windowOpen) return;
        _windowOpen = false;
        Raylib.CloseWindow();
    }
}
