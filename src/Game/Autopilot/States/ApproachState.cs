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
        if (_byRoad != null) c.ApproachPickByRoad(c.taxi, _byRoad);
        else c.DrivePath(c.taxi, stopAtEnd: true);
    }
}
