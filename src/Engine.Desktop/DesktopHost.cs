using System.Diagnostics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// The engine host in a native window: opens it, runs one engine frame per displayed frame, passes
/// on minimise and focus changes, and shuts the game down (stores flushed) when the window closes or
/// the game quits. Draw order each frame: 3D scene, the F4 collider outlines, then
/// <see cref="DesktopOptions.Layers"/> (UI), then the debug overlay.
/// </summary>
public sealed class DesktopHost : EngineHost
{
    private readonly DesktopOptions _options;
    private bool _windowOpen;
    private bool _minimised;
    private bool _focused = true;

    public DesktopHost(DesktopOptions options)
    {
        _options = options;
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

    private bool OpenWindow()
    {
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        ConfigFlags flags = ConfigFlags.ResizableWindow;
        if (_options.PaceToDisplay) flags |= ConfigFlags.VSyncHint;
        if (_options.Antialias) flags |= ConfigFlags.Msaa4xHint;
        Raylib.SetConfigFlags(flags);
        Raylib.InitWindow(_options.Width, _options.Height, _options.Title);
        if (!Raylib.IsWindowReady()) return false;
        _windowOpen = true;
        // Escape belongs to the game (pause, back); only the window's close button ends the session.
        Raylib.SetExitKey(KeyboardKey.Null);
        int refresh = Raylib.GetMonitorRefreshRate(Raylib.GetCurrentMonitor());
        Raylib.SetTargetFPS(_options.PaceToDisplay ? (refresh > 0 ? refresh : 60) : 0);
        if (_options.Fullscreen) Raylib.ToggleFullscreen();
        Screen.SetSize(Raylib.GetRenderWidth(), Raylib.GetRenderHeight());
        Screen.SetFullScreenState(Raylib.IsWindowFullscreen());
        return true;
    }

    private int Loop()
    {
        var clock = Stopwatch.StartNew();
        double last = clock.Elapsed.TotalSeconds;
        bool screenshotPending = _options.ScreenshotPath != null;
        while (!Raylib.WindowShouldClose() && !QuitRequested)
        {
            HandleWindowKeys();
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
            if (screenshotPending && Time.time >= _options.ScreenshotAt)
            {
                bool saved = Screenshots.SaveBackBuffer(_options.ScreenshotPath!);
                Raylib.EndDrawing();
                return saved ? DesktopRunner.ExitOk : DesktopRunner.ExitFailure;
            }
            long presentStart = Stopwatch.GetTimestamp();
            Raylib.EndDrawing();
            Stats.presentMs = Stopwatch.GetElapsedTime(presentStart).TotalMilliseconds;
            framesShown++;
            Stats.AddFrameTime((float)((clock.Elapsed.TotalSeconds - now) * 1000.0));
            if (_options.MaxFrames is int max && framesShown >= max) break;
        }
        return DesktopRunner.ExitOk;
    }

    private void HandleWindowKeys()
    {
        if (Raylib.IsKeyPressed(KeyboardKey.F3)) Overlay.visible = !Overlay.visible;
        if (Raylib.IsKeyPressed(KeyboardKey.F4)) PhysicsView.visible = !PhysicsView.visible;
        bool? wanted = Screen.TakeFullScreenRequest();
        if (Raylib.IsKeyPressed(KeyboardKey.F11)) wanted = !Raylib.IsWindowFullscreen();
        if (wanted is bool full && full != Raylib.IsWindowFullscreen())
        {
            if (full)
            {
                int monitor = Raylib.GetCurrentMonitor();
                Raylib.SetWindowSize(Raylib.GetMonitorWidth(monitor), Raylib.GetMonitorHeight(monitor));
                Raylib.ToggleFullscreen();
            }
            else
            {
                Raylib.ToggleFullscreen();
                Raylib.SetWindowSize(_options.Width, _options.Height);
            }
        }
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
