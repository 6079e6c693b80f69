using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "GamePlay_REGION1": the region's city, its level objects under the assembler, the gameplay
/// manager, the HUD (briefing, level clock, revive), the pause layer with the one-time help and the
/// start countdown, the fader and the loading screen that hides the world until the taxi is placed.
/// </summary>
public static class GamePlaySceneBuilder
{
    public const int Region1BuildIndex = SceneIndexes.GamePlayRegion1;
    public static string Region1SceneName => SceneName(RegionContent.Region1);

    /// <summary>"GamePlay_" and the region's value name.</summary>
    public static string SceneName(RegionContent region) => SceneNames.GamePlayPrefix + region.region;

    /// <summary>REGION1 at 2, REGION2 to REGION5 at 5 to 8.</summary>
    public static int BuildIndex(RegionContent region) =>
        region.value == GameConstants.RegionEnum.REGION1 ? SceneIndexes.GamePlayRegion1
            : SceneIndexes.GamePlayRegion2 + (int)region.value - (int)GameConstants.RegionEnum.REGION2;

    private static readonly Color ChipColor = new(0.06f, 0.07f, 0.10f, 0.78f);
    /// <summary>Above the HUD (5) and the briefing (10), under the pause layer.</summary>
    public const int ReviveSortingOrder = 20;

    // The revive offer in the middle of the screen, its parts from the top down.
    private static readonly UiBox ReviveCard = new(0.32f, 0.3f, 0.68f, 0.7f);
    private static readonly UiBox ReviveTitle = UiBox.Whole.Band(0.74f, 0.95f).Inset(0.05f, 0f);
    private static readonly UiBox ReviveOffer = UiBox.Whole.Band(0.58f, 0.74f).Inset(0.05f, 0f);
    private static readonly UiBox ReviveBar = UiBox.Whole.Band(0.47f, 0.53f).Inset(0.1f, 0f);
    private static readonly UiBox ReviveButtons = UiBox.Whole.Band(0.17f, 0.39f).Inset(0.08f, 0f);
    private static readonly UiBox ReviveKeys = UiBox.Whole.Band(0.04f, 0.15f).Inset(0.08f, 0f);

    /// <summary>One gameplay scene per region whose city is in the game.</summary>
    public static void Register()
    {
        foreach (RegionContent region in RegionContent.All) Scenes.Register(SceneName(region), BuildIndex(region), scene => Build(scene, region));
    }

    /// <summary>
    /// What every scene a taxi plays in starts with. A run may start there (skycab play): the revive
    /// offer and the results need the reward dispatcher and the advert facade, and the adverts a
    /// started service, started with the player's stored answer; then the game manager with the taxis'
    /// records, which it returns for the level assembler.
    /// </summary>
    public static TexiSpecificationAsset StartLevelScene(Scene scene)
    {
        SurvivingServices.Ensure();
        if (!Advertising.Service.IsInitialized) Advertising.Service.Initialize(Preferences.GetInt(PrefKeys.UserConsent, 0) == 1);
        SceneDisable.Add(scene.name);

        var managerObject = new SceneObject("GameManager", active: false);
        GameManager gameManager = managerObject.AddComponent<GameManager>();
        TexiSpecificationAsset specs = TaxiModels.CreateAsset();
        gameManager.texiSpecificationAsset = specs;
        gameManager.gameSettings = new GameSettings();
        managerObject.SetActive(true);
        return specs;
    }

    public static void Build(Scene scene, RegionContent region)
    {
        TexiSpecificationAsset specs = StartLevelScene(scene);

        BuiltCity city = CityBuilder.Build(region.theme, region.seed);
        Effects.SkyDecor.StationSigns(CityLayoutCache.Get(region.theme, region.seed));
        RiverRescue.AddTo(city.layout); // river: a taxi that goes into the water is put back on a kerb
        // Traffic and walkers on the city's roads (src/Game/traffic).
        TrafficPrefab.Build(city.layout, region);

        // HUD first: the levels' job cameras draw into the briefing's passenger picture.
        SceneObject hudCanvas = UiBuilder.Canvas("HUD", sortingOrder: 5);
        hudCanvas.AddComponent<CanvasScaler>();
        BriefingHud briefing = BriefingHudPrefab.Build();
        SoundPrefabs.Gameplay(briefing.ui);
        // Raised clear of the taxi's on-screen pedals and handbrake in the bottom-right corner.
        if (briefing.root.transform.Find("RequestPanel") is RectTransform request) request.anchoredPosition = new Vector2(-24f, 320f);
        // Fuel, speed, cash and the controls come with the taxi's own HUD in the vehicle scene.
        InLevelDialogs.Layer revive = BuildClockAndRevive(hudCanvas);
        PauseLayer pause = PauseDialogPrefab.Build();
        InLevelDialogs dialogs = new SceneObject("InLevelDialogs").AddComponent<InLevelDialogs>();
        dialogs.layers = [pause.settings, pause.help, pause.pauseDialog, revive];
        dialogs.hud = [briefing.group];

        var levelParent = new SceneObject("Levels");
        RegionLevels.BuildAll(levelParent.transform, region, briefing.passengerView);

        var gameplay = new SceneObject("GamePlayManager", active: false);
        GamePlayManager manager = gameplay.AddComponent<GamePlayManager>();
        manager.levelBriefing = briefing.ui;

        SceneObject faderCanvas = UiBuilder.Canvas("FaderCanvas", sortingOrder: 50);
        SceneObject fader = UiBuilder.Panel("Fader", faderCanvas, Vector2.Zero, Vector2.One, Color.black with { a = 0f });
        fader.tag = GameTags.Fader;
        fader.GetComponent<Image>()!.raycastTarget = false;
        fader.AddComponent<ScreenFader>();

        int shownLevel = LevelEnable.ResolveLevelIndex(GameConstants.selectedRegion, Preferences.GetInt(PrefKeys.Level, 1), levelParent.transform.childCount, out _) + 1;
        NavigationPrefab.Build(hudCanvas, city.layout, briefing.ui, dialogs, shownLevel);
        FinishLevelScene(specs, gameplay, levelParent, $"{region.region}  ·  Level {shownLevel}");
    }

