using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// The autopilot's fuel sums: how long a way takes on the road or in the air, what a job burns, which
/// station to tank up at and how much to take on. Estimates only; nothing here moves the taxi.
/// Without a city the distances fall back to the straight line with a detour allowance.
/// </summary>
public sealed class FuelPlanner
{
    /// <summary>Average speed over a road trip, corners and stops included (m/s); the tank drains about one unit a second on the move.</summary>
    public const float TripSpeed = 12f;
    /// <summary>
    /// Average speed a drive to a pick is timed at (m/s): <see cref="TripSpeed"/> on empty streets,
    /// less in traffic, where lights and queues take their share. Timing only: the tank drains by the second either way.
    /// </summary>
    public float pickSpeed = TripSpeed;
    /// <summary>Seconds added to a drive to a pick for waits its pace does not cover (a red light in traffic); none on empty streets.</summary>
    public float pickDelay;

    /// <summary>Average speed of a flight along the streets (m/s), and what taking off and landing add (s).</summary>
    public const float FlightSpeed = 10f, FlightOverhead = 12f;

    /// <summary>Fuel the boarding bar's 10 s take with the engine idling at half a unit a second.</summary>
    private const float BoardingFuel = 10f * 0.5f;
    /// <summary>
    /// Seconds a stop at the pumps in the middle of a ride costs beyond its drive and fill (turning
    /// in, backing out): a request is taken on the promise of such a stop only with this much to spare.
    /// </summary>
    private const float ForecourtSeconds = 14f;

    private readonly CityLayout? _city;

    public FuelPlanner(CityLayout? city) => _city = city;

    /// <summary>What a station call on the way to a goal comes to.</summary>
    /// <param name="onward">Fuel the way on to the goal and a station after it needs.</param>
    /// <param name="station">The station that costs the least detour.</param>
    /// <param name="cost">Seconds from here by that station to the goal.</param>
    /// <param name="fill">The tank level to fill to there.</param>
    /// <param name="fillSeconds">Seconds at the pumps.</param>
    public readonly record struct TopUp(float onward, RefuelStation station, float cost, float fill, float fillSeconds);

    /// <summary>
    /// Fuel a job will take from here, with a margin: to the pick, the boarding wait, on to the drop,
    /// and from there to the nearest station. <paramref name="onPickRoof"/>: the taxi stands on the
    /// pick's roof already, so the way there is a roll across it, not a flight.
    /// </summary>
    public float FuelFor(Vector3 here, Vector3 pick, Vector3 drop, int jobIndex, IReadOnlyList<Job>? jobs, float margin, bool onPickRoof = false) =>
        (onPickRoof ? RollFuel(here, pick) : LegFuel(here, pick)) + LegFuel(pick, drop) + BoardingFuel + AfterDrop(drop, jobIndex, jobs) + margin;

    /// <summary>Fuel to roll across a roof: about a unit a second, at a crawl.</summary>
    public static float RollFuel(Vector3 a, Vector3 b) => Vector3.Distance(a with { Y = 0f }, b with { Y = 0f }) / RollSpeed;

    /// <summary>Speed of a roll across a roof to a pad (m/s).</summary>
    private const float RollSpeed = 4f;

    /// <summary>A street pick too far for its countdown to be safe from here (a roof pick is flown to after accepting).</summary>
    public bool StreetPickTooFar(Vector3 here, Vector3 pick, float timeToPick, bool inForecourt)
    {
        if (pick.Y > 2f) return false;
        if (Vector3.Distance(here with { Y = 0f }, pick with { Y = 0f }) < 25f) return false;
        // Getting out of a forecourt onto the street costs a few seconds more.
        float leaving = inForecourt ? 8f : 0f;
        return RoadMetres(here, pick) / pickSpeed * 1.15f + 14f + pickDelay + leaving > timeToPick;
    }

