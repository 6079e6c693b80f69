using System.Diagnostics;
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// A campaign's plays (this run's, won of all), and where it left the player's progress: unlocked
/// levels, the stored play counters (earlier runs' too, on a folder that has been played) and balances.
/// </summary>
public readonly record struct CampaignSummary(
    string region, int levelsPlayed, int levelsWon, int unlocked, int regionLevels,
    int playsTotal, int playsWon, int playsFailed, int cash, int coins)
{
    public static CampaignSummary Read(GameConstants.RegionEnum region, IReadOnlyList<CampaignLevel> levels)
    {
        int won = 0;
        foreach (CampaignLevel l in levels) if (l.result.won) won++;
        return new CampaignSummary(GameConstants.RegionName(region), levels.Count, won,
            GameConstants.GetUnlockedLevelsOfRegion(region), GameConstants.GetTotalLevelsOf(region),
            GameConstants.GetTotalPlayCount(), GameConstants.GetSuccessPlayCount(), GameConstants.GetFailedPlayCount(),
            MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.CASH), MyVirtualCurrency.Balance(MyVirtualCurrency.CurrencyTypeEnum.COIN));
    }

    public override string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"{region} campaign: {levelsWon} of {levelsPlayed} plays won; {unlocked} of {regionLevels} levels unlocked; play counters {playsTotal} ({playsWon} won, {playsFailed} failed); balances {cash} cash, {coins} coins");
}

/// <summary>A finished headless campaign: the driver with its levels and failure, the progress left, and its cost.</summary>
public sealed record CampaignRun(MenuDriver driver, CampaignSummary summary, double wallSeconds, double gameSeconds);

/// <summary>Starts a campaign from the boot scene and, headless, runs it to its end as fast as the CPU allows.</summary>
public static class CampaignSession
{
    /// <summary>Puts the driver in place (it survives every scene change) and loads the boot scene.</summary>
    public static MenuDriver Begin(GameConstants.RegionEnum region, int seed, InjectedInput pointerInput)
    {
        var o = new SceneObject("CampaignDriver", active: false);
        MenuDriver driver = o.AddComponent<MenuDriver>();
        driver.region = region;
        driver.seed = seed;
        driver.pointer = new VirtualPointer(pointerInput);
        SceneObject.DontDestroyOnLoad(o);
        o.SetActive(true);
        if (!IsPlayable(region))
            driver.Abandon($"campaign: {GameConstants.RegionName(region)} has no gameplay scene yet; nothing to play");
        else
            Scenes.Load(SceneIndexes.Boot);
        return driver;
    }

    /// <summary>
    /// Runs a whole campaign headless on a fresh host: the driver (its levels and failure), the
    /// progress it left, and the wall-clock and game seconds it took.
    /// </summary>
    public static CampaignRun RunHeadless(
        GameConstants.RegionEnum region, int seed, Action<CampaignLevel>? onLevelPlayed = null,
        Action<string>? trace = null, Action<EngineHost>? startServices = null)
    {
        using var host = new HeadlessHost(1f / 60f);
        startServices?.Invoke(host);
        GameScenes.RegisterAll();
        MenuDriver driver = Begin(region, seed, host.Input);
        driver.onLevelPlayed = onLevelPlayed;
        driver.trace = trace;
        var watch = Stopwatch.StartNew();
        while (!driver.finished && !host.QuitRequested) host.RunFrame();
        watch.Stop();
        CampaignSummary summary = CampaignSummary.Read(region, driver.levels);
        float gameSeconds = Time.time;
        host.Shutdown();
        return new CampaignRun(driver, summary, watch.Elapsed.TotalSeconds, gameSeconds);
    }

    /// <summary>Whether the region has a gameplay scene to play (only regions with level content do).</summary>
    public static bool IsPlayable(GameConstants.RegionEnum region) =>
        region != GameConstants.RegionEnum.TRAINING && Scenes.IsRegistered(SceneNames.GamePlay(region));

    public static string Describe(GameConstants.RegionEnum region, CampaignLevel played) =>
        AutopilotSession.Describe(GameConstants.RegionName(region), played.level, played.result);
}
