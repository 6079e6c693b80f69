/*
 * Builds a capsule for the physics world and its wire shape for the debug view, both sized by
 * WorldSize so that scale affects them by the same rules. Radius and height are stored as set and
 * reconciled only there, so they can be set in either order. Refused values leave the old ones in
 * place.
 */
using System.Numerics;
using Jitter2.Collision.Shapes;

namespace SkyCab.Engine;

/// <summary>
/// A capsule around <see cref="center"/>: <see cref="height"/> end to end (caps included) along
/// <see cref="direction"/> (0 = x, 1 = y, 2 = z).
/// </summary>
public sealed class CapsuleCollider : Collider
{
    [SerializeField] private Vector3 _center;
    [SerializeField] private float _radius = 0.5f;
    [SerializeField] private float _height = 2f;
    [SerializeField] private int _direction = 1;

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

    /// <summary>End to end; a height below twice the radius makes a sphere.</summary>
    public float height
    {
        get => _height;
        set { if (RejectSize(nameof(height), value)) return; _height = value; ShapeChanged(); }
    }

    public int direction
    {
        get => _direction;
        set
        {
            if (value is < 0 or > 2) { Log.Warn($"{this}: ignored capsule direction {value} (0, 1 or 2)"); return; }
            _direction = value;
            ShapeChanged();
        }
    }

    /// <summary>Turns the shape's own y axis onto the chosen axis.</summary>
    internal Quaternion AxisRotation => _direction switch
    {
        0 => Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -MathF.PI / 2f),
        2 => Quaternion.CreateFromAxisAngle(Vector3.UnitX, MathF.PI / 2f),
        _ => Quaternion.Identity,
    };

    /// <summary>
    /// Height follows the scale along the axis, radius the larger of the two across it, since a
    /// capsule stays round. With the defaults at scale (3, 1, 1), r is 1.5 and the height 2 is
    /// raised to 3, a sphere.
    /// </summary>
    private (float radius, float height) WorldSize(Vector3 scale)
    {
        scale = Vector3.Abs(scale);
        float along = _direction switch { 0 => scale.X, 2 => scale.Z, _ => scale.Y };
        float across = _direction switch { 0 => MathF.Max(scale.Y, scale.Z), 2 => MathF.Max(scale.X, scale.Y), _ => MathF.Max(scale.X, scale.Z) };
        float r = _radius * across;
        return (r, MathF.Max(_height * along, 2f * r));
    }

    internal override bool CreateShapes(Vector3 scale, List<LocalShape> output)
    {
        (float r, float h) = WorldSize(scale);
        if (!(r > 1e-5f)) { Log.Warn($"{this}: capsule of world radius {r} is too small to collide; left out"); return false; }
        // CapsuleShape takes the length between the cap centres, so both caps come off: the
        // defaults at scale 1 give 2 - 1 = 1. WorldSize keeps this from going negative.
        output.Add(new LocalShape(new CapsuleShape(r, h - 2f * r), _center * scale, AxisRotation, true));
        return true;
    }

    internal override void CollectDebugShapes(List<DebugShape> output, Color color)
    {
        (float r, float h) = WorldSize(transform.lossyScale);
        // Only rotation and position go in, as r and h already hold the scale. AxisRotation is the
        // right-hand factor, so it turns the capsule before the object's rotation does.
        Matrix4x4 world = Matrix4x4.CreateFromQuaternion(transform.rotation * AxisRotation) * Matrix4x4.CreateTranslation(transform.TransformPoint(_center));
        output.Add(new DebugShape(DebugShapeKind.Capsule, world, r, h, color, this));
    }
}
