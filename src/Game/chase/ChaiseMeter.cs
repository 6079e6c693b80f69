using System.Collections;
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The race-progress bar: for the player and every rival it shows, on a slider of its own, the share
/// of a fixed waypoint route already covered. The route is the children of
/// <see cref="WayPointsContainer"/> (set here, or handed over by the race <see cref="Level"/>).
/// </summary>
public sealed class ChaiseMeter : Behaviour
{
    private static readonly InstanceSlot<ChaiseMeter> Slot = new();

    public static ChaiseMeter? Instance => Slot.Value;

    /// <summary>Height of each rival's bar across the top of the sliders' container (canvas units).</summary>
    public const float CopyBarHeight = 20f;

    /// <summary>The meter is wanted in this scene; without it the meter removes itself.</summary>
    public bool Enabled;
    /// <summary>Its children, in hierarchy order, are the route's waypoints.</summary>
    public Transform? WayPointsContainer;
    /// <summary>Whole seconds (game time) before the set-up, so the race level can hand over its route first.</summary>
    public int InitialDelay = 1;
    public string PlayerTag = "Player";
    public string TargetTag = "Enemy";
    /// <summary>Handle pictures of the player's and the rivals' sliders; without them the handles are tinted green and red.</summary>
    public Sprite? PlayerPointer, EnemyPointer;
    /// <summary>Parent of the rivals' sliders.</summary>
    public Transform? SlidersContainer;
    /// <summary>An object with a <see cref="Engine.Slider"/> and a <see cref="SliderMeter"/>: the first slider, and the template of the others.</summary>
    public SceneObject? Slider;

    [NonSerialized] public List<Transform> Targets = new();
    /// <summary>The container first (never used as a waypoint), then every transform under it.</summary>
    [NonSerialized] public List<Transform> WayPoints = new();
    /// <summary>Per target, the route left to cover (m).</summary>
    [NonSerialized] public float[] TargetDistance = [];
    /// <summary>One slider per target, in the order of <see cref="Targets"/>.</summary>
    [NonSerialized] public List<Slider> TargetSlider = new();
    /// <summary>Route length from the first waypoint to the last (m).</summary>
    [NonSerialized] public float TotalDistance;
    [NonSerialized] public Transform? playerTransform;
    [NonSerialized] public bool Initiated;

    // Route length from waypoint i to the last, so a frame's update adds nothing up.
    [NonSerialized] private float[] _lengthToEnd = [];

    protected override void Awake() => InstanceRegistration.LastWins(Slot, this);

    protected override void Start() => StartRoutine(SetUpAfterDelay());

    private IEnumerator SetUpAfterDelay()
    {
        yield return Wait.Seconds(Math.Max(0, InitialDelay));
        SetUp();
    }

    /// <summary>Finds the player and the rivals, makes their sliders and measures the route (after <see cref="InitialDelay"/>).</summary>
    public void SetUp()
    {
        if (!Enabled || WayPointsContainer == null || !WayPointsContainer.isAlive)
        {
            if (!Enabled) Log.Info($"chase meter \"{name}\": not enabled in this scene; it removes itself");
            else Log.Warn($"chase meter \"{name}\": no waypoints container; it removes itself");
            SceneObject.Destroy(sceneObject);
            return;
        }

        Targets.Clear();
        SceneObject? player = string.IsNullOrEmpty(PlayerTag) ? null : SceneObject.FindWithTag(PlayerTag);
        playerTransform = player?.transform;
        if (playerTransform != null) Targets.Add(playerTransform);
        if (!string.IsNullOrEmpty(TargetTag))
            foreach (SceneObject rival in SceneObject.FindObjectsWithTag(TargetTag)) Targets.Add(rival.transform);

        WayPoints.Clear();
        WayPoints.AddRange(WayPointsContainer.GetComponentsInChildren<Transform>(includeInactive: true));
        TargetDistance = new float[Targets.Count];

        TargetSlider.Clear();
        Slider? first = Slider?.GetComponent<Slider>();
        if (first == null)
        {
            Log.Warn($"chase meter \"{name}\": no slider to show the race on; it stays idle");
            return;
        }
        TargetSlider.Add(first);
        if (playerTransform != null) Point(Slider!, PlayerPointer, Color.green);
        if (Targets.Count == 0) return;

        for (int k = 1; k < Targets.Count; k++) TargetSlider.Add(Copy(k));

        MeasureRoute();
        if (WayPoints.Count < 3)
        {
            Log.Warn($"chase meter \"{name}\": the route has {WayPoints.Count - 1} waypoints, fewer than two; it stays idle");
            return;
        }
        Initiated = true;
    }

