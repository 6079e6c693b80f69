using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Effects;

/// <summary>
/// Draws one mesh into the camera of its object at a fixed point of the camera's frame (the clouds
/// over a level), through a command list it owns. Changing any setting while enabled rebuilds the list.
/// </summary>
public sealed class SkyMesh : Behaviour
{
    public const string CommandListName = "SkyMesh";

    public Mesh? m_mesh;
    public Material? m_material;
    /// <summary>Where in the frame the mesh is drawn; after the opaque surfaces it only covers open sky.</summary>
    public CameraEvent m_cameraEvent = CameraEvent.AfterOpaque;
    public Vector3 m_position;
    /// <summary>Euler angles (degrees).</summary>
    public Vector3 m_rotation;
    public Vector3 m_scale = Vector3.One;

    [NonSerialized] public CommandList? commandBuffer;
    [NonSerialized] public CameraEvent lastCameraEvent;
    [NonSerialized] private Camera? _camera;

    public Mesh? mesh { get => m_mesh; set { m_mesh = value; Rebuild(); } }
    public Material? material { get => m_material; set { m_material = value; Rebuild(); } }
    public CameraEvent cameraEvent { get => m_cameraEvent; set { m_cameraEvent = value; Rebuild(); } }
    public Vector3 position { get => m_position; set { m_position = value; Rebuild(); } }
    public Vector3 rotation { get => m_rotation; set { m_rotation = value; Rebuild(); } }
    public Vector3 scale { get => m_scale; set { m_scale = value; Rebuild(); } }

    protected override void OnEnable()
    {
        Detach();
        _camera = GetComponent<Camera>();
        commandBuffer = new CommandList(CommandListName);
        if (m_mesh != null && m_material != null)
        {
            Matrix4x4 world = Matrix4x4.CreateScale(m_scale) * Matrix4x4.CreateFromQuaternion(Engine.Rotation.Euler(m_rotation)) * Matrix4x4.CreateTranslation(m_position);
            commandBuffer.DrawMesh(m_mesh, world, m_material);
        }
        _camera?.AddCommandList(m_cameraEvent, commandBuffer);
        lastCameraEvent = m_cameraEvent;
    }

    protected override void OnDisable() => Detach();

    private void Rebuild()
    {
        if (isActiveAndEnabled) OnEnable();
    }

    private void Detach()
    {
        if (commandBuffer == null) return;
        _camera?.RemoveCommandList(lastCameraEvent, commandBuffer);
        commandBuffer.Clear();
        commandBuffer = null;
    }
}
