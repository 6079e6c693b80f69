using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Checks levels against the city they play in: every place exists and is on a kerb lane or a
/// landing pad, limits and rewards are positive and bounded, and each countdown leaves time for
/// what runs on it at a careful pace (driving by the shortest road route, flying straight to or
/// from a pad):
/// <list type="bullet">
/// <item>the pick-up countdown, from the accept: the way from where the previous job's passenger
/// got out (the first job: from the level's start) and the boarding bar;</item>
/// <item>the drop-off countdown, from the bar's end: the passengers' walk to the taxi and the ride.</item>
/// </list>
/// </summary>
public static class LevelValidator
{
    /// <summary>A careful taxi's average through town, junctions included (m/s).</summary>
    public const float DrivingSpeed = 12f;
    /// <summary>A careful cruise in aeroplane mode (m/s).</summary>
    public const float FlightSpeed = 10f;
    public const float TakeOffAndLandingSeconds = 12f;
    /// <summary>Flying drains a full tank in 100 s; a leg longer than this would leave the taxi dry over the roofs.</summary>
    public const float MaxFlightSeconds = 85f;
    public const int MaxJobs = 5;
    public const int MaxPassengers = 4;
    public const float MaxWalkTime = 10f;
    /// <summary>Most a ride may pay: the wallet adds rides up in 32 bits, and no fare of ours comes near.</summary>
    public const int MaxReward = 10_000;
    /// <summary>How far from the drop point a passenger may be sent to walk.</summary>
    public const float MaxDropOutDistance = 12f;
    public const float MinRideDistance = 40f;
    /// <summary>Per job, besides the travel: the offer delay, the boarding bar and the two walks.</summary>
    public const float OfferDelaySeconds = 3f;
    /// <summary>
    /// The "Picking" bar at the pick-up: it fills at the briefing's 0.1 a second, and the pick-up
    /// countdown runs on while it fills, so that countdown must hold the bar as well as the drive.
    /// </summary>
    public const float BoardingSeconds = 10f;

    public static LevelFileResult Validate(string fileName, IReadOnlyList<LevelDefinition> levels, CityLayout city, IReadOnlyList<string>? readErrors = null, IReadOnlyList<string>? readWarnings = null)
    {
        var errors = new List<string>(readErrors ?? Array.Empty<string>());
        var valid = new List<ValidLevel>();
        string file = LevelFileReader.Printable(fileName, LevelFileReader.MaxFileNameChars);
        foreach (LevelDefinition level in levels)
        {
            int before = errors.Count;
            ValidLevel? checkedLevel = ValidateLevel(file, level, city, errors);
            if (checkedLevel != null && errors.Count == before) valid.Add(checkedLevel);
        }
        return new LevelFileResult(valid, errors, readWarnings ?? Array.Empty<string>());
    }

