namespace SkyCab.Game.Autopilot.States;

/// <summary>Nothing to drive to and no request on the screen: stands still until the next one comes.</summary>
internal sealed class IdleState : AutopilotState
{
    public override string name => "wait for a request";

    public override void Step(AutopilotContext c) => c.Hold(c.taxi);
}
