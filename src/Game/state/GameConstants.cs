using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The game-state record: plain values that carry a choice or a level's figures from one scene to the
/// next within a run, plus a few operations over the preference store. It is static, so every scene
/// reaches the same values and they survive scene loads; nothing here is saved as a whole.
/// </summary>
public static class GameConstants
{
    public enum RegionEnum
    {
        REGION1 = 0,
        REGION2 = 1,
        REGION3 = 2,
        REGION4 = 3,
        REGION5 = 4,
        TRAINING = 5,
        FTUE_COMPLETE = 6,
        None = 7,
    }

    /// <summary>Number of values of <see cref="RegionEnum"/>.</summary>
    public const int RegionCount = 8;

    /// <summary>Number of playable regions with their own level counts (REGION1 … REGION5).</summary>
    public const int PlayableRegionCount = 5;

    // ---- Selection and cross-scene flags ----
    public static RegionEnum selectedRegion;
    public static int texi_selectedTexiIndex;
    public static int bikeSelected;
    public static bool newBikeBought;
    public static int NEW_BIKE_INDEX;
    public static int SelectedWeapon;
    public static bool ViewingGunsInGarage;
    public static bool cameFromGamePlay;
    public static bool cameFromSelection;
    public static bool userConsent;
    public static bool testing;
    public static bool alreadyRevived;
    public static bool levelCompleted;
    public static bool isLevelFailed;
    public static bool isReverse;
    public static bool isBikeUnlockedOnRewardedVideo;
    public static bool isBoosting;
    public static bool text_IsTexiLoaded;

    /// <summary>
    /// The vehicle-update stop flag. The dynamic-settings zones expose it as
    /// <c>BikeDynamicSettings.isStopBikeUpdate</c>; it lives here so that <see cref="Reset"/> can clear
    /// it without the state layer depending on the vehicles.
    /// </summary>
    public static bool isStopBikeUpdate;

    // ---- Figures of the current taxi level ----
    public static int texi_totalJobs;
    public static int texi_LevelReward;
    public static float texi_TimeElapsed;
    public static bool texi_outOfTime;
    public static bool texi_outOfFuel;
    public static int texi_cash;
    public static float levelTime;

    // ---- Constants ----
    public const int region1Levels = 14;
    public const int region2Levels = 13;
    public const int region3Levels = 13;
    public const int region4Levels = 11;
    public const int region5Levels = 14;

    /// <summary>Level buttons shown per region by the level selection (REGION5 shows 10 of its 14).</summary>
    public static readonly int[] levelCount = [14, 13, 13, 11, 10];

    public const string successPlayCountPref = PrefKeys.PlayCountSuccess;
    public const string failPlayCountPref = PrefKeys.PlayCountFail;
    public const string totalPlayCountPref = PrefKeys.PlayCountTotal;
    public const string UnlockedLevelPref = PrefKeys.UnlockedLevelsPrefix;
    public const string texi_UnlockAllLevels = PrefKeys.UnlockAllLevels;
    public const string texi_tutorialCompleted = PrefKeys.TutorialCompleted;
    public const string FTUE = PrefKeys.Ftue;
    public const string help = PrefKeys.Help;
    public const string allBikes = PrefKeys.AllBikes;
    public const MyVirtualCurrency.CurrencyTypeEnum P_Cash = MyVirtualCurrency.CurrencyTypeEnum.CASH;
    public const MyVirtualCurrency.CurrencyTypeEnum P_Coin = MyVirtualCurrency.CurrencyTypeEnum.COIN;

    // Not persisted: the decisions start again with every run.
    private static int interstitialOnSuccessCount;
    private static int interstitialOnFailedCount;

    private static readonly int[] RegionLevelCounts = [region1Levels, region2Levels, region3Levels, region4Levels, region5Levels];
    private static readonly string[] RegionNames = BuildRegionNames();

    private static string[] BuildRegionNames()
    {
        var names = new string[RegionCount];
        for (int i = 0; i < RegionCount; i++) names[i] = ((RegionEnum)i).ToString();
        return names;
    }

    /// <summary>The region's value name ("REGION3", "TRAINING"), used as text in keys, scene and event names.</summary>
    public static string RegionName(RegionEnum region) =>
        (int)region is >= 0 and < RegionCount ? RegionNames[(int)region] : ((int)region).ToString(System.Globalization.CultureInfo.InvariantCulture);

    /// <summary>Puts every value back to its start-of-process value (a new run, or a test).</summary>
    public static void RestoreStartValues()
    {
        selectedRegion = RegionEnum.REGION1;
        texi_selectedTexiIndex = 0;
        bikeSelected = 0;
        newBikeBought = false;
        NEW_BIKE_INDEX = 0;
        SelectedWeapon = 0;
        ViewingGunsInGarage = false;
        cameFromGamePlay = false;
        cameFromSelection = false;
        userConsent = false;
        testing = false;
        alreadyRevived = false;
        levelCompleted = false;
        isLevelFailed = false;
        isReverse = false;
        isBikeUnlockedOnRewardedVideo = false;
        isBoosting = false;
        text_IsTexiLoaded = false;
        isStopBikeUpdate = false;
        texi_totalJobs = 0;
        texi_LevelReward = 0;
        texi_TimeElapsed = 0f;
        texi_outOfTime = false;
        texi_outOfFuel = false;
        texi_cash = 0;
        levelTime = 0f;
        interstitialOnSuccessCount = 0;
        interstitialOnFailedCount = 0;
    }

