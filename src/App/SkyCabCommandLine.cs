using System.CommandLine;
using System.CommandLine.Invocation;
using System.Reflection;
using SkyCab.App.Commands;
using SkyCab.Engine;

namespace SkyCab.App;

/// <summary>
/// The <c>skycab</c> command: with no sub-command it starts a game run, otherwise it runs the
/// sub-command. Every path opens the data directory (log file, preferences, saves) first.
/// Parse errors are reported in one line with exit code 2.
/// </summary>
public sealed class SkyCabCommandLine
{
    private readonly CommandContext _context;
    private readonly RootCommand _root = new("SkyCab, a flying-taxi city game");
    private readonly GameRunOptions _game = new();
    private readonly Func<LaunchOptions, int> _launch;

    public SkyCabCommandLine(CommandContext context, Func<LaunchOptions, int> launch)
    {
        _context = context;
        _launch = launch;
        _root.Options.Add(context.DataDirOption);
        _root.Options.Add(context.VerboseOption);
        _game.AddTo(_root);
        foreach (VersionOption version in _root.Options.OfType<VersionOption>())
            version.Action = new PrintVersionAction(context.Output);
        _root.SetAction(RunGame);
    }

    /// <summary>"0.1.0": the product version without the source revision the build appends.</summary>
    public static string Version
    {
        get
        {
            string? informational = typeof(SkyCabCommandLine).Assembly
                .GetCustomAttribute<AssemblyInformationalVersionAttribute>()?.InformationalVersion;
            return informational?.Split('+')[0] ?? "0.0.0";
        }
    }

    public SkyCabCommandLine Add(ISkyCabCommand command)
    {
        _root.Subcommands.Add(command.Build(_context));
        return this;
    }

    public int Run(string[] args)
    {
        ParseResult result = _root.Parse(args);
        if (result.Action is ParseErrorAction)
        {
            string message = result.Errors.Count > 0 ? OneLine(result.Errors[0].Message) : "invalid command line";
            return _context.Fail(ExitCodes.Usage, $"{message} (see 'skycab --help')");
        }
        LogLevel consoleLevel = Log.ConsoleLevel;
        TextWriter? terminal = Log.Terminal;
        Log.ConsoleLevel = result.GetValue(_context.VerboseOption) ? LogLevel.Info : LogLevel.Warn;
        Log.Terminal = _context.Error;
        try
        {
            return result.Invoke(new InvocationConfiguration { Output = _context.Output, Error = _context.Error, EnableDefaultExceptionHandler = false });
        }
        catch (DataFolderException e)
        {
            // Nothing ran, so nothing else is said: one line, and the usage exit code.
            return _context.Fail(ExitCodes.Usage, e.Message);
        }
        catch (Exception e)
        {
            // What System.CommandLine's own handler did: the whole story on stderr, exit 1.
            _context.Error.WriteLine($"skycab: unexpected error: {e}");
            return ExitCodes.Failed;
        }
        finally
        {
            _context.ReleaseDataDirectory();
            Log.ConsoleLevel = consoleLevel;
            Log.Terminal = terminal;
        }
    }

    private static string OneLine(string message) =>
        string.Join(' ', message.Split(['\r', '\n', '\t'], StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries));

    private int RunGame(ParseResult result)
    {
        string dataDir = _context.OpenDataDirectoryForGame(result);
        try
        {
            return _launch(_game.ToLaunchOptions(result, dataDir));
        }
        finally
        {
            // The host saves on quit; this catches runs that end another way.
            Preferences.Save();
            SaveStore.Flush();
            Log.CloseFile();
        }
    }

    private sealed class PrintVersionAction(TextWriter output) : SynchronousCommandLineAction
    {
        public override bool ClearsParseErrors => true;

        public override int Invoke(ParseResult parseResult)
        {
            output.WriteLine($"skycab {Version}");
            return ExitCodes.Ok;
        }
    }
}
