using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Autopilot;

/// <summary>Angles and lengths the autopilot steers by: where a point lies off the nose, what is left of a path.</summary>
public static class CarGeometry
{
    /// <summary>Angle (radians) from the car's nose to a point on the ground, positive to the right.</summary>
    public static float Bearing(Transform t, Vector3 point)
    {
        Vector3 local = t.InverseTransformDirection((point - t.position) with { Y = 0f });
        return MathF.Atan2(local.X, local.Z);
    }

    /// <summary>Length of the way from <paramref name="pos"/> through every waypoint left (the path must not be empty).</summary>
    public static float RemainingLength(IReadOnlyList<Vector3> path, Vector3 pos)
    {
        float sum = Vector3.Distance(pos, path[0]);
        for (int i = 0; i + 1 < path.Count; i++) sum += Vector3.Distance(path[i], path[i + 1]);
        return sum;
    }

    /// <summary>Whether a point lies inside the circle the car traces at full lock towards it (it can only be circled, not reached).</summary>
    public static bool InsideTurn(MyTexiController taxi, Vector3 point, float wheelBase)
    {
        CarController? car = taxi.carController;
        if (car == null) return false;
        Transform t = taxi.transform;
        float radius = wheelBase / MathF.Tan(Math.Clamp(car.maxSteerAngle, 5f, 60f) * MathF.PI / 180f);
        Vector3 centre = (t.position + t.right * (MathF.Sign(Bearing(t, point)) * radius)) with { Y = 0f };
        return Vector3.Distance(centre, point with { Y = 0f }) < radius * 1.1f;
    }
}
