using System.Numerics;
using Jitter2.Collision;
using Jitter2.Collision.Shapes;
using Jitter2.LinearMath;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>Ray, sphere and overlap queries against the current world's colliders.</summary>
internal sealed class PhysicsQueries
{
    private readonly PhysicsWorld _world;
    private readonly List<IDynamicTreeProxy> _candidates = new();
    private readonly DynamicTree.RayCastFilterPre _rayPre;
    private readonly DynamicTree.SweepCastFilterPre _sweepPre;
    private readonly DynamicTree.RayCastFilterPost _rayPost;
    // Filter state for the query in progress (one thread, one query at a time).
    private int _mask;
    private bool _hitTriggers;
    private JBody? _exclude;

    public PhysicsQueries(PhysicsWorld world)
    {
        _world = world;
        _rayPre = Accept;
        _sweepPre = Accept;
        _rayPost = static r => r.Normal.LengthSquared() > 0f; // a ray that starts inside a shape does not hit it
    }

    private bool Accept(IDynamicTreeProxy proxy)
    {
        if (proxy is not RigidBodyShape s || s.RigidBody == _exclude) return false;
        Collider? c = _world.OwnerOf(s);
        if (c == null) return false;
        if (c.isTrigger && !_hitTriggers) return false;
        return (_mask & (1 << (c.sceneObject.layer & 31))) != 0;
    }

    private void Prepare(int mask, QueryTriggerInteraction triggers, JBody? exclude)
    {
        _mask = mask;
        _hitTriggers = triggers == QueryTriggerInteraction.Collide || (triggers == QueryTriggerInteraction.UseGlobal && Physics.queriesHitTriggers);
        _exclude = exclude;
    }

