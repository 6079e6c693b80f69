using System.CommandLine;
using SkyCab.App.Demo;

namespace SkyCab.App.Commands;

/// <summary><c>skycab demo</c>: opens the renderer showcase scene in a window (same window options as a game run).</summary>
public sealed class DemoCommand : ISkyCabCommand
{
    public Command Build(CommandContext context) => Create(context);

    public static Command Create(CommandContext context)
    {
        var run = new GameRunOptions();
        var overlay = new Option<bool>("--overlay") { Description = "Start with the debug overlay (F3) showing" };
        var widgets = new Option<bool>("--widgets") { Description = "Start with the widget showcase (Tab) showing" };
        var command = new Command("demo", "Show the renderer demo scene in a window");
        run.AddTo(command);
        command.Options.Add(overlay);
        command.Options.Add(widgets);
        command.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.Headless) return context.Fail(ExitCodes.Usage, "skycab demo draws a window; it has no --headless mode");
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            DemoScene.ShowWidgetsAtStart = result.GetValue(widgets);
            return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, DemoScene.Setup, result.GetValue(overlay)));
        });
        command.Subcommands.Add(CreateShop(context));
        return command;
    }

    /// <summary><c>skycab demo shop</c>: the store over a top bar, with house ads to watch.</summary>
    private static Command CreateShop(CommandContext context)
    {
        var run = new GameRunOptions();
        var command = new Command("shop", "Open the store over a top bar in a window");
        run.AddTo(command);
        command.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.Headless) return context.Fail(ExitCodes.Usage, "skycab demo shop draws a window; it has no --headless mode");
            return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
            {
                if (launch.Ads != null) SkyCab.Platform.Advertising.Configure(launch.Ads);
                SkyCab.Game.SceneBuilders.ShopDemo.Start(host);
            }));
        });
        return command;
    }
}