    /// <summary>A roof pick that a flight from here would not reach with the boarding bar inside its countdown.</summary>
    public bool RoofPickTooFar(Vector3 here, Vector3 pick, float timeToPick) =>
        RoadMetres(here, pick) / FlightSpeed + FlightOverhead + 12f > timeToPick;

    /// <summary>
    /// The station for a trip to the pumps: the nearest, or with a pick to go on to, the one closest
    /// to the pick that the tank still reaches (the pick countdown starts at the station).
    /// </summary>
    public RefuelStation StationFor(Vector3 from, float tank, Vector3? next)
    {
        RefuelStation best = NearestStation(from);
        if (next is { } pick)
        {
            float bestCost = float.PositiveInfinity;
            foreach (RefuelStation s in _city!.stations)
            {
                if (SecondsTo(from, s) + 6f > tank) continue;
                float cost = RoadMetres(s.triggerCentre, pick) * 3f + RoadMetres(from, s.triggerCentre);
                if (cost < bestCost) { bestCost = cost; best = s; }
            }
        }
        return best;
    }

    /// <summary>
    /// Whether the ride itself can call at a station on the way to the drop: the tank reaches the pick
    /// and a station after it, and the drop countdown has room for the detour and the pumping. Then
    /// there is no need to tank up before answering. Road rides only.
    /// </summary>
    public bool TopUpFitsTheRide(Vector3 here, Vector3 pick, Vector3 drop, float timeToDrop, float tank, float refuelingRate,
        int jobIndex, IReadOnlyList<Job>? jobs)
    {
        if (_city == null) return false;
        if (here.Y > 2f || pick.Y > 2f || drop.Y > 2f) return false;
        float atPick = tank - LegFuel(here, pick) - BoardingFuel;
        float afterDrop = AfterDrop(drop, jobIndex, jobs);
        foreach (RefuelStation st in _city.stations)
        {
            float there = SecondsTo(pick, st);
            if (there + 8f > atPick) continue;
            float onward = RoadMetres(st.triggerCentre, drop) / TripSpeed;
            float fill = Math.Clamp(onward + afterDrop + 12f, 0f, 99f);
            float fillSeconds = MathF.Max(fill - (atPick - there), 0f) / MathF.Max(refuelingRate, 0.1f);
            // The drop countdown starts once the passenger is aboard.
            if ((there + onward) * 1.15f + fillSeconds + ForecourtSeconds <= timeToDrop) return true;
        }
        return false;
    }

    /// <summary>
    /// With the tank short of the goal and a station after it: the station that costs the least detour
    /// and just what the rest needs from there. Null when the tank is enough or reaches no station.
    /// <paramref name="boarding"/> is the boarding bar still to run at a pick; <paramref name="afterJob"/>
    /// the job whose drop the goal is (-1 for a pick).
    /// </summary>
    public TopUp? TopUpFor(Vector3 here, Vector3 goal, float tank, float boarding, int afterJob, IReadOnlyList<Job>? jobs, float refuelingRate)
    {
        if (_city == null) return null;
        float onward = LegFuel(here, goal) + SecondsTo(goal, NearestStation(goal)) + 8f + boarding;
        if (tank >= onward) return null;
        RefuelStation? best = null;
        float bestCost = float.PositiveInfinity;
        foreach (RefuelStation s in _city.stations)
        {
            float there = SecondsTo(here, s);
            if (there + 4f > tank) continue;
            float cost = there + RoadMetres(s.triggerCentre, goal) / TripSpeed;
            if (cost < bestCost) { bestCost = cost; best = s; }
        }
        if (best == null) return null;
        float after = RoadMetres(best.triggerCentre, goal) / TripSpeed + AfterDrop(goal, afterJob, jobs) + 12f;
        float fill = Math.Clamp(after, 0f, 99f);
        float fillSeconds = MathF.Max(fill - (tank - SecondsTo(here, best)), 0f) / MathF.Max(refuelingRate, 0.1f);
        return new TopUp(onward, best, bestCost, fill, fillSeconds);
    }

