using SkyCab.Engine;
using SkyCab.Engine.Desktop;

namespace SkyCab.App;

/// <summary>Turns a run's launch options into a desktop window session: 3D scene, then the UI, then the debug overlay.</summary>
public static class DesktopLaunch
{
    public static DesktopOptions For(LaunchOptions launch, Action<EngineHost> setup, bool showOverlay = false) => new()
    {
        Width = launch.Width,
        Height = launch.Height,
        Fullscreen = launch.Fullscreen,
        Mute = launch.Mute,
        ScreenshotPath = launch.ScreenshotPath,
        ScreenshotAt = launch.ScreenshotAt,
        DataDir = launch.DataDir,
        Title = "SkyCab",
        ShowDebugOverlay = showOverlay,
        Setup = setup,
        Layers = new Func<DesktopHost, IFrameSystem>[] { _ => new UiRenderer() },
    };
}
