using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.SceneBuilders;
using SkyCab.Game.Training;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// A scene of its own for the chase meter: a winding road of waypoints on a green, the player's
/// marker and three rivals running along it at their own paces (the third drops out on the way,
/// to show its slider going), seen from above, with the meter's sliders across the top.
/// </summary>
public static class ChaseTestScene
{
    public const string SceneName = "ChaseMeterTest";
    public const int BuildIndex = 902;
    /// <summary>Game seconds after which the third rival drops out of the race.</summary>
    public const float DropOutSeconds = 9f;

    /// <summary>The route, from start to finish (ground level).</summary>
    public static readonly Vector3[] Route =
    [
        new(-120f, 0f, -40f), new(-80f, 0f, -55f), new(-40f, 0f, -30f), new(-10f, 0f, 10f),
        new(30f, 0f, 25f), new(70f, 0f, 5f), new(100f, 0f, -30f), new(130f, 0f, -10f), new(145f, 0f, 35f),
    ];

    private static readonly (string name, Color color, float speed, string tag)[] Runners =
    [
        ("Player", UiPalette.Yellow, 13f, "Player"),
        ("Rival 1", new Color(0.85f, 0.2f, 0.18f), 14.5f, "Enemy"),
        ("Rival 2", new Color(0.2f, 0.45f, 0.9f), 12f, "Enemy"),
        ("Rival 3", new Color(0.6f, 0.3f, 0.8f), 10.5f, "Enemy"),
    ];

    public static void Register() => Scenes.Register(SceneName, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var root = new SceneObject("ChaseTest");
        CityBuilder.ApplyAtmosphere(RegionContent.Region1.theme, root.transform);

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(12f, 140f, -185f);
        camera.transform.LookAt(new Vector3(12f, 0f, -5f));
        Camera main = camera.AddComponent<Camera>();
        main.fieldOfView = 55f;
        main.farClipPlane = 1500f;

        Transform route = Ground(root.transform);
        for (int i = 0; i < Runners.Length; i++)
        {
            (string name, Color color, float speed, string tag) = Runners[i];
            var o = new SceneObject(name) { tag = tag };
            MeshRenderer r = o.AddComponent<MeshRenderer>();
            r.mesh = Mesh.CreateCube(3f, 2f, 5f);
            r.material = new Material(color, name);
            RouteRunner runner = o.AddComponent<RouteRunner>();
            runner.route = route;
            runner.speed = speed;
            // Side by side on the road, so all four stay in view at the start.
            runner.sideOffset = (i - 1.5f) * 2.2f;
            if (i == Runners.Length - 1) runner.dropOutAfter = DropOutSeconds;
        }

        SceneObject canvas = UiBuilder.Canvas("HUD", sortingOrder: 5);
        canvas.AddComponent<CanvasScaler>();
        ChaseMeterPrefab.Build(canvas, route);
        Text hint = MenuWidgets.Label("Hint", canvas, "Green handle: you (yellow car)  ·  red: the rivals", UiType.Caption, new UiBox(0.2f, 0.82f, 0.8f, 0.87f), UiPalette.TextLight, TextAnchor.MiddleCenter);
        hint.raycastTarget = false;
    }

    /// <summary>The green, the road along the route and a post at each waypoint; returns the waypoint container.</summary>
    private static Transform Ground(Transform root)
    {
        CityTheme theme = RegionContent.Region1.theme;
        var grass = new MeshBuilder();
        ChunkMeshes.Flat(grass, new RectXZ(-1200f, -1200f, 1200f, 1200f), 0f, theme.grassColor);
        var road = new MeshBuilder();
        var paint = new MeshBuilder();
        for (int i = 0; i + 1 < Route.Length; i++)
        {
            ChunkMeshes.Strip(road, Route[i], Route[i + 1], 12f, 0.02f, theme.roadColor);
            GroundShapes.Disc(road, Route[i + 1], 6f, 0.02f, theme.roadColor);
            ChunkMeshes.Strip(paint, Route[i], Route[i + 1], 0.3f, 0.05f, theme.centreLineColor);
        }
        Solid(root, "Grass", grass.ToMesh("Chase grass"), new Material(Color.white, "grass"));
        Solid(root, "Road", road.ToMesh("Chase road"), new Material(Color.white, "road"));
        Solid(root, "Paint", paint.ToMesh("Chase paint"), new Material(Color.white, "paint"));

        var container = new SceneObject("WayPoints");
        container.transform.SetParent(root, worldPositionStays: false);
        var posts = new MeshBuilder();
        for (int i = 0; i < Route.Length; i++)
        {
            var p = new SceneObject($"WayPoint {i + 1}");
            p.transform.SetParent(container.transform, worldPositionStays: false);
            p.transform.position = Route[i];
            Color c = i == 0 ? UiPalette.Go : i == Route.Length - 1 ? UiPalette.Yellow : theme.kerbColor;
            ChunkMeshes.Box(posts, ChunkMeshes.Around(Route[i] + new Vector3(7.5f, 0f, 0f), 0.8f, 0.8f), 0f, i == 0 || i == Route.Length - 1 ? 6f : 2.5f, c);
        }
        Solid(root, "Posts", posts.ToMesh("Chase posts"), new Material(Color.white, "posts"));
        return container.transform;
    }

    private static void Solid(Transform root, string name, Mesh mesh, Material material)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(root, worldPositionStays: false);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
    }
}

/// <summary>Moves its object along a waypoint container's children at a steady pace, stopping at the last; can drop out (be destroyed) on the way.</summary>
public sealed class RouteRunner : Behaviour
{
    public Transform? route;
    /// <summary>m/s along the route.</summary>
    public float speed = 12f;
    /// <summary>Metres to the right of the route's line.</summary>
    public float sideOffset;
    /// <summary>Game seconds after which the runner is destroyed; 0 or less: never.</summary>
    public float dropOutAfter;

    [NonSerialized] private float _travelled;
    [NonSerialized] private float _age;

    protected override void Update()
    {
        if (route == null || route.childCount == 0) return;
        _age += Time.deltaTime;
        if (dropOutAfter > 0f && _age >= dropOutAfter)
        {
            SceneObject.Destroy(sceneObject);
            return;
        }
        _travelled += speed * Time.deltaTime;
        float left = _travelled;
        for (int i = 0; i + 1 < route.childCount; i++)
        {
            Vector3 a = route.GetChild(i).position, b = route.GetChild(i + 1).position;
            float length = Vector3.Distance(a, b);
            if (left > length && i + 2 < route.childCount) { left -= length; continue; }
            Vector3 d = length > 0f ? (b - a) / length : Vector3.UnitZ;
            var side = new Vector3(d.Z, 0f, -d.X);
            transform.position = a + d * MathF.Min(left, length) + side * sideOffset + new Vector3(0f, 1f, 0f);
            transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.Atan2(d.X, d.Z));
            return;
        }
        transform.position = route.GetChild(0).position + new Vector3(0f, 1f, 0f);
    }
}
