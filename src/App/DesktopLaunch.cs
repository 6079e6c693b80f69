using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;
using SkyCab.Platform;

namespace SkyCab.App;

/// <summary>
/// Turns a run's launch options into a desktop window session: 3D scene, then the UI, then the debug
/// overlay. The window opens as the player's stored display settings say, except that the command
/// line wins for the run it starts: --size opens a window of that size, --fullscreen opens full screen.
/// </summary>
public static class DesktopLaunch
{
    public static DesktopOptions For(LaunchOptions launch, Action<EngineHost> setup, bool showOverlay = false)
    {
        PlayerSettings.Display stored = PlayerSettings.ReadDisplay();
        bool fullScreen = launch.Fullscreen || (!launch.SizeGiven && stored.fullScreen);
        return new DesktopOptions
        {
            Width = launch.SizeGiven ? launch.Width : stored.width,
            Height = launch.SizeGiven ? launch.Height : stored.height,
            Fullscreen = fullScreen,
            Mute = launch.Mute,
            ScreenshotPath = launch.ScreenshotPath,
            ScreenshotAt = launch.ScreenshotAt,
            DataDir = launch.DataDir,
            Title = "SkyCab",
            PaceToDisplay = stored.vSync,
            ShowDebugOverlay = showOverlay || stored.frameStats,
            Setup = setup,
            Layers = new Func<DesktopHost, IFrameSystem>[] { _ => new UiRenderer { focusRingColor = UiPalette.Yellow } },
        };
    }
}
