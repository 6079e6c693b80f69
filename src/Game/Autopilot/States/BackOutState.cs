namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// Backs up: out of a corner or a forecourt, away from a wall the car is stuck on, or round to
/// face the way; then hands back to driving (or landing, over a pad) with a fresh route.
/// </summary>
internal sealed class BackOutState : AutopilotState
{
    public override string name => "back out";

    public override void Step(AutopilotContext c) => c.Reverse(c.taxi);
}
