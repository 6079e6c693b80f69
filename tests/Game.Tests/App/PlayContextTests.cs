/*
 * Starts the game services on a temporary data folder, loads scenes, and reads the analytics file
 * back to see which context each screen record carries. Region, level and outcome are set through
 * GameConstants and Preferences before a scene is loaded. Screens flushes the analytics and parses
 * the file, so the tests judge what was written and not what is in memory.
 */
using System.Text.Json;
using SkyCab.App;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.App;

/// <summary>What a run's analytics records say about where the player was: the region and level chosen, and the outcome on the results screen.</summary>
public sealed class PlayContextTests : GameTestBase
{
    private readonly string _dataDir = Directory.CreateTempSubdirectory("skycab-context-").FullName;

    public PlayContextTests()
    {
        // Analytics state is static, so it is reset before the services start and again in
        // Dispose.
        Analytics.ResetForNewRun();
        Application.persistentDataPath = _dataDir;
        GameServices.Start(host, new LaunchOptions { DataDir = _dataDir });
        // The builders do nothing, because these tests need only the change of scene and not its
        // content.
        Scenes.Register(SceneNames.MainMenu, 4, _ => { });
        Scenes.Register(SceneNames.GameOver, 3, _ => { });
    }

    public override void Dispose()
    {
        // The context is static and would otherwise outlive this test. The folder is deleted last,
        // after the base class has shut down.
        Analytics.Primary.context = null;
        Analytics.ResetForNewRun();
        Application.persistentDataPath = "";
        base.Dispose();
        Directory.Delete(_dataDir, recursive: true);
    }

    private List<AnalyticsRecord> Screens()
    {
        // Records may still be waiting in memory, so they are flushed before the file is read.
        // Each line is one JSON object, and only screen records are kept.
        Analytics.FlushAll();
        return File.ReadLines(Path.Combine(Analytics.Folder(_dataDir), PrimaryAnalyticsService.FileName))
            .Select(l => JsonSerializer.Deserialize<AnalyticsRecord>(l)!)
            .Where(r => r.Kind == AnalyticsKinds.Screen).ToList();
    }

    [Fact]
    public void The_results_screen_is_recorded_with_region_level_and_outcome_and_other_screens_without_the_outcome()
    {
        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION3;
        Preferences.SetInt(PrefKeys.Level, 7);
        Preferences.SetString(PrefKeys.LevelState, LevelStates.Complete);

        Scenes.Load(SceneNames.GameOver);
        // A frame runs after each load, so that the first screen is entered before the second is
        // requested.
        host.RunFrame();
        // The stored outcome stays behind when the player goes on to the menu.
        Scenes.Load(SceneNames.MainMenu);
        host.RunFrame();

        List<AnalyticsRecord> screens = Screens();
        // Both records carry region and level, but the menu's outcome is null although the stored
        // level state is still complete.
        Assert.Equal(
            [(SceneNames.GameOver, "REGION3", 7, LevelStates.Complete), (SceneNames.MainMenu, "REGION3", 7, null)],
            screens.Select(r => (r.Name, r.Region, r.Level, r.Outcome)));
    }

    [Fact]
    public void No_level_stored_yet_leaves_the_level_out()
    {
        Scenes.Load(SceneNames.MainMenu);
        host.RunFrame();

        // Single also proves that one load gives one screen record. The level must be null, not
        // zero.
        Assert.Null(Assert.Single(Screens()).Level);
    }
}
