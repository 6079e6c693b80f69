using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game;

/// <summary>What the route guide shows: nothing, a way along the roads, or a straight line through the air.</summary>
public enum RouteKind { None, Road, Flight }

/// <summary>Which way a flying taxi has to go to reach its target's height.</summary>
public enum HeightHint { None, Climb, Descend }

/// <summary>
/// Plans the way from the taxi to its current target on the road graph and keeps it up to date:
/// a new plan when the target changes, when the taxi changes between road and air, or when it
/// leaves the planned way; otherwise only the progress along it moves. A taxi in the air, on a
/// roof or away from every road gets a straight line and a height hint instead; a target off the
/// road (a rooftop pad, a spot away from the streets) gets the way to the street nearest to it and
/// a beacon. Plain data: no scene objects, so tests drive it directly.
/// </summary>
public sealed class RoutePlanner
{
    /// <summary>A taxi farther than this from every road (m, across the ground) is off the graph.</summary>
    public const float OffRoadDistance = 14f;
    /// <summary>A taxi higher than this (m) is on a roof or in the air, whatever the roads below.</summary>
    public const float GroundHeight = 2f;
    /// <summary>A taxi this far (m) from the planned way has left it: a new plan starts from where it is.</summary>
    public const float OffRouteDistance = 12f;
    /// <summary>A target that moved farther than this (m) is a new target.</summary>
    public const float TargetMovedDistance = 2f;
    /// <summary>A target this far (m) from the road's end, across or above, gets a beacon.</summary>
    public const float BeaconDistance = 6f;
    /// <summary>Within this height difference (m) a flying taxi is told neither to climb nor to descend.</summary>
    public const float HeightTolerance = 3f;
    /// <summary>Points a plan holds at most; a longer way (none in a 1 km city) is cut at the end.</summary>
    public const int MaxPoints = 128;

    private readonly RoadGraph? _graph;
    private readonly List<Vector3> _points = new(MaxPoints);
    private Vector3 _target;
    private bool _hasTarget;
    private int _progress;
    private Vector3 _onRoute;

    public RoutePlanner(RoadGraph? graph) => _graph = graph;

    public RouteKind kind { get; private set; }
    /// <summary>The way from the taxi's start of the plan to its end, at ground level for a road way.</summary>
    public IReadOnlyList<Vector3> points => _points;
    /// <summary>The segment (from points[progress] to points[progress + 1]) the taxi is on.</summary>
    public int progress => _progress;
    /// <summary>The taxi's place on the way: the nearest point of its current segment.</summary>
    public Vector3 onRoute => _onRoute;
    /// <summary>Set when the target is off the road and a beacon marks it.</summary>
    public bool hasBeacon { get; private set; }
    public Vector3 beacon => _target;
    public HeightHint heightHint { get; private set; }
    /// <summary>Target height minus taxi height (m), for the flight hint.</summary>
    public float heightDifference { get; private set; }
    /// <summary>Metres still to go along the way (straight in flight).</summary>
    public float remaining { get; private set; }
    /// <summary>How many plans were made: tests and the benchmark read it.</summary>
    public int plans { get; private set; }

    /// <summary>Forgets the plan (no target).</summary>
    public void Clear()
    {
        _points.Clear();
        _hasTarget = false;
        kind = RouteKind.None;
        hasBeacon = false;
        heightHint = HeightHint.None;
        remaining = 0f;
        _progress = 0;
    }

    /// <summary>One frame of upkeep; returns true when a new plan was made.</summary>
    public bool Update(Vector3 taxi, bool flying, Vector3? target)
    {
        if (target is not Vector3 goal || !IsFinite(goal) || !IsFinite(taxi))
        {
            if (kind != RouteKind.None || _hasTarget) Clear();
            return false;
        }
        bool newTarget = !_hasTarget || Vector3.Distance(goal, _target) > TargetMovedDistance;
        _target = goal;
        _hasTarget = true;
        // The common frame: still on the planned way, so the roads need no search.
        if (!flying && taxi.Y <= GroundHeight && kind == RouteKind.Road && !newTarget && FollowProgress(taxi)) return false;
        bool inAir = flying || taxi.Y > GroundHeight || !NearRoad(taxi);
        if (inAir)
        {
            // A straight line costs nothing to redo: it follows the taxi every frame.
            bool changed = kind != RouteKind.Flight || newTarget;
            PlanFlight(taxi, goal);
            if (changed) plans++;
            return changed;
        }
        PlanRoad(taxi, goal);
        plans++;
        FollowProgress(taxi);
        return true;
    }

    private void PlanFlight(Vector3 taxi, Vector3 goal)
    {
        kind = RouteKind.Flight;
        _points.Clear();
        _points.Add(taxi);
        _points.Add(goal);
        _progress = 0;
        _onRoute = taxi;
        hasBeacon = goal.Y > GroundHeight;
        heightDifference = goal.Y - taxi.Y;
        heightHint = heightDifference > HeightTolerance ? HeightHint.Climb : heightDifference < -HeightTolerance ? HeightHint.Descend : HeightHint.None;
        remaining = Vector3.Distance(taxi, goal);
    }

