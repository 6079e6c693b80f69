/*
 * Builds the autopilot sub-command, which plays one level, the training run or a whole region and
 * turns the outcome into an exit code. The action set in Build checks the arguments, opens and
 * claims a data folder, then hands over to one of six methods, chosen by mode and by whether the
 * run is headless. The headless methods get a finished outcome back from a session's RunHeadless.
 * The window methods create their driver inside the runner's setup callback and read it after the
 * window has closed. Result lines go to Output, and progress lines go to Error.
 */
using System.CommandLine;
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Training;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab autopilot REGION1:N [--headless] [--seed S]</c>: lets the autopilot play a level and
/// prints one result line; exit 0 when the level was completed, 1 otherwise.
/// <c>skycab autopilot TRAINING [--headless]</c>: drives the training run to its end, presses
/// continue and checks that the first region's first level takes over; exit 0 when it does.
/// <c>skycab autopilot --campaign REGION1 [--headless] [--seed S]</c>: starts at the boot screen and
/// plays the region through the real menus and results screen, one line per level and a summary
/// line; exit 0 when every level was won.
/// Both play on a fresh, throw-away data folder unless --data-dir is given, so a player's own
/// progress is never touched.
/// </summary>
public sealed class AutopilotCommand : ISkyCabCommand
{
    public Command Build(CommandContext context)
    {
        // This same instance adds the shared run options below and later reads them back in
        // ToLaunchOptions, so both calls must stay on one object.
        var run = new GameRunOptions();
        // The level may be left out because --campaign replaces it; the action enforces that
        // exactly one of the two is given.
        var level = new Argument<string?>("level") { Description = "REGIONn:N, a region and one of its levels, or TRAINING", Arity = ArgumentArity.ZeroOrOne };
        var campaign = new Option<string?>("--campaign")
        {
            Description = "Play the region from the boot screen through the menus, level after level, until its end",
            HelpName = "REGION",
        };
        var seed = new Option<int>("--seed") { Description = "Seed of the autopilot's reaction times", DefaultValueFactory = _ => 1 };
        // Nullable, so an option that was not given stays apart from a given 0.
        var fullMap = new Option<float?>("--full-map")
        {
            Description = "With --screenshot: open the full map when the shot is taken, showing this many metres from its middle to its top",
            HelpName = "METRES",
        };
        var aerial = new Option<float?>("--aerial")
        {
            Description = "With --screenshot: take the shot from this many metres up behind the taxi, looking over the city",
            HelpName = "METRES",
        };
        var command = new Command("autopilot", "Let the autopilot play a level (REGIONn:N) or a whole region (--campaign REGION1)");
        run.AddTo(command);
        command.Arguments.Add(level);
        command.Options.Add(campaign);
        command.Options.Add(seed);
        command.Options.Add(fullMap);
        command.Options.Add(aerial);
        command.SetAction(result =>
        {
            string? levelText = result.GetValue(level), regionText = result.GetValue(campaign);
            // Equal null tests mean both were given or neither was. With "REGION1:3" and no
            // --campaign the tests are false and true, so the run goes on.
            if ((levelText == null) == (regionText == null))
                return context.Fail(ExitCodes.Usage, "autopilot needs a level (REGIONn:N) or --campaign REGION, not both");
            bool training = LevelArgument.IsTraining(levelText);
            // These starting values stand when no parser runs, as for training. A level run
            // overwrites content and n, and a campaign run overwrites region; each mode reads just
            // its own.
            int n = 0;
            GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1;
            RegionContent content = RegionContent.Region1;
            string error = "";
            // Training skips both parsers. Otherwise the form that was given picks the parser, and
            // its error text becomes the usage message. This happens before a folder is opened, so
            // a mistyped level claims nothing.
            if (!training && (levelText != null ? !LevelArgument.TryParse(levelText, out content, out n, out error) : !LevelArgument.TryParseRegion(regionText, out region, out error)))
                return context.Fail(ExitCodes.Usage, error);

            string? chosen = result.GetValue(context.DataDirOption);
            using ThrowAwayDataDirectory? throwAway = ThrowAwayDataDirectory.Unless(chosen, "skycab-autopilot-");
            // When chosen is null the throw-away folder stands in, hence the null-forgiving
            // operator. The using above keeps that folder until the action returns, which is after
            // the whole run.
            string dataDir = context.OpenDataDirectoryForGame(chosen ?? throwAway!.Path);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            bool verbose = result.GetValue(context.VerboseOption);
            int s = result.GetValue(seed);
            // Training is tested first because it also arrives as a level text. It takes no seed,
            // and the full-map and aerial values are passed to windowed level play alone.
            if (training) return launch.Headless ? TrainingHeadless(context, launch, verbose) : TrainingInWindow(context, launch);
            if (regionText != null) return launch.Headless ? CampaignHeadless(context, launch, region, s, verbose) : CampaignInWindow(context, launch, region, s);
            return launch.Headless ? LevelHeadless(context, launch, content, n, s, verbose) : LevelInWindow(context, launch, content, n, s, result.GetValue(fullMap), result.GetValue(aerial));
        });
        return command;
    }

