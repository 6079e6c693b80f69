using SkyCab.App.Commands;

namespace SkyCab.App.Bench;

/// <summary>The play benchmark's three verdicts; <see cref="all"/> decides the command's exit code.</summary>
public readonly record struct PlayVerdict(bool frameTime, bool headlessSpeed, bool allocation)
{
    public bool all => frameTime && headlessSpeed && allocation;
}

/// <summary>
/// Whether a benchmark run's figures are within the budgets of <see cref="BenchCommand"/>. A figure
/// that was never measured (NaN, or null for a moment the run did not reach) meets no budget.
/// </summary>
public static class BenchBudgets
{
    /// <param name="p99Ms">The window run's 99th-percentile frame time (ms).</param>
    /// <param name="speedUp">Game seconds per wall-clock second of the headless run.</param>
    /// <param name="bytesPerFrame">Managed bytes the main thread allocated per recorded frame.</param>
    public static PlayVerdict Play(double p99Ms, double speedUp, double bytesPerFrame) => new(
        p99Ms <= BenchCommand.FrameBudgetMs,
        speedUp >= BenchCommand.HeadlessBudgetSpeedUp,
        bytesPerFrame < BenchCommand.AllocationBudgetBytes);

    public static bool FirstFrame(double? seconds) => seconds <= BenchCommand.FirstFrameBudgetSeconds;

    public static bool MenuFrame(double p99Ms) => p99Ms <= BenchCommand.MenuFrameBudgetMs;

    public static bool LevelLoad(double? seconds) => seconds <= BenchCommand.LevelLoadBudgetSeconds;
}
