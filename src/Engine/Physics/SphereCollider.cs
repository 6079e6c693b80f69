/*
 * Supplies a body's sphere shape and its debug drawing, both computed from the same centre and
 * radius, which setters change only after a check and then report through ShapeChanged.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCab.Engine;

/// <summary>A sphere around <see cref="center"/>; the largest axis of the world scale scales the radius.</summary>
public sealed class SphereCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;

    public Vector3 center
    {
        get => _center;
        set { if (RejectVector(nameof(center), value)) return; _center = value; ShapeChanged(); }
    }

    public float radius
    {
        get => _radius;
        set { if (RejectSize(nameof(radius), value)) return; _radius = value; ShapeChanged(); }
    }

    internal override bool CreateShapes(Vector3 scale, List<LocalShape> output)
    {
        // A scale of (1, 2, 3) turns radius 0.5 into 1.5, while the centre below scales per axis.
        float r = _radius * MaxAbs(scale);
        // Written as a negated comparison so that a NaN radius is left out too.
        if (!(r > 1e-5f)) { Log.Warn($"{this}: sphere of world radius {r} is too small to collide; left out"); return false; }
        output.Add(new LocalShape(new SphereShape(r), _center * scale, Quaternion.Identity, true));
        return true;
    }

    internal override void CollectDebugShapes(List<DebugShape> output, Color color)
    {
        float r = _radius * MaxAbs(transform.lossyScale);
        // The matrix carries no scale, because r already includes it.
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.TransformPoint(_center));
        output.Add(new DebugShape(DebugShapeKind.Sphere, world, r, 0f, color, this));
    }
}