    /// <summary>
    /// RunHeadless starts the game services through the callback and returns the outcome with the
    /// wall-clock seconds. Without --verbose the log callback is null, and Output gets the result
    /// line alone.
    /// </summary>
    private static int LevelHeadless(CommandContext context, LaunchOptions launch, RegionContent region, int n, int seed, bool verbose)
    {
        (AutopilotResult outcome, double wall) = AutopilotSession.RunHeadless(region, n, seed, verbose ? context.Error.WriteLine : null,
            host => GameServices.Start(host, launch));
        context.Output.WriteLine(AutopilotSession.Describe(region, n, outcome));
        if (verbose) context.Output.WriteLine(SpeedUp(outcome.gameSeconds, wall));
        return outcome.won ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static int TrainingHeadless(CommandContext context, LaunchOptions launch, bool verbose)
    {
        (TrainingResult outcome, double wall) = TrainingSession.RunHeadless(verbose ? context.Error.WriteLine : null, host => GameServices.Start(host, launch));
        context.Output.WriteLine(TrainingSession.Describe(outcome));
        if (verbose) context.Output.WriteLine(SpeedUp(outcome.gameSeconds, wall));
        return outcome.completed ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static int TrainingInWindow(CommandContext context, LaunchOptions launch)
    {
        // Assigned inside the setup callback, so it is still null after Run if setup never got as
        // far as Begin.
        TrainingDriver? driver = null;
        int code = Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
        {
            GameServices.Start(host, launch);
            GameScenes.RegisterAll();
            driver = TrainingSession.Begin();
            // Finishing asks the application to quit, which lets Run return and the result be
            // printed.
            driver.onFinished = Application.Quit;
        }));
        // A runner code of 0 must not pass for success here: code 0 becomes 1, while a code such
        // as 3 is kept.
        if (driver == null) return code != 0 ? code : ExitCodes.Failed;
        if (!driver.finished)
        {
            context.Output.WriteLine("TRAINING: unfinished; the window closed first");
            return code != 0 ? code : ExitCodes.Failed;
        }
        context.Output.WriteLine(TrainingSession.Describe(driver.result));
        // Once the driver has finished, its result alone decides the exit code, and the runner's
        // code is no longer looked at.
        return driver.result.completed ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static int LevelInWindow(CommandContext context, LaunchOptions launch, RegionContent region, int n, int seed, float? fullMap, float? aerial)
    {
        TaxiAutopilot? pilot = null;
        int code = Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
        {
            GameServices.Start(host, launch);
            GameScenes.RegisterAll();
            pilot = AutopilotSession.Begin(region, n, seed);
            pilot.onFinished = Application.Quit;
            // Both shots need a given value and a screenshot path, and are armed for the moment
            // the screenshot is due.
            if (fullMap is float metres && launch.ScreenshotPath != null) Demo.FullMapShot.Arm(launch.ScreenshotAt, metres);
            if (aerial is float up && launch.ScreenshotPath != null) Demo.AerialShot.Arm(launch.ScreenshotAt, up);
        }));
        // No window opened (no display, say): the runner has said why, and there is no result to print.
        if (pilot == null) return code != 0 ? code : ExitCodes.Failed;
        if (!pilot.finished)
        {
            // The line is put together from the game's live counters as they stood when the window
            // closed.
            context.Output.WriteLine($"{region.region} level {n}: unfinished in {GameConstants.levelTime.ToString("0.0", CultureInfo.InvariantCulture)} s, {pilot.rides} rides, {GameConstants.texi_LevelReward} cash");
            return code != 0 ? code : ExitCodes.Failed;
        }
        context.Output.WriteLine(AutopilotSession.Describe(region, n, AutopilotSession.ResultOf(pilot)));
        return pilot.result.won ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>
    /// Each level's line is printed from the callback as the level ends, so earlier lines are
    /// already out if a later level goes wrong; the summary follows.
    /// </summary>
    private static int CampaignHeadless(CommandContext context, LaunchOptions launch, GameConstants.RegionEnum region, int seed, bool verbose)
    {
        CampaignRun run = CampaignSession.RunHeadless(region, seed,
            played => context.Output.WriteLine(CampaignSession.Describe(region, played)),
            verbose ? context.Error.WriteLine : null,
            host => GameServices.Start(host, launch));
        context.Output.WriteLine(run.summary.ToString());
        if (verbose) context.Output.WriteLine(SpeedUp(run.gameSeconds, run.wallSeconds));
        return run.driver.allWon ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static int CampaignInWindow(CommandContext context, LaunchOptions launch, GameConstants.RegionEnum region, int seed)
    {
        MenuDriver? driver = null;
        int code = Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, host =>
        {
            // The driver clicks through the pointer of this overlay; keys and pads stay the player's.
            var input = new PointerOverlayInput(host.InputSource);
            // The overlay wraps the host's existing source and takes its place before the services
            // start; the driver below gets the pointer of this same overlay.
            host.InputSource = input;
            GameServices.Start(host, launch);
            GameScenes.RegisterAll();
            driver = CampaignSession.Begin(region, seed, input.Pointer);
            driver.onLevelPlayed = played => context.Output.WriteLine(CampaignSession.Describe(region, played));
            driver.onFinished = Application.Quit;
        }));
        if (driver == null) return code != 0 ? code : ExitCodes.Failed;
        if (!driver.finished) context.Error.WriteLine($"skycab: the window closed during the campaign's {driver.step} step");
        // Printed for an interrupted campaign too, from the levels the driver holds so far.
        context.Output.WriteLine(CampaignSummary.Read(region, driver.levels).ToString());
        // Winning is checked first, then the runner's code: not all won with code 3 gives 3, with
        // code 0 gives 1.
        return driver.allWon ? ExitCodes.Ok : code != 0 ? code : ExitCodes.Failed;
    }

    /// <summary>
    /// The floor of 1e-6 s keeps a zero wall time from dividing by zero. 120 game seconds in 0.5 s
    /// give "speed-up 240x real time (0.50 s wall clock)".
    /// </summary>
    private static string SpeedUp(double gameSeconds, double wallSeconds) =>
        string.Create(CultureInfo.InvariantCulture, $"speed-up {gameSeconds / Math.Max(wallSeconds, 1e-6):0}x real time ({wallSeconds:0.00} s wall clock)");
}
