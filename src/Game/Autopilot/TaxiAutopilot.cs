using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.Autopilot;

/// <summary>What an autopilot run ended with.</summary>
public readonly record struct AutopilotResult(string levelState, float gameSeconds, int rides, int cash)
{
    public bool won => levelState == LevelStates.Complete;
    /// <summary>Share of the level clock left at the last drop-off (<see cref="SpareTimeMeter"/>); NaN when not measured.</summary>
    public float levelClockSpare { get; init; } = float.NaN;
    /// <summary>Smallest share of a pick-up or drop-off countdown left when it was met; NaN when not measured.</summary>
    public float countdownSpare { get; init; } = float.NaN;
}

/// <summary>
/// Plays a taxi level the way a player does, through the player's own controls: clicks the
/// briefing's accept button, follows the road graph to the arrow's target with throttle, brake and
/// steering (pure pursuit on the route with a speed profile that slows for corners and for the
/// stop), flies to rooftop pads with the flight buttons, and tops up at a station when the tank runs low.
/// </summary>
public sealed class TaxiAutopilot : Behaviour
{
    private enum Mode { Drive, Refuel, TakeOff, Cruise, Land, Reverse }

    public float maxSpeed = 22f;
    public float cornerSpeed = 6f;
    public float brakeDecel = 4.5f;
    public float wheelBase = 2.7f;
    /// <summary>Tank level (of 100) under which the taxi refuels between jobs.</summary>
    public float refuelBelow = 45f;
    /// <summary>Game seconds after which a level that has not ended counts as lost.</summary>
    public float giveUpSeconds = 900f;
    public int seed;

    [NonSerialized] public bool finished;
    /// <summary>Called once when the level has ended (the window run quits on it).</summary>
    [NonSerialized] public Action? onFinished;
    [NonSerialized] public AutopilotResult result;

    [NonSerialized] private CityLayout? _city;
    [NonSerialized] private FuelPlanner _fuel = new(null);
    [NonSerialized] private StationRouting _stations = new(null);
    [NonSerialized] private FlightPilot _flight = new(null);
    [NonSerialized] private readonly List<Vector3> _path = new(64);
    [NonSerialized] private Transform? _planned;
    [NonSerialized] private Vector3 _goal;
    [NonSerialized] private bool _goalOnPad;
    [NonSerialized] private Mode _mode = Mode.Drive;
    [NonSerialized] private float _stuckTime, _modeTime, _acceptDelay = -1f;
    [NonSerialized] private Random _random = new(0);
    [NonSerialized] private int _seenJob = -1;
    /// <summary>The frame the pilot took over: a campaign plays many levels in one run, and each pilot gives up on its own.</summary>
    [NonSerialized] private int _firstFrame;

    public int rides { get; private set; }

    /// <summary>Receives a status line every few game seconds (for --verbose).</summary>
    [NonSerialized] public Action<string>? trace;
    [NonSerialized] private float _nextTrace;

    private void Trace(MyTexiController taxi)
    {
        if (trace == null || Time.time < _nextTrace) return;
        _nextTrace = Time.time + 5f;
        Vector3 p = taxi.transform.position;
        trace(string.Create(System.Globalization.CultureInfo.InvariantCulture,
            $"t={GameConstants.levelTime:0} mode={_mode} pos=({p.X:0},{p.Y:0.0},{p.Z:0}) v={taxi.carController?.speed:0.0} target={taxi.lookAtTarget?.sceneObject.name ?? "-"} goal=({_goal.X:0},{_goal.Y:0},{_goal.Z:0}) path={_path.Count} fuel={taxi.GetComponent<Fuel>()?.currentFuel:0} refuel={taxi.GetComponent<Fuel>()?._refueling} thr={TouchControls.GetVirtualAxis("Vertical"):0.00} st={TouchControls.GetVirtualAxis("Horizontal"):0.00} job={_seenJob} offer={(GamePlayManager.instance?.levelBriefing?._acceptRequestBtn is { } ab && ab.sceneObject.activeInHierarchy && ab.interactable)} appr={_approachJob != null} air={_airApproach != null} to={_refuelTo:0} trip={_refuelTrip}"));
    }

    protected override void Awake()
    {
        _random = new Random(seed);
        _firstFrame = Time.frameCount;
        _city = (RegionContent.For(GameConstants.selectedRegion) ?? RegionContent.Region1).layout;
        _fuel = new FuelPlanner(_city);
        _stations = new StationRouting(_city);
        _flight = new FlightPilot(_city);
    }

