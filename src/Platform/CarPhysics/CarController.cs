using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Drives a car on four wheel colliders (0 front left, 1 front right, 2 rear left, 3 rear right).
/// One signed input accelerates forward, brakes while rolling the other way and then reverses;
/// steering is limited more the faster the car goes; the handbrake locks the rear wheels so the
/// tail slides. Drive and brake act as forces at the contact patches, each capped by what the tyre
/// can hold, so grip is predictable; the wheel colliders supply suspension and side grip.
/// </summary>
public class CarController : Behaviour
{
    public const float Gravity = 9.81f;

    public WheelCollider?[] wheels = new WheelCollider?[4];
    public bool frontWheelDrive = true;
    public bool rearWheelDrive = true;
    /// <summary>Degrees per second the front wheels turn toward the wanted angle.</summary>
    public float steerSpeed = 140f;
    /// <summary>Forward speed (m/s) at which steering is limited the most.</summary>
    public float steerLimitSpeed = 25f;
    /// <summary>Share of the full steering angle left at <see cref="steerLimitSpeed"/>.</summary>
    public float highSpeedSteerShare = 0.3f;
    /// <summary>Share of the rear tyres' side grip left while the handbrake is pulled.</summary>
    public float handbrakeSideGrip = 0.45f;

    // What the driver asks for this frame; the input component writes these.
    [NonSerialized] public float throttleInput;
    [NonSerialized] public float steerInput;
    [NonSerialized] public bool handbrakeInput;

    /// <summary>The drive force applies the throttle only while this is set (the fuel tank clears it).</summary>
    [NonSerialized] public bool hasFuel = true;
    /// <summary>Signed forward speed and the forward speed cap in m/s, refreshed every frame.</summary>
    [NonSerialized] public float taxiSpeed;
    [NonSerialized] public float taxiMaxSpeed;

    private float _maxForwardSpeed = 26f, _maxReverseSpeed = 8f, _tireFriction = 1f, _antiRoll = 0.4f, _maxSteerAngle = 35f;
    private float _aerodynamicDrag = 0.8f, _aerodynamicDownForce = 1.5f, _rollingResistance = 0.02f;
    private float _maxDriveForce = 1400f, _maxDriveSlip = 4f, _driveForceToMaxSlip = 500f;
    private float _maxBrakeForce = 3000f, _brakeForceToMaxSlip = 1000f;

    [NonSerialized] private RigidBody? _body;
    [NonSerialized] private float _steerAngle;
    [NonSerialized] private float _speed;
    [NonSerialized] private readonly float[] _driveSlip = new float[4];
    [NonSerialized] private readonly float[] _brakeSlip = new float[4];
    [NonSerialized] private WheelFrictionCurve _rearSide;
    [NonSerialized] private bool _handbrakeApplied;

