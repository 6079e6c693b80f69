using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;

namespace SkyCab.Game.Training;

/// <summary>Starts a training run as the mode panel does and, headless, lets the training driver play it to its end.</summary>
public static class TrainingSession
{
    /// <summary>What choosing training does: the region set to TRAINING, the chosen taxi taken, the training scene loaded.</summary>
    public static void Play()
    {
        GameConstants.selectedRegion = GameConstants.RegionEnum.TRAINING;
        GameConstants.texi_selectedTexiIndex = Preferences.GetInt(PrefKeys.Bicycle, 0);
        Preferences.SetString(PrefKeys.LevelState, "");
        Scenes.Load(SceneNames.GamePlayTraining);
    }

    /// <summary>Starts the run with the driver in place (it survives the scene changes).</summary>
    public static TrainingDriver Begin()
    {
        Play();
        var o = new SceneObject("TrainingDriver", active: false);
        TrainingDriver driver = o.AddComponent<TrainingDriver>();
        SceneObject.DontDestroyOnLoad(o);
        o.SetActive(true);
        return driver;
    }

    /// <summary>Runs training headless on a fresh host until the first region's first level has taken over; returns the result and the wall-clock seconds.</summary>
    public static (TrainingResult result, double wallSeconds) RunHeadless(Action<string>? trace = null, Action<EngineHost>? startServices = null)
    {
        using var host = new HeadlessHost(1f / 60f);
        startServices?.Invoke(host);
        GameScenes.RegisterAll();
        TrainingDriver driver = Begin();
        driver.trace = trace;
        var watch = System.Diagnostics.Stopwatch.StartNew();
        while (!driver.finished) host.RunFrame();
        watch.Stop();
        host.Shutdown();
        return (driver.result, watch.Elapsed.TotalSeconds);
    }

    /// <summary>"TRAINING: complete in 131.2 s, 14 waypoints driven; GamePlay_REGION1 plays level 1".</summary>
    public static string Describe(TrainingResult r) =>
        string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"TRAINING: {r.levelState} in {r.gameSeconds:0.0} s, {r.waypointsPassed} waypoints driven; {r.nextScene} plays level {r.nextLevelIndex + 1}");
}