    private Slider Copy(int k)
    {
        Transform? parent = SlidersContainer ?? Slider!.transform.parent;
        SceneObject copy = SceneObject.Instantiate(Slider!, parent);
        copy.name = "Target-" + (k + 1) + "-Slider";
        Point(copy, EnemyPointer, Color.red);
        if (copy.transform is RectTransform rt)
        {
            // Across the top of the container, each copy a bar of its own height.
            rt.anchorMin = new Vector2(0f, 1f);
            rt.anchorMax = new Vector2(1f, 1f);
            rt.pivot = new Vector2(0.5f, 1f);
            rt.localPosition = Vector3.Zero;
            rt.offsetMax = Vector2.Zero;
            rt.offsetMin = new Vector2(0f, -CopyBarHeight);
        }
        return copy.GetComponent<Slider>()!;
    }

    private static void Point(SceneObject sliderObject, Sprite? pointer, Color tint)
    {
        Image? handle = sliderObject.GetComponent<SliderMeter>()?.Handle;
        if (handle == null) return;
        if (pointer != null) handle.sprite = pointer;
        else handle.color = tint;
    }

    private void MeasureRoute()
    {
        int count = WayPoints.Count;
        _lengthToEnd = new float[count];
        for (int i = count - 2; i >= 1; i--)
            _lengthToEnd[i] = _lengthToEnd[i + 1] + Vector3.Distance(WayPoints[i].position, WayPoints[i + 1].position);
        TotalDistance = count > 1 ? _lengthToEnd[1] : 0f;
    }

    protected override void Update()
    {
        if (!Initiated || WayPoints.Count < 2) return;
        for (int k = 0; k < Targets.Count; k++)
        {
            Transform target = Targets[k];
            if (!target.isAlive) continue;
            TargetDistance[k] = RemainingFrom(target.position);
        }
        for (int k = 0; k < Targets.Count && k < TargetSlider.Count; k++)
        {
            Slider slider = TargetSlider[k];
            if (!slider.isAlive) continue;
            if (!Targets[k].isAlive)
            {
                slider.sceneObject.SetActive(false);
                continue;
            }
            slider.value = TotalDistance > 0f ? (TotalDistance - TargetDistance[k]) / TotalDistance : 0f;
        }
    }

    /// <summary>Route left from <paramref name="position"/>: to the waypoint after the nearest one, then along the route to its end (m).</summary>
    public float RemainingFrom(Vector3 position)
    {
        int last = WayPoints.Count - 1;
        int nearest = 1;
        float best = float.PositiveInfinity;
        for (int i = 1; i <= last; i++)
        {
            float d = Vector3.DistanceSquared(position, WayPoints[i].position);
            // Strictly nearer: of equally near waypoints the first wins.
            if (d < best) { best = d; nearest = i; }
        }
        int next = Math.Min(nearest + 1, last);
        return Vector3.Distance(position, WayPoints[next].position) + _lengthToEnd[next];
    }
}

/// <summary>On each of the chase meter's sliders: the handle picture that marks who it is.</summary>
public sealed class SliderMeter : Behaviour
{
    public Image? Handle;
}
