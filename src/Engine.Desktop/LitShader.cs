using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// The scene's one surface shader: texture × colour × vertex colour, lit by a sun, ambient light and up
/// to four point lights, then fog. When the GL driver will not compile it, drawing falls back to
/// raylib's default (unlit) shader after one log line.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    private const string VertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        uniform mat4 matNormal;
        uniform vec4 uvTransform;
        uniform float flipV;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            fragPosition = vec3(matModel * vec4(vertexPosition, 1.0));
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            // Mesh uvs put v = 0 at the bottom of an image; images are stored top row first.
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
            fragColor = vertexColor;
            fragNormal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    /// <summary>The same surface for many copies of one mesh in a single draw; each copy's matrix comes per instance.</summary>
    private const string InstancedVertexSource = """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        in mat4 instanceTransform;
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform float flipV;
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        void main()
        {
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            fragPosition = world.xyz;
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            fragTexCoord = vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
            fragColor = vertexColor;
            fragNormal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        }
        """;

    private const string FragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        uniform sampler2D texture0;
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform vec4 pointPosRange[4];
        uniform vec3 pointColor[4];
        uniform int pointCount;
        uniform vec3 emission;
        uniform float unlit;
        uniform vec3 cameraPosition;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec4 finalColor;
        void main()
        {
            vec4 base = texture(texture0, fragTexCoord) * colDiffuse * fragColor;
            vec3 n = normalize(fragNormal);
            // The z mirror leaves our front faces wound clockwise on screen, which GL calls back faces.
            if (gl_FrontFacing) n = -n;
            vec3 light = ambientColor + sunColor * max(dot(n, -sunDirection), 0.0);
            for (int i = 0; i < pointCount; i++)
            {
                vec3 d = pointPosRange[i].xyz - fragPosition;
                float dist = max(length(d), 0.0001);
                float fade = clamp(1.0 - dist / pointPosRange[i].w, 0.0, 1.0);
                light += pointColor[i] * fade * fade * max(dot(n, d / dist), 0.0);
            }
            vec3 rgb = mix(base.rgb * light, base.rgb, unlit) + emission;
            if (fogColor.a > 0.5 && unlit < 0.5)
            {
                float dist = length(fragPosition - cameraPosition);
                float f;
                if (fogParams.x < 0.5) f = (dist - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001);
                else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.y * dist);
                else f = 1.0 - exp(-(fogParams.y * dist) * (fogParams.y * dist));
                rgb = mix(rgb, fogColor.rgb, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    private readonly int _uvTransform, _flipV, _sunDirection, _sunColor, _ambient, _pointPos, _pointColor, _pointCount,
        _emission, _unlit, _cameraPosition, _fogColor, _fogParams;

    public LitShader(bool instanced = false)
    {
        Instanced = instanced;
        RL.Shader shader = Raylib.LoadShaderFromMemory(instanced ? InstancedVertexSource : VertexSource, FragmentSource);
        Lit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        Material = Raylib.LoadMaterialDefault();
        if (!Lit)
        {
            if (!instanced) Log.Warn("renderer: the lighting shader did not compile; drawing unlit with raylib's default shader");
            return;
        }
        Material.Shader = shader;
        if (instanced)
        {
            // Raylib feeds per-instance matrices to the attribute at the model-matrix slot.
            shader.Locs[(int)ShaderLocationIndex.MatrixModel] = Raylib.GetShaderLocationAttrib(shader, "instanceTransform");
        }
        _uvTransform = Loc("uvTransform");
        _flipV = Loc("flipV");
        _sunDirection = Loc("sunDirection");
        _sunColor = Loc("sunColor");
        _ambient = Loc("ambientColor");
        _pointPos = Loc("pointPosRange");
        _pointColor = Loc("pointColor");
        _pointCount = Loc("pointCount");
        _emission = Loc("emission");
        _unlit = Loc("unlit");
        _cameraPosition = Loc("cameraPosition");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
    }

    /// <summary>False when the fallback shader is in use.</summary>
    public bool Lit { get; }

    /// <summary>Whether this is the per-instance variant (usable only when <see cref="Lit"/>).</summary>
    public bool Instanced { get; }

    /// <summary>The raylib material every draw goes through; its diffuse map is set per draw.</summary>
    public RL.Material Material;

    private int Loc(string name) => Raylib.GetShaderLocation(Material.Shader, name);

    /// <summary>Per-camera values: lights, fog, eye position.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, ReadOnlySpan<Vector4> pointPosRange,
        ReadOnlySpan<Vector3> pointColors, Vector3 cameraPosition, Vector4 fogColor, Vector4 fogParams)
    {
        if (!Lit) return;
        Set(_sunDirection, sunDirection);
        Set(_sunColor, sunColor);
        Set(_ambient, ambient);
        int count = Math.Min(pointPosRange.Length, 4);
        fixed (Vector4* p = pointPosRange) if (count > 0) Raylib.SetShaderValueV(Material.Shader, _pointPos, p, ShaderUniformDataType.Vec4, count);
        fixed (Vector3* c = pointColors) if (count > 0) Raylib.SetShaderValueV(Material.Shader, _pointColor, c, ShaderUniformDataType.Vec3, count);
        Raylib.SetShaderValue(Material.Shader, _pointCount, &count, ShaderUniformDataType.Int);
        Set(_cameraPosition, cameraPosition);
        Raylib.SetShaderValue(Material.Shader, _fogColor, &fogColor, ShaderUniformDataType.Vec4);
        Raylib.SetShaderValue(Material.Shader, _fogParams, &fogParams, ShaderUniformDataType.Vec4);
    }

    /// <summary>Per-draw values of one material.</summary>
    public void SetSurface(Vector4 uvTransform, bool flipV, Vector3 emission, bool unlit)
    {
        if (!Lit) return;
        Raylib.SetShaderValue(Material.Shader, _uvTransform, &uvTransform, ShaderUniformDataType.Vec4);
        float f = flipV ? 1f : 0f, u = unlit ? 1f : 0f;
        Raylib.SetShaderValue(Material.Shader, _flipV, &f, ShaderUniformDataType.Float);
        Set(_emission, emission);
        Raylib.SetShaderValue(Material.Shader, _unlit, &u, ShaderUniformDataType.Float);
    }

    private void Set(int loc, Vector3 v) => Raylib.SetShaderValue(Material.Shader, loc, &v, ShaderUniformDataType.Vec3);

    public void Dispose()
    {
        if (Lit) Raylib.UnloadShader(Material.Shader);
    }
}