    /// <summary>Clears the vehicle-update stop flag; the scene assembly calls it on its first frame.</summary>
    public static void Reset() => isStopBikeUpdate = false;

    /// <summary>Always yes; counts the decisions for the log.</summary>
    public static bool ShowInterstitialOnGameSuccess(int location)
    {
        _ = location;
        interstitialOnSuccessCount++;
        Log.Info("+++ Interstitial Mission Success Count:  " + interstitialOnSuccessCount);
        return true;
    }

    /// <summary>Yes on every second failure of the run.</summary>
    public static bool ShowInterstitialOnGameFail(int location)
    {
        _ = location;
        interstitialOnFailedCount++;
        Log.Info("+++ Interstitial Mission Fail Count:  " + interstitialOnFailedCount);
        if (interstitialOnFailedCount < 2) return false;
        interstitialOnFailedCount = 0;
        return true;
    }

    public static int GetSuccessPlayCount() => Preferences.GetInt(successPlayCountPref, 0);
    public static int GetTotalPlayCount() => Preferences.GetInt(totalPlayCountPref, 0);
    public static int GetFailedPlayCount() => Preferences.GetInt(failPlayCountPref, 0);

    /// <summary>
    /// Unlocked-level count of the selected region. With the all-levels flag set it first stores 14
    /// (the largest region's size) for that region, whatever the region's own size.
    /// </summary>
    public static int GetUnlockedLevels()
    {
        if (Preferences.GetInt(texi_UnlockAllLevels, 0) == 1)
            Preferences.SetInt(PrefKeys.UnlockedLevels(selectedRegion), region1Levels);
        return Preferences.GetInt(PrefKeys.UnlockedLevels(selectedRegion), 0);
    }

    public static int GetUnlockedLevelsOfRegion(RegionEnum targetRegion) =>
        Preferences.GetInt(PrefKeys.UnlockedLevels(targetRegion), 0);

    public static void SetUnlockedLevels(int level)
    {
        Preferences.SetInt(PrefKeys.UnlockedLevels(selectedRegion), level);
        Preferences.Save();
    }

    public static void SetUnlockedLevelsOfRegion(RegionEnum targetRegion, int level)
    {
        Preferences.SetInt(PrefKeys.UnlockedLevels(targetRegion), level);
        Preferences.Save();
    }

    /// <summary>
    /// Keeps the first three regions level with each other: the one strictly ahead of both others
    /// lends its unlocked-level count to them; a tie for the lead changes nothing. The other regions
    /// keep their own. The results screen and the skip-level reward both use it.
    /// </summary>
    public static void EvenOutFirstRegions()
    {
        const RegionEnum r1 = RegionEnum.REGION1, r2 = RegionEnum.REGION2, r3 = RegionEnum.REGION3;
        int a = GetUnlockedLevelsOfRegion(r1);
        int b = GetUnlockedLevelsOfRegion(r2);
        int c = GetUnlockedLevelsOfRegion(r3);
        if (a > b && a > c) SetBoth(r2, r3, a);
        else if (b > a && b > c) SetBoth(r1, r3, b);
        else if (c > a && c > b) SetBoth(r1, r2, c);
    }

    private static void SetBoth(RegionEnum x, RegionEnum y, int count)
    {
        SetUnlockedLevelsOfRegion(x, count);
        SetUnlockedLevelsOfRegion(y, count);
    }

    public static void SetNewBikeUnlocked(int bikeIndex)
    {
        newBikeBought = true;
        NEW_BIKE_INDEX = bikeIndex;
        bikeSelected = bikeIndex;
    }

    public static bool IsFTUECompleted() => Preferences.GetInt(FTUE, 0) == 1;

    public static void SetFTUECompleted()
    {
        Preferences.SetInt(FTUE, 1);
        Preferences.Save();
    }

    /// <summary>Opens every region and all its levels. Leaves the flush to the caller.</summary>
    public static void UnlockAllRegions()
    {
        for (int i = 0; i < PlayableRegionCount; i++) Preferences.SetInt(PrefKeys.Region((RegionEnum)i), 1);
        for (int i = 0; i < PlayableRegionCount; i++) Preferences.SetInt(PrefKeys.UnlockedLevels((RegionEnum)i), RegionLevelCounts[i]);
    }

    /// <summary>Level count of the selected region; 5 for a region without its own count (training included).</summary>
    public static int GetTotalLevels() => GetTotalLevelsOf(selectedRegion);

    public static int GetTotalLevelsOf(RegionEnum region) =>
        (int)region is >= 0 and < PlayableRegionCount ? RegionLevelCounts[(int)region] : 5;

    /// <summary>
    /// Whether the player has every level of every region open. The unlocked-level counts decide, not
    /// the region flags: REGION1 is open from the start and nothing in normal play stores its flag, so
    /// the flags alone would never all read 1. Every one of the five counts must reach its region's
    /// level count (65 levels in all); the all-levels flag counts as every level open, as it does in
    /// the level selection.
    /// </summary>
    public static bool IsAllRegionsUnlocked()
    {
        if (Preferences.GetInt(texi_UnlockAllLevels, 0) == 1) return true;
        for (int i = 0; i < PlayableRegionCount; i++)
        {
            if (GetUnlockedLevelsOfRegion((RegionEnum)i) < RegionLevelCounts[i]) return false;
        }
        return true;
    }
}
