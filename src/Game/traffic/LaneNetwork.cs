using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Traffic;

/// <summary>
/// A road as traffic sees it: a centre line from <see cref="start"/> to <see cref="end"/> and its
/// width (m). A one-way road is driven only from start to end; a rush-hour road is where a level's
/// jam builds up.
/// </summary>
public readonly record struct TrafficRoad(Vector3 start, Vector3 end, float width, bool oneWay = false, bool rushHour = false);

/// <summary>Where roads meet (or end). Junctions with four or more roads have traffic lights.</summary>
public sealed class LaneNode
{
    public int id;
    public Vector3 position;
    /// <summary>Distance from the centre to the stop lines (m): clear of the widest road meeting here.</summary>
    public float clearance;
    public int roadCount;
    public bool hasLights;
    /// <summary>Where this junction's light cycle starts (s), so neighbours do not all change together.</summary>
    public float lightOffset;
    public int[] incoming = [];
    public int[] outgoing = [];
    /// <summary>Widest road meeting here (m); roads this wide have priority where there are no lights.</summary>
    public float widestRoad;
}

/// <summary>One direction of one road: from stop line to stop line, offset to the right of the centre line.</summary>
public sealed class Lane
{
    public int id;
    public int from, to;
    public Vector3 start, end;
    /// <summary>Unit direction of travel on the ground plane.</summary>
    public Vector3 direction;
    public float length;
    public float roadWidth;
    /// <summary>The road is as wide as the widest at its end junction: it does not give way there.</summary>
    public bool major;
    public bool rushHour;
    /// <summary>0 for mostly north-south, 1 for mostly east-west: which half of a light cycle is green for it.</summary>
    public int axis;
    /// <summary>The lane of the same road the other way, or −1 on a one-way road.</summary>
    public int reverse = -1;
}

/// <summary>
/// The lanes traffic drives, built once from roads whose ends meet at shared points, one each way
/// along the kerb.
/// </summary>
public sealed class LaneNetwork
{
    /// <summary>Room between a crossing road's edge and the stop line (m).</summary>
    public const float StopLineGap = 1.5f;
    /// <summary>Road ends closer than this (m) are one junction.</summary>
    public const float JoinTolerance = 0.5f;
    /// <summary>Stop-line distance at a dead end (m): room to turn round.</summary>
    public const float DeadEndClearance = 3f;
    /// <summary>Pavement centre beyond the road's edge (m).</summary>
    public const float PavementInset = 1.6f;

    public readonly List<LaneNode> nodes = new();
    public readonly List<Lane> lanes = new();
    public readonly List<TrafficRoad> roads = new();

    /// <summary>
    /// Distance of a lane's centre line from its road's centre line (m): between a taxi on the
    /// crown of the road and one stopped in the kerb lane, so traffic passes both. (The kerb lane
    /// is where fares are taken, and a taxi in a hurry drives the middle.)
    /// </summary>
    public static float LaneOffset(float roadWidth)
    {
        float crown = TrafficWorld.TaxiWidth * 0.5f;
        float kerbTaxi = roadWidth * 0.5f - CityLayout.KerbLaneWidth * 0.5f - TrafficWorld.TaxiWidth * 0.5f;
        return MathF.Max(1.4f, (crown + kerbTaxi) * 0.5f);
    }

    /// <summary>Lanes from a city's road segments; the avenue a level jams is marked rush hour.</summary>
    public static LaneNetwork FromCity(CityLayout city, int rushAvenue = -1)
    {
        var roads = new List<TrafficRoad>(city.roads.Count);
        foreach (RoadSegment r in city.roads)
            roads.Add(new TrafficRoad(r.start, r.end, r.width, rushHour: r.kind == RoadKind.Avenue && r.roadIndex == rushAvenue));
        return Build(roads, city.seed);
    }

