/*
 * Moves the taxi between driving and flying by switching one group of parts off and the other on.
 * Start looks up the car components on its own object and the flight components above it or
 * through droneRigidbody, then enters the mode held in currentControl; from then on Update toggles
 * on a key press. Both switch methods work on those looked-up references and the scene's own,
 * skipping missing ones, so they are meant to run after Start. Each ends by storing the new mode
 * and then raising onControlChanged.
 */
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Puts the taxi in Car or Aeroplane mode: one set of components, colliders, physics settings and
/// cameras on, the other off. The Fly action (F unless rebound), the on-screen switch or the scene's
/// controls toggle; the first frame enters the configured mode.
/// </summary>
public sealed class ControlsSwitcher : Behaviour, ICarModeTuning
{
    public enum Control { Car = 0, Aeroplane = 1 }

    public sealed class WheelSettings
    {
        public float mass = 1f;
        public float suspensionDistance = 0.2f;
        public float forceApplyDistance;
        public float spring;
        public float damper;
        public float targetPos;
    }

    public sealed class RigidbodySettings
    {
        public float mass = 1f;
        public float drag = 0.1f;
        public float angularDrag = 0.05f;
    }

    private static readonly InstanceSlot<ControlsSwitcher> Slot = new();

    public static ControlsSwitcher? instance => Slot.Value;

    /// <summary>The key the on-screen switch and the autopilot hold; the keyboard follows <see cref="switchAction"/>'s binding.</summary>
    public Key switchControlsKey = Key.F;
    /// <summary>
    /// Names the action Update polls; switchControlsKey is checked beside it as a virtual key, so
    /// changing one leaves the other as it was.
    /// </summary>
    public string switchAction = GameActions.Fly;
    /// <summary>
    /// The default four empty slots count as present: a null array blocks a mode change, while a
    /// null entry is just skipped in ApplyWheels.
    /// </summary>
    public WheelCollider?[]? wheelColliders = new WheelCollider?[4];
    /// <summary>
    /// Copied onto the wheels only during a switch, so editing these while driving shows at the
    /// next change to Car.
    /// </summary>
    public WheelSettings carWheelSetting = new();
    public WheelSettings aeroplaneWheelSetting = new();
    public RigidbodySettings carRigidbodySettings = new();
    public RigidbodySettings aeroplaneRigidbodySettings = new();

    [NonSerialized] public CarController? carController;
    [NonSerialized] public CarViewConfig? carViewConfig;
    [NonSerialized] public CarEngineAudio? carAudio;
    [NonSerialized] public CarStandardInput? carStandardInput;
    [NonSerialized] public CarDamage? carDamage;
    [NonSerialized] public CarTireEffects? carTireEffects;
    [NonSerialized] public CarRigidBodyPause? carRigidBodyPause;
    [NonSerialized] public CarVisualEffects? carVisualEffects;

    public SceneObject? collObject;
    public Collider? texiCol;
    public Collider?[] colls = [];
    public Collider? droneCol;
    public RigidBody? droneRigidbody;
    /// <summary>
    /// Stays active in both modes; while flying, Align moves the car camera onto the flight
    /// camera's position and rotation.
    /// </summary>
    public SceneObject? texiCamera;
    public SceneObject? droneCamera;

    /// <summary>
    /// The body on this component's own object, separate from droneRigidbody, which carries the
    /// flight.
    /// </summary>
    [NonSerialized] private RigidBody? _rgbd;
    [NonSerialized] private DroneMovement? _droneMovement;
    [NonSerialized] private DronePropelers? _dronePropelers;
    [NonSerialized] private DroneCollisionSparks? _droneCollision;

    /// <summary>
    /// The scene's value picks the starting mode. Writing it later moves no parts and only changes
    /// which way the next toggle goes; use the switch methods to change mode.
    /// </summary>
    public Control currentControl = Control.Car;

