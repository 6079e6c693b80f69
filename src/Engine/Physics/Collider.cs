using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCab.Engine;

/// <summary>
/// Base of every collider shape. A collider belongs to the nearest enabled <see cref="RigidBody"/> on
/// its object or its parents (several colliders make a compound body); without one it is static.
/// Shape values are read in the collider's own space and scaled by its world scale.
/// </summary>
public abstract class Collider : Behaviour
{
    [SerializeField] private bool _isTrigger;
    [SerializeField] private PhysicsMaterial? _material;

    /// <summary>A trigger reports overlaps and pushes nothing.</summary>
    public bool isTrigger
    {
        get => _isTrigger;
        set
        {
            if (_isTrigger == value) return;
            // Pairs of the old kind end here; the new kind starts with an enter.
            if (Attachment != null) PhysicsWorld.Current?.Events.ColliderGone(this);
            _isTrigger = value;
            ShapeChanged();
        }
    }

    /// <summary>Surface values; null reads the default (friction 0.6, no bounce).</summary>
    public PhysicsMaterial? material
    {
        get => _material;
        set { _material = value; ShapeChanged(); }
    }

    internal float Friction => _material?.friction ?? 0.6f;
    internal float Bounciness => _material?.bounciness ?? 0f;

    /// <summary>The body that moves this collider, or null for a static one.</summary>
    public RigidBody? attachedRigidbody => Attachment?.Owner;

    /// <summary>World-space bounds of the collider while it is live; empty otherwise.</summary>
    public (Vector3 min, Vector3 max) bounds
    {
        get
        {
            if (Attachment == null || Attachment.Shapes.Count == 0) return (transform.position, transform.position);
            var min = new Vector3(float.MaxValue);
            var max = new Vector3(float.MinValue);
            foreach (RigidBodyShape s in Attachment.Shapes)
            {
                min = Vector3.Min(min, s.WorldBoundingBox.Min.ToV());
                max = Vector3.Max(max, s.WorldBoundingBox.Max.ToV());
            }
            return (min, max);
        }
    }

    /// <summary>Closest point of this collider's shapes to the ray; same rules as <see cref="Physics.Raycast(Vector3, Vector3, out RaycastHit, float, int, QueryTriggerInteraction)"/>.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, out RaycastHit hit, float maxDistance) =>
        PhysicsQueries.RaycastCollider(this, origin, direction, out hit, maxDistance);

    // ---- Engine side ----

    /// <summary>Where the world keeps this collider's shapes; null while not live.</summary>
    internal ColliderAttachment? Attachment;

    /// <summary>Stable id in creation order: it orders callbacks, so runs repeat exactly.</summary>
    internal int PhysicsId;

    protected override void OnEnable() => PhysicsWorld.Require().AddCollider(this);

    protected override void OnDisable() => PhysicsWorld.Current?.RemoveCollider(this);

    /// <summary>Rebuilds the shapes after a shape value changed.</summary>
    protected void ShapeChanged()
    {
        if (Attachment != null) PhysicsWorld.Current?.RebuildCollider(this);
    }

    /// <summary>Adds this collider's shapes, in its own space with <paramref name="scale"/> applied; false when the values make no shape.</summary>
    internal abstract bool CreateShapes(Vector3 scale, List<LocalShape> output);

    /// <summary>Adds wire shapes for the debug view.</summary>
    internal abstract void CollectDebugShapes(List<DebugShape> output, Color color);

    internal static float MaxAbs(Vector3 v) => MathF.Max(MathF.Abs(v.X), MathF.Max(MathF.Abs(v.Y), MathF.Abs(v.Z)));

    internal bool RejectVector(string property, Vector3 value)
    {
        if (JitterConvert.IsFinite(value)) return false;
        Log.Warn($"{this}: ignored non-finite {property} {value}");
        return true;
    }

    internal bool RejectSize(string property, float value)
    {
        if (float.IsFinite(value) && value > 0f) return false;
        Log.Warn($"{this}: ignored {property} {value} (must be positive and finite)");
        return true;
    }
}

/// <summary>One primitive of a collider, placed in the collider's space.</summary>
internal readonly record struct LocalShape(RigidBodyShape Shape, Vector3 Offset, Quaternion Rotation, bool HasVolume);
