using SkyCab.Engine;

namespace SkyCab.Game.Traffic;

/// <summary>How busy the streets are.</summary>
public enum TrafficDensity { Off, Low, Normal, High }

/// <summary>
/// The player's traffic setting, kept under <see cref="SettingsKeys.Traffic"/>, and the run's
/// override from the command line (<c>--traffic</c>), which wins for that run without being stored.
/// </summary>
public static class TrafficSettings
{
    /// <summary>
    /// Off until the levels' countdowns and the autopilot's driving allow for traffic: the levels
    /// were timed on empty streets, and a player who turns traffic on chooses the harder city.
    /// </summary>
    public const TrafficDensity Default = TrafficDensity.Off;

    /// <summary>Set by the command line for this run only; null follows the stored setting.</summary>
    public static TrafficDensity? commandLine;

    /// <summary>The density this run plays with.</summary>
    public static TrafficDensity Current => commandLine ?? Stored();

    public static string Name(TrafficDensity d) => d switch
    {
        TrafficDensity.Off => "off",
        TrafficDensity.Low => "low",
        TrafficDensity.High => "high",
        _ => "normal",
    };

    public static bool TryParse(string? text, out TrafficDensity density)
    {
        switch (text?.Trim().ToLowerInvariant())
        {
            case "off": density = TrafficDensity.Off; return true;
            case "low": density = TrafficDensity.Low; return true;
            case "normal": density = TrafficDensity.Normal; return true;
            case "high": density = TrafficDensity.High; return true;
            default: density = Default; return false;
        }
    }

    public static TrafficDensity Stored()
    {
        if (!Preferences.TryGetEntry(SettingsKeys.Traffic, out PreferenceEntry entry)) return Default;
        string text = entry.Type == PreferenceType.Text ? Preferences.GetString(SettingsKeys.Traffic) : "";
        if (TryParse(text, out TrafficDensity density)) return density;
        Log.Warn($"settings: \"{SettingsKeys.Traffic}\" holds \"{entry.Value}\", not off, low, normal or high; using {Name(Default)}");
        return Default;
    }

    public static void Store(TrafficDensity density)
    {
        Preferences.SetString(SettingsKeys.Traffic, Name(density));
        Preferences.Save();
    }

    /// <summary>The next (+1) or previous (−1) density, round from high to off and back.</summary>
    public static TrafficDensity Step(TrafficDensity d, int step)
    {
        const int count = (int)TrafficDensity.High + 1;
        return (TrafficDensity)((((int)d + Math.Sign(step)) % count + count) % count);
    }

    /// <summary>Cars and walkers kept alive around the taxi at each density, before a region's own scale.</summary>
    public static (int cars, int walkers) Counts(TrafficDensity d) => d switch
    {
        TrafficDensity.Off => (0, 0),
        TrafficDensity.Low => (24, 60),
        TrafficDensity.High => (64, 170),
        _ => (48, 120),
    };
}
