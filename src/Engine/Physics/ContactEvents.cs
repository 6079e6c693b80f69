using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Turns each step's touching pairs into enter, stay and exit callbacks. Pairs are kept sorted by
/// collider ids so the callbacks come in the same order every run.
/// </summary>
internal sealed class ContactEvents
{
    private sealed class Pair
    {
        public long Key;
        public Collider A = null!, B = null!;
        public RigidBody? BodyA, BodyB; // kept so an exit still reaches the body after a collider left
        public bool IsTrigger;
        public bool Touching;
        public bool SeenThisStep;
        public int MissedSteps;
        public bool HasContact;
        public Vector3 Point, Normal; // normal from A toward B
        public float Separation;
        public readonly Collision ForA = new(), ForB = new();
        public QuietObject QuietA, QuietB;
    }

    /// <summary>
    /// An object found with no component that takes any collision callback, and its component list as
    /// it was then. Lists only ever append or remove, so while the count and the last component are the
    /// same, no component came or went and the object still has nobody to tell: a resting pair skips
    /// the walk over both objects' components every step.
    /// </summary>
    private struct QuietObject
    {
        public SceneObject? Object;
        public int Count;
        public Component? Last;
    }

    private const Callbacks AnyCollision = Callbacks.OnCollisionEnter | Callbacks.OnCollisionStay | Callbacks.OnCollisionExit;

    private readonly PhysicsWorld _world;
    private readonly Dictionary<long, Pair> _byKey = new();
    private readonly List<Pair> _pairs = new();
    private readonly List<Pair> _gone = new();
    private readonly Stack<Pair> _pool = new();
    private bool _sortNeeded;
    private static readonly Comparison<Pair> ByKey = static (x, y) => x.Key.CompareTo(y.Key);

    public ContactEvents(PhysicsWorld world) => _world = world;

    public void BeginStep()
    {
        for (int i = 0; i < _pairs.Count; i++) _pairs[i].SeenThisStep = false;
    }

    public void RecordContact(Collider a, Collider b, Vector3 point, Vector3 normalAToB, float separation)
    {
        Pair p = Get(a, b, trigger: false);
        if (p.SeenThisStep && p.HasContact && p.Separation <= separation) return;
        p.SeenThisStep = true;
        p.HasContact = true;
        Refresh(p);
        p.Point = point;
        p.Normal = p.A == a ? normalAToB : -normalAToB;
        p.Separation = separation;
    }

    public void RecordTrigger(Collider trigger, Collider other)
    {
        Pair p = Get(trigger, other, trigger: true);
        p.SeenThisStep = true;
        Refresh(p);
    }

    private static void Refresh(Pair p)
    {
        p.BodyA = p.A.attachedRigidbody;
        p.BodyB = p.B.attachedRigidbody;
    }

    public bool HasContactThisStep(Collider a, Collider b) =>
        _byKey.TryGetValue(PairKey.Of(a.PhysicsId, b.PhysicsId), out Pair? p) && p.SeenThisStep && p.HasContact;

    public bool HasTriggerThisStep(Collider a, Collider b) =>
        _byKey.TryGetValue(PairKey.Of(a.PhysicsId, b.PhysicsId), out Pair? p) && p.SeenThisStep;

