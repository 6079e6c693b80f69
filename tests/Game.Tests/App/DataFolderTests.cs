/*
 * Checks how commands react to a data folder that is blocked, unnamed, or claimed by a running
 * game. Each refusal must exit with 2, print nothing to standard output, and give one line of
 * error. The harness shows through Launched whether the game was started in spite of the refusal.
 */
using SkyCab.App;

namespace SkyCab.Game.Tests.App;

/// <summary>A data folder that cannot be used, or is in use, stops a command with one line before it does anything.</summary>
public sealed class DataFolderTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    [Theory]
    [InlineData("a file")]
    [InlineData("a file where the saves go")]
    public void An_unusable_folder_is_named_in_one_line_and_exits_2(string blocker)
    {
        string dataDir = Path.Combine(_cli.DataDir, "data");
        // Either the data folder's own path is taken by a file, or the folder is fine but a file
        // sits where its saves subfolder belongs.
        if (blocker == "a file") File.WriteAllText(dataDir, "");
        else
        {
            Directory.CreateDirectory(dataDir);
            File.WriteAllText(Path.Combine(dataDir, "saves"), "");
        }

        // Commands that only read are included, since they too must refuse the folder instead of
        // reporting empty results.
        foreach (string[] command in new[] { new[] { "--headless" }, ["prefs", "list"], ["prefs", "set", "k", "1"], ["stats"] })
        {
            var (exit, output, error) = _cli.Run([.. command, "--data-dir", dataDir]);

            Assert.Equal(2, exit);
            Assert.Equal("", output);
            Assert.StartsWith($"skycab: data folder {dataDir} cannot be used", error);
            Assert.Single(error.TrimEnd('\n').Split('\n'));
        }
        // Checked once after the loop: the harness keeps the options of any launch, so one by any
        // of the commands would still show.
        Assert.Null(_cli.Launched);
    }

    [Fact]
    public void An_empty_data_folder_name_is_a_usage_error_not_the_default_folder()
    {
        var (exit, output, error) = _cli.Run("prefs", "set", "k", "1", "--data-dir", "");

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Contains("--data-dir", error);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_second_game_on_a_folder_in_use_is_refused_while_prefs_still_work()
    {
        // The claim is held for the whole block, standing in for a game that is already running on
        // the folder.
        using (DataDirectory.Claim(_cli.DataDir))
        {
            var (exit, output, error) = _cli.Run("--headless", "--data-dir", _cli.DataDir);

            Assert.Equal(2, exit);
            Assert.Equal("", output);
            Assert.Contains("in use by another SkyCab game", error);
            Assert.Single(error.TrimEnd('\n').Split('\n'));
            Assert.Null(_cli.Launched);
            // The prefs command does not need the claim, so it succeeds while the folder is held.
            Assert.Equal(0, _cli.Run("prefs", "set", "k", "1", "--data-dir", _cli.DataDir).Exit);
        }

        // Leaving the block releases the claim, and the command refused above must now launch.
        Assert.Equal(0, _cli.Run("--headless", "--data-dir", _cli.DataDir).Exit);
        Assert.NotNull(_cli.Launched);
    }
}