    /// <summary>
    /// Seconds of fuel from a drop to the next station. A drop on a roof leaves no way to a station
    /// until the taxi is back on the street: the rides that follow from roof to roof go on the same tank.
    /// The level's last drop wins it: nothing after it needs fuel.
    /// </summary>
    public float AfterDrop(Vector3 drop, int jobIndex, IReadOnlyList<Job>? all)
    {
        (float seconds, int last, Vector3 end) = RoofRun(drop, jobIndex, all);
        if (all != null && jobIndex >= 0 && last == all.Count - 1) return seconds;
        return seconds + SecondsTo(end, NearestStation(end));
    }

    /// <summary>The last job of the run of rides that follow on from a roof drop (each picking up where the one before dropped): <paramref name="jobIndex"/> itself when none does.</summary>
    public int LastOfRoofRun(Vector3 drop, int jobIndex, IReadOnlyList<Job>? all) => RoofRun(drop, jobIndex, all).last;

    /// <summary>The fuel of the rides that follow on from a roof drop, the last of them and where it ends.</summary>
    private (float seconds, int last, Vector3 end) RoofRun(Vector3 drop, int jobIndex, IReadOnlyList<Job>? all)
    {
        float seconds = 0f;
        int last = jobIndex;
        for (int next = jobIndex + 1; all != null && jobIndex >= 0 && next < all.Count && drop.Y > 3f; next++)
        {
            Job j = all[next];
            if (j.pickLocation == null || j.dropLocation == null || Vector3.Distance(j.pickLocation.position, drop) > 5f) break;
            seconds += LegFuel(j.pickLocation.position, j.dropLocation.position) + BoardingFuel;
            drop = j.dropLocation.position;
            last = next;
        }
        return (seconds, last, drop);
    }

    public float RoadMetres(Vector3 a, Vector3 b)
    {
        if (_city == null) return Vector3.Distance(a with { Y = 0f }, b with { Y = 0f }) * 1.4f;
        RoadGraph g = _city.graph;
        float length = RouteLength(g, g.NearestRoadNode(a with { Y = 0f }), g.NearestRoadNode(b with { Y = 0f }));
        float straight = Vector3.Distance(a with { Y = 0f }, b with { Y = 0f });
        return float.IsFinite(length) ? MathF.Max(length, straight) + 10f : straight * 1.4f;
    }

    // Road lengths between graph nodes, searched once each: the estimates above are asked for every
    // frame while a request waits, and the graph does not change during a level.
    private readonly Dictionary<(int from, int to), float> _routeLengths = new();

    private float RouteLength(RoadGraph g, int from, int to)
    {
        if (_routeLengths.TryGetValue((from, to), out float length)) return length;
        Route r = g.FindRoute(from, to);
        length = r.found ? r.length : float.PositiveInfinity;
        _routeLengths[(from, to)] = length;
        return length;
    }

    /// <summary>
    /// Fuel for one leg: on the road about a unit a second; to or from a roof it is flown, with the
    /// engine idling at half that, plus the roll across the roof.
    /// </summary>
    public float LegFuel(Vector3 a, Vector3 b) =>
        a.Y > 2f || b.Y > 2f ? (RoadMetres(a, b) / FlightSpeed + FlightOverhead) * 0.5f : RoadMetres(a, b) / TripSpeed;

    public float SecondsTo(Vector3 from, RefuelStation? s) => s == null ? 0f : RoadMetres(from, s.triggerCentre) / TripSpeed;

    /// <summary>The station the road reaches soonest. The city must have one.</summary>
    public RefuelStation NearestStation(Vector3 p)
    {
        RefuelStation best = _city!.stations[0];
        float bestD = float.PositiveInfinity;
        foreach (RefuelStation s in _city.stations)
        {
            float d = RoadMetres(p, s.triggerCentre);
            if (d < bestD) { bestD = d; best = s; }
        }
        return best;
    }
}