    /// <summary>A collider left the world: its pairs end with an exit at the next dispatch.</summary>
    public void ColliderGone(Collider c)
    {
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            Pair p = _pairs[i];
            if (p.A != c && p.B != c) continue;
            _pairs.RemoveAt(i);
            _byKey.Remove(p.Key);
            if (p.Touching) _gone.Add(p); else Recycle(p);
        }
    }

    /// <summary>
    /// Back to the pool without its colliders: the pool lives as long as the world, and a pair that
    /// still named them would keep a scene that has ended, with its whole city, alive.
    /// </summary>
    private void Recycle(Pair p)
    {
        p.A = p.B = null!;
        p.BodyA = p.BodyB = null;
        p.QuietA = p.QuietB = default;
        p.ForA.Clear();
        p.ForB.Clear();
        _pool.Push(p);
    }

    private Pair Get(Collider a, Collider b, bool trigger)
    {
        long key = PairKey.Of(a.PhysicsId, b.PhysicsId);
        if (_byKey.TryGetValue(key, out Pair? p)) return p;
        p = _pool.Count > 0 ? _pool.Pop() : new Pair();
        p.Key = key;
        (p.A, p.B) = a.PhysicsId < b.PhysicsId ? (a, b) : (b, a);
        p.IsTrigger = trigger;
        p.Touching = false;
        p.SeenThisStep = false;
        p.HasContact = false;
        p.MissedSteps = 0;
        p.QuietA = default;
        p.QuietB = default;
        _byKey.Add(key, p);
        _pairs.Add(p);
        _sortNeeded = true;
        return p;
    }

    public void Dispatch()
    {
        for (int i = 0; i < _gone.Count; i++)
        {
            Pair p = _gone[i];
            Deliver(p, Phase.Exit);
            Recycle(p);
        }
        _gone.Clear();

        if (_sortNeeded) { _pairs.Sort(ByKey); _sortNeeded = false; }
        for (int i = 0; i < _pairs.Count; i++)
        {
            Pair p = _pairs[i];
            if (!p.SeenThisStep && p.Touching && !p.IsTrigger && BothResting(p))
            {
                // Sleeping bodies are not tested again, yet they still touch.
                p.SeenThisStep = true;
            }
        }
        // Callbacks may add or drop colliders; walk a stable snapshot by index and skip the removed.
        int count = _pairs.Count;
        for (int i = 0; i < count && i < _pairs.Count; i++)
        {
            Pair p = _pairs[i];
            if (!p.SeenThisStep && p.Touching && !p.IsTrigger && ++p.MissedSteps < 2)
            {
                // A resting contact can drop out of Jitter's manifold for a single step; one step of
                // grace keeps that from reading as an exit and a new enter.
                Deliver(p, Phase.Stay);
                continue;
            }
            if (p.SeenThisStep)
            {
                p.MissedSteps = 0;
                Phase phase = p.Touching ? Phase.Stay : Phase.Enter;
                p.Touching = true;
                Deliver(p, phase);
            }
            else if (p.Touching)
            {
                p.Touching = false;
                Deliver(p, Phase.Exit);
            }
        }
        for (int i = _pairs.Count - 1; i >= 0; i--)
        {
            Pair p = _pairs[i];
            if (p.Touching || p.SeenThisStep) continue; // still touching, or in its grace step
            _pairs.RemoveAt(i);
            _byKey.Remove(p.Key);
            Recycle(p);
        }
    }

    private static bool BothResting(Pair p) => IsResting(p.A) && IsResting(p.B);

    private static bool IsResting(Collider c)
    {
        ColliderAttachment? a = c.Attachment;
        if (a == null) return false;
        return a.Owner == null || !a.Body.IsActive;
    }

    private enum Phase { Enter, Stay, Exit }

    private void Deliver(Pair p, Phase phase)
    {
        if (p.IsTrigger)
        {
            Callbacks flag = phase switch { Phase.Enter => Callbacks.OnTriggerEnter, Phase.Stay => Callbacks.OnTriggerStay, _ => Callbacks.OnTriggerExit };
            SendTrigger(p.A, p.BodyA, p.B, flag);
            SendTrigger(p.B, p.BodyB, p.A, flag);
            return;
        }
        // With no collision listener running anywhere the pair's state is kept, and nobody is looked for.
        if (EngineHost.Current is { Updates.CollisionListeners: 0 }) return;
        Callbacks cflag = phase switch { Phase.Enter => Callbacks.OnCollisionEnter, Phase.Stay => Callbacks.OnCollisionStay, _ => Callbacks.OnCollisionExit };
        // Most resting pairs (a parked crate on the road) have nobody listening: skip the work.
        if (!Listens(p.A, p.BodyA, cflag, ref p.QuietA) && !Listens(p.B, p.BodyB, cflag, ref p.QuietB)) return;
        bool contact = phase != Phase.Exit && p.HasContact;
        Vector3 va = p.BodyA?.GetPointVelocity(p.Point) ?? Vector3.Zero, vb = p.BodyB?.GetPointVelocity(p.Point) ?? Vector3.Zero;
        // Each side sees the other collider and a normal pointing from it toward itself.
        p.ForA.Set(p.B, new ContactPoint(p.Point, -p.Normal, p.Separation, p.A, p.B), contact, vb - va);
        p.ForB.Set(p.A, new ContactPoint(p.Point, p.Normal, p.Separation, p.B, p.A), contact, va - vb);
        SendCollision(p.A, p.BodyA, p.ForA, cflag);
        SendCollision(p.B, p.BodyB, p.ForB, cflag);
    }

    /// <summary>Whether the collider's object or its body's object (looked at once when they are the same) takes the callback.</summary>
    private static bool Listens(Collider c, RigidBody? body, Callbacks flag, ref QuietObject quiet)
    {
        SceneObject? own = c.RawSceneObject;
        SceneObject? bodyObject = body?.RawSceneObject;
        if (bodyObject != null && bodyObject != own) return Listens(own, flag) || Listens(bodyObject, flag);
        if (own == null) return false;
        List<Component> list = own.ComponentList;
        int count = list.Count;
        if (quiet.Object == own && quiet.Count == count && count > 0 && quiet.Last == list[count - 1]) return false;
        for (int i = 0; i < count; i++)
        {
            if ((list[i]._callbacks & AnyCollision) != 0)
            {
                quiet.Object = null;
                return Listens(own, flag);
            }
        }
        quiet = new QuietObject { Object = own, Count = count, Last = count > 0 ? list[count - 1] : null };
        return false;
    }

    private static bool Listens(SceneObject? obj, Callbacks flag)
    {
        if (obj == null || !obj.IsLive) return false;
        List<Component> list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            if ((list[i]._callbacks & flag) != 0 && list[i]._running) return true;
        }
        return false;
    }

    private static void SendTrigger(Collider receiver, RigidBody? body, Collider other, Callbacks flag) =>
        Send(receiver, body, flag, other, null);

    private static void SendCollision(Collider receiver, RigidBody? body, Collision collision, Callbacks flag) =>
        Send(receiver, body, flag, null, collision);

    /// <summary>To the collider's object, then to its body's object when that is another one.</summary>
    private static void Send(Collider receiver, RigidBody? body, Callbacks flag, Collider? other, Collision? collision)
    {
        SceneObject? own = receiver.RawSceneObject;
        if (own == null) return;
        SendTo(own, flag, other, collision);
        SceneObject? bodyObject = body?.RawSceneObject;
        if (bodyObject != null && bodyObject != own) SendTo(bodyObject, flag, other, collision);
    }

    /// <summary>A trigger flag carries <paramref name="other"/>, a collision flag <paramref name="collision"/>.</summary>
    private static void SendTo(SceneObject obj, Callbacks flag, Collider? other, Collision? collision)
    {
        if (!obj.IsLive) return;
        List<Component> list = obj.ComponentList;
        for (int i = 0; i < list.Count; i++)
        {
            Component c = list[i];
            if (!c._running || (c._callbacks & flag) == 0) continue;
            try
            {
                switch (flag)
                {
                    case Callbacks.OnTriggerEnter: c.CallOnTriggerEnter(other!); break;
                    case Callbacks.OnTriggerStay: c.CallOnTriggerStay(other!); break;
                    case Callbacks.OnTriggerExit: c.CallOnTriggerExit(other!); break;
                    case Callbacks.OnCollisionEnter: c.CallOnCollisionEnter(collision!); break;
                    case Callbacks.OnCollisionStay: c.CallOnCollisionStay(collision!); break;
                    default: c.CallOnCollisionExit(collision!); break;
                }
            }
            catch (Exception e) { Lifecycle.ReportException(c, flag.ToString(), e); }
        }
    }
}