    public float maxForwardSpeed { get => _maxForwardSpeed; set => _maxForwardSpeed = Tunable.NonNegative(this, nameof(maxForwardSpeed), value, _maxForwardSpeed); }
    public float maxReverseSpeed { get => _maxReverseSpeed; set => _maxReverseSpeed = Tunable.NonNegative(this, nameof(maxReverseSpeed), value, _maxReverseSpeed); }
    public float tireFriction
    {
        get => _tireFriction;
        set { _tireFriction = Tunable.NonNegative(this, nameof(tireFriction), value, _tireFriction); ApplyTireFriction(); }
    }
    /// <summary>Anti-roll bar stiffness as a share of a wheel's spring over its travel (0 none, 1 as stiff as the spring).</summary>
    public float antiRoll { get => _antiRoll; set => _antiRoll = Tunable.NonNegative(this, nameof(antiRoll), value, _antiRoll); }
    public float maxSteerAngle { get => _maxSteerAngle; set => _maxSteerAngle = Tunable.NonNegative(this, nameof(maxSteerAngle), value, _maxSteerAngle); }
    /// <summary>Drag force per (m/s)², against the motion.</summary>
    public float aerodynamicDrag { get => _aerodynamicDrag; set => _aerodynamicDrag = Tunable.NonNegative(this, nameof(aerodynamicDrag), value, _aerodynamicDrag); }
    /// <summary>Downforce per (m/s)² of forward speed.</summary>
    public float aerodynamicDownForce { get => _aerodynamicDownForce; set => _aerodynamicDownForce = Tunable.NonNegative(this, nameof(aerodynamicDownForce), value, _aerodynamicDownForce); }
    /// <summary>Rolling resistance as a share of the car's weight.</summary>
    public float rollingResistance { get => _rollingResistance; set => _rollingResistance = Tunable.NonNegative(this, nameof(rollingResistance), value, _rollingResistance); }
    /// <summary>Newtons per driven wheel at full throttle.</summary>
    public float maxDriveForce { get => _maxDriveForce; set => _maxDriveForce = Tunable.NonNegative(this, nameof(maxDriveForce), value, _maxDriveForce); }
    /// <summary>Wheel-spin speed (m/s) reached when the drive asks <see cref="driveForceToMaxSlip"/> more than the tyre holds.</summary>
    public float maxDriveSlip { get => _maxDriveSlip; set => _maxDriveSlip = Tunable.NonNegative(this, nameof(maxDriveSlip), value, _maxDriveSlip); }
    public float driveForceToMaxSlip { get => _driveForceToMaxSlip; set => _driveForceToMaxSlip = Tunable.NonNegative(this, nameof(driveForceToMaxSlip), value, _driveForceToMaxSlip); }
    /// <summary>Newtons per wheel at full brake.</summary>
    public float maxBrakeForce { get => _maxBrakeForce; set => _maxBrakeForce = Tunable.NonNegative(this, nameof(maxBrakeForce), value, _maxBrakeForce); }
    public float brakeForceToMaxSlip { get => _brakeForceToMaxSlip; set => _brakeForceToMaxSlip = Tunable.NonNegative(this, nameof(brakeForceToMaxSlip), value, _brakeForceToMaxSlip); }

    /// <summary>The throttle input of this frame, −1…1 (0 when none).</summary>
    public float throttle => float.IsFinite(throttleInput) ? Math.Clamp(throttleInput, -1f, 1f) : 0f;
    /// <summary>Signed forward speed in m/s (negative when reversing).</summary>
    public float speed => _speed;
    public float steerAngle => _steerAngle;
    /// <summary>0…1: how hard the brakes are applied this step (the handbrake counts).</summary>
    public float brakeInput { get; private set; }
    /// <summary>0…1: how hard the engine pulls this step.</summary>
    public float driveInput { get; private set; }
    /// <summary>The driver is braking (pedal against the motion, or the handbrake); holding still at rest does not count.</summary>
    public bool isBraking { get; private set; }
    public bool isReversing => _speed < -0.3f && throttle < 0f;
    public RigidBody? body => _body;

    /// <summary>Slip speed (m/s) of a wheel: spin while driving, slide while braking, side slide while cornering.</summary>
    public float WheelSlip(int index)
    {
        if ((uint)index >= 4 || wheels[index] is not { } w || !w.GetGroundHit(out WheelHit hit)) return 0f;
        float side = MathF.Abs(hit.sidewaysSlip) > w.sidewaysFriction.extremumSlip * 2.5f ? MathF.Abs(hit.sidewaysSlip) * MathF.Max(MathF.Abs(_speed), 1f) : 0f;
        float locked = _handbrakeApplied && index >= 2 ? MathF.Abs(_speed) : 0f;
        return MathF.Max(MathF.Max(_driveSlip[index], _brakeSlip[index]), MathF.Max(side, locked));
    }

    /// <summary>Engine speed for the sound: five gears over the forward speed range.</summary>
    public float engineRpm
    {
        get
        {
            const float idle = 900f, redline = 6500f;
            float top = MathF.Max(_maxForwardSpeed, 1f);
            float s = MathF.Abs(_speed) / top * 5f;
            if (s >= 5f) return redline;
            float inGear = s - MathF.Floor(s);
            // First gear starts from idle; the higher gears drop back to about half the range.
            float low = s < 1f ? idle : 0.5f * (idle + redline);
            return low + (redline - low) * inGear;
        }
    }

