using System.Diagnostics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Autopilot;

/// <summary>Sets up a region's level for the autopilot and, headless, runs it to its end as fast as the CPU allows.</summary>
public static class AutopilotSession
{
    /// <summary>Stores the region and level, puts the autopilot in place (it survives the scene change) and loads the level.</summary>
    public static TaxiAutopilot Begin(RegionContent region, int level, int seed)
    {
        PlayLevel(region, level);
        var o = new SceneObject("Autopilot", active: false);
        TaxiAutopilot pilot = o.AddComponent<TaxiAutopilot>();
        pilot.seed = seed;
        SceneObject.DontDestroyOnLoad(o);
        o.SetActive(true);
        return pilot;
    }

    /// <summary>What a level selection does: the region and "Level" stored, the region's gameplay scene loaded.</summary>
    public static void PlayLevel(RegionContent region, int level)
    {
        GameConstants.selectedRegion = region.value;
        Preferences.SetInt(PrefKeys.Level, level);
        GameConstants.texi_selectedTexiIndex = Preferences.GetInt(PrefKeys.Bicycle, 0);
        Preferences.SetString(PrefKeys.LevelState, "");
        Scenes.Load(GamePlaySceneBuilder.SceneName(region));
    }

    /// <summary>
    /// Runs one level headless on a fresh host; returns its result and the wall-clock seconds it took.
    /// <paramref name="withPilot"/> sees the pilot before its first frame (to hand it the road ahead, say).
    /// </summary>
    public static (AutopilotResult result, double wallSeconds) RunHeadless(RegionContent region, int level, int seed, Action<string>? trace = null,
        Action<EngineHost>? startServices = null, Action<TaxiAutopilot>? withPilot = null)
    {
        using var host = new HeadlessHost(1f / 60f);
        startServices?.Invoke(host);
        GameScenes.RegisterAll();
        TaxiAutopilot pilot = Begin(region, level, seed);
        pilot.trace = trace;
        withPilot?.Invoke(pilot);
        var watch = Stopwatch.StartNew();
        while (!pilot.finished) host.RunFrame();
        watch.Stop();
        // Let the results screen open and pay, as it would for a player.
        host.RunUntil(() => Scenes.activeScene.name == SceneNames.GameOver, 5f);
        host.RunFrames(2);
        host.Shutdown();
        return (pilot.result, watch.Elapsed.TotalSeconds);
    }

    public static string Describe(RegionContent region, int level, AutopilotResult r) => Describe(region.region, level, r);

    /// <summary>"REGION1 level 4: complete in 212.3 s, 3 rides, 640 cash".</summary>
    public static string Describe(string region, int level, AutopilotResult r) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"{region} level {level}: {r.levelState} in {r.gameSeconds:0.0} s, {r.rides} rides, {r.cash} cash");
}
