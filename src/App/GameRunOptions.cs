/*
 * Declares the command-line options of a game run, checks their text and maps the result onto
 * LaunchOptions. AddTo puts the options on a command before parsing; ToLaunchOptions reads them
 * back from the parse result through the same option objects, so both calls must be made on one
 * instance. The custom parsers report bad text with AddError and return null, while null without
 * an error means the option was not given. The levels and traffic options come from static
 * factories so that other commands can create their own.
 */
using System.CommandLine;
using System.CommandLine.Parsing;
using System.Globalization;
using SkyCab.Platform;

namespace SkyCab.App;

/// <summary>The root command's options for a game run, and their mapping onto <see cref="LaunchOptions"/>.</summary>
internal sealed class GameRunOptions
{
    /// <summary>
    /// Largest width or height accepted, inclusive; TryParseSize checks against it and ParseSize
    /// quotes it in the error.
    /// </summary>
    public const int MaxWindowSide = 16384;

    private readonly Option<bool> _headless = new("--headless") { Description = "Run without a window, with a fixed frame time" };
    private readonly Option<int?> _frames = new("--frames")
    {
        Description = "Stop after this many frames",
        HelpName = "N",
        CustomParser = result => ParsePositiveInt(result, "--frames"),
    };
    /// <summary>
    /// Nullable so that an absent size differs from a given one: ToLaunchOptions derives SizeGiven
    /// from it, and the window then ignores the stored size.
    /// </summary>
    private readonly Option<(int Width, int Height)?> _size = new("--size")
    {
        Description = "Window size, e.g. 1280x720",
        HelpName = "WxH",
        CustomParser = ParseSize,
    };
    private readonly Option<bool> _fullscreen = new("--fullscreen") { Description = "Start in full screen" };
    private readonly Option<bool> _mute = new("--mute") { Description = "No sound" };
    private readonly Option<string?> _screenshot = new("--screenshot") { Description = "Save a screenshot to PATH", HelpName = "PATH" };
    private readonly Option<float?> _at = new("--at")
    {
        Description = "When to take the screenshot, in real seconds from the first frame (default 3)",
        HelpName = "SECONDS",
        CustomParser = ParseSeconds,
    };
    private readonly Option<bool> _dev = new("--dev") { Description = "Developer shortcuts" };
    private readonly Option<double?> _clockOffset = new("--clock-offset")
    {
        Description = "Move the wall clock of the timed rewards and notifications by HOURS (fractions and negative allowed)",
        HelpName = "HOURS",
        CustomParser = ParseClockOffset,
    };
    private readonly Option<string?> _levels = LevelsOption();
    private readonly Option<AdOptions?> _ads = new("--ads")
    {
        Description = "House-ad behaviour, e.g. fill=0.8,fail=0.1",
        HelpName = "SETTINGS",
        CustomParser = ParseAds,
    };

    private readonly Option<Game.Traffic.TrafficDensity?> _traffic = TrafficOption();

    /// <summary><c>--traffic off|low|normal|high</c>: its own option so that commands with other run options (bench) take it too.</summary>
    public static Option<Game.Traffic.TrafficDensity?> TrafficOption() => new("--traffic")
    {
        Description = "How busy the streets are for this run: off, low, normal or high (default: the stored setting)",
        HelpName = "DENSITY",
        CustomParser = ParseTraffic,
    };

    /// <summary>
    /// A new option has to be added to this array as well as read in ToLaunchOptions; otherwise the
    /// command does not know it.
    /// </summary>
    public void AddTo(Command command)
    {
        foreach (Option option in new Option[] { _headless, _frames, _size, _fullscreen, _mute, _screenshot, _at, _dev, _clockOffset, _levels, _ads, _traffic })
            command.Options.Add(option);
    }

    /// <summary>
    /// Call it with the result of parsing a command that went through AddTo. Options that were not
    /// given fall back to the defaults of LaunchOptions, to false, to null or, for the clock, to 0.
    /// </summary>
    public LaunchOptions ToLaunchOptions(ParseResult result, string dataDir)
    {
        var defaults = new LaunchOptions { DataDir = dataDir };
        (int Width, int Height)? size = result.GetValue(_size);
        // An empty path counts as no screenshot. Any other is made absolute below, so it no longer
        // depends on the current folder.
        string? screenshot = result.GetValue(_screenshot);
        return defaults with
        {
            Headless = result.GetValue(_headless),
            Frames = result.GetValue(_frames),
            Width = size?.Width ?? defaults.Width,
            Height = size?.Height ?? defaults.Height,
            SizeGiven = size != null,
            Fullscreen = result.GetValue(_fullscreen),
            Mute = result.GetValue(_mute),
            ScreenshotPath = string.IsNullOrEmpty(screenshot) ? null : Path.GetFullPath(screenshot),
            ScreenshotAt = result.GetValue(_at) ?? defaults.ScreenshotAt,
            Dev = result.GetValue(_dev),
            Ads = result.GetValue(_ads),
            ClockOffsetHours = result.GetValue(_clockOffset) ?? 0,
            LevelsDir = LevelsFolder(result, _levels),
            Traffic = result.GetValue(_traffic),
        };
    }

