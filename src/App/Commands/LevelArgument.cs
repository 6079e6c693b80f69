using System.Globalization;

namespace SkyCab.App.Commands;

/// <summary>Reads "REGION1:N" (a region the game has levels for and a level number within it) and plain region names.</summary>
public static class LevelArgument
{
    public const string Region1 = "REGION1";
    public const int Region1Levels = 14;

    public static bool TryParse(string? text, out int level, out string error)
    {
        level = 0;
        error = "";
        string value = text ?? "";
        int colon = value.IndexOf(':');
        string region = colon > 0 ? value[..colon] : value;
        if (colon <= 0 || !string.Equals(region, Region1, StringComparison.OrdinalIgnoreCase))
        {
            error = $"usage: REGION1:N with N from 1 to {Region1Levels} (unknown region in '{value}')";
            return false;
        }
        if (!int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > Region1Levels)
        {
            error = $"usage: REGION1:N with N from 1 to {Region1Levels} (not '{value}')";
            level = 0;
            return false;
        }
        return true;
    }

    /// <summary>A region's value name, "REGION1" to "REGION5" in any case; whether it has levels to play is the caller's to check.</summary>
    public static bool TryParseRegion(string? text, out SkyCab.Game.GameConstants.RegionEnum region, out string error)
    {
        error = "";
        string value = (text ?? "").Trim();
        for (var r = SkyCab.Game.GameConstants.RegionEnum.REGION1; r <= SkyCab.Game.GameConstants.RegionEnum.REGION5; r++)
        {
            if (!string.Equals(value, SkyCab.Game.GameConstants.RegionName(r), StringComparison.OrdinalIgnoreCase)) continue;
            region = r;
            return true;
        }
        region = SkyCab.Game.GameConstants.RegionEnum.None;
        error = $"--campaign needs a region, REGION1 to REGION5, not '{value}'";
        return false;
    }
}
