using System.CommandLine;
using SkyCab.App.Demo;
using SkyCab.Engine;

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
        command.Subcommands.Add(CreateResults(context));
        return command;
    }

    /// <summary><c>skycab demo results [complete|fail|fuel|time|chase]</c>: the results screen after a sample level.</summary>
    private static Command CreateResults(CommandContext context)
    {
        var run = new GameRunOptions();
        var outcome = new Argument<string>("outcome") { Description = "complete, fail, fuel, time or chase", DefaultValueFactory = _ => "complete" };
        outcome.AcceptOnlyFromAmong("complete", "fail", "fuel", "time", "chase");
        var command = new Command("results", "Show the results screen of a sample level in a window");
        run.AddTo(command);
        command.Arguments.Add(outcome);
        command.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            string which = result.GetValue(outcome) ?? "complete";
            return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
            {
                SkyCab.Game.GameConstants.texi_totalJobs = 3;
                SkyCab.Game.GameConstants.texi_LevelReward = 425;
                SkyCab.Game.GameConstants.texi_TimeElapsed = 125.4f;
                SkyCab.Game.GameConstants.texi_outOfFuel = which == "fuel";
                SkyCab.Game.GameConstants.texi_outOfTime = which is "time" or "chase";
                Preferences.SetString(SkyCab.Game.PrefKeys.LevelState, which switch
                {
                    "complete" => SkyCab.Game.LevelStates.Complete,
                    "fail" => SkyCab.Game.LevelStates.Fail,
                    _ => SkyCab.Game.LevelStates.FailChase,
                });
                SkyCab.Game.SceneBuilders.GameScenes.RegisterAll();
                Scenes.Load(SkyCab.Game.SceneNames.GameOver);
            }));
        });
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
