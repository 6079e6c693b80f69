/*
 * Checks the game's static state and the progress it keeps in preferences: unlocked levels, region
 * sizes, the interstitial rhythm and the names built from regions. Members of GameConstants are
 * called unqualified through the static using. That state is shared by the whole process, so the
 * base class restores it and installs an empty store around each test. Several getters read
 * selectedRegion, which must therefore be set before they are called, while the OfRegion variants
 * take the region as an argument.
 */
using SkyCab.Engine;
using static SkyCab.Game.GameConstants;

namespace SkyCab.Game.Tests;

public sealed class GameConstantsTests : GameTestBase
{
    [Fact]
    public void A_fresh_install_reads_nothing_unlocked_and_no_plays()
    {
        for (int r = 0; r < PlayableRegionCount; r++)
        {
            // The cast relies on the playable regions being the first values of the enum, numbered
            // from 0 without gaps.
            selectedRegion = (RegionEnum)r;
            Assert.Equal(0, GetUnlockedLevels());
        }
        Assert.False(IsFTUECompleted());
        Assert.Equal((0, 0, 0), (GetSuccessPlayCount(), GetTotalPlayCount(), GetFailedPlayCount()));
        Assert.False(IsAllRegionsUnlocked());
    }

    [Fact]
    public void Interstitial_after_failure_is_shown_every_second_call_and_after_success_always()
    {
        // The array's elements are evaluated left to right, so these are four successive calls on
        // one running state. The pattern false, true, false, true needs that state to be at its
        // start value.
        bool[] fails = [ShowInterstitialOnGameFail(0), ShowInterstitialOnGameFail(0), ShowInterstitialOnGameFail(0), ShowInterstitialOnGameFail(0)];
        Assert.Equal([false, true, false, true], fails);
        Assert.True(ShowInterstitialOnGameSuccess(0));
        Assert.True(ShowInterstitialOnGameSuccess(0));
    }

    [Fact]
    public void Unlock_all_levels_flag_stores_fourteen_for_the_selected_region_whatever_its_size()
    {
        Preferences.SetInt(PrefKeys.UnlockAllLevels, 1);
        selectedRegion = RegionEnum.REGION4;
        // This read also writes: with the flag set it stores 14 for the selected region, though
        // REGION4 has 11 levels. REGION2 is not selected and still reads 0.
        Assert.Equal(14, GetUnlockedLevels());
        Assert.Equal(14, Preferences.GetInt("UnlockedLevelsREGION4"));
        Assert.Equal(0, GetUnlockedLevelsOfRegion(RegionEnum.REGION2));
    }

    [Fact]
    public void Unlocked_levels_are_kept_per_region_under_the_region_name()
    {
        // A file-backed store tells pending writes from flushed ones, so the clean store at the
        // end shows that both setters saved their value.
        UseFileStore();
        selectedRegion = RegionEnum.REGION2;
        SetUnlockedLevels(3);
        SetUnlockedLevelsOfRegion(RegionEnum.REGION5, 7);
        Assert.Equal(3, Preferences.GetInt("UnlockedLevelsREGION2"));
        Assert.Equal(7, Preferences.GetInt("UnlockedLevelsREGION5"));
        Assert.Equal(3, GetUnlockedLevels());
        Assert.False(Preferences.Store.IsDirty);
    }

    /// <summary>
    /// Values outside the five playable regions, None included, give 5.
    /// </summary>
    [Theory]
    [InlineData(RegionEnum.REGION1, 14)]
    [InlineData(RegionEnum.REGION2, 13)]
    [InlineData(RegionEnum.REGION3, 13)]
    [InlineData(RegionEnum.REGION4, 11)]
    [InlineData(RegionEnum.REGION5, 14)]
    [InlineData(RegionEnum.TRAINING, 5)]
    [InlineData(RegionEnum.FTUE_COMPLETE, 5)]
    [InlineData(RegionEnum.None, 5)]
    public void Total_levels_per_region(RegionEnum region, int expected)
    {
        selectedRegion = region;
        Assert.Equal(expected, GetTotalLevels());
    }

