using System.Numerics;
using SkyCab.Game.Autopilot;

namespace SkyCab.Game.Traffic;

/// <summary>
/// The autopilot's view of the traffic: how far along its route the first car or crossing walker
/// stands in the taxi's way, or the stop line of a junction showing it red.
/// </summary>
public sealed class TrafficRoadAhead(TrafficWorld world) : IRoadAhead
{
    /// <summary>A route waypoint this close to a junction's centre goes through that junction (m).</summary>
    public const float ThroughJunction = 1.5f;

    /// <summary>
    /// Whether a red light counts as something in the way. Off for the autopilot: the levels' fare
    /// times were set for empty streets, and a taxi that waits out every red misses them; traffic
    /// gives way to a taxi in a junction, so running the red is safe.
    /// </summary>
    public bool stopsAtRedLights;

    public float ObstacleAhead(IReadOnlyList<Vector3> route, Vector3 from, float withinMetres)
    {
        float best = float.PositiveInfinity;
        float travelled = 0f;
        Vector3 a = @from with { Y = 0f };
        for (int k = 0; k < route.Count && travelled < withinMetres && travelled < best; k++)
        {
            Vector3 b = route[k] with { Y = 0f };
            Vector3 seg = b - a;
            float length = seg.Length();
            if (length < 0.01f) continue;
            Vector3 d = seg / length;
            best = MathF.Min(best, world.FirstInWay(a, d, length, travelled));
            if (stopsAtRedLights) best = MathF.Min(best, world.RedLightAt(b, d, travelled + length));
            travelled += length;
            a = b;
        }
        return best <= withinMetres ? best : float.PositiveInfinity;
    }

    public string Describe(IReadOnlyList<Vector3> route, Vector3 at)
    {
        if (route.Count == 0) return "";
        Vector3 a = at with { Y = 0f }, b = route[0] with { Y = 0f };
        float length = Vector3.Distance(a, b);
        return length < 0.01f ? "" : world.DescribeInWay(a, (b - a) / length, length);
    }
}
