using System.CommandLine;
using SkyCab.App.Demo;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;

namespace SkyCab.App.Commands;

/// <summary>`skycab demo`: opens the renderer showcase scene in a window.</summary>
public sealed class DemoCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        Command demo = Create();
        demo.Add(DemoTaxiCommand.Create());
        return demo;
    }

    public static Command Create()
    {
        var size = new Option<string>("--size") { Description = "window size as WxH", DefaultValueFactory = _ => "1280x720" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start full screen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "no sound" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG here after --at seconds and exit" };
        var at = new Option<float>("--at") { Description = "game seconds before the screenshot", DefaultValueFactory = _ => 3f };
        var dataDir = new Option<string?>("--data-dir") { Description = "where screenshots and logs go" };
        var overlay = new Option<bool>("--overlay") { Description = "start with the debug overlay (F3) showing" };

        var command = new Command("demo", "Show the renderer demo scene in a window");
        command.Add(size);
        command.Add(fullscreen);
        command.Add(mute);
        command.Add(screenshot);
        command.Add(at);
        command.Add(dataDir);
        command.Add(overlay);
        command.SetAction(result =>
        {
            if (DesktopRunner.ParseSize(result.GetValue(size)) is not (int w, int h))
            {
                Console.Error.WriteLine($"skycab demo: --size \"{result.GetValue(size)}\" is not WxH (for example 1280x720)");
                return 1;
            }
            float seconds = result.GetValue(at);
            if (!float.IsFinite(seconds) || seconds < 0f)
            {
                Console.Error.WriteLine($"skycab demo: --at {seconds} must be zero or more seconds");
                return 1;
            }
            return Run(result.GetValue(overlay), new LaunchOptions
            {
                DataDir = result.GetValue(dataDir) ?? DefaultDataDir(),
                Width = w,
                Height = h,
                Fullscreen = result.GetValue(fullscreen),
                Mute = result.GetValue(mute),
                ScreenshotPath = result.GetValue(screenshot),
                ScreenshotAt = seconds,
            });
        });
        return command;
    }

    public static int Run(bool overlay, LaunchOptions launch) => DesktopRunner.Run(new DesktopOptions
    {
        ShowDebugOverlay = overlay,
        Width = launch.Width,
        Height = launch.Height,
        Fullscreen = launch.Fullscreen,
        Mute = launch.Mute,
        ScreenshotPath = launch.ScreenshotPath,
        ScreenshotAt = launch.ScreenshotAt,
        DataDir = launch.DataDir,
        Title = "SkyCab",
        Setup = DemoScene.Setup,
    });

    private static string DefaultDataDir()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        if (!string.IsNullOrEmpty(xdg)) return Path.Combine(xdg, "skycab");
        return Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share", "skycab");
    }
}
