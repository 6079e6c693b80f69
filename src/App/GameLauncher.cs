/*
 * Runs the game either in a desktop window or in a headless frame loop; both ways go through Boot,
 * which starts the services, registers the scenes and loads the first.
 */
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.App;

/// <summary>Starts the engine host for a game run. Returns the process exit code.</summary>
public static class GameLauncher
{
    public static int Run(LaunchOptions options)
    {
        if (options.Dev) SkyCab.Game.GameSettings.developerShortcuts = true;
        if (options.Headless) return RunHeadless(options);
        // Boot is handed over as the setup callback, as it needs the host that the desktop runner
        // creates.
        return DesktopRunner.Run(DesktopLaunch.For(options, host => Boot(host, options)));
    }

    private static int RunHeadless(LaunchOptions options)
    {
        using var host = new HeadlessHost();
        Boot(host, options);
        int frames = 0;
        // Without a frame limit only a quit request ends the loop.
        while (!host.QuitRequested && (options.Frames is not int limit || frames < limit))
        {
            host.RunFrame();
            frames++;
        }
        host.Shutdown();
        Console.WriteLine($"skycab: ran {frames} frames headless ({Time.time:0.##} s of game time)");
        return 0;
    }

    /// <summary>Registers the game's scenes and starts the boot scene.</summary>
    internal static void Boot(EngineHost host, LaunchOptions options)
    {
        GameServices.Start(host, options);
        GameScenes.RegisterAll();
        // Index 0 can be loaded only after the scenes are registered.
        Scenes.Load(0);
    }
}
