using System.Numerics;

namespace SkyCab.Engine;

public enum CameraClearFlags
{
    /// <summary>The gradient sky of <see cref="RenderSettings"/>.</summary>
    Skybox,
    SolidColor,
    /// <summary>Keeps the colour already drawn, clears depth (overlays such as a weapon view).</summary>
    Depth,
    Nothing,
}

/// <summary>A normalised rectangle of the target, origin top-left (as window pixels are).</summary>
public readonly record struct ViewRect(float x, float y, float width, float height)
{
    public static readonly ViewRect Full = new(0, 0, 1, 1);
}

/// <summary>
/// Looks along its object's forward (+z) axis and draws what its culling mask lets through, into the
/// window or a <see cref="RenderTexture"/>. Cameras draw in increasing <see cref="depth"/>.
/// Screen points are in target pixels with the origin at the top-left, z the distance along forward.
/// </summary>
public class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private readonly Dictionary<CameraEvent, List<CommandList>> _commandLists = new();

    public bool orthographic;
    /// <summary>Vertical field of view in degrees.</summary>
    public float fieldOfView = 60f;
    /// <summary>Half the view's height in metres when orthographic.</summary>
    public float orthographicSize = 5f;
    public float nearClipPlane = 0.3f;
    public float farClipPlane = 1000f;
    public float depth;
    public ViewRect rect = ViewRect.Full;
    public CameraClearFlags clearFlags = CameraClearFlags.Skybox;
    public Color backgroundColor = new(0.19f, 0.3f, 0.47f);
    public int cullingMask = LayerMask.Everything;
    public RenderTexture? targetTexture;
    /// <summary>The renderer reports this camera's own drawing time and allocation in its frame figures (for benchmarks).</summary>
    public bool measured;

    /// <summary>The first enabled camera tagged "MainCamera".</summary>
    public static Camera? main
    {
        get
        {
            RenderRegistry? registry = RenderRegistry.Current;
            if (registry == null) return null;
            foreach (Camera c in registry.Cameras)
                if (c.CompareTag(MainCameraTag)) return c;
            return null;
        }
    }

    /// <summary>Every enabled camera, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> allCameras => (IReadOnlyList<Camera>?)RenderRegistry.Current?.Cameras ?? Array.Empty<Camera>();

    /// <summary>Size in pixels of what this camera draws into (its texture, else the window).</summary>
    public int targetWidth => targetTexture?.width ?? Screen.width;
    public int targetHeight => targetTexture?.height ?? Screen.height;

    /// <summary>The camera's rectangle in target pixels (origin top-left).</summary>
    public (float x, float y, float width, float height) pixelRect
    {
        get
        {
            float x0 = Mathf.Clamp01(rect.x), y0 = Mathf.Clamp01(rect.y);
            float x1 = Mathf.Clamp01(rect.x + rect.width), y1 = Mathf.Clamp01(rect.y + rect.height);
            return (x0 * targetWidth, y0 * targetHeight, MathF.Max(1f, (x1 - x0) * targetWidth), MathF.Max(1f, (y1 - y0) * targetHeight));
        }
    }

    public int pixelWidth => (int)pixelRect.width;
    public int pixelHeight => (int)pixelRect.height;
    public float aspect => pixelRect.width / pixelRect.height;

    /// <summary>World to camera space (left-handed: x right, y up, z forward), ignoring scale.</summary>
    public Matrix4x4 worldToCameraMatrix
    {
        get
        {
            Matrix4x4 pose = Matrix4x4.CreateFromQuaternion(transform.rotation) * Matrix4x4.CreateTranslation(transform.position);
            Matrix4x4.Invert(pose, out Matrix4x4 inverse);
            return inverse;
        }
    }

    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        Vector3 p = Vector3.Transform(world, worldToCameraMatrix);
        var (halfW, halfH) = HalfExtentsAt(p.Z);
        var r = pixelRect;
        float nx = halfW == 0f ? 0f : p.X / halfW, ny = halfH == 0f ? 0f : p.Y / halfH;
        return new Vector3(r.x + (nx + 1f) * 0.5f * r.width, r.y + (1f - ny) * 0.5f * r.height, p.Z);
    }

    public Vector3 WorldToViewportPoint(Vector3 world)
    {
        Vector3 s = WorldToScreenPoint(world);
        var r = pixelRect;
        return new Vector3((s.X - r.x) / r.width, (s.Y - r.y) / r.height, s.Z);
    }

    /// <summary>The world point at screen (x, y) and distance z along the camera's forward axis.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        var r = pixelRect;
        float nx = (screen.X - r.x) / r.width * 2f - 1f;
        float ny = 1f - (screen.Y - r.y) / r.height * 2f;
        var (halfW, halfH) = HalfExtentsAt(screen.Z);
        var local = new Vector3(nx * halfW, ny * halfH, screen.Z);
        return transform.position + Vector3.Transform(local, transform.rotation);
    }

    /// <summary>A ray from the near plane through a screen point.</summary>
    public Ray ScreenPointToRay(Vector3 screen)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, nearClipPlane));
        Vector3 far = ScreenToWorldPoint(new Vector3(screen.X, screen.Y, farClipPlane));
        return new Ray(near, Vector3.Normalize(far - near));
    }

    /// <summary>Half width and half height of the view at a distance along forward.</summary>
    private (float halfWidth, float halfHeight) HalfExtentsAt(float distance)
    {
        float halfH = orthographic ? orthographicSize : MathF.Tan(fieldOfView * MathF.PI / 360f) * distance;
        return (halfH * aspect, halfH);
    }

    // ---- Command lists ----

    public void AddCommandList(CameraEvent evt, CommandList list)
    {
        if (!_commandLists.TryGetValue(evt, out List<CommandList>? lists)) _commandLists[evt] = lists = new List<CommandList>();
        if (!lists.Contains(list)) lists.Add(list);
    }

    public void RemoveCommandList(CameraEvent evt, CommandList list)
    {
        if (_commandLists.TryGetValue(evt, out List<CommandList>? lists)) lists.Remove(list);
    }

    public void RemoveCommandLists(CameraEvent evt) => _commandLists.Remove(evt);

    public void RemoveAllCommandLists() => _commandLists.Clear();

    private static readonly List<CommandList> NoLists = new();

    public IReadOnlyList<CommandList> GetCommandLists(CameraEvent evt) =>
        _commandLists.TryGetValue(evt, out List<CommandList>? lists) ? lists : NoLists;

    protected override void OnEnable() => RenderRegistry.Current?.Cameras.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Cameras.Remove(this);
}

/// <summary>A half-line from an origin along a unit direction.</summary>
public readonly record struct Ray(Vector3 origin, Vector3 direction)
{
    public Vector3 GetPoint(float distance) => origin + direction * distance;
}