    /// <summary>
    /// The end every level scene shares: the loading screen titled <paramref name="loadingTitle"/>
    /// over everything, and the level assembler that picks the level among
    /// <paramref name="levelParent"/>'s children; then the gameplay wakes.
    /// </summary>
    public static void FinishLevelScene(TexiSpecificationAsset specs, SceneObject gameplay, SceneObject levelParent, string loadingTitle)
    {
        SceneObject loadingParent = UiBuilder.Canvas("LoadingScreenParent", sortingOrder: LoadingSortingOrder);
        loadingParent.AddComponent<CanvasScaler>();
        SceneObject loading = UiBuilder.Child("LoadingScreen", loadingParent, true);
        UiBuilder.Stretch(loading, Vector2.Zero, Vector2.One);
        LoadingScreenPrefab.Build(loading, loadingTitle).fillAmount = 0.85f;

        var assemblerObject = new SceneObject("LevelEnable", active: false);
        LevelEnable assembler = assemblerObject.AddComponent<LevelEnable>();
        assembler.texiDataAsset = specs;
        assembler.LevelParentObj = levelParent.transform;
        assembler.LoadingScreenParent = loadingParent.transform;

        gameplay.SetActive(true);
        assemblerObject.SetActive(true);
    }

    /// <summary>The loading screen's canvas order: above the HUD and the dialogs.</summary>
    public const int LoadingSortingOrder = 100;

    /// <summary>The level clock at the top and the revive offer of its first expiry; returns the offer as a dialog of the level.</summary>
    private static InLevelDialogs.Layer BuildClockAndRevive(SceneObject hud)
    {
        SceneObject clock = Chip("ClockChip", hud, new Vector2(0.43f, 0.895f), new Vector2(0.57f, 0.975f));
        SceneObject clockTextObject = UiBuilder.Child("LevelTime", clock, false);
        UiBuilder.Stretch(clockTextObject, Vector2.Zero, Vector2.One);
        Text clockText = clockTextObject.AddComponent<Text>();
        clockText.fontSize = 36;
        clockText.alignment = TextAnchor.MiddleCenter;
        clockText.fontStyle = FontStyle.Bold;
        clockText.raycastTarget = false;

        // Its own canvas, above the fare card: the offer is the one thing to answer when it is up.
        SceneObject reviveCanvas = UiBuilder.Canvas("ReviveCanvas", ReviveSortingOrder);
        reviveCanvas.AddComponent<CanvasScaler>();
        SceneObject revive = UiBuilder.RoundedPanel("RevivePanel", reviveCanvas, ReviveCard.min, ReviveCard.max, UiPalette.Panel, radius: 24f, active: false);
        CanvasGroup reviveGroup = revive.AddComponent<CanvasGroup>();
        Text title = UiBuilder.Label("Title", revive, "TIME'S UP", UiType.Heading, ReviveTitle.min, ReviveTitle.max);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        UiBuilder.Label("Offer", revive, "Watch a video for 5 more minutes?", UiType.Caption, ReviveOffer.min, ReviveOffer.max).color = UiPalette.TextLight;
        Image reviveBar = UiBuilder.Bar("ReviveBar", revive, ReviveBar.min, ReviveBar.max, new Color(1f, 1f, 1f, 0.12f), UiPalette.Yellow);
        reviveBar.fillAmount = 1f;
        reviveBar.sceneObject.AddComponent<Revive>().bar = reviveBar;
        UiBox watchBox = ReviveButtons.Column(0, 2, 0.06f), laterBox = ReviveButtons.Column(1, 2, 0.06f);
        Button watch = UiBuilder.StyledButton("Watch", revive, "WATCH VIDEO", watchBox.min, watchBox.max, UiPalette.Go, UiPalette.TextLight, out _, UiType.Caption);
        Button later = UiBuilder.StyledButton("Later", revive, "LATER", laterBox.min, laterBox.max, UiPalette.Card, UiPalette.TextLight, out _, UiType.Caption);
        // Under the buttons, the keys that press them: Esc is the pause key in a level, so LATER
        // answers to the decline key, as a fare's DECLINE does.
        KeyShortcut.Attach(watch, GameActions.Confirm, KeyLine("WatchKey", revive, ReviveKeys.Column(0, 2, 0.06f)));
        KeyShortcut.Attach(later, GameActions.Decline, KeyLine("LaterKey", revive, ReviveKeys.Column(1, 2, 0.06f)));

        LevelTime time = clockTextObject.AddComponent<LevelTime>();
        time.revivePanel = revive;
        watch.onClick.AddConfiguredListener(time.WatchExtraTimeVideo);
        later.onClick.AddConfiguredListener(time.DeclineRevive);
        clockTextObject.SetActive(true);
        return new InLevelDialogs.Layer { panel = revive, group = reviveGroup, firstSelected = watch };
    }

    private static Text KeyLine(string name, SceneObject parent, UiBox box)
    {
        Text key = UiBuilder.Label(name, parent, "", UiType.Small, box.min, box.max);
        key.color = UiPalette.TextMuted;
        return key;
    }

    private static SceneObject Chip(string name, SceneObject parent, Vector2 min, Vector2 max)
    {
        SceneObject chip = UiBuilder.Panel(name, parent, min, max, ChipColor);
        chip.GetComponent<Image>()!.cornerRadius = 12f;
        return chip;
    }
}
