using System.Text.Json.Serialization;

namespace SkyCab.Platform;

/// <summary>Progression status of a progression event.</summary>
public enum ProgressionStatus
{
    Undefined = 0,
    Start = 1,
    Complete = 2,
    Fail = 3,
}

/// <summary>Direction of a currency flow recorded by the primary service.</summary>
public enum ResourceFlow
{
    Source,
    Sink,
}

/// <summary>
/// One line of an analytics log. Fields a kind does not use stay null and are left out of the line.
/// Kinds: "design", "progression", "resource", "ad", "screen" (primary) and "event" (secondary).
/// Primary records also carry where the player was (<see cref="Region"/>, <see cref="Level"/>)
/// when the game tells the service (<see cref="PlayContext"/>), so that reports can tell regions apart.
/// </summary>
public sealed class AnalyticsRecord
{
    [JsonPropertyName("kind")] public string Kind { get; set; } = "";
    [JsonPropertyName("name")] public string Name { get; set; } = "";
    [JsonPropertyName("value")] public double? Value { get; set; }
    [JsonPropertyName("status")] public string? Status { get; set; }
    [JsonPropertyName("progression")] public string[]? Progression { get; set; }
    [JsonPropertyName("currency")] public string? Currency { get; set; }
    [JsonPropertyName("flow")] public string? Flow { get; set; }
    /// <summary>The region the player had chosen ("REGION1"), when the game names one.</summary>
    [JsonPropertyName("region")] public string? Region { get; set; }
    /// <summary>The level number the player had chosen, when the game names one.</summary>
    [JsonPropertyName("level")] public int? Level { get; set; }
    /// <summary>On "screen" records: how the last level ended ("complete", "fail" …), when the game names it.</summary>
    [JsonPropertyName("outcome")] public string? Outcome { get; set; }
    [JsonPropertyName("time")] public DateTime Time { get; set; }
    [JsonPropertyName("session")] public string Session { get; set; } = "";
}

public static class AnalyticsKinds
{
    public const string Design = "design";
    public const string Progression = "progression";
    public const string Resource = "resource";
    public const string Ad = "ad";
    /// <summary>A scene became the one on screen (the record's name is the scene's).</summary>
    public const string Screen = "screen";
    public const string Named = "event";
}

/// <summary>
/// Where the player is, as the game sees it: the chosen region and level, and how the last level
/// ended. Every field may be null (nothing chosen yet, or not the game's to say).
/// </summary>
public readonly record struct PlayContext(string? region, int? level, string? outcome);
