using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// How the car moves while it follows a plan (on the road, to the pumps, taking off, in the air,
/// landing, backing up): the plan maps each to its state, and a step hands over by setting it.
/// </summary>
internal enum Motion { Drive, Refuel, TakeOff, Cruise, Land, Reverse }

/// <summary>
/// What the autopilot's states share: this frame's view of the level (taxi, request, target), the
/// city and its planners, the route being followed, what was decided about the current job and
/// tank, and the moves more than one state drives with (routes, station visits, pure pursuit along
/// the route, holding still).
/// One per level run; <see cref="TaxiAutopilot"/> owns it and <see cref="States.AutopilotPlan"/> picks the state.
/// </summary>
internal sealed class AutopilotContext
{
    public float maxSpeed = 22f;
    public float cornerSpeed = 6f;
    public float brakeDecel = 4.5f;
    public float wheelBase = 2.7f;
    /// <summary>Tank level (of 100) under which the taxi refuels between jobs.</summary>
    public float refuelBelow = 45f;

    internal readonly CityLayout? _city;
    internal readonly FuelPlanner _fuel;
    internal readonly StationRouting _stations;
    internal readonly FlightPilot _flight;
    internal readonly Random _random;
    /// <summary>Obstacles on the route ahead (traffic); with nothing on the roads it always reports clear.</summary>
    internal IRoadAhead roadAhead = ClearRoadAhead.Instance;
    internal readonly List<Vector3> _path = new(64);
    internal Transform? _planned;
    internal Vector3 _goal;
    internal bool _goalOnPad;
    internal Motion _mode = Motion.Drive;
    internal float _stuckTime, _modeTime, _acceptDelay = -1f;
    /// <summary>Seconds of this drive spent crawling or standing behind traffic; long enough and the taxi flies over.</summary>
    internal float _trafficSlow;
    /// <summary>How far ahead on the route traffic slows the taxi down (m).</summary>
    public const float FollowRange = 60f;
    internal int _seenJob = -1;

    // This frame's view, taken before the plan chooses (see Observe).
    internal MyTexiController taxi = null!;
    internal MyLevel? level;
    internal Fuel? fuel;
    internal LevelBriefingUI? hud;
    internal Transform? target;
    internal bool offerShowing;
    /// <summary>Set by the plan when this frame only decided (a station chosen, nothing to follow): the state steps from the next frame on.</summary>
    internal bool skipStep;

    private readonly Func<Action<string>?> _trace;
    /// <summary>Receives a line for each decision worth following (for --verbose).</summary>
    internal Action<string>? trace => _trace();

    internal AutopilotContext(CityLayout? city, int seed, Func<Action<string>?> trace)
    {
        _city = city;
        _fuel = new FuelPlanner(city);
        _stations = new StationRouting(city);
        _flight = new FlightPilot(city);
        _random = new Random(seed);
        _trace = trace;
    }

