using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "MainMenu": the hub between levels. Under the top bar one panel shows at a time (main, regions,
/// levels, garage, the two timed rewards); dialogs, settings, the store and the start-up cover open
/// over it. Also makes sure the run's surviving services exist, so adverts and rewards work from here on.
/// </summary>
public static class MainMenuSceneBuilder
{
    public const int BuildIndex = SceneIndexes.MainMenu;

    // Drawing order, back to front. The store's scene draws at 100, the achievement and
    // games-service panels at 300 and 310, adverts at 1000.
    private const int BackdropOrder = 0;
    private const int MenuOrder = 10;
    /// <summary>The first-time walk: over the menu, under its dialogs (which it steps aside for).</summary>
    private const int TutorialOrder = 30;
    private const int DialogOrder = 40;
    private const int ConsentOrder = 500;

    public static void Register() => Scenes.Register(SceneNames.MainMenu, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        SurvivingServices.Ensure();
        EconomyPrefabs.Wallet();
        SceneDisable.Add(SceneNames.MainMenu);
        SceneObject camera = Camera();
        SoundPrefabs.Menu();
        MenuBackdropPrefab.Build(BackdropOrder);

        SceneObject canvas = UiBuilder.Canvas("MenuCanvas", MenuOrder);
        canvas.AddComponent<CanvasScaler>();
        SceneObject root = MenuWidgets.Area("MenuRoot", canvas, UiBox.Whole);
        ModalLayer layer = root.AddComponent<ModalLayer>();
        SceneObject dialogs = UiBuilder.Canvas("MenuDialogs", DialogOrder);
        dialogs.AddComponent<CanvasScaler>();
        layer.scrim = MenuWidgets.Scrim(dialogs);

        var progress = new StoredProgress();
        Ui_Handler ui = new SceneObject("Ui_Handler", active: false).AddComponent<Ui_Handler>();
        ui.progress = progress;
        ui.layer = layer;
        ui.mainCamera = camera;
        ui.ads = ui.sceneObject.AddComponent<AdsManager>();

        EconomyPrefabs.TopBar(root);
        MainPanelPrefab.Parts main = MainPanelPrefab.Build(root, ui);
        ui.mm = main.panel;
        ui.mainFirst = main.play;

        ModePanelPrefab.Parts modes = ModePanelPrefab.Build(root, ui, progress);
        ui.modeSelection = modes.panel;
        ui.modeFirst = modes.firstCard;

        SelectLevel select = LevelPanelPrefab.Build(root, ui, progress, out Button play);
        ui.levelSelection = select.sceneObject;
        ui.levelFirst = play;
        ui.selectLevel = select;

        Garage(root, dialogs, layer, ui, progress);
        SixHourRewardPrefab.Parts sixHour = SixHourRewardPrefab.Build(root, dialogs, layer, ui, main.sixHourStatus);
        ui.reward6 = sixHour.panel;
        ui.reward6First = sixHour.back;
        DailyCalendarPrefab.Parts calendar = DailyCalendarPrefab.Build(root, dialogs, layer, ui, main.calendarStatus);
        ui.reward24 = calendar.panel;
        ui.reward24First = calendar.back;
        root.AddComponent<DailyRewardsOld>();

        ui.exit = MenuDialogsPrefab.ExitDialog(dialogs, layer, ui, main.play);
        select.lockDialouge = MenuDialogsPrefab.LockDialog(dialogs, layer, select, play);
        select.levelLockPanel = select.lockDialouge;
        select.loading = MenuDialogsPrefab.Loading(dialogs);
        ui._LoadingImage = select.loading;

        SettingsPanel settings = SettingsPrefab.Build(dialogs);
        MenuWidgets.Modal(settings.panel!, layer, settings.firstSelected!, main.play);
        ui.settings = settings;
        MenuWidgets.SolidWhenDisabled(root);

        ui.consent = ConsentPrefab.Build(ConsentOrder);
        ui.sceneObject.SetActive(true);
        Tutorial(layer, main.play, modes.firstCard, select, play);
    }

    /// <summary>The first-time walk from PLAY to the first level's PLAY, over the real buttons.</summary>
    private static void Tutorial(ModalLayer layer, Button play, Button region1, SelectLevel select, Button playLevel)
    {
        LevelUi[] levels = select.GetComponentsInChildren<LevelUi>(includeInactive: true);
        TutorialPrefab.MainMenu(TutorialOrder, layer,
            new TutorialPrefab.Step("Play", "Press PLAY to choose where to fly", play),
            new TutorialPrefab.Step("Region1", "Pick REGION 1: " + Content.CityThemes.Region1.name, region1, TutorialPrefab.AfterTapDelay),
            new TutorialPrefab.Step("Level1", "Choose level 1, your first shift", levels.Length > 0 ? levels[0].button : null, TutorialPrefab.AfterTapDelay),
            new TutorialPrefab.Step("PlayLevel", "Press PLAY to take off", playLevel, TutorialPrefab.AfterTapDelay));
    }

    private static SceneObject Camera()
    {
        var cameraObject = new SceneObject("MainCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = UiPalette.Navy;
        // The garage's turntable has a camera of its own.
        camera.cullingMask = ~(1 << TaxiShowcase.LayerIndex);
        cameraObject.AddComponent<AudioListener>();
        return cameraObject;
    }

    /// <summary>The garage: taxis to browse, buy and select; Play there starts training.</summary>
    private static void Garage(SceneObject root, SceneObject dialogs, ModalLayer layer, Ui_Handler ui, StoredProgress progress)
    {
        GaragePrefab.Parts garage = GaragePrefab.Build(root, dialogs, layer, ui, progress);
        ui.bikeSelection = garage.panel;
        ui.garage = garage.garage;
        ui.garageTaxiName = garage.taxiName;
        ui.newBike = garage.newBike;
        ui.garagePlay = garage.play;
        ui.garageFirst = garage.next;
        ui.nextButtonReverse = garage.nextButtonReverse;
    }

}
