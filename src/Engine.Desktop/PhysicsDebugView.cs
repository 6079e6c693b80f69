using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// F4 toggles wire outlines of every collider and wheel over the 3D scene, coloured by what the body is
/// doing (see <see cref="PhysicsDebug"/>). Drawn through the main camera without depth test, so shapes
/// hidden inside buildings still show; the UI and the F3 panel draw over it.
/// </summary>
public sealed class PhysicsDebugView : IFrameSystem
{
    private const int CircleSegments = 24;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private readonly List<DebugShape> _shapes = new();

    public bool visible { get; set; }

    /// <summary>Outlines drawn in the last shown frame (0 while hidden).</summary>
    public int shapesDrawn { get; private set; }

    public void Render()
    {
        shapesDrawn = 0;
        if (!visible) return;
        Camera? camera = Camera.main;
        if (camera == null || !camera.isActiveAndEnabled || camera.targetTexture != null) return;
        _shapes.Clear();
        PhysicsDebug.CollectShapes(_shapes);
        if (_shapes.Count == 0) return;

        var r = camera.pixelRect;
        int px = (int)r.x, py = (int)r.y, pw = Math.Max(1, (int)r.width), ph = Math.Max(1, (int)r.height);
        Matrix4x4 saved2DProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 saved2DModelView = Rlgl.GetMatrixModelview();
        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(px, camera.targetHeight - py - ph, pw, ph);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(SceneRenderer.GlProjection(camera)));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(camera.worldToCameraMatrix * MirrorZ));
        Rlgl.DisableDepthTest();

        foreach (DebugShape s in _shapes)
        {
            RL.Color c = GpuMeshCache.ToRaylib(s.color);
            switch (s.kind)
            {
                case DebugShapeKind.Box: DrawBox(s.world, c); break;
                case DebugShapeKind.Sphere: DrawSphere(s.world, s.radius, c); break;
                case DebugShapeKind.Capsule: DrawCapsule(s.world, s.radius, s.height, c); break;
                case DebugShapeKind.Mesh: DrawMesh(s, c); break;
                case DebugShapeKind.Wheel: DrawCircle(s.world, Vector3.UnitY, Vector3.UnitZ, s.radius, Vector3.Zero, c); break;
            }
            shapesDrawn++;
        }

        Rlgl.DrawRenderBatchActive();
        Rlgl.Viewport(0, 0, camera.targetWidth, camera.targetHeight);
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DModelView);
    }

    private static void DrawBox(Matrix4x4 world, RL.Color c)
    {
        // The unit cube's twelve edges: from each corner with an even number of + signs, one per axis.
        for (int corner = 0; corner < 8; corner++)
        {
            Vector3 a = Corner(corner);
            for (int axis = 0; axis < 3; axis++)
            {
                if ((corner & (1 << axis)) != 0) continue;
                Vector3 b = Corner(corner | (1 << axis));
                Raylib.DrawLine3D(Vector3.Transform(a, world), Vector3.Transform(b, world), c);
            }
        }
    }

    private static Vector3 Corner(int bits) => new((bits & 1) != 0 ? 0.5f : -0.5f, (bits & 2) != 0 ? 0.5f : -0.5f, (bits & 4) != 0 ? 0.5f : -0.5f);

    private static void DrawSphere(Matrix4x4 world, float radius, RL.Color c)
    {
        DrawCircle(world, Vector3.UnitX, Vector3.UnitY, radius, Vector3.Zero, c);
        DrawCircle(world, Vector3.UnitY, Vector3.UnitZ, radius, Vector3.Zero, c);
        DrawCircle(world, Vector3.UnitZ, Vector3.UnitX, radius, Vector3.Zero, c);
    }

    private static void DrawCapsule(Matrix4x4 world, float radius, float height, RL.Color c)
    {
        // Two rings where the caps meet the body, the four side lines, and each cap's outline.
        var top = new Vector3(0, MathF.Max(height * 0.5f - radius, 0f), 0);
        foreach (Vector3 end in new[] { top, -top })
        {
            DrawCircle(world, Vector3.UnitZ, Vector3.UnitX, radius, end, c);
            DrawCircle(world, Vector3.UnitX, Vector3.UnitY, radius, end, c);
            DrawCircle(world, Vector3.UnitY, Vector3.UnitZ, radius, end, c);
        }
        foreach (Vector3 side in new[] { Vector3.UnitX, -Vector3.UnitX, Vector3.UnitZ, -Vector3.UnitZ })
            Raylib.DrawLine3D(Vector3.Transform(top + side * radius, world), Vector3.Transform(-top + side * radius, world), c);
    }

    /// <summary>A circle of <paramref name="radius"/> around <paramref name="centre"/> in the plane of <paramref name="u"/> and <paramref name="v"/>.</summary>
    private static void DrawCircle(Matrix4x4 world, Vector3 u, Vector3 v, float radius, Vector3 centre, RL.Color c)
    {
        Vector3 previous = default;
        for (int i = 0; i <= CircleSegments; i++)
        {
            float angle = i * (2f * MathF.PI / CircleSegments);
            Vector3 point = Vector3.Transform(centre + (u * MathF.Cos(angle) + v * MathF.Sin(angle)) * radius, world);
            if (i > 0) Raylib.DrawLine3D(previous, point, c);
            previous = point;
        }
    }

    private static void DrawMesh(DebugShape s, RL.Color c)
    {
        if (s.collider is not MeshCollider mesh) return;
        ReadOnlySpan<Vector3> vertices = mesh.vertices;
        ReadOnlySpan<int> indices = mesh.indices;
        for (int i = 0; i + 2 < indices.Length; i += 3)
        {
            Vector3 a = Vector3.Transform(vertices[indices[i]], s.world);
            Vector3 b = Vector3.Transform(vertices[indices[i + 1]], s.world);
            Vector3 d = Vector3.Transform(vertices[indices[i + 2]], s.world);
            Raylib.DrawLine3D(a, b, c);
            Raylib.DrawLine3D(b, d, c);
            Raylib.DrawLine3D(d, a, c);
        }
    }
}
