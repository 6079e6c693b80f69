using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>
/// How busy a region's streets are, on top of the player's setting: a scale for cars and walkers,
/// and the levels whose rush hour jams one avenue (numbered as the city names them, "Avenue 3"), so
/// that taking off pays there. A region not listed gets <see cref="Default"/>: every new city has
/// traffic without an entry here.
/// </summary>
public sealed record RegionTraffic(string region, float carScale, float walkerScale, int rushAvenue, IReadOnlyList<int> rushLevels)
{
    public static readonly RegionTraffic Default = new("", 1f, 1f, 0, []);

    /// <summary>
    /// The regions' rows. REGION1's third avenue runs through the middle of town past most fares:
    /// jammed on a few levels spread over the region, it is what teaches the player to fly over.
    /// </summary>
    public static readonly IReadOnlyList<RegionTraffic> Table =
    [
        new("REGION1", 1f, 1f, 3, [4, 8, 12]),
        new("REGION2", 0.9f, 1.1f, 2, [3, 7, 11]),
        new("REGION3", 0.8f, 0.8f, 2, [5, 10]),
        new("REGION4", 0.7f, 0.6f, 2, [4, 9]),
        new("REGION5", 1.1f, 1.2f, 3, [2, 6, 10, 13]),
    ];

    public static RegionTraffic For(string region)
    {
        foreach (RegionTraffic row in Table)
            if (string.Equals(row.region, region, StringComparison.OrdinalIgnoreCase)) return row;
        return Default;
    }

    /// <summary>The 0-based avenue the level jams, or −1. An avenue the city does not have jams none, with one log line.</summary>
    public int RushAvenueFor(int level, CityLayout city)
    {
        bool rush = false;
        foreach (int l in rushLevels) rush |= l == level;
        if (!rush || rushAvenue <= 0) return -1;
        if (rushAvenue > city.avenueX.Length)
        {
            Log.Warn($"traffic: {region} has no Avenue {rushAvenue} (its city has {city.avenueX.Length}); level {level} has no rush hour");
            return -1;
        }
        return rushAvenue - 1;
    }

    /// <summary>The level's own seed: the city's seed and the level number, so each level's streets differ but repeat.</summary>
    public static int LevelSeed(int citySeed, int level) => unchecked(citySeed * 7919 + level * 104729 + 17);
}
