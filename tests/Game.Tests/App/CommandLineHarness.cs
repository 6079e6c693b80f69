using SkyCab.App;
using SkyCab.App.Commands;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.App;

/// <summary>Runs the real skycab command line against a throw-away data directory.</summary>
internal sealed class CommandLineHarness : IDisposable
{
    public CommandLineHarness()
    {
        DataDir = Directory.CreateTempSubdirectory("skycab-cli-").FullName;
    }

    public string DataDir { get; }
    public string PrefsFile => Path.Combine(DataDir, "preferences.json");

    /// <summary>What the root command handed to the game launcher, if it got that far.</summary>
    public LaunchOptions? Launched { get; private set; }

    public (int Exit, string Out, string Err) Run(params string[] args) => RunWithInput("", args);

    public (int Exit, string Out, string Err) RunWithInput(string input, params string[] args)
    {
        var output = new StringWriter { NewLine = "\n" };
        var error = new StringWriter { NewLine = "\n" };
        var context = new CommandContext(new StringReader(input), output, error);
        int exit = Program.Build(context, options =>
        {
            Launched = options;
            return 0;
        }).Run(args);
        CloseStores();
        return (exit, output.ToString(), error.ToString());
    }

    /// <summary>Like a new process: nothing stays open between runs, and nothing points at this folder.</summary>
    private static void CloseStores()
    {
        Preferences.Close();
        SaveStore.Close();
        Log.CloseFile();
        Application.persistentDataPath = "";
    }

    public void Dispose()
    {
        CloseStores();
        try
        {
            Directory.Delete(DataDir, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