    protected override void Update()
    {
        if (finished) return;
        _flight.ReleaseSwitchKey();
        GamePlayManager? manager = GamePlayManager.instance;
        MyTexiController? taxi = MyTexiController.instance;
        // Game time stands still while a request holds the game paused: frames count too.
        if (GameConstants.levelTime > giveUpSeconds || Time.frameCount - _firstFrame > giveUpSeconds * 120f) { Finish("timeout"); return; }
        if (manager == null) return;
        if (!ReferenceEquals(manager, _levelManager)) { ForgetLevel(); _levelManager = manager; }
        if (manager.isEnding) { Finish(Preferences.GetString(PrefKeys.LevelState, "")); return; }
        if (taxi == null || !GameConstants.text_IsTexiLoaded) return;
        // A new player's first level opens with the one-time help, which holds it until it is closed.
        if (PauseDialouge.instance is { phase: PauseDialouge.Phase.Help, GuidanceDialog: { } help })
        {
            help.GetComponentInChildren<Button>()?.onClick.Invoke();
            return;
        }

        Trace(taxi);
        MyLevel? level = manager.level;
        if (level != null) _seenJob = level.currentJobIndex;

        Fuel? fuel = taxi.GetComponent<Fuel>();
        LevelBriefingUI? hud = manager.levelBriefing;
        Transform? target = taxi.lookAtTarget;
        bool offerShowing = hud?._acceptRequestBtn is { } accept && accept.sceneObject.activeInHierarchy && accept.interactable;

        // A request the tank cannot see through (there, and on to the drop): tank up first.
        // An unanswered request runs no countdown, while a declined one comes back only after a long
        // wait: so when the tank cannot see the job through (there, on to the drop and back to a
        // station), leave the request open, tank up at the station nearest the pick, then accept.
        if (target != null) _approachJob = null;
        // From a roof too: the taxi flies down to the pumps and back up while the request waits.
        if (offerShowing && target == null && fuel != null && !_refuelTrip && _refuelledFor != level?.currentJob && IsDriving(taxi)
            && fuel.currentFuel < MathF.Min(FuelFor(taxi, level?.currentJob), 92f) && !TopUpFitsTheRide(taxi, level?.currentJob, fuel))
        {
            // Once per request: a job that needs more than a full tank starts from a full one.
            _refuelledFor = level?.currentJob;
            _refuelTo = 99f;
            StartRefuel(taxi, level?.currentJob?.pickLocation?.position);
        }
        if (_refuelTrip && offerShowing && target == null && fuel != null && fuel.currentFuel < 97f && Time.timeScale == 0f)
        {
            // The request holds the game paused (the tutorial is not done): the taxi cannot move
            // under it, so turn it down and tank up while the level waits to offer it again.
            if (_acceptDelay < 0f) _acceptDelay = 0.3f + (float)_random.NextDouble() * 0.6f;
            _acceptDelay -= Time.unscaledDeltaTime;
            if (_acceptDelay <= 0f) { _acceptDelay = -1f; _approachJob = level?.currentJob; _refuelledFor = _approachJob; _fuelForJob = -1; hud!._declineRequestBtn?.onClick.Invoke(); }
            return;
        }
        if (_refuelTrip && offerShowing && target == null && fuel != null && fuel.currentFuel < 97f)
        {
            // (Not while backing out of a corner on the way: that is part of the trip.)
            if (_mode != Mode.Refuel && _mode != Mode.Reverse) StartRefuel(taxi, level?.currentJob?.pickLocation?.position);
            if (_mode == Mode.Reverse) { Reverse(taxi); return; }
            DriveRefuel(taxi, fuel);
            return;
        }
        if (offerShowing && target == null && _approachJob == null && Time.timeScale > 0f && FarFromPick(taxi, level?.currentJob))
        {
            // The countdown starts on accepting and an unanswered request waits: drive to the pick with
            // it open and answer there.
            _approachJob = level?.currentJob;
            _approachRouted = false;
            _fuelForJob = -1;
        }
        if (offerShowing && target == null && _approachJob == null && FarFromAnyPick(taxi, level?.currentJob))
        {
            // A first-time request holds the game paused until answered, and a turned-down one comes
            // back: turn it down, drive to the pick in the meantime, and take it there.
            if (_acceptDelay < 0f) _acceptDelay = 0.3f + (float)_random.NextDouble() * 0.6f;
            _acceptDelay -= Time.unscaledDeltaTime;
            if (_acceptDelay <= 0f) { _acceptDelay = -1f; _approachJob = level?.currentJob; _approachRouted = false; _fuelForJob = -1; hud!._declineRequestBtn?.onClick.Invoke(); }
            return;
        }
        if (offerShowing && target == null && _approachJob != null && FarFromAnyPick(taxi, _approachJob) && Time.timeScale > 0f) { ApproachPick(taxi, _approachJob); return; }
        if (offerShowing && target == null && _approachJob != null && FarFromAnyPick(taxi, _approachJob))
        {
            // Back before the taxi got there: turn it down once more.
            if (_acceptDelay < 0f) _acceptDelay = 0.3f + (float)_random.NextDouble() * 0.6f;
            _acceptDelay -= Time.unscaledDeltaTime;
            if (_acceptDelay <= 0f) { _acceptDelay = -1f; _fuelForJob = -1; hud!._declineRequestBtn?.onClick.Invoke(); }
            return;
        }
        // (Not while a first-time request holds the game paused: nothing moves until it is answered.)
        if (offerShowing && target == null && _airApproach == null && Time.timeScale > 0f && level?.currentJob is { } pending && FarFromRoofPick(taxi, pending))
        {
            _airApproach = pending;
            _planned = null;
        }
        if (offerShowing && target == null && _airApproach != null)
        {
            // A roof pick too far to fly to inside its countdown: fly there first, answer on the pad.
            Transform? pad = _airApproach.pickLocation;
            if (pad == null || Time.timeScale == 0f || OnRoofOf(taxi, pad.position) && IsDriving(taxi) && MathF.Abs(taxi.carController?.speed ?? 0f) < 1f) _airApproach = null;
            else
            {
                if (!ReferenceEquals(_planned, pad)) Plan(taxi, pad);
                Follow(taxi);
                return;
            }
        }
        if (offerShowing && target == null)
        {
            Hold(taxi);
            if (_acceptDelay < 0f) _acceptDelay = 0.3f + (float)_random.NextDouble() * 0.6f;
            // Counted in real time: a first-time request holds the game paused until it is answered.
            _acceptDelay -= Time.unscaledDeltaTime;
            // The player's click: the button's own click event.
            if (_acceptDelay <= 0f)
            {
                _acceptDelay = -1f;
                // Enough in the tank for the job: the station can wait.
                if (_refuelTrip) { _refuelTrip = false; _mode = Mode.Drive; _planned = null; }
                hud!._acceptRequestBtn!.onClick.Invoke();
            }
            return;
        }
        if (_mode == Mode.Reverse) { Reverse(taxi); return; }
        // Between jobs the next request follows within seconds and plans its own fuel: go now only when the nearest station is nearly out of reach.
        if (target == null && !offerShowing && fuel != null && fuel.currentFuel < refuelBelow && _mode != Mode.Refuel && _city != null && IsDriving(taxi) && OnGround(taxi)
            && fuel.currentFuel < _fuel.SecondsTo(taxi.transform.position, _fuel.NearestStation(taxi.transform.position)) + 12f) StartRefuel(taxi);
        if (target == null && !offerShowing && _approachJob != null && _mode != Mode.Refuel) { ApproachPick(taxi, _approachJob); return; }
        if (_mode == Mode.Refuel)
        {
            // A top-up aims at what the rest of the way needs from the pumps on: judge it there, not on the way.
            if (fuel == null || (fuel.currentFuel >= _refuelTo && (fuel._refueling || fuel.currentFuel >= 99f))) { _refuelBackOffs = 0; _mode = Mode.Drive; _planned = null; _refuelTrip = false; _refuelTo = 99f; _approachRouted = false; }
            else { DriveRefuel(taxi, fuel); return; }
        }

        if (target == null || !target.sceneObject.activeInHierarchy)
        {
            Hold(taxi);
            return;
        }
        if (!ReferenceEquals(target, _planned))
        {
            if (fuel != null && TopUpOnTheWay(taxi, fuel, target, hud)) return;
            Plan(taxi, target);
        }
        Follow(taxi);
    }