    [Fact]
    public void Unlock_all_regions_opens_every_region_and_level_without_flushing()
    {
        UseFileStore();
        UnlockAllRegions();
        // The store is still dirty, so a caller that needs the unlock to survive must flush it.
        // The setters for a single region's levels do not leave that to the caller.
        Assert.True(Preferences.Store.IsDirty);
        foreach (string key in new[] { "REGION1", "REGION2", "REGION3", "REGION4", "REGION5" }) Assert.Equal(1, Preferences.GetInt(key));
        Assert.Equal([14, 13, 13, 11, 14], Enumerable.Range(0, 5).Select(r => GetUnlockedLevelsOfRegion((RegionEnum)r)));
        Assert.True(IsAllRegionsUnlocked());
    }

    /// <summary>
    /// The counts are compared with the region sizes 14, 13, 13, 11 and 14 as minimums: 13 in the
    /// last region fails, while 20 everywhere passes.
    /// </summary>
    public static TheoryData<int[], int, bool> AllRegionCases => new()
    {
        // unlocked-level counts of REGION1..5, UnlockAllLevels, expected
        { [14, 13, 13, 11, 14], 0, true },
        { [14, 13, 13, 11, 13], 0, false },   // one level short in the last region
        { [20, 20, 20, 20, 20], 0, true },    // counts beyond a region's size (rewarded unlocks are uncapped)
        { [1, 0, 0, 0, 0], 1, true },         // the all-levels flag opens everything
        { [1, 1, 1, 1, 1], 0, false },
    };

    [Theory]
    [MemberData(nameof(AllRegionCases))]
    public void All_regions_unlocked_is_decided_by_the_level_counts(int[] counts, int unlockAll, bool expected)
    {
        for (int r = 0; r < counts.Length; r++) SetUnlockedLevelsOfRegion((RegionEnum)r, counts[r]);
        Preferences.SetInt(PrefKeys.UnlockAllLevels, unlockAll);
        Assert.Equal(expected, IsAllRegionsUnlocked());
    }

    [Fact]
    public void Region_flags_alone_do_not_count_as_everything_unlocked()
    {
        // These are the flags UnlockAllRegions also sets, here without any level counts, so every
        // region still has 0 levels unlocked.
        foreach (string key in new[] { "REGION1", "REGION2", "REGION3", "REGION4", "REGION5" }) Preferences.SetInt(key, 1);
        Assert.False(IsAllRegionsUnlocked());
    }

    [Fact]
    public void Reset_clears_only_the_vehicle_update_stop_flag()
    {
        isStopBikeUpdate = true;
        // A second field gets a value other than its start value, to show that Reset leaves it
        // alone, unlike RestoreStartValues in the base class.
        texi_LevelReward = 50;
        Reset();
        Assert.False(isStopBikeUpdate);
        Assert.Equal(50, texi_LevelReward);
    }

    /// <summary>
    /// The training scene is spelled "Training", while its preference key uses the enum's own name,
    /// "TRAINING". Changing either spelling would break scene loading or lose stored progress.
    /// </summary>
    [Theory]
    [InlineData(RegionEnum.REGION1, "GamePlay_REGION1", "UnlockedLevelsREGION1")]
    [InlineData(RegionEnum.REGION5, "GamePlay_REGION5", "UnlockedLevelsREGION5")]
    [InlineData(RegionEnum.TRAINING, "GamePlay_Training", "UnlockedLevelsTRAINING")]
    public void Region_names_make_scene_and_key_names(RegionEnum region, string scene, string key)
    {
        Assert.Equal(scene, SceneNames.GamePlay(region));
        Assert.Equal(key, PrefKeys.UnlockedLevels(region));
    }
}
