/*
 * Builds the loading screen shown at start-up: a camera, a canvas filled with the loading layout,
 * and a loader object that receives the progress bar. The scene builder calls the prefab class,
 * which fills whatever parent it is given and returns the bar's fill, so the same layout can serve
 * another canvas with another caption. The loader is switched on last, once it holds that fill.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>"Boot": the SkyCab title over the loading screen while the first scene waits.</summary>
public static class BootSceneBuilder
{
    public const int BuildIndex = 0;

    public static void Build(Scene scene)
    {
        var cameraObject = new SceneObject("BootCamera");
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.clearFlags = CameraClearFlags.SolidColor;
        // Matches the backdrop panel's colour, so no edge shows between the cleared screen and the
        // panel.
        camera.backgroundColor = LoadingScreenPrefab.Backdrop;
        SceneObject canvas = UiBuilder.Canvas("BootCanvas");
        canvas.AddComponent<CanvasScaler>();
        Image bar = LoadingScreenPrefab.Build(canvas, "Getting the cabs ready…");
        // The object starts inactive so the loader cannot run before progressBar is assigned;
        // SetActive(true) has to stay after that assignment.
        var loader = new SceneObject("FirstSceneLoader", active: false).AddComponent<FirstSceneLoader>();
        loader.progressBar = bar;
        loader.sceneObject.SetActive(true);
    }
}

/// <summary>The loading screen: backdrop, the game's name, a tag line and a progress bar.</summary>
public static class LoadingScreenPrefab
{
    public static readonly Color Backdrop = new(0.05f, 0.07f, 0.13f);
    private static readonly Color Yellow = new(1f, 0.80f, 0.12f);
    private static readonly Color Soft = new(0.72f, 0.77f, 0.88f);

    /// <summary>Fills <paramref name="parent"/> and returns the progress bar's fill.</summary>
    public static Image Build(SceneObject parent, string caption)
    {
        UiBuilder.Panel("Backdrop", parent, Vector2.Zero, Vector2.One, Backdrop);
        // The with expression yields a changed colour and leaves the shared Yellow opaque for the
        // title and the bar.
        UiBuilder.Panel("Band", parent, new Vector2(0f, 0.43f), new Vector2(1f, 0.44f), Yellow with { a = 0.8f });
        Text title = UiBuilder.Label("Title", parent, "SkyCab", 140, new Vector2(0.1f, 0.5f), new Vector2(0.9f, 0.78f));
        title.color = Yellow;
        title.fontStyle = FontStyle.Bold;
        Text tag = UiBuilder.Label("TagLine", parent, "The city's flying taxi", 34, new Vector2(0.1f, 0.45f), new Vector2(0.9f, 0.52f));
        tag.color = Soft;
        Text status = UiBuilder.Label("Status", parent, caption, 28, new Vector2(0.1f, 0.24f), new Vector2(0.9f, 0.30f));
        status.color = Soft;
        Image bar = UiBuilder.Bar("Progress", parent, new Vector2(0.3f, 0.19f), new Vector2(0.7f, 0.215f), new Color(1f, 1f, 1f, 0.12f), Yellow);
        // The returned image is the fill, so the track behind it is reached through the fill's
        // parent. This relies on the bar being built as a fill inside an object with an Image;
        // otherwise the lookup fails with a null reference.
        bar.sceneObject.transform.parent!.sceneObject.GetComponent<Image>()!.cornerRadius = 6f;
        return bar;
    }
}