    /// <summary>One status line for --verbose: where the taxi is, what it is doing and what it has decided.</summary>
    internal void TraceStatus(MyTexiController taxi, string state)
    {
        if (trace is not { } t) return;
        Vector3 p = taxi.transform.position;
        if (state == "wait in traffic") t("waiting for " + roadAhead.Describe(_path, p));
        t(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"t={GameConstants.levelTime:0} state={state} motion={_mode} pos=({p.X:0},{p.Y:0.0},{p.Z:0}) v={taxi.carController?.speed:0.0} target={taxi.lookAtTarget?.sceneObject.name ?? "-"} goal=({_goal.X:0},{_goal.Y:0},{_goal.Z:0}) path={_path.Count} fuel={taxi.GetComponent<Fuel>()?.currentFuel:0} refuel={taxi.GetComponent<Fuel>()?._refueling} thr={TouchControls.GetVirtualAxis("Vertical"):0.00} st={TouchControls.GetVirtualAxis("Horizontal"):0.00} job={_seenJob} offer={(GamePlayManager.instance?.levelBriefing?._acceptRequestBtn is { } ab && ab.sceneObject.activeInHierarchy && ab.interactable)} appr={_approachJob != null} air={_airApproach != null} to={_refuelTo:0} trip={_refuelTrip}"));
    }

    /// <summary>What the plan looks at: the taxi, the level's current job, the request on the screen and the arrow's target.</summary>
    internal void Observe(GamePlayManager manager, MyTexiController car)
    {
        taxi = car;
        _fuel.pickSpeed = roadAhead is ClearRoadAhead ? FuelPlanner.TripSpeed : TrafficPickSpeed;
        _fuel.pickDelay = roadAhead is ClearRoadAhead ? 0f : TrafficPickDelay;
        level = manager.level;
        if (level != null) _seenJob = level.currentJobIndex;
        fuel = car.GetComponent<Fuel>();
        hud = manager.levelBriefing;
        target = car.lookAtTarget;
        offerShowing = hud?._acceptRequestBtn is { } accept && accept.sceneObject.activeInHierarchy && accept.interactable;
    }

    /// <summary>A level that starts again (its clock ran out twice) starts a new scene: nothing planned for the old one holds.</summary>
    internal void ForgetLevel()
    {
        _flight.ReleaseSwitchKey();
        _path.Clear();
        _planned = null;
        _goal = default;
        _goalOnPad = _approachRouted = _approachReversed = _creep = _refuelTrip = _reverseToAlign = false;
        _mode = Motion.Drive;
        _stuckTime = _modeTime = _atStop = _reverseFor = _reverseSteer = 0f;
        _acceptDelay = -1f;
        _seenJob = _fuelForJob = _fuelFlightKerb = _topUpFitsJob = _tankedFrom = _tankedThrough = -1;
        _approachJob = _refuelledFor = _airApproach = null;
        _topUpChecked = null;
        _refuelTo = 99f;
        _reverseTo = null;
        _fuelFlight = FuelFlight.None;
        _fuelFlightTo = null;
        _refuelStation = null;
        _backRoundUntil = 0f;
        _landGaveUpAt = float.NegativeInfinity;
    }

    internal bool _approachRouted, _approachReversed;
    internal Job? _airApproach;

    internal bool OnRoofOf(MyTexiController taxi, Vector3 pad)
    {
        Vector3 here = taxi.transform.position;
        return MathF.Abs(here.Y - pad.Y) < 2f && _flight.RoofUnder(pad).Contains(here.X, here.Z);
    }

    /// <summary>A roof pick that a flight from here would not reach with the boarding bar inside its countdown.</summary>
    internal bool FarFromRoofPick(MyTexiController taxi, Job job)
    {
        if (job.pickLocation == null || _city == null) return false;
        Vector3 pick = job.pickLocation.position;
        if (pick.Y <= 2f || OnRoofOf(taxi, pick)) return false;
        return _fuel.RoofPickTooFar(taxi.transform.position, pick, job.timeToPick);
    }
    internal Job? _approachJob, _refuelledFor;

    /// <summary>A street pick too far for its countdown to be safe from here (a roof pick is flown to after accepting).</summary>
    internal bool FarFromPick(MyTexiController taxi, Job? job)
    {
        if (job?.pickLocation == null || _city == null || !IsDriving(taxi) || !OnGround(taxi)) return false;
        Vector3 pick = job.pickLocation.position, here = taxi.transform.position;
        return _fuel.StreetPickTooFar(here, pick, job.timeToPick, _stations.StationAround(here) != null);
    }

    internal bool FarFromAnyPick(MyTexiController taxi, Job? job) => job != null && (FarFromPick(taxi, job) || FarFromRoofPick(taxi, job));

    // ---- planning ----

    internal void Plan(MyTexiController taxi, Transform target)
    {
        _planned = target;
        _goal = target.position;
        _goalOnPad = _goal.Y > 2f;
        _path.Clear();
        _stuckTime = 0f;
        _trafficSlow = 0f;
        bool onRoof = taxi.transform.position.Y > 3f;
        Vector3 here = taxi.transform.position;
        if (onRoof && _goalOnPad && here.Y > _goal.Y - 0.3f && here.Y < _goal.Y + 2f && _flight.RoofUnder(_goal).Contains(here.X, here.Z)
            && Time.time - _landGaveUpAt > 15f)
        {
            // The next pick is on the roof the taxi stands on: roll over to it rather than fly round.
            _mode = Motion.Land;
            _modeTime = 0f;
            return;
        }
        if (_goalOnPad || onRoof)
        {
            _mode = Motion.TakeOff;
            _modeTime = 0f;
            FlightPath(taxi.transform.position);
            return;
        }
        if (FliesOverTraffic(taxi, here, _goal))
        {
            // In traffic a long way is quicker over the roofs: the flight has no lights or queues.
            trace?.Invoke(System.FormattableString.Invariant($"fly over the traffic: {_fuel.RoadMetres(here, _goal):0} m by road"));
            FlyOver(taxi);
            return;
        }
        _mode = Motion.Drive;
        RoutePath(-1, _goal, fromAir: false);
        if (trace != null)
        {
            var sb = new System.Text.StringBuilder("route:");
            foreach (Vector3 w in _path) sb.Append(System.FormattableString.Invariant($" ({w.X:0},{w.Z:0})"));
            trace(sb.ToString());
        }
    }

    /// <summary>Road metres past which, with traffic on the streets, a street goal is flown to rather than driven to.</summary>
    public const float FlyInTrafficBeyond = 180f;

    /// <summary>Whether the way from <paramref name="here"/> to a street goal is long enough, in traffic, that flying pays.</summary>
    internal bool FliesOverTraffic(MyTexiController taxi, Vector3 here, Vector3 goal) =>
        roadAhead is not ClearRoadAhead && _city != null && OnGround(taxi) && IsDriving(taxi) && goal.Y <= 2f
        // (Not from under a forecourt's canopy: out on the street first.)
        && _stations.StationAround(here) == null && _fuel.RoadMetres(here, goal) > FlyInTrafficBeyond;

    /// <summary>The road ahead stays jammed: take off where the taxi stands and fly to the goal.</summary>
    internal void FlyOver(MyTexiController taxi)
    {
        _mode = Motion.TakeOff;
        _modeTime = 0f;
        _stuckTime = 0f;
        _trafficSlow = 0f;
        FlightPath(taxi.transform.position);
    }

    /// <summary>
    /// An air route: above the streets (the flight ceiling is too low for the tall blocks), from
    /// the road nearest the taxi to the road nearest the goal, then straight in.
    /// </summary>
    internal void FlightPath(Vector3 origin)
    {
        _path.Clear();
        if (_city == null) { _path.Add(_goal); return; }
        RoadGraph g = _city.graph;
        int a = g.NearestRoadNode(origin with { Y = 0f }), b = g.NearestRoadNode(_goal with { Y = 0f });
        Route route = g.FindRoute(a, b);
        if (route.found) foreach (Vector3 w in route.waypoints) _path.Add(w with { Y = 0f });
        _path.Add(_goal with { Y = 0f });
        trace?.Invoke(System.FormattableString.Invariant($"flight: {_path.Count} legs to ({_goal.X:0},{_goal.Y:0},{_goal.Z:0})"));
    }

    internal int NearestRoadTo(Vector3 p) => _city?.graph.NearestRoadNode(p with { Y = 0f }) ?? -1;

    /// <summary>The road route from the taxi (or from <paramref name="startNode"/>) to the node nearest the goal, ending at the goal.</summary>
    internal void RoutePath(int startNode, Vector3 goal, bool fromAir)
    {
        _path.Clear();
        if (_city == null) { _path.Add(goal); return; }
        RoadGraph g = _city.graph;
        MyTexiController? taxi = MyTexiController.instance;
        Vector3 origin = taxi != null ? taxi.transform.position : goal;
        int a = startNode >= 0 ? startNode : g.NearestRoadNode(origin with { Y = 0f });
        int b = g.NearestRoadNode(goal with { Y = 0f });
        if (fromAir) { _path.Add(goal); return; }
        RefuelStation? inStation = startNode < 0 && taxi != null && _mode == Motion.Drive ? _stations.StationAround(origin) : null;
        bool outThroughKerb = false;
        if (inStation != null)
        {
            // Pumps stand all round the spot where the tank fills: with the entry kerb ahead, drive out
            // to it; otherwise back out rear first towards it, and drive on from the street.
            int kerb = _stations.ExitKerb(g, inStation.placeNode, origin, b);
            int exit = kerb >= 0 ? kerb : inStation.placeNode;
            Vector3 street = g.nodes[exit].position with { Y = 0f };
            if (taxi != null && MathF.Abs(CarGeometry.Bearing(taxi.transform, street)) < ExitAhead) { a = exit; outThroughKerb = true; }
            else
            {
                _mode = Motion.Reverse;
                _modeTime = 0f;
                _reverseSteer = 0f;
                _reverseToAlign = false;
                _reverseTo = street;
                _reverseFor = 10f;
                _path.Add(goal with { Y = 0f });
                return;
            }
        }
        IReadOnlyList<int> nodes = StreetRoute(g, a, b, taxi, outThroughKerb);
        if (nodes.Count > 0)
        {
            // The first node may lie behind the taxi: skip it when the next one is closer along the way.
            Vector3 n0 = g.nodes[nodes[0]].position, n1 = nodes.Count > 1 ? g.nodes[nodes[1]].position : n0;
            int first = !outThroughKerb && nodes.Count > 1 && Vector3.Distance(origin, n1) < Vector3.Distance(n0, n1) ? 1 : 0;
            // On empty streets the crown of the road is the quick line, and nobody comes the other way.
            if (roadAhead is ClearRoadAhead)
                for (int i = first; i < nodes.Count; i++) _path.Add(g.nodes[nodes[i]].position with { Y = 0f });
            else LaneRoute.Append(_path, _city, nodes, first, origin);
        }
        _path.Add(goal with { Y = 0f });
    }

    /// <summary>
    /// The road route's nodes from <paramref name="a"/> to <paramref name="b"/>. In traffic it prefers,
    /// when it costs only a little more road, to leave a kerb the way the taxi faces and to reach a
    /// kerb going the way its traffic goes, without turning round in a junction: a turn in the road
    /// or a cut across the oncoming lane is where the traffic stands in the way.
    /// </summary>
    private IReadOnlyList<int> StreetRoute(RoadGraph g, int a, int b, MyTexiController? taxi, bool outThroughKerb)
    {
        Route route = g.FindRoute(a, b);
        // On empty streets the straight way is the quick one.
        if (!route.found || roadAhead is ClearRoadAhead) return route.nodes;
        int ahead = -1, behind = -1;
        if (!outThroughKerb && taxi != null && LaneRoute.LeavesAgainstTraffic(g, route.nodes)
            && Vector3.Dot(taxi.transform.forward with { Y = 0f }, LaneRoute.HeadingVector(g.nodes[a].heading)) > 0.5f)
            ahead = LaneRoute.DownstreamJunction(g, a);
        // (Setting off another way may bring the taxi to the kerb from its wrong side: check both ends.)
        if (ahead >= 0 || LaneRoute.ArrivesAgainstTraffic(g, route.nodes)) behind = LaneRoute.UpstreamJunction(g, b);
        if (ahead < 0 && behind < 0) return route.nodes;

        // Out through the junction ahead and on along any road but the one just driven; in along any
        // road but the kerb's own to the junction behind the kerb.
        int from = ahead >= 0 ? ahead : a, to = behind >= 0 ? behind : b;
        int notFrom = ahead >= 0 ? LaneRoute.UpstreamJunction(g, a) : -1, notTo = behind >= 0 ? LaneRoute.DownstreamJunction(g, b) : -1;
        float best = float.PositiveInfinity;
        List<int>? chosen = null;
        foreach ((int first, float firstLength) in Exits(g, from, notFrom, ahead >= 0))
            foreach ((int last, float lastLength) in Exits(g, to, notTo, behind >= 0))
            {
                Route middle = g.FindRoute(first, last);
                if (!middle.found) continue;
                float length = middle.length + firstLength + lastLength;
                if (length >= best) continue;
                // A way that comes back through the start or the goal's road turns round after all.
                if (ahead >= 0 && middle.nodes.Contains(ahead) && first != ahead || behind >= 0 && middle.nodes.Contains(behind) && last != behind) continue;
                best = length;
                chosen = new List<int>(middle.nodes.Count + 4);
                if (ahead >= 0) { chosen.Add(a); chosen.Add(ahead); }
                foreach (int n in middle.nodes) if (chosen.Count == 0 || chosen[^1] != n) chosen.Add(n);
                if (behind >= 0) { if (chosen[^1] != behind) chosen.Add(behind); chosen.Add(b); }
            }
        if (chosen == null) return route.nodes;
        float head = ahead >= 0 ? Vector3.Distance(g.nodes[a].position, g.nodes[ahead].position) : 0f;
        float tail = behind >= 0 ? Vector3.Distance(g.nodes[behind].position, g.nodes[b].position) : 0f;
        float allowance = (ahead >= 0 ? LaneRoute.TurnRoundDetour : 0f) + (behind >= 0 ? LaneRoute.WrongSideDetour : 0f);
        return best + head + tail <= route.length + allowance ? chosen : route.nodes;
    }

    /// <summary>The junctions one road on from <paramref name="node"/> (not back to <paramref name="not"/>, nor via kerbs and forecourts), with their distances; just the node itself when <paramref name="onwards"/> is false.</summary>
    private static IEnumerable<(int node, float length)> Exits(RoadGraph g, int node, int not, bool onwards)
    {
        if (!onwards) { yield return (node, 0f); yield break; }
        foreach ((int next, float length) in g.EdgesOf(node))
            if (next != not && g.nodes[next].kind == RoadNodeKind.Junction) yield return (next, length);
    }

    // ---- driving ----

    /// <summary>Once per request: a job that needs more than a full tank starts from a full one, at the station that suits its pick.</summary>
    internal void TankUpBeforeAnswering()
    {
        _refuelledFor = level?.currentJob;
        int index = level?.currentJobIndex ?? -1;
        _tankedFrom = index;
        _tankedThrough = _refuelledFor?.dropLocation is { } drop ? _fuel.LastOfRoofRun(drop.position, index, level?.jobs) : -1;
        _refuelTo = 99f;
        StartRefuel(taxi, level?.currentJob?.pickLocation?.position);
    }

    /// <summary>The tank holds what the trip aimed at: back to the job, whose drive is planned afresh from the pumps.</summary>
    internal void RefuelDone()
    {
        _refuelBackOffs = 0;
        _mode = Motion.Drive;
        _planned = null;
        _refuelTrip = false;
        _refuelTo = 99f;
        _approachRouted = false;
    }

    /// <summary>Heads for the station that costs least on the way to <paramref name="next"/> (or the nearest).</summary>
    internal void StartRefuel(MyTexiController taxi, Vector3? next = null)
    {
        if (_city == null || _city.stations.Count == 0) return;
        Vector3 p = taxi.transform.position;
        float tank = taxi.GetComponent<Fuel>()?.currentFuel ?? 100f;
        StartRefuelAt(taxi, _fuel.StationFor(p, tank, next));
    }

    internal void StartRefuelAt(MyTexiController taxi, RefuelStation best, int fromNode = -1, bool fly = false)
    {
        if (!ReferenceEquals(best, _refuelStation)) _refuelBackOffs = 0;
        if (_city == null) return;
        Vector3 p = taxi.transform.position;
        _mode = Motion.Refuel;
        _refuelTrip = true;
        _refuelStation = best;
        // A drive to a pick that this trip cuts into is planned afresh from the pumps.
        _approachRouted = false;
        _planned = null;
        _path.Clear();
        RoadGraph g = _city.graph;
        float tank = taxi.GetComponent<Fuel>()?.currentFuel ?? 100f;
        // Taking off and landing cost about ten seconds: flying pays only over a few blocks.
        // (In traffic the drive takes longer than on empty streets, and the engine burns all the while.)
        float byRoad = _fuel.SecondsTo(p, best) * (roadAhead is ClearRoadAhead ? 1f : FuelPlanner.TripSpeed / TrafficPickSpeed);
        if (_fuelFlight == FuelFlight.None && IsDriving(taxi) && (fly || !OnGround(taxi) || tank < byRoad + 8f && _fuel.RoadMetres(p, best.triggerCentre) > 150f))
        {
            // On a roof, or too little in the tank to drive there: fly. The engine idles in the air and burns half as much.
            int kerb = _stations.ArrivalKerb(p, best);
            if (fly || Vector3.Distance(p with { Y = 0f }, g.nodes[kerb].position with { Y = 0f }) > 60f)
            {
                _fuelFlight = FuelFlight.TakeOff;
                _fuelFlightTo = best;
                _fuelFlightKerb = kerb;
                _modeTime = 0f;
                _goal = g.nodes[kerb].position with { Y = 0f };
                _goalOnPad = false;
                FlightPath(p);
                trace?.Invoke(System.FormattableString.Invariant($"fly to {best.name}: {tank:0} in the tank, {byRoad:0} s by road"));
                return;
            }
        }
        _stations.EntryPath(_path, best, p, fromNode, inLanes: roadAhead is not ClearRoadAhead);
        _goal = best.triggerCentre with { Y = 0f };
        if (trace != null)
        {
            var sb = new System.Text.StringBuilder(System.FormattableString.Invariant($"refuel at {best.name} forecourt ({best.forecourt.minX:0},{best.forecourt.minZ:0})-({best.forecourt.maxX:0},{best.forecourt.maxZ:0}):"));
            foreach (Vector3 w in _path) sb.Append(System.FormattableString.Invariant($" ({w.X:0},{w.Z:0})"));
            trace(sb.ToString());
        }
    }

    internal int _fuelForJob = -1;
    internal float _fuelForValue;

    /// <summary>
    /// Fuel a job will take from here, with a margin: to the pick, the boarding wait, on to the drop,
    /// and from there to the nearest station. Worked out once per request (road searches are not free).
    /// </summary>
    internal float FuelFor(MyTexiController taxi, Job? job)
    {
        if (job?.pickLocation == null || job.dropLocation == null) return 0f;
        int index = GamePlayManager.instance?.level?.currentJobIndex ?? -1;
        if (index == _fuelForJob && index >= 0) return _fuelForValue;
        Vector3 here = taxi.transform.position, pick = job.pickLocation.position, drop = job.dropLocation.position;
        _fuelForJob = index;
        _topUpFitsJob = -1;
        // A roof ride that follows on from a tanked-up job was counted into that job's plan, margin and all.
        float margin = index > _tankedFrom && index <= _tankedThrough ? 0f : fuelMargin;
        // Standing on the pick's roof (the last drop was there): no take-off and landing to count.
        _fuelForValue = _fuel.FuelFor(here, pick, drop, index, GamePlayManager.instance?.level?.jobs, margin + trafficFuelMargin, pick.Y > 2f && OnRoofOf(taxi, pick));
        trace?.Invoke(System.FormattableString.Invariant($"fuel plan: job {index} needs {_fuelForValue:0}"));
        return _fuelForValue;
    }

    /// <summary>
    /// The job the last tank-up before answering was for, and the last of the roof rides that follow on
    /// from it: their fuel was counted into that job's plan with its margin, so the ones after it in the
    /// run are taken on the estimate alone (the margin was the run's, and the way may have used it).
    /// </summary>
    internal int _tankedFrom = -1, _tankedThrough = -1;

    /// <summary>Fuel kept in hand over a job's estimate: too little and the tank runs dry, too much and every job starts with a detour.</summary>
    public float fuelMargin = 6f;
    /// <summary>Tank kept back for time spent standing in traffic, which burns fuel too; none on empty streets.</summary>
    internal float trafficFuelMargin => roadAhead is ClearRoadAhead ? 0f : TrafficFuelReserve;
    public const float TrafficFuelReserve = 15f;
    /// <summary>Average speed through traffic a drive to a pick is timed at (m/s): queues and red lights take about a third.</summary>
    public const float TrafficPickSpeed = 8f;
    /// <summary>Seconds a drive to a pick through traffic is allowed on top of its pace: about one red light, which a short drive cannot make up.</summary>
    public const float TrafficPickDelay = 8f;

    internal float _refuelTo = 99f;
    internal Transform? _topUpChecked;

    /// <summary>
    /// Whether the ride itself can call at a station on the way to the drop (as <see cref="TopUpOnTheWay"/>
    /// will): then there is no need to tank up before answering. Road rides only.
    /// </summary>
    internal bool TopUpFitsTheRide(MyTexiController taxi, Job? job, Fuel fuel)
    {
        if (job?.pickLocation == null || job.dropLocation == null || _city == null) return false;
        MyLevel? level = GamePlayManager.instance?.level;
        int index = level?.currentJobIndex ?? -1;
        // Decided with the fuel plan, once per request: the answer comes a few frames later.
        if (index == _topUpFitsJob && index >= 0) return _topUpFitsValue;
        Vector3 here = taxi.transform.position, pick = job.pickLocation.position, drop = job.dropLocation.position;
        _topUpFitsJob = index;
        _topUpFitsValue = _fuel.TopUpFitsTheRide(here, pick, drop, job.timeToDrop, fuel.currentFuel, fuel._refuelingRate, index, level?.jobs);
        return _topUpFitsValue;
    }

    internal int _topUpFitsJob = -1;
    internal bool _topUpFitsValue;

    /// <summary>
    /// With the passenger aboard and the tank short of the drop and a station after it, call at the
    /// station that costs the least detour and take on just what the rest needs, when the drop countdown
    /// has room for it. Checked once per leg.
    /// </summary>
    internal bool TopUpOnTheWay(MyTexiController taxi, Fuel fuel, Transform target, LevelBriefingUI? hud)
    {
        if (ReferenceEquals(_topUpChecked, target) || _city == null || _city.stations.Count == 0 || !OnGround(taxi) || !IsDriving(taxi)) return false;
        _topUpChecked = target;
        Vector3 here = taxi.transform.position, goal = target.position;
        // A pick still has the boarding bar to run inside its countdown.
        float boarding = _seenJob >= 0 && GamePlayManager.instance?.level?.currentJob?.pickLocation == target ? 12f : 0f;
        if (_fuel.TopUpFor(here, goal, fuel.currentFuel, boarding, boarding > 0f ? -1 : _seenJob, GamePlayManager.instance?.level?.jobs, fuel._refuelingRate) is not { } plan)
            return false;
        float timeLeft = hud?.timeLeft ?? float.PositiveInfinity;
        trace?.Invoke(System.FormattableString.Invariant($"top-up check: onward {plan.onward:0}, via {plan.station.name} {plan.cost:0}+{plan.fillSeconds:0} s of {timeLeft:0} left, fill to {plan.fill:0}"));
        if (plan.cost * 1.15f + plan.fillSeconds + boarding + 8f > timeLeft) return false;
        _refuelTo = plan.fill;
        StartRefuelAt(taxi, plan.station);
        return true;
    }

    /// <summary>On a roof the car cannot drive down to a station: the job goes first and the tank waits for the street.</summary>
    internal static bool OnGround(MyTexiController taxi) => taxi.transform.position.Y < 3f;

    internal enum FuelFlight { None, TakeOff, Cruise, Landing }
    internal FuelFlight _fuelFlight;
    internal RefuelStation? _fuelFlightTo;
    internal int _fuelFlightKerb = -1;
    internal RefuelStation? _refuelStation;
    internal int _refuelBackOffs;

    internal void DrivePath(MyTexiController taxi, bool stopAtEnd)
    {
        CarController? car = taxi.carController;
        if (car == null || _path.Count == 0) { Hold(taxi); return; }
        Transform t = taxi.transform;
        Vector3 pos = t.position with { Y = 0f };
        float speed = car.speed;

        // Drop waypoints already passed.
        while (_path.Count > 1 && Passed(pos, _path[0], _path[1])) _path.RemoveAt(0);

        float lookahead = Math.Clamp(4f + 0.55f * MathF.Abs(speed), 5f, 14f);
        Vector3 aim = LookaheadPoint(pos, lookahead);
        Vector3 local = t.InverseTransformDirection(aim - pos);
        float alpha = MathF.Atan2(local.X, local.Z);
        float ld = MathF.Max(new Vector2(local.X, local.Z).Length(), 1f);
        float steerDeg = MathF.Atan(2f * wheelBase * MathF.Sin(alpha) / ld) * 180f / MathF.PI;
        float share = Mathf.Lerp(1f, car.highSpeedSteerShare, Math.Clamp(MathF.Abs(speed) / MathF.Max(car.steerLimitSpeed, 0.1f), 0f, 1f));
        float steer = Math.Clamp(steerDeg / MathF.Max(car.maxSteerAngle * share, 1f), -1f, 1f);

        float wanted = MathF.Min(_creep ? 2.5f : maxSpeed, car.maxForwardSpeed * 0.92f);
        // Traffic ahead on the route: no faster than stops short of it.
        float ahead = roadAhead.ObstacleAhead(_path, pos, FollowRange);
        if (ahead < FollowRange)
        {
            float follow = MathF.Sqrt(2f * brakeDecel * 0.8f * MathF.Max(0f, ahead - States.WaitInTrafficState.Gap));
            if (follow < wanted)
            {
                wanted = follow;
                if (MathF.Abs(speed) < 3f) _trafficSlow += Time.deltaTime;
            }
        }
        // Corners ahead: the sharper the turn, the slower, braking in time for each.
        float along = Vector3.Distance(pos, _path[0]);
        for (int i = 0; i + 1 < _path.Count && along < 80f; i++)
        {
            Vector3 prev = i == 0 ? pos : _path[i - 1];
            Vector3 d1 = _path[i] - prev, d2 = _path[i + 1] - _path[i];
            if (d1.LengthSquared() > 0.25f && d2.LengthSquared() > 0.25f)
            {
                float turn = MathF.Acos(Math.Clamp(Vector3.Dot(Vector3.Normalize(d1), Vector3.Normalize(d2)), -1f, 1f)) * 180f / MathF.PI;
                float vc = Mathf.Lerp(wanted, cornerSpeed, Math.Clamp((turn - 10f) / 70f, 0f, 1f));
                wanted = MathF.Min(wanted, MathF.Sqrt(vc * vc + 2f * brakeDecel * along));
            }
            along += d2.Length();
        }
        float toEnd = CarGeometry.RemainingLength(_path, pos);
        float stopDecel = brakeDecel * 0.8f;
        if (stopAtEnd) wanted = MathF.Min(wanted, MathF.Sqrt(2f * stopDecel * MathF.Max(toEnd - 1.0f, 0f)) + (toEnd > 1.5f ? 1.2f : 0f));
        // Facing away from the aim: crawl round rather than race off; too close to turn round: back up turning the other way.
        if (MathF.Abs(alpha) > 1.2f) wanted = MathF.Min(wanted, 4f);
        if (toEnd < 16f && MathF.Abs(alpha) > 1.0f && MathF.Abs(speed) < 4f && !_creep)
        {
            _mode = Motion.Reverse;
            _modeTime = 0f;
            _reverseToAlign = true;
            _reverseSteer = -MathF.Sign(alpha);
            Controls(speed > 0.3f ? -1f : -0.6f, _reverseSteer);
            return;
        }

        float throttle;
        float err = wanted - speed;
        if (toEnd < 1.5f && stopAtEnd)
        {
            throttle = speed > 0.2f ? -1f : 0f;
            // Standing on the spot and nothing happens (the stop was not noticed): back out and roll in again.
            bool boarding = GamePlayManager.instance?.levelBriefing?.loadingBarRunning ?? false;
            if (MathF.Abs(speed) < 0.3f && _mode == Motion.Drive && !boarding) _atStop += Time.deltaTime; else _atStop = 0f;
            if (_atStop > 3f)
            {
                _atStop = 0f;
                _mode = Motion.Reverse;
                _modeTime = 0f;
                _reverseSteer = 0f;
                _reverseFor = 4f;
                Controls(-0.6f, 0f);
                return;
            }
        }
        else if (err > 0f) throttle = Math.Clamp(err * 0.6f, 0.15f, 1f);
        else throttle = err < -1.5f ? Math.Clamp(err * 0.35f, -1f, 0f) : 0f;

        // Stuck against something: back off, then try again.
        if (wanted > 2f && MathF.Abs(speed) < 0.4f) _stuckTime += Time.deltaTime; else _stuckTime = 0f;
        if (_stuckTime > 2.5f && !_creep) { _mode = Motion.Reverse; _modeTime = 0f; _stuckTime = 0f; _reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer); }

        Controls(throttle, steer);
    }

    internal float _reverseSteer;
    internal bool _creep;
    internal float _atStop, _reverseFor;
    internal bool _refuelTrip;
    internal bool _reverseToAlign;
    /// <summary>Where the rear is steered to while backing out of a forecourt.</summary>
    internal Vector3? _reverseTo;

    /// <summary>How far off the nose (radians) the way out of a forecourt may lie for the car to drive out forwards.</summary>
    internal const float ExitAhead = 1.0f;

    internal bool Passed(Vector3 pos, Vector3 a, Vector3 b)
    {
        Vector3 ab = b - a;
        float len2 = ab.LengthSquared();
        if (len2 < 1e-4f) return true;
        if (Vector3.DistanceSquared(pos, a) < 9f) return true;
        // Beyond the waypoint along the next leg, and close to that leg (not just level with it on another street).
        float along = Vector3.Dot(pos - a, ab) / len2;
        if (along <= 0f) return false;
        Vector3 nearest = a + ab * MathF.Min(along, 1f);
        return Vector3.DistanceSquared(pos, nearest) < 36f;
    }

    internal Vector3 LookaheadPoint(Vector3 pos, float distance)
    {
        Vector3 start = pos;
        float left = distance;
        for (int i = 0; i < _path.Count; i++)
        {
            float d = Vector3.Distance(start, _path[i]);
            if (d >= left) return start + (_path[i] - start) * (left / d);
            left -= d;
            start = _path[i];
        }
        return _path[^1];
    }

    internal static bool IsDriving(MyTexiController taxi) =>
        taxi.GetComponent<ControlsSwitcher>() is not { } s || s.currentControl == ControlsSwitcher.Control.Car;

    internal void Hold(MyTexiController taxi)
    {
        if (!IsDriving(taxi)) { Controls(0f, 0f); return; }
        float speed = taxi.carController?.speed ?? 0f;
        Controls(speed > 0.3f ? -1f : speed < -0.3f ? 1f : 0f, 0f);
    }

    internal static void Controls(float throttle, float steer)
    {
        TouchControls.SetAxis("Vertical", throttle);
        TouchControls.SetAxis("Horizontal", steer);
    }

    // ---- flying ----

    public float cruiseHeight = 17f;
    /// <summary>Height over a pad's roof for the run in: low, so the car drops briefly, but clear of the parapet.</summary>
    public float padApproachHeight = 1.3f;
    /// <summary>Braking the car manages on a roof with the pedal held down, m/s² (a little under the tyres' grip).</summary>
    public float roofBrakeDecel = 6.5f;

    internal float _backRoundUntil;
    /// <summary>When a landing last gave up (hung on a parapet, say): the next try comes round by air.</summary>
    internal float _landGaveUpAt = float.NegativeInfinity;
}
