using System.Globalization;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Reads the menu's stored progress and choices as values the menus can use. A preferences file
/// edited by hand, or written by an older build, can hold a level of 0, a count of 99 or a taxi that
/// does not exist; each such value is read as the nearest sound one and named once in the log
/// (per key and value, for as long as this reader lives: one menu visit), and the stored value is
/// left as it is.
/// </summary>
public sealed class StoredProgress
{
    private readonly HashSet<(string key, int value)> _reported = new();

    /// <summary>
    /// Unlocked-level count of <paramref name="region"/>, 0 … the region's level count. The selected
    /// region is read through <see cref="GameConstants.GetUnlockedLevels"/>, which also applies the
    /// all-levels flag. With that flag set, a count above the region's size is how the flag is
    /// stored (14 for every region), not damage, so it is read as "all" without a word.
    /// </summary>
    public int UnlockedLevels(GameConstants.RegionEnum region)
    {
        int stored = region == GameConstants.selectedRegion ? GameConstants.GetUnlockedLevels() : GameConstants.GetUnlockedLevelsOfRegion(region);
        int total = GameConstants.GetTotalLevelsOf(region);
        if (stored > total && Preferences.GetInt(PrefKeys.UnlockAllLevels, 0) == 1) return total;
        return InRange(PrefKeys.UnlockedLevels(region), stored, 0, total);
    }

    /// <summary>The stored "Level" as a level of <paramref name="region"/>: 1 … its level count.</summary>
    public int Level(GameConstants.RegionEnum region) =>
        InRange(PrefKeys.Level, Preferences.GetInt(PrefKeys.Level, 0), 1, GameConstants.GetTotalLevelsOf(region));

    /// <summary>
    /// The selected taxi ("Bicycle"), 0 … <see cref="TaxiModels.Count"/> − 1. An index that names no
    /// taxi reads as 0, the taxi every player owns from the first start: the nearest index might be
    /// a taxi the player has not bought.
    /// </summary>
    public int Bicycle()
    {
        int stored = Preferences.GetInt(PrefKeys.Bicycle, 0);
        if (stored is >= 0 and < TaxiModels.Count) return stored;
        Report(PrefKeys.Bicycle, stored, $"names no taxi (0 to {TaxiModels.Count - 1})", 0);
        return 0;
    }

    /// <summary>A region's unlocked flag; anything but 0 or 1 reads as the nearer of the two.</summary>
    public bool RegionFlag(GameConstants.RegionEnum region) =>
        InRange(PrefKeys.Region(region), Preferences.GetInt(PrefKeys.Region(region), 0), 0, 1) == 1;

    private int InRange(string key, int stored, int min, int max)
    {
        if (stored < min)
        {
            Report(key, stored, $"is below {min.ToString(CultureInfo.InvariantCulture)}", min);
            return min;
        }
        if (stored > max)
        {
            Report(key, stored, $"is above {max.ToString(CultureInfo.InvariantCulture)}", max);
            return max;
        }
        return stored;
    }

    private void Report(string key, int stored, string what, int readAs)
    {
        if (!_reported.Add((key, stored))) return;
        Log.Warn($"stored progress: \"{key}\" holds {stored.ToString(CultureInfo.InvariantCulture)}, which {what}; read as {readAs.ToString(CultureInfo.InvariantCulture)}");
    }
}
