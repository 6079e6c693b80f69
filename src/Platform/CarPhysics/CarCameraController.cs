using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Smooth chase camera behind a car. The view comes from the target's <see cref="CarViewConfig"/>
/// (or <see cref="viewConfig"/>); the camera eases toward its spot behind and above the car, keeps at
/// least the minimum distance, and pulls in along a ray from the car so walls never come between.
/// </summary>
public class CarCameraController : Behaviour
{
    private static CarCameraController? _instance;
    private static EngineHost? _instanceHost;

    /// <summary>The running chase camera (the last one enabled).</summary>
    public static CarCameraController? instance =>
        _instance != null && _instance.isAlive && ReferenceEquals(_instanceHost, EngineHost.Current) ? _instance : null;

    public Transform? target;
    public CarViewConfig? viewConfig;
    /// <summary>Colliders under this transform (the whole vehicle rig) never pull the camera in; the target when empty.</summary>
    public Transform? ignoreRoot;
    /// <summary>Height above the car's origin the camera looks at.</summary>
    public float lookHeight = 1.1f;
    /// <summary>Kept between the camera and whatever the pull-in ray hit.</summary>
    public float wallMargin = 0.3f;

    [NonSerialized] private readonly RaycastHit[] _hits = new RaycastHit[16];
    [NonSerialized] private bool _placed;

    protected override void OnEnable()
    {
        _instance = this;
        _instanceHost = EngineHost.Current;
        _placed = false;
    }

    /// <summary>Puts the camera on its spot at once (after a teleport or a mode switch).</summary>
    public void Snap() => _placed = false;

    protected override void LateUpdate()
    {
        if (target == null || target.sceneObject.isDestroyed) return;
        CarViewConfig? view = viewConfig != null && viewConfig.isAlive ? viewConfig : target.sceneObject.GetComponent<CarViewConfig>();
        // The car's view switched off (the car is flying): someone else places the camera.
        if (view != null && !view.enabled) { _placed = false; return; }
        float distance = view?.viewDistance ?? 7f, height = view?.viewHeight ?? 2.6f, damping = view?.viewDamping ?? 3f;
        float minDistance = view?.viewMinDistance ?? 4f, minHeight = view?.viewMinHeight ?? 0f;

        Vector3 carPos = target.position;
        Vector3 flatForward = target.forward with { Y = 0f };
        flatForward = flatForward.LengthSquared() > 1e-6f ? Vector3.Normalize(flatForward) : Vector3.UnitZ;
        Vector3 wanted = carPos - flatForward * distance + Vector3.UnitY * MathF.Max(height, minHeight);

        Vector3 pos = transform.position;
        if (!_placed || damping <= 0f) { pos = wanted; _placed = true; }
        else pos = Vector3.Lerp(pos, wanted, 1f - MathF.Exp(-damping * Time.deltaTime));

        // Never closer than the minimum, never lower than the minimum height.
        Vector3 flat = (pos - carPos) with { Y = 0f };
        float flatLen = flat.Length();
        if (flatLen < minDistance)
            pos = carPos + (flatLen > 1e-4f ? flat / flatLen : -flatForward) * minDistance + Vector3.UnitY * (pos.Y - carPos.Y);
        if (pos.Y < carPos.Y + minHeight) pos.Y = carPos.Y + minHeight;

        Vector3 look = carPos + Vector3.UnitY * lookHeight;
        pos = PullIn(look, pos);
        transform.position = pos;
        Vector3 dir = look - pos;
        if (dir.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(dir);
    }

    private Vector3 PullIn(Vector3 from, Vector3 to)
    {
        Vector3 d = to - from;
        float len = d.Length();
        if (len < 1e-4f) return to;
        Vector3 dir = d / len;
        int n = Physics.RaycastNonAlloc(from, dir, _hits, len + wallMargin, Physics.DefaultRaycastLayers, QueryTriggerInteraction.Ignore);
        float nearest = float.PositiveInfinity;
        Transform? root = ignoreRoot != null ? ignoreRoot : target;
        for (int i = 0; i < n; i++)
        {
            Collider c = _hits[i].collider;
            if (c == null || BelongsTo(c.transform, root)) continue;
            if (_hits[i].distance < nearest) nearest = _hits[i].distance;
        }
        if (float.IsPositiveInfinity(nearest)) return to;
        return from + dir * MathF.Max(nearest - wallMargin, 0.2f);
    }

    private static bool BelongsTo(Transform t, Transform? root)
    {
        if (root == null) return false;
        for (Transform? p = t; p != null; p = p.parent) if (p == root) return true;
        return false;
    }
}
