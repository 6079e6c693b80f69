using System.Numerics;
using SkyCab.Game.Content;
using SkyCab.Game.Traffic;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// Turns a road-graph route (junction centres and kerb points) into the line a careful driver
/// takes: along the right-hand lane of each road, where traffic goes the same way, turning from
/// lane to lane through each junction, and pulling in to a kerb at the end. On the road's centre
/// line the taxi meets every oncoming car head on; in its lane it passes them.
/// Plain geometry over the city's data: no engine state. Cold path (once per plan).
/// </summary>
internal static class LaneRoute
{
    /// <summary>Metres of lane driven straight before a kerb stop, so the car pulls in gently rather than cutting across from the junction.</summary>
    public const float KerbRun = 14f;
    /// <summary>Metres of run-in per metre the kerb lies to the side of the lane, so a kerb across the road is reached at a shallow angle.</summary>
    public const float KerbRunPerMetreAcross = 2.5f;
    /// <summary>Metres of lane the car pulls out to when leaving a kerb.</summary>
    public const float PullOut = 8f;
    /// <summary>Extra metres of road worth driving to reach a kerb going the way its traffic goes, rather than crossing the oncoming lane to it.</summary>
    public const float WrongSideDetour = 90f;
    /// <summary>Extra metres of road worth driving to set off the way the car faces rather than turn round across the oncoming lane.</summary>
    public const float TurnRoundDetour = 120f;

    /// <summary>One road of the route: its lane's line (a point and the unit direction of travel), or none off the streets.</summary>
    private readonly record struct Leg(bool lane, Vector3 point, Vector3 direction);

    /// <summary>
    /// Appends to <paramref name="path"/> the lane line along <paramref name="route"/> from its node
    /// <paramref name="first"/> on (ground plane, Y = 0). Legs to or from a forecourt or a pad, and
    /// roads it cannot place, keep the graph's own points. <paramref name="origin"/> is where the car
    /// stands when the route starts part way along a road (its first node left out).
    /// </summary>
    public static void Append(List<Vector3> path, CityLayout city, IReadOnlyList<int> route, int first, Vector3? origin = null)
    {
        RoadGraph g = city.graph;
        int n = route.Count;
        if (first >= n) return;
        // A node left out (already passed) still says which road the car is on.
        Leg previous = first > 0 ? LegOf(city, g.nodes[route[first - 1]], g.nodes[route[first]]) : default;
        if (n - first == 1 && !previous.lane) { path.Add(Flat(g.nodes[route[first]].position)); return; }

        for (int i = first; i < n; i++)
        {
            RoadNode node = g.nodes[route[i]];
            Vector3 v = Flat(node.position);
            Leg next = i + 1 < n ? LegOf(city, node, g.nodes[route[i + 1]]) : default;
            if (i == first && first == 0)
            {
                // From a kerb: pull out into the lane a little ahead; from a junction: start on the lane.
                if (!next.lane) path.Add(v);
                else if (node.kind == RoadNodeKind.Kerb) path.Add(Project(v, next) + next.direction * PullOut);
                else path.Add(Project(v, next));
            }
            else if (i == n - 1)
            {
                if (previous.lane && node.kind == RoadNodeKind.Kerb)
                {
                    // Run in along the lane, then pull in to the kerb: from further back when the kerb is across the road.
                    Vector3 onLane = Project(v, previous);
                    float across = Vector3.Distance(v, onLane);
                    Vector3 runIn = onLane - previous.direction * MathF.Max(KerbRun, KerbRunPerMetreAcross * across);
                    // (Not when the car is already past it: the run-in would send it back.)
                    Vector3? before = path.Count > 0 ? path[^1] : origin is { } o ? Flat(o) : null;
                    if (before is not { } b || Vector3.Dot(runIn - b, previous.direction) > 2f) path.Add(runIn);
                    path.Add(v);
                }
                else path.Add(previous.lane ? Project(v, previous) : v);
            }
            else Corner(path, v, node.kind, previous, next);
            previous = next;
        }
    }

    /// <summary>The point or points where one lane hands over to the next at a route node.</summary>
    private static void Corner(List<Vector3> path, Vector3 v, RoadNodeKind kind, Leg inbound, Leg outbound)
    {
        if (inbound.lane && outbound.lane)
        {
            float cross = inbound.direction.X * outbound.direction.Z - inbound.direction.Z * outbound.direction.X;
            float dot = Vector3.Dot(inbound.direction, outbound.direction);
            if (MathF.Abs(cross) > 0.2f)
            {
                // A turn: where the two lanes' lines meet (inside the junction for a right turn, beyond its middle for a left).
                Vector3 w = outbound.point - inbound.point;
                float s = (w.X * outbound.direction.Z - w.Z * outbound.direction.X) / cross;
                path.Add(inbound.point + inbound.direction * s);
            }
            else if (dot > 0f)
            {
                // Straight on: a kerb passed on the way adds nothing.
                if (kind != RoadNodeKind.Kerb) path.Add(Project(v, outbound));
            }
            else
            {
                // Turning round: through the junction's middle, which gives the widest circle to swing on.
                path.Add(v);
            }
            return;
        }
        if (inbound.lane) path.Add(Project(v, inbound));
        path.Add(v);
        if (outbound.lane) path.Add(Project(v, outbound) + outbound.direction * PullOut);
    }