    [NonSerialized] private GamePlayManager? _levelManager;

    /// <summary>A level that starts again (its clock ran out twice) starts a new scene: nothing planned for the old one holds.</summary>
    private void ForgetLevel()
    {
        _flight.ReleaseSwitchKey();
        _path.Clear();
        _planned = null;
        _goal = default;
        _goalOnPad = _approachRouted = _approachReversed = _creep = _refuelTrip = _reverseToAlign = false;
        _mode = Mode.Drive;
        _stuckTime = _modeTime = _atStop = _reverseFor = _reverseSteer = 0f;
        _acceptDelay = -1f;
        _seenJob = _fuelForJob = _fuelFlightKerb = _topUpFitsJob = -1;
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

    [NonSerialized] private bool _approachRouted, _approachReversed;
    [NonSerialized] private Job? _airApproach;

    private bool OnRoofOf(MyTexiController taxi, Vector3 pad)
    {
        Vector3 here = taxi.transform.position;
        return MathF.Abs(here.Y - pad.Y) < 2f && _flight.RoofUnder(pad).Contains(here.X, here.Z);
    }

    /// <summary>A roof pick that a flight from here would not reach with the boarding bar inside its countdown.</summary>
    private bool FarFromRoofPick(MyTexiController taxi, Job job)
    {
        if (job.pickLocation == null || _city == null) return false;
        Vector3 pick = job.pickLocation.position;
        if (pick.Y <= 2f || OnRoofOf(taxi, pick)) return false;
        return _fuel.RoofPickTooFar(taxi.transform.position, pick, job.timeToPick);
    }
    [NonSerialized] private Job? _approachJob, _refuelledFor;

    /// <summary>A street pick too far for its countdown to be safe from here (a roof pick is flown to after accepting).</summary>
    private bool FarFromPick(MyTexiController taxi, Job? job)
    {
        if (job?.pickLocation == null || _city == null || !IsDriving(taxi) || !OnGround(taxi)) return false;
        Vector3 pick = job.pickLocation.position, here = taxi.transform.position;
        return _fuel.StreetPickTooFar(here, pick, job.timeToPick, _stations.StationAround(here) != null);
    }

    private bool FarFromAnyPick(MyTexiController taxi, Job? job) => job != null && (FarFromPick(taxi, job) || FarFromRoofPick(taxi, job));

    /// <summary>Drives (or flies, for a roof) to a turned-down job's pick and waits there for the request to come back.</summary>
    private void ApproachPick(MyTexiController taxi, Job job)
    {
        if (job.pickLocation == null) { Hold(taxi); return; }
        Vector3 pick = job.pickLocation.position;
        if (pick.Y > 2f)
        {
            // Up there the landing itself settles the car on the pad and holds it.
            if (!ReferenceEquals(_planned, job.pickLocation)) Plan(taxi, job.pickLocation);
            Follow(taxi);
            return;
        }
        if (_mode == Mode.Reverse) { Reverse(taxi); if (_mode != Mode.Reverse) { _approachRouted = false; _approachReversed = true; } return; }
        if (!FarFromPick(taxi, job) && _approachRouted && CarGeometry.RemainingLength(_path, taxi.transform.position with { Y = 0f }) < 12f) { Hold(taxi); return; }
        if (!_approachRouted)
        {
            _approachRouted = true;
            _planned = null;
            _refuelTrip = false;
            _mode = Mode.Drive;
            _goal = pick with { Y = 0f };
            _goalOnPad = false;
            // Out of a forecourt the reverse has already taken it back to the street: route from there.
            RoutePath(_approachReversed ? NearestRoadTo(taxi.transform.position) : -1, _goal, fromAir: false);
            _approachReversed = false;
            trace?.Invoke(System.FormattableString.Invariant($"approach pick ({pick.X:0},{pick.Z:0}) before taking the request"));
            if (_mode == Mode.Reverse) return;
        }
        DrivePath(taxi, stopAtEnd: true);
    }

    private void Finish(string state)
    {
        if (finished) return;
        finished = true;
        MyLevel? level = GamePlayManager.instance?.level;
        if (level != null)
            rides = state == LevelStates.Complete ? level.jobs.Count
                // Jobs before the current one were dropped off; between jobs the current one was too.
                : Math.Max(0, level.objectiveShown ? level.currentJobIndex : level.currentJobIndex + 1);
        result = new AutopilotResult(state.Length == 0 ? "unknown" : state, GameConstants.levelTime, rides, GameConstants.texi_LevelReward);
        Controls(0f, 0f);
        onFinished?.Invoke();
    }

    // ---- planning ----

    private void Plan(MyTexiController taxi, Transform target)
    {
        _planned = target;
        _goal = target.position;
        _goalOnPad = _goal.Y > 2f;
        _path.Clear();
        _stuckTime = 0f;
        bool onRoof = taxi.transform.position.Y > 3f;
        Vector3 here = taxi.transform.position;
        if (onRoof && _goalOnPad && here.Y > _goal.Y - 0.3f && here.Y < _goal.Y + 2f && _flight.RoofUnder(_goal).Contains(here.X, here.Z)
            && Time.time - _landGaveUpAt > 15f)
        {
            // The next pick is on the roof the taxi stands on: roll over to it rather than fly round.
            _mode = Mode.Land;
            _modeTime = 0f;
            return;
        }
        if (_goalOnPad || onRoof)
        {
            _mode = Mode.TakeOff;
            _modeTime = 0f;
            FlightPath(taxi.transform.position);
            return;
        }
        _mode = Mode.Drive;
        RoutePath(-1, _goal, fromAir: false);
        if (trace != null)
        {
            var sb = new System.Text.StringBuilder("route:");
            foreach (Vector3 w in _path) sb.Append(System.FormattableString.Invariant($" ({w.X:0},{w.Z:0})"));
            trace(sb.ToString());
        }
    }

    /// <summary>
    /// An air route: above the streets (the flight ceiling is too low for the tall blocks), from
    /// the road nearest the taxi to the road nearest the goal, then straight in.
    /// </summary>
    private void FlightPath(Vector3 origin)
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

    private int NearestRoadTo(Vector3 p) => _city?.graph.NearestRoadNode(p with { Y = 0f }) ?? -1;

    /// <summary>The road route from the taxi (or from <paramref name="startNode"/>) to the node nearest the goal, ending at the goal.</summary>
    private void RoutePath(int startNode, Vector3 goal, bool fromAir)
    {
        _path.Clear();
        if (_city == null) { _path.Add(goal); return; }
        RoadGraph g = _city.graph;
        MyTexiController? taxi = MyTexiController.instance;
        Vector3 origin = taxi != null ? taxi.transform.position : goal;
        int a = startNode >= 0 ? startNode : g.NearestRoadNode(origin with { Y = 0f });
        int b = g.NearestRoadNode(goal with { Y = 0f });
        if (fromAir) { _path.Add(goal); return; }
        RefuelStation? inStation = startNode < 0 && taxi != null && _mode == Mode.Drive ? _stations.StationAround(origin) : null;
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
                _mode = Mode.Reverse;
                _modeTime = 0f;
                _reverseSteer = 0f;
                _reverseToAlign = false;
                _reverseTo = street;
                _reverseFor = 10f;
                _path.Add(goal with { Y = 0f });
                return;
            }
        }
        Route route = g.FindRoute(a, b);
        if (route.found)
            for (int i = 0; i < route.waypoints.Count; i++)
            {
                Vector3 w = route.waypoints[i] with { Y = 0f };
                // The first node may lie behind the taxi: skip it when the next one is closer along the way.
                if (i == 0 && !outThroughKerb && route.waypoints.Count > 1 && Vector3.Distance(origin, route.waypoints[1]) < Vector3.Distance(route.waypoints[0], route.waypoints[1])) continue;
                _path.Add(w);
            }
        _path.Add(goal with { Y = 0f });
    }

    // ---- driving ----

    private void Follow(MyTexiController taxi)
    {
        switch (_mode)
        {
            case Mode.Drive: DrivePath(taxi, stopAtEnd: true); break;
            case Mode.Reverse: Reverse(taxi); break;
            case Mode.TakeOff: TakeOff(taxi); break;
            case Mode.Cruise: Cruise(taxi); break;
            case Mode.Land: Land(taxi); break;
        }
    }

    /// <summary>Heads for the station that costs least on the way to <paramref name="next"/> (or the nearest).</summary>
    private void StartRefuel(MyTexiController taxi, Vector3? next = null)
    {
        if (_city == null || _city.stations.Count == 0) return;
        Vector3 p = taxi.transform.position;
        float tank = taxi.GetComponent<Fuel>()?.currentFuel ?? 100f;
        StartRefuelAt(taxi, _fuel.StationFor(p, tank, next));
    }

    private void StartRefuelAt(MyTexiController taxi, RefuelStation best, int fromNode = -1, bool fly = false)
    {
        if (!ReferenceEquals(best, _refuelStation)) _refuelBackOffs = 0;
        if (_city == null) return;
        Vector3 p = taxi.transform.position;
        _mode = Mode.Refuel;
        _refuelTrip = true;
        _refuelStation = best;
        // A drive to a pick that this trip cuts into is planned afresh from the pumps.
        _approachRouted = false;
        _planned = null;
        _path.Clear();
        RoadGraph g = _city.graph;
        float tank = taxi.GetComponent<Fuel>()?.currentFuel ?? 100f;
        // Taking off and landing cost about ten seconds: flying pays only over a few blocks.
        if (_fuelFlight == FuelFlight.None && IsDriving(taxi) && (fly || !OnGround(taxi) || tank < _fuel.SecondsTo(p, best) + 8f && _fuel.RoadMetres(p, best.triggerCentre) > 150f))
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
                trace?.Invoke(System.FormattableString.Invariant($"fly to {best.name}: {tank:0} in the tank, {_fuel.SecondsTo(p, best):0} s by road"));
                return;
            }
        }
        _stations.EntryPath(_path, best, p, fromNode);
        _goal = best.triggerCentre with { Y = 0f };
        if (trace != null)
        {
            var sb = new System.Text.StringBuilder(System.FormattableString.Invariant($"refuel at {best.name} forecourt ({best.forecourt.minX:0},{best.forecourt.minZ:0})-({best.forecourt.maxX:0},{best.forecourt.maxZ:0}):"));
            foreach (Vector3 w in _path) sb.Append(System.FormattableString.Invariant($" ({w.X:0},{w.Z:0})"));
            trace(sb.ToString());
        }
    }

    [NonSerialized] private int _fuelForJob = -1;
    [NonSerialized] private float _fuelForValue;

    /// <summary>
    /// Fuel a job will take from here, with a margin: to the pick, the boarding wait, on to the drop,
    /// and from there to the nearest station. Worked out once per request (road searches are not free).
    /// </summary>
    private float FuelFor(MyTexiController taxi, Job? job)
    {
        if (job?.pickLocation == null || job.dropLocation == null) return 0f;
        int index = GamePlayManager.instance?.level?.currentJobIndex ?? -1;
        if (index == _fuelForJob && index >= 0) return _fuelForValue;
        Vector3 here = taxi.transform.position, pick = job.pickLocation.position, drop = job.dropLocation.position;
        _fuelForJob = index;
        _topUpFitsJob = -1;
        _fuelForValue = _fuel.FuelFor(here, pick, drop, index, GamePlayManager.instance?.level?.jobs, fuelMargin);
        trace?.Invoke(System.FormattableString.Invariant($"fuel plan: job {index} needs {_fuelForValue:0}"));
        return _fuelForValue;
    }

    /// <summary>Fuel kept in hand over a job's estimate: too little and the tank runs dry, too much and every job starts with a detour.</summary>
    public float fuelMargin = 6f;

    [NonSerialized] private float _refuelTo = 99f;
    [NonSerialized] private Transform? _topUpChecked;

    /// <summary>
    /// Whether the ride itself can call at a station on the way to the drop (as <see cref="TopUpOnTheWay"/>
    /// will): then there is no need to tank up before answering. Road rides only.
    /// </summary>
    private bool TopUpFitsTheRide(MyTexiController taxi, Job? job, Fuel fuel)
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

    [NonSerialized] private int _topUpFitsJob = -1;
    [NonSerialized] private bool _topUpFitsValue;

    /// <summary>
    /// With the passenger aboard and the tank short of the drop and a station after it, call at the
    /// station that costs the least detour and take on just what the rest needs, when the drop countdown
    /// has room for it. Checked once per leg.
    /// </summary>
    private bool TopUpOnTheWay(MyTexiController taxi, Fuel fuel, Transform target, LevelBriefingUI? hud)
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
    private static bool OnGround(MyTexiController taxi) => taxi.transform.position.Y < 3f;

    private void DriveRefuel(MyTexiController taxi, Fuel fuel)
    {
        if (_fuelFlight != FuelFlight.None) { FlyToStation(taxi); return; }
        if (fuel._refueling) { Hold(taxi); return; }
        DrivePath(taxi, stopAtEnd: true);
    }

    private enum FuelFlight { None, TakeOff, Cruise, Landing }
    [NonSerialized] private FuelFlight _fuelFlight;
    [NonSerialized] private RefuelStation? _fuelFlightTo;
    [NonSerialized] private int _fuelFlightKerb = -1;
    [NonSerialized] private RefuelStation? _refuelStation;
    [NonSerialized] private int _refuelBackOffs;

    /// <summary>Up, along the streets to the station's kerb, down, then in on the road like any other visit.</summary>
    private void FlyToStation(MyTexiController taxi)
    {
        switch (_fuelFlight)
        {
            case FuelFlight.TakeOff:
                TakeOff(taxi);
                if (_mode == Mode.Cruise) { _mode = Mode.Refuel; _fuelFlight = FuelFlight.Cruise; }
                return;
            case FuelFlight.Cruise:
                Cruise(taxi);
                if (_mode == Mode.Land) { _mode = Mode.Refuel; _fuelFlight = FuelFlight.Landing; }
                return;
            default:
                _modeTime += Time.deltaTime;
                if (!IsDriving(taxi)) { if (!_flight.switchPressed && _modeTime > 0.3f) _flight.PressSwitch(); return; }
                float speed = taxi.carController?.speed ?? 0f;
                if (MathF.Abs(speed) > 3f) { Controls(-1f, 0f); return; }
                _fuelFlight = FuelFlight.None;
                // Down on the kerb's side of the road: in from that kerb, not round the block from the nearest node.
                StartRefuelAt(taxi, _fuelFlightTo ?? _fuel.NearestStation(taxi.transform.position), _fuelFlightKerb);
                return;
        }
    }

    private void DrivePath(MyTexiController taxi, bool stopAtEnd)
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
            _mode = Mode.Reverse;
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
            if (MathF.Abs(speed) < 0.3f && _mode == Mode.Drive && !boarding) _atStop += Time.deltaTime; else _atStop = 0f;
            if (_atStop > 3f)
            {
                _atStop = 0f;
                _mode = Mode.Reverse;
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
        if (_stuckTime > 2.5f && !_creep) { _mode = Mode.Reverse; _modeTime = 0f; _stuckTime = 0f; _reverseSteer = -MathF.Sign(steer == 0f ? 1f : steer); }

        Controls(throttle, steer);
    }

    [NonSerialized] private float _reverseSteer;
    [NonSerialized] private bool _creep;
    [NonSerialized] private float _atStop, _reverseFor;
    [NonSerialized] private bool _refuelTrip;
    [NonSerialized] private bool _reverseToAlign;
    /// <summary>Where the rear is steered to while backing out of a forecourt.</summary>
    [NonSerialized] private Vector3? _reverseTo;

    /// <summary>How far off the nose (radians) the way out of a forecourt may lie for the car to drive out forwards.</summary>
    private const float ExitAhead = 1.0f;

    private void Reverse(MyTexiController taxi)
    {
        _modeTime += Time.deltaTime;
        bool outOfForecourt = false;
        if (_reverseTo is { } exit)
        {
            // Rear first towards the street: reversing with the wheels to the right swings the rear right.
            Transform t = taxi.transform;
            Vector3 local = t.InverseTransformDirection((exit - t.position) with { Y = 0f });
            _reverseSteer = Math.Clamp(MathF.Atan2(local.X, -local.Z) / 0.6f, -1f, 1f);
            Vector3 flat = t.position with { Y = 0f };
            outOfForecourt = _stations.StationAround(flat) == null || Vector3.Distance(flat, exit) < 5f || MathF.Abs(MathF.Atan2(local.X, local.Z)) < ExitAhead * 0.8f;
        }
        Controls(-0.6f, _reverseSteer);
        bool aligned = outOfForecourt;
        if (outOfForecourt) _reverseTo = null;
        if (_reverseToAlign && _path.Count > 0)
        {
            Transform t = taxi.transform;
            Vector3 local = t.InverseTransformDirection((_path[^1] - t.position) with { Y = 0f });
            aligned = MathF.Abs(MathF.Atan2(local.X, local.Z)) < 0.45f;
        }
        if (aligned || _modeTime > (_reverseFor > 0f ? _reverseFor : _reverseToAlign ? 3.5f : 1.8f))
        {
            _reverseFor = 0f;
            _reverseTo = null;
            _reverseToAlign = false;
            // Backed out of a corner on the way to the pumps: on to the same station.
            // Boxed in again and again on the way there: fly out of it.
            if (_refuelTrip)
            {
                _mode = Mode.Drive;
                _refuelBackOffs++;
                if (_refuelStation != null) StartRefuelAt(taxi, _refuelStation, fly: _refuelBackOffs >= 2);
                else StartRefuel(taxi);
                return;
            }
            if (_approachJob != null && _planned == null) { _mode = Mode.Drive; _approachRouted = false; _approachReversed = true; return; }
            if (_goalOnPad) { _mode = Mode.Land; return; }
            _mode = Mode.Drive;
            Vector3 goal = _goal;
            if (_planned != null && _mode != Mode.Refuel) RoutePath(-1, goal, false);
        }
    }

    private bool Passed(Vector3 pos, Vector3 a, Vector3 b)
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

    private Vector3 LookaheadPoint(Vector3 pos, float distance)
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

    private static bool IsDriving(MyTexiController taxi) =>
        taxi.GetComponent<ControlsSwitcher>() is not { } s || s.currentControl == ControlsSwitcher.Control.Car;

    private void Hold(MyTexiController taxi)
    {
        if (!IsDriving(taxi)) { Controls(0f, 0f); return; }
        float speed = taxi.carController?.speed ?? 0f;
        Controls(speed > 0.3f ? -1f : speed < -0.3f ? 1f : 0f, 0f);
    }

    private static void Controls(float throttle, float steer)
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

    private void TakeOff(MyTexiController taxi)
    {
        _modeTime += Time.deltaTime;
        if (IsDriving(taxi))
        {
            float speed = taxi.carController?.speed ?? 0f;
            if (MathF.Abs(speed) > 0.5f) { Hold(taxi); return; }
            Controls(0f, 0f);
            if (!_flight.switchPressed && _modeTime > 0.2f) { _flight.PressSwitch(); _modeTime = 0f; }
            return;
        }
        _mode = Mode.Cruise;
    }

    private void Cruise(MyTexiController taxi)
    {
        if (_flight.Cruise(taxi, _path, _goal, _goalOnPad, cruiseHeight, padApproachHeight, roofBrakeDecel)) Touchdown(taxi);
    }

    [NonSerialized] private float _backRoundUntil;
    /// <summary>When a landing last gave up (hung on a parapet, say): the next try comes round by air.</summary>
    [NonSerialized] private float _landGaveUpAt = float.NegativeInfinity;

    private void Touchdown(MyTexiController taxi)
    {
        FlightPilot.Buttons(taxi, false, false, false, false);
        _flight.PressSwitch();
        _mode = Mode.Land;
        _modeTime = 0f;
        _backRoundUntil = 0f;
    }

    private void Land(MyTexiController taxi)
    {
        _modeTime += Time.deltaTime;
        if (!IsDriving(taxi)) { if (!_flight.switchPressed && _modeTime > 0.3f) _flight.PressSwitch(); return; }
        float speed = taxi.carController?.speed ?? 0f;
        if (_goalOnPad)
        {
            // Fell short or off the roof: go round again.
            Vector3 p = taxi.transform.position;
            if (p.Y < _goal.Y - 2f && MathF.Abs(speed) < 0.5f && _modeTime > 1.5f) { _planned = null; return; }
            float off = Vector3.Distance(p with { Y = 0f }, _goal with { Y = 0f });
            float padHalf = (_city?.PadAt(_goal, 1f)?.size ?? 8f) * 0.5f;
            // Not there after a fair try (hung on a parapet, say): lift off and come round again.
            if (_modeTime > 10f) { _planned = null; _landGaveUpAt = Time.time; return; }
            if (MathF.Abs(speed) > 1.5f)
            {
                // Rolling out: brakes full on and the wheels straight, so the car skids neither sideways nor off the edge.
                Controls(speed > 0f ? -1f : 1f, 0f);
                return;
            }
            if (off > padHalf - 1.2f)
            {
                // The pad behind the car, or inside the tightest circle it can turn: back round towards it
                // while the roof behind has room, rather than circle it.
                Transform t = taxi.transform;
                float bearing = CarGeometry.Bearing(t, _goal);
                Vector3 behind = t.position - t.forward * 4f;
                bool roomBehind = _flight.RoofUnder(_goal).Inset(1.5f).Contains(behind.X, behind.Z);
                if (roomBehind && off < 9f && (_backRoundUntil > _modeTime || MathF.Abs(bearing) > 1.6f || CarGeometry.InsideTurn(taxi, _goal, wheelBase)))
                {
                    if (_backRoundUntil <= _modeTime) _backRoundUntil = _modeTime + 1.5f;
                    Controls(MathF.Abs(speed) < 1.2f ? -0.5f : 0f, -MathF.Sign(bearing));
                    return;
                }
                // Down on the roof beside the pad: roll across at walking pace.
                _path.Clear();
                _path.Add(_goal with { Y = 0f });
                _creep = true;
                DrivePath(taxi, stopAtEnd: true);
                _creep = false;
                return;
            }
            Controls(speed > 0.2f ? -1f : speed < -0.2f ? 1f : 0f, 0f);
            return;
        }
        if (MathF.Abs(speed) > 3f) { Controls(-1f, 0f); return; }
        _mode = Mode.Drive;
        RoutePath(-1, _goal, false);
    }
}
