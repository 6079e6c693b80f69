namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// To the chosen station's pumps (by road, or up and over the streets when the tank would not
/// last the drive) and still on them while the tank fills.
/// </summary>
internal sealed class RefuelState : AutopilotState
{
    public override string name => "refuel";

    public override void Step(AutopilotContext c) => c.DriveRefuel(c.taxi, c.fuel!);
}
