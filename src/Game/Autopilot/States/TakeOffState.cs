namespace SkyCab.Game.Autopilot.States;

/// <summary>Stops the car and switches to flight; hands over to <see cref="FlyState"/> once airborne.</summary>
internal sealed class TakeOffState : AutopilotState
{
    public override string name => "take off";

    public override void Step(AutopilotContext c) => c.TakeOff(c.taxi);
}
