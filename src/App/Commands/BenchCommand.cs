using System.CommandLine;
using System.Globalization;
using SkyCab.App.Bench;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab bench [--region R] [--level N] [--seconds S] [--warmup S] [--seed S] [--frames FILE] [--alloc-trace]</c>: the autopilot plays a level
/// in the window (1280×720, not paced to the display) while every frame after the warm-up is recorded, then
/// plays it once more headless; prints the figures and whether each budget is met. Exit 0 when all are met.
/// <c>skycab bench --menus [--seconds S] [--warmup S]</c>: the main menu, its mode and level panels and the
/// results screen, each shown for a warm-up and then recorded, with the level load between them and the
/// process's start-up to the main menu.
/// Without --data-dir it plays from a fresh, throw-away data folder, so the player's progress is left alone
/// and every run starts alike.
/// </summary>
public sealed class BenchCommand : ISkyCabCommand
{
    public const double FrameBudgetMs = 16.7;
    public const double HeadlessBudgetSpeedUp = 100;
    public const double AllocationBudgetBytes = 1024;
    public const double MenuFrameBudgetMs = 8;
    public const double LevelLoadBudgetSeconds = 2;
    public const double FirstFrameBudgetSeconds = 1;
    /// <summary>Seconds each menu screen is recorded and warmed up for when --seconds and --warmup are not given.</summary>
    public const float MenuSecondsDefault = 5f, MenuWarmupDefault = 1f;
    private const int Width = 1280, Height = 720;

    public Command Build(CommandContext context)
    {
        var region = new Option<int>("--region") { Description = "Region whose level the autopilot plays (1 to 5)", DefaultValueFactory = _ => 1 };
        var level = new Option<int?>("--level") { Description = "Level the autopilot plays (default: the region's level with the most rides)" };
        var seconds = new Option<float>("--seconds") { Description = "Seconds of play recorded after the warm-up", DefaultValueFactory = _ => 60f };
        var warmup = new Option<float>("--warmup") { Description = "Seconds of play before recording starts", DefaultValueFactory = _ => 10f };
        var seed = new Option<int>("--seed") { Description = "Seed of the autopilot's reaction times", DefaultValueFactory = _ => 1 };
        var sync = new Option<bool>("--sync-phases") { Description = "Wait for the GPU after the scene and after the UI, so each phase shows its own drawing (profiling; slows the frame)" };
        var trace = new Option<bool>("--alloc-trace") { Description = "Also print what allocated while recording: bytes per component callback and frame system, all threads' bytes, and the runtime's samples by type" };
        var frames = new Option<FileInfo?>("--frames") { Description = "Also write every recorded frame's figures to this CSV file", HelpName = "FILE" };
        var menus = new Option<bool>("--menus")
        {
            Description = $"Measure the menus and the results screen instead: {MenuSecondsDefault:0} s recorded on each (--seconds) after {MenuWarmupDefault:0} s (--warmup), the level load and the start-up",
        };
        var levels = GameRunOptions.LevelsOption();
        var traffic = GameRunOptions.TrafficOption();
        var command = new Command("bench", "Frame times while the autopilot plays a level in the window, and its headless speed-up; or the menus' (--menus)");
        command.Options.Add(region);
        command.Options.Add(level);
        command.Options.Add(seconds);
        command.Options.Add(warmup);
        command.Options.Add(seed);
        command.Options.Add(sync);
        command.Options.Add(frames);
        command.Options.Add(trace);
        command.Options.Add(menus);
        command.Options.Add(levels);
        command.Options.Add(traffic);
        command.SetAction(result =>
        {
            int regionNumber = result.GetValue(region);
            RegionContent? content = RegionContent.For((SkyCab.Game.GameConstants.RegionEnum)(regionNumber - 1));
            if (content == null || regionNumber < 1) return context.Fail(ExitCodes.Usage, $"--region needs one of {string.Join(", ", RegionContent.All.Select(r => (int)r.value + 1))}, not {regionNumber}");
            // The busiest level is found in the levels the run will play.
            SkyCab.Game.Content.LevelOverrides.chosenFolder = GameRunOptions.LevelsFolder(result, levels);
            int n = result.GetValue(level) ?? BusiestLevel(content);
            bool menuBench = result.GetValue(menus);
            // The play benchmark's defaults are a level's worth; a menu screen needs far less.
            float measure = menuBench && result.GetResult(seconds) is not { Implicit: false } ? MenuSecondsDefault : result.GetValue(seconds);
            float warm = menuBench && result.GetResult(warmup) is not { Implicit: false } ? MenuWarmupDefault : result.GetValue(warmup);
            if (n < 1 || n > LevelArgument.LevelCount(content)) return context.Fail(ExitCodes.Usage, $"--level needs 1 to {LevelArgument.LevelCount(content)}, not {n}");
            if (!(measure > 0f) || !float.IsFinite(measure)) return context.Fail(ExitCodes.Usage, $"--seconds needs a number above 0, not {measure}");
            if (!(warm >= 0f) || !float.IsFinite(warm)) return context.Fail(ExitCodes.Usage, $"--warmup needs 0 or more seconds, not {warm}");

            string? chosen = result.GetValue(context.DataDirOption);
            using ThrowAwayDataDirectory? throwAway = ThrowAwayDataDirectory.Unless(chosen, "skycab-bench-");
            string dataDir = context.OpenDataDirectoryForGame(chosen ?? throwAway!.Path);
            var launch = new LaunchOptions { DataDir = dataDir, Width = Width, Height = Height, SizeGiven = true, Mute = true, LevelsDir = GameRunOptions.LevelsFolder(result, levels), Traffic = result.GetValue(traffic) };
            if (menuBench) return RunMenus(context, new MenuBenchSettings(warm, measure, launch));
            var settings = new PlayBenchSettings(content, n, result.GetValue(seed), warm, measure, launch, result.GetValue(sync), result.GetValue(trace));
            return Run(context, settings, result.GetValue(frames));
        });
        return command;
    }

