using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>Stops the car and switches to flight; hands over to <see cref="FlyState"/> once airborne.</summary>
internal sealed class TakeOffState : AutopilotState
{
    public override string name => "take off";

    public override void Step(AutopilotContext c) => Run(c, c.taxi);

    /// <summary>One frame of taking off; also the first leg of a flight to the pumps.</summary>
    internal static void Run(AutopilotContext c, MyTexiController taxi)
    {
        c._modeTime += Time.deltaTime;
        if (AutopilotContext.IsDriving(taxi))
        {
            float speed = taxi.carController?.speed ?? 0f;
            if (MathF.Abs(speed) > 0.5f) { c.Hold(taxi); return; }
            AutopilotContext.Controls(0f, 0f);
            if (!c._flight.switchPressed && c._modeTime > 0.2f) { c._flight.PressSwitch(); c._modeTime = 0f; }
            return;
        }
        c._mode = Motion.Cruise;
    }
}
