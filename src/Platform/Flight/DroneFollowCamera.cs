using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Third-person camera behind a drone: it eases toward <see cref="positionBehindDrone"/> (turned with
/// the drone's heading) and looks at it. Finds a drone by itself when none is given.
/// </summary>
public class DroneFollowCamera : Behaviour
{
    public SceneObject? ourDrone;
    /// <summary>Offset from the drone, in the drone's heading frame (x right, y up, z forward).</summary>
    public Vector3 positionBehindDrone = new(0f, 3.2f, -8.5f);
    /// <summary>Seconds the camera takes to catch up.</summary>
    public float cameraFollowPositionDamp = 0.12f;
    public float lookHeight = 1f;

    [NonSerialized] private Vector3 _velocity;

    protected override void Awake() => PickUpSetUp();

    protected virtual void PickUpSetUp() { }

    protected override void FixedUpdate() => FollowAndZoom(Time.fixedDeltaTime);

    protected override void Update() => PickUpDrone();

    /// <summary>Looks a drone up when none is set.</summary>
    protected virtual void PickUpDrone()
    {
        if (ourDrone != null && !ourDrone.isDestroyed) return;
        ourDrone = SceneObject.FindObjectOfType<DroneFlightModel>()?.sceneObject;
    }

    protected virtual void FollowAndZoom(float dt)
    {
        if (ourDrone == null || ourDrone.isDestroyed) return;
        Transform drone = ourDrone.transform;
        Vector3 wanted = WantedPosition(drone);
        transform.position = Mathf.SmoothDamp(transform.position, wanted, ref _velocity, cameraFollowPositionDamp, float.PositiveInfinity, dt);
        Vector3 look = drone.position + Vector3.UnitY * lookHeight - transform.position;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(look);
    }

    public Vector3 WantedPosition(Transform drone)
    {
        float yaw = drone.eulerAngles.Y;
        return drone.position + Vector3.Transform(positionBehindDrone, Rotation.Euler(0f, yaw, 0f));
    }

    /// <summary>Puts the camera straight onto its spot.</summary>
    public void Snap()
    {
        if (ourDrone == null || ourDrone.isDestroyed) return;
        transform.position = WantedPosition(ourDrone.transform);
        _velocity = Vector3.Zero;
    }
}
