using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Menus;

/// <summary>
/// The main menu built headless, with a fresh advert service, a stand-in for REGION1's gameplay
/// scene (no city is built) and a player whose verbs press the menu's buttons by the names the
/// campaign driver uses.
/// </summary>
public abstract class MenuFixture : GameTestBase
{
    protected const string Region1Scene = "GamePlay_REGION1";
    /// <summary>Enough game time for the start-up cover to finish (5 s, plus 2 s in the menu's own step).</summary>
    protected const float StartupSeconds = 7.5f;

    protected HouseAdService ads;
    /// <summary>Every single-scene load that completed, by name.</summary>
    protected readonly List<string> loaded = new();

    protected MenuFixture()
    {
        SaveStore.Use(new SaveEntryStore());
        ads = Advertising.Configure(AdOptions.Default);
        Advertising.AttachTo(host);
        Analytics.ResetForNewRun();
        LocalGamesService.Current = new LocalGamesService();
        ServiceInstances.Forget();
        UserConsentManager.IS_USER_CONSENT_SHOWN = false;
        Application.UrlOpener = uri => opened.Add(uri.AbsoluteUri);
        Log.MessageLogged += Capture;
        GameActions.DefineAll();
        MainMenuSceneBuilder.Register();
        ShopSceneBuilder.Register();
        Scenes.Register(Region1Scene, SceneIndexes.GamePlayRegion1, _ => new SceneObject("City"));
        Scenes.sceneLoaded += (scene, mode) =>
        {
            if (mode == LoadSceneMode.Single) loaded.Add(scene.name);
        };
    }

    protected readonly List<string> opened = new();
    /// <summary>Every log line of the test, all levels.</summary>
    protected readonly List<string> logged = new();

    private void Capture(LogLevel level, string message) => logged.Add(message);

    protected static Ui_Handler Menu => Ui_Handler.instance!;
    protected static SelectLevel Levels => Menu.selectLevel!;

    /// <summary>A player who has answered the advert question before and pressed through the menu's first-time walk.</summary>
    protected void ReturningPlayer()
    {
        Preferences.SetInt(PrefKeys.TermsShown, 1);
        Preferences.SetInt(PrefKeys.MainMenuTutorial, 1);
    }

    /// <summary>Loads the main menu and runs its first frames.</summary>
    protected void OpenMenu()
    {
        Scenes.Load(SceneNames.MainMenu);
        host.RunFrames(2);
    }

    /// <summary>Opens the menu as a returning player and waits for the start-up cover to go.</summary>
    protected void OpenMenuReady()
    {
        ReturningPlayer();
        OpenMenu();
        host.RunSeconds(StartupSeconds);
    }

    /// <summary>The shown button of that name (names are unique among a screen's shown buttons).</summary>
    protected static Button ButtonNamed(string name)
    {
        Button? found = null;
        foreach (Button b in SceneObject.FindObjectsOfType<Button>())
        {
            if (b.name != name || !b.sceneObject.activeInHierarchy) continue;
            Assert.True(found == null, $"two shown buttons are called {name}");
            found = b;
        }
        Assert.True(found != null, $"no shown button called {name}");
        return found!;
    }

    protected static bool IsShown(string name) =>
        SceneObject.FindObjectsOfType<Button>().Any(b => b.name == name && b.sceneObject.activeInHierarchy);

    /// <summary>Clicks a button as the pointer does (down selects it, the click presses it), then runs a frame.</summary>
    protected void Press(string name)
    {
        Button button = ButtonNamed(name);
        Assert.True(button.IsInteractable(), $"{name} cannot be pressed now");
        var click = new PointerEventData { button = 0 };
        button.OnPointerDown(click);
        button.OnPointerUp(click);
        button.OnPointerClick(click);
        host.RunFrame();
    }

    protected void Tap(Key key)
    {
        host.Input.Tap(key);
        host.RunFrame();
        host.RunFrame();
    }

    protected static string? SelectedName => EventSystem.current?.currentSelected?.name;

    protected List<string> WarningsAbout(string key) => warnings.Where(w => w.Contains($"\"{key}\"", StringComparison.Ordinal)).ToList();

    public override void Dispose()
    {
        Log.MessageLogged -= Capture;
        Application.UrlOpener = _ => { };
        UserConsentManager.IS_USER_CONSENT_SHOWN = false;
        base.Dispose();
    }
}