    protected override void Awake()
    {
        _body = GetComponent<RigidBody>();
        ApplyTireFriction();
    }

    protected override void OnDisable()
    {
        foreach (WheelCollider? w in wheels)
        {
            if (w == null) continue;
            w.motorTorque = 0f;
            w.brakeTorque = 0f;
        }
        ReleaseHandbrake();
        driveInput = brakeInput = 0f;
        isBraking = false;
    }

    protected override void Update()
    {
        taxiSpeed = _speed;
        taxiMaxSpeed = _maxForwardSpeed;
    }

    private void ApplyTireFriction()
    {
        foreach (WheelCollider? w in wheels)
        {
            if (w == null) continue;
            WheelFrictionCurve f = w.forwardFriction, s = w.sidewaysFriction;
            f.stiffness = _tireFriction;
            s.stiffness = _tireFriction;
            w.forwardFriction = f;
            w.sidewaysFriction = s;
        }
        if (wheels.Length > 2 && wheels[2] != null) _rearSide = wheels[2]!.sidewaysFriction;
    }

    protected override void FixedUpdate()
    {
        _body ??= GetComponent<RigidBody>();
        RigidBody? rb = _body;
        if (rb == null || rb.isKinematic || wheels.Length < 4) return;
        float dt = Time.fixedDeltaTime;
        Transform t = transform;
        Vector3 fwd = t.forward, up = t.up;
        Vector3 v = rb.velocity;
        _speed = Vector3.Dot(v, fwd);

        float input = throttle;
        float drive = 0f, brake = 0f;
        if (input > 0.01f) { if (_speed < -0.5f) brake = input; else drive = input; }
        else if (input < -0.01f) { if (_speed > 0.5f) brake = -input; else drive = input; }
        isBraking = brake > 0f || handbrakeInput;
        if (input is >= -0.01f and <= 0.01f && MathF.Abs(_speed) < 1f) brake = 0.35f; // holds the car still when nobody touches the pedals
        if (!hasFuel) drive = 0f;
        if (drive != 0f)
        {
            float limit = drive > 0f ? _maxForwardSpeed : _maxReverseSpeed;
            float along = drive > 0f ? _speed : -_speed;
            float band = 0.1f * limit + 0.5f;
            drive *= limit <= 0f ? 0f : Math.Clamp((limit - along) / band, 0f, 1f);
        }
        driveInput = MathF.Abs(drive);
        brakeInput = handbrakeInput ? 1f : brake;

        Steer(dt);
        HandleHandbrake();

        int driven = 0;
        for (int i = 0; i < 4; i++) if (IsDriven(i) && wheels[i] is { isGrounded: true }) driven++;
        for (int i = 0; i < 4; i++)
        {
            _driveSlip[i] = 0f;
            _brakeSlip[i] = 0f;
            WheelCollider? w = wheels[i];
            if (w == null || !w.GetGroundHit(out WheelHit hit)) continue;
            float grip = hit.force * _tireFriction;
            Vector3 dir = hit.forwardDir;
            float vF = Vector3.Dot(rb.GetPointVelocity(hit.point), dir);
            float force = 0f;
            if (drive != 0f && IsDriven(i) && driven > 0)
            {
                float wanted = drive * _maxDriveForce;
                float excess = MathF.Abs(wanted) - grip;
                if (excess > 0f) _driveSlip[i] = _driveForceToMaxSlip > 0f ? MathF.Min(excess / _driveForceToMaxSlip, 1f) * _maxDriveSlip : _maxDriveSlip;
                force += Math.Clamp(wanted, -grip, grip);
            }
            bool handbrakeWheel = handbrakeInput && i >= 2;
            if (brake > 0f && !handbrakeWheel)
            {
                float wanted = brake * _maxBrakeForce;
                float excess = wanted - grip;
                if (excess > 0f && MathF.Abs(vF) > 1f) _brakeSlip[i] = _brakeForceToMaxSlip > 0f ? MathF.Min(excess / _brakeForceToMaxSlip, 1f) * MathF.Abs(vF) : MathF.Abs(vF);
                // Never more than what stops this wheel's share of the car within the step: no rocking at rest.
                float stop = MathF.Abs(vF) * rb.mass / 4f / dt;
                force -= MathF.Sign(vF) * MathF.Min(MathF.Min(wanted, grip), stop);
            }
            if (force != 0f) rb.AddForceAtPosition(dir * force, hit.point + up * (w.radius * 0.5f));
        }

        ApplyAntiRoll(rb, 0, 1, up);
        ApplyAntiRoll(rb, 2, 3, up);

        float speedSq = v.LengthSquared();
        if (speedSq > 1e-4f) rb.AddForce(-v * (MathF.Sqrt(speedSq) * _aerodynamicDrag * 0.5f));
        bool anyGrounded = false;
        foreach (WheelCollider? w in wheels) if (w is { isGrounded: true }) { anyGrounded = true; break; }
        if (anyGrounded)
        {
            rb.AddForce(-up * (_aerodynamicDownForce * _speed * _speed));
            float roll = _rollingResistance * rb.mass * Gravity * Math.Clamp(MathF.Abs(_speed), 0f, 1f);
            rb.AddForce(-fwd * (MathF.Sign(_speed) * roll));
        }
    }

