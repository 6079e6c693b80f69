namespace SkyCab.Game.Autopilot.States;

/// <summary>To the accepted job's pick on the road, and still on it while the boarding bar runs.</summary>
internal sealed class BoardState : AutopilotState
{
    public override string name => "board";

    public override void Step(AutopilotContext c) => c.DrivePath(c.taxi, stopAtEnd: true);
}
