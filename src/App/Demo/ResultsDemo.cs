using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo results</c>: the results screen after a sample level of REGION1, with house ads
/// running (consent given) so the double-coins video plays. The taxi offers: "gift" (first win of
/// level 1), "video" (a win of level 3), "buy" (Next after a win of level 4 with the cash for the
/// taxi on sale), "short" (the same with too little cash) and "bought" (the taxi bought). With
/// <see cref="Press"/> set, the button of that name is pressed <see cref="PressAfterSeconds"/> in.
/// Preferences and saves stay in memory: the demo never touches a player's progress.
/// </summary>
public static class ResultsDemo
{
    public static readonly string[] Outcomes = ["complete", "fail", "fuel", "time", "chase", "rate", "last", "gift", "video", "buy", "short", "bought"];

    /// <summary>Seconds before <see cref="Press"/> is pressed: the house ads have started and loaded by then.</summary>
    public const float PressAfterSeconds = 1.5f;

    /// <summary>Name of a button to press once the screen is up ("DoubleCoins", "Next"); null presses nothing.</summary>
    public static string? Press { get; set; }

    public static void Setup(EngineHost host, string outcome, AdOptions? ads)
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        // "buy", "bought": cash for the taxi on sale (entry 4 of the price table); "short": its coins but too little cash.
        TexiSpecificationAsset.VehicleSpecs onSale = TaxiModels.CreateAsset().vehicleSpecs[4];
        Preferences.SetInt(PrefKeys.Cash, outcome == "short" ? onSale.cashPrice / 3 : Math.Max(12500, onSale.cashPrice + 1500));
        Preferences.SetInt(PrefKeys.Coin, Math.Max(840, onSale.coinPrice + 200));
        bool offers = outcome is "gift" or "video" or "buy" or "short" or "bought";
        // Only the offer asked for: the earlier taxis are owned, and every taxi outside the offers.
        if (!offers) Preferences.SetInt(PrefKeys.AllBikes, 1);
        if (outcome != "gift") Preferences.SetInt(PrefKeys.Texi2, 1);
        if (outcome is not ("gift" or "video")) Preferences.SetInt(PrefKeys.Texi4, 1);

        GameConstants.selectedRegion = GameConstants.RegionEnum.REGION1;
        GameConstants.texi_totalJobs = 3;
        GameConstants.texi_LevelReward = 425;
        GameConstants.texi_TimeElapsed = 125.4f;
        GameConstants.texi_outOfFuel = outcome == "fuel";
        GameConstants.texi_outOfTime = outcome == "time";
        Preferences.SetString(PrefKeys.LevelState, outcome switch
        {
            "complete" or "rate" or "last" or "gift" or "video" or "buy" or "short" or "bought" => LevelStates.Complete,
            "fail" => LevelStates.Fail,
            _ => LevelStates.FailChase,
        });
        // "rate": level 6, which asks for a rating; "last": the play after the region's last level.
        (int level, int unlocked) = outcome switch
        {
            "rate" => (6, 6),
            "last" => (GameConstants.region1Levels + 1, GameConstants.region1Levels),
            "gift" => (1, 1),
            "video" => (3, 3),
            _ => (4, 4),
        };
        Preferences.SetInt(PrefKeys.Level, level);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1, unlocked);

        if (ads != null) Advertising.Configure(ads);
        Advertising.AttachTo(host);
        Advertising.Service.Initialize(true);
        GameScenes.RegisterAll();
        // The cash offer opens from Next; "bought" then presses BUY.
        string[] presses = outcome switch
        {
            "buy" or "short" => ["Next"],
            "bought" => ["Next", "OfferBuy"],
            _ => [],
        };
        if (Press != null) presses = [.. presses, Press];
        if (presses.Length > 0)
        {
            var presser = new SceneObject("DemoPresser").AddComponent<DemoButtonPresser>();
            presser.buttonNames = presses;
            SceneObject.DontDestroyOnLoad(presser.sceneObject);
        }
        Scenes.Load(SceneNames.GameOver);
    }
}

/// <summary>Presses the named buttons in turn, the first <see cref="ResultsDemo.PressAfterSeconds"/> after it starts, then one every half second.</summary>
public sealed class DemoButtonPresser : Behaviour
{
    public const float GapSeconds = 0.5f;

    public string[] buttonNames = [];
    [NonSerialized] private int _next;

    protected override void Start() => Invoke(PressNow, ResultsDemo.PressAfterSeconds);

    private void PressNow()
    {
        if (_next >= buttonNames.Length) return;
        string name = buttonNames[_next++];
        Button? button = SceneObject.Find(name)?.GetComponent<Button>();
        if (button == null) Log.Warn($"demo: no button \"{name}\" on screen; nothing pressed");
        else button.onClick.Invoke();
        if (_next < buttonNames.Length) Invoke(PressNow, GapSeconds);
    }
}