    private static ValidLevel? ValidateLevel(string file, LevelDefinition level, CityLayout city, List<string> errors)
    {
        string where = $"{file}: level {level.number}";
        void Error(string job, string field, string message) => errors.Add($"{where}{job}, {field}: {message}");

        ResolvedPlace? start = Resolve(level.start, city, out string? startProblem);
        if (start == null) Error("", "start", startProblem!);
        else if (start.onPad) { Error("", "start", $"{Shown(level.start)} is a rooftop pad; the taxi starts on a road"); start = null; }
        if (level.jobs.Count == 0) Error("", "jobs", "a level needs at least one job");
        if (level.jobs.Count > MaxJobs)
        {
            // Not worth a route search each: the level is out for its length alone.
            Error("", "jobs", $"{level.jobs.Count} jobs; at most {MaxJobs}");
            return null;
        }

        var jobs = new List<ValidJob>();
        // Each job starts where the one before it ended: the offer comes as the passenger steps out.
        ResolvedPlace? previous = start;
        string from = "the start";
        foreach (JobDefinition job in level.jobs)
        {
            string j = $", job {job.number}";
            if (job.passengers < 1 || job.passengers > MaxPassengers) Error(j, "passengers", $"{job.passengers}; from 1 to {MaxPassengers}");
            if (!(job.reward > 0)) Error(j, "reward", $"{job.reward} must be more than 0");
            else if (job.reward > MaxReward) Error(j, "reward", $"{job.reward}; at most {MaxReward}");
            CheckCountdown(j, "timeToPick", job.timeToPick, Error);
            CheckCountdown(j, "timeToDrop", job.timeToDrop, Error);
            if (!(job.walkTime > 0f && job.walkTime <= MaxWalkTime)) Error(j, "walkTime", $"{job.walkTime} s; from above 0 to {MaxWalkTime} s");

            ResolvedPlace? pick = Resolve(job.pick, city, out string? pickProblem);
            if (pick == null) Error(j, "pick", pickProblem!);
            ResolvedPlace? drop = Resolve(job.drop, city, out string? dropProblem);
            if (drop == null) Error(j, "drop", dropProblem!);
            if (job.dropOutPoints != null && drop != null)
            {
                if (job.dropOutPoints.Count < job.passengers) Error(j, "dropOutPoints", $"{job.dropOutPoints.Count} points for {job.passengers} passengers");
                foreach (Vector3 p in job.dropOutPoints)
                    if (Vector3.Distance(p, drop.position) > MaxDropOutDistance)
                        Error(j, "dropOutPoints", $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#}) is {Vector3.Distance(p, drop.position):0} m from the drop; at most {MaxDropOutDistance:0} m");
            }

            TravelEstimate? toPick = null, toDrop = null;
            if (previous != null && pick != null)
            {
                toPick = Estimate(previous, pick, city);
                CheckPickUp(j, job, toPick, from, Error);
            }
            if (pick != null && drop != null)
            {
                if (Vector3.Distance(pick.position, drop.position) < MinRideDistance) Error(j, "drop", $"{Shown(job.drop)} is less than {MinRideDistance:0} m from the pick-up");
                toDrop = Estimate(pick, drop, city);
                CheckRide(j, job, toDrop, Error);
            }
            if (pick != null && drop != null && toPick != null && toDrop != null)
                jobs.Add(new ValidJob(job, pick, drop, toPick, toDrop));
            previous = drop;
            from = $"job {job.number}'s drop-off at {Shown(job.drop)}";
        }
        if (start == null || jobs.Count != level.jobs.Count) return null;
        float total = jobs.Sum(j => j.toPick.seconds + j.toDrop.seconds + OfferDelaySeconds + BoardingSeconds + 2f * j.definition.walkTime);
        if (total > LevelTime.LevelSeconds)
        {
            Error("", "jobs", $"the rides need about {total:0} s in all, more than the level clock's {LevelTime.LevelSeconds:0} s");
            return null;
        }
        return new ValidLevel(level, start, Mathf.Repeat(level.startHeading ?? start.heading, 360f), jobs);
    }

    /// <summary>A countdown is above 0 and no longer than the level's own clock, which ends the level first.</summary>
    private static void CheckCountdown(string job, string field, float limit, Action<string, string, string> error)
    {
        if (!(limit > 0f)) error(job, field, $"{limit} s must be more than 0");
        else if (limit > LevelTime.LevelSeconds) error(job, field, $"{limit:0} s is longer than the level clock's {LevelTime.LevelSeconds:0} s");
    }

    /// <summary>The pick-up countdown, from the accept, holds the way there and the boarding bar.</summary>
    private static void CheckPickUp(string job, JobDefinition d, TravelEstimate toPick, string from, Action<string, string, string> error)
    {
        if (CheckReach(job, "timeToPick", toPick, from, error)) return;
        float need = toPick.seconds + BoardingSeconds;
        if (d.timeToPick > 0f && d.timeToPick < need)
            error(job, "timeToPick", $"{d.timeToPick:0.#} s is less than the {need:0} s the pick-up needs from {from}: {toPick.seconds:0} s to get there ({toPick.Explain()}) and the {BoardingSeconds:0} s boarding bar");
    }

    /// <summary>
    /// The drop-off countdown starts as the bar fills, while the passengers are still walking to the
    /// taxi (walkTime): a driver who waits for them spends that too.
    /// </summary>
    private static void CheckRide(string job, JobDefinition d, TravelEstimate toDrop, Action<string, string, string> error)
    {
        if (CheckReach(job, "timeToDrop", toDrop, "the pick-up", error)) return;
        float need = d.walkTime + toDrop.seconds;
        if (d.timeToDrop > 0f && d.timeToDrop < need)
            error(job, "timeToDrop", $"{d.timeToDrop:0.#} s is less than the {need:0} s the ride needs from the pick-up: {d.walkTime:0.#} s for the walk to the taxi (walkTime) and {toDrop.seconds:0} s to get there ({toDrop.Explain()})");
    }

    /// <summary>True (and one error) when the place cannot be reached at all: no road, or more flight than a tank holds.</summary>
    private static bool CheckReach(string job, string field, TravelEstimate estimate, string from, Action<string, string, string> error)
    {
        if (!float.IsFinite(estimate.seconds)) { error(job, field, $"no road leads there from {from}"); return true; }
        if (estimate.flying && estimate.seconds > MaxFlightSeconds)
        {
            error(job, field, $"too far to fly from {from}: {estimate.Explain()} is {estimate.seconds:0} s, and a tank lasts about {MaxFlightSeconds:0} s in the air");
            return true;
        }
        return false;
    }

    private static string Shown(PlaceRef place) => LevelFileReader.Printable(place.ToString());

    /// <summary>Driving by road between kerbs; flying in a straight line when either end is a pad.</summary>
    public static TravelEstimate Estimate(ResolvedPlace from, ResolvedPlace to, CityLayout city)
    {
        if (Vector3.Distance(from.position, to.position) < 1f) return new TravelEstimate(0f, 0f, false);
        if (from.onPad || to.onPad)
        {
            var a = new Vector2(from.position.X, from.position.Z);
            var b = new Vector2(to.position.X, to.position.Z);
            float d = Vector2.Distance(a, b);
            return new TravelEstimate(d / FlightSpeed + TakeOffAndLandingSeconds, d, true);
        }
        Route route = city.graph.FindRoute(from.roadNode, to.roadNode);
        if (!route.found) return new TravelEstimate(float.PositiveInfinity, float.PositiveInfinity, false);
        float length = route.length
            + Vector3.Distance(from.position, city.graph.nodes[from.roadNode].position)
            + Vector3.Distance(to.position, city.graph.nodes[to.roadNode].position);
        return new TravelEstimate(length / DrivingSpeed, length, false);
    }

    /// <summary>Finds a place by name, or checks that a point lies on a kerb lane or a pad.</summary>
    public static ResolvedPlace? Resolve(PlaceRef place, CityLayout city, out string? problem)
    {
        problem = null;
        if (place.place is string name)
        {
            RoadNode? node = city.graph.Place(name);
            if (node == null) { problem = $"no place called \"{LevelFileReader.Printable(name)}\" in this city"; return null; }
            switch (node.kind)
            {
                case RoadNodeKind.Kerb:
                    return new ResolvedPlace(name, node.position, node.heading, node.kerbSide, node.id, null);
                case RoadNodeKind.Pad:
                    LandingPad pad = city.pads.First(p => p.placeNode == node.id);
                    return new ResolvedPlace(name, node.position, 0f, Vector3.UnitX, -1, pad);
                default:
                    problem = $"\"{LevelFileReader.Printable(name)}\" is a {node.kind.ToString().ToLowerInvariant()}, not a kerb or a landing pad";
                    return null;
            }
        }
        Vector3 p = place.position ?? default;
        if (city.PadAt(p) is LandingPad onPad)
            return new ResolvedPlace(place.ToString(), p, 0f, Vector3.UnitX, -1, onPad);
        if (city.KerbLaneAt(p) is RoadSegment road)
        {
            Vector3 d = road.direction;
            var right = new Vector3(d.Z, 0f, -d.X);
            float side = Vector3.Dot(p - road.start, right);
            Vector3 kerbSide = side >= 0f ? right : -right;
            // Traffic keeps right: the kerb is on the right of the way the lane drives.
            Vector3 drive = side >= 0f ? d : -d;
            float heading = Mathf.Repeat(MathF.Atan2(drive.X, drive.Z) * (180f / MathF.PI), 360f);
            return new ResolvedPlace(place.ToString(), p, heading, kerbSide, city.graph.NearestRoadNode(p), null);
        }
        RectXZ map = city.bounds;
        if (!map.Contains(p.X, p.Z))
            problem = $"{place} is off the map (the city spans x {map.minX:0} to {map.maxX:0}, z {map.minZ:0} to {map.maxZ:0})";
        else if (BuildingAt(city, p) is Building b)
            problem = $"{place} is inside the building \"{LevelFileReader.Printable(b.name)}\", neither on a kerb lane nor on a landing pad";
        else
            problem = $"{place} is neither on a kerb lane nor on a landing pad";
        return null;
    }

    private static Building? BuildingAt(CityLayout city, Vector3 p)
    {
        foreach (Building b in city.buildings)
            if (b.footprint.Contains(p.X, p.Z)) return b;
        return null;
    }
}
