using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.ReviveOffer;

/// <summary>
/// The shipped "GamePlay_REGION1" scene with the run's surviving services, played by someone past
/// the help and the first-request tutorial; counts the level's loads and notes the results' load.
/// </summary>
public abstract class ShippedLevel : GameTestBase
{
    protected int levelLoads;
    protected bool resultsLoaded;

    protected ShippedLevel()
    {
        SaveStore.Use(new SaveEntryStore());
        Analytics.ResetForNewRun();
        ServiceInstances.Forget();
        Scenes.sceneLoaded += CountLoads;
    }

    public override void Dispose()
    {
        Scenes.sceneLoaded -= CountLoads;
        base.Dispose();
    }

    private void CountLoads(Scene scene, LoadSceneMode mode)
    {
        if (scene.name == GamePlaySceneBuilder.Region1SceneName) levelLoads++;
        if (scene.name == SceneNames.GameOver) resultsLoaded = true;
    }

    /// <summary>Loads level 1 with adverts that fill <paramref name="fill"/> of their loads and runs until it has said GO.</summary>
    protected void PlayLevel1(double fill) => PlayLevel(1, fill);

    /// <summary>Loads a REGION1 level with adverts that fill <paramref name="fill"/> of their loads and runs until it has said GO.</summary>
    protected void PlayLevel(int level, double fill)
    {
        Advertising.Configure(new AdOptions { FillRate = fill });
        Advertising.AttachTo(host);
        GameScenes.RegisterAll();
        Preferences.SetInt(PrefKeys.Level, level);
        Preferences.SetInt(PrefKeys.Help, 1);
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Scenes.Load(GamePlaySceneBuilder.Region1SceneName);
        host.RunFrame();
        Assert.True(host.RunUntil(() => PauseDialouge.instance is { phase: PauseDialouge.Phase.Playing }, 10f));
    }

    /// <summary>Level 1 whose clock has just run out for the first time: the revive offer is up.</summary>
    protected LevelTime LevelWhoseClockRanOut(double fill)
    {
        PlayLevel1(fill);
        LevelTime clock = LevelTime.instance!;
        clock.levelTime = 0.01f;
        host.RunFrame();
        Assert.True(clock.revivePanel!.activeSelf);
        Assert.False(MyTexiController.instance!.sceneObject.activeSelf);
        return clock;
    }

    protected static Button Press(string name)
    {
        Button button = SceneObject.Find(name)!.GetComponent<Button>()!;
        button.onClick.Invoke();
        return button;
    }
}
