using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "GamePlay_REGION1": the region's city, its level objects under the assembler, the gameplay
/// manager, the HUD (briefing, fuel, speed, cash, level clock, revive), the fader and the loading
/// screen that hides the world until the taxi is placed.
/// </summary>
public static class GamePlaySceneBuilder
{
    public const int Region1BuildIndex = 2;
    public static string Region1SceneName => SceneNames.GamePlayPrefix + RegionContent.Region1.region;

    private static readonly Color ChipColor = new(0.06f, 0.07f, 0.10f, 0.78f);
    private static readonly Color Yellow = new(1f, 0.80f, 0.12f);
    private static readonly Color Soft = new(0.78f, 0.82f, 0.92f);

    public static void Register() => Scenes.Register(Region1SceneName, Region1BuildIndex, scene => Build(scene, RegionContent.Region1));

    public static void Build(Scene scene, RegionContent region)
    {
        TexiSpecificationAsset specs = TaxiModels.CreateAsset();
        var managerObject = new SceneObject("GameManager", active: false);
        GameManager gameManager = managerObject.AddComponent<GameManager>();
        gameManager.texiSpecificationAsset = specs;
        gameManager.gameSettings = new GameSettings();
        managerObject.SetActive(true);

        CityBuilder.Build(region.theme, region.seed);

        // HUD first: the levels' job cameras draw into the briefing's passenger picture.
        SceneObject hudCanvas = UiBuilder.Canvas("HUD", sortingOrder: 5);
        hudCanvas.AddComponent<CanvasScaler>();
        BriefingHud briefing = BriefingHudPrefab.Build();
        // Raised clear of the taxi's on-screen pedals and handbrake in the bottom-right corner.
        if (briefing.root.transform.Find("RequestPanel") is RectTransform request)
        {
            request.anchoredPosition = new Vector2(-24f, 320f);
            BriefingPanelVisibility visibility = briefing.root.AddComponent<BriefingPanelVisibility>();
            visibility.card = request.sceneObject.GetComponent<Image>();
            visibility.requestText = request.Find("RequestText")?.sceneObject;
            visibility.timer = request.Find("Timer")?.sceneObject;
            visibility.decorations = [request.Find("Header")?.sceneObject, request.Find("Rule")?.sceneObject];
        }
        // Fuel, speed, cash and the controls come with the taxi's own HUD in the vehicle scene.
        BuildClockAndRevive(hudCanvas);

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

        SceneObject loadingParent = UiBuilder.Canvas("LoadingScreenParent", sortingOrder: 100);
        loadingParent.AddComponent<CanvasScaler>();
        SceneObject loading = UiBuilder.Child("LoadingScreen", loadingParent, true);
        UiBuilder.Stretch(loading, Vector2.Zero, Vector2.One);
        Image bar = LoadingScreenPrefab.Build(loading, $"{region.region}  ·  Level {Math.Max(1, Preferences.GetInt(PrefKeys.Level, 1))}");
        bar.fillAmount = 0.85f;

        var assemblerObject = new SceneObject("LevelEnable", active: false);
        LevelEnable assembler = assemblerObject.AddComponent<LevelEnable>();
        assembler.texiDataAsset = specs;
        assembler.LevelParentObj = levelParent.transform;
        assembler.LoadingScreenParent = loadingParent.transform;

        gameplay.SetActive(true);
        assemblerObject.SetActive(true);
    }

    private static void BuildClockAndRevive(SceneObject hud)
    {
        SceneObject clock = Chip("ClockChip", hud, new Vector2(0.43f, 0.895f), new Vector2(0.57f, 0.975f));
        SceneObject clockTextObject = UiBuilder.Child("LevelTime", clock, false);
        UiBuilder.Stretch(clockTextObject, Vector2.Zero, Vector2.One);
        Text clockText = clockTextObject.AddComponent<Text>();
        clockText.fontSize = 36;
        clockText.alignment = TextAnchor.MiddleCenter;
        clockText.fontStyle = FontStyle.Bold;
        clockText.raycastTarget = false;

        SceneObject revive = UiBuilder.Panel("RevivePanel", hud, new Vector2(0.32f, 0.3f), new Vector2(0.68f, 0.7f), new Color(0.08f, 0.1f, 0.16f, 0.95f), active: false);
        revive.GetComponent<Image>()!.cornerRadius = 20f;
        Text title = UiBuilder.Label("Title", revive, "TIME'S UP", 48, new Vector2(0.05f, 0.72f), new Vector2(0.95f, 0.95f));
        title.color = Yellow;
        title.fontStyle = FontStyle.Bold;
        UiBuilder.Label("Offer", revive, "Watch a video for 5 more minutes?", 26, new Vector2(0.05f, 0.55f), new Vector2(0.95f, 0.72f)).color = Soft;
        Image reviveBar = UiBuilder.Bar("ReviveBar", revive, new Vector2(0.1f, 0.44f), new Vector2(0.9f, 0.5f), new Color(1f, 1f, 1f, 0.12f), Yellow);
        reviveBar.fillAmount = 1f;
        reviveBar.sceneObject.AddComponent<Revive>().bar = reviveBar;
        Button watch = UiBuilder.Button("Watch", revive, "WATCH VIDEO", new Vector2(0.08f, 0.08f), new Vector2(0.52f, 0.32f), new Color(0.16f, 0.68f, 0.30f), out _, 26);
        Button later = UiBuilder.Button("Later", revive, "LATER", new Vector2(0.58f, 0.08f), new Vector2(0.92f, 0.32f), new Color(0.45f, 0.48f, 0.56f), out _, 26);
        ReviveDialog dialog = revive.AddComponent<ReviveDialog>();
        dialog.UIPanel = revive;
        dialog.loadingBar = reviveBar.transform;

        LevelTime time = clockTextObject.AddComponent<LevelTime>();
        time.revivePanel = revive;
        watch.onClick.AddConfiguredListener(time.OnReviveClicked);
        later.onClick.AddConfiguredListener(dialog._LaterClicked);
        clockTextObject.SetActive(true);
    }

    private static SceneObject Chip(string name, SceneObject parent, Vector2 min, Vector2 max)
    {
        SceneObject chip = UiBuilder.Panel(name, parent, min, max, ChipColor);
        chip.GetComponent<Image>()!.cornerRadius = 12f;
        return chip;
    }
}
