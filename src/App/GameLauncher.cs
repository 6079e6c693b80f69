namespace SkyCab.App;

/// <summary>Starts the engine host for a game run. Returns the process exit code.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        Console.Error.WriteLine("skycab: the game host is not wired yet");
        return 1;
    }
}
