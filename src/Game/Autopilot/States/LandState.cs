namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// Back to the wheels and settled: on a pad, braked, then crept or backed round onto it (or a
/// new plan when it fell short); on the street, slowed and routed on by road.
/// </summary>
internal sealed class LandState : AutopilotState
{
    public override string name => "land";

    public override void Step(AutopilotContext c) => c.Land(c.taxi);
}
