using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// Back to the wheels and settled: on a pad, braked, then crept or backed round onto it (or a
/// new plan when it fell short); on the street, slowed and routed on by road.
/// </summary>
internal sealed class LandState : AutopilotState
{
    public override string name => "land";

    public override void Step(AutopilotContext c)
    {
        MyTexiController taxi = c.taxi;
        c._modeTime += Time.deltaTime;
        if (!AutopilotContext.IsDriving(taxi)) { if (!c._flight.switchPressed && c._modeTime > 0.3f) c._flight.PressSwitch(); return; }
        float speed = taxi.carController?.speed ?? 0f;
        if (c._goalOnPad)
        {
            // Fell short or off the roof: go round again.
            Vector3 p = taxi.transform.position;
            if (p.Y < c._goal.Y - 2f && MathF.Abs(speed) < 0.5f && c._modeTime > 1.5f) { c._planned = null; return; }
            float off = Vector3.Distance(p with { Y = 0f }, c._goal with { Y = 0f });
            float padHalf = (c._city?.PadAt(c._goal, 1f)?.size ?? 8f) * 0.5f;
            // Not there after a fair try (hung on a parapet, say): lift off and come round again.
            if (c._modeTime > 10f) { c._planned = null; c._landGaveUpAt = Time.time; return; }
            if (MathF.Abs(speed) > 1.5f)
            {
                // Rolling out: brakes full on and the wheels straight, so the car skids neither sideways nor off the edge.
                AutopilotContext.Controls(speed > 0f ? -1f : 1f, 0f);
                return;
            }
            if (off > padHalf - 1.2f)
            {
                // The pad behind the car, or inside the tightest circle it can turn: back round towards it
                // while the roof behind has room, rather than circle it.
                Transform t = taxi.transform;
                float bearing = CarGeometry.Bearing(t, c._goal);
                Vector3 behind = t.position - t.forward * 4f;
                bool roomBehind = c._flight.RoofUnder(c._goal).Inset(1.5f).Contains(behind.X, behind.Z);
                if (roomBehind && off < 9f && (c._backRoundUntil > c._modeTime || MathF.Abs(bearing) > 1.6f || CarGeometry.InsideTurn(taxi, c._goal, c.wheelBase)))
                {
                    if (c._backRoundUntil <= c._modeTime) c._backRoundUntil = c._modeTime + 1.5f;
                    AutopilotContext.Controls(MathF.Abs(speed) < 1.2f ? -0.5f : 0f, -MathF.Sign(bearing));
                    return;
                }
                // Down on the roof beside the pad: roll across at walking pace.
                c._path.Clear();
                c._path.Add(c._goal with { Y = 0f });
                c._creep = true;
                c.DrivePath(taxi, stopAtEnd: true);
                c._creep = false;
                return;
            }
            AutopilotContext.Controls(speed > 0.2f ? -1f : speed < -0.2f ? 1f : 0f, 0f);
            return;
        }
        if (MathF.Abs(speed) > 3f) { AutopilotContext.Controls(-1f, 0f); return; }
        c._mode = Motion.Drive;
        c.RoutePath(-1, c._goal, false);
    }
}
