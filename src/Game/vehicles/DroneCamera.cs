/*
 * Relays button input from the flight camera to the DroneMovement on ourDrone, found on demand
 * through Model. While there is no such model, the calls are dropped. DronePropelers adds nothing
 * to its base and serves as a distinct type for ControlsSwitcher to look up.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The flight camera: follows the flight body and passes the flight buttons on to its flight model.</summary>
public sealed class DroneCamera : DroneFollowCamera
{
    private static readonly InstanceSlot<DroneCamera> Slot = new();

    public static DroneCamera? instance => Slot.Value;

    [NonSerialized] private DroneMovement? _droneMovement;

    protected override void PickUpSetUp() => InstanceRegistration.LastWins(Slot, this);

    protected override void Start() => _droneMovement = ourDrone?.GetComponent<DroneMovement>();

    /// <summary>
    /// Reuses the found model while it is alive, else looks again and stores the result. That
    /// covers ourDrone being assigned by ControlsSwitcher after this Start, and a destroyed model
    /// being replaced.
    /// </summary>
    private DroneMovement? Model => _droneMovement != null && _droneMovement.isAlive ? _droneMovement : _droneMovement = ourDrone?.GetComponent<DroneMovement>();

    public void SetInitialiPosition() { }

    public void _MoveForward(float value) => Model?._MoveForward(value);
    public void _LiftUp(float value) => Model?._LiftUp(value);
    public void _LiftDown(float value) => Model?._LiftDown(value);
    public void _TurnLeft(float value) => Model?._TurnLeft(value);
    public void _TurnRight(float value) => Model?._TurnRight(value);
    public void _MoveForward_1(bool held) => Model?._MoveForward_1(held);
    public void _LiftUp_1(bool held) => Model?._LiftUp_1(held);
    public void _LiftDown_1(bool held) => Model?._LiftDown_1(held);
    public void _TurnLeft_1(bool held) => Model?._TurnLeft_1(held);
    public void _TurnRight_1(bool held) => Model?._TurnRight_1(held);
}

/// <summary>The taxi's propellers.</summary>
public sealed class DronePropelers : DronePropellerSpinner;
