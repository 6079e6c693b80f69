namespace SkyCab.Game.Autopilot.States;

/// <summary>Above the streets along the flight path and in over the goal; hands over to <see cref="LandState"/> at touchdown.</summary>
internal sealed class FlyState : AutopilotState
{
    public override string name => "fly";

    public override void Step(AutopilotContext c) => c.Cruise(c.taxi);
}
