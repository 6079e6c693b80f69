using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Keeps the taxi's two bodies together. Flying, the car body rides on the flight body's tilting
/// model and the flight stays under the ceiling; driving, the flight body waits under the car, ready
/// to take off from where it is.
/// </summary>
public sealed class Align : Behaviour
{
    private static readonly InstanceSlot<Align> Slot = new();

    public static Align? instance => Slot.Value;

    public float flyHeightLimit = 20f;
    public SceneObject? drone;
    public SceneObject? texi;
    public ControlsSwitcher? switcher;
    public DroneCamera? droneCamera;
    public Vector3 droneCameraPosOffset;
    public CarCameraController? texiCamera;
    public Transform? animatingObj;

    protected override void Awake() => InstanceRegistration.LastWins(Slot, this);

    protected override void Update()
    {
        if (drone == null || texi == null || switcher == null) return;
        Transform d = drone.transform, car = texi.transform;
        if (switcher.currentControl == ControlsSwitcher.Control.Aeroplane)
        {
            if (animatingObj != null)
            {
                car.position = animatingObj.position;
                car.rotation = animatingObj.rotation;
            }
            if (texiCamera != null && droneCamera != null)
            {
                texiCamera.transform.position = droneCamera.transform.position;
                texiCamera.transform.rotation = droneCamera.transform.rotation;
            }
            Vector3 p = d.position;
            if (p.Y > flyHeightLimit)
            {
                var capped = new Vector3(p.X, flyHeightLimit, p.Z);
                car.position = capped;
                d.position = capped;
            }
        }
        else
        {
            if (car.parent != null) car.SetParent(null, worldPositionStays: true);
            d.position = car.position;
            d.rotation = car.rotation;
            if (droneCamera != null) droneCamera.transform.position = car.position + droneCamera.positionBehindDrone + droneCameraPosOffset;
        }
    }
}