    private void PlanRoad(Vector3 taxi, Vector3 goal)
    {
        kind = RouteKind.Road;
        heightHint = HeightHint.None;
        heightDifference = goal.Y - taxi.Y;
        _points.Clear();
        _progress = 0;
        Vector3 ground = Flat(goal);
        if (_graph == null || !NearestEdge(taxi, out int a, out int b, out Vector3 from) || !NearestEdge(ground, out int c, out int d, out Vector3 to))
        {
            // No roads at all: the straight line is the only honest answer.
            _points.Add(Flat(taxi));
            _points.Add(ground);
            hasBeacon = goal.Y > GroundHeight;
            return;
        }
        _points.Add(Flat(taxi));
        Add(from);
        if ((a == c && b == d) || (a == d && b == c))
        {
            // Both ends on one stretch of road: straight along it.
        }
        else
        {
            Route best = Route.None;
            float bestCost = float.PositiveInfinity;
            // Either end of the taxi's stretch to either end of the target's: the cheapest of the four.
            for (int i = 0; i < 4; i++)
            {
                int s = i < 2 ? a : b, e = i % 2 == 0 ? c : d;
                Route r = _graph.FindRoute(s, e);
                if (!r.found) continue;
                float cost = Vector3.Distance(from, _graph.nodes[s].position) + r.length + Vector3.Distance(_graph.nodes[e].position, to);
                if (cost < bestCost) { bestCost = cost; best = r; }
            }
            foreach (Vector3 p in best.waypoints) Add(p);
        }
        Add(to);
        hasBeacon = Vector3.Distance(goal, to) > BeaconDistance;
        if (!hasBeacon) Add(ground);
    }

    private void Add(Vector3 p)
    {
        if (_points.Count >= MaxPoints) return;
        if (_points.Count > 0 && Vector3.DistanceSquared(_points[^1], p) < 0.01f) return;
        _points.Add(p);
    }

    /// <summary>Moves the progress to the segment nearest the taxi; false when the taxi is off the way.</summary>
    private bool FollowProgress(Vector3 taxi)
    {
        if (_points.Count < 2) return false;
        Vector3 p = Flat(taxi);
        // The taxi only ever goes a little way each frame: look at the segment it was on and the next few.
        int best = _progress;
        float bestD = float.PositiveInfinity;
        Vector3 bestQ = p;
        int last = Math.Min(_points.Count - 2, _progress + 4);
        for (int i = _progress; i <= last; i++)
        {
            Vector3 q = Closest(_points[i], _points[i + 1], p);
            float dist = Vector3.DistanceSquared(q, p);
            if (dist < bestD) { bestD = dist; best = i; bestQ = q; }
        }
        if (bestD > OffRouteDistance * OffRouteDistance) return false;
        _progress = best;
        _onRoute = bestQ;
        float left = Vector3.Distance(bestQ, _points[best + 1]);
        for (int i = best + 1; i < _points.Count - 1; i++) left += Vector3.Distance(_points[i], _points[i + 1]);
        remaining = left;
        return true;
    }

    private bool NearRoad(Vector3 p) => NearestEdge(p, out _, out _, out Vector3 q) && Vector3.Distance(q, Flat(p)) <= OffRoadDistance;

    /// <summary>The road edge nearest to a point across the ground, and the point on it.</summary>
    private bool NearestEdge(Vector3 p, out int a, out int b, out Vector3 q)
    {
        a = b = -1;
        q = default;
        if (_graph == null) return false;
        Vector3 flat = Flat(p);
        float bestD = float.PositiveInfinity;
        IReadOnlyList<RoadNode> nodes = _graph.nodes;
        for (int i = 0; i < nodes.Count; i++)
        {
            // By index: a foreach over the list's interface would box an enumerator for every node.
            IReadOnlyList<(int to, float length)> edges = _graph.EdgesOf(i);
            for (int k = 0; k < edges.Count; k++)
            {
                int to = edges[k].to;
                if (to < i) continue;
                Vector3 c = Closest(Flat(nodes[i].position), Flat(nodes[to].position), flat);
                float dist = Vector3.DistanceSquared(c, flat);
                if (dist < bestD) { bestD = dist; a = i; b = to; q = c; }
            }
        }
        return a >= 0;
    }

    private static Vector3 Closest(Vector3 a, Vector3 b, Vector3 p)
    {
        Vector3 ab = b - a;
        float len = ab.LengthSquared();
        if (len < 1e-6f) return a;
        float t = Math.Clamp(Vector3.Dot(p - a, ab) / len, 0f, 1f);
        return a + ab * t;
    }

    private static Vector3 Flat(Vector3 p) => new(p.X, 0f, p.Z);

    private static bool IsFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}
