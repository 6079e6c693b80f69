using System.Numerics;

namespace SkyCab.Engine;

public enum DebugShapeKind
{
    /// <summary>Unit cube around the origin, scaled and placed by the matrix.</summary>
    Box,
    /// <summary>Sphere of <see cref="DebugShape.radius"/> at the matrix origin.</summary>
    Sphere,
    /// <summary>Capsule of <see cref="DebugShape.radius"/> and end-to-end <see cref="DebugShape.height"/> along the matrix's y axis.</summary>
    Capsule,
    /// <summary>The <see cref="MeshCollider"/>'s triangles (see <see cref="DebugShape.collider"/>) under the matrix.</summary>
    Mesh,
    /// <summary>A wheel: circle of <see cref="DebugShape.radius"/> in the matrix's y–z plane.</summary>
    Wheel,
}

/// <summary>One wire shape for the collider view; <see cref="world"/> is the full object-to-world matrix.</summary>
public readonly record struct DebugShape(DebugShapeKind kind, Matrix4x4 world, float radius, float height, Color color, Component? collider);

/// <summary>Collider outlines for a debug overlay, coloured by what the body is doing.</summary>
public static class PhysicsDebug
{
    public static readonly Color StaticColor = new(0.4f, 0.8f, 0.4f, 1f);
    public static readonly Color DynamicColor = new(1f, 0.6f, 0.1f, 1f);
    public static readonly Color SleepingColor = new(0.3f, 0.5f, 1f, 1f);
    public static readonly Color KinematicColor = new(0.8f, 0.3f, 0.9f, 1f);
    public static readonly Color TriggerColor = new(1f, 1f, 0.2f, 1f);
    public static readonly Color WheelColor = new(0.9f, 0.9f, 0.9f, 1f);

    /// <summary>Appends every live collider and wheel of the current world (clears nothing).</summary>
    public static void CollectShapes(List<DebugShape> output)
    {
        ArgumentNullException.ThrowIfNull(output);
        PhysicsWorld.Current?.CollectDebugShapes(output);
    }
}
