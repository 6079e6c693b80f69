/*
 * Builds the demo command and its sub-commands, each of which opens one scene or screen in a
 * window. They share WindowDemo, which adds the game-run options, opens the data folder, refuses
 * unusable launch options and then calls the demo's own delegate. That delegate checks its extra
 * options, passes them on and starts the desktop runner with a setup callback. Some demos take
 * their settings through static members, which have to be set before the runner starts; others
 * capture them in the callback.
 */
using System.CommandLine;
using SkyCab.App.Demo;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;

namespace SkyCab.App.Commands;

/// <summary>
/// <c>skycab demo</c> and its sub-commands: scenes shown on their own in a window, with the same
/// window options as a game run.
/// </summary>
public sealed class DemoCommand : ISkyCabCommand
{
    /// <summary>
    /// The interface needs an instance method; the work is in the static Create, which uses no
    /// instance state.
    /// </summary>
    public Command Build(CommandContext context) => Create(context);

    public static Command Create(CommandContext context)
    {
        var overlay = new Option<bool>("--overlay") { Description = "Start with the debug overlay (F3) showing" };
        var widgets = new Option<bool>("--widgets") { Description = "Start with the widget showcase (Tab) showing" };
        // The parent command has an action of its own, so plain "skycab demo" shows the renderer
        // scene, while a sub-command's name runs that one instead.
        Command command = WindowDemo(context, "demo", "Show the renderer demo scene in a window", (result, launch) =>
        {
            // DemoScene.Setup is passed as a bare method and gets no parse result, so the flag
            // travels through this static member and must be set before Run.
            DemoScene.ShowWidgetsAtStart = result.GetValue(widgets);
            return DesktopRunner.Run(DesktopLaunch.For(launch, DemoScene.Setup, result.GetValue(overlay)));
        }, overlay, widgets);
        command.Subcommands.Add(CreateShop(context));
        command.Subcommands.Add(CreateResults(context));
        command.Subcommands.Add(CreateGarage(context));
        command.Subcommands.Add(CreateHud(context));
        command.Subcommands.Add(CreateSettings(context));
        command.Subcommands.Add(CreateRewards(context));
        command.Subcommands.Add(DemoTaxiCommand.Create(context));
        command.Subcommands.Add(CreateChase(context));
        return command;
    }

    /// <summary><c>skycab demo chase</c>: the chase meter over a route with the player and three rivals running along it.</summary>
    private static Command CreateChase(CommandContext context) =>
        WindowDemo(context, "chase", "Show the chase meter over a route with a player and three rivals in a window", (_, launch) =>
            DesktopRunner.Run(DesktopLaunch.For(launch, _ =>
            {
                // Opening the data folder has already opened its preferences file. Swapping in a
                // fresh store here makes the scene start without the player's saved preferences.
                Preferences.Use(new PreferenceStore());
                // Load finds the scene by name, so it has to be registered first.
                SkyCab.Game.ChaseTestScene.Register();
                Scenes.Load(SkyCab.Game.ChaseTestScene.SceneName);
            })));

    /// <summary>
    /// A window-only command: the game-run options plus <paramref name="extra"/>; a headless run or a
    /// negative --at is a usage error; otherwise <paramref name="run"/> opens the window.
    /// </summary>
    internal static Command WindowDemo(CommandContext context, string name, string description,
        Func<ParseResult, LaunchOptions, int> run, params Symbol[] extra)
    {
        // One instance per command: AddTo registers its options and ToLaunchOptions reads them
        // from the parse result, so the action has to capture this same object.
        var options = new GameRunOptions();
        var command = new Command(name, description);
        options.AddTo(command);
        // An option a demo reads in its delegate must also be listed in extra, or the command line
        // will not accept it. Symbols that are neither options nor arguments are passed over.
        foreach (Symbol symbol in extra)
        {
            if (symbol is Option option) command.Options.Add(option);
            else if (symbol is Argument argument) command.Arguments.Add(argument);
        }
        // The parent command is built by this helper too, so its name must not be doubled: "demo"
        // gives "skycab demo", "hud" gives "skycab demo hud".
        string label = name == "demo" ? "skycab demo" : $"skycab demo {name}";
        command.SetAction(result =>
        {
            // Demos have no throw-away folder: they use --data-dir or the default one. The folder
            // is opened first because the launch options carry its path; a folder that another
            // game holds ends the command here with a DataFolderException.
            string dataDir = context.OpenDataDirectoryForGame(result);
            LaunchOptions launch = options.ToLaunchOptions(result, dataDir);
            if (launch.Headless) return context.Fail(ExitCodes.Usage, $"{label} draws a window; it has no --headless mode");
            // A time of 0 is allowed; -1 is refused with the usage code before a window opens.
            if (launch.ScreenshotAt < 0f) return context.Fail(ExitCodes.Usage, $"--at needs 0 or more seconds, not {launch.ScreenshotAt}");
            // The demo's own checks run in this delegate, after the shared ones, and its return
            // value becomes the exit code.
            return run(result, launch);
        });
        return command;
    }

