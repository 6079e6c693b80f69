namespace SkyCab.Game.Autopilot.States;

/// <summary>The passenger aboard: along the route to the drop, stopping on it.</summary>
internal sealed class RideState : AutopilotState
{
    public override string name => "ride";

    public override void Step(AutopilotContext c) => c.DrivePath(c.taxi, stopAtEnd: true);
}
