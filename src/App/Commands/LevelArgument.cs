using System.Globalization;

namespace SkyCab.App.Commands;

/// <summary>Reads "REGION1:N": a region the game has levels for and a level number within it.</summary>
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
}
