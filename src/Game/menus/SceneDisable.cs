using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Reports the application's quit to analytics, naming the scene the player quit from.</summary>
public sealed class SceneDisable : Behaviour
{
    public const string QuitPrefix = "OnApplicationQuit:";
    public const string TotalQuit = "OnApplicationQuit:TOTAL_QUIT";

    public string sceneName = "";

    protected override void OnApplicationQuit()
    {
        AnalyticsWrapper.LogDesignEvent(QuitPrefix + sceneName);
        AnalyticsWrapper.LogDesignEvent(TotalQuit);
    }

    /// <summary>Puts a quit reporter for <paramref name="scene"/> into the scene being built.</summary>
    public static SceneDisable Add(string scene)
    {
        SceneDisable reporter = new SceneObject("SceneDisable").AddComponent<SceneDisable>();
        reporter.sceneName = scene;
        return reporter;
    }
}
