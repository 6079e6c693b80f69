using System.Numerics;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;

namespace SkyCab.Desktop.Tests;

/// <summary>The matrices handed to GL must put a point where the engine's own camera maths says it is.</summary>
[Collection("desktop logic")]
public sealed class ProjectionTests
{
    [Theory]
    [InlineData(false, 3f, 1f, 12f)]
    [InlineData(false, -4f, -2f, 30f)]
    [InlineData(true, 2f, 3f, 8f)]
    public void Gl_view_and_projection_agree_with_WorldToScreenPoint(bool ortho, float x, float y, float z)
    {
        using var host = new HeadlessHost();
        var obj = new SceneObject("cam");
        obj.transform.SetPositionAndRotation(new Vector3(1f, 2f, -3f), Rotation.Euler(10f, 30f, 0f));
        Camera cam = obj.AddComponent<Camera>();
        cam.orthographic = ortho;
        Vector3 world = obj.transform.TransformPoint(new Vector3(x, y, z));

        Matrix4x4 view = cam.worldToCameraMatrix * Matrix4x4.CreateScale(1f, 1f, -1f);
        Vector4 clip = Vector4.Transform(new Vector4(world, 1f), view * SceneRenderer.GlProjection(cam));
        float ndcX = clip.X / clip.W, ndcY = clip.Y / clip.W, ndcZ = clip.Z / clip.W;
        // GL window coordinates have y up; the engine's screen has y down from the top.
        float sx = (ndcX + 1f) * 0.5f * Screen.width, sy = (1f - ndcY) * 0.5f * Screen.height;

        Vector3 expected = cam.WorldToScreenPoint(world);
        Assert.Equal(expected.X, sx, 0.05f);
        Assert.Equal(expected.Y, sy, 0.05f);
        Assert.InRange(ndcZ, -1f, 1f);
    }
}
