namespace SkyCab.Game.Tests.App;

/// <summary>The terminal shows the log's warnings and errors; its informational lines only with --verbose. The file has them all.</summary>
public sealed class TerminalLogTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    // Each run of the command is a new process, with analytics not yet started.
    public TerminalLogTests() => SkyCab.Platform.Analytics.ResetForNewRun();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData(false, new[] { "play", "REGION1:1", "--headless", "--frames", "5" })]
    // A global option: before the sub-command or after it.
    [InlineData(true, new[] { "--verbose", "play", "REGION1:1", "--headless", "--frames", "5" })]
    [InlineData(true, new[] { "play", "REGION1:1", "--headless", "--frames", "5", "--verbose" })]
    public void Informational_lines_reach_the_terminal_only_with_verbose_and_problems_always(bool verbose, string[] args)
    {
        // A torn preferences file is an error the player must see.
        File.WriteAllText(_cli.PrefsFile, "{ torn");

        var (exit, _, err) = _cli.Run([.. args, "--data-dir", _cli.DataDir]);

        Assert.Equal(0, exit);
        Assert.Contains("[error] preferences:", err);
        Assert.Equal(verbose, err.Contains("[info] primary analytics started"));
        string logFile = File.ReadAllText(Path.Combine(_cli.DataDir, "logs", "skycab.log"));
        Assert.Contains("[info] primary analytics started", logFile);
        Assert.Contains("[error] preferences:", logFile);
    }
}
