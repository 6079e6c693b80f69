using System.Globalization;

namespace SkyCab.Platform;

/// <summary>
/// Settings of the house-ad service: the share of load requests that get an advert (fill) and the
/// share of show requests that fail. Parsed from "fill=0.8,fail=0.1" (the --ads option).
/// </summary>
public sealed record AdOptions
{
    public double FillRate { get; init; } = 1.0;
    public double FailRate { get; init; }
    /// <summary>Seed for the fill and failure draws; fixed so that runs can be repeated.</summary>
    public int Seed { get; init; } = 1;

    public static AdOptions Default { get; } = new();

    /// <summary>Parses "fill=0.8,fail=0.1,seed=3"; false with a message naming the bad part.</summary>
    public static bool TryParse(string? text, out AdOptions options, out string error)
    {
        options = Default;
        error = "";
        if (string.IsNullOrWhiteSpace(text)) return true;
        AdOptions result = Default;
        foreach (string rawPart in text.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            int eq = rawPart.IndexOf('=');
            if (eq <= 0)
            {
                error = $"--ads: '{rawPart}' is not name=value";
                return false;
            }
            string name = rawPart[..eq].Trim().ToLowerInvariant();
            string value = rawPart[(eq + 1)..].Trim();
            switch (name)
            {
                case "fill" or "fail":
                    if (!double.TryParse(value, NumberStyles.Float, CultureInfo.InvariantCulture, out double rate) || !(rate >= 0 && rate <= 1))
                    {
                        error = $"--ads: {name} must be a number from 0 to 1, got '{value}'";
                        return false;
                    }
                    result = name == "fill" ? result with { FillRate = rate } : result with { FailRate = rate };
                    break;
                case "seed":
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--ads: seed must be a whole number, got '{value}'";
                        return false;
                    }
                    result = result with { Seed = seed };
                    break;
                default:
                    error = $"--ads: unknown setting '{name}' (known: fill, fail, seed)";
                    return false;
            }
        }
        options = result;
        return true;
    }
}
