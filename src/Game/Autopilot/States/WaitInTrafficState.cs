using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Autopilot.States;

/// <summary>
/// Something stands on the road ahead, inside the distance the car needs to stop short of it:
/// brake and hold still until <see cref="IRoadAhead"/> reports the way clear, then go on with the
/// drive that was interrupted (the plan chooses it again). The wait is not being stuck: the
/// back-off timer starts afresh afterwards. A drive to a fare that stays blocked past
/// <see cref="JamSeconds"/> in all takes off and flies over the jam.
/// </summary>
internal sealed class WaitInTrafficState : AutopilotState
{
    /// <summary>Metres kept between the car's nose, once stopped, and what stands ahead.</summary>
    public const float Gap = 6f;
    /// <summary>
    /// Seconds of a drive spent standing or crawling behind traffic after which the way counts as
    /// jammed: under one red light (up to 14 s), because the fares' countdowns were set for empty streets
    /// and a taxi that sits out queue after queue misses them.
    /// </summary>
    public const float JamSeconds = 8f;
    /// <summary>Taking off and landing cost about 12 s: nearer than this (m of road) the taxi waits its turn instead.</summary>
    public const float WorthFlyingOver = 120f;

    /// <summary>Whether an obstacle <paramref name="distance"/> metres ahead is inside the stopping distance at <paramref name="speed"/> m/s (braking at <paramref name="brakeDecel"/> m/s²) plus the gap.</summary>
    public static bool MustWaitBehind(float distance, float speed, float brakeDecel) =>
        distance < LookAhead(speed, brakeDecel);

    /// <summary>How far ahead an obstacle matters: the stopping distance plus the gap, metres.</summary>
    public static float LookAhead(float speed, float brakeDecel) =>
        speed * speed / (2f * MathF.Max(brakeDecel, 0.1f)) + Gap;

    public override string name => "wait in traffic";

    /// <summary>Whether the road ahead of the taxi on its route is blocked now.</summary>
    public static bool Blocked(AutopilotContext c)
    {
        if (c._path.Count == 0) return false;
        float speed = MathF.Abs(c.taxi.carController?.speed ?? 0f);
        float within = LookAhead(speed, c.brakeDecel);
        Vector3 here = c.taxi.transform.position with { Y = 0f };
        return MustWaitBehind(c.roadAhead.ObstacleAhead(c._path, here, within), speed, c.brakeDecel);
    }

    public override void Enter(AutopilotContext c)
    {
        if (c.trace is { } t) t("wait in traffic: the road ahead is blocked by " + c.roadAhead.Describe(c._path, c.taxi.transform.position));
    }

    public override void Step(AutopilotContext c)
    {
        c._trafficSlow += Time.deltaTime;
        // Refuel trips keep to the road: their flight to the pumps has its own plan.
        if (c._trafficSlow > JamSeconds && c._mode == Motion.Drive && c._planned != null
            && CarGeometry.RemainingLength(c._path, c.taxi.transform.position with { Y = 0f }) > WorthFlyingOver)
        {
            c.trace?.Invoke("wait in traffic: jammed; flying over");
            c.FlyOver(c.taxi);
            return;
        }
        c.Hold(c.taxi);
    }

    public override void Exit(AutopilotContext c) => c._stuckTime = 0f;
}
