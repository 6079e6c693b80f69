using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// The scene's surface shader: texture × colour × vertex colour, lit by a sun, ambient light and up to
/// four point lights, then fog by depth along the view. It comes in two kinds:
/// <list type="bullet">
/// <item>lit per vertex: sun and ambient are worked out at the vertices and linear fog from their depth.
/// On the flat faces that make up most of a scene this is the same picture, and on software GL it costs
/// far less, since the fragment stage does a texture read, a multiply and a mix;</item>
/// <item>lit per pixel: needed for point lights (which fall off across a face) and for exponential fog
/// (not linear in depth).</item>
/// </list>
/// When the GL driver will not compile it, drawing falls back to raylib's default (unlit) shader after one log line.
/// </summary>
internal sealed unsafe class LitShader : IDisposable
{
    // What both vertex stages share: the inputs, and the vertex's place in the world and on screen.
    // Depth along the view, not distance from the eye, goes into fog: it is linear across a triangle, so
    // a value made at the vertices is exact at every pixel, however large the triangle.
    private const string VertexCommon = """
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        #ifdef INSTANCED
        in mat4 instanceTransform;
        #else
        uniform mat4 matModel;
        uniform mat4 matNormal;
        #endif
        uniform mat4 mvp;
        uniform vec4 uvTransform;
        uniform float flipV;
        uniform vec3 cameraPosition;
        uniform vec3 cameraForward;
        // Sets the clip position; returns the world position and the world normal.
        vec3 place(out vec3 normal)
        {
        #ifdef INSTANCED
            vec4 world = instanceTransform * vec4(vertexPosition, 1.0);
            normal = normalize(transpose(inverse(mat3(instanceTransform))) * vertexNormal);
            gl_Position = mvp * world;
        #else
            vec4 world = matModel * vec4(vertexPosition, 1.0);
            normal = normalize(vec3(matNormal * vec4(vertexNormal, 0.0)));
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        #endif
            return world.xyz;
        }
        float viewDepth(vec3 world) { return dot(world - cameraPosition, cameraForward); }
        // Mesh uvs put v = 0 at the bottom of an image; images are stored top row first.
        vec2 surfaceUv()
        {
            vec2 uv = vertexTexCoord * uvTransform.xy + uvTransform.zw;
            return vec2(uv.x, mix(uv.y, 1.0 - uv.y, flipV));
        }

        """;

    private const string PerPixelVertexSource = "#version 330\n" + VertexCommon + """
        out vec3 fragPosition;
        out vec2 fragTexCoord;
        out vec4 fragColor;
        out vec3 fragNormal;
        out float fragDepth;
        void main()
        {
            fragPosition = place(fragNormal);
            fragDepth = viewDepth(fragPosition);
            fragTexCoord = surfaceUv();
            fragColor = vertexColor;
        }
        """;

    private const string PerPixelFragmentSource = """
        #version 330
        in vec3 fragPosition;
        in vec2 fragTexCoord;
        in vec4 fragColor;
        in vec3 fragNormal;
        in float fragDepth;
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
                float f;
                if (fogParams.x < 0.5) f = (fragDepth - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001);
                else if (fogParams.x < 1.5) f = 1.0 - exp(-fogParams.y * fragDepth);
                else f = 1.0 - exp(-(fogParams.y * fragDepth) * (fogParams.y * fragDepth));
                rgb = mix(rgb, fogColor.rgb, clamp(f, 0.0, 1.0));
            }
            finalColor = vec4(rgb, base.a);
        }
        """;

