using SkyCab.App.Commands;

namespace SkyCab.Game.Tests.App;

/// <summary><c>skycab stats</c> on recorded analytics: levels started and completed per region, rewards and currency.</summary>
public sealed class StatsCommandTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    /// <summary>
    /// The primary log of `skycab autopilot --campaign REGION1 --headless` from a fresh folder: levels 1
    /// to 14 from the menu and Next, then the one after the last, and two lost plays of level 14 that
    /// Replay started again: seventeen starts, fifteen won.
    /// </summary>
    [Fact]
    public void After_a_recorded_campaign_every_start_and_completion_counts_for_its_region()
    {
        string analytics = Path.Combine(_cli.DataDir, "analytics");
        Directory.CreateDirectory(analytics);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "App", "Fixtures", "campaign-region1.primary.jsonl"), Path.Combine(analytics, "primary.jsonl"));

        var (exit, output, err) = _cli.Run("stats", "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        Assert.Equal("", err);
        Assert.Contains("levels per region (started / completed):\n  REGION1: 17 / 15\n", output);
        Assert.Contains("rewarded videos watched to the end: 0 (rewards granted: 0)", output);
        // The fresh wallet's tutorial top-up and the fares of the won plays (the lost ones ran out of time, paying nothing).
        Assert.Contains("  CASH: 23260 / 0\n", output);
        Assert.Contains("  COIN: 750 / 0\n", output);
    }

    private const string Start = """{"kind":"design","name":"GamePlay:Started:L3","region":"REGION2","level":3,"session":"s"}""";
    private const string Won = """{"kind":"screen","name":"GameOver","region":"REGION2","level":3,"outcome":"complete","session":"s"}""";

    [Theory]
    [InlineData("REGION2: 1 / 1", new[] { Start, Won })]
    // A level lost: started, not completed.
    [InlineData("REGION2: 1 / 0", new[] { Start, """{"kind":"screen","name":"GameOver","region":"REGION2","outcome":"fail_chase","session":"s"}""" })]
    // The vehicle half of the level start names no level; Next's progression start is not a second start.
    [InlineData("REGION2: 1 / 0", new[] { Start, """{"kind":"design","name":"GamePlay:Started:C2","region":"REGION2","session":"s"}""",
        """{"kind":"progression","name":"REGION2:Level No 3","status":"Start","progression":["REGION2:Level No 3"],"session":"s"}""" })]
    // Lines from before records carried a region.
    [InlineData("(region not recorded): 1 / 0", new[] { """{"kind":"design","name":"GamePlay:Started:L1","session":"s"}""" })]
    // Another scene with a stored outcome is no completion.
    [InlineData("REGION2: 1 / 0", new[] { Start, """{"kind":"screen","name":"MainMenu","region":"REGION2","outcome":"complete","session":"s"}""" })]
    public void Levels_count_per_region_from_level_starts_and_won_results_screens(string expectedRow, string[] lines)
    {
        var summary = new AnalyticsSummary();
        foreach (string line in lines) summary.Add(line);
        var output = new StringWriter { NewLine = "\n" };

        summary.WriteTo(output);

        Assert.Contains("levels per region (started / completed):\n  " + expectedRow + "\n", output.ToString());
    }

    [Theory]
    [InlineData("{ torn")]
    [InlineData("null")]
    [InlineData("""{"kind":"design","name":null,"session":"s"}""")]
    [InlineData("""{"kind":"design","name":"GamePlay:Started:L3","session":null}""")]
    [InlineData("""{"kind":null,"name":"x","session":"s"}""")]
    [InlineData("""{"kind":"ad","name":"rewarded_completed","session":"s","time":null}""")]
    public void Unreadable_lines_are_counted_in_the_summary_and_the_rest_still_adds_up(string bad)
    {
        var summary = new AnalyticsSummary();
        foreach (string line in new[] { Start, bad, Won }) summary.Add(line);

        Assert.Equal(1, summary.BadLines);
        var output = new StringWriter { NewLine = "\n" };
        summary.WriteTo(output);
        Assert.Contains("  REGION2: 1 / 1\n", output.ToString());
        Assert.Contains("lines skipped as unreadable: 1\n", output.ToString());
    }
}
