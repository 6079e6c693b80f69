using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Results;

/// <summary>
/// The results scene as the game builds it, reached after a level of REGION1 that paid 425 cash,
/// with empty gameplay and menu scenes to leave to, a fresh advert service (not started unless a
/// test starts it), the store page recorded instead of opened, and every info line kept (the
/// analytics events appear there under their flattened names).
/// </summary>
public abstract class ResultsFixture : GameTestBase
{
    public const int LevelCash = 425;
    public const int StartCash = 20000;
    public const int StartCoins = 1000;

    protected readonly HouseAdService ads;
    protected readonly List<string> logged = new();
    protected readonly List<Uri> openedPages = new();
    private readonly Action<Uri> _urlOpener;

    protected ResultsFixture()
    {
        SaveStore.Use(new SaveEntryStore());
        Analytics.ResetForNewRun();
        ads = Advertising.Configure(AdOptions.Default);
        Advertising.AttachTo(host);
        LocalGamesService.Current = new LocalGamesService();
        ServiceInstances.Forget();
        _urlOpener = Application.UrlOpener;
        Application.UrlOpener = openedPages.Add;
        Log.MessageLogged += Keep;

        GameActions.DefineAll();
        GameOverSceneBuilder.Register();
        for (int r = 0; r <= (int)GameConstants.RegionEnum.TRAINING; r++)
        {
            var region = (GameConstants.RegionEnum)r;
            Scenes.Register(SceneNames.GamePlay(region), 20 + r, _ => new SceneObject("City"));
        }
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, StartCash);
        Preferences.SetInt(PrefKeys.Coin, StartCoins);
        OwnEveryTaxi();
    }

    /// <summary>
    /// A player with every taxi: no gift, video or cash offer comes between a win and its success
    /// panel or next level. The offer tests start from <see cref="OwnNoTaxi"/>.
    /// </summary>
    protected static void OwnEveryTaxi()
    {
        foreach (string key in TaxiModels.OwnershipKeys) Preferences.SetInt(key, 1);
        Preferences.SetInt(PrefKeys.AllBikes, 1);
    }

    protected static void OwnNoTaxi()
    {
        foreach (string key in TaxiModels.OwnershipKeys) Preferences.DeleteKey(key);
        Preferences.DeleteKey(PrefKeys.AllBikes);
    }

    private void Keep(LogLevel level, string message) => logged.Add(message);

    /// <summary>Registers an empty "MainMenu" (the menu is another scene's work).</summary>
    protected static void RegisterMainMenu() => Scenes.Register(SceneNames.MainMenu, SceneIndexes.MainMenu, _ => new SceneObject("Menu"));

    /// <summary>As the boot scene does: the surviving advert facade, then the service started, with its first interstitial and video loaded.</summary>
    protected void StartAds()
    {
        SurvivingServices.Ensure();
        ads.Initialize(true);
        host.RunSeconds(HouseAdService.InitializeDelay + HouseAdService.LoadDelay + 0.1f);
    }

    /// <summary>Opens the results of a level of REGION1 that ended in <paramref name="levelState"/>.</summary>
    protected GameOver Open(string levelState, int level, int unlocked, bool outOfFuel = false, bool outOfTime = false)
    {
        GameConstants.texi_totalJobs = 3;
        GameConstants.texi_LevelReward = LevelCash;
        GameConstants.texi_TimeElapsed = 125.4f;
        GameConstants.texi_outOfFuel = outOfFuel;
        GameConstants.texi_outOfTime = outOfTime;
        Preferences.SetString(PrefKeys.LevelState, levelState);
        Preferences.SetInt(PrefKeys.Level, level);
        GameConstants.SetUnlockedLevelsOfRegion(GameConstants.RegionEnum.REGION1, unlocked);
        Scenes.Load(SceneNames.GameOver);
        host.RunFrames(2);
        return SceneObject.FindObjectOfType<GameOver>()!;
    }

    protected GameOver OpenWin(int level = 4, int unlocked = 4) => Open(LevelStates.Complete, level, unlocked);

    protected static Button ButtonNamed(string name) =>
        SceneObject.Find(name, includeInactive: true)?.GetComponent<Button>() ?? throw new InvalidOperationException($"no button \"{name}\"");

    protected static void Press(string name) => ButtonNamed(name).onClick.Invoke();

    protected static bool Shows(string name) => SceneObject.Find(name) != null;

    protected static string ActiveScene => Scenes.activeScene.name;

    protected static int Coins => Preferences.GetInt(PrefKeys.Coin);
    protected static int Cash => Preferences.GetInt(PrefKeys.Cash);
    protected static int Unlocked(GameConstants.RegionEnum region = GameConstants.RegionEnum.REGION1) => GameConstants.GetUnlockedLevelsOfRegion(region);

    /// <summary>How often the results screen sent this design event (given unflattened, as the game sends it).</summary>
    protected int Sent(string designEvent) => logged.Count(l => l == AnalyticsWrapper.Flatten(designEvent));

    public override void Dispose()
    {
        Log.MessageLogged -= Keep;
        Application.UrlOpener = _urlOpener;
        base.Dispose();
    }
}