    // Both sides' colour goes down: a double-sided face shows GL which side it is only per pixel. The
    // material and vertex colours are folded in here too, which leaves the fragment stage (and the
    // rasteriser's per-triangle set-up) as few values as possible.
    private const string PerVertexVertexSource = "#version 330\n" + VertexCommon + """
        uniform vec4 colDiffuse;
        uniform vec3 sunDirection;
        uniform vec3 sunColor;
        uniform vec3 ambientColor;
        uniform float unlit;
        uniform vec4 fogColor;
        uniform vec4 fogParams;
        out vec2 fragTexCoord;
        out vec4 frontColor;
        out vec3 backColor;
        out float fogAmount;
        void main()
        {
            vec3 n;
            vec3 world = place(n);
            fragTexCoord = surfaceUv();
            vec4 surface = colDiffuse * vertexColor;
            float sun = dot(n, -sunDirection);
            frontColor = vec4(surface.rgb * mix(ambientColor + sunColor * max(sun, 0.0), vec3(1.0), unlit), surface.a);
            backColor = surface.rgb * mix(ambientColor + sunColor * max(-sun, 0.0), vec3(1.0), unlit);
            bool fogged = fogColor.a > 0.5 && unlit < 0.5;
            // Clamped per pixel, so the value stays linear across the triangle.
            fogAmount = fogged ? (viewDepth(world) - fogParams.z) / max(fogParams.w - fogParams.z, 0.0001) : 0.0;
        }
        """;

    private const string PerVertexFragmentSource = """
        #version 330
        in vec2 fragTexCoord;
        in vec4 frontColor;
        in vec3 backColor;
        in float fogAmount;
        uniform sampler2D texture0;
        uniform vec3 emission;
        uniform vec4 fogColor;
        out vec4 finalColor;
        void main()
        {
            vec4 texel = texture(texture0, fragTexCoord);
            // GL's front faces are our back faces (see the z mirror).
            vec3 rgb = texel.rgb * (gl_FrontFacing ? backColor : frontColor.rgb) + emission;
            finalColor = vec4(mix(rgb, fogColor.rgb, clamp(fogAmount, 0.0, 1.0)), texel.a * frontColor.a);
        }
        """;

    private readonly int _uvTransform, _flipV, _sunDirection, _sunColor, _ambient, _pointPos, _pointColor, _pointCount,
        _emission, _unlit, _cameraPosition, _cameraForward, _fogColor, _fogParams;

    public LitShader(bool instanced = false, bool perVertex = false)
    {
        Instanced = instanced;
        PerVertex = perVertex;
        string defines = instanced ? "#define INSTANCED\n" : "";
        string vertex = perVertex ? PerVertexVertexSource : PerPixelVertexSource;
        // The defines go after the version line, which must come first.
        int firstLine = vertex.IndexOf('\n') + 1;
        RL.Shader shader = Raylib.LoadShaderFromMemory(vertex[..firstLine] + defines + vertex[firstLine..], perVertex ? PerVertexFragmentSource : PerPixelFragmentSource);
        Lit = Raylib.IsShaderValid(shader) && shader.Id != Rlgl.GetShaderIdDefault();
        Material = Raylib.LoadMaterialDefault();
        if (!Lit)
        {
            if (!instanced && !perVertex) Log.Warn("renderer: the lighting shader did not compile; drawing unlit with raylib's default shader");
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
        _cameraForward = Loc("cameraForward");
        _fogColor = Loc("fogColor");
        _fogParams = Loc("fogParams");
    }

    /// <summary>False when the fallback shader is in use.</summary>
    public bool Lit { get; }

    /// <summary>Whether this is the per-instance variant (usable only when <see cref="Lit"/>).</summary>
    public bool Instanced { get; }

    /// <summary>Lit at the vertices: no point lights, and fog only in its linear form.</summary>
    public bool PerVertex { get; }

    /// <summary>Whether the per-vertex kind draws this frame exactly as the per-pixel kind would.</summary>
    public static bool PerVertexSuffices(int pointLights, FogMode fogMode, bool fog) => pointLights == 0 && (!fog || fogMode == FogMode.Linear);

    /// <summary>The raylib material every draw goes through; its diffuse map is set per draw.</summary>
    public RL.Material Material;

    private int Loc(string name) => Raylib.GetShaderLocation(Material.Shader, name);

    /// <summary>Per-camera values: lights, fog, eye position and view direction.</summary>
    public void SetFrame(Vector3 sunDirection, Vector3 sunColor, Vector3 ambient, ReadOnlySpan<Vector4> pointPosRange,
        ReadOnlySpan<Vector3> pointColors, Vector3 cameraPosition, Vector3 cameraForward, Vector4 fogColor, Vector4 fogParams)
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
        Set(_cameraForward, cameraForward);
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