    private bool IsDriven(int i) => i < 2 ? frontWheelDrive : rearWheelDrive;

    private void Steer(float dt)
    {
        float steer = float.IsFinite(steerInput) ? Math.Clamp(steerInput, -1f, 1f) : 0f;
        float share = Mathf.Lerp(1f, highSpeedSteerShare, Math.Clamp(MathF.Abs(_speed) / MathF.Max(steerLimitSpeed, 0.1f), 0f, 1f));
        float target = steer * _maxSteerAngle * share;
        // Letting go returns the wheels faster than turning them in.
        float rate = steerSpeed * (MathF.Abs(target) < MathF.Abs(_steerAngle) ? 1.6f : 1f);
        _steerAngle = Mathf.MoveTowards(_steerAngle, target, rate * dt);
        if (wheels[0] != null) wheels[0]!.steerAngle = _steerAngle;
        if (wheels[1] != null) wheels[1]!.steerAngle = _steerAngle;
    }

    private void HandleHandbrake()
    {
        if (handbrakeInput == _handbrakeApplied) return;
        if (handbrakeInput)
        {
            _handbrakeApplied = true;
            for (int i = 2; i < 4; i++)
            {
                if (wheels[i] is not { } w) continue;
                _rearSide = w.sidewaysFriction;
                WheelFrictionCurve loose = _rearSide;
                loose.stiffness *= handbrakeSideGrip;
                w.sidewaysFriction = loose;
                w.brakeTorque = 1e5f;
            }
        }
        else ReleaseHandbrake();
    }

    private void ReleaseHandbrake()
    {
        if (!_handbrakeApplied) return;
        _handbrakeApplied = false;
        for (int i = 2; i < 4 && i < wheels.Length; i++)
        {
            if (wheels[i] is not { } w) continue;
            w.sidewaysFriction = _rearSide;
            w.brakeTorque = 0f;
        }
    }

    private void ApplyAntiRoll(RigidBody rb, int left, int right, Vector3 up)
    {
        if (_antiRoll <= 0f || wheels[left] is not { } l || wheels[right] is not { } r) return;
        bool gl = l.isGrounded, gr = r.isGrounded;
        if (!gl && !gr) return;
        float el = Extension(l), er = Extension(r);
        float k = _antiRoll * 0.5f * (l.suspensionSpring.spring + r.suspensionSpring.spring);
        float f = (el - er) * k;
        l.GetWorldPose(out Vector3 pl, out _);
        r.GetWorldPose(out Vector3 pr, out _);
        if (gl) rb.AddForceAtPosition(-up * f, pl);
        if (gr) rb.AddForceAtPosition(up * f, pr);
    }

    private static float Extension(WheelCollider w)
    {
        w.GetWorldPose(out Vector3 pos, out _);
        Transform t = w.transform;
        return Vector3.Dot(t.TransformPoint(w.center) - pos, t.up);
    }
}