    internal static bool CheckRay(string call, Vector3 origin, ref Vector3 direction, ref float maxDistance)
    {
        if (!JitterConvert.IsFinite(origin) || !JitterConvert.IsFinite(direction) || float.IsNaN(maxDistance))
        {
            Log.Warn($"Physics.{call}: ignored non-finite ray origin {origin} direction {direction} distance {maxDistance}");
            return false;
        }
        float len = direction.Length();
        if (len < 1e-8f) { Log.Warn($"Physics.{call}: ignored zero ray direction"); return false; }
        if (maxDistance <= 0f) return false;
        direction /= len;
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        return true;
    }

    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers, JBody? exclude = null)
    {
        hit = default;
        if (!CheckRay(nameof(Physics.Raycast), origin, ref direction, ref maxDistance)) return false;
        Prepare(mask, triggers, exclude);
        if (!_world.JitterWorld.DynamicTree.RayCast(origin.ToJ(), direction.ToJ(), maxDistance, _rayPre, _rayPost, out IDynamicTreeProxy? proxy, out JVector normal, out float lambda)) return false;
        Collider? c = _world.OwnerOf(proxy!);
        if (c == null) return false;
        hit = new RaycastHit { point = origin + direction * lambda, normal = normal.ToV(), distance = lambda, collider = c };
        return true;
    }

    /// <summary>A new step's suspension rays begin: what each body's wheels gathered last step is stale.</summary>
    internal void BeginSuspensionRays() => _suspensionStep++;

    private int _suspensionStep;

    /// <summary>
    /// A wheel's suspension ray: <see cref="Raycast"/> with the default layers, no triggers and the
    /// wheel's body left out. The caller's direction is a unit axis of a transform, so the checks and
    /// the normalising of the general query are skipped. The first wheel of a body to cast this step
    /// gathers, in one look into the tree, the solid shapes around all of that body's placed rays; every
    /// wheel of the body then tests only those. Nothing outside that box can be hit nearer than
    /// <paramref name="maxDistance"/>, so the nearest hit is the one a cast through the tree finds.
    /// </summary>
    public bool CastSuspensionRay(RigidBody body, Vector3 origin, Vector3 unitDirection, float maxDistance, out RaycastHit hit, out RigidBody? hitBody)
    {
        hit = default;
        hitBody = null;
        if (!(maxDistance > 0f)) return false;
        if (maxDistance > 1e7f) maxDistance = 1e7f;
        Vector3 end = origin + unitDirection * maxDistance;
        NearbySolids near = body.SuspensionSolids ??= new NearbySolids();
        if (near.Step != _suspensionStep || near.Queries != this || !near.Holds(origin) || !near.Holds(end)) Gather(body, near, origin, end);

        JVector o = origin.ToJ(), d = unitDirection.ToJ();
        float nearest = maxDistance;
        int found = -1;
        JVector foundNormal = default;
        List<RigidBodyShape> shapes = near.Shapes;
        for (int i = 0; i < shapes.Count; i++)
        {
            if (!shapes[i].RayCast(in o, in d, out JVector normal, out float lambda) || !(lambda < nearest)) continue;
            if (!(normal.LengthSquared() > 0f)) continue; // a ray that starts inside a shape does not hit it
            nearest = lambda;
            foundNormal = normal;
            found = i;
        }
        if (found < 0) return false;
        hit = new RaycastHit { point = origin + unitDirection * nearest, normal = foundNormal.ToV(), distance = nearest, collider = near.Colliders[found] };
        // A static collider's body carries the collider as its tag, a rigid body's the rigid body.
        hitBody = shapes[found].RigidBody.Tag as RigidBody;
        return true;
    }

    /// <summary>The solid shapes the default layers see around every ray the body's wheels placed this step.</summary>
    private void Gather(RigidBody body, NearbySolids near, Vector3 origin, Vector3 end)
    {
        Vector3 min = Vector3.Min(origin, end), max = Vector3.Max(origin, end);
        List<WheelCollider> wheels = body.Wheels;
        for (int i = 0; i < wheels.Count; i++)
        {
            if (!wheels[i].RayPlacedFor(body, out Vector3 top, out Vector3 bottom)) continue;
            min = Vector3.Min(min, Vector3.Min(top, bottom));
            max = Vector3.Max(max, Vector3.Max(top, bottom));
        }
        // A little room on every side: a straight-down ray has a box of no width.
        var margin = new Vector3(0.01f);
        near.Min = min - margin;
        near.Max = max + margin;
        near.Step = _suspensionStep;
        near.Queries = this;
        near.Shapes.Clear();
        near.Colliders.Clear();
        _candidates.Clear();
        var box = new JBoundingBox(near.Min.ToJ(), near.Max.ToJ());
        _world.JitterWorld.DynamicTree.Query(_candidates, in box);
        JBody? own = body.Body;
        for (int i = 0; i < _candidates.Count; i++)
        {
            if (_candidates[i] is not RigidBodyShape s || s.RigidBody == own) continue;
            Collider? c = _world.OwnerOf(s);
            if (c == null || c.isTrigger || (Physics.DefaultRaycastLayers & (1 << (c.sceneObject.layer & 31))) == 0) continue;
            near.Shapes.Add(s);
            near.Colliders.Add(c);
        }
        _candidates.Clear();
    }

    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int mask, QueryTriggerInteraction triggers, List<RaycastHit> results)
    {
        if (!CheckRay(nameof(Physics.RaycastAll), origin, ref direction, ref maxDistance)) return 0;
        Prepare(mask, triggers, null);
        _candidates.Clear();
        JVector o = origin.ToJ(), d = direction.ToJ();
        _world.JitterWorld.DynamicTree.Query(_candidates, in o, in d);
        int found = 0;
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy)) continue;
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f) continue;
            results.Add(new RaycastHit { point = origin + direction * lambda, normal = normal.ToV(), distance = lambda, collider = _world.OwnerOf(proxy)! });
            found++;
        }
        results.Sort(results.Count - found, found, HitByDistance.Instance);
        return found;
    }

    private sealed class HitByDistance : IComparer<RaycastHit>
    {
        public static readonly HitByDistance Instance = new();
        public int Compare(RaycastHit x, RaycastHit y) => x.distance.CompareTo(y.distance);
    }

    public bool SphereCast(Vector3 origin, float radius, Vector3 direction, out RaycastHit hit, float maxDistance, int mask, QueryTriggerInteraction triggers, JBody? exclude = null)
    {
        hit = default;
        if (!CheckRay(nameof(Physics.SphereCast), origin, ref direction, ref maxDistance)) return false;
        if (!float.IsFinite(radius) || radius <= 0f) { Log.Warn($"Physics.SphereCast: ignored radius {radius}"); return false; }
        Prepare(mask, triggers, exclude);
        JVector o = origin.ToJ(), d = direction.ToJ();
        if (!_world.JitterWorld.DynamicTree.SweepCastSphere(radius, in o, in d, maxDistance, _sweepPre, null,
                out IDynamicTreeProxy? proxy, out _, out JVector pointB, out JVector normal, out float lambda)) return false;
        Collider? c = _world.OwnerOf(proxy!);
        if (c == null) return false;
        Vector3 n = normal.ToV();
        if (Vector3.Dot(n, direction) > 0f) n = -n;
        hit = new RaycastHit { point = pointB.ToV(), normal = n.LengthSquared() > 0f ? Vector3.Normalize(n) : -direction, distance = lambda, collider = c };
        return true;
    }

    public void OverlapSphere(Vector3 center, float radius, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        if (!JitterConvert.IsFinite(center) || !float.IsFinite(radius) || radius <= 0f)
        {
            Log.Warn($"Physics.OverlapSphere: ignored centre {center} radius {radius}");
            return;
        }
        var sphere = SupportPrimitives.CreateSphere(radius);
        var box = new JBoundingBox((center - new Vector3(radius)).ToJ(), (center + new Vector3(radius)).ToJ());
        Overlap(ref sphere, box, center, Quaternion.Identity, mask, triggers, results);
    }

    public void OverlapBox(Vector3 center, Vector3 halfExtents, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results)
    {
        if (!JitterConvert.IsFinite(center) || !JitterConvert.IsFinite(halfExtents) || !JitterConvert.IsFinite(orientation) ||
            !(halfExtents.X > 0f && halfExtents.Y > 0f && halfExtents.Z > 0f))
        {
            Log.Warn($"Physics.OverlapBox: ignored centre {center} half size {halfExtents} rotation {orientation}");
            return;
        }
        var shape = SupportPrimitives.CreateBox(halfExtents.ToJ());
        float reach = halfExtents.Length();
        var box = new JBoundingBox((center - new Vector3(reach)).ToJ(), (center + new Vector3(reach)).ToJ());
        Overlap(ref shape, box, center, Quaternion.Normalize(orientation), mask, triggers, results);
    }

    private void Overlap<T>(ref T probe, JBoundingBox box, Vector3 center, Quaternion orientation, int mask, QueryTriggerInteraction triggers, List<Collider> results)
        where T : ISupportMappable
    {
        Prepare(mask, triggers, null);
        _candidates.Clear();
        _world.JitterWorld.DynamicTree.Query(_candidates, in box);
        JQuaternion oa = orientation.ToJ();
        JVector pa = center.ToJ();
        foreach (IDynamicTreeProxy proxy in _candidates)
        {
            if (proxy is not RigidBodyShape shape || !Accept(proxy)) continue;
            Collider c = _world.OwnerOf(proxy)!;
            if (results.Contains(c)) continue;
            JQuaternion ob = shape.RigidBody.Orientation;
            JVector pb = shape.RigidBody.Position;
            RigidBodyShape s = shape;
            if (NarrowPhase.Overlap(in probe, in s, in oa, in ob, in pa, in pb)) results.Add(c);
        }
    }

    internal static bool RaycastCollider(Collider c, Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        if (c.Attachment == null || !CheckRay(nameof(Collider.Raycast), origin, ref direction, ref maxDistance)) return false;
        JVector o = origin.ToJ(), d = direction.ToJ();
        bool any = false;
        foreach (RigidBodyShape shape in c.Attachment.Shapes)
        {
            if (!shape.RayCast(in o, in d, out JVector normal, out float lambda) || lambda > maxDistance || normal.LengthSquared() == 0f) continue;
            if (any && lambda >= hit.distance) continue;
            hit = new RaycastHit { point = origin + direction * lambda, normal = normal.ToV(), distance = lambda, collider = c };
            any = true;
        }
        return any;
    }
}

/// <summary>
/// The solid shapes near one body's suspension rays in one step, with their colliders, and the box
/// they were gathered in.
/// </summary>
internal sealed class NearbySolids
{
    public int Step = -1;
    /// <summary>Whose steps <see cref="Step"/> counts: a body in a later host's world must not take an old list for fresh.</summary>
    public PhysicsQueries? Queries;
    public Vector3 Min, Max;
    public readonly List<RigidBodyShape> Shapes = new();
    public readonly List<Collider> Colliders = new();

    public bool Holds(Vector3 p) =>
        p.X >= Min.X && p.Y >= Min.Y && p.Z >= Min.Z && p.X <= Max.X && p.Y <= Max.Y && p.Z <= Max.Z;
}
