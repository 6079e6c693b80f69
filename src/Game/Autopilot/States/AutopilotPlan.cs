using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// The autopilot's plan at a glance: each frame, the first row that holds names the state the
/// taxi is in (rows marked "then" only decide something and read on).
/// <code>
///  request on the screen, nothing to drive to yet:
///    then   the tank cannot see the job through        start a refuel trip (once per request)
///    refuel trip under way, tank short of full:
///           the request holds the game paused          answer: turn down to tank up
///           otherwise                                  refuel (back out if backing out of a corner)
///    then   street pick too far for its countdown      approach it with the request left open
///           pick too far, game paused by the request   answer: turn down to approach
///           approaching, pick still too far            approach (road; roof: take off / fly / land)
///           ... and the game paused by the request     answer: turn down again
///    then   roof pick too far to fly to in time        fly there first
///           flying to that roof pick                   approach by air, until standing on its pad
///           otherwise                                  answer: accept
///  backing out                                         back out
///    then   tank nearly short of the nearest station   start a refuel trip
///  a turned-down job, no request on the screen         approach its pick
///  refuel trip, tank not yet at its aim                refuel (on reaching it: trip done, read on)
///  no target                                           wait for a request
///    then   a new target on a road leg                 a top-up on the way? refuel from the next frame
///  the target, by how the car moves                    board (to the pick) or ride (to the drop) on the
///                                                      road; take off, fly, land, back out on the way
///  any road drive with something close on the road ahead: wait in traffic, until it clears
///                                                      (jammed for long on the way to a fare: take off)
/// </code>
/// Hand-overs inside a step, read by the next frame through <see cref="AutopilotContext"/>'s
/// motion: a drive backs out when stuck, misaligned near the goal or standing on a stop that is not
/// noticed; take off -> fly once in the air; fly -> land at touchdown; land -> drive once settled on
/// the street (on a pad it holds there, or re-plans when it fell short); back out -> drive (or
/// land, over a pad) with a fresh route.
/// </summary>
internal sealed class AutopilotPlan
{
    private readonly AnswerRequestState _answer = new();
    private readonly ApproachState _approach = new();
    private readonly BoardState _board = new();
    private readonly RideState _ride = new();
    private readonly RefuelState _refuel = new();
    private readonly TakeOffState _takeOff = new();
    private readonly FlyState _fly = new();
    private readonly LandState _land = new();
    private readonly BackOutState _backOut = new();
    private readonly IdleState _idle = new();
    private readonly WaitInTrafficState _traffic = new();

    /// <summary>Where a run starts: no request yet.</summary>
    public AutopilotState initial => _idle;

    /// <summary>The state for this frame (see the table above); may first decide for the job or the tank.</summary>
    public AutopilotState Choose(AutopilotContext c)
    {
        c.skipStep = false;
        AutopilotState s = Decide(c);
        if (!c.skipStep && DrivesOnTheRoad(c, s) && WaitInTrafficState.Blocked(c)) return _traffic;
        return s;
    }

    /// <summary>Whether the state moves the car along its route on the street this frame (so traffic ahead matters).</summary>
    private static bool DrivesOnTheRoad(AutopilotContext c, AutopilotState s) => AutopilotContext.OnGround(c.taxi) && s switch
    {
        ApproachState or BoardState or RideState => c._mode == Motion.Drive,
        RefuelState => c._mode == Motion.Refuel && c._fuelFlight == AutopilotContext.FuelFlight.None && c.fuel is { _refueling: false },
        _ => false,
    };

