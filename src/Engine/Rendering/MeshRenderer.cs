namespace SkyCab.Engine;

/// <summary>Draws a mesh at its object's transform; one material per sub-mesh (the last repeats).</summary>
public class MeshRenderer : Behaviour
{
    private Material[] _materials = { new() };
    // Whether _materials was made here rather than handed in, so that setting the one material may write
    // into it: brake lights swap materials all through play, and a new array each time was garbage.
    private bool _ownMaterials = true;

    public Mesh? mesh;

    /// <summary>The first material. Setting replaces all with this one.</summary>
    public Material material
    {
        get => _materials[0];
        set
        {
            Material m = value ?? new Material();
            if (_ownMaterials && _materials.Length == 1) _materials[0] = m;
            else
            {
                _materials = new[] { m };
                _ownMaterials = true;
            }
        }
    }

    /// <summary>The materials per sub-mesh: the renderer's own array (setting <see cref="material"/> may change it), or the one handed in.</summary>
    public Material[] materials
    {
        get => _materials;
        set
        {
            _ownMaterials = value is not { Length: > 0 };
            _materials = _ownMaterials ? new[] { new Material() } : value;
        }
    }

    /// <summary>World-space box of the mesh, for culling.</summary>
    public Bounds bounds => mesh == null ? new Bounds(transform.position, default) : mesh.bounds.Transformed(transform.localToWorldMatrix);

    /// <summary>The level-of-detail group this renderer belongs to, and a bit for each of its levels that draws it.</summary>
    internal LODGroup? lodGroup;
    internal int lodLevels;

    /// <summary>Whether this renderer's level-of-detail group, if any, draws it for <paramref name="camera"/>.</summary>
    public bool DrawnAtDetailOf(Camera camera)
    {
        if (lodGroup is not { isActiveAndEnabled: true } group) return true;
        return DrawsAt(group.ActiveLevel(camera));
    }

    /// <summary>The same within one drawing pass, asking the group once per pass (see <see cref="LODGroup.NewPass"/>).</summary>
    public bool DrawnAtDetailOf(Camera camera, long pass)
    {
        if (lodGroup is not { isActiveAndEnabled: true } group) return true;
        return DrawsAt(group.ActiveLevel(camera, pass));
    }

    private bool DrawsAt(int level) => level >= 0 && (lodLevels & (1 << level)) != 0;

    public Material MaterialFor(int subMesh) => _materials[Math.Min(subMesh, _materials.Length - 1)];

    protected override void OnEnable() => RenderRegistry.Current?.Renderers.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Renderers.Remove(this);
}
