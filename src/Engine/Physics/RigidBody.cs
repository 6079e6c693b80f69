using System.Numerics;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>
/// Puts its object under physics: the colliders on it and its children move with it as one body.
/// The transform always holds the exact physics pose; with <see cref="interpolation"/> on, a renderer
/// draws <see cref="GetRenderPose"/> instead, which is smooth between physics steps.
/// <see cref="centerOfMass"/> and the pose are in metres; forces in newtons.
/// </summary>
public sealed class RigidBody : Behaviour
{
    [SerializeField] private float _mass = 1f;
    [SerializeField] private float _drag;
    [SerializeField] private float _angularDrag = 0.05f;
    [SerializeField] private bool _useGravity = true;
    [SerializeField] private bool _isKinematic;
    [SerializeField] private RigidbodyConstraints _constraints;
    [SerializeField] private Vector3 _centerOfMass;
    [SerializeField] private bool _centerOfMassSet;
    private Vector3 _velocity;
    private Vector3 _angularVelocity;
    [SerializeField] private bool _continuous = true;

    public float mass
    {
        get => _mass;
        set
        {
            if (!float.IsFinite(value) || value <= 0f) { Log.Warn($"{this}: ignored mass {value} (must be positive and finite)"); return; }
            _mass = value;
            if (Body != null) PhysicsWorld.Current?.RebuildBody(this);
        }
    }

    /// <summary>Linear drag: speed is divided by (1 + drag·dt) every step.</summary>
    public float drag
    {
        get => _drag;
        set { if (RejectNegative(nameof(drag), value)) return; _drag = value; }
    }

    /// <summary>Angular drag: spin is divided by (1 + angularDrag·dt) every step.</summary>
    public float angularDrag
    {
        get => _angularDrag;
        set { if (RejectNegative(nameof(angularDrag), value)) return; _angularDrag = value; }
    }

    public bool useGravity
    {
        get => _useGravity;
        set { _useGravity = value; if (Body != null) Body.AffectedByGravity = value; }
    }

    /// <summary>Kinematic bodies follow their transform (or MovePosition) and push dynamic ones; forces do nothing.</summary>
    public bool isKinematic
    {
        get => _isKinematic;
        set
        {
            if (_isKinematic == value) return;
            _isKinematic = value;
            if (Body != null) PhysicsWorld.Current?.ApplyMotionType(this);
        }
    }

    public RigidbodyConstraints constraints
    {
        get => _constraints;
        set { _constraints = value; if (Body != null) Body.AllowedMotion = PhysicsWorld.ToMotionAxes(value); }
    }

    /// <summary>Sweeps fast bodies against what they would hit this step (speculative contacts).</summary>
    public bool continuousCollision
    {
        get => _continuous;
        set { _continuous = value; if (Body != null) Body.EnableCcd = value; }
    }

    /// <summary>Draw the pose blended between the last two steps (<see cref="GetRenderPose"/>).</summary>
    [field: SerializeField] public bool interpolation { get; set; }

    /// <summary>
    /// Centre of mass relative to the transform, in its rotated axes (metres). Worked out from the
    /// colliders' volumes until set; <see cref="ResetCenterOfMass"/> goes back to that.
    /// </summary>
    public Vector3 centerOfMass
    {
        get => _centerOfMass;
        set => SetCenterOfMass(value, keepInertia: false);
    }

    /// <summary>Moves the centre of mass; with <paramref name="keepInertia"/> the rotational inertia stays as it was.</summary>
    public void SetCenterOfMass(Vector3 localPoint, bool keepInertia)
    {
        if (!JitterConvert.IsFinite(localPoint)) { Log.Warn($"{this}: ignored non-finite centerOfMass {localPoint}"); return; }
        _centerOfMass = localPoint;
        _centerOfMassSet = true;
        if (Body != null) PhysicsWorld.Current?.RebuildBody(this, keepInertia);
    }

    public void ResetCenterOfMass()
    {
        _centerOfMassSet = false;
        if (Body != null) PhysicsWorld.Current?.RebuildBody(this);
    }

    public Vector3 worldCenterOfMass => Body != null ? Body.Position.ToV() : transform.TransformPoint(_centerOfMass);

