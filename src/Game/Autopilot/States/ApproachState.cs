using System.Numerics;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// To a pick before its request is taken (its countdown starts on accepting): along the streets to
/// a street pick, waiting short of it for the request; or, on the road part of a flight to a roof
/// pick, rolling on to the pad.
/// </summary>
internal sealed class ApproachState : AutopilotState
{
    /// <summary>The street pick driven to; none while following a flight's plan.</summary>
    private Job? _byRoad;

    public override string name => _byRoad != null ? "approach (road)" : "approach";

    public ApproachState ByRoad(Job job)
    {
        _byRoad = job;
        return this;
    }

    public ApproachState FollowingThePlan()
    {
        _byRoad = null;
        return this;
    }

    public override void Step(AutopilotContext c)
    {
        if (_byRoad != null) ByRoadTo(c, c.taxi, _byRoad);
        else c.DrivePath(c.taxi, stopAtEnd: true);
    }

    /// <summary>
    /// Drives to a street pick with its request open or turned down, backing out of a corner on the
    /// way, and waits short of it for the request.
    /// </summary>
    private static void ByRoadTo(AutopilotContext c, MyTexiController taxi, Job job)
    {
        Vector3 pick = job.pickLocation!.position;
        if (c._mode == Motion.Reverse) { BackOutState.Run(c, taxi); if (c._mode != Motion.Reverse) { c._approachRouted = false; c._approachReversed = true; } return; }
        if (!c.FarFromPick(taxi, job) && c._approachRouted && CarGeometry.RemainingLength(c._path, taxi.transform.position with { Y = 0f }) < 12f) { c.Hold(taxi); return; }
        if (!c._approachRouted)
        {
            c._approachRouted = true;
            c._planned = null;
            c._refuelTrip = false;
            c._mode = Motion.Drive;
            c._goal = pick with { Y = 0f };
            c._goalOnPad = false;
            // Out of a forecourt the reverse has already taken it back to the street: route from there.
            c.RoutePath(c._approachReversed ? c.NearestRoadTo(taxi.transform.position) : -1, c._goal, fromAir: false);
            c._approachReversed = false;
            c.trace?.Invoke(System.FormattableString.Invariant($"approach pick ({pick.X:0},{pick.Z:0}) before taking the request"));
            if (c._mode == Motion.Reverse) return;
        }
        c.DrivePath(taxi, stopAtEnd: true);
    }
}
