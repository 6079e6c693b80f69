using System.CommandLine;
using SkyCab.App.Commands;

namespace SkyCab.App;

// Stand-in entry point for a tree without the real command line. Delete this file once Program.cs exists.
internal static class TemporaryEntryPoint
{
    private static int Main(string[] args)
    {
        var root = new RootCommand("SkyCab");
        root.Add(DemoCommand.Create());
        return root.Parse(args).Invoke();
    }
}
