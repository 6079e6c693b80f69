using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// One level of detail of a <see cref="LODGroup"/>: its renderers draw while the group's height on
/// screen, as a fraction of the view's height, is at least <paramref name="screenRelativeTransitionHeight"/>
/// and below the level before it.
/// </summary>
public readonly record struct LOD(float screenRelativeTransitionHeight, MeshRenderer[] renderers);

/// <summary>
/// Swaps renderers for cheaper ones as the group gets smaller on screen, and hides them all once it is
/// smaller than the last level's height. Levels go from most detailed to least, with falling heights;
/// a renderer may belong to several levels. A disabled group leaves all its renderers drawn.
/// </summary>
public sealed class LODGroup : Behaviour
{
    public const int MaxLevels = 8;

    private LOD[] _lods = [];

    /// <summary>The point, in the group's own axes, whose distance from the camera decides the level.</summary>
    public Vector3 localReferencePoint;

    /// <summary>The group's size in metres in its own axes (the larger its side, the longer it keeps its detail).</summary>
    public float size = 1f;

    public int lodCount => _lods.Length;

    public LOD[] GetLODs() => (LOD[])_lods.Clone();

    /// <summary>Sets the levels, most detailed first. Heights must be finite, within 0..1 and falling; otherwise nothing changes.</summary>
    public void SetLODs(LOD[] lods)
    {
        string? problem = Check(lods);
        if (problem != null)
        {
            Log.Warn($"LOD group on '{sceneObject.name}': {problem}; the levels were not changed");
            return;
        }
        foreach (LOD old in _lods)
            foreach (MeshRenderer? r in old.renderers)
                if (r != null && ReferenceEquals(r.lodGroup, this)) (r.lodGroup, r.lodLevels) = (null, 0);
        _lods = (LOD[])lods.Clone();
        for (int i = 0; i < _lods.Length; i++)
            foreach (MeshRenderer? r in _lods[i].renderers)
            {
                if (r == null) continue;
                if (!ReferenceEquals(r.lodGroup, this)) (r.lodGroup, r.lodLevels) = (this, 0);
                r.lodLevels |= 1 << i;
            }
    }

    private static string? Check(LOD[]? lods)
    {
        if (lods == null) return "no levels given";
        if (lods.Length > MaxLevels) return $"{lods.Length} levels, at most {MaxLevels} allowed";
        float previous = float.PositiveInfinity;
        for (int i = 0; i < lods.Length; i++)
        {
            float h = lods[i].screenRelativeTransitionHeight;
            if (!float.IsFinite(h) || h < 0f || h > 1f) return $"level {i} has height {h}, not within 0..1";
            if (h >= previous) return $"level {i} has height {h}, not below the level before it ({previous})";
            if (lods[i].renderers == null) return $"level {i} has no renderer list";
            previous = h;
        }
        return null;
    }

    /// <summary>How tall the group looks to <paramref name="camera"/>, as a fraction of the view's height.</summary>
    public float ScreenRelativeHeight(Camera camera)
    {
        Vector3 scale = transform.lossyScale;
        float worldSize = size * MathF.Max(MathF.Abs(scale.X), MathF.Max(MathF.Abs(scale.Y), MathF.Abs(scale.Z)));
        if (camera.orthographic) return worldSize / (2f * MathF.Max(camera.orthographicSize, 1e-4f));
        float distance = Vector3.Distance(transform.TransformPoint(localReferencePoint), camera.transform.position);
        float halfView = distance * MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
        return halfView <= 1e-6f ? float.PositiveInfinity : worldSize / (2f * halfView);
    }

    private static long s_lastPass;
    private Camera? _passCamera;
    private long _pass = -1;
    private int _passLevel;

    /// <summary>A number no drawing pass has used yet, for <see cref="ActiveLevel(Camera, long)"/>.</summary>
    public static long NewPass() => Interlocked.Increment(ref s_lastPass);

    /// <summary>
    /// The level <paramref name="camera"/> sees, worked out once per drawing pass: a renderer asks for
    /// each of its group's renderers, and a city chunk has a dozen. Nothing may move during the pass;
    /// each pass takes a new number from <see cref="NewPass"/>.
    /// </summary>
    public int ActiveLevel(Camera camera, long pass)
    {
        if (pass != _pass || !ReferenceEquals(camera, _passCamera))
        {
            _passLevel = ActiveLevel(camera);
            _pass = pass;
            _passCamera = camera;
        }
        return _passLevel;
    }

    /// <summary>The level <paramref name="camera"/> sees, or −1 when the group is too small to draw.</summary>
    public int ActiveLevel(Camera camera)
    {
        if (_lods.Length == 0) return 0;
        float height = ScreenRelativeHeight(camera);
        for (int i = 0; i < _lods.Length; i++)
            if (height >= _lods[i].screenRelativeTransitionHeight) return i;
        return -1;
    }

    protected override void OnDestroy()
    {
        foreach (LOD lod in _lods)
            foreach (MeshRenderer? r in lod.renderers)
                if (r != null && ReferenceEquals(r.lodGroup, this)) (r.lodGroup, r.lodLevels) = (null, 0);
        _lods = [];
    }
}
