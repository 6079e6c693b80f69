using System.Numerics;

namespace SkyCab.Game.Content;

public enum RoadNodeKind { Junction, Kerb, Station, Pad }

/// <summary>
/// A point of the road network. Kerb nodes sit in the lane beside a kerb, where a taxi stops for a
/// fare; <see cref="heading"/> is the direction traffic drives there (degrees, 0 = north, 90 = east)
/// and <see cref="kerbSide"/> points from the lane to the pavement.
/// </summary>
public sealed record RoadNode(int id, RoadNodeKind kind, Vector3 position, string? name, float heading, Vector3 kerbSide);

/// <summary>The waypoints from one node to another and the length of road between them.</summary>
public sealed record Route(IReadOnlyList<int> nodes, IReadOnlyList<Vector3> waypoints, float length)
{
    public static readonly Route None = new(Array.Empty<int>(), Array.Empty<Vector3>(), float.PositiveInfinity);
    public bool found => nodes.Count > 0;
}

/// <summary>
/// The drivable network: junctions and kerb-lane points joined by edges with their lengths, and the
/// named places levels and routes refer to. Pads are places too but have no road edges: they are
/// reached by flying.
/// </summary>
public sealed class RoadGraph
{
    private readonly List<RoadNode> _nodes = new();
    private readonly List<List<(int to, float length)>> _edges = new();
    private readonly Dictionary<string, int> _places = new(StringComparer.OrdinalIgnoreCase);

    public IReadOnlyList<RoadNode> nodes => _nodes;
    public IReadOnlyDictionary<string, int> places => _places;
    public int edgeCount { get; private set; }

    public int AddNode(RoadNodeKind kind, Vector3 position, string? name = null, float heading = 0f, Vector3 kerbSide = default)
    {
        int id = _nodes.Count;
        _nodes.Add(new RoadNode(id, kind, position, name, heading, kerbSide));
        _edges.Add(new List<(int, float)>());
        if (name != null) _places[name] = id;
        return id;
    }

    /// <summary>A second name for a node, such as a landmark in front of a kerb. The first name given keeps the node.</summary>
    public bool AddAlias(string name, int node) => _places.TryAdd(name, node);

    public void Connect(int a, int b)
    {
        float length = Vector3.Distance(_nodes[a].position, _nodes[b].position);
        _edges[a].Add((b, length));
        _edges[b].Add((a, length));
        edgeCount++;
    }

    public IReadOnlyList<(int to, float length)> EdgesOf(int node) => _edges[node];

    public RoadNode? Place(string name) => _places.TryGetValue(name, out int id) ? _nodes[id] : null;

    /// <summary>The nearest node that has road edges (a pad is never the answer).</summary>
    public int NearestRoadNode(Vector3 p)
    {
        int best = -1;
        float bestD = float.PositiveInfinity;
        for (int i = 0; i < _nodes.Count; i++)
        {
            if (_edges[i].Count == 0) continue;
            float d = Vector3.DistanceSquared(_nodes[i].position, p);
            if (d < bestD) { bestD = d; best = i; }
        }
        return best;
    }

    public Route FindRoute(string from, string to) =>
        _places.TryGetValue(from, out int a) && _places.TryGetValue(to, out int b) ? FindRoute(a, b) : Route.None;

    // Search state kept between searches: the autopilot asks for routes while it plays, and fresh
    // arrays for every question would be garbage in steady play. Grown when the graph grows.
    private float[] _searchCost = Array.Empty<float>();
    private int[] _searchPrevious = Array.Empty<int>();
    private bool[] _searchClosed = Array.Empty<bool>();
    private readonly PriorityQueue<int, float> _searchOpen = new();

    /// <summary>The shortest route by road (A* with the straight-line distance as the estimate); it passes through no station.</summary>
    public Route FindRoute(int from, int to)
    {
        int n = _nodes.Count;
        if (from < 0 || to < 0 || from >= n || to >= n) return Route.None;
        if (_searchCost.Length < n)
        {
            _searchCost = new float[n];
            _searchPrevious = new int[n];
            _searchClosed = new bool[n];
        }
        float[] cost = _searchCost;
        int[] previous = _searchPrevious;
        bool[] closed = _searchClosed;
        Array.Fill(cost, float.PositiveInfinity, 0, n);
        Array.Fill(previous, -1, 0, n);
        Array.Clear(closed, 0, n);
        PriorityQueue<int, float> open = _searchOpen;
        open.Clear();
        Vector3 goal = _nodes[to].position;
        cost[from] = 0f;
        open.Enqueue(from, Vector3.Distance(_nodes[from].position, goal));
        while (open.TryDequeue(out int current, out _))
        {
            if (closed[current]) continue;
            if (current == to) return Build(from, to, previous, cost[to]);
            closed[current] = true;
            // A forecourt is somewhere to go or to leave, never a short cut between two streets.
            if (current != from && _nodes[current].kind == RoadNodeKind.Station) continue;
            foreach ((int next, float length) in _edges[current])
            {
                float c = cost[current] + length;
                if (c >= cost[next]) continue;
                cost[next] = c;
                previous[next] = current;
                open.Enqueue(next, c + Vector3.Distance(_nodes[next].position, goal));
            }
        }
        return Route.None;
    }

    private Route Build(int from, int to, int[] previous, float length)
    {
        var path = new List<int>();
        for (int n = to; n != -1; n = n == from ? -1 : previous[n]) path.Add(n);
        path.Reverse();
        var points = new Vector3[path.Count];
        for (int i = 0; i < path.Count; i++) points[i] = _nodes[path[i]].position;
        return new Route(path, points, length);
    }

    /// <summary>How many nodes with road edges can be reached from the first of them.</summary>
    public int CountReachableRoadNodes()
    {
        int start = -1;
        for (int i = 0; i < _nodes.Count && start < 0; i++) if (_edges[i].Count > 0) start = i;
        if (start < 0) return 0;
        var seen = new bool[_nodes.Count];
        var stack = new Stack<int>();
        stack.Push(start);
        seen[start] = true;
        int count = 0;
        while (stack.TryPop(out int n))
        {
            count++;
            foreach ((int next, _) in _edges[n])
                if (!seen[next]) { seen[next] = true; stack.Push(next); }
        }
        return count;
    }

    public int RoadNodeCount => _edges.Count(e => e.Count > 0);
}
