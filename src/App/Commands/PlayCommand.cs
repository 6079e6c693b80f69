/*
 * Builds the command that starts one region level or the training run, either in a window or
 * without one. The action checks the level text, opens the data directory and turns the options
 * into LaunchOptions, then hands one shared setup callback to whichever host runs. The windowed
 * path returns the runner's exit code, while the headless path runs a set number of frames and
 * prints a summary.
 */
using System.CommandLine;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Training;

namespace SkyCab.App.Commands;

/// <summary><c>skycab play REGIONn:N</c>: plays one level of a region in the window; <c>skycab play TRAINING</c> the training run.</summary>
public sealed class PlayCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        var run = new GameRunOptions();
        var level = new Argument<string>("level") { Description = "REGIONn:N, a region and one of its levels, or TRAINING" };
        var command = new Command("play", "Play a level of a region (REGIONn:N) or the training run (TRAINING)");
        run.AddTo(command);
        command.Arguments.Add(level);
        command.SetAction(result =>
        {
            bool training = LevelArgument.IsTraining(result.GetValue(level));
            // These starting values stand only for training, where the && below skips TryParse;
            // the compiler needs them because the out arguments may then never be assigned.
            RegionContent region = RegionContent.Region1;
            int n = 0;
            if (!training && !LevelArgument.TryParse(result.GetValue(level), out region, out n, out string error)) return context.Fail(ExitCodes.Usage, error);
            string dataDir = context.OpenDataDirectoryForGame(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            if (launch.Dev) SkyCab.Game.GameSettings.developerShortcuts = true;
            // Both hosts use this callback, so a level starts the same way in each. Services start
            // first, then scenes are registered, and only then does a session begin to play.
            Action<EngineHost> setup = host =>
            {
                GameServices.Start(host, launch);
                GameScenes.RegisterAll();
                if (training) TrainingSession.Play();
                else AutopilotSession.PlayLevel(region, n);
            };
            if (!launch.Headless) return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, setup));
            using var headless = new HeadlessHost();
            setup(headless);
            // Without a frame count a headless run stops after 600 frames, as there is no window
            // to close.
            int frames = launch.Frames ?? 600;
            headless.RunFrames(frames);
            headless.Shutdown();
            string played = training ? "the training run" : $"{region.region} level {n}";
            context.Output.WriteLine($"skycab: played {played} for {frames} frames headless ({Time.time:0.##} s of game time)");
            return ExitCodes.Ok;
        });
        return command;
    }
}