    /// <summary>The lane from node <paramref name="a"/> to node <paramref name="b"/>, when both are on one road the city knows.</summary>
    private static Leg LegOf(CityLayout city, RoadNode a, RoadNode b)
    {
        if (!OnStreet(a) || !OnStreet(b) || a.kind == RoadNodeKind.Kerb && b.kind == RoadNodeKind.Kerb) return default;
        Vector3 pa = Flat(a.position), pb = Flat(b.position);
        Vector3 d, centre;
        if (a.kind == RoadNodeKind.Junction && b.kind == RoadNodeKind.Junction)
        {
            Vector3 span = pb - pa;
            if (span.LengthSquared() < 1f) return default;
            d = Vector3.Normalize(span);
            centre = pa;
        }
        else
        {
            // A kerb lies off the centre line: the road runs along the kerb's heading, through the junction.
            RoadNode kerb = a.kind == RoadNodeKind.Kerb ? a : b;
            Vector3 h = HeadingVector(kerb.heading);
            d = Vector3.Dot(pb - pa, h) >= 0f ? h : -h;
            centre = a.kind == RoadNodeKind.Junction ? pa : pb;
        }
        float width = RoadWidth(city, centre, d);
        if (!(width > 0f)) return default;
        Vector3 right = new(d.Z, 0f, -d.X);
        return new Leg(true, centre + right * LaneNetwork.LaneOffset(width), d);
    }

    /// <summary>Width of the road through <paramref name="p"/> running along <paramref name="d"/>, or 0 when none does.</summary>
    private static float RoadWidth(CityLayout city, Vector3 p, Vector3 d)
    {
        foreach (RoadSegment road in city.roads)
        {
            Vector3 s = Flat(road.start), e = Flat(road.end);
            Vector3 span = e - s;
            float length = span.Length();
            if (length < 1f) continue;
            Vector3 dir = span / length;
            if (MathF.Abs(Vector3.Dot(dir, d)) < 0.95f) continue;
            Vector3 rel = p - s;
            float along = rel.X * dir.X + rel.Z * dir.Z;
            float across = MathF.Abs(rel.X * dir.Z - rel.Z * dir.X);
            if (across < 1.5f && along > -2f && along < length + 2f) return road.width;
        }
        return 0f;
    }

    /// <summary>
    /// For a kerb goal, the junction to arrive from so that the car pulls in going the way the kerb's
    /// traffic goes (the kerb on its right), or −1 when the kerb has none.
    /// </summary>
    public static int UpstreamJunction(RoadGraph g, int kerb) => JunctionAlongKerb(g, kerb, ahead: false);

    /// <summary>For a kerb start, the junction the kerb's traffic drives on to (ahead of a car standing there), or −1.</summary>
    public static int DownstreamJunction(RoadGraph g, int kerb) => JunctionAlongKerb(g, kerb, ahead: true);

    /// <summary>The junction next to a kerb, ahead of it or behind it along the way its traffic goes, or −1.</summary>
    private static int JunctionAlongKerb(RoadGraph g, int kerb, bool ahead)
    {
        RoadNode k = g.nodes[kerb];
        if (k.kind != RoadNodeKind.Kerb) return -1;
        Vector3 h = HeadingVector(k.heading);
        foreach ((int to, _) in g.EdgesOf(kerb))
        {
            RoadNode j = g.nodes[to];
            float along = Vector3.Dot(Flat(j.position - k.position), h);
            if (j.kind == RoadNodeKind.Junction && (ahead ? along > 0f : along < 0f)) return to;
        }
        return -1;
    }

    /// <summary>Whether the route's last road arrives at its kerb against the kerb's traffic (the kerb on the left).</summary>
    public static bool ArrivesAgainstTraffic(RoadGraph g, IReadOnlyList<int> route)
    {
        if (route.Count < 2) return false;
        RoadNode k = g.nodes[route[^1]], before = g.nodes[route[^2]];
        return k.kind == RoadNodeKind.Kerb && before.kind == RoadNodeKind.Junction
               && Vector3.Dot(Flat(k.position - before.position), HeadingVector(k.heading)) < 0f;
    }

    /// <summary>Whether the route's first road leaves its kerb against the kerb's traffic (a turn in the road first).</summary>
    public static bool LeavesAgainstTraffic(RoadGraph g, IReadOnlyList<int> route)
    {
        if (route.Count < 2) return false;
        RoadNode k = g.nodes[route[0]], after = g.nodes[route[1]];
        return k.kind == RoadNodeKind.Kerb && after.kind == RoadNodeKind.Junction
               && Vector3.Dot(Flat(after.position - k.position), HeadingVector(k.heading)) < 0f;
    }

    /// <summary>Direction of travel for a heading in degrees (0 = north, +z; 90 = east, +x).</summary>
    public static Vector3 HeadingVector(float degrees)
    {
        float r = degrees * MathF.PI / 180f;
        return new Vector3(MathF.Sin(r), 0f, MathF.Cos(r));
    }

    private static bool OnStreet(RoadNode n) => n.kind is RoadNodeKind.Junction or RoadNodeKind.Kerb;

    private static Vector3 Project(Vector3 v, Leg leg) => leg.point + leg.direction * Vector3.Dot(v - leg.point, leg.direction);

    private static Vector3 Flat(Vector3 p) => p with { Y = 0f };
}
