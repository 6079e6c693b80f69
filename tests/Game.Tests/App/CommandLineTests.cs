/*
 * Exercises the command line from argument parsing to the launcher callback: option mapping,
 * defaults, refusals, and the choice of data directory. Most tests go through CommandLineHarness,
 * which records the launch options and closes the static stores after each run. One test builds
 * the program itself because it has to look at those stores while the launcher is running.
 * Environment variables are shared by the process, so tests that change them rely on Dispose or a
 * finally block to put them back.
 */
using SkyCab.App;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.App;

public sealed class CommandLineTests : IDisposable
{
    private readonly CommandLineHarness _cli = new();

    public void Dispose()
    {
        // Cleared even for tests that did not set it, so the next test starts without a chosen
        // directory.
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, null);
        _cli.Dispose();
    }

    [Fact]
    public void Game_options_reach_the_launcher_with_the_data_directory_opened()
    {
        // This run stores the value and closes the preferences, so the launch below has to read it
        // back from disk.
        _cli.Run("prefs", "set", "Level", "4", "--data-dir", _cli.DataDir);

        int levelSeenByGame = -1;
        var context = new SkyCab.App.Commands.CommandContext(new StringReader(""), new StringWriter(), new StringWriter());
        // The harness callback only records its options and returns 0. This one reads the
        // preferences while they are still open and returns its own exit code.
        int exit = Program.Build(context, options =>
        {
            levelSeenByGame = Preferences.GetInt("Level");
            Assert.Equal(options.DataDir, Path.GetDirectoryName(Preferences.FilePath));
            Assert.Equal(options.DataDir, Application.persistentDataPath);
            // An otherwise unused code, which shows that the launcher's result becomes the exit
            // code of the program.
            return 7;
        }).Run(["--data-dir", _cli.DataDir]);
        // This run bypasses the harness and its clean-up between runs, so the preferences and data
        // path are reset by hand.
        Preferences.Close();
        Application.persistentDataPath = "";

        Assert.Equal(7, exit);
        Assert.Equal(4, levelSeenByGame);
        Assert.True(File.Exists(Path.Combine(_cli.DataDir, "logs", "skycab.log")));
        Assert.True(Directory.Exists(Path.Combine(_cli.DataDir, "saves")));
    }

    [Fact]
    public void Every_game_option_is_mapped()
    {
        // The data directory doubles as the levels folder because that option needs a folder that
        // exists.
        var (exit, _, _) = _cli.Run("--headless", "--frames", "10", "--size", "640x480", "--fullscreen", "--mute",
            "--screenshot", "shot.png", "--at", "2.5", "--dev", "--levels", _cli.DataDir, "--data-dir", _cli.DataDir);

        Assert.Equal(0, exit);
        // Comparing the whole options object catches a value that is mapped wrongly as well as one
        // that is dropped. The relative screenshot name is expected as a full path.
        Assert.Equal(new LaunchOptions
        {
            DataDir = _cli.DataDir, Headless = true, Frames = 10, Width = 640, Height = 480, SizeGiven = true, Fullscreen = true,
            Mute = true, ScreenshotPath = Path.GetFullPath("shot.png"), ScreenshotAt = 2.5f, Dev = true, LevelsDir = _cli.DataDir,
        }, _cli.Launched);
    }

    [Fact]
    public void No_options_launch_with_the_defaults()
    {
        _cli.Run("--data-dir", _cli.DataDir);

        // Only the data directory is given, so every other property must equal that of a newly
        // created LaunchOptions.
        Assert.Equal(new LaunchOptions { DataDir = _cli.DataDir }, _cli.Launched);
    }

    [Theory]
    [InlineData("--size", "12x")]
    [InlineData("--size", "0x720")]
    [InlineData("--size", "1280*720")]
    [InlineData("--size", "99999x720")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "ten")]
    [InlineData("--at", "soon")]
    // A level folder that is not there would quietly play the built-in levels.
    [InlineData("--levels", "/no/such/folder")]
    [InlineData("--levels", "")]
    [InlineData("play", "REGION1:1", "--levels", "/no/such/folder")]
    [InlineData("autopilot", "REGION1:1", "--levels", "/no/such/folder")]
    [InlineData("bench", "--levels", "/no/such/folder")]
    [InlineData("--no-such-option")]
    [InlineData("no-such-command")]
    [InlineData("prefs")]
    [InlineData("prefs", "get")]
    [InlineData("bench", "--level", "0")]
    [InlineData("bench", "--level", "15")]
    [InlineData("bench", "--seconds", "0")]
    [InlineData("bench", "--seconds", "NaN")]
    [InlineData("bench", "--warmup", "-1")]
    public void Bad_command_lines_give_one_line_and_exit_2(params string[] args)
    {
        // The throw-away directory is added to every row, so a command that got past its checks
        // would still not touch the default folder.
        var (exit, output, error) = _cli.Run([.. args, "--data-dir", _cli.DataDir]);

        Assert.Equal(2, exit);
        Assert.Equal("", output);
        Assert.StartsWith("skycab: ", error);
        // The final newline is trimmed first, since splitting would otherwise give an extra empty
        // entry.
        Assert.Single(error.TrimEnd('\n').Split('\n'));
        Assert.Null(_cli.Launched);
    }

    [FactOnLinux]
    public void Bench_without_a_display_says_so_and_plays_nothing()
    {
        // Both display variables are saved and restored in the finally block, because other tests
        // in the process may need a display.
        string? display = Environment.GetEnvironmentVariable("DISPLAY");
        string? wayland = Environment.GetEnvironmentVariable("WAYLAND_DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", null);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", null);

            var (exit, output, error) = _cli.Run("bench", "--seconds", "1", "--data-dir", _cli.DataDir);

            Assert.Equal(2, exit);
            Assert.Equal("", output);
            Assert.Contains("xvfb-run", error);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            Environment.SetEnvironmentVariable("WAYLAND_DISPLAY", wayland);
        }
        // A played level would have stored its number.
        Assert.False(File.Exists(_cli.PrefsFile) && File.ReadAllText(_cli.PrefsFile).Contains("\"Level\""));
    }

    [Fact]
    public void Version_prints_the_product_version()
    {
        var (exit, output, _) = _cli.Run("--version");

        Assert.Equal(0, exit);
        Assert.Matches(@"^skycab \d+\.\d+\.\d+\n$", output);
    }

    [Fact]
    public void The_environment_variable_picks_the_data_directory_unless_the_option_does()
    {
        // The folder lies inside the harness directory, so it is deleted along with it. It is not
        // created here; the first command has to do that.
        string other = Path.Combine(_cli.DataDir, "other");
        Environment.SetEnvironmentVariable(DataDirectory.EnvironmentVariable, other);

        _cli.Run("prefs", "set", "a", "1");
        _cli.Run("prefs", "set", "b", "2", "--data-dir", _cli.DataDir);

        Assert.True(File.Exists(Path.Combine(other, "preferences.json")));
        // Each listing shows only its own key, which proves that the two runs used separate stores
        // and that the option wins over the variable.
        Assert.Equal("b\tint\t2\n", _cli.Run("prefs", "list", "--data-dir", _cli.DataDir).Out);
        Assert.Equal("a\tint\t1\n", _cli.Run("prefs", "list").Out);
    }

    /// <summary>
    /// Rows run from the strongest source to the weakest. An empty option and a blank variable
    /// count as absent, and a relative XDG path is ignored. The option and the variable are used as
    /// given, while the XDG path gets a skycab folder appended: /xdg becomes /xdg/skycab.
    /// </summary>
    public static TheoryData<string?, string?, string?, string, string> DataDirectoryChoices => new()
    {
        // option, SKYCAB_DATA_DIR, XDG_DATA_HOME, home => expected
        { "/opt/d", "/env", "/xdg", "/home/p", "/opt/d" },
        { null, "/env", "/xdg", "/home/p", "/env" },
        { "", "  ", "/xdg", "/home/p", "/xdg/skycab" },
        { null, null, "relative/xdg", "/home/p", "/home/p/.local/share/skycab" },
        { null, null, null, "/home/p", "/home/p/.local/share/skycab" },
    };

    [Theory]
    [MemberData(nameof(DataDirectoryChoices))]
    public void The_data_directory_is_chosen_in_order(string? option, string? env, string? xdg, string home, string expected)
    {
        // This local function hides the Environment class within the method, so the choice depends
        // on the row alone. Names other than the two known ones give null.
        string? Environment(string name) => name == DataDirectory.EnvironmentVariable ? env : name == "XDG_DATA_HOME" ? xdg : null;

        Assert.Equal(expected, DataDirectory.Choose(option, Environment, home));
    }
}
