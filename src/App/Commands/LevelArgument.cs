using System.Globalization;
using SkyCab.Game.Content;

namespace SkyCab.App.Commands;

/// <summary>Reads "REGION1:N" (a region the game has levels for and a level number within it) and plain region names.</summary>
public static class LevelArgument
{
    /// <summary>"REGION1:N" … "REGION5:N" for every region whose city is in the game, N one of its levels.</summary>
    public static string Usage => "usage: " + string.Join(", ", RegionContent.All.Select(r => $"{r.region}:N (1 to {LevelCount(r)})"));

    /// <summary>The training run's name on the command line (any case).</summary>
    public const string Training = "TRAINING";

    /// <summary>Whether <paramref name="text"/> names the training run rather than a region's level.</summary>
    public static bool IsTraining(string? text) => string.Equals((text ?? "").Trim(), Training, StringComparison.OrdinalIgnoreCase);

    /// <summary>Levels the region plays: the game's count for it.</summary>
    public static int LevelCount(RegionContent region) => SkyCab.Game.GameConstants.GetTotalLevelsOf(region.value);

    public static bool TryParse(string? text, out RegionContent region, out int level, out string error)
    {
        level = 0;
        error = "";
        region = RegionContent.Region1;
        string value = text ?? "";
        int colon = value.IndexOf(':');
        RegionContent? named = colon > 0 ? RegionContent.Named(value[..colon]) : null;
        if (named == null)
        {
            error = $"{Usage} (unknown region in '{value}')";
            return false;
        }
        region = named;
        if (!int.TryParse(value.AsSpan(colon + 1), NumberStyles.None, CultureInfo.InvariantCulture, out level) || level < 1 || level > LevelCount(named))
        {
            error = $"{Usage} (not '{value}')";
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
