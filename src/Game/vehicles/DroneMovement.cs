/*
 * Turns held flight buttons into the inputs of the inherited drone model and runs its physics
 * steps. The button methods store what is held, Update copies that into the model's key flags each
 * frame, and FixedUpdate lets the model act on them. ControlsSwitcher enables this component at
 * take-off and disables it on landing, which resets the buttons.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The taxi's flight: the drone model with forward thrust always on, the four flight buttons mapped
/// onto climb, descend and turn-with-strafe, and the held buttons forgotten when flight is switched off.
/// </summary>
public sealed class DroneMovement : DroneFlightModel, IDroneFlightTuning
{
    private static readonly InstanceSlot<DroneMovement> Slot = new();

    public static DroneMovement? instance => Slot.Value;

    [NonSerialized] public bool up, down, left, right, accel;

    public DroneMovement() => tiltSmoothness = 0.5f;

    protected override void Awake()
    {
        SetUpModel();
        InstanceRegistration.LastWins(Slot, this);
    }

    // A take-off continues the car's heading rather than the heading of the last flight.
    protected override void OnEnable()
    {
        TakeCurrentHeading();
        if (droneSound != null && droneSound.clip != null && !droneSound.isPlaying) droneSound.Play();
    }

    protected override void Update()
    {
        FrameSteps();
        // Set after FrameSteps, so these values are the ones the next physics step finds. With
        // only left held, W, A and J are true and the other four false: the taxi flies forward
        // while it strafes and turns left.
        W = true;
        I = up;
        K = down;
        A = J = left;
        D = L = right;
    }

    protected override void FixedUpdate()
    {
        // Idle while the body is kinematic, as ControlsSwitcher leaves the flight body during
        // driving, or while flightRecorderOverride is set.
        if (body == null || body.isKinematic || flightRecorderOverride) return;
        float dt = Time.fixedDeltaTime;
        MeasureSpeed();
        ClampSpeed(dt);
        EaseInputs(dt);
        MovementUpDown(dt);
        MovementSideways(dt);
        Rotation(dt);
        MovementForward(dt);
        HoverAndAttitude();
    }

    protected override void OnDisable()
    {
        // Clears the model's flags too, since a physics step after re-enabling could come before
        // Update refreshes them. W needs no reset because Update sets it true each frame.
        J = L = A = D = I = K = false;
        // Without this, a button whose release never arrived would still steer at the next
        // take-off.
        up = down = left = right = false;
        droneSound?.Stop();
    }

    /// <summary>
    /// The float versions write the model's axis values at once; a turn sets the strafe and the
    /// rotation axis together, like the paired flags in Update.
    /// </summary>
    public void _MoveForward(float value) => Vertical_W = value;
    public void _LiftUp(float value) => Vertical_I = value;
    public void _LiftDown(float value) => Vertical_K = value;
    public void _TurnLeft(float value) => Horizontal_A = Horizontal_J = value;
    public void _TurnRight(float value) => Horizontal_D = Horizontal_L = value;

    public void _MoveForward_1(bool held) => accel = held;
    /// <summary>
    /// The held versions only record the button; the model sees it after the next Update.
    /// </summary>
    public void _LiftUp_1(bool held) => up = held;
    public void _LiftDown_1(bool held) => down = held;
    public void _TurnLeft_1(bool held) => left = held;
    public void _TurnRight_1(bool held) => right = held;

    /// <summary>
    /// Unlike the car's stored settings, these setters write the model's own fields, so no mode
    /// switch is needed for a change to reach them.
    /// </summary>
    float IDroneFlightTuning.maxForwardSpeed { get => maxForwardSpeed; set => maxForwardSpeed = Tunable.NonNegative(this, "maxForwardSpeed", value, maxForwardSpeed); }
    float IDroneFlightTuning.maxSidewaysSpeed { get => maxSidewaySpeed; set => maxSidewaySpeed = Tunable.NonNegative(this, "maxSidewaySpeed", value, maxSidewaySpeed); }
    float IDroneFlightTuning.forwardMovementForce { get => movementForwardSpeed; set => movementForwardSpeed = Tunable.NonNegative(this, "movementForwardSpeed", value, movementForwardSpeed); }
    float IDroneFlightTuning.sidewaysMovementForce { get => sideMovementAmount; set => sideMovementAmount = Tunable.NonNegative(this, "sideMovementAmount", value, sideMovementAmount); }
    float IDroneFlightTuning.upMovementForce { get => forceUpHover; set => forceUpHover = Tunable.NonNegative(this, "forceUpHover", value, forceUpHover); }
    /// <summary>
    /// Checked only for being finite, where upMovementForce must not be negative, so the downward
    /// force may carry a sign; the two tilts below follow the same rule.
    /// </summary>
    float IDroneFlightTuning.downMovementForce { get => forceDownHover; set => forceDownHover = Tunable.Finite(this, "forceDownHover", value, forceDownHover); }
    float IDroneFlightTuning.wantedForwardTilt { get => wantedForwardTilt; set => wantedForwardTilt = Tunable.Finite(this, "wantedForwardTilt", value, wantedForwardTilt); }
    float IDroneFlightTuning.wantedSidewaysTilt { get => wantedSideTilt; set => wantedSideTilt = Tunable.Finite(this, "wantedSideTilt", value, wantedSideTilt); }
    float IDroneFlightTuning.tiltMovementSpeed { get => tiltMovementSpeed; set => tiltMovementSpeed = Tunable.NonNegative(this, "tiltMovementSpeed", value, tiltMovementSpeed); }
    float IDroneFlightTuning.noTiltMovementSpeed { get => tiltNoMovementSpeed; set => tiltNoMovementSpeed = Tunable.NonNegative(this, "tiltNoMovementSpeed", value, tiltNoMovementSpeed); }
    float IDroneFlightTuning.rotationAmount { get => rotationAmount; set => rotationAmount = Tunable.NonNegative(this, "rotationAmount", value, rotationAmount); }
    float IDroneFlightTuning.slowDownTime { get => slowDownTime; set => slowDownTime = Tunable.NonNegative(this, "slowDownTime", value, slowDownTime); }
    float IDroneFlightTuning.movementSoundChangeSpeed { get => droneSoundAmplifier; set => droneSoundAmplifier = Tunable.NonNegative(this, "droneSoundAmplifier", value, droneSoundAmplifier); }
}
