/*
 * Checks how a camera maps world points to pixels and back, and which camera counts as the main
 * one. `MakeCamera` builds a tagged camera with a 90° view, and each test projects points whose
 * pixels can be worked out by hand. The window size is static state shared with other tests: xUnit
 * creates one instance per test, so the constructor sets the size and `Dispose` puts the old one
 * back. The shared collection name keeps these classes from running in parallel with each other.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Rendering;

[Collection("engine host")]
public sealed class CameraTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so these hold the size from before
    /// `SetSize`.
    /// </summary>
    private readonly int _width = Screen.width, _height = Screen.height;

    // The expected pixels below are for a 1280 × 720 window.
    public CameraTests() => Screen.SetSize(1280, 720);

    public void Dispose() => Screen.SetSize(_width, _height);

    private static Camera MakeCamera(HeadlessHost host, Vector3 position, Quaternion rotation, bool ortho = false)
    {
        var obj = new SceneObject("cam") { tag = Camera.MainCameraTag };
        obj.transform.SetPositionAndRotation(position, rotation);
        Camera c = obj.AddComponent<Camera>();
        c.fieldOfView = 90f;
        c.orthographic = ortho;
        c.orthographicSize = 5f;
        return c;
    }

    [Theory]
    // Unrotated camera at the origin, 90° vertical view on 1280×720: at 10 m the view is ±10 m tall, ±17.8 m wide.
    [InlineData(0f, 0f, 10f, 640f, 360f)]
    [InlineData(0f, 10f, 10f, 640f, 0f)]
    [InlineData(0f, -5f, 10f, 640f, 540f)]
    [InlineData(17.7778f, 0f, 10f, 1280f, 360f)]
    [InlineData(-8.8889f, 0f, 10f, 320f, 360f)]
    public void Perspective_projects_known_points(float x, float y, float z, float sx, float sy)
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(host, Vector3.Zero, Quaternion.Identity);

        // Screen y grows downwards: y = −5 at 10 m is half the half-height, so it lands at 360 +
        // 180 = 540. The z result is the depth in metres, which the way back to a world point
        // needs.
        Vector3 s = cam.WorldToScreenPoint(new Vector3(x, y, z));

        Assert.Equal(sx, s.X, 0.05f);
        Assert.Equal(sy, s.Y, 0.05f);
        Assert.Equal(z, s.Z, 1e-4f);
        MeshTests.AssertNear(new Vector3(x, y, z), cam.ScreenToWorldPoint(s), 1e-3f);
    }

    [Fact]
    public void Turned_camera_sees_its_forward_in_the_middle_and_its_right_to_the_right()
    {
        using var host = new HeadlessHost();
        // Turned 90° about y: forward is +x, right is −z.
        Camera cam = MakeCamera(host, new Vector3(1f, 2f, 3f), Rotation.Euler(0f, 90f, 0f));

        Vector3 ahead = cam.WorldToScreenPoint(new Vector3(11f, 2f, 3f));
        // 3 m towards −z at a depth of 10 m.
        Vector3 right = cam.WorldToScreenPoint(new Vector3(11f, 2f, 0f));

        Assert.Equal(640f, ahead.X, 0.05f);
        Assert.Equal(360f, ahead.Y, 0.05f);
        Assert.True(right.X > 640f, $"a point to the camera's right drew at x = {right.X}");
        Ray ray = cam.ScreenPointToRay(new Vector3(640f, 360f, 0f));
        MeshTests.AssertNear(Vector3.UnitX, ray.direction, 1e-4f);
    }

    [Fact]
    public void Orthographic_view_ignores_distance_and_respects_its_viewport_rect()
    {
        using var host = new HeadlessHost();
        Camera cam = MakeCamera(host, Vector3.Zero, Quaternion.Identity, ortho: true);
        // The rect covers pixels 640 to 1280 across and 0 to 360 down, its y counted from the top.
        // World y = 5 equals the orthographic size, hence the top edge.
        cam.rect = new ViewRect(0.5f, 0f, 0.5f, 0.5f);

        Vector3 near = cam.WorldToScreenPoint(new Vector3(0f, 5f, 1f));
        Vector3 far = cam.WorldToScreenPoint(new Vector3(0f, 5f, 100f));

        Assert.Equal(near.X, far.X, 1e-3f);
        Assert.Equal(960f, near.X, 0.05f); // middle of the right half
        Assert.Equal(0f, near.Y, 0.05f);   // top of the upper half
    }

    /// <summary>
    /// The untagged camera is made first and stays enabled, so neither order nor being the last one
    /// left makes a camera main.
    /// </summary>
    [Fact]
    public void Main_is_the_enabled_camera_tagged_MainCamera()
    {
        using var host = new HeadlessHost();
        var other = new SceneObject("other");
        other.AddComponent<Camera>();
        Camera cam = MakeCamera(host, Vector3.Zero, Quaternion.Identity);

        Assert.Same(cam, Camera.main);
        cam.enabled = false;
        Assert.Null(Camera.main);
        Assert.Single(Camera.allCameras);
    }
}
