using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game;

/// <summary>
/// Shows the way to the taxi's current target: the route line on the map, the ribbon on the road
/// ahead, the beacon over a rooftop target, the taxi's and the target's marks on the map, and the
/// object tagged "Target" that the screen marker and the arrow point at. The planning itself is
/// <see cref="RoutePlanner"/>'s; this applies it each frame.
/// </summary>
public sealed class RouteGuide : Behaviour
{
    /// <summary>Metres of ribbon drawn ahead of the taxi: past that the road is too far off to read it.</summary>
    public const float RibbonAhead = 240f;
    public const float RibbonWidth = 2.2f;
    /// <summary>Just above the road paint.</summary>
    public const float RibbonHeight = 0.08f;
    /// <summary>The map line's and marks' sizes as a share of the map view's half-height, so they read at every zoom.</summary>
    public const float MapLineShare = 0.045f;
    public const float MapMarkShare = 0.09f;
    /// <summary>
    /// The taxi moves this far (m) along the way before the drawn lines follow it: each new picture of
    /// a line is a mesh upload, so they are redrawn when the taxi has gone some way, turned a corner or
    /// got a new plan, and otherwise start a little behind it.
    /// </summary>
    public const float RedrawDistance = 12f;

    public CityLayout? city;
    public Camera? mapCamera;
    public MeshRenderer? mapRoute;
    public MeshRenderer? ribbon;
    public SceneObject? beacon;
    public Transform? taxiMark;
    public Transform? targetMark;
    public Material? targetMarkMaterial;
    /// <summary>Follows the current target; carries the screen marker, and the "Target" tag the arrow looks for.</summary>
    public SceneObject? targetObject;
    /// <summary>The screen marker's image, shown with a target.</summary>
    public SceneObject? targetMarker;
    /// <summary>The map's pointer around the taxi toward the target (held by the map camera, turned by its <see cref="Arrow"/>).</summary>
    public Arrow? compass;
    public Color pickColor = new(0.25f, 0.95f, 0.45f);
    public Color dropColor = new(1f, 0.4f, 0.65f);

    private RoutePlanner? _planner;
    private RouteStrip? _mapStrip, _ribbonStrip;
    private int _drawnPlan = -1, _drawnProgress = -1;
    private Vector3 _drawnAt;
    private float _drawnWidth;
    private bool _ribbonDrawn;
    private Transform? _target;
    private string _place = "";
    private Dictionary<int, string>? _placeNames;
    private bool _ribbonSetting = true;
    private Action<bool>? _onRibbonSetting;

    public RoutePlanner? planner => _planner;
    /// <summary>Time (ms) and managed bytes the last frame's upkeep took, for the benchmark.</summary>
    public double upkeepMs { get; private set; }
    public long upkeepBytes { get; private set; }
    /// <summary>Whether the last frame made a new plan or a new picture of a line (the frames that may allocate).</summary>
    public bool redrawn { get; private set; }
    /// <summary>The street or landmark the current target is at ("" without a target).</summary>
    public string placeName => _place;
    /// <summary>Whether the ribbon on the road is drawn (the setting, and a road route to draw).</summary>
    public bool ribbonShown => _ribbonDrawn;

    protected override void Awake()
    {
        _planner = new RoutePlanner(city?.graph);
        _mapStrip = new RouteStrip("map route");
        _ribbonStrip = new RouteStrip("route ribbon");
        if (mapRoute != null) mapRoute.mesh = _mapStrip.mesh;
        if (ribbon != null) ribbon.mesh = _ribbonStrip.mesh;
        _onRibbonSetting = on => _ribbonSetting = on;
    }

    protected override void OnEnable()
    {
        _ribbonSetting = PlayerSettings.GuideRibbon;
        PlayerSettings.guideRibbonChanged += _onRibbonSetting;
    }

    protected override void OnDisable() => PlayerSettings.guideRibbonChanged -= _onRibbonSetting;