    /// <summary><c>skycab demo hud [--accept-after S]</c>: the job briefing HUD over a bare level.</summary>
    private static Command CreateHud(CommandContext context)
    {
        var acceptAfter = new Option<float?>("--accept-after") { Description = "Accept each request this many seconds after it shows, to see the countdown" };
        return WindowDemo(context, "hud", "Show the job briefing HUD over a bare level in a window", (result, launch) =>
        {
            float? accept = result.GetValue(acceptAfter);
            // The pattern does not match null, so leaving the option out passes; 0 passes as well,
            // and -1 is refused.
            if (accept is < 0f) return context.Fail(ExitCodes.Usage, $"--accept-after needs 0 or more seconds, not {accept}");
            // Assigned even when null, so the demo is told plainly that no automatic accept was
            // asked for.
            HudDemo.AcceptAfter = accept;
            return DesktopRunner.Run(DesktopLaunch.For(launch, HudDemo.Setup));
        }, acceptAfter);
    }

    /// <summary><c>skycab demo settings [--capture ACTION [--press KEY]]</c>: the settings screen on its own.</summary>
    private static Command CreateSettings(CommandContext context)
    {
        var capture = new Option<string?>("--capture") { Description = "Start changing this action's first key (Throttle, Fly, …)", HelpName = "ACTION" };
        var press = new Option<string?>("--press") { Description = "Then press this key (W, F, Space, …)", HelpName = "KEY" };
        return WindowDemo(context, "settings", "Show the settings screen in a window (it changes the data folder's settings)", (result, launch) =>
        {
            string? action = result.GetValue(capture);
            string? keyName = result.GetValue(press);
            // Stays null when --press is not given, which is different from a name that cannot be
            // parsed: that one ends in a usage error.
            Key? key = null;
            if (keyName != null)
            {
                if (!InputActions.TryParseKey(keyName, out Key parsed)) return context.Fail(ExitCodes.Usage, $"--press needs a key name such as W, F or Space, not '{keyName}'");
                key = parsed;
            }
            // The action name is handed on as typed, without a check here, whereas the key has
            // already been parsed. Neither option requires the other at this point.
            SettingsDemo.CaptureAction = action;
            SettingsDemo.PressKey = key;
            return DesktopRunner.Run(DesktopLaunch.For(launch, SettingsDemo.Setup));
        }, capture, press);
    }

    /// <summary>
    /// <c>skycab demo results [complete|fail|fuel|time|chase|rate|last|gift|video|buy|short|bought] [--press NAME]</c>:
    /// the results screen after a sample level; "rate" wins level 6 (the rate-us prompt), "last" the
    /// play after the region's last level; the last five show the taxi offers.
    /// </summary>
    private static Command CreateResults(CommandContext context)
    {
        var outcome = new Argument<string>("outcome") { Description = "complete, fail, fuel, time, chase, rate, last; the taxi offers: gift, video, buy, short (too little cash) or bought", DefaultValueFactory = _ => "complete" };
        // Other words are rejected while the command line is parsed, so the action does not run
        // and no data folder is opened for them.
        outcome.AcceptOnlyFromAmong(ResultsDemo.Outcomes);
        var press = new Option<string?>("--press") { Description = $"Press the button of this name {ResultsDemo.PressAfterSeconds} s in (DoubleCoins, Next, Replay, Menu, OfferNext, OfferWatch, OfferLater, OfferBuy, OfferClose)", HelpName = "NAME" };
        return WindowDemo(context, "results", "Show the results screen of a sample level in a window", (result, launch) =>
        {
            // The argument has a default value; the fallback satisfies the nullable return type
            // and repeats that default, so the two should be changed together.
            string which = result.GetValue(outcome) ?? "complete";
            ResultsDemo.Press = result.GetValue(press);
            // Setup needs more than the host, so a lambda captures the outcome and the ad
            // settings, while the button name goes through the static member set just above.
            return DesktopRunner.Run(DesktopLaunch.For(launch, host => ResultsDemo.Setup(host, which, launch.Ads)));
        }, outcome, press);
    }

