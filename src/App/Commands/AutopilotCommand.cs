using System.CommandLine;
using System.Diagnostics;
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab autopilot REGION1:N [--headless] [--seed S]</c>: lets the autopilot play a level and
/// prints one result line; exit 0 when the level was completed, 1 otherwise.
/// </summary>
public sealed class AutopilotCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        var run = new GameRunOptions();
        var level = new Argument<string>("level") { Description = "REGION1:N, N from 1 to 14" };
        var seed = new Option<int>("--seed") { Description = "Seed of the autopilot's reaction times", DefaultValueFactory = _ => 1 };
        var verbose = new Option<bool>("--verbose") { Description = "Also print the speed-up over real time" };
        var command = new Command("autopilot", "Let the autopilot play a level (REGION1:N)");
        run.AddTo(command);
        command.Arguments.Add(level);
        command.Options.Add(seed);
        command.Options.Add(verbose);
        command.SetAction(result =>
        {
            if (!LevelArgument.TryParse(result.GetValue(level), out int n, out string error)) return context.Fail(ExitCodes.Usage, error);
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            int s = result.GetValue(seed);
            AutopilotResult outcome;
            if (launch.Headless)
            {
                (outcome, double wall) = AutopilotSession.RunHeadless(n, s, result.GetValue(verbose) ? context.Error.WriteLine : null,
                    host => GameServices.Start(host, launch));
                context.Output.WriteLine(AutopilotSession.Describe(n, outcome));
                if (result.GetValue(verbose))
                    context.Output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"speed-up {outcome.gameSeconds / Math.Max(wall, 1e-6):0}x real time ({wall:0.00} s wall clock)"));
                return outcome.won ? ExitCodes.Ok : ExitCodes.Failed;
            }
            TaxiAutopilot? pilot = null;
            var watch = new Stopwatch();
            int code = Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
            {
                GameServices.Start(host, launch);
                GameScenes.RegisterAll();
                pilot = AutopilotSession.Begin(n, s);
                pilot.onFinished = Application.Quit;
                watch.Start();
            }));
            if (pilot == null || !pilot.finished)
            {
                context.Output.WriteLine($"REGION1 level {n}: unfinished in {SkyCab.Game.GameConstants.levelTime.ToString("0.0", CultureInfo.InvariantCulture)} s, {pilot?.rides ?? 0} rides, {SkyCab.Game.GameConstants.texi_LevelReward} cash");
                return code != 0 ? code : ExitCodes.Failed;
            }
            context.Output.WriteLine(AutopilotSession.Describe(n, pilot.result));
            return pilot.result.won ? ExitCodes.Ok : ExitCodes.Failed;
        });
        return command;
    }
}
