using SkyCab.App.Commands;

namespace SkyCab.App;

public static class Program
{
    public static int Main(string[] args) => Build(new CommandContext(Console.In, Console.Out, Console.Error)).Run(args);

    /// <summary>The whole command line; a new sub-command is one more <c>.Add</c> line here.</summary>
    internal static SkyCabCommandLine Build(CommandContext context, Func<LaunchOptions, int>? launch = null) =>
        new SkyCabCommandLine(context, launch ?? GameLauncher.Run)
            .Add(new PrefsCommand())
            .Add(new StatsCommand())
            .Add(new DemoCommand())
            .Add(new PlayCommand())
            .Add(new AutopilotCommand())
            .Add(new BenchCommand());
}
