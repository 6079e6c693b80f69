using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Draws uploaded mesh parts with one shader, keeping the program, the texture and the view bound
/// from one draw to the next. Raylib's DrawMesh binds and unbinds the program, every material map and
/// the vertex array around each call; on software GL each of those rebinds makes the driver check its
/// state again, which cost about 10 µs a draw. Here a draw sets its three matrices, binds its vertex
/// array and draws.
/// <para>
/// Between <see cref="Begin"/> and <see cref="End"/> nothing else may change the program, the texture
/// on unit 0 or the vertex array: whatever does (raylib's batch, its instanced draw) comes after
/// <see cref="End"/>, or is followed by <see cref="Rebind"/>.
/// </para>
/// </summary>
internal sealed unsafe class MeshDrawer
{
    private const uint NoTexture = uint.MaxValue;

    private LitShader? _shader;
    private int _mvp, _model, _normal, _colour, _sampler;
    private uint _texture = NoTexture;
    private bool _bound;
    private Matrix4x4 _viewProjection = Matrix4x4.Identity;

    /// <summary>Whether this shader's program is bound for draws through here.</summary>
    public bool IsBoundTo(LitShader shader) => _bound && ReferenceEquals(shader, _shader);

    /// <summary>The camera's view and projection, in our row-vector form (GL's projection convention).</summary>
    public void SetView(in Matrix4x4 view, in Matrix4x4 projection) => _viewProjection = view * projection;

    /// <summary>Binds the shader's program (if it is not already bound) for the draws that follow.</summary>
    public void Begin(LitShader shader)
    {
        if (IsBoundTo(shader)) return;
        _shader = shader;
        RL.Shader s = shader.Material.Shader;
        _mvp = s.Locs[(int)ShaderLocationIndex.MatrixMvp];
        _model = s.Locs[(int)ShaderLocationIndex.MatrixModel];
        _normal = s.Locs[(int)ShaderLocationIndex.MatrixNormal];
        _colour = s.Locs[(int)ShaderLocationIndex.ColorDiffuse];
        _sampler = s.Locs[(int)ShaderLocationIndex.MapAlbedo];
        Rebind();
    }

    /// <summary>Binds the current shader's program and texture again after something else drew in between.</summary>
    public void Rebind()
    {
        if (_shader == null) return;
        Rlgl.EnableShader(_shader.Material.Shader.Id);
        int unit = 0;
        if (_sampler >= 0) Rlgl.SetUniform(_sampler, &unit, (int)ShaderUniformDataType.Int, 1);
        Rlgl.ActiveTextureSlot(0);
        // The colour uniform stays with the program; the texture binding does not.
        if (_texture != NoTexture) Rlgl.EnableTexture(_texture);
        _bound = true;
    }

    /// <summary>The texture and colour of the material about to be drawn.</summary>
    public void SetSurface(uint texture, RL.Color colour)
    {
        if (!_bound) return;
        if (texture != _texture)
        {
            Rlgl.EnableTexture(texture);
            _texture = texture;
        }
        if (_colour >= 0)
        {
            var c = new Vector4(colour.R, colour.G, colour.B, colour.A) / 255f;
            Rlgl.SetUniform(_colour, &c, (int)ShaderUniformDataType.Vec4, 1);
        }
    }

    /// <summary>
    /// One uploaded part at <paramref name="model"/> (our row-vector form); false when the part has no
    /// vertex array, for the caller to draw another way.
    /// </summary>
    public bool Draw(in RL.Mesh part, in Matrix4x4 model)
    {
        if (!_bound || part.VaoId == 0 || !Rlgl.EnableVertexArray(part.VaoId)) return false;
        // Raylib's matrices are ours transposed; the normal matrix, the transposed inverse, comes out as the plain inverse.
        if (_model >= 0) Rlgl.SetUniformMatrix(_model, Matrix4x4.Transpose(model));
        if (_normal >= 0)
        {
            Matrix4x4.Invert(model, out Matrix4x4 inverse);
            Rlgl.SetUniformMatrix(_normal, inverse);
        }
        Rlgl.SetUniformMatrix(_mvp, Matrix4x4.Transpose(model * _viewProjection));
        Rlgl.DrawVertexArrayElements(0, part.TriangleCount * 3, null);
        return true;
    }

    /// <summary>Leaves GL as raylib expects it: no program, texture or vertex array bound.</summary>
    public void End()
    {
        if (!_bound) return;
        Rlgl.DisableVertexArray();
        Rlgl.ActiveTextureSlot(0);
        Rlgl.DisableTexture();
        Rlgl.DisableShader();
        _bound = false;
    }
}