    /// <summary>The region's level with the most rides (the last of equals): the heaviest to play.</summary>
    private static int BusiestLevel(RegionContent region)
    {
        int best = 1, rides = -1;
        foreach (ValidLevel l in region.LoadLevels().levels)
            if (l.jobs.Count >= rides) (best, rides) = (l.number, l.jobs.Count);
        return best;
    }

    private static int Run(CommandContext context, PlayBenchSettings settings, FileInfo? framesFile)
    {
        TextWriter output = context.Output;
        // Without a display the window half cannot run: say so before spending time on the headless half.
        if (Engine.Desktop.DesktopRunner.DisplayProblem() is string problem)
        {
            context.Error.WriteLine(problem);
            return Engine.Desktop.DesktopRunner.ExitNoDisplay;
        }
        // Headless first, in a cold process like `skycab autopilot --headless`: its figure includes the JIT.
        (AutopilotResult headless, double wall) = PlayBenchmark.RunHeadless(settings);
        double speedUp = headless.gameSeconds / Math.Max(wall, 1e-6);

        (int exit, PlayFigures figures) = PlayBenchmark.RunInWindow(settings);
        if (exit != 0)
        {
            context.Error.WriteLine($"skycab bench: the window run failed (exit code {exit}); see the log");
            return exit;
        }
        var report = new BenchReport(output);
        report.Header(settings, Width, Height);
        bool recorded = report.Window(figures, FrameBudgetMs);
        if (recorded && framesFile != null) WriteFrames(context, figures, framesFile);
        if (recorded && figures.allocationTrace is { } allocations)
        {
            allocations.Report(output, figures.frames, figures.bytesAllocated);
            allocations.Dispose();
        }
        report.Headless(headless, wall, speedUp);
        output.WriteLine("budgets:");
        double p99 = recorded ? figures.frameMs.Percentile(0.99) : double.NaN;
        double bytes = recorded ? figures.bytesPerFrame : double.NaN;
        PlayVerdict verdict = BenchBudgets.Play(p99, speedUp, bytes);
        report.Budget($"p99 frame time <= {FrameBudgetMs} ms", verdict.frameTime, F("{0:0.00} ms", p99));
        report.Budget($"headless >= {HeadlessBudgetSpeedUp:0}x real time", verdict.headlessSpeed, F("{0:0.0}x", speedUp));
        report.Budget($"steady play allocates < {AllocationBudgetBytes:0} B per frame", verdict.allocation, F("{0:0} B", bytes));
        bool mapAllocMet = report.Budget("the mini-map and the route allocate nothing in steady frames", recorded && figures.bytesInMapSteady == 0,
            F("{0:0} B", figures.bytesInMapSteady));
        return verdict.all && mapAllocMet ? ExitCodes.Ok : ExitCodes.Failed;
    }

    private static int RunMenus(CommandContext context, MenuBenchSettings settings)
    {
        if (Engine.Desktop.DesktopRunner.DisplayProblem() is string problem)
        {
            context.Error.WriteLine(problem);
            return Engine.Desktop.DesktopRunner.ExitNoDisplay;
        }
        (int exit, MenuFigures figures) = MenuBenchmark.Run(settings);
        if (exit != 0)
        {
            context.Error.WriteLine($"skycab bench: the window run failed (exit code {exit}); see the log");
            return exit;
        }
        var report = new BenchReport(context.Output);
        report.MenuHeader(settings, Width, Height);
        report.Menus(figures, MenuFrameBudgetMs);
        context.Output.WriteLine("budgets:");
        bool met = report.Budget($"process start to first frame <= {FirstFrameBudgetSeconds:0} s", BenchBudgets.FirstFrame(figures.firstFrameSeconds),
            F("{0:0.00} s", figures.firstFrameSeconds ?? double.NaN));
        foreach (ScreenFigures screen in figures.screens)
        {
            double p99 = screen.frames > 0 ? screen.frameMs.Percentile(0.99) : double.NaN;
            met &= report.Budget($"{screen.name} p99 frame time <= {MenuFrameBudgetMs:0} ms", BenchBudgets.MenuFrame(p99), F("{0:0.00} ms", p99));
        }
        met &= report.Budget($"level scene load from the level panel <= {LevelLoadBudgetSeconds:0} s", BenchBudgets.LevelLoad(figures.levelLoadSeconds),
            F("{0:0.00} s", figures.levelLoadSeconds ?? double.NaN));
        if (figures.failure != null)
        {
            context.Error.WriteLine($"skycab bench: {figures.failure}");
            return ExitCodes.Failed;
        }
        return met ? ExitCodes.Ok : ExitCodes.Failed;
    }

    /// <summary>A file that cannot be written costs the table only: the figures above are already printed.</summary>
    private static void WriteFrames(CommandContext context, PlayFigures figures, FileInfo file)
    {
        try
        {
            using (StreamWriter writer = File.CreateText(file.FullName)) FrameTable.Write(figures, writer);
            context.Output.WriteLine($"  every frame   {figures.frames} lines in {file.FullName}");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            context.Error.WriteLine($"skycab bench: could not write the frame table to {file.FullName}: {e.Message}");
        }
    }

    private static string F(string format, double value) => string.Format(CultureInfo.InvariantCulture, format, value);
}