    private AutopilotState Decide(AutopilotContext c)
    {
        MyTexiController taxi = c.taxi;
        Fuel? fuel = c.fuel;
        Transform? target = c.target;
        MyLevel? level = c.level;
        bool open = c.offerShowing && target == null;
        if (target != null) c._approachJob = null;

        // A trip that filled the tank with this request on the screen gave all a trip for it could:
        // the drive on to the pick does not send the taxi back for the few units it burns.
        if (open && c._refuelTrip && fuel != null && fuel.currentFuel >= 97f) c._refuelledFor = level?.currentJob;
        // An unanswered request runs no countdown, while a declined one comes back only after a long
        // wait: so when the tank cannot see the job through (there, on to the drop and back to a
        // station), leave the request open, tank up at the station nearest the pick, then accept.
        // From a roof too: the taxi flies down to the pumps and back up while the request waits.
        if (open && fuel != null && !c._refuelTrip && c._refuelledFor != level?.currentJob && AutopilotContext.IsDriving(taxi)
            && fuel.currentFuel < MathF.Min(c.FuelFor(taxi, level?.currentJob), 92f) && !c.TopUpFitsTheRide(taxi, level?.currentJob, fuel))
            c.TankUpBeforeAnswering();
        if (c._refuelTrip && open && fuel != null && fuel.currentFuel < 97f)
        {
            // The request holds the game paused (the tutorial is not done): the taxi cannot move
            // under it, so turn it down and tank up while the level waits to offer it again.
            if (Time.timeScale == 0f) return _answer.With(Answer.TurnDownToTankUp);
            // (Not while backing out of a corner on the way: that is part of the trip.)
            if (c._mode != Motion.Refuel && c._mode != Motion.Reverse) c.StartRefuel(taxi, level?.currentJob?.pickLocation?.position);
            return c._mode == Motion.Reverse ? _backOut : _refuel;
        }
        if (open && c._approachJob == null && Time.timeScale > 0f && c.FarFromPick(taxi, level?.currentJob))
        {
            // The countdown starts on accepting and an unanswered request waits: drive to the pick with
            // it open and answer there.
            c._approachJob = level?.currentJob;
            c._approachRouted = false;
            c._fuelForJob = -1;
        }
        // A first-time request holds the game paused until answered, and a turned-down one comes
        // back: turn it down, drive to the pick in the meantime, and take it there.
        if (open && c._approachJob == null && c.FarFromAnyPick(taxi, level?.currentJob)) return _answer.With(Answer.TurnDownToApproach);
        if (open && c._approachJob != null && c.FarFromAnyPick(taxi, c._approachJob) && Time.timeScale > 0f) return ApproachTo(c, c._approachJob);
        if (open && c._approachJob != null && c.FarFromAnyPick(taxi, c._approachJob)) return _answer.With(Answer.TurnDownAgain);
        // (Not while a first-time request holds the game paused: nothing moves until it is answered.)
        if (open && c._airApproach == null && Time.timeScale > 0f && level?.currentJob is { } pending && c.FarFromRoofPick(taxi, pending))
        {
            c._airApproach = pending;
            c._planned = null;
        }
        if (open && c._airApproach != null)
        {
            // A roof pick too far to fly to inside its countdown: fly there first, answer on the pad.
            Transform? pad = c._airApproach.pickLocation;
            if (pad == null || Time.timeScale == 0f || c.OnRoofOf(taxi, pad.position) && AutopilotContext.IsDriving(taxi) && MathF.Abs(taxi.carController?.speed ?? 0f) < 1f)
                c._airApproach = null;
            else
            {
                if (!ReferenceEquals(c._planned, pad)) c.Plan(taxi, pad);
                return Moving(c, _approach.FollowingThePlan());
            }
        }
        if (open) return _answer.With(Answer.Accept);

        if (c._mode == Motion.Reverse) return _backOut;
        // Between jobs the next request follows within seconds and plans its own fuel: go now only when the nearest station is nearly out of reach.
        if (target == null && !c.offerShowing && fuel != null && fuel.currentFuel < c.refuelBelow && c._mode != Motion.Refuel && c._city != null
            && AutopilotContext.IsDriving(taxi) && AutopilotContext.OnGround(taxi)
            && fuel.currentFuel < c._fuel.SecondsTo(taxi.transform.position, c._fuel.NearestStation(taxi.transform.position)) + 12f + c.trafficFuelMargin)
            c.StartRefuel(taxi);
        if (target == null && !c.offerShowing && c._approachJob != null && c._mode != Motion.Refuel) return ApproachTo(c, c._approachJob);
        if (c._mode == Motion.Refuel)
        {
            // A top-up aims at what the rest of the way needs from the pumps on: judge it there, not on the way.
            if (fuel == null || (fuel.currentFuel >= c._refuelTo && (fuel._refueling || fuel.currentFuel >= 99f))) c.RefuelDone();
            else return _refuel;
        }

        if (target == null || !target.sceneObject.activeInHierarchy) return _idle;
        if (!ReferenceEquals(target, c._planned))
        {
            // The station is chosen on this frame; the car sets off for it on the next.
            if (fuel != null && c.TopUpOnTheWay(taxi, fuel, target, c.hud)) { c.skipStep = true; return _refuel; }
            c.Plan(taxi, target);
        }
        return Moving(c, ReferenceEquals(target, level?.currentJob?.pickLocation) ? _board : _ride);
    }

    /// <summary>To a turned-down job's pick: by road to a street pick, by air to a roof (the landing itself settles the car on the pad and holds it).</summary>
    private AutopilotState ApproachTo(AutopilotContext c, Job job)
    {
        if (job.pickLocation == null) return _idle;
        if (job.pickLocation.position.Y <= 2f) return _approach.ByRoad(job);
        if (!ReferenceEquals(c._planned, job.pickLocation)) c.Plan(c.taxi, job.pickLocation);
        return Moving(c, _approach.FollowingThePlan());
    }

    /// <summary>The state that follows the plan the way the car moves now; <paramref name="drive"/> is the one for the road.</summary>
    private AutopilotState Moving(AutopilotContext c, AutopilotState drive)
    {
        switch (c._mode)
        {
            case Motion.Drive: return drive;
            case Motion.Reverse: return _backOut;
            case Motion.TakeOff: return _takeOff;
            case Motion.Cruise: return _fly;
            case Motion.Land: return _land;
            default:
                // Still set for the pumps while a plan is followed: nothing to drive this frame.
                c.skipStep = true;
                return drive;
        }
    }
}
