using System.Numerics;
using System.Runtime.CompilerServices;
using System.Runtime.InteropServices;
using Jitter2;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.Dynamics;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>
/// The physics of one engine host, over a Jitter2 world. Each step: transforms that game code moved
/// are pushed into Jitter, wheels and queued forces act, the world steps (single-threaded and in
/// Jitter's deterministic solve mode, so runs repeat exactly), poses come back to the transforms, drag applies, and trigger and collision
/// callbacks go out in a fixed order. Created on first use by a collider or rigid body.
/// </summary>
public sealed class PhysicsWorld : IFrameSystem, IBroadPhaseFilter, INarrowPhaseFilter
{
    /// <summary>A body below this height is reported once: it has most likely fallen out of the level.</summary>
    public const float FloorHeight = -100f;

    /// <summary>Narrow-phase points closer than this count as touching for collision callbacks.</summary>
    private const float TouchTolerance = 0.01f;

    /// <summary>
    /// A kinematic body this near its move's target after the step is there but for rounding: within a
    /// millimetre, and turned less than about a sixth of a degree (1 − the quaternions' dot product).
    /// </summary>
    private const float SnapDistance = 1e-3f, SnapTurn = 1e-6f;

    private readonly World _world = new();
    private readonly TriangleEdgeCollisionFilter _edgeFilter = new();
    private readonly List<RigidBody> _bodies = new();
    private readonly List<ColliderAttachment> _statics = new();
    private readonly List<ColliderAttachment> _movedStatics = new();
    private readonly List<Collider> _triggers = new();
    private readonly List<WheelCollider> _wheels = new();
    private readonly Dictionary<RigidBodyShape, Collider> _shapeOwners = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<ulong, Collider> _shapeIds = new();
    private readonly HashSet<long> _ignoredPairs = new();
    private readonly uint[] _layerCollides = new uint[32];
    private readonly List<LocalShape> _shapeScratch = new();
    private readonly List<IDynamicTreeProxy> _queryScratch = new();
    private int _nextId;

    public PhysicsWorld()
    {
        Array.Fill(_layerCollides, uint.MaxValue);
        _world.Gravity = new JVector(0f, -9.81f, 0f);
        _world.BroadPhaseFilter = this;
        _world.NarrowPhaseFilter = this;
        // Sleeping bodies must wake when a kinematic body or game code touches them; Jitter does that.
        _world.AllowDeactivation = true;
        // Jitter's regular solver takes contacts in the order the narrow phase made them, which walks the
        // broad phase's pair set in slot order; the pairs are hashed with HashCode.Combine, seeded afresh
        // by every process. A body on a sheet of triangles (hillside ground) makes several contacts in one
        // step, so the same run came out a little different in each process. This mode solves in a fixed order.
        _world.SolveMode = SolveMode.Deterministic;
        Events = new ContactEvents(this);
        Queries = new PhysicsQueries(this);
    }

    internal static PhysicsWorld? Current => EngineHost.Current?.GetSystem<PhysicsWorld>();
    internal static PhysicsWorld Require() => EngineHost.RequireCurrent().GetOrAddSystem<PhysicsWorld>();

    /// <summary>The underlying Jitter world, for tools and benchmarks; game code goes through the components.</summary>
    public World JitterWorld => _world;

    internal ContactEvents Events { get; }
    internal PhysicsQueries Queries { get; }
    internal IReadOnlyList<RigidBody> Bodies => _bodies;

    public Vector3 gravity
    {
        get => _world.Gravity.ToV();
        set
        {
            if (!JitterConvert.IsFinite(value)) { Log.Warn($"Physics.gravity: ignored non-finite value {value}"); return; }
            _world.Gravity = value.ToJ();
        }
    }

    /// <summary>How far the frame is into the next physics step, 0..1, for drawing interpolated poses.</summary>
    internal float InterpolationFactor
    {
        get
        {
            float step = Time.fixedDeltaTime;
            EngineHost? host = EngineHost.Current;
            if (host == null || !(step > 0f)) return 1f;
            return Math.Clamp((float)(host.FixedAccumulator / step), 0f, 1f);
        }
    }

    internal Collider? OwnerOf(IDynamicTreeProxy proxy) => proxy is RigidBodyShape shape ? OwnerOf(shape) : null;

