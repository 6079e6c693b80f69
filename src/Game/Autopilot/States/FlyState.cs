namespace SkyCab.Game.Autopilot.States;

/// <summary>Above the streets along the flight path and in over the goal; hands over to <see cref="LandState"/> at touchdown.</summary>
internal sealed class FlyState : AutopilotState
{
    public override string name => "fly";

    public override void Step(AutopilotContext c) => Run(c, c.taxi);

    /// <summary>One frame of flight; also the middle leg of a flight to the pumps.</summary>
    internal static void Run(AutopilotContext c, MyTexiController taxi)
    {
        if (c._flight.Cruise(taxi, c._path, c._goal, c._goalOnPad, c.cruiseHeight, c.padApproachHeight, c.roofBrakeDecel)) Touchdown(c, taxi);
    }

    private static void Touchdown(AutopilotContext c, MyTexiController taxi)
    {
        FlightPilot.Buttons(taxi, false, false, false, false);
        c._flight.PressSwitch();
        c._mode = Motion.Land;
        c._modeTime = 0f;
        c._backRoundUntil = 0f;
    }
}
