/*
 * Drives the prefs command through set, get, list, delete and reset, mostly by way of
 * CommandLineHarness. The harness closes the stores after each run, so a later command sees only
 * what an earlier one saved to disk. Exit code 1 marks a missing key or a declined reset, and 2
 * marks a value that cannot be stored.
 */
using SkyCab.App.Commands;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.App;

public sealed class PrefsCommandTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    public void Dispose() => _cli.Dispose();

    [Fact]
    public void Set_values_are_listed_sorted_with_their_guessed_types()
    {
        Assert.Equal(0, _cli.Run("prefs", "set", "x", "3", "--data-dir", _cli.DataDir).Exit);
        // The data directory option comes before the command here, to show that both positions
        // work.
        Assert.Equal(0, _cli.Run("--data-dir", _cli.DataDir, "prefs", "set", "levelTime", "12.25").Exit);
        Assert.Equal(0, _cli.Run("prefs", "set", "levelState", "complete", "--data-dir", _cli.DataDir).Exit);
        // Without the forced type, 007 could be read as a number and lose its leading zeros.
        Assert.Equal(0, _cli.Run("prefs", "set", "code", "007", "--type", "text", "--data-dir", _cli.DataDir).Exit);
        Assert.Equal(0, _cli.Run("prefs", "set", "note", "a\tb\nc", "--data-dir", _cli.DataDir).Exit);

        var (exit, output, _) = _cli.Run("prefs", "list", "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        // Rows are sorted by key and their columns are split by tabs. Tabs and newlines inside a
        // value are therefore escaped, which keeps each preference on one line.
        Assert.Equal("code\ttext\t007\nlevelState\ttext\tcomplete\nlevelTime\tfloat\t12.25\nnote\ttext\ta\\tb\\nc\nx\tint\t3\n", output);
        // Unlike the listing, get prints the value unescaped and adds a final newline.
        Assert.Equal("a\tb\nc\n", _cli.Run("prefs", "get", "note", "--data-dir", _cli.DataDir).Out);
    }

    [Fact]
    public void Get_and_delete_of_a_missing_key_fail_with_a_message()
    {
        _cli.Run("prefs", "set", "x", "3", "--data-dir", _cli.DataDir);

        Assert.Equal((0, "3\n", ""), _cli.Run("prefs", "get", "x", "--data-dir", _cli.DataDir));
        Assert.Equal(0, _cli.Run("prefs", "delete", "x", "--data-dir", _cli.DataDir).Exit);
        var get = _cli.Run("prefs", "get", "x", "--data-dir", _cli.DataDir);
        var delete = _cli.Run("prefs", "delete", "x", "--data-dir", _cli.DataDir);

        // A missing key exits with 1, which sets it apart from the usage errors that exit with 2.
        Assert.Equal(1, get.Exit);
        Assert.Contains("'x'", get.Err);
        Assert.Equal(1, delete.Exit);
        Assert.Equal("", _cli.Run("prefs", "list", "--data-dir", _cli.DataDir).Out);
    }

    /// <summary>
    /// Without a forced type, whole numbers that fit become int, here down to the smallest 32-bit
    /// value, and other finite numbers become float. NaN stays text, although .NET can parse it as
    /// a number.
    /// </summary>
    [Theory]
    [InlineData("3", null, PreferenceType.Int)]
    [InlineData("-2147483648", null, PreferenceType.Int)]
    [InlineData("0.5", null, PreferenceType.Float)]
    [InlineData("1e3", null, PreferenceType.Float)]
    [InlineData("NaN", null, PreferenceType.Text)]
    [InlineData("hello", null, PreferenceType.Text)]
    [InlineData("3", PreferenceType.Float, PreferenceType.Float)]
    [InlineData("3", PreferenceType.Text, PreferenceType.Text)]
    public void Values_are_stored_with_the_guessed_or_forced_type(string value, PreferenceType? forced, PreferenceType expected)
    {
        // Only the type is checked, so the converted values and the remaining output are
        // discarded.
        Assert.True(PrefsCommand.TryConvert(value, forced, out PreferenceType type, out _, out _, out _));
        Assert.Equal(expected, type);
    }

    /// <summary>
    /// 1e39 is beyond the largest float, about 3.4e38. The row without a type shows that a whole
    /// number too large for an int is refused, not turned into a float or text.
    /// </summary>
    [Theory]
    [InlineData("1.5", "--type", "int")]
    [InlineData("abc", "--type", "float")]
    [InlineData("1e39", "--type", "float")]
    [InlineData("Infinity", "--type", "float")]
    [InlineData("99999999999")]
    [InlineData("3", "--type", "bool")]
    public void Values_that_do_not_fit_are_refused_with_one_line_and_exit_2(params string[] valueAndOptions)
    {
        string[] args = ["prefs", "set", "k", .. valueAndOptions, "--data-dir", _cli.DataDir];

        var (exit, output, error) = _cli.Run(args);

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        // No file at all is fine too; what matters is that the refused key was not saved.
        Assert.False(File.Exists(_cli.PrefsFile) && File.ReadAllText(_cli.PrefsFile).Contains("\"k\""));
    }

    /// <summary>
    /// Empty input means that the answer ended before a line was typed, and it counts as no.
    /// Anything but a single y, in either case, keeps both preferences and exits with 1.
    /// </summary>
    [Theory]
    [InlineData("", 1, 2)]
    [InlineData("n\n", 1, 2)]
    [InlineData("yes please\n", 1, 2)]
    [InlineData("y\n", 0, 0)]
    [InlineData("Y\n", 0, 0)]
    public void Reset_asks_first_and_only_y_deletes(string answer, int expectedExit, int expectedLeft)
    {
        _cli.Run("prefs", "set", "a", "1", "--data-dir", _cli.DataDir);
        _cli.Run("prefs", "set", "b", "2", "--data-dir", _cli.DataDir);

        var (exit, output, _) = _cli.RunWithInput(answer, "prefs", "reset", "--data-dir", _cli.DataDir);

        Assert.Equal(expectedExit, exit);
        Assert.StartsWith($"Delete all 2 preferences in {_cli.PrefsFile}? [y/N]", output);
        // Empty entries are removed because splitting an empty listing still yields one empty
        // string, which would count as a preference.
        string list = _cli.Run("prefs", "list", "--data-dir", _cli.DataDir).Out;
        Assert.Equal(expectedLeft, list.Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void Reset_with_yes_deletes_without_asking()
    {
        _cli.Run("prefs", "set", "a", "1", "--data-dir", _cli.DataDir);

        // Run supplies empty input, which the prompt takes as a refusal, so exit code 0 shows that
        // no answer was needed.
        var (exit, output, _) = _cli.Run("prefs", "reset", "--yes", "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        Assert.DoesNotContain("[y/N]", output);
        Assert.Equal("", _cli.Run("prefs", "list", "--data-dir", _cli.DataDir).Out);
    }

    [Fact]
    public void A_corrupt_file_is_set_aside_and_the_command_carries_on()
    {
        // The text is cut off in the middle of an object, so it cannot be parsed as JSON.
        File.WriteAllText(_cli.PrefsFile, "{ torn");

        var (exit, output, _) = _cli.Run("prefs", "list", "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        Assert.Equal("", output);
        // The unreadable file is kept under a new name, exactly once, so its content is not lost.
        Assert.Single(Directory.GetFiles(_cli.DataDir, "preferences.json.corrupt-*"));
        // With the bad file out of the way, a new preference can be saved under the usual name.
        Assert.Equal(0, _cli.Run("prefs", "set", "x", "1", "--data-dir", _cli.DataDir).Exit);
    }
}
