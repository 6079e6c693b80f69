/*
 * Checks the pass or fail verdicts that BenchBudgets gives for play and menu figures, with values
 * on both sides of each limit and with figures that were never measured.
 */
using SkyCab.App.Bench;

namespace SkyCab.Game.Tests.App;

public sealed class BenchBudgetTests
{
    /// <summary>
    /// The close pairs pin the limits: 16.7 ms passes and 16.8 fails, a speed-up of 100.0 passes
    /// and 99.9 fails, and 1023 bytes pass where 1024 fail. NaN has to miss all three budgets.
    /// </summary>
    [Theory]
    [InlineData(16.7, 100.0, 1023.0, true, true, true)]
    [InlineData(4.0, 350.0, 0.0, true, true, true)]
    [InlineData(16.8, 99.9, 1024.0, false, false, false)]
    [InlineData(40.0, 100.0, 512.0, false, true, true)]
    [InlineData(double.NaN, double.NaN, double.NaN, false, false, false)]    // nothing recorded
    public void The_play_benchmark_meets_a_budget_only_on_its_side_of_the_limit(double p99Ms, double speedUp, double bytesPerFrame,
        bool frameTime, bool headlessSpeed, bool allocation)
    {
        PlayVerdict verdict = BenchBudgets.Play(p99Ms, speedUp, bytesPerFrame);
        Assert.Equal((frameTime, headlessSpeed, allocation), (verdict.frameTime, verdict.headlessSpeed, verdict.allocation));
        // The overall verdict must hold exactly when all three parts do, so the row with one
        // missed budget also fails overall.
        Assert.Equal(frameTime && headlessSpeed && allocation, verdict.all);
    }

    /// <summary>
    /// Null stands for a moment that was not reached and must count as a missed budget, not as zero
    /// seconds.
    /// </summary>
    [Theory]
    [InlineData(0.8, 8.0, 2.0, true, true, true)]
    [InlineData(1.2, 8.5, 2.5, false, false, false)]
    [InlineData(null, double.NaN, null, false, false, false)]    // never reached
    public void The_menu_benchmark_meets_a_budget_only_on_its_side_of_the_limit(double? firstFrameSeconds, double menuP99Ms, double? levelLoadSeconds,
        bool firstFrame, bool menuFrame, bool levelLoad)
    {
        Assert.Equal((firstFrame, menuFrame, levelLoad),
            (BenchBudgets.FirstFrame(firstFrameSeconds), BenchBudgets.MenuFrame(menuP99Ms), BenchBudgets.LevelLoad(levelLoadSeconds)));
    }
}
