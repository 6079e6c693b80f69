using System.Numerics;

namespace SkyCab.Engine;

/// <summary>Points in a camera's frame where extra drawing can be attached.</summary>
public enum CameraEvent
{
    /// <summary>After the background (sky or colour), before any scene geometry.</summary>
    AfterSkybox,
    /// <summary>After opaque renderers.</summary>
    AfterOpaque,
    /// <summary>After transparent renderers and particles.</summary>
    AfterTransparent,
    /// <summary>Last of the camera's 3D drawing.</summary>
    AfterEverything,
}

public enum DrawCommandKind
{
    Mesh,
    Line,
}

/// <summary>One recorded draw: a mesh with a matrix and a material, or a world-space line.</summary>
public readonly record struct DrawCommand(DrawCommandKind kind, Mesh? mesh, Matrix4x4 matrix, Material? material, int subMesh, Vector3 from, Vector3 to, Color color);

/// <summary>
/// Draw calls recorded by game code and replayed by a camera at a fixed point of its frame (route
/// lines, markers, a highlighted target). The list is kept until cleared, so record once or clear and
/// re-record each frame.
/// </summary>
public sealed class CommandList
{
    private readonly List<DrawCommand> _commands = new();

    public CommandList(string name = "") => this.name = name;

    public string name { get; set; }
    public int count => _commands.Count;
    public IReadOnlyList<DrawCommand> commands => _commands;

    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0) =>
        _commands.Add(new DrawCommand(DrawCommandKind.Mesh, mesh, matrix, material, subMesh, default, default, default));

    public void DrawLine(Vector3 from, Vector3 to, Color color) =>
        _commands.Add(new DrawCommand(DrawCommandKind.Line, null, Matrix4x4.Identity, null, 0, from, to, color));

    public void Clear() => _commands.Clear();
}
