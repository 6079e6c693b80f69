using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo results</c>: the results screen after a sample level of REGION1, with house ads
/// running (consent given) so the double-coins video plays. With <see cref="Press"/> set, the button
/// of that name is pressed <see cref="PressAfterSeconds"/> in. Preferences and saves stay in memory:
/// the demo never touches a player's progress.
/// </summary>
public static class ResultsDemo
{
    public static readonly string[] Outcomes = ["complete", "fail", "fuel", "time", "chase", "rate", "last"];

    /// <summary>Seconds before <see cref="Press"/> is pressed: the house ads have started and loaded by then.</summary>
    public const float PressAfterSeconds = 1.5f;

    /// <summary>Name of a button to press once the screen is up ("DoubleCoins", "Next"); null presses nothing.</summary>
    public static string? Press { get; set; }

    public static void Setup(EngineHost host, string outcome, AdOptions? ads)
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, 12500);
        Preferences.SetInt(PrefKeys.Coin, 840);

        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        GameConstants.texi_totalJobs = 3;
        GameConstants.texi_LevelReward = 425;
        GameConstants.texi_TimeElapsed = 125.4f;
        GameConstants.texi_outOfFuel = outcome == "fuel";
        GameConstants.texi_outOfTime = outcome == "time";
        Preferences.SetString(PrefKeys.LevelState, outcome switch
        {
            "complete" or "rate" or "last" => LevelStates.Complete,
            "fail" => LevelStates.Fail,
            _ => LevelStates.FailChase,
        });
        // "rate": level 6, which asks for a rating; "last": the play after the region's last level.
        (int level, int unlocked) = outcome switch
        {
            "rate" => (6, 6),
            "last" => (GameConstants.region1Levels + 1, GameConstants.region1Levels),
            _ => (4, 4),
        };
        Preferences.SetInt(PrefKeys.Level, level);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1, unlocked);

        if (ads != null) Advertising.Configure(ads);
        Advertising.AttachTo(host);
        Advertising.Service.Initialize(true);
        GameScenes.RegisterAll();
        if (Press != null)
        {
            var presser = new SceneObject("DemoPresser").AddComponent<DemoButtonPresser>();
            presser.buttonName = Press;
            SceneObject.DontDestroyOnLoad(presser.sceneObject);
        }
        Scenes.Load(SceneNames.GameOver);
    }
}

/// <summary>Presses the named button once, <see cref="ResultsDemo.PressAfterSeconds"/> after it starts.</summary>
public sealed class DemoButtonPresser : Behaviour
{
    public string buttonName = "";

    protected override void Start() => Invoke(PressNow, ResultsDemo.PressAfterSeconds);

    private void PressNow()
    {
        Button? button = SceneObject.Find(buttonName)?.GetComponent<Button>();
        if (button == null) Log.Warn($"demo: no button \"{buttonName}\" on screen; nothing pressed");
        else button.onClick.Invoke();
    }
}
