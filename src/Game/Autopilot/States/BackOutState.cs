using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// Backs up: out of a corner or a forecourt, away from a wall the car is stuck on, or round to
/// face the way; then hands back to driving (or landing, over a pad) with a fresh route.
/// </summary>
internal sealed class BackOutState : AutopilotState
{
    public override string name => "back out";

    public override void Step(AutopilotContext c) => Run(c, c.taxi);

    /// <summary>One frame of backing up; also the back-off inside a road approach.</summary>
    internal static void Run(AutopilotContext c, MyTexiController taxi)
    {
        c._modeTime += Time.deltaTime;
        bool outOfForecourt = false;
        if (c._reverseTo is { } exit)
        {
            // Rear first towards the street: reversing with the wheels to the right swings the rear right.
            Transform t = taxi.transform;
            Vector3 local = t.InverseTransformDirection((exit - t.position) with { Y = 0f });
            c._reverseSteer = Math.Clamp(MathF.Atan2(local.X, -local.Z) / 0.6f, -1f, 1f);
            Vector3 flat = t.position with { Y = 0f };
            outOfForecourt = c._stations.StationAround(flat) == null || Vector3.Distance(flat, exit) < 5f || MathF.Abs(MathF.Atan2(local.X, local.Z)) < AutopilotContext.ExitAhead * 0.8f;
        }
        AutopilotContext.Controls(-0.6f, c._reverseSteer);
        bool aligned = outOfForecourt;
        if (outOfForecourt) c._reverseTo = null;
        if (c._reverseToAlign && c._path.Count > 0)
        {
            Transform t = taxi.transform;
            Vector3 local = t.InverseTransformDirection((c._path[^1] - t.position) with { Y = 0f });
            aligned = MathF.Abs(MathF.Atan2(local.X, local.Z)) < 0.45f;
        }
        if (aligned || c._modeTime > (c._reverseFor > 0f ? c._reverseFor : c._reverseToAlign ? 3.5f : 1.8f))
        {
            c._reverseFor = 0f;
            c._reverseTo = null;
            c._reverseToAlign = false;
            // Backed out of a corner on the way to the pumps: on to the same station.
            // Boxed in again and again on the way there: fly out of it.
            if (c._refuelTrip)
            {
                c._mode = Motion.Drive;
                c._refuelBackOffs++;
                if (c._refuelStation != null) c.StartRefuelAt(taxi, c._refuelStation, fly: c._refuelBackOffs >= 2);
                else c.StartRefuel(taxi);
                return;
            }
            if (c._approachJob != null && c._planned == null) { c._mode = Motion.Drive; c._approachRouted = false; c._approachReversed = true; return; }
            if (c._goalOnPad) { c._mode = Motion.Land; return; }
            c._mode = Motion.Drive;
            Vector3 goal = c._goal;
            // Out of a forecourt or a corner with a long way to go through traffic: over the roofs, as a fresh plan would.
            if (c._planned != null && c.FliesOverTraffic(taxi, taxi.transform.position, goal)) { c.FlyOver(taxi); return; }
            if (c._planned != null && c._mode != Motion.Refuel) c.RoutePath(-1, goal, false);
        }
    }
}
