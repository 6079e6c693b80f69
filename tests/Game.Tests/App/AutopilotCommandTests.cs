/*
 * Runs the autopilot command through CommandLineHarness and checks its refusals and one real
 * headless level. The data directory variable points at a temporary folder that plays the part of
 * the player's own, and no test passes a data directory option. Anything the command wrote to the
 * default place would therefore show up in that folder.
 */
using SkyCab.App;

namespace SkyCab.Game.Tests.App;

/// <summary>The autopilot command's arguments, and that it never plays on the player's own data folder unless told to.</summary>
public sealed class AutopilotCommandTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();
    private readonly string _playersFolder = Directory.CreateTempSubdirectory("skycab-player-").FullName;

    /// <summary>
    /// The variable belongs to the whole process, so it must be cleared again in Dispose.
    /// </summary>
    public AutopilotCommandTests() => Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, _playersFolder);

    public void Dispose()
    {
        // The variable is cleared first so that nothing later resolves to a deleted folder, and
        // the harness closes its stores before the folder goes.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);
        _cli.Dispose();
        Directory.Delete(_playersFolder, recursive: true);
    }

    /// <summary>
    /// Each row pairs an exit code and a fragment of the error text with the arguments that cause
    /// it. REGION1:15 appears twice because its one refusal must hold both the valid range and the
    /// rejected request.
    /// </summary>
    [Theory]
    [InlineData(2, "a level (REGIONn:N) or --campaign", new[] { "autopilot", "--headless" })]
    [InlineData(2, "not both", new[] { "autopilot", "REGION1:2", "--campaign", "REGION1", "--headless" })]
    [InlineData(2, "REGION1 to REGION5, not 'REGION9'", new[] { "autopilot", "--campaign", "REGION9", "--headless" })]
    // The usage lists every region in the game, REGION1's range first; the refusal names what was asked.
    [InlineData(2, "usage: REGION1:N (1 to 14)", new[] { "autopilot", "REGION1:15", "--headless" })]
    [InlineData(2, "(not 'REGION1:15')", new[] { "autopilot", "REGION1:15", "--headless" })]
    [InlineData(2, "unknown region in 'REGION9:1'", new[] { "autopilot", "REGION9:1", "--headless" })]
    public void Wrong_or_unplayable_requests_are_refused_with_one_line(int exit, string message, string[] args)
    {
        var (code, _, err) = _cli.Run(args);

        Assert.Equal(exit, code);
        Assert.Contains(message, err);
    }

    [Fact]
    public void A_level_played_without_data_dir_leaves_the_players_folder_alone()
    {
        var (exit, output, _) = _cli.Run("autopilot", "REGION1:1", "--headless");

        Assert.Equal(0, exit);
        Assert.StartsWith("REGION1 level 1: complete in ", output);
        // Both files and subdirectories count, so even an empty folder left behind would fail.
        Assert.Empty(Directory.EnumerateFileSystemEntries(_playersFolder));
    }
}