    /// <summary>
    /// <c>--levels DIR</c>: the folder whose REGIONn.json files replace the built-in levels, instead
    /// of the data folder's levels/. Its own option so that commands with other run options (bench) take it too.
    /// </summary>
    public static Option<string?> LevelsOption()
    {
        var option = new Option<string?>("--levels")
        {
            Description = "Folder of level files (REGION1.json …) that replace the built-in levels, instead of the data folder's levels/",
            HelpName = "DIR",
        };
        // A folder that is not there would quietly play the built-in levels: the player would think theirs were bad.
        option.Validators.Add(result =>
        {
            // Reads the raw token, as validation looks at the text itself; no token is treated
            // like an empty name.
            string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
            if (string.IsNullOrWhiteSpace(text)) result.AddError("--levels needs a folder name, not an empty one");
            else if (!Directory.Exists(text)) result.AddError($"--levels needs an existing folder, not '{text}'");
        });
        return option;
    }

    /// <summary>
    /// Gives the absolute path, or null when the option is absent or empty. The caller passes the
    /// option object it added to its own command, since the value is looked up by that object.
    /// </summary>
    public static string? LevelsFolder(ParseResult result, Option<string?> option) =>
        result.GetValue(option) is string dir && dir.Length > 0 ? Path.GetFullPath(dir) : null;


    /// <summary>
    /// Leaves the spelling rules to TrafficSettings. The added error is what tells a refused word
    /// from an absent option, as both give null.
    /// </summary>
    internal static Game.Traffic.TrafficDensity? ParseTraffic(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (Game.Traffic.TrafficSettings.TryParse(text, out Game.Traffic.TrafficDensity density)) return density;
        result.AddError($"--traffic needs off, low, normal or high, not '{text}'");
        return null;
    }

    /// <summary>
    /// The message comes from AdOptions.TryParse, which knows which part of the settings it could
    /// not read.
    /// </summary>
    private static AdOptions? ParseAds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (AdOptions.TryParse(text, out AdOptions options, out string error)) return options;
        result.AddError(error);
        return null;
    }

    /// <summary>Longest move of the clock: a hundred years either way keeps every date representable.</summary>
    public const double MaxClockOffsetHours = 100 * 366 * 24;

    /// <summary>
    /// Accepts a leading sign and a decimal point, in the invariant culture, so 0.5 reads the same
    /// on any system. Exponents, spaces and thousands separators are refused. The limit is
    /// inclusive and works out at 878400 hours: -878400 passes, 878401 does not.
    /// </summary>
    internal static double? ParseClockOffset(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (double.TryParse(text, NumberStyles.AllowLeadingSign | NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out double hours)
            && double.IsFinite(hours) && Math.Abs(hours) <= MaxClockOffsetHours)
            return hours;
        result.AddError($"--clock-offset needs a number of hours, e.g. 6, -24 or 0.5 (at most {MaxClockOffsetHours} either way), not '{text}'");
        return null;
    }

    /// <summary>
    /// NumberStyles.None allows digits only, so "+5", "-1" and " 5" are refused. "0" parses but
    /// fails the check above zero, and a number too large for an int fails to parse. The name is
    /// only for the error text.
    /// </summary>
    private static int? ParsePositiveInt(ArgumentResult result, string name)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out int value) && value > 0) return value;
        result.AddError($"{name} needs a whole number above 0, not '{text}'");
        return null;
    }

    internal static (int Width, int Height)? ParseSize(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        if (TryParseSize(text, out int width, out int height)) return (width, height);
        result.AddError($"--size needs WIDTHxHEIGHT between 1 and {MaxWindowSide}, e.g. 1280x720, not '{text}'");
        return null;
    }

    /// <summary>
    /// Splits at the first x of either case: "1280x720" has it at 4, giving "1280" and "720". A
    /// cross at 0 ("x720") or none at all (-1) fails at once, and "1280x720x2" fails because
    /// "720x2" is not all digits. After a failure the out values may hold a half-read size, so use
    /// them only when the result is true.
    /// </summary>
    internal static bool TryParseSize(string text, out int width, out int height)
    {
        width = height = 0;
        int cross = text.IndexOfAny(['x', 'X']);
        return cross > 0
               && int.TryParse(text.AsSpan(0, cross), NumberStyles.None, CultureInfo.InvariantCulture, out width)
               && int.TryParse(text.AsSpan(cross + 1), NumberStyles.None, CultureInfo.InvariantCulture, out height)
               && width is >= 1 and <= MaxWindowSide
               && height is >= 1 and <= MaxWindowSide;
    }

    private static float? ParseSeconds(ArgumentResult result)
    {
        string text = result.Tokens.Count > 0 ? result.Tokens[0].Value : "";
        // With no sign allowed, "-1" fails to parse, which is what keeps the value at 0 or more.
        // The finite check refuses digits too large for a float, which parse as infinity.
        if (float.TryParse(text, NumberStyles.AllowDecimalPoint, CultureInfo.InvariantCulture, out float seconds) && float.IsFinite(seconds))
            return seconds;
        result.AddError($"--at needs a number of seconds (0 or more), not '{text}'");
        return null;
    }
}
