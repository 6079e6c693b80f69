using System.CommandLine;
using SkyCab.Engine;
using SkyCab.Game;

namespace SkyCab.App.Commands;

/// <summary><c>skycab demo taxi</c>: the taxi on a flat test ground with its HUD; drive, fly (F) and refuel.</summary>
public static class DemoTaxiCommand
{
    public static Command Create(CommandContext context)
    {
        var run = new GameRunOptions();
        var overlay = new Option<bool>("--overlay") { Description = "Start with the debug overlay (F3) showing" };
        var fly = new Option<bool>("--fly") { Description = "Start in the air (for pictures of the flying taxi)" };
        var command = new Command("taxi", "Drive and fly the taxi on a flat test ground");
        run.AddTo(command);
        command.Options.Add(overlay);
        command.Options.Add(fly);
        command.SetAction(result =>
        {
            string dataDir = context.OpenDataDirectory(result);
            LaunchOptions launch = run.ToLaunchOptions(result, dataDir);
            if (launch.Headless) return context.Fail(ExitCodes.Usage, "skycab demo taxi draws a window; it has no --headless mode");
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            bool startFlying = result.GetValue(fly);
            void Setup(EngineHost host)
            {
                TaxiTestScene.startInFlight = startFlying;
                TaxiTestScene.Register();
                Scenes.Load(TaxiTestScene.SceneName);
            }
            return Engine.Desktop.DesktopRunner.Run(DesktopLaunch.For(launch, Setup, result.GetValue(overlay)) with { Title = "SkyCab - taxi test ground" });
        });
        return command;
    }
}
