using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>"GameOver": the level's outcome with its figures or failure reason, and Replay / Next.</summary>
public static class GameOverSceneBuilder
{
    public const int BuildIndex = 3;

    private static readonly Color Backdrop = new(0.06f, 0.08f, 0.14f);
    private static readonly Color Panel = new(0.11f, 0.14f, 0.22f, 0.98f);
    private static readonly Color Yellow = new(1f, 0.78f, 0.2f);
    private static readonly Color Red = new(0.95f, 0.33f, 0.33f);
    private static readonly Color Soft = new(0.72f, 0.77f, 0.88f);
    private static readonly Color ButtonBlue = new(0.2f, 0.45f, 0.85f);

    public static void Register() => Scenes.Register(SceneNames.GameOver, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        EconomyPrefabs.Wallet();
        SceneObject canvas = UiBuilder.Canvas("ResultsCanvas");
        canvas.AddComponent<CanvasScaler>();
        UiBuilder.Panel("Backdrop", canvas, Vector2.Zero, Vector2.One, Backdrop);
        SceneObject card = UiBuilder.Panel("Card", canvas, new Vector2(0.28f, 0.14f), new Vector2(0.72f, 0.86f), Panel);
        card.GetComponent<Image>()!.cornerRadius = 28f;

        var controller = new SceneObject("GameOver", active: false).AddComponent<GameOver>();

        // The level's figures show either way; a failure with a reason leaves them at "-".
        controller.texi_TimeElapsed = Figure(card, "Time", 0.47f);
        controller.texi_rides = Figure(card, "Rides", 0.38f);
        controller.texi_Cash = Figure(card, "Cash earned", 0.29f);

        SceneObject complete = UiBuilder.Child("LevelComplete", card, true);
        UiBuilder.Stretch(complete, Vector2.Zero, Vector2.One);
        Header(complete, "LEVEL COMPLETE", Yellow);
        Text thanks = UiBuilder.Label("Thanks", complete, "Every passenger dropped off. Nice driving!", 30, new Vector2(0.05f, 0.64f), new Vector2(0.95f, 0.74f));
        thanks.color = Soft;

        // Failure: header, reason and the chase notice.
        SceneObject failed = UiBuilder.Child("LevelFailed", card, true);
        UiBuilder.Stretch(failed, Vector2.Zero, Vector2.One);
        Header(failed, "LEVEL FAILED", Red);
        Text reason = UiBuilder.Label("FailureReason", failed, "", 48, new Vector2(0.05f, 0.66f), new Vector2(0.95f, 0.77f));
        reason.color = Color.white;
        reason.fontStyle = FontStyle.Bold;
        controller.texi_FailureReason = reason;
        SceneObject chase = UiBuilder.Child("ChaseFailed", failed, false);
        UiBuilder.Stretch(chase, new Vector2(0.05f, 0.58f), new Vector2(0.95f, 0.66f));
        Text chaseText = UiBuilder.Label("Notice", chase, "The passenger could not wait any longer.", 30, Vector2.Zero, Vector2.One);
        chaseText.color = Soft;

        // Buttons: Next on the right; on failure Replay moves into its place.
        Button replay = UiBuilder.Button("Replay", card, "REPLAY", new Vector2(0.08f, 0.07f), new Vector2(0.46f, 0.2f), ButtonBlue, out Text replayText, 36);
        Button next = UiBuilder.Button("Next", card, "NEXT LEVEL", new Vector2(0.54f, 0.07f), new Vector2(0.92f, 0.2f), Yellow, out Text nextText, 36);
        replay.GetComponent<Image>()!.cornerRadius = 18f;
        next.GetComponent<Image>()!.cornerRadius = 18f;
        replayText.fontStyle = nextText.fontStyle = FontStyle.Bold;
        nextText.color = new Color(0.12f, 0.09f, 0.02f);
        replay.onClick.AddConfiguredListener(() => controller.restartButtonAction(null));
        next.onClick.AddConfiguredListener(() => controller._NextButtonClick(0));

        SceneObject loading = UiBuilder.Panel("Loading", canvas, Vector2.Zero, Vector2.One, Backdrop.WithAlpha(0.92f), active: false);
        Text loadingText = UiBuilder.Label("Text", loading, "Loading…", 44, Vector2.Zero, Vector2.One);
        loadingText.color = Color.white;

        controller.levelcomp = complete;
        controller.gameov = failed;
        controller.chaseFailedObj = chase;
        controller.next = next.sceneObject;
        controller.restart = replay.sceneObject;
        controller.loading = loading;
        controller.sceneObject.SetActive(true);
    }

    private static void Header(SceneObject parent, string text, Color color)
    {
        Text header = UiBuilder.Label("Header", parent, text, 64, new Vector2(0.05f, 0.78f), new Vector2(0.95f, 0.94f));
        header.color = color;
        header.fontStyle = FontStyle.Bold;
    }

    /// <summary>A "label ........ value" row; returns the value text.</summary>
    private static Text Figure(SceneObject parent, string label, float y)
    {
        Text name = UiBuilder.Label(label + "Label", parent, label, 38, new Vector2(0.1f, y), new Vector2(0.6f, y + 0.09f), TextAnchor.MiddleLeft);
        name.color = Soft;
        Text value = UiBuilder.Label(label + "Value", parent, "-", 44, new Vector2(0.5f, y), new Vector2(0.9f, y + 0.09f), TextAnchor.MiddleRight);
        value.color = Color.white;
        value.fontStyle = FontStyle.Bold;
        return value;
    }
}
