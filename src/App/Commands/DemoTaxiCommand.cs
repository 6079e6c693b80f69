using System.CommandLine;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using SkyCab.Game;

namespace SkyCab.App.Commands;

/// <summary>`skycab demo taxi`: the taxi on a flat test ground with its HUD; drive, fly (F) and refuel.</summary>
public static class DemoTaxiCommand
{
    public static Command Create()
    {
        var size = new Option<string>("--size") { Description = "window size as WxH", DefaultValueFactory = _ => "1280x720" };
        var fullscreen = new Option<bool>("--fullscreen") { Description = "start full screen (F11 toggles)" };
        var mute = new Option<bool>("--mute") { Description = "no sound" };
        var screenshot = new Option<string?>("--screenshot") { Description = "save a PNG here after --at seconds and exit" };
        var at = new Option<float>("--at") { Description = "game seconds before the screenshot", DefaultValueFactory = _ => 3f };
        var overlay = new Option<bool>("--overlay") { Description = "start with the debug overlay (F3) showing" };
        var fly = new Option<bool>("--fly") { Description = "start in the air (for screenshots of the flying taxi)" };

        var command = new Command("taxi", "Drive and fly the taxi on a flat test ground");
        foreach (Option o in new Option[] { size, fullscreen, mute, screenshot, at, overlay, fly }) command.Add(o);
        command.SetAction(result =>
        {
            if (DesktopRunner.ParseSize(result.GetValue(size)) is not (int w, int h))
            {
                Console.Error.WriteLine($"skycab demo taxi: --size \"{result.GetValue(size)}\" is not WxH (for example 1280x720)");
                return 1;
            }
            float seconds = result.GetValue(at);
            if (!float.IsFinite(seconds) || seconds < 0f)
            {
                Console.Error.WriteLine($"skycab demo taxi: --at {seconds} must be zero or more seconds");
                return 1;
            }
            bool startFlying = result.GetValue(fly);
            return DesktopRunner.Run(new DesktopOptions
            {
                ShowDebugOverlay = result.GetValue(overlay),
                Width = w,
                Height = h,
                Fullscreen = result.GetValue(fullscreen),
                Mute = result.GetValue(mute),
                ScreenshotPath = result.GetValue(screenshot),
                ScreenshotAt = seconds,
                Title = "SkyCab - taxi test ground",
                Layers = new Func<DesktopHost, IFrameSystem>[] { _ => new UiRenderer() },
                Setup = _ =>
                {
                    TaxiTestScene.Register();
                    if (startFlying) TaxiTestScene.startInFlight = true;
                    Scenes.Load(TaxiTestScene.SceneName);
                },
            });
        });
        return command;
    }
}
