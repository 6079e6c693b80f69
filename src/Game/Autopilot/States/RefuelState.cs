using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// To the chosen station's pumps (by road, or up and over the streets when the tank would not
/// last the drive) and still on them while the tank fills.
/// </summary>
internal sealed class RefuelState : AutopilotState
{
    public override string name => "refuel";

    public override void Step(AutopilotContext c)
    {
        MyTexiController taxi = c.taxi;
        Fuel fuel = c.fuel!;
        if (c._fuelFlight != AutopilotContext.FuelFlight.None) { FlyToStation(c, taxi); return; }
        if (fuel._refueling) { c.Hold(taxi); return; }
        c.DrivePath(taxi, stopAtEnd: true);
    }

    /// <summary>Up, along the streets to the station's kerb, down, then in on the road like any other visit.</summary>
    private static void FlyToStation(AutopilotContext c, MyTexiController taxi)
    {
        switch (c._fuelFlight)
        {
            case AutopilotContext.FuelFlight.TakeOff:
                TakeOffState.Run(c, taxi);
                if (c._mode == Motion.Cruise) { c._mode = Motion.Refuel; c._fuelFlight = AutopilotContext.FuelFlight.Cruise; }
                return;
            case AutopilotContext.FuelFlight.Cruise:
                FlyState.Run(c, taxi);
                if (c._mode == Motion.Land) { c._mode = Motion.Refuel; c._fuelFlight = AutopilotContext.FuelFlight.Landing; }
                return;
            default:
                c._modeTime += Time.deltaTime;
                if (!AutopilotContext.IsDriving(taxi)) { if (!c._flight.switchPressed && c._modeTime > 0.3f) c._flight.PressSwitch(); return; }
                float speed = taxi.carController?.speed ?? 0f;
                if (MathF.Abs(speed) > 3f) { AutopilotContext.Controls(-1f, 0f); return; }
                c._fuelFlight = AutopilotContext.FuelFlight.None;
                // Down on the kerb's side of the road: in from that kerb, not round the block from the nearest node.
                c.StartRefuelAt(taxi, c._fuelFlightTo ?? c._fuel.NearestStation(taxi.transform.position), c._fuelFlightKerb);
                return;
        }
    }
}
