using System.CommandLine;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App.Commands;

/// <summary><c>skycab play REGIONn:N</c>: plays one level of a region in the window.</summary>
public sealed class PlayCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        var run = new GameRunOptions();
        var level = new Argument<string>("level") { Description = "REGIONn:N, a region and one of its levels" };
        var command = new Command("play", "Play a level of a region (REGIONn:N)");
        run.AddTo(command);
        command.Arguments.Add(level);
        command.SetAction(result =>
        {
            if (!LevelArgument.TryParse(result.GetValue(level), out RegionContent region, out int n, out string error)) return context.Fail(ExitCodes.Usage, error);
            string dataDir = context.OpenDataDirectoryForGame(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            if (launch.Dev) SkyCab.Game.GameSettings.developerShortcuts = true;
            Action<EngineHost> setup = host =>
            {
                GameServices.Start(host, launch);
                GameScenes.RegisterAll();
                AutopilotSession.PlayLevel(region, n);
            };
            if (!launch.Headless) return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, setup));
            using var headless = new HeadlessHost();
            setup(headless);
            int frames = launch.Frames ?? 600;
            headless.RunFrames(frames);
            headless.Shutdown();
            context.Output.WriteLine($"skycab: played {region.region} level {n} for {frames} frames headless ({Time.time:0.##} s of game time)");
            return ExitCodes.Ok;
        });
        return command;
    }
}
