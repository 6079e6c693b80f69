using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo garage</c>: the main menu opened on the garage, browsed to one taxi, with a
/// button of the garage pressed if asked. The player owns the first two taxis and drives the
/// second; preferences stay in memory, so the demo never touches a player's progress.
/// </summary>
public static class GarageDemo
{
    /// <summary>Seconds before the garage opens: the menu's start-up cover is gone by then.</summary>
    public const float OpenAfterSeconds = 7f;

    /// <param name="won">The taxi comes as just won on the results screen: the menu opens the garage on it itself.</param>
    public static void Setup(EngineHost host, int model, string? press, bool won, AdOptions? ads)
    {
        Preferences.Use(new PreferenceStore());
        SaveStore.Use(new SaveEntryStore());
        Preferences.SetInt(PrefKeys.TermsShown, 1);
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Preferences.SetInt(PrefKeys.Cash, 4200);
        Preferences.SetInt(PrefKeys.Coin, 180);
        Preferences.SetInt(TaxiModels.OwnershipKeys[0], 1);
        Preferences.SetInt(TaxiModels.OwnershipKeys[1], 1);
        Preferences.SetInt(PrefKeys.Bicycle, 1);
        if (won)
        {
            Preferences.SetInt(TaxiModels.OwnershipKeys[model], 1);
            GameConstants.SetNewBikeUnlocked(model);
        }
        if (ads != null) Advertising.Configure(ads);
        Advertising.AttachTo(host);
        Advertising.Service.Initialize(true);
        GameScenes.RegisterAll();
        var driver = new SceneObject("GarageDemo").AddComponent<GarageDemoDriver>();
        driver.model = won ? -1 : model;
        driver.press = press;
        SceneObject.DontDestroyOnLoad(driver.sceneObject);
        Scenes.Load(SceneNames.MainMenu);
    }
}

/// <summary>Opens the garage, steps to the asked taxi and presses the asked button.</summary>
public sealed class GarageDemoDriver : Behaviour
{
    public int model;
    public string? press;

    protected override void Start() => Invoke(Open, GarageDemo.OpenAfterSeconds);

    private void Open()
    {
        if (model >= 0) Ui_Handler.instance?.ShowGarage();
        SelectBicycle? garage = SelectBicycle.Instance;
        if (garage != null && model >= 0)
        {
            while (garage.currentIndex < model && garage.currentIndex < TaxiModels.Count - 1) garage.OnRightArrowClicked();
            while (garage.currentIndex > model && garage.currentIndex > 0) garage.OnLeftArrowClicked();
        }
        if (press == null) return;
        Button? button = SceneObject.Find(press)?.GetComponent<Button>();
        if (button == null) Log.Warn($"demo: no button \"{press}\" on screen; nothing pressed");
        else button.onClick.Invoke();
    }
}
