/*
 * Supplies one box shape to the physics world and one wire box to the debug view. Setters keep the
 * old value when the new one is refused; an accepted one goes through ShapeChanged, which rebuilds
 * only a live collider.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCab.Engine;

/// <summary>A box of <see cref="size"/> around <see cref="center"/>, in the object's space.</summary>
public sealed class BoxCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private Vector3 _size = Vector3.One;

    public Vector3 center
    {
        get => _center;
        set { if (RejectVector(nameof(center), value)) return; _center = value; ShapeChanged(); }
    }

    public Vector3 size
    {
        get => _size;
        set
        {
            if (RejectVector(nameof(size), value)) return;
            if (!(value.X > 0f && value.Y > 0f && value.Z > 0f)) { Log.Warn($"{this}: ignored size {value} (every side must be positive)"); return; }
            _size = value;
            ShapeChanged();
        }
    }

    internal override bool CreateShapes(Vector3 scale, List<LocalShape> output)
    {
        // Mirroring makes a scale negative, so the sides are made positive: size (1, 2, 1) at
        // scale (-2, 1, 1) gives (2, 2, 1). The negated test below also catches NaN.
        Vector3 s = Vector3.Abs(_size * scale);
        if (!(s.X > 1e-5f && s.Y > 1e-5f && s.Z > 1e-5f))
        {
            Log.Warn($"{this}: box of world size {s} is too small to collide; left out");
            return false;
        }
        output.Add(new LocalShape(new BoxShape(s.ToJ()), _center * scale, Quaternion.Identity, true));
        return true;
    }

    internal override void CollectDebugShapes(List<DebugShape> output, Color color)
    {
        // Size stays unscaled here because localToWorldMatrix, applied last, brings the scale.
        Matrix4x4 world = Matrix4x4.CreateScale(_size) * Matrix4x4.CreateTranslation(_center) * transform.localToWorldMatrix;
        output.Add(new DebugShape(DebugShapeKind.Box, world, 0f, 0f, color, this));
    }
}
