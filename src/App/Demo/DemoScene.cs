using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.App.Demo;

/// <summary>
/// A small showcase of the renderer: lit shapes on a ground plane around a red cube in the middle of
/// the view, a merged block of buildings, gradient sky and fog, a spinning beacon, a particle fountain,
/// a security-camera screen fed by a render texture and a top-down inset view.
/// </summary>
public static class DemoScene
{
    public const string SceneName = "Demo";
    public const int BuildIndex = 900;

    /// <summary>Where the red cube sits; the main camera looks straight at it.</summary>
    public static readonly Vector3 CubePosition = new(0f, 1f, 0f);

    /// <summary>Registers the scene and asks for it to load (at the end of the first frame).</summary>
    public static void Setup(EngineHost host)
    {
        Scenes.Register(SceneName, BuildIndex, Build);
        Scenes.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.38f, 0.42f, 0.5f);
        RenderSettings.skyTopColor = new Color(0.16f, 0.38f, 0.78f);
        RenderSettings.skyHorizonColor = new Color(0.78f, 0.86f, 0.94f);
        RenderSettings.skyBottomColor = new Color(0.55f, 0.6f, 0.62f);
        RenderSettings.fog = true;
        RenderSettings.fogMode = FogMode.Linear;
        RenderSettings.fogColor = RenderSettings.skyHorizonColor;
        RenderSettings.fogStartDistance = 20f;
        RenderSettings.fogEndDistance = 110f;

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 3.2f, -8f);
        // Aim a little above the cube's centre: it stays in the middle of the view and more sky shows.
        camera.transform.LookAt(CubePosition + new Vector3(0f, 0.5f, 0f));
        Camera main = camera.AddComponent<Camera>();
        main.fieldOfView = 55f;
        main.farClipPlane = 300f;
        camera.AddComponent<AudioListener>();

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -35f, 0f);
        Light sunLight = sun.AddComponent<Light>();
        sunLight.color = new Color(1f, 0.96f, 0.88f);
        sunLight.intensity = 0.85f;

        var lamp = new SceneObject("Lamp");
        lamp.transform.position = new Vector3(-3f, 1.5f, -1.5f);
        Light lampLight = lamp.AddComponent<Light>();
        lampLight.type = LightType.Point;
        lampLight.color = new Color(1f, 0.6f, 0.25f);
        lampLight.intensity = 1.4f;
        lampLight.range = 6f;

        Shape("Ground", Mesh.CreatePlane(240f, 240f, 8), new Vector3(0f, 0f, 0f), GroundMaterial());
        Shape("Red Cube", Mesh.CreateCube(1.6f, 1.6f, 1.6f), CubePosition, new Material(new Color(0.85f, 0.1f, 0.08f), "red"));
        Shape("Sphere", Mesh.CreateSphere(0.8f, 32, 20), new Vector3(-3f, 0.8f, 1f), new Material(new Color(0.2f, 0.45f, 0.9f), "blue"));
        Shape("Cylinder", Mesh.CreateCylinder(0.6f, 1.6f, 28), new Vector3(3f, 0.8f, 1f), new Material(new Color(0.95f, 0.78f, 0.15f), "yellow"));
        Shape("Capsule", Mesh.CreateCapsule(0.45f, 1.8f, 24, 8), new Vector3(-1.8f, 0.9f, 3.5f), new Material(new Color(0.3f, 0.75f, 0.45f), "green"));
        Shape("Cone", Mesh.CreateCone(0.7f, 1.5f, 28), new Vector3(2f, 0f, 4f), new Material(new Color(0.85f, 0.45f, 0.85f), "violet"));

        SceneObject beacon = Shape("Beacon", Mesh.CreateCube(0.5f, 0.5f, 0.5f), new Vector3(0f, 3f, 2.5f),
            new Material(new Color(1f, 0.85f, 0.2f), "beacon") { emission = new Color(0.25f, 0.18f, 0f) });
        beacon.transform.rotation = Rotation.Euler(35f, 0f, 45f);
        beacon.AddComponent<Spinner>().degreesPerSecond = new Vector3(0f, 90f, 0f);

        BuildCityBlock();
        BuildFountain();
        BuildSecurityCamera();
        BuildGlassPane();
        BuildBollards();
        main.AddCommandList(CameraEvent.AfterOpaque, RouteMarkers());
        camera.AddComponent<Chime>().clip = Chime.Synthesize();

        var inset = new SceneObject("Inset Camera");
        inset.transform.position = new Vector3(0f, 30f, 1f);
        inset.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        Camera top = inset.AddComponent<Camera>();
        top.depth = 1f;
        top.rect = new ViewRect(0.76f, 0.03f, 0.21f, 0.21f);
        top.clearFlags = CameraClearFlags.SolidColor;
        top.backgroundColor = new Color(0.1f, 0.12f, 0.16f);
        top.orthographic = true;
        top.orthographicSize = 9f;
    }

    /// <summary>A row of identical bollards behind the stage: copies of one mesh and material draw as one instanced call.</summary>
    private static void BuildBollards()
    {
        Mesh post = Mesh.CreateCylinder(0.12f, 0.7f, 16);
        var paint = new Material(new Color(1f, 0.5f, 0.05f), "bollard");
        for (int i = 0; i < 12; i++)
            Shape("Bollard", post, new Vector3(-7.7f + i * 1.4f, 0.35f, 6.5f), paint);
    }

    /// <summary>A see-through pane in front of the cylinder (blended, drawn after the solid shapes).</summary>
    private static void BuildGlassPane()
    {
        SceneObject pane = Shape("Glass", Mesh.CreateCube(1.6f, 1.2f, 0.05f), new Vector3(3.4f, 0.6f, -1.2f),
            new Material(new Color(0.55f, 0.85f, 1f, 0.35f), "glass") { transparent = true });
        pane.transform.rotation = Rotation.Euler(0f, -20f, 0f);
    }

    /// <summary>Route lines and a pick-up marker, drawn by the main camera from a command list as game overlays are.</summary>
    private static CommandList RouteMarkers()
    {
        var list = new CommandList("route");
        var route = new[] { new Vector3(-3f, 0.05f, -2.5f), new Vector3(-1.2f, 0.05f, -2.2f), new Vector3(1.2f, 0.05f, -2.2f), new Vector3(3f, 0.05f, -2.5f) };
        var cyan = new Color(0.2f, 0.9f, 1f);
        for (int i = 0; i + 1 < route.Length; i++) list.DrawLine(route[i], route[i + 1], cyan);
        var marker = new Material(new Color(0.2f, 0.9f, 1f), "marker") { emission = new Color(0.1f, 0.35f, 0.4f) };
        list.DrawMesh(Mesh.CreateCylinder(0.35f, 0.08f, 24), Matrix4x4.CreateTranslation(3f, 0.04f, -2.5f), marker);
        return list;
    }

    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return obj;
    }

    private static Material GroundMaterial()
    {
        var tiles = new Texture2D(64, 64) { name = "ground tiles" };
        var light = new Color(0.62f, 0.66f, 0.6f);
        var dark = new Color(0.55f, 0.59f, 0.53f);
        for (int y = 0; y < 64; y++)
        for (int x = 0; x < 64; x++)
        {
            bool line = x < 2 || y < 2;
            tiles.SetPixel(x, y, line ? (dark * 0.9f) with { a = 1f } : ((x / 32 + y / 32) % 2 == 0 ? light : dark));
        }
        tiles.Apply();
        return new Material(Color.white, "ground") { mainTexture = tiles, mainTextureScale = new Vector2(60f, 60f) };
    }

    /// <summary>Rows of towers far behind the stage, merged into one static mesh as city chunks are.</summary>
    private static void BuildCityBlock()
    {
        var builder = new MeshBuilder();
        Mesh box = Mesh.CreateCube();
        var random = new Random(7);
        Color[] palette =
        {
            new(0.86f, 0.84f, 0.8f), new(0.72f, 0.78f, 0.86f), new(0.9f, 0.8f, 0.66f), new(0.66f, 0.7f, 0.74f),
        };
        for (int row = 0; row < 3; row++)
        for (int i = 0; i < 12; i++)
        {
            float h = 5f + (float)random.NextDouble() * (6f + row * 6f);
            float w = 4f + (float)random.NextDouble() * 3f;
            var position = new Vector3(-50f + i * 9f + row * 3f, h / 2f, 40f + row * 14f + (float)random.NextDouble() * 4f);
            Color tint = palette[random.Next(palette.Length)];
            builder.AddMesh(box, Matrix4x4.CreateScale(w, h, w) * Matrix4x4.CreateTranslation(position), tint);
        }
        Mesh block = builder.ToMesh("city block");
        block.isStatic = true;
        Shape("City Block", block, Vector3.Zero, new Material(Color.white, "concrete"));
    }

    private static void BuildFountain()
    {
        var fountain = new SceneObject("Fountain", active: false);
        fountain.transform.position = new Vector3(-3f, 1.7f, 1f);
        ParticleEmitter sparks = fountain.AddComponent<ParticleEmitter>();
        sparks.emissionRate = 60f;
        sparks.lifetime = 1.4f;
        sparks.startSpeed = 4f;
        sparks.spreadAngle = 18f;
        sparks.gravityModifier = 0.6f;
        sparks.startSize = 0.14f;
        sparks.endSize = 0.04f;
        sparks.startColor = new Color(1f, 0.85f, 0.4f);
        sparks.endColor = new Color(1f, 0.3f, 0.1f, 0f);
        sparks.additive = true;
        sparks.maxParticles = 200;
        fountain.SetActive(true);
    }

    /// <summary>
    /// A camera on a pole renders the stage into a texture, shown on a screen beside the stage and in a
    /// corner of the interface.
    /// </summary>
    private static void BuildSecurityCamera()
    {
        var feed = new RenderTexture(320, 180) { name = "security feed" };
        var eye = new SceneObject("Security Camera");
        eye.transform.position = new Vector3(6f, 5f, -2f);
        eye.transform.LookAt(CubePosition);
        Camera cam = eye.AddComponent<Camera>();
        cam.depth = -1f;
        cam.targetTexture = feed;
        cam.fieldOfView = 50f;

        SceneObject frame = Shape("Screen Frame", Mesh.CreateCube(3.4f, 2.1f, 0.15f), new Vector3(5.2f, 2.4f, 3.2f), new Material(new Color(0.15f, 0.15f, 0.18f), "frame"));
        frame.transform.rotation = Rotation.Euler(0f, 25f, 0f);
        var screen = new SceneObject("Screen");
        screen.transform.SetParent(frame.transform, worldPositionStays: false);
        screen.transform.localPosition = new Vector3(0f, 0f, -0.08f);
        // A plane faces up; tip it to face the viewer (−z).
        screen.transform.localRotation = Rotation.Euler(-90f, 0f, 0f);
        MeshRenderer r = screen.AddComponent<MeshRenderer>();
        r.mesh = Mesh.CreatePlane(3.2f, 1.8f);
        r.material = new Material(Color.white, "feed") { mainTexture = feed, unlit = true };
        BuildInterface(feed);
    }

    /// <summary>A title and the security feed as a picture in the lower-left corner (laid out at 1920 × 1080).</summary>
    private static void BuildInterface(RenderTexture feed)
    {
        SceneObject root = SceneObject.Create<RectTransform>("Demo Canvas", active: false);
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>();
        var canvas = (RectTransform)root.transform;

        SceneObject frame = UiBox(canvas, "Feed Frame", new Vector2(24f, 24f), new Vector2(400f, 250f));
        frame.AddComponent<Image>().color = new Color(0.07f, 0.09f, 0.14f, 0.85f);
        SceneObject picture = UiBox((RectTransform)frame.transform, "Feed", new Vector2(8f, 8f), new Vector2(384f, 216f));
        picture.AddComponent<RawImage>().texture = feed;
        SceneObject caption = UiBox((RectTransform)frame.transform, "Caption", new Vector2(12f, 224f), new Vector2(376f, 24f));
        Text label = caption.AddComponent<Text>();
        label.text = "SECURITY CAMERA";
        label.fontSize = 20;
        label.color = new Color(0.75f, 0.8f, 0.9f);

        SceneObject title = UiBox(canvas, "Title", new Vector2(24f, 1080f - 64f), new Vector2(900f, 48f));
        Text text = title.AddComponent<Text>();
        text.text = "SkyCab renderer demo   <color=#9fb3d9>F3 stats · F11 full screen · F12 screenshot</color>";
        text.fontSize = 30;
        text.color = Color.white;
        root.SetActive(true);
    }

    /// <summary>A rectangle placed from its parent's lower-left corner (canvas units, y up).</summary>
    private static SceneObject UiBox(RectTransform parent, string name, Vector2 position, Vector2 size)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name);
        obj.transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)obj.transform;
        rect.anchorMin = rect.anchorMax = rect.pivot = Vector2.Zero;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return obj;
    }
}

/// <summary>Rings a short synthesized chime every few seconds (silent where there is no sound device).</summary>
public sealed class Chime : Behaviour
{
    public AudioClip? clip;
    public float interval = 4f;

    public static AudioClip Synthesize()
    {
        const int rate = 22050;
        var samples = new float[rate * 3 / 4];
        for (int i = 0; i < samples.Length; i++)
        {
            float t = i / (float)rate;
            float envelope = MathF.Exp(-5f * t);
            samples[i] = 0.25f * envelope * (MathF.Sin(MathF.Tau * 880f * t) + 0.5f * MathF.Sin(MathF.Tau * 1320f * t));
        }
        return AudioClip.Create("chime", samples, rate, 1);
    }

    protected override void Start()
    {
        AudioSource source = sceneObject.AddComponent<AudioSource>();
        source.playOnAwake = false;
        InvokeRepeating(() => source.PlayOneShot(clip, 0.6f), 1f, interval);
    }
}

/// <summary>Turns its object at a steady rate.</summary>
public sealed class Spinner : Behaviour
{
    public Vector3 degreesPerSecond = new(0f, 45f, 0f);

    protected override void Update() => transform.Rotate(degreesPerSecond * Time.deltaTime, Space.World);
}