    protected override void LateUpdate()
    {
        long started = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
        redrawn = false;
        Upkeep();
        upkeepMs = System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
        upkeepBytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private void Upkeep()
    {
        IJobTaxi? taxi = GamePlayManager.instance?.player;
        if (!taxi.IsPresent() || _planner == null)
        {
            ShowNothing();
            return;
        }
        Transform taxiTransform = taxi!.transform;
        Vector3 at = taxiTransform.position;
        Transform? target = taxi.lookAtTarget;
        if (target != null && target.sceneObject.isDestroyed) target = null;
        if (!ReferenceEquals(target, _target))
        {
            _target = target;
            _place = target == null ? "" : PlaceAt(target.position);
            redrawn = true;
        }
        bool replanned = _planner.Update(at, taxi.isFlying, target?.position);
        if (replanned) redrawn = true;
        PlaceMark(taxiMark, at, taxiTransform.eulerAngles.Y, true);
        if (target == null || _planner.kind == RouteKind.None)
        {
            ShowNothing();
            return;
        }
        Vector3 goal = target.position;
        if (targetObject != null)
        {
            if (!targetObject.activeSelf) targetObject.SetActive(true);
            targetObject.transform.position = goal;
        }
        SetShown(targetMarker, true);
        // The full map shows the target itself; the pointer is for the mini-map's small view.
        bool pointer = GPS.Instance is not { zoomed: true };
        if (compass != null) SetShown(compass.sceneObject, pointer);
        if (compass != null && pointer)
        {
            compass.Player ??= taxiTransform;
            float half = mapCamera?.orthographicSize ?? 100f;
            compass.transform.localScale = new Vector3(half, half, half);
        }
        PlaceMark(targetMark, goal, 45f, true);
        if (targetMarkMaterial != null)
        {
            Color wanted = IsDropOff ? dropColor : pickColor;
            if (targetMarkMaterial.color != wanted) targetMarkMaterial.color = wanted;
        }
        SetShown(beacon, _planner.hasBeacon);
        if (beacon != null && _planner.hasBeacon) beacon.transform.position = _planner.beacon;
        DrawLines(replanned);
    }

    private void DrawLines(bool replanned)
    {
        RoutePlanner plan = _planner!;
        float width = MathF.Max(3f, (mapCamera?.orthographicSize ?? 100f) * MapLineShare);
        bool moved = replanned || plan.plans != _drawnPlan || plan.progress != _drawnProgress
            || Vector3.DistanceSquared(plan.onRoute, _drawnAt) > RedrawDistance * RedrawDistance;
        if (moved || MathF.Abs(width - _drawnWidth) > _drawnWidth * 0.03f)
        {
            _mapStrip!.Write(plan, width, CityMapBuilder.Depth + 3f);
            _drawnWidth = width;
            redrawn = true;
        }
        SetShown(mapRoute?.sceneObject, true);

        bool wantRibbon = plan.kind == RouteKind.Road && _ribbonSetting;
        if (wantRibbon && (moved || !_ribbonDrawn)) { _ribbonStrip!.Write(plan, RibbonWidth, RibbonHeight, RibbonAhead); redrawn = true; }
        else if (!wantRibbon && _ribbonDrawn) { _ribbonStrip!.Clear(); redrawn = true; }
        _ribbonDrawn = wantRibbon;
        SetShown(ribbon?.sceneObject, wantRibbon);
        if (moved)
        {
            _drawnPlan = plan.plans;
            _drawnProgress = plan.progress;
            _drawnAt = plan.onRoute;
        }
    }

    private void ShowNothing()
    {
        if (_target != null) { _target = null; _place = ""; }
        SetShown(targetObject, false);
        SetShown(targetMarker, false);
        SetShown(compass?.sceneObject, false);
        SetShown(targetMark?.sceneObject, false);
        SetShown(beacon, false);
        SetShown(mapRoute?.sceneObject, false);
        SetShown(ribbon?.sceneObject, false);
        _ribbonDrawn = false;
    }

    private void PlaceMark(Transform? mark, Vector3 at, float yaw, bool shown)
    {
        if (mark == null) return;
        SetShown(mark.sceneObject, shown);
        float size = MathF.Max(4f, (mapCamera?.orthographicSize ?? 100f) * MapMarkShare);
        // The taxi's mark lies over the target's: at the target, the taxi is what the player looks for.
        float height = ReferenceEquals(mark, taxiMark) ? 5f : 4f;
        mark.position = new Vector3(at.X, CityMapBuilder.Depth + height, at.Z);
        mark.rotation = Rotation.Euler(0f, yaw, 0f);
        mark.localScale = new Vector3(size, 1f, size);
    }

    private static bool IsDropOff => GamePlayManager.instance?.levelBriefing?.stage == LevelBriefingUI.Stage.ToDrop;

    /// <summary>The name of the place nearest a point: a landmark, a pad, or the street corner, without the kerb's side.</summary>
    private string PlaceAt(Vector3 p)
    {
        RoadGraph? graph = city?.graph;
        if (graph == null) return "";
        if (city!.PadAt(p, 3f) is { } pad) return pad.name;
        _placeNames ??= PlaceNames(graph);
        int best = -1;
        float bestD = float.PositiveInfinity;
        foreach (RoadNode n in graph.nodes)
        {
            if (n.name == null) continue;
            float d = Vector3.DistanceSquared(n.position, p);
            if (d < bestD) { bestD = d; best = n.id; }
        }
        return best >= 0 && _placeNames.TryGetValue(best, out string? name) ? name : "";
    }

    // A landmark's name where a node has one, else the node's own name without " east kerb" and the like.
    private static Dictionary<int, string> PlaceNames(RoadGraph graph)
    {
        var names = new Dictionary<int, string>();
        foreach (RoadNode n in graph.nodes)
        {
            if (n.name == null) continue;
            string name = n.name;
            int kerb = name.LastIndexOf(" kerb", StringComparison.Ordinal);
            if (kerb > 0 && name.LastIndexOf(' ', kerb - 1) is int side and > 0) name = name[..side];
            names[n.id] = name;
        }
        foreach ((string alias, int node) in graph.places)
            if (graph.nodes[node].name != alias) names[node] = alias;
        return names;
    }

    private static void SetShown(SceneObject? o, bool shown)
    {
        if (o != null && o.activeSelf != shown) o.SetActive(shown);
    }
}