    /// <summary><c>skycab demo rewards [six|calendar|main] [--claim] [--notify SECONDS]</c>: the main menu on a timed-reward panel.</summary>
    private static Command CreateRewards(CommandContext context)
    {
        var panel = new Argument<string>("panel") { Description = "six, calendar or main", DefaultValueFactory = _ => "six" };
        // The accepted names come from RewardsDemo, so a new panel has to be added there, and the
        // description above kept in step by hand.
        panel.AcceptOnlyFromAmong(RewardsDemo.Panels);
        var claim = new Option<bool>("--claim") { Description = "Claim the calendar's gift once the panel is open" };
        var notify = new Option<float?>("--notify") { Description = "Schedule a reminder due this many seconds in", HelpName = "SECONDS" };
        return WindowDemo(context, "rewards", "Show the main menu on a timed-reward panel in a window (it changes the data folder's profile)", (result, launch) =>
        {
            float? after = result.GetValue(notify);
            // A missing --notify is null and passes this test, then reaches Setup as null; 0 is
            // accepted.
            if (after is < 0f) return context.Fail(ExitCodes.Usage, $"--notify needs 0 or more seconds, not {after}");
            string which = result.GetValue(panel) ?? "six";
            bool press = result.GetValue(claim);
            return DesktopRunner.Run(DesktopLaunch.For(launch, host => RewardsDemo.Setup(host, launch, which, press, after)));
        }, panel, claim, notify);
    }

    /// <summary><c>skycab demo garage [--model N] [--press NAME] [--won]</c>: the menu's garage on one taxi.</summary>
    private static Command CreateGarage(CommandContext context)
    {
        var model = new Option<int>("--model") { Description = "Taxi to show, 0 to 6 (the demo player owns 0 and 1)", DefaultValueFactory = _ => 1 };
        var press = new Option<string?>("--press") { Description = "Then press the garage's button of this name (BuyCash, BuyCoins, Select, UnlockVideo …)", HelpName = "NAME" };
        var won = new Option<bool>("--won") { Description = "Show the taxi as just won on the results screen (the menu opens the garage on it)" };
        return WindowDemo(context, "garage", "Open the main menu's garage in a window", (result, launch) =>
        {
            int shown = result.GetValue(model);
            // The upper limit follows the number of taxi models: with 7 of them, 0 to 6 pass while
            // -1 and 7 are refused. The option's description states its range as fixed text, so it
            // does not follow a change in the count.
            if (shown < 0 || shown >= SkyCab.Game.TaxiModels.Count) return context.Fail(ExitCodes.Usage, $"--model needs 0 to {SkyCab.Game.TaxiModels.Count - 1}, not {shown}");
            // The button name and the won flag are read from the parse result when the setup
            // callback runs; the model was read earlier because it had to be checked before
            // opening a window.
            return DesktopRunner.Run(DesktopLaunch.For(launch, host => GarageDemo.Setup(host, shown, result.GetValue(press), result.GetValue(won), launch.Ads)));
        }, model, press, won);
    }

    /// <summary><c>skycab demo shop</c>: the store over a top bar, with house ads to watch.</summary>
    private static Command CreateShop(CommandContext context) =>
        WindowDemo(context, "shop", "Open the store over a top bar in a window", (_, launch) =>
            DesktopRunner.Run(DesktopLaunch.For(launch, host =>
            {
                // Without ad settings the advertising setup is left as it is. When there are some,
                // they are applied before the store starts.
                if (launch.Ads != null) SkyCab.Platform.Advertising.Configure(launch.Ads);
                SkyCab.Game.SceneBuilders.ShopDemo.Start(host);
            })));
}
