using System.Numerics;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// What stands on the road ahead of the autopilot's taxi: the one question it asks of traffic.
/// The autopilot asks it every frame it drives along a route on the street, so an answer must
/// not allocate. Whoever puts cars or people on the roads implements it and hands it to
/// <see cref="TaxiAutopilot.roadAhead"/>.
/// </summary>
public interface IRoadAhead
{
    /// <summary>
    /// Metres along <paramref name="route"/> from <paramref name="from"/> (the taxi, on the ground
    /// plane) to the nearest thing the taxi must not drive into, looking at most
    /// <paramref name="withinMetres"/> ahead; <see cref="float.PositiveInfinity"/> when that
    /// stretch is clear. The route is the taxi's own waypoints, ground plane (Y = 0), in order.
    /// </summary>
    float ObstacleAhead(IReadOnlyList<Vector3> route, Vector3 from, float withinMetres);

    /// <summary>What the nearest obstacle on the route's first leg is, in words, for --verbose (may allocate).</summary>
    string Describe(IReadOnlyList<Vector3> route, Vector3 from) => "";
}

/// <summary>Empty roads: nothing ever stands ahead.</summary>
public sealed class ClearRoadAhead : IRoadAhead
{
    public static readonly ClearRoadAhead Instance = new();

    private ClearRoadAhead() { }

    public float ObstacleAhead(IReadOnlyList<Vector3> route, Vector3 from, float withinMetres) => float.PositiveInfinity;
}
