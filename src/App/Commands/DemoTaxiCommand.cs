/*
 * Builds the command that opens the taxi test ground in a window. DemoCommand.WindowDemo gets the
 * name, the description, both options and a callback that reads the parsed flags and runs the
 * desktop host with a Setup function that loads the scene.
 */
using System.CommandLine;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;

namespace SkyCab.App.Commands;

/// <summary><c>skycab demo taxi</c>: the taxi on a flat test ground with its HUD; drive, fly (F) and refuel.</summary>
public static class DemoTaxiCommand
{
    public static Command Create(CommandContext context)
    {
        var overlay = new Option<bool>("--overlay") { Description = "Start with the debug overlay (F3) showing" };
        var fly = new Option<bool>("--fly") { Description = "Start in the air (for pictures of the flying taxi)" };
        return DemoCommand.WindowDemo(context, "taxi", "Drive and fly the taxi on a flat test ground", (result, launch) =>
        {
            bool startFlying = result.GetValue(fly);
            void Setup(EngineHost host)
            {
                // startInFlight is static, so it is set on every run, false included, and before
                // Load, which takes only the scene's name.
                TaxiTestScene.startInFlight = startFlying;
                TaxiTestScene.Register();
                Scenes.Load(TaxiTestScene.SceneName);
            }
            return DesktopRunner.Run(DesktopLaunch.For(launch, Setup, result.GetValue(overlay)) with { Title = "SkyCab - taxi test ground" });
        }, overlay, fly);
    }
}