    public Vector3 velocity
    {
        get => Body != null ? Body.Velocity.ToV() : _velocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: ignored non-finite velocity {value}"); return; }
            _velocity = value;
            if (Body != null) { Body.Velocity = MaskLinear(value).ToJ(); WakeIfStill(); }
        }
    }

    /// <summary>Radians per second about world axes.</summary>
    public Vector3 angularVelocity
    {
        get => Body != null ? Body.AngularVelocity.ToV() : _angularVelocity;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: ignored non-finite angularVelocity {value}"); return; }
            _angularVelocity = value;
            if (Body != null) { Body.AngularVelocity = MaskAngular(value).ToJ(); WakeIfStill(); }
        }
    }

    /// <summary>The physics pose of the transform (not the drawn one).</summary>
    public Vector3 position
    {
        get => transform.position;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: ignored non-finite position {value}"); return; }
            transform.position = value;
        }
    }

    public Quaternion rotation
    {
        get => transform.rotation;
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"{this}: ignored invalid rotation {value}"); return; }
            transform.rotation = value;
        }
    }

    public bool IsSleeping() => Body != null && !Body.IsActive;

    public void Sleep()
    {
        if (Body == null || _isKinematic) return;
        Body.Velocity = JVector.Zero;
        Body.AngularVelocity = JVector.Zero;
        Body.SetActivationState(false);
    }

    public void WakeUp() => Body?.SetActivationState(true);

    // ---- Forces ----

    public void AddForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (RejectForce(nameof(AddForce), force)) return;
        AddLinear(force, mode);
    }

    public void AddForce(float x, float y, float z, ForceMode mode = ForceMode.Force) => AddForce(new Vector3(x, y, z), mode);

    /// <summary>A force in the body's own axes.</summary>
    public void AddRelativeForce(Vector3 force, ForceMode mode = ForceMode.Force)
    {
        if (RejectForce(nameof(AddRelativeForce), force)) return;
        AddLinear(Vector3.Transform(force, transform.rotation), mode);
    }

    /// <summary>Torque about world axes (N·m, or rad/s² and rad/s for the mass-free modes).</summary>
    public void AddTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (RejectForce(nameof(AddTorque), torque)) return;
        AddAngular(torque, mode);
    }

    public void AddRelativeTorque(Vector3 torque, ForceMode mode = ForceMode.Force)
    {
        if (RejectForce(nameof(AddRelativeTorque), torque)) return;
        AddAngular(Vector3.Transform(torque, transform.rotation), mode);
    }

    /// <summary>A force at a world point: it pushes and, off the centre of mass, turns.</summary>
    public void AddForceAtPosition(Vector3 force, Vector3 worldPoint, ForceMode mode = ForceMode.Force)
    {
        if (RejectForce(nameof(AddForceAtPosition), force) || RejectForce(nameof(AddForceAtPosition), worldPoint)) return;
        AddLinear(force, mode);
        Vector3 arm = worldPoint - worldCenterOfMass;
        AddAngular(Vector3.Cross(arm, force), mode);
    }

    /// <summary>
    /// <see cref="AddForceAtPosition"/> for engine code that already holds the body's centre of mass
    /// (a wheel does, every step): same sums, without the mode switch and the property reads.
    /// </summary>
    internal void AccumulateForceAtPosition(Vector3 force, Vector3 worldPoint, Vector3 worldCentre)
    {
        if (_isKinematic) return;
        if (!JitterConvert.IsFinite(force) || !JitterConvert.IsFinite(worldPoint))
        {
            AddForceAtPosition(force, worldPoint); // reports and drops it
            return;
        }
        PendingForce += force;
        PendingTorque += Vector3.Cross(worldPoint - worldCentre, force);
        QueueForStep();
    }

    /// <summary>Velocity of a world point fixed to the body.</summary>
    public Vector3 GetPointVelocity(Vector3 worldPoint)
    {
        if (Body == null) return Vector3.Zero;
        return Body.Velocity.ToV() + Vector3.Cross(Body.AngularVelocity.ToV(), worldPoint - Body.Position.ToV());
    }

    public Vector3 GetRelativePointVelocity(Vector3 localPoint) => GetPointVelocity(transform.TransformPoint(localPoint));

    /// <summary>Moves the body to <paramref name="target"/> over the next step; a kinematic body sweeps there and pushes what is in the way.</summary>
    public void MovePosition(Vector3 target)
    {
        if (!JitterConvert.IsFinite(target)) { Log.Warn($"{this}: ignored non-finite MovePosition {target}"); return; }
        PendingMovePosition = target;
        QueueForStep();
    }

    public void MoveRotation(Quaternion target)
    {
        if (!JitterConvert.IsFinite(target)) { Log.Warn($"{this}: ignored invalid MoveRotation {target}"); return; }
        PendingMoveRotation = Quaternion.Normalize(target);
        QueueForStep();
    }

    /// <summary>The pose to draw: the exact pose, or with <see cref="interpolation"/> the blend between the last two steps.</summary>
    public void GetRenderPose(out Vector3 renderPosition, out Quaternion renderRotation)
    {
        if (!interpolation || Body == null || !HasPreviousPose)
        {
            renderPosition = transform.position;
            renderRotation = transform.rotation;
            return;
        }
        float t = PhysicsWorld.Current?.InterpolationFactor ?? 1f;
        renderPosition = Vector3.Lerp(PreviousPosition, transform.position, t);
        renderRotation = Quaternion.Slerp(PreviousRotation, transform.rotation, t);
    }

    // ---- Engine side ----

    internal JBody? Body;
    /// <summary>
    /// This object's transform, held here because the step reads it for every body several times and the
    /// way through the scene object is one more dependent load each time (an object keeps its transform).
    /// </summary>
    internal Transform PoseTransform => _poseTransform ??= transform;
    private Transform? _poseTransform;
    /// <summary>Whether a collider sits below the body's own object, so that its placement can go stale.</summary>
    internal bool HasOffsetColliders;
    /// <summary>The world this body is in and its place there, while it has a Jitter body.</summary>
    internal PhysicsWorld? World;
    internal int BodyIndex = -1;

    /// <summary>A force or move waits for the next step: that step must look at the body even if it sleeps.</summary>
    private void QueueForStep()
    {
        World?.QueueForStep(BodyIndex);
    }
    internal readonly List<Collider> Colliders = new();
    internal readonly List<WheelCollider> Wheels = new();
    /// <summary>What this body's wheels may hit this step, gathered by the first of them to cast.</summary>
    internal NearbySolids? SuspensionSolids;
    internal Vector3 PendingForce, PendingTorque;
    internal Vector3? PendingMovePosition;
    internal Quaternion? PendingMoveRotation;
    internal Vector3 WrittenPosition, PreviousPosition;
    internal Quaternion WrittenRotation, PreviousRotation;
    internal bool HasPreviousPose;
    internal bool FallReported;
    internal int PhysicsId;
    internal bool CenterOfMassSet => _centerOfMassSet;
    internal Vector3 AutoCenterOfMass { set => _centerOfMass = value; }
    internal Vector3 StoredVelocity => _velocity;
    internal Vector3 StoredAngularVelocity => _angularVelocity;

    internal void RememberVelocities()
    {
        if (Body == null) return;
        _velocity = Body.Velocity.ToV();
        _angularVelocity = Body.AngularVelocity.ToV();
    }

    protected override void OnEnable() => PhysicsWorld.Require().AddBody(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveBody(this);

    private void AddLinear(Vector3 value, ForceMode mode)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingForce += value; QueueForStep(); break;
            case ForceMode.Acceleration: PendingForce += value * _mass; QueueForStep(); break;
            case ForceMode.Impulse: ChangeVelocity(value / _mass); break;
            case ForceMode.VelocityChange: ChangeVelocity(value); break;
        }
    }

    private void AddAngular(Vector3 value, ForceMode mode)
    {
        if (_isKinematic) return;
        switch (mode)
        {
            case ForceMode.Force: PendingTorque += value; QueueForStep(); break;
            case ForceMode.Acceleration: PendingTorque += ApplyInertia(value); QueueForStep(); break;
            case ForceMode.Impulse: ChangeAngularVelocity(ApplyInverseInertia(value)); break;
            case ForceMode.VelocityChange: ChangeAngularVelocity(value); break;
        }
    }

    private void ChangeVelocity(Vector3 delta)
    {
        if (Body == null) { _velocity += MaskLinear(delta); return; }
        Body.Velocity = (Body.Velocity.ToV() + MaskLinear(delta)).ToJ();
        WakeIfStill();
    }

    private void ChangeAngularVelocity(Vector3 delta)
    {
        if (Body == null) { _angularVelocity += MaskAngular(delta); return; }
        Body.AngularVelocity = (Body.AngularVelocity.ToV() + MaskAngular(delta)).ToJ();
        WakeIfStill();
    }

    private void WakeIfStill()
    {
        if (Body != null && !Body.IsActive && !_isKinematic) Body.SetActivationState(true);
    }

    /// <summary>World inverse inertia times a torque: the spin change per unit time.</summary>
    internal Vector3 ApplyInverseInertia(Vector3 torque)
    {
        if (Body == null) return torque / _mass;
        JMatrix invWorld = (JMatrix)Body.Data.InverseInertiaWorld;
        JVector t = torque.ToJ();
        return JVector.Transform(t, invWorld).ToV();
    }

    private Vector3 ApplyInertia(Vector3 angularAcceleration)
    {
        if (Body == null) return angularAcceleration * _mass;
        JMatrix invWorld = (JMatrix)Body.Data.InverseInertiaWorld;
        if (!JMatrix.Inverse(invWorld, out JMatrix world)) return Vector3.Zero;
        JVector a = angularAcceleration.ToJ();
        return JVector.Transform(a, world).ToV();
    }

    internal Vector3 MaskLinear(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezePositionX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezePositionZ) != 0) v.Z = 0f;
        return v;
    }

    internal Vector3 MaskAngular(Vector3 v)
    {
        if ((_constraints & RigidbodyConstraints.FreezeRotationX) != 0) v.X = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationY) != 0) v.Y = 0f;
        if ((_constraints & RigidbodyConstraints.FreezeRotationZ) != 0) v.Z = 0f;
        return v;
    }

    private bool RejectNegative(string property, float value)
    {
        if (float.IsFinite(value) && value >= 0f) return false;
        Log.Warn($"{this}: ignored {property} {value} (must be 0 or more)");
        return true;
    }

    private bool RejectForce(string call, Vector3 value)
    {
        if (JitterConvert.IsFinite(value)) return false;
        Log.Warn($"{this}: {call} ignored non-finite value {value}");
        return true;
    }
}
