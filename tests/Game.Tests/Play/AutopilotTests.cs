using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;
using Xunit;

namespace SkyCab.Game.Tests.Play;

/// <summary>
/// The autopilot plays REGION1's levels headless through the player's controls and wins them, one
/// level at a time and as a whole campaign through the menus. Whole runs: slow, so they carry
/// Category=Autopilot (`--filter Category!=Autopilot` leaves them out while iterating).
/// </summary>
[Trait("Category", "Autopilot")]
public sealed class AutopilotTests
{
    /// <summary>
    /// Share of the level clock the autopilot must leave: a player drives slower than it does, so a
    /// level it wins with less to spare is one most players lose.
    /// </summary>
    private const float MinLevelClockSpare = 0.15f;

    /// <summary>
    /// Every level, for a new player (each first request holds the game paused until it is answered)
    /// and for one past the tutorial (requests wait without pausing): the two play differently.
    /// </summary>
    public static TheoryData<string, int, bool> Levels()
    {
        var data = new TheoryData<string, int, bool>();
        foreach (RegionContent region in RegionContent.All)
            foreach (bool tutorialDone in new[] { false, true })
                for (int level = 1; level <= GameConstants.GetTotalLevelsOf(region.value); level++) data.Add(region.region, level, tutorialDone);
        return data;
    }

    [Theory]
    [MemberData(nameof(Levels))]
    public void Autopilot_completes_the_level(string regionName, int level, bool tutorialDone)
    {
        RegionContent region = RegionContent.Named(regionName)!;
        // Each run is a new installation: the run-long services of an earlier run's world are gone.
        StartLikeANewProcess();
        if (tutorialDone) Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        (AutopilotResult result, _) = AutopilotSession.RunHeadless(region, level, seed: 1);
        Assert.Equal(LevelStates.Complete, result.levelState);
        Assert.True(result.rides > 0 && result.cash > 0, AutopilotSession.Describe(region, level, result));
        Assert.True(result.levelClockSpare >= MinLevelClockSpare, AutopilotSession.Describe(region, level, result));
        GameConstants.RestoreStartValues();
    }

    /// <summary>
    /// From a fresh install through consent, the menus, every level and its results screen to the
    /// region's end: the region's count + 1 levels won (after the last level Next plays one more, and
    /// its success hides Next), everything unlocked, the play counters agreeing with the plays, and
    /// the wallet holding what it started with plus the fares and the results screen's coins per win.
    /// </summary>
    [Fact]
    public void A_campaign_from_a_fresh_install_wins_the_region_and_is_paid_for_every_level()
    {
        const GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1;
        (int startCash, int startCoins) = FreshWalletBalances();
        StartLikeANewProcess();

        // Adverts run as in the game: the results screen's interstitials show and must be closed.
        CampaignRun run = CampaignSession.RunHeadless(region, seed: 1, startServices: host =>
        {
            Advertising.Configure(AdOptions.Default);
            Advertising.AttachTo(host);
        });

        MenuDriver driver = run.driver;
        string played = string.Join("; ", driver.levels.Select(l => CampaignSession.Describe(region, l)));
        Assert.True(driver.allWon, $"{driver.failure} after {played}");
        int total = GameConstants.GetTotalLevelsOf(region);
        // Each level until it is won (a lost one is played again), ending with the play after the last.
        Assert.Equal(Enumerable.Range(1, total + 1), driver.levels.Where(l => l.result.won).Select(l => l.level));
        Assert.True(driver.advertsClosed > 0, "no interstitial was shown and closed on the way");
        int lost = driver.levels.Count(l => !l.result.won);
        CampaignSummary s = run.summary;
        Assert.Equal((total, driver.levels.Count, total + 1, lost), (s.unlocked, s.playsTotal, s.playsWon, s.playsFailed));
        // Fares are paid for every play but one that ran out of level time or fuel; coins for each win.
        Assert.Equal(startCash + driver.levels.Where(l => !l.outOfTimeOrFuel).Sum(l => l.result.cash), s.cash);
        Assert.Equal(startCoins + (total + 1) * GameOverSceneBuilder.LevelCoins, s.coins);
        GameConstants.RestoreStartValues();
    }

    /// <summary>Empty stores, and none of the process-wide references earlier tests' worlds left behind.</summary>
    internal static void StartLikeANewProcess()
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        GameConstants.RestoreStartValues();
        Time.timeScale = 1f;
        Analytics.ResetForNewRun();
        LocalGamesService.Current = new LocalGamesService();
        UserConsentManager.IS_USER_CONSENT_SHOWN = false;
        ServiceInstances.Forget();
    }

    /// <summary>What a new player's wallet holds once it has started, by its own rules (defaults and the tutorial's top-up).</summary>
    private static (int cash, int coins) FreshWalletBalances()
    {
        using var host = new HeadlessHost();
        Preferences.Use(new PreferenceStore());
        EconomyPrefabs.Wallet();
        host.RunFrames(2);
        return (MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.CASH), MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.COIN));
    }
}
