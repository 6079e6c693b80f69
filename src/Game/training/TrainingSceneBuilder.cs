using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Training;

/// <summary>
/// "GamePlay_Training": the training ground, the training run's countdown, tips, ending and reward
/// panel, the pause layer with the one-time help and the start countdown, the gameplay manager and
/// the assembler, whose one level object holds the taxi's start and offers no fares.
/// </summary>
public static class TrainingSceneBuilder
{
    /// <summary>
    /// Seconds a training run lasts: time for a lap of the circuit and a landing or two, and inside
    /// one tank (a full tank drives for 100 s), so that a new player's first run cannot end dry.
    /// </summary>
    public const float LevelTime = 90f;

    public static void Register() => Scenes.Register(SceneNames.GamePlayTraining, SceneIndexes.GamePlayTraining, Build);

    public static void Build(Scene scene)
    {
        TexiSpecificationAsset specs = GamePlaySceneBuilder.StartLevelScene(scene);

        BuiltTrainingGround ground = TrainingGroundBuilder.Build();

        SceneObject hudCanvas = UiBuilder.Canvas("HUD", sortingOrder: 5);
        hudCanvas.AddComponent<CanvasScaler>();
        TrainingHud hud = TrainingHudPrefab.Build(hudCanvas, LevelTime);
        PauseLayer pause = PauseDialogPrefab.Build();
        InLevelDialogs dialogs = new SceneObject("InLevelDialogs").AddComponent<InLevelDialogs>();
        dialogs.layers = [pause.settings, pause.help, pause.pauseDialog,
            new InLevelDialogs.Layer { panel = hud.rewardPanel, group = hud.rewardGroup, firstSelected = hud.continueButton }];

        var levelParent = new SceneObject("Levels");
        TrainingLevel(levelParent.transform, ground.layout);

        var gameplay = new SceneObject("GamePlayManager", active: false);
        gameplay.AddComponent<GamePlayManager>();

        SceneObject faderCanvas = UiBuilder.Canvas("FaderCanvas", sortingOrder: 50);
        SceneObject fader = UiBuilder.Panel("Fader", faderCanvas, Vector2.Zero, Vector2.One, Color.black with { a = 0f });
        fader.tag = GameTags.Fader;
        fader.GetComponent<Image>()!.raycastTarget = false;
        fader.AddComponent<ScreenFader>();

        GamePlaySceneBuilder.FinishLevelScene(specs, gameplay, levelParent, "TRAINING  ·  Free drive at the airfield");
    }

    /// <summary>
    /// The one level object: its level holds the start pose and is kept switched off, so it offers no
    /// fare (a fare's countdown or the level's end would cut the free drive short).
    /// </summary>
    private static void TrainingLevel(Transform parent, TrainingGroundLayout layout)
    {
        var levelObject = new SceneObject("Training");
        levelObject.transform.SetParent(parent, worldPositionStays: false);
        MyLevel level = levelObject.AddComponent<MyLevel>();
        level.enabled = false;
        var start = new SceneObject("StartingPosition");
        start.transform.SetParent(levelObject.transform, worldPositionStays: false);
        start.transform.position = layout.start;
        start.transform.rotation = Rotation.Euler(0f, TrainingGroundLayout.StartHeading, 0f);
        level.startingPosition = start.transform;
    }
}
