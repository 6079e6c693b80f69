using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// Builds a <see cref="TaxiShowcase"/>: a picture over a part of a UI parent, and the 3D stage it
/// shows (turntable with every taxi model, a key light and a camera drawing into the picture's
/// texture). Dragging over the picture swings the camera round the taxi.
/// </summary>
public static class TaxiShowcasePrefab
{
    /// <summary>Where a stage stands unless told: far under any city, out of every other camera's view.</summary>
    public static readonly Vector3 DefaultStagePosition = new(0f, -2000f, 0f);

    /// <summary>Pixel height of the picture's texture; its width follows the picture's shape.</summary>
    public const int DefaultTextureHeight = 400;

    private const float TableRadius = 3.0f;
    private const float TableHeight = 0.16f;
    /// <summary>Camera height band over the table (m): from a low three-quarter view to a high one.</summary>
    private const float LowestEye = 1.2f, HighestEye = 3.6f;
    private const float EyeDistance = 8.6f;

    /// <param name="parent">The UI object the picture goes in.</param>
    /// <param name="box">The part of <paramref name="parent"/> the picture covers.</param>
    /// <param name="parentAspect">The parent's width over its height, so the picture's texture has the picture's shape.</param>
    public static TaxiShowcase Build(SceneObject parent, UiBox box, float parentAspect, Vector3? stagePosition = null, int textureHeight = DefaultTextureHeight)
    {
        LayerMask.SetName(TaxiShowcase.LayerIndex, TaxiShowcase.LayerName);
        float aspect = MathF.Max(0.25f, parentAspect * box.width / box.height);
        int width = Math.Max(16, (int)(textureHeight * aspect)), height = Math.Max(16, textureHeight);
        RenderTexture[] pictures = Pictures(width, height, stagePosition ?? DefaultStagePosition);
        RenderTexture texture = pictures[0];

        SceneObject pictureObject = MenuWidgets.Area("TaxiShowcase", parent, box);
        RawImage picture = pictureObject.AddComponent<RawImage>();
        picture.texture = texture;
        picture.enabled = false;
        SwipeMove swipe = pictureObject.AddComponent<SwipeMove>();
        swipe.resistance = 1f;

        var stage = new SceneObject("ShowcaseStage", active: false);
        stage.transform.position = stagePosition ?? DefaultStagePosition;
        var table = new SceneObject("Turntable");
        table.transform.SetParent(stage.transform, false);
        TaxiPrefab.Part(stage.transform, "Plinth", Mesh.CreateCylinder(TableRadius + 0.12f, TableHeight * 0.6f, 48), new Vector3(0f, TableHeight * 0.3f, 0f),
            new Material(UiPalette.Yellow, "showcase rim") { emission = UiPalette.Yellow * 0.1f });
        TaxiPrefab.Part(table.transform, "Top", Mesh.CreateCylinder(TableRadius, TableHeight, 48), new Vector3(0f, TableHeight * 0.5f, 0f),
            new Material(Color.FromBytes(46, 58, 92), "showcase table"));
        // Stripes across the top make its turning visible whatever stands on it.
        for (int i = 0; i < 3; i++)
        {
            SceneObject stripe = TaxiPrefab.Part(table.transform, "Stripe", Mesh.CreateCube(TableRadius * 1.9f, 0.01f, 0.12f), new Vector3(0f, TableHeight + 0.005f, 0f),
                new Material(Color.FromBytes(70, 84, 126), "showcase stripe"));
            stripe.transform.localRotation = Rotation.Euler(0f, i * 60f, 0f);
        }

        var models = new SceneObject[TaxiModels.Count];
        for (int i = 0; i < models.Length; i++)
        {
            SceneObject model = TaxiPrefab.BuildDisplayModel(i, table.transform);
            model.transform.localPosition = new Vector3(0f, TableHeight - TaxiPrefab.DisplayGroundY, 0f);
            model.SetActive(false);
            models[i] = model;
        }

        var focus = new SceneObject("Focus");
        focus.transform.SetParent(stage.transform, false);
        focus.transform.localPosition = new Vector3(0f, 0.6f, 0f);

        var lightObject = new SceneObject("KeyLight");
        lightObject.transform.SetParent(stage.transform, false);
        lightObject.transform.localRotation = Rotation.Euler(42f, 35f, 0f);
        Light key = lightObject.AddComponent<Light>();
        key.type = LightType.Directional;
        key.intensity = 1.15f;
        key.color = new Color(1f, 0.97f, 0.9f);

        var cameraObject = new SceneObject("ShowcaseCamera");
        cameraObject.transform.SetParent(stage.transform, false);
        cameraObject.transform.localPosition = new Vector3(-5f, 2.7f, -6.4f);
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.targetTexture = texture;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = Color.clear;
        camera.cullingMask = 1 << TaxiShowcase.LayerIndex;
        camera.fieldOfView = 30f;
        camera.nearClipPlane = 0.5f;
        camera.farClipPlane = 60f;
        BikeSelectionCameraRotation orbit = cameraObject.AddComponent<BikeSelectionCameraRotation>();
        orbit.lookAtPoint = focus.transform;
        orbit.distance = EyeDistance;
        orbit.rotationSpeed = 1.6f;
        orbit.lookAtOffset = new Vector3(0f, -0.15f, 0f);
        orbit.bike = stage.transform;
        orbit.swipe = swipe;
        orbit.minHeight = LowestEye;
        orbit.maxHeight = HighestEye;

        SetLayer(stage.transform, TaxiShowcase.LayerIndex);

        TaxiShowcase showcase = pictureObject.AddComponent<TaxiShowcase>();
        showcase.image = picture;
        showcase.stage = stage;
        showcase.turntable = table.transform;
        showcase.models = models;
        showcase.swipe = swipe;
        showcase.view = camera;
        showcase.pictures = pictures;
        return showcase;
    }

    // The picture pair of each showcase place, kept for the process: the backend holds a render
    // target for every render texture until shutdown, so a new pair on every visit to the menu or
    // the results screen would pile up GPU memory.
    private static readonly Dictionary<(int width, int height, Vector3 stage), RenderTexture[]> PicturePairs = new();

    private static RenderTexture[] Pictures(int width, int height, Vector3 stage)
    {
        if (!PicturePairs.TryGetValue((width, height, stage), out RenderTexture[]? pair))
        {
            pair = [new RenderTexture(width, height) { name = "TaxiShowcaseA" }, new RenderTexture(width, height) { name = "TaxiShowcaseB" }];
            PicturePairs[(width, height, stage)] = pair;
        }
        return pair;
    }

    private static void SetLayer(Transform t, int layer)
    {
        t.sceneObject.layer = layer;
        for (int i = 0; i < t.childCount; i++) SetLayer(t.GetChild(i), layer);
    }
}