    /// <summary>
    /// A static body carries its one collider as its tag, and a rigid body with one collider owns all of
    /// its shapes: both spare the lookup, which leaves it for compound bodies only.
    /// </summary>
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
    internal Collider? OwnerOf(RigidBodyShape shape)
    {
        object? tag = shape.RigidBody?.Tag;
        // The sealed body type is one type-handle compare; the collider test walks the class chain, and
        // a moving body's tag would walk all of it only to fail.
        if (tag is RigidBody rb)
        {
            if (rb.Colliders.Count == 1)
            {
                Collider only = rb.Colliders[0];
                if (only.Attachment != null) return only;
            }
        }
        else if (tag is Collider own)
        {
            return own.Attachment != null ? own : null;
        }
        return OwnerByShape(shape);
    }

    // Kept out of line so that the common cases above stay small enough to sit inside the query filters.
    [MethodImpl(MethodImplOptions.NoInlining)]
    private Collider? OwnerByShape(RigidBodyShape shape) => _shapeOwners.TryGetValue(shape, out Collider? c) ? c : null;

    // ---- Layers and ignored pairs ----

    internal void IgnoreLayerCollision(int a, int b, bool ignore)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Warn($"Physics.IgnoreLayerCollision: ignored layers {a}, {b} (0..31)"); return; }
        if (ignore) { _layerCollides[a] &= ~(1u << b); _layerCollides[b] &= ~(1u << a); }
        else { _layerCollides[a] |= 1u << b; _layerCollides[b] |= 1u << a; }
    }

    internal bool GetIgnoreLayerCollision(int a, int b) =>
        (uint)a <= 31 && (uint)b <= 31 && (_layerCollides[a] & (1u << b)) == 0;

    internal void IgnoreCollision(Collider a, Collider b, bool ignore)
    {
        EnsureId(a);
        EnsureId(b);
        long key = PairKey.Of(a.PhysicsId, b.PhysicsId);
        if (ignore) _ignoredPairs.Add(key); else _ignoredPairs.Remove(key);
    }

    internal bool GetIgnoreCollision(Collider a, Collider b) =>
        a.PhysicsId != 0 && b.PhysicsId != 0 && _ignoredPairs.Contains(PairKey.Of(a.PhysicsId, b.PhysicsId));

    /// <summary>Whether two solid or trigger colliders may interact at all.</summary>
    internal bool MayInteract(Collider a, Collider b)
    {
        if ((_layerCollides[a.sceneObject.layer & 31] & (1u << (b.sceneObject.layer & 31))) == 0) return false;
        return _ignoredPairs.Count == 0 || !_ignoredPairs.Contains(PairKey.Of(a.PhysicsId, b.PhysicsId));
    }

    bool IBroadPhaseFilter.Filter(IDynamicTreeProxy proxyA, IDynamicTreeProxy proxyB)
    {
        Collider? a = OwnerOf(proxyA), b = OwnerOf(proxyB);
        if (a == null || b == null) return true;
        // Triggers never push: their overlaps are found separately.
        if (a.isTrigger || b.isTrigger) return false;
        return MayInteract(a, b);
    }

    bool INarrowPhaseFilter.Filter(RigidBodyShape shapeA, RigidBodyShape shapeB, ref JVector pointA, ref JVector pointB, ref JVector normal, ref float penetration)
    {
        if (!_edgeFilter.Filter(shapeA, shapeB, ref pointA, ref pointB, ref normal, ref penetration)) return false;
        if (penetration > -TouchTolerance && OwnerOf(shapeA) is Collider a && OwnerOf(shapeB) is Collider b)
        {
            Vector3 point = (pointA.ToV() + pointB.ToV()) * 0.5f;
            Events.RecordContact(a, b, point, normal.ToV(), -penetration);
        }
        return true;
    }

    internal static MotionAxes ToMotionAxes(RigidbodyConstraints c)
    {
        MotionAxes axes = MotionAxes.All;
        if ((c & RigidbodyConstraints.FreezePositionX) != 0) axes &= ~MotionAxes.LinearX;
        if ((c & RigidbodyConstraints.FreezePositionY) != 0) axes &= ~MotionAxes.LinearY;
        if ((c & RigidbodyConstraints.FreezePositionZ) != 0) axes &= ~MotionAxes.LinearZ;
        if ((c & RigidbodyConstraints.FreezeRotationX) != 0) axes &= ~MotionAxes.AngularX;
        if ((c & RigidbodyConstraints.FreezeRotationY) != 0) axes &= ~MotionAxes.AngularY;
        if ((c & RigidbodyConstraints.FreezeRotationZ) != 0) axes &= ~MotionAxes.AngularZ;
        return axes;
    }

    private int EnsureId(Collider c) => c.PhysicsId != 0 ? c.PhysicsId : (c.PhysicsId = ++_nextId);

    // ---- Bodies ----

    internal void AddBody(RigidBody rb)
    {
        if (rb.Body != null) return;
        if (rb.PhysicsId == 0) rb.PhysicsId = ++_nextId;
        JBody body = _world.CreateRigidBody();
        body.Tag = rb;
        body.Damping = (0f, 0f);
        body.AffectedByGravity = rb.useGravity;
        body.EnableCcd = rb.continuousCollision;
        body.AllowedMotion = ToMotionAxes(rb.constraints);
        rb.Body = body;
        ApplyMotionType(rb);
        _bodies.Add(rb);
        rb.World = this;
        rb.BodyIndex = _bodies.Count - 1;
        if (_slots.Length < _bodies.Count) Array.Resize(ref _slots, Math.Max(_bodies.Count, _slots.Length * 2));
        // A stamp no transform has, so the first step looks at it whatever it does.
        _slots[rb.BodyIndex] = new BodySlot { Transform = rb.PoseTransform, PoseStamp = int.MinValue, Queued = true };

        // Colliders already live below this body (static or under a further parent body) move over.
        foreach (Collider c in rb.GetComponentsInChildren<Collider>())
        {
            if (c.Attachment == null || FindOwner(c) != rb) continue;
            DetachShapes(c);
            rb.Colliders.Add(c);
            c.Attachment = new ColliderAttachment(c, rb, body);
        }
        RebuildBody(rb);
        body.Velocity = rb.MaskLinear(rb.StoredVelocity).ToJ();
        body.AngularVelocity = rb.MaskAngular(rb.StoredAngularVelocity).ToJ();
        rb.HasPreviousPose = false;
    }

    internal void RemoveBody(RigidBody rb)
    {
        if (rb.Body == null) return;
        rb.RememberVelocities();
        var moving = rb.Colliders.ToArray();
        foreach (Collider c in moving) DetachShapes(c);
        rb.Colliders.Clear();
        _world.Remove(rb.Body);
        rb.Body = null;
        int index = rb.BodyIndex;
        _bodies.RemoveAt(index);
        Array.Copy(_slots, index + 1, _slots, index, _bodies.Count - index);
        _slots[_bodies.Count] = default;
        for (int i = index; i < _bodies.Count; i++) _bodies[i].BodyIndex = i;
        rb.BodyIndex = -1;
        rb.World = null;
        // What this body carried stays in the world: under a parent body, or static.
        foreach (Collider c in moving)
        {
            c.Attachment = null;
            if (c.isAlive && c.isActiveAndEnabled && c.sceneObject.IsLive) AttachShapes(c);
        }
    }

    internal void ApplyMotionType(RigidBody rb)
    {
        if (rb.Body == null) return;
        rb.Body.MotionType = rb.isKinematic ? MotionType.Kinematic : MotionType.Dynamic;
        if (rb.isKinematic)
        {
            rb.Body.Velocity = JVector.Zero;
            rb.Body.AngularVelocity = JVector.Zero;
        }
        rb.Body.SetActivationState(true);
    }

    private static RigidBody? FindOwner(Collider c)
    {
        for (Transform? t = c.transform; t != null; t = t.parent)
        {
            RigidBody? rb = t.sceneObject.GetComponent<RigidBody>();
            if (rb != null && rb.Body != null) return rb;
        }
        return null;
    }

    /// <summary>Rebuilds a body's shapes, centre of mass and inertia from its colliders, keeping its pose.</summary>
    internal void RebuildBody(RigidBody rb, bool keepInertia = false)
    {
        JBody? body = rb.Body;
        if (body == null) return;
        JSymmetricMatrix keptInverseInertia = body.InverseInertia;

        foreach (RigidBodyShape old in body.Shapes) { _shapeOwners.Remove(old); _shapeIds.Remove(old.ShapeId); }
        body.ClearShapes(MassInertiaUpdateMode.Preserve);
        foreach (Collider c in rb.Colliders) c.Attachment!.Shapes.Clear();

        Transform bt = rb.PoseTransform;
        Quaternion bodyRot = bt.rotation;
        Quaternion invBodyRot = Quaternion.Inverse(bodyRot);
        Vector3 bodyPos = bt.position;

        // First pass: every primitive in the body's frame, and the volume-weighted centre.
        var placed = new List<(Collider c, LocalShape s, Vector3 offset, Quaternion rot)>();
        Vector3 weighted = Vector3.Zero;
        float volume = 0f;
        float friction = 0f, bounce = 0f;
        int solid = 0;
        rb.HasOffsetColliders = false;
        foreach (Collider c in rb.Colliders)
        {
            Transform ct = c.transform;
            if (ct != bt) rb.HasOffsetColliders = true;
            // Stamped whether or not it makes a shape, so that one too small to collide is not rebuilt every step.
            c.Attachment!.PlacedStamp = ColliderAttachment.StampBetween(ct, bt);
            Quaternion relRot = invBodyRot * ct.rotation;
            Vector3 relPos = Vector3.Transform(ct.position - bodyPos, invBodyRot);
            _shapeScratch.Clear();
            c.CreateShapes(ct.lossyScale, _shapeScratch);
            foreach (LocalShape s in _shapeScratch)
            {
                Vector3 offset = relPos + Vector3.Transform(s.Offset, relRot);
                Quaternion rot = relRot * s.Rotation;
                placed.Add((c, s, offset, rot));
                if (s.HasVolume && !c.isTrigger)
                {
                    s.Shape.CalculateMassInertia(out _, out _, out float v);
                    weighted += offset * v;
                    volume += v;
                }
            }
            if (!c.isTrigger) { friction += c.Friction; bounce += c.Bounciness; solid++; }
        }
        if (rb.BodyIndex >= 0) _slots[rb.BodyIndex].OffsetColliders = rb.HasOffsetColliders;
        if (!rb.CenterOfMassSet) rb.AutoCenterOfMass = volume > 0f ? weighted / volume : Vector3.Zero;
        Vector3 com = rb.centerOfMass;

        // Second pass: shapes around the centre of mass, which is the Jitter body's origin.
        var inertia = new JSymmetricMatrix();
        float shapeMass = 0f;
        foreach ((Collider c, LocalShape s, Vector3 offset, Quaternion rot) in placed)
        {
            Vector3 o = offset - com;
            RigidBodyShape shape = o.LengthSquared() < 1e-12f && rot == Quaternion.Identity
                ? s.Shape
                : new TransformedShape(s.Shape, o.ToJ(), JitterConvert.ToJMatrix(rot));
            body.AddShape(shape, MassInertiaUpdateMode.Preserve);
            c.Attachment!.Shapes.Add(shape);
            _shapeOwners[shape] = c;
            _shapeIds[shape.ShapeId] = c;
            if (s.HasVolume && !c.isTrigger)
            {
                shape.CalculateMassInertia(out JSymmetricMatrix i, out _, out float m);
                inertia = inertia + i;
                shapeMass += m;
            }
        }

        if (keepInertia)
        {
            body.SetMassInertia(in keptInverseInertia, 1f / rb.mass, setAsInverse: true);
        }
        else if (shapeMass > 0f)
        {
            JSymmetricMatrix scaled = inertia * (rb.mass / shapeMass);
            body.SetMassInertia(in scaled, rb.mass);
        }
        else
        {
            body.SetMassInertia(rb.mass);
        }
        if (solid > 0)
        {
            body.Friction = friction / solid;
            body.Restitution = bounce / solid;
        }
        body.Position = (bodyPos + Vector3.Transform(com, bodyRot)).ToJ();
        body.Orientation = bodyRot.ToJ();
        rb.WrittenPosition = bodyPos;
        rb.WrittenRotation = bodyRot;
        body.SetActivationState(true);
    }

    // ---- Colliders ----

    internal void AddCollider(Collider c)
    {
        EnsureId(c);
        if (c.Attachment != null) return;
        AttachShapes(c);
    }

    internal void RemoveCollider(Collider c)
    {
        if (c.Attachment == null) return;
        Events.ColliderGone(c);
        DetachShapes(c);
        c.Attachment = null;
    }

    /// <summary>After a shape value changed: same attachment, new shapes, no exit or enter.</summary>
    internal void RebuildCollider(Collider c)
    {
        ColliderAttachment? a = c.Attachment;
        if (a == null) return;
        if (a.Owner != null) { RebuildBody(a.Owner); UpdateTriggerList(c); return; }
        DetachShapes(c);
        c.Attachment = null;
        AttachShapes(c);
    }

    private void AttachShapes(Collider c)
    {
        RigidBody? owner = FindOwner(c);
        if (owner != null)
        {
            c.Attachment = new ColliderAttachment(c, owner, owner.Body!);
            owner.Colliders.Add(c);
            RebuildBody(owner);
        }
        else
        {
            JBody body = _world.CreateRigidBody();
            body.Tag = c;
            Transform t = c.transform;
            var a = new ColliderAttachment(c, null, body)
            {
                SyncedPosition = t.position,
                SyncedRotation = t.rotation,
                SyncedScale = t.lossyScale,
                MovedList = _movedStatics,
            };
            a.Listen(t);
            c.Attachment = a;
            _shapeScratch.Clear();
            c.CreateShapes(a.SyncedScale, _shapeScratch);
            foreach (LocalShape s in _shapeScratch)
            {
                RigidBodyShape shape = s.Offset.LengthSquared() < 1e-12f && s.Rotation == Quaternion.Identity
                    ? s.Shape
                    : new TransformedShape(s.Shape, s.Offset.ToJ(), JitterConvert.ToJMatrix(s.Rotation));
                body.AddShape(shape, MassInertiaUpdateMode.Preserve);
                a.Shapes.Add(shape);
                _shapeOwners[shape] = c;
                _shapeIds[shape.ShapeId] = c;
            }
            body.Friction = c.Friction;
            body.Restitution = c.Bounciness;
            body.Position = a.SyncedPosition.ToJ();
            body.Orientation = a.SyncedRotation.ToJ();
            body.MotionType = MotionType.Static;
            foreach (RigidBodyShape s in a.Shapes) s.UpdateWorldBoundingBox();
            _statics.Add(a);
        }
        UpdateTriggerList(c);
    }

    private void DetachShapes(Collider c)
    {
        ColliderAttachment? a = c.Attachment;
        if (a == null) return;
        foreach (RigidBodyShape s in a.Shapes) { _shapeOwners.Remove(s); _shapeIds.Remove(s.ShapeId); }
        _triggers.Remove(c);
        if (a.Owner != null)
        {
            a.Owner.Colliders.Remove(c);
            if (a.Owner.Body != null) RebuildBody(a.Owner);
        }
        else
        {
            a.StopListening(c.transform);
            _world.Remove(a.Body);
            _statics.Remove(a);
        }
        a.Shapes.Clear();
    }

    private void UpdateTriggerList(Collider c)
    {
        bool listed = _triggers.Contains(c);
        if (c.isTrigger && c.Attachment != null && !listed) InsertById(_triggers, c);
        else if ((!c.isTrigger || c.Attachment == null) && listed) _triggers.Remove(c);
    }

    private static void InsertById(List<Collider> list, Collider c)
    {
        int i = list.Count;
        while (i > 0 && list[i - 1].PhysicsId > c.PhysicsId) i--;
        list.Insert(i, c);
    }

    internal void AddWheel(WheelCollider w)
    {
        if (!_wheels.Contains(w)) _wheels.Add(w);
    }

    internal void RemoveWheel(WheelCollider w) => _wheels.Remove(w);

    // ---- The step ----

    void IFrameSystem.FixedStep(float deltaTime) => Step(deltaTime);

    internal void Step(float dt)
    {
        if (_world.IsDisposed) return;
        SyncStatics();
        MarkAwakeBodies();
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref BodySlot slot = ref _slots[i];
            if (!slot.Awake && !slot.Queued && !slot.OffsetColliders && PoseStamp(slot.Transform) == slot.PoseStamp) continue;
            RigidBody rb = _bodies[i];
            if (ChildCollidersMoved(rb)) RebuildBody(rb);
            PushBodyPose(rb, dt);
            slot.PoseStamp = PoseStamp(slot.Transform);
        }
        // Nothing in the wheel passes adds or removes a wheel, so one span serves them all.
        Span<WheelCollider> wheels = CollectionsMarshal.AsSpan(_wheels);
        for (int i = 0; i < wheels.Length; i++) wheels[i].PlaceSuspension();
        Queries.BeginSuspensionRays();
        for (int i = 0; i < wheels.Length; i++) wheels[i].CastSuspension(dt, this);
        float invDt = 1f / dt;
        for (int i = 0; i < wheels.Length; i++) wheels[i].MeasureContact(dt, invDt);
        for (int i = 0; i < wheels.Length; i++) wheels[i].MeasureSlip(dt);
        for (int i = 0; i < wheels.Length; i++) wheels[i].ApplyContactForces(dt, invDt);
        for (int i = 0; i < _bodies.Count; i++)
        {
            // Forces always queue their body, so a sleeping body that is not queued has none.
            if (_slots[i].Awake || _slots[i].Queued) ApplyPendingForces(_bodies[i], dt);
        }

        Events.BeginStep();
        _world.Step(dt, multiThread: false);

        MarkAwakeBodies();
        for (int i = 0; i < _bodies.Count; i++)
        {
            ref BodySlot slot = ref _slots[i];
            if (!slot.Awake && !slot.Queued) continue;
            PullBodyPose(_bodies[i], dt);
            slot.Queued = false;
            slot.PoseStamp = PoseStamp(slot.Transform);
        }
        FindTriggerOverlaps();
        ScanContacts();
        Events.Dispatch();
    }

    /// <summary>
    /// What the step keeps per body, in the order of <see cref="_bodies"/>, so that a sleeping body nobody
    /// touched is passed over without reading the body, its transform's pose or its Jitter data.
    /// </summary>
    private struct BodySlot
    {
        public Transform Transform;
        /// <summary>The transform's pose versions up to its root when the step last looked at the body.</summary>
        public int PoseStamp;
        /// <summary>A force or move waits (set by the body), or the body is new.</summary>
        public bool Queued;
        public bool Awake;
        public bool OffsetColliders;
    }

    private BodySlot[] _slots = new BodySlot[16];

    internal void QueueForStep(int bodyIndex) => _slots[bodyIndex].Queued = true;

    /// <summary>Which bodies Jitter has awake now (its active list, read once instead of every body's flag).</summary>
    private void MarkAwakeBodies()
    {
        for (int i = 0; i < _bodies.Count; i++) _slots[i].Awake = false;
        foreach (JBody body in _world.RigidBodies.Active)
        {
            if (body.Tag is RigidBody rb && rb.Body == body && rb.BodyIndex >= 0) _slots[rb.BodyIndex].Awake = true;
        }
    }

    /// <summary>
    /// The local pose versions from a body's transform up to its root: unchanged exactly when neither it
    /// nor anything above it moved, turned, scaled or changed parent since the sum was taken.
    /// </summary>
    private static int PoseStamp(Transform t)
    {
        int stamp = 0;
        for (Transform? node = t; node != null; node = node.parent) stamp += node.LocalPoseVersion;
        return stamp;
    }

    /// <summary>Static colliders whose transforms moved since the last step follow them now.</summary>
    private void SyncStatics()
    {
        for (int i = 0; i < _movedStatics.Count; i++)
        {
            ColliderAttachment a = _movedStatics[i];
            a.MoveQueued = false;
            if (a.Collider.Attachment != a) continue; // detached since it moved
            Transform t = a.Collider.transform;
            Vector3 p = t.position; // reading the pose also re-arms the transform's change notice
            Quaternion r = t.rotation;
            if (t.lossyScale != a.SyncedScale)
            {
                RebuildCollider(a.Collider);
                continue;
            }
            if (p == a.SyncedPosition && r == a.SyncedRotation) continue;
            a.SyncedPosition = p;
            a.SyncedRotation = r;
            a.Body.Position = p.ToJ();
            a.Body.Orientation = r.ToJ();
            foreach (RigidBodyShape s in a.Shapes)
            {
                s.UpdateWorldBoundingBox();
                _world.DynamicTree.Update(s);
            }
        }
        _movedStatics.Clear();
    }

    /// <summary>
    /// Whether game code moved, turned or scaled a collider below the body's object (or something between)
    /// since the shapes were placed: the body's shapes then follow, as after a change of a shape value.
    /// A collider on the body's own object has nothing between, so this costs one comparison for it.
    /// </summary>
    private static bool ChildCollidersMoved(RigidBody rb)
    {
        if (!rb.HasOffsetColliders) return false;
        List<Collider> colliders = rb.Colliders;
        Transform bt = rb.PoseTransform;
        for (int i = 0; i < colliders.Count; i++)
        {
            Collider c = colliders[i];
            Transform ct = c.transform;
            if (ct == bt) continue;
            int stamp = ColliderAttachment.StampBetween(ct, bt);
            if (stamp >= 0 && stamp != c.Attachment!.PlacedStamp) return true;
        }
        return false;
    }

    private static void PushBodyPose(RigidBody rb, float dt)
    {
        JBody body = rb.Body!;
        Transform t = rb.PoseTransform;
        Vector3 p = t.position;
        Quaternion r = t.rotation;
        Vector3 com = rb.centerOfMass;
        rb.PreviousPosition = p;
        rb.PreviousRotation = r;

        if (p != rb.WrittenPosition || r != rb.WrittenRotation)
        {
            // Game code moved the transform: the body jumps there.
            body.Position = (p + Vector3.Transform(com, r)).ToJ();
            body.Orientation = r.ToJ();
            body.SetActivationState(true);
            rb.WrittenPosition = p;
            rb.WrittenRotation = r;
            rb.HasPreviousPose = false;
        }
        else
        {
            rb.HasPreviousPose = true;
        }

        Vector3? movePos = rb.PendingMovePosition;
        Quaternion? moveRot = rb.PendingMoveRotation;
        if (movePos == null && moveRot == null)
        {
            if (rb.isKinematic && body.IsActive) { body.Velocity = JVector.Zero; body.AngularVelocity = JVector.Zero; }
            return;
        }
        Vector3 targetPos = movePos ?? p;
        Quaternion targetRot = moveRot ?? r;
        if (rb.isKinematic)
        {
            // A kinematic body gets the velocity that carries it there in one step, so it pushes.
            Vector3 from = body.Position.ToV();
            Vector3 to = targetPos + Vector3.Transform(com, targetRot);
            body.Velocity = ((to - from) / dt).ToJ();
            Quaternion delta = Quaternion.Normalize(targetRot * Quaternion.Inverse(r));
            if (delta.W < 0f) delta = -delta;
            float angle = 2f * MathF.Acos(Math.Clamp(delta.W, -1f, 1f));
            float s = MathF.Sqrt(MathF.Max(1f - delta.W * delta.W, 0f));
            Vector3 axis = s > 1e-6f ? new Vector3(delta.X, delta.Y, delta.Z) / s : Vector3.Zero;
            body.AngularVelocity = (axis * (angle / dt)).ToJ();
            body.SetActivationState(true);
        }
        else
        {
            body.Position = (targetPos + Vector3.Transform(com, targetRot)).ToJ();
            body.Orientation = targetRot.ToJ();
            body.SetActivationState(true);
            rb.PendingMovePosition = null;
            rb.PendingMoveRotation = null;
        }
    }

    private static void ApplyPendingForces(RigidBody rb, float dt)
    {
        Vector3 f = rb.PendingForce, tq = rb.PendingTorque;
        rb.PendingForce = Vector3.Zero;
        rb.PendingTorque = Vector3.Zero;
        if (rb.isKinematic || (f == Vector3.Zero && tq == Vector3.Zero)) return;
        JBody body = rb.Body!;
        if (!body.IsActive) body.SetActivationState(true);
        // Straight into the body's data: the property setters also re-wake the island every call,
        // which costs more than the whole force sum.
        ref RigidBodyData data = ref body.Data;
        data.Velocity += rb.MaskLinear(f * (dt / rb.mass)).ToJ();
        data.AngularVelocity += rb.MaskAngular(rb.ApplyInverseInertia(tq) * dt).ToJ();
    }

    private static void PullBodyPose(RigidBody rb, float dt)
    {
        JBody body = rb.Body!;
        Transform t = rb.PoseTransform;
        if (rb.isKinematic && (rb.PendingMovePosition != null || rb.PendingMoveRotation != null))
        {
            Vector3 p = rb.PendingMovePosition ?? t.position;
            Quaternion r = rb.PendingMoveRotation ?? t.rotation;
            rb.PendingMovePosition = null;
            rb.PendingMoveRotation = null;
            Vector3 target = p + Vector3.Transform(rb.centerOfMass, r);
            ref RigidBodyData data = ref body.Data;
            if (Vector3.DistanceSquared(data.Position.ToV(), target) < SnapDistance * SnapDistance
                && MathF.Abs(Quaternion.Dot(data.Orientation.ToQ(), r)) > 1f - SnapTurn)
            {
                // The step carried the body there, within rounding, and placed its shapes in the broad
                // phase: the snap goes straight into its data. The setters would take every shape out of
                // the tree and put it back, twice a step for each moving kinematic body.
                data.Position = target.ToJ();
                data.Orientation = r.ToJ();
            }
            else
            {
                body.Position = target.ToJ();
                body.Orientation = r.ToJ();
            }
            data = ref body.Data;
            data.Velocity = JVector.Zero;
            data.AngularVelocity = JVector.Zero;
        }
        else if (!body.IsActive)
        {
            return;
        }

        Quaternion rot = Quaternion.Normalize(body.Orientation.ToQ());
        Vector3 pos = body.Position.ToV() - Vector3.Transform(rb.centerOfMass, rot);
        if (!JitterConvert.IsFinite(pos) || !JitterConvert.IsFinite(rot))
        {
            Log.Error($"{rb}: physics produced a non-finite pose; body put back where it was and stopped");
            body.Position = (rb.WrittenPosition + Vector3.Transform(rb.centerOfMass, rb.WrittenRotation)).ToJ();
            body.Orientation = rb.WrittenRotation.ToJ();
            body.Velocity = JVector.Zero;
            body.AngularVelocity = JVector.Zero;
            return;
        }
        t.SetWorldPose(pos, rot);
        rb.WrittenPosition = t.position;
        rb.WrittenRotation = t.rotation;

        if (!rb.isKinematic)
        {
            // Scaling keeps locked axes at zero and the body is awake here, so the velocity setters'
            // masking and wake-up have nothing to do: write the data directly.
            ref RigidBodyData data = ref body.Data;
            if (rb.drag > 0f) data.Velocity *= 1f / (1f + rb.drag * dt);
            if (rb.angularDrag > 0f) data.AngularVelocity *= 1f / (1f + rb.angularDrag * dt);
        }

        if (pos.Y < FloorHeight)
        {
            if (!rb.FallReported) Log.Warn($"{rb}: fell below y = {FloorHeight} (now at {pos})");
            rb.FallReported = true;
        }
        else
        {
            rb.FallReported = false;
        }
    }

    /// <summary>
    /// Pairs Jitter keeps contacts for count as touching even when the narrow phase did not run
    /// for them this step (resting bodies). Only awake islands' contacts are read: a pair whose
    /// bodies all sleep or are static stays touching through the dispatcher's resting rule, so the
    /// cold contact data of a sleeping pile is not walked every step.
    /// </summary>
    private void ScanContacts()
    {
        Span<ContactData> contacts = _world.RawData.ActiveContacts;
        for (int i = 0; i < contacts.Length; i++)
        {
            ref ContactData cd = ref contacts[i];
            if ((cd.UsageMask & ContactData.MaskContactAll) == 0) continue;
            if (!_shapeIds.TryGetValue(cd.Key.Key1, out Collider? a) || !_shapeIds.TryGetValue(cd.Key.Key2, out Collider? b)) continue;
            if (Events.HasContactThisStep(a, b)) continue;
            ref ContactData.Contact c = ref cd.Contact0;
            if ((cd.UsageMask & ContactData.MaskContact0) == 0)
            {
                if ((cd.UsageMask & ContactData.MaskContact1) != 0) c = ref cd.Contact1;
                else if ((cd.UsageMask & ContactData.MaskContact2) != 0) c = ref cd.Contact2;
                else c = ref cd.Contact3;
            }
            Vector3 point = cd.Body1.Data.Position.ToV() + c.RelativePosition1.ToV();
            Events.RecordContact(a, b, point, c.Normal.ToV(), 0f);
        }
    }

    private void FindTriggerOverlaps()
    {
        DynamicTree tree = _world.DynamicTree;
        for (int i = 0; i < _triggers.Count; i++)
        {
            Collider trigger = _triggers[i];
            ColliderAttachment a = trigger.Attachment!;
            foreach (RigidBodyShape shape in a.Shapes)
            {
                _queryScratch.Clear();
                JBoundingBox box = shape.WorldBoundingBox;
                tree.Query(_queryScratch, in box);
                for (int k = 0; k < _queryScratch.Count; k++)
                {
                    if (_queryScratch[k] is not RigidBodyShape other || other.RigidBody == shape.RigidBody) continue;
                    if (!_shapeOwners.TryGetValue(other, out Collider? oc) || oc == trigger) continue;
                    // Two triggers meet once, from the one with the smaller id.
                    if (oc.isTrigger && oc.PhysicsId < trigger.PhysicsId) continue;
                    if (shape.RigidBody.MotionType == MotionType.Static && other.RigidBody.MotionType == MotionType.Static) continue;
                    if (!MayInteract(trigger, oc)) continue;
                    if (Events.HasTriggerThisStep(trigger, oc)) continue;
                    JQuaternion oa = shape.RigidBody.Orientation, ob = other.RigidBody.Orientation;
                    JVector pa = shape.RigidBody.Position, pb = other.RigidBody.Position;
                    RigidBodyShape sa = shape, sb = other;
                    if (NarrowPhase.Overlap(in sa, in sb, in oa, in ob, in pa, in pb)) Events.RecordTrigger(trigger, oc);
                }
            }
        }
    }

    internal void CollectDebugShapes(List<DebugShape> output)
    {
        foreach (ColliderAttachment a in _statics)
            a.Collider.CollectDebugShapes(output, a.Collider.isTrigger ? PhysicsDebug.TriggerColor : PhysicsDebug.StaticColor);
        foreach (RigidBody rb in _bodies)
        {
            Color color = rb.isKinematic ? PhysicsDebug.KinematicColor : rb.IsSleeping() ? PhysicsDebug.SleepingColor : PhysicsDebug.DynamicColor;
            foreach (Collider c in rb.Colliders) c.CollectDebugShapes(output, c.isTrigger ? PhysicsDebug.TriggerColor : color);
        }
        foreach (WheelCollider w in _wheels) w.CollectDebugShapes(output);
    }

    void IFrameSystem.Shutdown() => _world.Dispose();
}
