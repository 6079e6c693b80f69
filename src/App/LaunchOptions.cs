namespace SkyCab.App;

/// <summary>What the command line asked of a game run (no sub-command, or `play`/`autopilot` later).</summary>
public sealed record LaunchOptions
{
    public required string DataDir { get; init; }
    public bool Headless { get; init; }
    /// <summary>Frames to run headless; null runs until the game quits.</summary>
    public int? Frames { get; init; }
    public int Width { get; init; } = 1280;
    public int Height { get; init; } = 720;
    /// <summary>--size was given: the window opens at that size, whatever the stored settings say.</summary>
    public bool SizeGiven { get; init; }
    public bool Fullscreen { get; init; }
    public bool Mute { get; init; }
    public string? ScreenshotPath { get; init; }
    public float ScreenshotAt { get; init; } = 3f;
    /// <summary>Developer shortcuts in release builds.</summary>
    public bool Dev { get; init; }
    /// <summary>Hours the wall clock of the timed rewards and notifications is moved by (--clock-offset).</summary>
    public double ClockOffsetHours { get; init; }
    /// <summary>Folder of level files replacing the built-in ones (--levels); null: the data folder's levels/.</summary>
    public string? LevelsDir { get; init; }
    /// <summary>Traffic density for this run (--traffic); null follows the stored setting.</summary>
    public SkyCab.Game.Traffic.TrafficDensity? Traffic { get; init; }
    /// <summary>House-ad fill rate and failures; null keeps the defaults.</summary>
    public SkyCab.Platform.AdOptions? Ads { get; init; }
}
