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
/// Kinds: "design", "progression", "resource", "ad" (primary) and "event" (secondary).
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
    [JsonPropertyName("time")] public DateTime Time { get; set; }
    [JsonPropertyName("session")] public string Session { get; set; } = "";
}

public static class AnalyticsKinds
{
    public const string Design = "design";
    public const string Progression = "progression";
    public const string Resource = "resource";
    public const string Ad = "ad";
    public const string Named = "event";
}