    /// <summary>Raised after every mode change with the mode entered; scene data hangs the wings and the controls pad on it.</summary>
    public readonly GameEvent<Control> onControlChanged = new();

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        GameActions.EnsureDefined();
    }

    protected override void Start()
    {
        _rgbd = GetComponent<RigidBody>();
        carController = GetComponent<CarController>();
        carViewConfig = GetComponent<CarViewConfig>();
        carAudio = GetComponent<CarEngineAudio>();
        carStandardInput = GetComponent<CarStandardInput>();
        carDamage = GetComponent<CarDamage>();
        carTireEffects = GetComponent<CarTireEffects>();
        carRigidBodyPause = GetComponent<CarRigidBodyPause>();
        carVisualEffects = GetComponent<CarVisualEffects>();
        // The flight body normally carries the car; a rig that keeps them side by side is found through its body.
        SceneObject? flight = droneRigidbody?.sceneObject;
        // Searches upwards first, then below the flight body. Inactive objects are included
        // because the flight side may be off when the scene starts.
        _droneMovement = GetComponentInParent<DroneMovement>(includeInactive: true) ?? flight?.GetComponentInChildren<DroneMovement>(includeInactive: true);
        // Has one more fallback than its neighbours: a search of the whole scene when neither the
        // parents nor the flight body hold propellers.
        _dronePropelers = GetComponentInParent<DronePropelers>(includeInactive: true) ?? flight?.GetComponentInChildren<DronePropelers>(includeInactive: true)
            ?? SceneObject.FindObjectOfType<DronePropelers>();
        _droneCollision = GetComponentInParent<DroneCollisionSparks>(includeInactive: true) ?? flight?.GetComponentInChildren<DroneCollisionSparks>(includeInactive: true);

        // Runs the full switch even though currentControl already names the mode, so that parts
        // saved on or off in the scene are brought into line and listeners hear the starting mode.
        if (currentControl == Control.Aeroplane) SwitchToAeroplaneController();
        else SwitchToCarController();
        // DroneCamera finds its flight model through ourDrone and retries while it has none, so
        // this works even if that camera's Start ran earlier.
        if (droneCamera?.GetComponent<DroneCamera>() is { } cam && _droneMovement != null) cam.ourDrone = _droneMovement.sceneObject;
    }

    protected override void Update()
    {
        // Either source is enough, and both in the same frame still toggle once.
        if (!InputActions.GetKeyDown(switchAction) && !TouchControls.GetVirtualKeyDown(switchControlsKey)) return;
        if (currentControl == Control.Car) SwitchToAeroplaneController();
        else SwitchToCarController();
    }

    public void SwitchToAeroplaneController()
    {
        Log.Info("Car Changing To Aeroplane!");
        // Leaves before anything is touched, so a refused switch keeps the old mode whole and
        // raises no event.
        if (wheelColliders == null) { Log.Warn($"{sceneObject.name} ControlsSwitcher: no wheel colliders; the mode stays {currentControl}"); return; }
        ApplyWheels(aeroplaneWheelSetting);
        // In flight Align places the car from the animated model each frame, so gravity must not
        // pull this body as well.
        if (_rgbd != null) _rgbd.useGravity = false;
        texiCamera?.SetActive(true);
        droneCamera?.SetActive(true);
        // The outgoing colliders go off before the incoming one comes on, here and in
        // SwitchToCarController, so the two shapes don't overlap and push each other apart.
        SetCarColliders(false);
        if (droneCol != null) droneCol.enabled = true;
        // DroneMovement skips its physics step while its body is kinematic, so the body is
        // released before the model is enabled.
        if (droneRigidbody != null) droneRigidbody.isKinematic = false;
        SetEnabled(_droneMovement, true);
        SetEnabled(_dronePropelers, true);
        SetEnabled(_droneCollision, true);
        SetCarComponents(false);
        // Stored before the event, so a listener that reads currentControl sees the same mode as
        // the argument it was given.
        currentControl = Control.Aeroplane;
        onControlChanged.Invoke(currentControl);
    }

    public void SwitchToCarController()
    {
        Log.Info("Aeroplane Changing To Car!");
        if (wheelColliders == null) { Log.Warn($"{sceneObject.name} ControlsSwitcher: no wheel colliders; the mode stays {currentControl}"); return; }
        ApplyWheels(carWheelSetting);
        if (_rgbd != null)
        {
            _rgbd.mass = carRigidbodySettings.mass;
            _rgbd.drag = carRigidbodySettings.drag;
            _rgbd.angularDrag = carRigidbodySettings.angularDrag;
            // Must come before droneRigidbody turns kinematic below, while it still holds the
            // flight's velocity. Landing at 15 units a second forward, the car drives on at 15
            // instead of stopping. The copy is made on each call, so calling this while already
            // driving replaces the car's speed with the flight body's.
            if (droneRigidbody != null) _rgbd.velocity = droneRigidbody.velocity;
            _rgbd.useGravity = true;
        }
        droneCamera?.SetActive(false);
        SetEnabled(_droneMovement, false);
        SetEnabled(_dronePropelers, false);
        SetEnabled(_droneCollision, false);
        if (droneCol != null) droneCol.enabled = false;
        // From here the flight body no longer answers to forces; Align carries it along with the
        // car until the next take-off.
        if (droneRigidbody != null) droneRigidbody.isKinematic = true;
        texiCamera?.SetActive(true);
        SetCarColliders(true);
        SetCarComponents(true);
        currentControl = Control.Car;
        onControlChanged.Invoke(currentControl);
    }

    /// <summary>
    /// Callers check wheelColliders for null first. Each wheel's values are overwritten, so
    /// anything set directly on a wheel lasts only until the next switch.
    /// </summary>
    private void ApplyWheels(WheelSettings s)
    {
        foreach (WheelCollider? w in wheelColliders!)
        {
            if (w == null) continue;
            w.mass = s.mass;
            w.suspensionDistance = s.suspensionDistance;
            w.forceAppPointDistance = s.forceApplyDistance;
            w.suspensionSpring = new JointSpring { spring = s.spring, damper = s.damper, targetPosition = s.targetPos };
        }
    }

    /// <summary>
    /// Gathers colliders from three places, and one listed twice just gets the same value again.
    /// Only those on collObject itself are found, not on its children, so a child's collider has to
    /// be listed in colls.
    /// </summary>
    private void SetCarColliders(bool on)
    {
        if (texiCol != null) texiCol.enabled = on;
        if (collObject != null) foreach (Collider c in collObject.GetComponents<Collider>()) c.enabled = on;
        foreach (Collider? c in colls) if (c != null) c.enabled = on;
    }

    /// <summary>
    /// Covers the components found in Start; a new car-only component needs a field, a lookup there
    /// and a line here, or it keeps running in flight.
    /// </summary>
    private void SetCarComponents(bool on)
    {
        SetEnabled(carController, on);
        SetEnabled(carViewConfig, on);
        SetEnabled(carAudio, on);
        SetEnabled(carStandardInput, on);
        SetEnabled(carDamage, on);
        SetEnabled(carTireEffects, on);
        SetEnabled(carRigidBodyPause, on);
        SetEnabled(carVisualEffects, on);
    }

    /// <summary>
    /// Null stands for a component this taxi doesn't have, which lets both modes run on a partly
    /// equipped model.
    /// </summary>
    private static void SetEnabled(Behaviour? b, bool on)
    {
        if (b != null) b.enabled = on;
    }

    /// <summary>
    /// The setters in this group change the stored settings, not the live wheels or body. A new
    /// spring value reaches the wheels when SwitchToCarController next calls ApplyWheels.
    /// </summary>
    float ICarModeTuning.wheelMass { get => carWheelSetting.mass; set => carWheelSetting.mass = Tunable.Positive(this, "carWheelSetting.mass", value, carWheelSetting.mass); }
    float ICarModeTuning.wheelSuspensionDistance { get => carWheelSetting.suspensionDistance; set => carWheelSetting.suspensionDistance = Tunable.NonNegative(this, "carWheelSetting.suspensionDistance", value, carWheelSetting.suspensionDistance); }
    float ICarModeTuning.wheelForceApplyDistance { get => carWheelSetting.forceApplyDistance; set => carWheelSetting.forceApplyDistance = Tunable.Finite(this, "carWheelSetting.forceApplyDistance", value, carWheelSetting.forceApplyDistance); }
    float ICarModeTuning.wheelSpring { get => carWheelSetting.spring; set => carWheelSetting.spring = Tunable.Positive(this, "carWheelSetting.spring", value, carWheelSetting.spring); }
    float ICarModeTuning.wheelDamper { get => carWheelSetting.damper; set => carWheelSetting.damper = Tunable.NonNegative(this, "carWheelSetting.damper", value, carWheelSetting.damper); }
    float ICarModeTuning.wheelTargetPos { get => carWheelSetting.targetPos; set => carWheelSetting.targetPos = Tunable.Fraction(this, "carWheelSetting.targetPos", value, carWheelSetting.targetPos); }
    /// <summary>
    /// The three body values reach the car's rigid body the same way, at the next switch to Car.
    /// </summary>
    float ICarModeTuning.bodyMass { get => carRigidbodySettings.mass; set => carRigidbodySettings.mass = Tunable.Positive(this, "carRigidbodySettings.mass", value, carRigidbodySettings.mass); }
    float ICarModeTuning.bodyDrag { get => carRigidbodySettings.drag; set => carRigidbodySettings.drag = Tunable.NonNegative(this, "carRigidbodySettings.drag", value, carRigidbodySettings.drag); }
    float ICarModeTuning.bodyAngularDrag { get => carRigidbodySettings.angularDrag; set => carRigidbodySettings.angularDrag = Tunable.NonNegative(this, "carRigidbodySettings.angularDrag", value, carRigidbodySettings.angularDrag); }
}
