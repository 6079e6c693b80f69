using System.Numerics;
using System.Runtime.CompilerServices;
using Jitter2.Dynamics;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>
/// A ray-cast wheel on the rigid body above it. Each step it casts from <see cref="center"/> (the top of
/// the suspension travel) down along the object's −y for <see cref="suspensionDistance"/> + <see cref="radius"/>;
/// on a hit, the spring and damper push the body up and the tyre pushes it along the ground by the
/// friction curves (a body on grounded wheels therefore never sleeps). The ray skips the body's own
/// colliders and all triggers.
/// Travel: extension 0 is fully compressed (wheel at <see cref="center"/>), <see cref="suspensionDistance"/>
/// is fully extended; the spring is relaxed at extension suspensionDistance·(1 − targetPosition).
/// </summary>
public sealed class WheelCollider : Behaviour
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.35f;
    [SerializeField] private float _mass = 20f;
    [SerializeField] private float _suspensionDistance = 0.3f;
    [SerializeField] private float _forceAppPointDistance;
    [SerializeField] private JointSpring _spring = new() { spring = 35000f, damper = 4500f, targetPosition = 0.5f };
    private float _motorTorque, _brakeTorque, _steerAngle;

    private float _omega; // rad/s, positive rolls forward
    private float _spinAngle; // radians, for drawing
    private float _extension;
    private bool _hadGround;
    private bool _grounded;
    // What the last grounded step found besides the ray's hit; the hit is put together only when asked for.
    private Vector3 _hitForward, _hitSideways;
    private float _hitForce, _hitForwardSlip, _hitSidewaysSlip;

    public Vector3 center
    {
        get => _center;
        set { if (Reject(nameof(center), value)) return; _center = value; }
    }

    public float radius
    {
        get => _radius;
        set { if (RejectPositive(nameof(radius), value)) return; _radius = value; _constantsStale = true; }
    }

    public float mass
    {
        get => _mass;
        set { if (RejectPositive(nameof(mass), value)) return; _mass = value; _constantsStale = true; }
    }

    public float suspensionDistance
    {
        get => _suspensionDistance;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warn($"{this}: ignored suspensionDistance {value}"); return; }
            _suspensionDistance = value;
            _constantsStale = true;
        }
    }

    public JointSpring suspensionSpring
    {
        get => _spring;
        set
        {
            if (!float.IsFinite(value.spring) || value.spring < 0f || !float.IsFinite(value.damper) || value.damper < 0f || !float.IsFinite(value.targetPosition))
            {
                Log.Warn($"{this}: ignored suspensionSpring spring {value.spring} damper {value.damper} target {value.targetPosition}");
                return;
            }
            value.targetPosition = Math.Clamp(value.targetPosition, 0f, 1f);
            _spring = value;
            _constantsStale = true;
        }
    }

    /// <summary>Height above the tyre's contact point where the tyre and suspension forces act; higher means less body roll.</summary>
    public float forceAppPointDistance
    {
        get => _forceAppPointDistance;
        set { if (!float.IsFinite(value)) { Log.Warn($"{this}: ignored forceAppPointDistance {value}"); return; } _forceAppPointDistance = value; }
    }

    [SerializeField] private WheelFrictionCurve _forwardFriction = WheelFrictionCurve.DefaultForward;
    [SerializeField] private WheelFrictionCurve _sidewaysFriction = WheelFrictionCurve.DefaultSideways;

    public WheelFrictionCurve forwardFriction
    {
        get => _forwardFriction;
        set { if (RejectCurve(nameof(forwardFriction), value)) return; _forwardFriction = value; }
    }

    public WheelFrictionCurve sidewaysFriction
    {
        get => _sidewaysFriction;
        set { if (RejectCurve(nameof(sidewaysFriction), value)) return; _sidewaysFriction = value; }
    }

    private bool RejectCurve(string property, WheelFrictionCurve c)
    {
        bool ok = float.IsFinite(c.extremumSlip) && c.extremumSlip >= 0f && float.IsFinite(c.extremumValue) && c.extremumValue >= 0f &&
                  float.IsFinite(c.asymptoteSlip) && c.asymptoteSlip >= 0f && float.IsFinite(c.asymptoteValue) && c.asymptoteValue >= 0f &&
                  float.IsFinite(c.stiffness) && c.stiffness >= 0f;
        if (!ok) Log.Warn($"{this}: ignored {property} ({c.extremumSlip}, {c.extremumValue}, {c.asymptoteSlip}, {c.asymptoteValue}, stiffness {c.stiffness}): every value must be finite and not negative");
        return !ok;
    }

    /// <summary>N·m; positive drives forward.</summary>
    public float motorTorque
    {
        get => _motorTorque;
        set { if (!float.IsFinite(value)) { Log.Warn($"{this}: ignored motorTorque {value}"); return; } _motorTorque = value; }
    }

    /// <summary>N·m, 0 or more.</summary>
    public float brakeTorque
    {
        get => _brakeTorque;
        set { if (!float.IsFinite(value) || value < 0f) { Log.Warn($"{this}: ignored brakeTorque {value}"); return; } _brakeTorque = value; }
    }

    /// <summary>Degrees about the object's y axis; positive turns toward +x.</summary>
    public float steerAngle
    {
        get => _steerAngle;
        set { if (!float.IsFinite(value)) { Log.Warn($"{this}: ignored steerAngle {value}"); return; } _steerAngle = value; }
    }

    public float rpm => _omega * 60f / (2f * MathF.PI);
    public bool isGrounded => _grounded;

    /// <summary>The body this wheel pushes (the nearest enabled one above it).</summary>
    public RigidBody? attachedRigidbody { get; private set; }

    public bool GetGroundHit(out WheelHit hit)
    {
        if (!_grounded)
        {
            hit = default;
            return false;
        }
        hit = new WheelHit
        {
            point = _ground.point,
            normal = _ground.normal,
            forwardDir = _hitForward,
            sidewaysDir = _hitSideways,
            force = _hitForce,
            forwardSlip = _hitForwardSlip,
            sidewaysSlip = _hitSidewaysSlip,
            collider = _ground.collider,
        };
        return true;
    }

    /// <summary>Where to draw the wheel: centre at the current suspension extension, turned by steering and spin.</summary>
    public void GetWorldPose(out Vector3 pos, out Quaternion quat)
    {
        Transform t = transform;
        Vector3 up = t.up;
        pos = t.TransformPoint(_center) - up * _extension;
        quat = t.rotation * Quaternion.CreateFromAxisAngle(Vector3.UnitY, _steerAngle * (MathF.PI / 180f)) *
               Quaternion.CreateFromAxisAngle(Vector3.UnitX, _spinAngle);
    }

    protected override void OnEnable()
    {
        _extension = _suspensionDistance;
        PhysicsWorld.Require().AddWheel(this);
        attachedRigidbody = FindBody();
        attachedRigidbody?.Wheels.Add(this);
    }

    protected override void OnDisable()
    {
        PhysicsWorld.Current?.RemoveWheel(this);
        attachedRigidbody?.Wheels.Remove(this);
        _grounded = false;
        attachedRigidbody = null;
    }

    private RigidBody? FindBody()
    {
        for (Transform? t = transform; t != null; t = t.parent)
        {
            RigidBody? rb = t.sceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    // What the suspension ray found, kept from the casting pass to the force pass of the same step.
    private bool _rayPending, _rayHit, _forcesPending;
    private float _rollMismatch, _sideSpeed;
    private RaycastHit _ground;
    private RigidBody? _groundBody; // what _ground.rigidbody gives, found without the collider's lookups
    private RigidBody? _rayBody;
    private Vector3 _rayTop, _rayUp;
    private Quaternion _rayRotation;

    // Values that follow from the settings alone, worked out again only after a setter changed one.
    private bool _constantsStale = true;
    private float _inertia, _invInertia, _radiusSquaredOverInertia, _relaxedExtension, _reach;

    // The body's weight share per wheel and the tyre's longitudinal cap divisor, kept while the body,
    // its mass and its wheel count stay the same (they change only when the car is rebuilt).
    private RigidBody? _shareBody;
    private float _shareMass;
    private int _shareWheels = -1;
    private float _share, _longitudinalCapDivisor;

    private void RefreshConstants()
    {
        _constantsStale = false;
        _inertia = 0.5f * _mass * _radius * _radius;
        _invInertia = 1f / _inertia;
        _radiusSquaredOverInertia = _radius * _radius * _invInertia;
        _relaxedExtension = _suspensionDistance * (1f - _spring.targetPosition);
        _reach = _suspensionDistance + _radius;
        _shareWheels = -1;
    }

    private void RefreshShare(RigidBody rb)
    {
        float mass = rb.mass;
        int wheels = rb.Wheels.Count;
        if (rb == _shareBody && mass == _shareMass && wheels == _shareWheels) return;
        _shareBody = rb;
        _shareMass = mass;
        _shareWheels = wheels;
        _share = mass / Math.Max(wheels, 1);
        _longitudinalCapDivisor = _radiusSquaredOverInertia + 1f / _share;
    }

    /// <summary>
    /// Works out where this step's suspension ray starts and which way it points, for
    /// <see cref="CastSuspension"/>. The world places every wheel before it casts any ray, so that the
    /// wheels of one body can share one look into the world's tree.
    /// </summary>
    internal void PlaceSuspension()
    {
        _rayHit = false;
        _rayPending = false;
        if (_constantsStale) RefreshConstants();
        RigidBody? rb = attachedRigidbody;
        if (rb == null || rb.Body == null)
        {
            rb?.Wheels.Remove(this);
            rb = attachedRigidbody = FindBody();
            rb?.Wheels.Add(this);
        }
        _grounded = false;
        if (rb == null || rb.isKinematic)
        {
            _extension = _suspensionDistance;
            return;
        }

        // The wheel's pose follows from the body's: the body's transform is fresh after the last step,
        // while refreshing the wheel's own would cost a matrix composition per wheel per step.
        Transform bodyTransform = rb.PoseTransform;
        Quaternion wheelRotation;
        Vector3 top;
        if (RefreshPoseInBody(bodyTransform))
        {
            wheelRotation = bodyTransform.rotation * _rotationInBody;
            top = Vector3.Transform(_topInBody, bodyTransform.localToWorldMatrix);
        }
        else
        {
            // Moved out from under its body since it attached: its own transform still says where it is.
            Transform t = OwnTransform;
            wheelRotation = t.rotation;
            top = t.TransformPoint(_center);
        }
        _rayPending = true;
        _rayBody = rb;
        _rayTop = top;
        _rayUp = AxisY(wheelRotation);
        _rayRotation = wheelRotation;
    }

    /// <summary>Whether <see cref="PlaceSuspension"/> set this step's ray up, and where it reaches.</summary>
    internal bool RayPlacedFor(RigidBody body, out Vector3 top, out Vector3 bottom)
    {
        top = _rayTop;
        bottom = _rayTop - _rayUp * _reach;
        return _rayPending && _rayBody == body;
    }

    /// <summary>
    /// Casts the ray <see cref="PlaceSuspension"/> set up and keeps the hit for <see cref="MeasureContact"/>.
    /// The world casts every wheel's ray before it works out any wheel's forces: the forces only queue on
    /// the bodies, so nothing a ray sees changes, and with no query in between, one wheel's arithmetic
    /// overlaps the next's.
    /// </summary>
    internal void CastSuspension(float dt, PhysicsWorld world)
    {
        if (!_rayPending) return;
        _rayPending = false;
        RigidBody rb = _rayBody!;
        if (!world.Queries.CastSuspensionRay(rb, _rayTop, -_rayUp, _reach, out _ground, out _groundBody))
        {
            SpinInTheAir(dt, _inertia);
            return;
        }
        _rayHit = true;
        RefreshShare(rb);
    }

    /// <summary>
    /// The spring's load and the tyre's heading on the ground from the hit <see cref="CastSuspension"/> kept;
    /// the slips follow in <see cref="MeasureSlip"/> and the forces in <see cref="ApplyContactForces"/>.
    /// The world takes every wheel through one of these passes before the next:
    /// each pass is short enough for the next wheel's divisions and roots to overlap this one's, and
    /// nothing measured here reads what the pushes queue.
    /// </summary>
    /// <param name="invDt">1 / <paramref name="dt"/>, worked out once per step for every wheel.</param>
    internal void MeasureContact(float dt, float invDt)
    {
        if (!_rayHit) return;
        _rayHit = false;
        _forcesPending = true;
        ref readonly RaycastHit ground = ref _ground;
        Quaternion wheelRotation = _rayRotation;
        Vector3 up = _rayUp;
        float share = _share;

        float rawExtension = ground.distance - _radius;
        float extension = ZeroTo(rawExtension, _suspensionDistance);
        float compressionSpeed = _hadGround ? (_extension - extension) * invDt : 0f;
        _extension = extension;
        _hadGround = true;

        float relaxed = _relaxedExtension;
        float load = _spring.spring * (relaxed - extension) + _spring.damper * compressionSpeed;
        // Past full compression a stiff bump stop takes over instead of letting the body sink.
        if (rawExtension < 0f) load += 10f * _spring.spring * -rawExtension;
        // A kerb hit at speed must not launch the car: cap the push at a few times the body's weight share.
        load = ZeroTo(load, share * 9.81f * 4f);
        _grounded = true;

        Vector3 n = ground.normal;
        Vector3 forward = AxisZ(wheelRotation);
        // Steering turns the heading about the wheel's up axis; straight ahead needs no trigonometry.
        Vector3 heading = _steerAngle == 0f
            ? forward
            : Vector3.Transform(forward, Quaternion.CreateFromAxisAngle(up, _steerAngle * (MathF.PI / 180f)));
        Vector3 fwd = heading - n * Dot(heading, n);
        float fwdLengthSquared = Dot(fwd, fwd);
        fwd = fwdLengthSquared > 1e-8f ? fwd / MathF.Sqrt(fwdLengthSquared) : Vector3.Normalize(Vector3.Cross(Vector3.Transform(Vector3.UnitX, wheelRotation), n));
        _hitForward = fwd;
        _hitSideways = Vector3.Cross(n, fwd);
        _hitForce = load;
    }

    /// <summary>
    /// The tyre's slips along and across the heading <see cref="MeasureContact"/> found, in a pass of
    /// their own for the same reason as that split.
    /// </summary>
    internal void MeasureSlip(float dt)
    {
        if (!_forcesPending) return;
        JBody body = _rayBody!.Body!;
        ref readonly RaycastHit ground = ref _ground;
        Vector3 fwd = _hitForward, side = _hitSideways;
        // The reciprocal of the spin inertia: the wheel maths below multiplies instead of dividing.
        float invInertia = _invInertia;

        // The body's motion straight from Jitter's data: one read instead of three property calls.
        ref RigidBodyData data = ref body.Data;
        Vector3 bodyCentre = data.Position.ToV();
        RigidBody? groundBody = _groundBody;
        Vector3 v = data.Velocity.ToV() + Vector3.Cross(data.AngularVelocity.ToV(), ground.point - bodyCentre);
        if (groundBody != null) v -= groundBody.GetPointVelocity(ground.point);
        float vF = Dot(v, fwd);
        float vS = Dot(v, side);

        _omega += _motorTorque * invInertia * dt;
        if (_brakeTorque > 0f) _omega = ApplyBrake(_omega, _brakeTorque * invInertia * dt);

        // The tyre: slips along and across the heading, their combined grip, each capped at what
        // would stop that slip within this step.
        float rollMismatch = _omega * _radius - vF;
        float rolling = MathF.Abs(vF);
        float invRolling = 1f / (rolling > 1f ? rolling : 1f);
        float slipF = rollMismatch * invRolling;
        float slipS = vS * invRolling;

        _hitForwardSlip = slipF;
        _hitSidewaysSlip = slipS;
        _rollMismatch = rollMismatch;
        _sideSpeed = vS;
    }

    /// <summary>Spring, damper and tyre forces from what <see cref="MeasureContact"/> found, queued on the bodies.</summary>
    internal void ApplyContactForces(float dt, float invDt)
    {
        if (!_forcesPending) return;
        _forcesPending = false;
        RigidBody rb = _rayBody!;
        Vector3 up = _rayUp;
        Vector3 fwd = _hitForward, side = _hitSideways;
        float load = _hitForce, slipF = _hitForwardSlip, slipS = _hitSidewaysSlip;
        float rollMismatch = _rollMismatch, vS = _sideSpeed;
        TyreForces(slipF, slipS, load, out float fx, out float fy);
        float longitudinalCap = MathF.Abs(rollMismatch) * invDt / _longitudinalCapDivisor;
        fx = Within(fx, longitudinalCap);
        float lateralCap = MathF.Abs(vS) * _share * invDt;
        fy = Within(fy, lateralCap);

        _omega -= fx * _radius * _invInertia * dt;
        _spinAngle = Repeat(_spinAngle + _omega * dt);

        Vector3 contactBase = _rayTop - up * (_extension + _radius);
        Vector3 appPoint = contactBase + up * _forceAppPointDistance;
        Vector3 push = up * load + fwd * fx + side * fy;
        rb.AccumulateForceAtPosition(push, appPoint, rb.Body!.Data.Position.ToV());
        RigidBody? groundBody = _groundBody;
        if (groundBody != null && !groundBody.isKinematic) groundBody.AddForceAtPosition(-push, _ground.point);
    }

    /// <summary>
    /// Combined slip: each slip measured against its own curve's peak. While gripping the two directions
    /// barely interact; once the tyre slides, its force turns to oppose the slide, so a locked wheel keeps
    /// little sideways grip (that is what lets the rear step out).
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private void TyreForces(float slipF, float slipS, float load, out float fx, out float fy)
    {
        ref readonly WheelFrictionCurve fc = ref _forwardFriction;
        ref readonly WheelFrictionCurve sc = ref _sidewaysFriction;
        float sx = fc.extremumSlip > 0f ? slipF / fc.extremumSlip : 0f;
        float sy = sc.extremumSlip > 0f ? slipS / sc.extremumSlip : 0f;
        float combined = MathF.Sqrt(sx * sx + sy * sy);
        fx = 0f;
        fy = 0f;
        if (combined > 1e-6f)
        {
            float perUnit = load / combined;
            fx = fc.EvaluateAtPeakRatio(combined) * perUnit * sx;
            // Opposes the sideways slip: the sign of slipS, written out so that no call sits in the loop.
            float against = -sc.EvaluateAtPeakRatio(combined) * perUnit * MathF.Abs(sy);
            fy = slipS > 0f ? against : slipS < 0f ? -against : against * 0f;
        }
    }

    // An object keeps its transform: held here, the step reaches it without going through the scene object.
    private Transform OwnTransform => _ownTransform ??= transform;
    private Transform? _ownTransform;

    // The wheel's top and rotation in its body's transform space, valid while no transform between
    // the two changed its local pose (the versions' sum tells) and the centre stayed.
    private Transform? _poseBody;
    private int _poseStamp;
    private Vector3 _poseCenter;
    private Vector3 _topInBody;
    private Quaternion _rotationInBody = Quaternion.Identity;

    /// <summary>Brings the cached pose in the body up to date; false when the body is not above this wheel.</summary>
    private bool RefreshPoseInBody(Transform bodyTransform)
    {
        Transform ownTransform = OwnTransform;
        Transform? node = ownTransform;
        int stamp = 1;
        for (; node != null && node != bodyTransform; node = node.parent) stamp += node.LocalPoseVersion;
        if (node == null) return false;
        if (bodyTransform == _poseBody && stamp == _poseStamp && _center == _poseCenter) return true;

        Matrix4x4 toBody = Matrix4x4.Identity;
        Quaternion rotation = Quaternion.Identity;
        for (node = ownTransform; node != bodyTransform; node = node.parent!)
        {
            toBody *= node.LocalMatrix();
            rotation = node.localRotation * rotation;
        }
        _topInBody = Vector3.Transform(_center, toBody);
        _rotationInBody = Quaternion.Normalize(rotation);
        _poseBody = bodyTransform;
        _poseStamp = stamp;
        _poseCenter = _center;
        return true;
    }

    [MethodImpl(MethodImplOptions.NoInlining)]
    private void SpinInTheAir(float dt, float inertia)
    {
        // In the air the wheel spins freely under motor and brake.
        _omega += _motorTorque / inertia * dt;
        _omega = ApplyBrake(_omega, _brakeTorque / inertia * dt);
        _spinAngle = Repeat(_spinAngle + _omega * dt);
        _extension = _suspensionDistance;
        _hadGround = false;
    }

    // A unit quaternion's rotated axes written out: the general vector rotation costs two quaternion products.
    private static Vector3 AxisY(Quaternion q) => new(
        2f * (q.X * q.Y - q.W * q.Z),
        1f - 2f * (q.X * q.X + q.Z * q.Z),
        2f * (q.Y * q.Z + q.W * q.X));

    private static Vector3 AxisZ(Quaternion q) => new(
        2f * (q.X * q.Z + q.W * q.Y),
        2f * (q.Y * q.Z - q.W * q.X),
        1f - 2f * (q.X * q.X + q.Y * q.Y));

    // The wheel's hot path spells out dot products and clamps: the general helpers go through a
    // four-lane dot instruction and NaN and signed-zero fix-ups, which sit on the step's critical path.
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Dot(Vector3 a, Vector3 b) => a.X * b.X + a.Y * b.Y + a.Z * b.Z;

    /// <summary><paramref name="value"/> held to 0..<paramref name="max"/> (max not negative).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float ZeroTo(float value, float max) => value > 0f ? (value < max ? value : max) : 0f;

    /// <summary><paramref name="value"/> held to −<paramref name="limit"/>..<paramref name="limit"/> (limit not negative).</summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    private static float Within(float value, float limit) => value < -limit ? -limit : value > limit ? limit : value;

    private static float ApplyBrake(float omega, float step)
    {
        if (step <= 0f) return omega;
        if (MathF.Abs(omega) <= step) return 0f;
        return omega > 0f ? omega - step : omega + step;
    }

    private static float Repeat(float angle) => angle - MathF.Floor(angle * (1f / (2f * MathF.PI))) * (2f * MathF.PI);

    internal void CollectDebugShapes(List<DebugShape> output)
    {
        GetWorldPose(out Vector3 pos, out Quaternion rot);
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(rot) * Matrix4x4.CreateTranslation(pos);
        output.Add(new DebugShape(DebugShapeKind.Wheel, world, _radius, 0f, PhysicsDebug.WheelColor, this));
    }

    private bool Reject(string property, Vector3 value)
    {
        if (JitterConvert.IsFinite(value)) return false;
        Log.Warn($"{this}: ignored non-finite {property} {value}");
        return true;
    }

    private bool RejectPositive(string property, float value)
    {
        if (float.IsFinite(value) && value > 0f) return false;
        Log.Warn($"{this}: ignored {property} {value} (must be positive and finite)");
        return true;
    }
}