    public static LaneNetwork Build(IReadOnlyList<TrafficRoad> roads, int seed)
    {
        var net = new LaneNetwork();
        var rng = new CityRandom(seed, stream: 77);
        var incoming = new List<List<int>>();
        var outgoing = new List<List<int>>();
        var roadEnds = new List<(int from, int to)>();
        foreach (TrafficRoad road in roads)
        {
            Vector3 flat = road.end - road.start;
            flat.Y = 0f;
            if (flat.Length() < 1f || !float.IsFinite(flat.Length()) || !(road.width > 0f)) continue;
            net.roads.Add(road);
            int a = net.NodeAt(road.start, incoming, outgoing), b = net.NodeAt(road.end, incoming, outgoing);
            roadEnds.Add((a, b));
            net.nodes[a].roadCount++;
            net.nodes[b].roadCount++;
            net.nodes[a].widestRoad = MathF.Max(net.nodes[a].widestRoad, road.width);
            net.nodes[b].widestRoad = MathF.Max(net.nodes[b].widestRoad, road.width);
        }
        foreach (LaneNode n in net.nodes)
        {
            n.clearance = n.roadCount <= 1 ? DeadEndClearance : n.widestRoad * 0.5f + StopLineGap;
            n.hasLights = n.roadCount >= 4;
            n.lightOffset = rng.Range(0f, LightCycle.Seconds);
        }
        for (int i = 0; i < net.roads.Count; i++)
        {
            TrafficRoad road = net.roads[i];
            (int a, int b) = roadEnds[i];
            int forward = net.AddLane(a, b, road, incoming, outgoing);
            if (road.oneWay) continue;
            int back = net.AddLane(b, a, road, incoming, outgoing);
            net.lanes[forward].reverse = back;
            net.lanes[back].reverse = forward;
        }
        for (int i = 0; i < net.nodes.Count; i++)
        {
            net.nodes[i].incoming = incoming[i].ToArray();
            net.nodes[i].outgoing = outgoing[i].ToArray();
        }
        return net;
    }

    private int NodeAt(Vector3 p, List<List<int>> incoming, List<List<int>> outgoing)
    {
        foreach (LaneNode n in nodes)
            if (Vector3.DistanceSquared(n.position, p) <= JoinTolerance * JoinTolerance) return n.id;
        nodes.Add(new LaneNode { id = nodes.Count, position = p });
        incoming.Add(new List<int>());
        outgoing.Add(new List<int>());
        return nodes.Count - 1;
    }

    private int AddLane(int from, int to, TrafficRoad road, List<List<int>> incoming, List<List<int>> outgoing)
    {
        Vector3 a = nodes[from].position, b = nodes[to].position;
        Vector3 d = b - a;
        d.Y = 0f;
        d = Vector3.Normalize(d);
        Vector3 right = new(d.Z, 0f, -d.X);
        float offset = road.oneWay ? 0f : LaneOffset(road.width);
        float startClear = nodes[from].clearance, endClear = nodes[to].clearance;
        float span = Vector3.Distance(a with { Y = 0 }, b with { Y = 0 });
        // A road shorter than its two junctions' clearances still gets a short lane in its middle.
        if (startClear + endClear > span - 1f)
        {
            float scale = MathF.Max(0f, span - 1f) / MathF.Max(0.01f, startClear + endClear);
            startClear *= scale;
            endClear *= scale;
        }
        var lane = new Lane
        {
            id = lanes.Count, from = from, to = to, direction = d, roadWidth = road.width, rushHour = road.rushHour,
            start = a + d * startClear + right * offset,
            end = b - d * endClear + right * offset,
            major = road.width >= nodes[to].widestRoad - 0.01f,
            axis = MathF.Abs(d.Z) >= MathF.Abs(d.X) ? 0 : 1,
        };
        lane.length = MathF.Max(0.5f, span - startClear - endClear);
        lanes.Add(lane);
        outgoing[from].Add(lane.id);
        incoming[to].Add(lane.id);
        return lane.id;
    }

    /// <summary>Point on a lane at <paramref name="along"/> metres from its start (ground height not applied).</summary>
    public Vector3 PointOn(Lane lane, float along) => lane.start + lane.direction * along;
}

/// <summary>
/// The traffic-light cycle every lit junction runs, shifted by its own offset: north-south green,
/// amber, then east-west green, amber.
/// </summary>
public static class LightCycle
{
    public const float GreenSeconds = 9f, AmberSeconds = 2.5f;
    public const float Seconds = 2f * (GreenSeconds + AmberSeconds);

    public enum Signal { Green, Amber, Red }

    public static Signal For(int axis, float time)
    {
        float own = Phase(axis, time);
        if (own < GreenSeconds) return Signal.Green;
        return own < GreenSeconds + AmberSeconds ? Signal.Amber : Signal.Red;
    }

    /// <summary>Seconds since the axis's own green began, in [0, <see cref="Seconds"/>).</summary>
    public static float Phase(int axis, float time)
    {
        float t = (time + (axis == 0 ? 0f : GreenSeconds + AmberSeconds)) % Seconds;
        return t < 0f ? t + Seconds : t;
    }
}
