using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A walking civilian's waypoints and where along them it is: it steps back and forth through the
/// list, the container itself being the first waypoint. What moves the civilian toward
/// <see cref="currentWaypointIndex"/>, and when <see cref="NextWaypoint"/> is called, is up to whoever
/// walks it (the street crowd calls it on arrival).
/// </summary>
public sealed class CivilianController : Behaviour
{
    public Transform? WaypointsContainer;
    /// <summary>Walking pace (m/s).</summary>
    public float WalkSpeed = 1.4f;

    [NonSerialized] public Transform[] waypoints = [];
    [NonSerialized] public int currentWaypointIndex;
    [NonSerialized] public int increment = 1;
    [NonSerialized] public Animator? animator;

    protected override void Awake()
    {
        var found = new List<Transform>();
        if (WaypointsContainer != null) Collect(WaypointsContainer, found);
        waypoints = found.ToArray();
        increment = 1;
        animator = GetComponent<Animator>();
    }

    /// <summary>The container, then everything under it in hierarchy order.</summary>
    private static void Collect(Transform t, List<Transform> into)
    {
        into.Add(t);
        for (int i = 0; i < t.childCount; i++) Collect(t.GetChild(i), into);
    }

    public void NextWaypoint() => Step(ref currentWaypointIndex, ref increment, waypoints.Length);

    /// <summary>
    /// The back-and-forth rule: move by <paramref name="increment"/>, and turn round on reaching
    /// either end of <paramref name="count"/> waypoints. With fewer than two there is nowhere to go.
    /// </summary>
    public static void Step(ref int index, ref int increment, int count)
    {
        if (count < 2)
        {
            index = 0;
            return;
        }
        if (increment == 0) increment = 1;
        index = Math.Clamp(index + increment, 0, count - 1);
        if (index == 0 || index == count - 1) increment = -increment;
    }
}
