using BenchmarkDotNet.Reports;
using SkyCab.Bench.Engine;
using SkyCab.Bench.Game;

namespace SkyCab.Bench;

/// <summary>
/// The budgets that BenchmarkDotNet's own figures are held to, printed after its tables as met or
/// NOT met. A benchmark left out by the filter is not mentioned; one that ran without a result is NOT met.
/// </summary>
internal static class BenchmarkBudgets
{
    private sealed record Budget(Type type, string method, double limitNs, string what);

    private static readonly Budget[] Budgets =
    [
        new(typeof(UpdateLoopBenchmark), nameof(UpdateLoopBenchmark.UpdateCall), 50, "update loop: at most 50 ns per Update call"),
        new(typeof(CityBuildBenchmark), nameof(CityBuildBenchmark.GenerateAndBuild), 0.5e9, "city: generated and built in under 0.5 s"),
    ];

    /// <summary>Prints one line per budget whose benchmark ran; returns whether all of those were met.</summary>
    public static bool Report(IEnumerable<Summary> summaries, TextWriter output)
    {
        var reports = summaries.SelectMany(s => s.Reports).ToList();
        bool all = true;
        bool header = false;
        foreach (Budget budget in Budgets)
        {
            BenchmarkReport? report = reports.FirstOrDefault(r =>
                r.BenchmarkCase.Descriptor.Type == budget.type && r.BenchmarkCase.Descriptor.WorkloadMethod.Name == budget.method);
            if (report == null) continue;
            if (!header) output.WriteLine("budgets:");
            header = true;
            // Per operation: OperationsPerInvoke is already divided out.
            double? mean = report.ResultStatistics?.Mean;
            bool met = mean <= budget.limitNs;
            all &= met;
            output.WriteLine($"  {budget.what}: {(met ? "met" : "NOT met")} ({Describe(mean)})");
        }
        return all;
    }

    private static string Describe(double? ns) => ns switch
    {
        null => "no result",
        >= 1e6 => $"{ns / 1e9:0.000} s",
        _ => $"{ns:0.0} ns",
    };
}
