using System.CommandLine;
using SkyCab.Engine;

namespace SkyCab.App.Commands;

/// <summary>What every sub-command gets: the console streams and the shared data directory option.</summary>
public sealed class CommandContext
{
    public CommandContext(TextReader input, TextWriter output, TextWriter error)
    {
        Input = input;
        Output = output;
        Error = error;
        DataDirOption = new Option<string?>("--data-dir")
        {
            Description = $"Folder for preferences, saves and logs (default: ${DataDirectory.EnvironmentVariable}, else $XDG_DATA_HOME/skycab, else ~/.local/share/skycab)",
            HelpName = "DIR",
            Recursive = true,
        };
        // An empty name would quietly fall back to the default folder: the player's own profile.
        DataDirOption.Validators.Add(result =>
        {
            if (result.Tokens.Count > 0 && string.IsNullOrWhiteSpace(result.Tokens[0].Value))
                result.AddError("--data-dir needs a folder name, not an empty one");
        });
        VerboseOption = new Option<bool>("--verbose")
        {
            Description = "Also show the log's informational lines in the terminal (they always go to the log file)",
            Recursive = true,
        };
    }

    public TextReader Input { get; }
    public TextWriter Output { get; }
    public TextWriter Error { get; }

    /// <summary>Global option, accepted before or after any sub-command.</summary>
    public Option<string?> DataDirOption { get; }

    /// <summary>Global option, accepted before or after any sub-command.</summary>
    public Option<bool> VerboseOption { get; }

    /// <summary>
    /// Resolves the data directory of this run and opens the log file and both stores in it.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be made or written.</exception>
    public string OpenDataDirectory(ParseResult parseResult) => OpenDataDirectory(parseResult.GetValue(DataDirOption));

    /// <summary>The same for a folder chosen by the command itself (null: the usual default).</summary>
    /// <exception cref="DataFolderException">The folder cannot be made or written.</exception>
    public string OpenDataDirectory(string? option)
    {
        string dataDir = DataDirectory.ResolveUsable(option);
        Application.persistentDataPath = dataDir;
        Log.OpenFile(DataLayout.LogsFolder(dataDir));
        Preferences.Open(DataLayout.PreferencesFile(dataDir));
        SaveStore.Open(dataDir);
        return dataDir;
    }

    /// <summary>
    /// Opens the data directory for a run that plays: only one game may use a folder at a time, so a
    /// second one is refused before it opens a window. The claim lasts until <see cref="ReleaseDataDirectory"/>.
    /// </summary>
    /// <exception cref="DataFolderException">The folder cannot be used, or another game is using it.</exception>
    public string OpenDataDirectoryForGame(string? option)
    {
        string dataDir = DataDirectory.ResolveUsable(option);
        _claim?.Dispose();
        _claim = DataDirectory.Claim(dataDir);
        return OpenDataDirectory(dataDir);
    }

    /// <inheritdoc cref="OpenDataDirectoryForGame(string?)"/>
    public string OpenDataDirectoryForGame(ParseResult parseResult) => OpenDataDirectoryForGame(parseResult.GetValue(DataDirOption));

    /// <summary>Lets another game use the folder (the run is over).</summary>
    public void ReleaseDataDirectory()
    {
        _claim?.Dispose();
        _claim = null;
    }

    private FileLock? _claim;

    /// <summary>Reports a usage or run-time problem in one line.</summary>
    public int Fail(int exitCode, string message)
    {
        Error.WriteLine($"skycab: {message}");
        return exitCode;
    }
}

/// <summary>Exit codes shared by all sub-commands.</summary>
public static class ExitCodes
{
    public const int Ok = 0;
    /// <summary>The command ran and failed (missing key, a write that did not reach the disk, declined).</summary>
    public const int Failed = 1;
    /// <summary>The command line itself was wrong.</summary>
    public const int Usage = 2;
}

/// <summary>A sub-command of <c>skycab</c>; add one in Program.cs with a single line.</summary>
public interface ISkyCabCommand
{
    Command Build(CommandContext context);
}
