using System.CommandLine;
using SkyCab.App.Demo;

namespace SkyCab.App.Commands;

/// <summary><c>skycab demo</c>: opens the renderer showcase scene in a window (same window options as a game run).</summary>
public sealed class DemoCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        Command demo = Create(context);
        demo.Subcommands.Add(DemoTaxiCommand.Create(context));
        return demo;
    }

    public static Command Create(CommandContext context)
    {
        var run = new GameRunOptions();
        var overlay = new Option<bool>("--overlay") { Description = "Start with the debug overlay (F3) showing" };
        var command = new Command("demo", "Show the renderer demo scene in a window");
        run.AddTo(command);
        command.Options.Add(overlay);
        command.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.Headless) return context.Fail(ExitCodes.Usage, "skycab demo draws a window; it has no --headless mode");
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, DemoScene.Setup, result.GetValue(overlay)));
        });
        return command;
    }
}
