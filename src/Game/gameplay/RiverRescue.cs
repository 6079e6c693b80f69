using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game;

/// <summary>
/// In a city with a river: a taxi that went into the water (off a quay, or flown down into it) is
/// lifted out and put back at the nearest kerb, stopped and facing the way traffic drives there.
/// The ride's countdown keeps running, so the swim costs the time it took.
/// </summary>
public sealed class RiverRescue : Behaviour
{
    [NonSerialized] public CityLayout? city;

    /// <summary>Adds the rescue to the scene being built when the city has a river.</summary>
    public static RiverRescue? AddTo(CityLayout city)
    {
        if (RiverFeature.Of(city) == null) return null;
        RiverRescue rescue = new SceneObject("RiverRescue").AddComponent<RiverRescue>();
        rescue.city = city;
        return rescue;
    }

    protected override void Update()
    {
        MyTexiController? taxi = MyTexiController.instance;
        if (taxi == null || city == null) return;
        Vector3 p = taxi.transform.position;
        if (p.Y >= RiverFeature.InWaterBelow) return;
        RoadNode? kerb = RiverFeature.RescueKerb(city, p);
        if (kerb == null) return;
        PutAt(taxi, kerb.position + new Vector3(0f, 0.5f, 0f), Rotation.Euler(0f, kerb.heading, 0f));
        Log.Warn($"Taxi: went into the river at ({p.X:0}, {p.Z:0}); put back at {kerb.name} with the clock still running");
    }

    private static void PutAt(MyTexiController taxi, Vector3 position, Quaternion rotation)
    {
        taxi.transform.position = position;
        taxi.transform.rotation = rotation;
        // The body carries the pose into the physics world; without this it would snap back into the water.
        if (taxi.GetComponent<RigidBody>() is { } body)
        {
            body.position = position;
            body.rotation = rotation;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }
        if (taxi.GetComponent<ControlsSwitcher>()?.droneRigidbody is { } flight && !ReferenceEquals(flight, taxi.GetComponent<RigidBody>()))
        {
            flight.transform.position = position;
            flight.transform.rotation = rotation;
            flight.velocity = Vector3.Zero;
            flight.angularVelocity = Vector3.Zero;
        }
        taxi.droneMovement?.TakeCurrentHeading();
    }
}
