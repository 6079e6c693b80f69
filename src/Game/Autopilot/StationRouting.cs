using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// The ways into and out of the city's refuelling stations: which forecourt a point stands in, the
/// kerb to leave by, and the waypoints from the road to the pumps (round the shop where a kerb's link
/// runs through it).
/// </summary>
public sealed class StationRouting
{
    private readonly CityLayout? _city;

    public StationRouting(CityLayout? city) => _city = city;

    public RefuelStation? StationAround(Vector3 p)
    {
        if (_city == null) return null;
        foreach (RefuelStation s in _city.stations)
            if (s.forecourt.Contains(p.X, p.Z)) return s;
        return null;
    }

    /// <summary>
    /// The station kerb to leave by: the one that makes the way on to <paramref name="goalNode"/> shortest,
    /// counting the way across the forecourt to it. A kerb whose link runs through the shop is left out.
    /// </summary>
    public int ExitKerb(RoadGraph g, int station, Vector3 here, int goalNode)
    {
        int kerb = -1;
        float best = float.PositiveInfinity;
        RefuelStation? st = _city?.stations.Find(s => s.placeNode == station);
        foreach ((int to, _) in g.EdgesOf(station))
        {
            Vector3 k = g.nodes[to].position with { Y = 0f };
            if (st != null && SegmentCrosses(here with { Y = 0f }, k, st.shop.Inset(-2f))) continue;
            float cost = Vector3.Distance(here with { Y = 0f }, k) + g.FindRoute(to, goalNode).length;
            if (cost < best) { best = cost; kerb = to; }
        }
        return kerb;
    }

    /// <summary>The kerb node the road from <paramref name="origin"/> passes last before the station (where a flight there comes down).</summary>
    public int ArrivalKerb(Vector3 origin, RefuelStation station)
    {
        RoadGraph g = _city!.graph;
        Route road = g.FindRoute(g.NearestRoadNode(origin with { Y = 0f }), station.placeNode);
        return road.nodes.Count >= 2 ? road.nodes[^2] : station.placeNode;
    }

    /// <summary>
    /// Fills <paramref name="path"/> with the way from <paramref name="origin"/> (or from road node
    /// <paramref name="fromNode"/>) in to the pumps of <paramref name="station"/>, on the ground.
    /// </summary>
    public void EntryPath(List<Vector3> path, RefuelStation station, Vector3 origin, int fromNode, bool inLanes = false)
    {
        path.Clear();
        RoadGraph g = _city!.graph;
        // In from whichever of the station's kerbs the road reaches first (the same way the fuel
        // estimates count), round the shop when that kerb lies behind it.
        int entry = station.placeNode;
        Route route = g.FindRoute(fromNode >= 0 ? fromNode : g.NearestRoadNode(origin with { Y = 0f }), entry);
        // In traffic the streets are driven in the right-hand lane, as on any other drive.
        if (route.found && inLanes) LaneRoute.Append(path, _city, route.nodes, 0);
        else if (route.found) foreach (Vector3 w in route.waypoints) path.Add(w with { Y = 0f });
        else path.Add(g.nodes[entry].position with { Y = 0f });
        Vector3 centre = station.triggerCentre with { Y = 0f };
        // The entry point lies on the canopy's street side: coming in from the far side, make straight for the pumps.
        if (path.Count >= 2)
        {
            Vector3 before = path[^2], node = path[^1];
            Vector3 inward = centre - node, arriving = node - before;
            if (inward.LengthSquared() > 0.01f && arriving.LengthSquared() > 0.01f && Vector3.Dot(Vector3.Normalize(inward), Vector3.Normalize(arriving)) < -0.3f)
                path.RemoveAt(path.Count - 1);
        }
        path.Add(centre);
        AroundShop(path, station.shop);
        // The route may pass the forecourt entry on its way to the entry kerb and come back: cut the loop.
        for (int i = 1; i + 1 < path.Count; i++)
            if (Vector3.DistanceSquared(path[i - 1], path[i + 1]) < 1f) { path.RemoveRange(i, 2); i = 0; }
    }

    /// <summary>Some kerbs link to the forecourt straight through the station shop: drive round its side instead.</summary>
    public static void AroundShop(List<Vector3> path, RectXZ shop)
    {
        RectXZ wide = shop.Inset(-2f);
        for (int i = 0; i + 1 < path.Count; i++)
        {
            Vector3 a = path[i], b = path[i + 1];
            if (!SegmentCrosses(a, b, wide)) continue;
            float x = shop.maxX + 5f;
            bool fromLow = a.Z < shop.minZ;
            float nearZ = fromLow ? shop.minZ - 3f : shop.maxZ + 3f, farZ = fromLow ? shop.maxZ + 3f : shop.minZ - 3f;
            path.Insert(i + 1, new Vector3(x, 0f, farZ));
            path.Insert(i + 1, new Vector3(x, 0f, nearZ));
            i += 2;
        }
    }

    public static bool SegmentCrosses(Vector3 a, Vector3 b, RectXZ r)
    {
        for (int k = 0; k <= 20; k++)
        {
            Vector3 p = Vector3.Lerp(a, b, k / 20f);
            if (r.Contains(p.X, p.Z)) return true;
        }
        return false;
    }
}
