using System.Diagnostics;
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Draws every enabled camera, in depth order, into the window or its render texture: background
/// (gradient sky or colour), opaque renderers, transparent renderers far to near, particles, and the
/// camera's command lists at their points. Our world is left-handed; the view matrix mirrors z so GL
/// sees its usual right-handed eye space and +x stays to the right of the screen.
/// </summary>
public sealed class SceneRenderer : IFrameSystem, IDisposable
{
    private const int CullFront = 0, CullBack = 1;
    private static readonly Matrix4x4 MirrorZ = Matrix4x4.CreateScale(1f, 1f, -1f);
    private static readonly Comparison<(MeshRenderer renderer, float distance)> FarFirst = (a, b) => b.distance.CompareTo(a.distance);
    private static readonly Comparison<(MeshRenderer renderer, float distance)> NearFirst = (a, b) => a.distance.CompareTo(b.distance);

    private readonly List<Camera> _cameras = new();
    private readonly List<(MeshRenderer renderer, float distance)> _transparent = new();
    private readonly List<(MeshRenderer renderer, float distance)> _opaque = new();
    private Matrix4x4[] _copyMatrices = new Matrix4x4[16];
    private readonly Vector4[] _pointPos = new Vector4[Light.MaxPointLights];
    private readonly Vector3[] _pointColor = new Vector3[Light.MaxPointLights];
    private readonly Stopwatch _watch = new();
    /// <summary>Copies of one mesh with one material drawn in a single instanced call once there are this many in view.</summary>
    public const int InstancingThreshold = 8;

    /// <summary>
    /// Camera passes a group may go unused before it is put back in the pool. A pass is one camera's
    /// drawing, so a level with the map and a job camera makes three a frame: counted long enough that
    /// something hidden for a while (a target's marks between fares) finds its group still there.
    /// </summary>
    private const int StaleGroupPasses = 3000;

    private sealed class InstanceGroup
    {
        public Matrix4x4[] Matrices = new Matrix4x4[16];
        public int Count;
        public int LastUsedPass;
        public RL.Mesh Part;
        public MeshRenderer First = null!;
    }

    private readonly record struct InstanceKey(Mesh Mesh, Material Material);

    private readonly Dictionary<InstanceKey, InstanceGroup> _groups = new();
    private readonly List<InstanceGroup> _activeGroups = new();
    // Groups of meshes that went out of use, kept with their matrix arrays for the next group.
    private readonly Stack<InstanceGroup> _spareGroups = new();
    // Renderers the lists and the group table have room for (see MakeRoomFor).
    private int _roomFor;
    private int _prewarmCursor;

    /// <summary>
    /// Triangles drawn between flushes. Software GL rasterises only what has been flushed, so without
    /// these the rasteriser threads would wait for the whole frame to be issued and the main thread
    /// would then wait for them. Too few per flush and each one's set-up costs more than it overlaps.
    /// </summary>
    public const int TrianglesPerFlush = 5000;
    private int _trianglesSinceFlush;

    /// <summary>Renderers checked per frame for a mesh the GPU has never had, and how many of those may be uploaded per frame.</summary>
    public const int PrewarmChecksPerFrame = 64, PrewarmUploadsPerFrame = 4;
    private int _pass;
    // The shaders of the camera being drawn: one of the two kinds below, picked per camera.
    private LitShader? _shader;
    private LitShader? _instancedShader;
    private LitShader? _activeShader;
    private LitShader? _perPixel, _perPixelInstanced, _perVertex, _perVertexInstanced;
    private readonly MeshDrawer _drawer = new();
    private RL.Texture2D _particleDot;
    private bool _hasParticleDot;
    private Material? _lastMaterial;
    private bool _lastDoubleSided;

    public SceneRenderer(FrameStats? stats = null) => Stats = stats ?? new FrameStats();

    public GpuMeshCache Meshes { get; } = new();
    public GpuTextureCache Textures { get; } = new();
    public FrameStats Stats { get; }

    /// <summary>Whether surfaces are lit (false when the lighting shader failed and the fallback draws).</summary>
    public bool lit => _perPixel?.Lit ?? false;

    /// <summary>Whether the last camera drawn was lit per vertex (false when it needed the per-pixel kind).</summary>
    public bool litPerVertex => _shader is { PerVertex: true, Lit: true };

    public void Render()
    {
        _watch.Restart();
        if (_perPixel == null)
        {
            _perPixel = new LitShader();
            _perPixelInstanced = new LitShader(instanced: true);
            _perVertex = new LitShader(perVertex: true);
            _perVertexInstanced = new LitShader(instanced: true, perVertex: true);
            if (_perPixel.Lit && !_perVertex.Lit) Log.Warn("renderer: the per-vertex lighting shader did not compile; lighting every pixel");
        }
        RenderRegistry? registry = RenderRegistry.Current;
        if (registry == null)
        {
            Raylib.ClearBackground(RL.Color.Black);
            return;
        }

        // The last frame's swap flushed everything it drew.
        _trianglesSinceFlush = 0;
        _cameras.Clear();
        foreach (Camera c in registry.Cameras) if (c.isActiveAndEnabled) _cameras.Add(c);
        // The window is cleared here rather than by the host: when a camera paints every pixel of it
        // anyway, clearing its colour too would only cost software GL a write of the whole screen.
        if (!PaintsWholeWindow(_cameras)) Raylib.ClearBackground(RL.Color.Black);
        // Insertion sort: stable, no allocation, and the list is short.
        for (int i = 1; i < _cameras.Count; i++)
        {
            Camera c = _cameras[i];
            int j = i - 1;
            while (j >= 0 && _cameras[j].depth > c.depth)
            {
                _cameras[j + 1] = _cameras[j];
                j--;
            }
            _cameras[j + 1] = c;
        }
        int uploadsBefore = Meshes.uploadCount;
        foreach (Camera camera in _cameras)
        {
            if (!camera.measured)
            {
                RenderCamera(camera, registry);
                continue;
            }
            long started = System.Diagnostics.Stopwatch.GetTimestamp(), bytes = GC.GetAllocatedBytesForCurrentThread();
            RenderCamera(camera, registry);
            Stats.measuredCameraMs += System.Diagnostics.Stopwatch.GetElapsedTime(started).TotalMilliseconds;
            Stats.measuredCameraBytes += GC.GetAllocatedBytesForCurrentThread() - bytes;
        }
        PrewarmMeshes(registry);
        Stats.meshUploads += Meshes.uploadCount - uploadsBefore;
        Stats.renderMs = _watch.Elapsed.TotalMilliseconds;
    }

    /// <summary>
    /// Uploads, a few a frame, the meshes of renderers that have not been in view yet, and makes ready
    /// the instanced group each will draw in, so that a street coming into view (in the taxi's camera
    /// or the map's) is already on the GPU and has its group: no upload hitch then, and no garbage
    /// once the scene has been seen whole.
    /// </summary>
    private void PrewarmMeshes(RenderRegistry registry)
    {
        List<MeshRenderer> renderers = registry.Renderers;
        int uploads = 0;
        for (int n = 0; n < PrewarmChecksPerFrame && n < renderers.Count && uploads < PrewarmUploadsPerFrame; n++)
        {
            if (_prewarmCursor >= renderers.Count) _prewarmCursor = 0;
            MeshRenderer renderer = renderers[_prewarmCursor++];
            Mesh? mesh = renderer.mesh;
            if (mesh == null) continue;
            if (!Meshes.Contains(mesh))
            {
                Meshes.Get(mesh);
                uploads++;
            }
            if (!renderer.material.transparent) PrepareGroup(mesh, renderer.material);
        }
    }

    /// <summary>The group a renderer of this mesh and material will draw in, made now if it can be instanced.</summary>
    private void PrepareGroup(Mesh mesh, Material material)
    {
        var key = new InstanceKey(mesh, material);
        if (_groups.ContainsKey(key) || !InstanceablePart(mesh, out _)) return;
        InstanceGroup group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new InstanceGroup();
        // Counted as used in the last pass, so it is neither taken for drawn in the next nor stale at once.
        group.LastUsedPass = _pass;
        group.Count = 0;
        _groups[key] = group;
    }

    private void RenderCamera(Camera camera, RenderRegistry registry)
    {
        bool toTexture = camera.targetTexture != null;
        if (toTexture) Raylib.BeginTextureMode(Textures.GetTarget(camera.targetTexture!));
        int targetW = camera.targetWidth, targetH = camera.targetHeight;
        var r = camera.pixelRect;
        int px = (int)r.x, py = (int)r.y, pw = Math.Max(1, (int)r.width), ph = Math.Max(1, (int)r.height);

        DrawBackground(camera, px, py, pw, ph);

        Matrix4x4 saved2DProjection = Rlgl.GetMatrixProjection();
        Matrix4x4 saved2DModelView = Rlgl.GetMatrixModelview();
        FlushBatch();
        Rlgl.Viewport(px, targetH - py - ph, pw, ph);
        Matrix4x4 view = camera.worldToCameraMatrix * MirrorZ, projection = GlProjection(camera);
        _drawer.SetView(view, projection);
        Rlgl.SetMatrixProjection(Matrix4x4.Transpose(projection));
        Rlgl.SetMatrixModelView(Matrix4x4.Transpose(view));
        Rlgl.EnableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        // Mirroring z keeps the picture but not the winding: our clockwise front faces stay clockwise on
        // screen, which GL treats as back faces. So cull the other side while drawing the 3D scene.
        Rlgl.SetCullFace(CullFront);
        _lastMaterial = null;
        _activeShader = null;
        _lastDoubleSided = false;
        SetFrameUniforms(camera, registry);

        RunCommandLists(camera, CameraEvent.AfterSkybox);
        DrawRenderers(camera, registry);
        if (SkyDrawnBehind(camera)) DrawSkyBehind(camera, px, py, pw, ph, targetW, targetH, saved2DProjection, saved2DModelView);
        RunCommandLists(camera, CameraEvent.AfterOpaque);
        DrawTransparent();
        DrawParticles(camera, registry);
        RunCommandLists(camera, CameraEvent.AfterTransparent);
        RunCommandLists(camera, CameraEvent.AfterEverything);

        FlushBatch();
        Rlgl.SetCullFace(CullBack);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
        Rlgl.Viewport(0, 0, targetW, targetH);
        Rlgl.SetMatrixProjection(saved2DProjection);
        Rlgl.SetMatrixModelView(saved2DModelView);
        if (toTexture) Raylib.EndTextureMode();
    }

    /// <summary>The camera's projection in GL's convention (right-handed eye space, depth −1..1), row-vector form.</summary>
    public static Matrix4x4 GlProjection(Camera camera)
    {
        float n = MathF.Max(camera.nearClipPlane, 1e-4f), f = MathF.Max(camera.farClipPlane, n + 1e-3f);
        float aspect = camera.aspect;
        var m = new Matrix4x4();
        if (camera.orthographic)
        {
            float top = MathF.Max(camera.orthographicSize, 1e-4f);
            m.M11 = 1f / (top * aspect);
            m.M22 = 1f / top;
            m.M33 = -2f / (f - n);
            m.M43 = -(f + n) / (f - n);
            m.M44 = 1f;
        }
        else
        {
            float t = 1f / MathF.Tan(Math.Clamp(camera.fieldOfView, 1f, 179f) * MathF.PI / 360f);
            m.M11 = t / aspect;
            m.M22 = t;
            m.M33 = (f + n) / (n - f);
            m.M34 = -1f;
            m.M43 = 2f * f * n / (n - f);
        }
        return m;
    }

    private void DrawBackground(Camera camera, int x, int y, int w, int h)
    {
        switch (camera.clearFlags)
        {
            case CameraClearFlags.Nothing:
                return;
            case CameraClearFlags.Depth:
                Raylib.BeginScissorMode(x, y, w, h);
                Rlgl.ColorMask(false, false, false, false);
                Raylib.ClearBackground(RL.Color.Black);
                Rlgl.ColorMask(true, true, true, true);
                Raylib.EndScissorMode();
                return;
            case CameraClearFlags.SolidColor:
                Raylib.BeginScissorMode(x, y, w, h);
                Raylib.ClearBackground(GpuMeshCache.ToRaylib(camera.backgroundColor));
                Raylib.EndScissorMode();
                return;
            default:
                Raylib.BeginScissorMode(x, y, w, h);
                if (SkyDrawnBehind(camera))
                {
                    // The sky goes in after the opaque surfaces and fills every pixel they left, so
                    // only the depth needs clearing.
                    Rlgl.ColorMask(false, false, false, false);
                    Raylib.ClearBackground(RL.Color.Black);
                    Rlgl.ColorMask(true, true, true, true);
                    Raylib.EndScissorMode();
                    return;
                }
                Raylib.ClearBackground(GpuMeshCache.ToRaylib(RenderSettings.skyHorizonColor));
                if (OpaqueSky) Rlgl.DisableColorBlend();
                DrawSky(camera, x, y, w, h, 0f);
                FlushBatch();
                if (OpaqueSky) Rlgl.EnableColorBlend();
                Raylib.EndScissorMode();
                return;
        }
    }

    /// <summary>
    /// Whether the camera's sky is drawn after its opaque surfaces, behind them at the far plane, so
    /// software GL only paints the sky that shows. An open sky would show through a see-through one,
    /// and commands drawn after the sky expect it underneath, so either keeps the sky first.
    /// </summary>
    private static bool SkyDrawnBehind(Camera camera) =>
        camera.clearFlags == CameraClearFlags.Skybox && OpaqueSky && camera.GetCommandLists(CameraEvent.AfterSkybox).Count == 0;

    private static bool OpaqueSky =>
        RenderSettings.skyTopColor.a >= 1f && RenderSettings.skyHorizonColor.a >= 1f && RenderSettings.skyBottomColor.a >= 1f;

    /// <summary>Whether some camera drawing to the window paints all of it, sky or solid colour, so the window needs no clearing first.</summary>
    private static bool PaintsWholeWindow(List<Camera> cameras)
    {
        int w = Raylib.GetRenderWidth(), h = Raylib.GetRenderHeight();
        foreach (Camera c in cameras)
        {
            if (c.targetTexture != null) continue;
            bool paints = c.clearFlags == CameraClearFlags.SolidColor || SkyDrawnBehind(c);
            var r = c.pixelRect;
            if (paints && r.x <= 0f && r.y <= 0f && r.x + r.width >= w && r.y + r.height >= h) return true;
        }
        return false;
    }

    /// <summary>
    /// The sky after the opaque surfaces: in the 2D view, at its far plane, tested against the depth
    /// the surfaces left and not writing any, so it lands only on pixels nothing covered.
    /// </summary>
    private void DrawSkyBehind(Camera camera, int x, int y, int w, int h, int targetW, int targetH, in Matrix4x4 projection2D, in Matrix4x4 modelView2D)
    {
        FlushBatch();
        Matrix4x4 projection3D = Rlgl.GetMatrixProjection(), modelView3D = Rlgl.GetMatrixModelview();
        Rlgl.Viewport(0, 0, targetW, targetH);
        Rlgl.SetMatrixProjection(projection2D);
        Rlgl.SetMatrixModelView(modelView2D);
        Rlgl.DisableBackfaceCulling();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        Raylib.BeginScissorMode(x, y, w, h);
        // Raylib's 2D view spans depths 0 to 1 in front of the eye: z = -1 is its far plane, which is
        // where the depth was cleared to, and the depth test lets equal depths through.
        DrawSky(camera, x, y, w, h, -1f);
        FlushBatch();
        Raylib.EndScissorMode();
        Rlgl.EnableColorBlend();
        Rlgl.EnableDepthMask();
        Rlgl.EnableBackfaceCulling();
        Rlgl.SetCullFace(CullFront);
        _lastDoubleSided = false;
        Rlgl.Viewport(x, targetH - y - h, w, h);
        Rlgl.SetMatrixProjection(projection3D);
        Rlgl.SetMatrixModelView(modelView3D);
    }

    /// <summary>Top colour at the top of the view down to the horizon colour at the horizon line, then the bottom colour below it.</summary>
    private void DrawSky(Camera camera, int x, int y, int w, int h, float depth)
    {
        Vector3 forward = camera.transform.forward;
        var flat = new Vector3(forward.X, 0f, forward.Z);
        float horizon;
        if (flat.LengthSquared() < 1e-6f) horizon = forward.Y > 0 ? y + h * 2f : y - h;
        else
        {
            Vector3 p = camera.transform.position + Vector3.Normalize(flat) * camera.farClipPlane * 0.5f;
            horizon = camera.WorldToScreenPoint(p).Y;
        }
        horizon = Math.Clamp(horizon, y - h, y + 2f * h);
        int hy = (int)horizon;
        RL.Color top = GpuMeshCache.ToRaylib(RenderSettings.skyTopColor);
        RL.Color mid = GpuMeshCache.ToRaylib(RenderSettings.skyHorizonColor);
        RL.Color bottom = GpuMeshCache.ToRaylib(RenderSettings.skyBottomColor);
        // The upper gradient always spans at least a third of the view, so a camera looking down still shows some blue.
        int skyTop = Math.Min(y, hy - h / 3);
        int band = Math.Max(8, h / 12);
        Rlgl.Begin(DrawMode.Quads);
        if (hy > skyTop) SkyBand(x, skyTop, w, hy - skyTop, top, mid, depth);
        SkyBand(x, hy, w, band, mid, bottom, depth);
        if (y + h > hy + band) SkyBand(x, hy + band, w, y + h - hy - band, bottom, bottom, depth);
        Rlgl.End();
        Stats.drawCalls++;
    }

    /// <summary>One screen rectangle of the sky, shading from its top colour to its bottom colour.</summary>
    private static void SkyBand(int x, int y, int w, int h, RL.Color top, RL.Color bottom, float depth)
    {
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x, y, depth);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(x, y + h, depth);
        Rlgl.Vertex3f(x + w, y + h, depth);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(x + w, y, depth);
    }

    private void SetFrameUniforms(Camera camera, RenderRegistry registry)
    {
        Vector3 sunDir = Vector3.Normalize(new Vector3(0.3f, -1f, 0.4f));
        Vector3 sunColor = Vector3.Zero;
        float best = -1f;
        int points = 0;
        Vector3 eye = camera.transform.position;
        foreach (Light light in registry.Lights)
        {
            if (!light.isActiveAndEnabled || !LayerMask.Contains(camera.cullingMask, light.sceneObject.layer)) continue;
            var c = new Vector3(light.color.r, light.color.g, light.color.b) * light.intensity;
            if (light.type == LightType.Directional)
            {
                if (light.intensity <= best) continue;
                best = light.intensity;
                sunDir = light.transform.forward;
                sunColor = c;
            }
            else
            {
                var entry = new Vector4(light.transform.position, MathF.Max(light.range, 0.01f));
                float d = Vector3.DistanceSquared(eye, light.transform.position);
                if (points < _pointPos.Length)
                {
                    _pointPos[points] = entry;
                    _pointColor[points] = c;
                    points++;
                    continue;
                }
                // Keep the nearest few: replace the farthest kept light if this one is nearer.
                int far = 0;
                float farD = -1f;
                for (int i = 0; i < points; i++)
                {
                    float di = Vector3.DistanceSquared(eye, new Vector3(_pointPos[i].X, _pointPos[i].Y, _pointPos[i].Z));
                    if (di > farD) { farD = di; far = i; }
                }
                if (d < farD)
                {
                    _pointPos[far] = entry;
                    _pointColor[far] = c;
                }
            }
        }
        Color amb = RenderSettings.ambientLight;
        Color fog = RenderSettings.fogColor;
        var fogParams = new Vector4((int)RenderSettings.fogMode, RenderSettings.fogDensity, RenderSettings.fogStartDistance, RenderSettings.fogEndDistance);
        var fogColor = new Vector4(fog.r, fog.g, fog.b, RenderSettings.fog ? 1f : 0f);
        bool perVertex = _perVertex!.Lit && LitShader.PerVertexSuffices(points, RenderSettings.fogMode, RenderSettings.fog);
        _shader = perVertex ? _perVertex : _perPixel;
        _instancedShader = perVertex && _perVertexInstanced!.Lit ? _perVertexInstanced : _perPixelInstanced;
        Vector3 forward = camera.transform.forward, ambient = new(amb.r, amb.g, amb.b);
        _shader!.SetFrame(sunDir, sunColor, ambient, _pointPos.AsSpan(0, points), _pointColor.AsSpan(0, points), eye, forward, fogColor, fogParams);
        _instancedShader!.SetFrame(sunDir, sunColor, ambient, _pointPos.AsSpan(0, points), _pointColor.AsSpan(0, points), eye, forward, fogColor, fogParams);
    }

    private void DrawRenderers(Camera camera, RenderRegistry registry)
    {
        _transparent.Clear();
        _opaque.Clear();
        MakeRoomFor(registry.Renderers.Count);
        // Groups restart for every camera's pass.
        _pass++;
        Matrix4x4 worldToCamera = camera.worldToCameraMatrix;
        var cull = new FrustumTest(camera);
        long lodPass = LODGroup.NewPass();
        Vector3 eye = camera.transform.position;
        foreach (MeshRenderer renderer in registry.Renderers)
        {
            Mesh? mesh = renderer.mesh;
            if (mesh == null || !renderer.isActiveAndEnabled || !LayerMask.Contains(camera.cullingMask, renderer.sceneObject.layer)) continue;
            if (!renderer.DrawnAtDetailOf(camera, lodPass))
            {
                Stats.culled++;
                continue;
            }
            Matrix4x4 model = renderer.transform.localToWorldMatrix;
            Vector3 centre = Vector3.Transform(mesh.bounds.center, model);
            float radius = mesh.bounds.extents.Length() * MaxScale(model);
            if (!cull.Visible(Vector3.Transform(centre, worldToCamera), radius))
            {
                Stats.culled++;
                continue;
            }
            float distance = Vector3.DistanceSquared(eye, centre);
            if (renderer.material.transparent) _transparent.Add((renderer, distance));
            else if (!TryGroup(renderer, mesh, model)) _opaque.Add((renderer, distance));
        }
        // Opaque surfaces replace what is behind them, so blending would only cost software GL a read of
        // every covered pixel; it is switched back on for the transparent pass and the UI.
        FlushBatch();
        Rlgl.DisableColorBlend();
        DrawGroups();
        // Near to far: software GL skips shading hidden pixels once something nearer has filled the depth.
        _opaque.Sort(NearFirst);
        foreach (var (renderer, _) in _opaque) DrawMesh(renderer.mesh!, renderer.transform.localToWorldMatrix, renderer, null, -1);
        Rlgl.EnableColorBlend();
    }

    /// <summary>
    /// Room in the per-pass lists, the group table and the spare groups for every renderer there is and
    /// as many again, taken in one step when the scene outgrows them: otherwise each would grow by
    /// doubling whenever a view held more than any before, garbage in the middle of play.
    /// </summary>
    private void MakeRoomFor(int renderers)
    {
        if (renderers <= _roomFor) return;
        _roomFor = 2 * renderers;
        _opaque.Capacity = Math.Max(_opaque.Capacity, _roomFor);
        _transparent.Capacity = Math.Max(_transparent.Capacity, _roomFor);
        _activeGroups.Capacity = Math.Max(_activeGroups.Capacity, _roomFor);
        _groups.EnsureCapacity(_groups.Count + _roomFor);
        _spareGroups.EnsureCapacity(_groups.Count + _roomFor);
    }

    /// <summary>Collects a single-part, single-material renderer into the group of its mesh and material.</summary>
    private bool TryGroup(MeshRenderer renderer, Mesh mesh, in Matrix4x4 model)
    {
        if (!InstanceablePart(mesh, out RL.Mesh part)) return false;
        var key = new InstanceKey(mesh, renderer.material);
        if (!_groups.TryGetValue(key, out InstanceGroup? group))
            _groups[key] = group = _spareGroups.Count > 0 ? _spareGroups.Pop() : new InstanceGroup();
        if (group.LastUsedPass != _pass)
        {
            group.LastUsedPass = _pass;
            group.Count = 0;
            group.Part = part;
            group.First = renderer;
            _activeGroups.Add(group);
        }
        if (group.Count == group.Matrices.Length) Array.Resize(ref group.Matrices, group.Count * 2);
        group.Matrices[group.Count++] = Matrix4x4.Transpose(model);
        return true;
    }

    /// <summary>Whether copies of the mesh can be drawn in one instanced call: it is one part with one material, and the instanced shader works.</summary>
    private bool InstanceablePart(Mesh mesh, out RL.Mesh part)
    {
        part = default;
        if (_instancedShader is not { Lit: true } || mesh.subMeshCount != 1) return false;
        GpuMeshCache.Entry? entry = Meshes.Get(mesh);
        if (entry == null || entry.SubMeshes.Count != 1 || entry.SubMeshes[0].Count != 1) return false;
        part = entry.SubMeshes[0][0];
        return true;
    }

    private unsafe void DrawInstanced(in RL.Mesh part, Material material, Matrix4x4[] transposedModels, int count)
    {
        UseShader(_instancedShader!);
        ApplyMaterial(material);
        fixed (Matrix4x4* m = transposedModels) Raylib.DrawMeshInstanced(part, _instancedShader!.Material, m, count);
        Stats.drawCalls++;
        Drew(part.TriangleCount * count);
    }

    private void DrawGroups()
    {
        foreach (InstanceGroup group in _activeGroups)
        {
            if (group.Count >= InstancingThreshold) DrawInstanced(group.Part, group.First.material, group.Matrices, group.Count);
            else
            {
                // Too few to be worth a buffer upload: draw them one by one.
                UseShader(_shader!);
                ApplyMaterial(group.First.material);
                for (int i = 0; i < group.Count; i++) DrawPart(group.Part, Matrix4x4.Transpose(group.Matrices[i]));
            }
        }
        _activeGroups.Clear();
        UseShader(_shader!);
        // Forget groups of meshes or materials no longer drawn (a scene that has gone).
        if (_pass % StaleGroupPasses != 0) return;
        // A dictionary may lose entries while it is walked, so the groups to go need no list of their own.
        foreach (var (key, group) in _groups)
        {
            if (_pass - group.LastUsedPass <= StaleGroupPasses) continue;
            _groups.Remove(key);
            group.First = null!;
            _spareGroups.Push(group);
        }
    }

    private void UseShader(LitShader shader)
    {
        // Single draws go straight to GL with the program left bound; raylib's instanced draw binds its own.
        if (shader.Instanced) _drawer.End();
        else if (!_drawer.IsBoundTo(shader))
        {
            _drawer.Begin(shader);
            _lastMaterial = null;
        }
        if (ReferenceEquals(shader, _activeShader)) return;
        _activeShader = shader;
        _lastMaterial = null;
    }

    private void DrawTransparent()
    {
        if (_transparent.Count == 0) return;
        _transparent.Sort(FarFirst);
        FlushBatch();
        Rlgl.DisableDepthMask();
        for (int i = 0; i < _transparent.Count;)
        {
            int copies = CopiesInARow(i, out RL.Mesh part);
            if (copies >= InstancingThreshold) DrawCopiesInstanced(i, copies, part);
            else
                for (int k = i; k < i + copies; k++)
                {
                    MeshRenderer renderer = _transparent[k].renderer;
                    DrawMesh(renderer.mesh!, renderer.transform.localToWorldMatrix, renderer, null, -1);
                }
            i += copies;
        }
        Rlgl.EnableDepthMask();
    }

    /// <summary>
    /// How many see-through renderers from <paramref name="first"/> on, in drawing order, share one
    /// single-part mesh (<paramref name="part"/>) and one material (a trail of skid marks, say). One instanced draw of them keeps
    /// their order, and so the blending, since GL draws instances in turn.
    /// </summary>
    private int CopiesInARow(int first, out RL.Mesh part)
    {
        MeshRenderer head = _transparent[first].renderer;
        if (!InstanceablePart(head.mesh!, out part)) return 1;
        int n = 1;
        while (first + n < _transparent.Count && ReferenceEquals(_transparent[first + n].renderer.mesh, head.mesh)
               && ReferenceEquals(_transparent[first + n].renderer.material, head.material)) n++;
        return n;
    }

    private void DrawCopiesInstanced(int first, int count, in RL.Mesh part)
    {
        if (_copyMatrices.Length < count) _copyMatrices = new Matrix4x4[Math.Max(count, _copyMatrices.Length * 2)];
        for (int k = 0; k < count; k++) _copyMatrices[k] = Matrix4x4.Transpose(_transparent[first + k].renderer.transform.localToWorldMatrix);
        DrawInstanced(part, _transparent[first].renderer.material, _copyMatrices, count);
    }

    /// <summary>Draws a mesh's sub-meshes with a renderer's materials, or one sub-mesh with one material.</summary>
    private void DrawMesh(Mesh mesh, Matrix4x4 model, MeshRenderer? renderer, Material? single, int onlySubMesh)
    {
        GpuMeshCache.Entry? entry = Meshes.Get(mesh);
        if (entry == null) return;
        for (int s = 0; s < entry.SubMeshes.Count; s++)
        {
            if (onlySubMesh >= 0 && s != onlySubMesh) continue;
            Material material = single ?? renderer!.MaterialFor(s);
            UseShader(_shader!);
            ApplyMaterial(material);
            foreach (RL.Mesh part in entry.SubMeshes[s]) DrawPart(part, model);
        }
    }

    private void DrawPart(in RL.Mesh part, in Matrix4x4 model)
    {
        if (!_drawer.Draw(part, model))
        {
            // A part without a vertex array of its own: raylib's draw copes, and leaves nothing bound.
            Raylib.DrawMesh(part, _shader!.Material, Matrix4x4.Transpose(model));
            _drawer.Rebind();
        }
        Stats.drawCalls++;
        Drew(part.TriangleCount);
    }

    private void Drew(int triangles)
    {
        Stats.triangles += triangles;
        _trianglesSinceFlush += triangles;
        if (_trianglesSinceFlush < TrianglesPerFlush) return;
        _trianglesSinceFlush = 0;
        GpuSync.Flush();
    }

    private unsafe void ApplyMaterial(Material material)
    {
        if (ReferenceEquals(material, _lastMaterial)) return;
        _lastMaterial = material;
        bool flip = true;
        RL.Texture2D tex = material.mainTexture == null ? GpuTextureCache.DefaultWhite : Textures.Resolve(material.mainTexture, out bool isTarget);
        if (material.mainTexture is RenderTexture) flip = false;
        LitShader shader = _activeShader ?? _shader!;
        RL.Color colour = GpuMeshCache.ToRaylib(material.color);
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Texture = tex;
        shader.Material.Maps[(int)MaterialMapIndex.Albedo].Color = colour;
        _drawer.SetSurface(tex.Id, colour);
        Vector2 scale = material.mainTextureScale, offset = material.mainTextureOffset;
        Color e = material.emission;
        shader.SetSurface(new Vector4(scale.X, scale.Y, offset.X, offset.Y), flip, new Vector3(e.r, e.g, e.b), material.unlit);
        if (material.doubleSided != _lastDoubleSided)
        {
            _lastDoubleSided = material.doubleSided;
            if (material.doubleSided) Rlgl.DisableBackfaceCulling();
            else Rlgl.EnableBackfaceCulling();
        }
    }

    private void DrawParticles(Camera camera, RenderRegistry registry)
    {
        if (registry.Emitters.Count == 0) return;
        Vector3 right = camera.transform.right, up = camera.transform.up;
        uint dot = ParticleDot().Id;
        FlushBatch();
        Rlgl.DisableDepthMask();
        Rlgl.DisableBackfaceCulling();
        foreach (ParticleEmitter emitter in registry.Emitters)
        {
            if (!emitter.isActiveAndEnabled || emitter.particleCount == 0 || !LayerMask.Contains(camera.cullingMask, emitter.sceneObject.layer)) continue;
            if (emitter.additive) Raylib.BeginBlendMode(BlendMode.Additive);
            foreach (ref readonly Particle p in emitter.particles)
            {
                float t = p.normalizedAge;
                float half = emitter.SizeAt(t) * 0.5f;
                RL.Color c = GpuMeshCache.ToRaylib(emitter.ColorAt(t));
                Vector3 r = right * half, u = up * half;
                Rlgl.CheckRenderBatchLimit(4);
                Rlgl.SetTexture(dot);
                Rlgl.Begin(DrawMode.Quads);
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Vertex(p.position - r - u, 0, 1);
                Vertex(p.position + r - u, 1, 1);
                Vertex(p.position + r + u, 1, 0);
                Vertex(p.position - r + u, 0, 0);
                Rlgl.End();
            }
            FlushBatch();
            Stats.drawCalls++;
            if (emitter.additive) Raylib.EndBlendMode();
        }
        Rlgl.SetTexture(0);
        Rlgl.EnableBackfaceCulling();
        Rlgl.EnableDepthMask();
        _lastDoubleSided = false;

        static void Vertex(Vector3 v, float u, float w)
        {
            Rlgl.TexCoord2f(u, w);
            Rlgl.Vertex3f(v.X, v.Y, v.Z);
        }
    }

    /// <summary>A soft round spot, so particles read as sparks and puffs rather than squares.</summary>
    private RL.Texture2D ParticleDot()
    {
        if (_hasParticleDot) return _particleDot;
        RL.Image image = Raylib.GenImageGradientRadial(32, 32, 0f, RL.Color.White, new RL.Color(255, 255, 255, 0));
        _particleDot = Raylib.LoadTextureFromImage(image);
        Raylib.UnloadImage(image);
        Raylib.SetTextureFilter(_particleDot, TextureFilter.Bilinear);
        _hasParticleDot = true;
        return _particleDot;
    }

    private void RunCommandLists(Camera camera, CameraEvent evt)
    {
        IReadOnlyList<CommandList> lists = camera.GetCommandLists(evt);
        if (lists.Count == 0) return;
        bool lines = false;
        for (int l = 0; l < lists.Count; l++)
        {
            IReadOnlyList<DrawCommand> commands = lists[l].commands;
            for (int c = 0; c < commands.Count; c++)
            {
                DrawCommand cmd = commands[c];
                if (cmd.kind == DrawCommandKind.Line)
                {
                    // Raylib's batch may draw itself when full, and it binds its own program.
                    _drawer.End();
                    Raylib.DrawLine3D(cmd.from, cmd.to, GpuMeshCache.ToRaylib(cmd.color));
                    lines = true;
                }
                else if (cmd.mesh != null && cmd.material != null)
                {
                    if (lines) { FlushBatch(); Stats.drawCalls++; lines = false; }
                    DrawMesh(cmd.mesh, cmd.matrix, null, cmd.material, cmd.subMesh);
                }
            }
        }
        if (lines) { FlushBatch(); Stats.drawCalls++; }
    }

    /// <summary>Draws what raylib's batch holds; its draw binds its own program, so direct draws stop first.</summary>
    private void FlushBatch()
    {
        _drawer.End();
        Rlgl.DrawRenderBatchActive();
    }

    private static float MaxScale(in Matrix4x4 m)
    {
        float x = new Vector3(m.M11, m.M12, m.M13).LengthSquared();
        float y = new Vector3(m.M21, m.M22, m.M23).LengthSquared();
        float z = new Vector3(m.M31, m.M32, m.M33).LengthSquared();
        return MathF.Sqrt(MathF.Max(x, MathF.Max(y, z)));
    }

    /// <summary>Sphere against the view volume, in camera space (z forward).</summary>
    private readonly struct FrustumTest
    {
        private readonly bool _ortho;
        private readonly float _near, _far, _halfW, _halfH;
        private readonly Vector3 _right, _left, _top, _bottom;

        public FrustumTest(Camera camera)
        {
            _ortho = camera.orthographic;
            _near = camera.nearClipPlane;
            _far = camera.farClipPlane;
            _halfH = camera.orthographic ? camera.orthographicSize : MathF.Tan(camera.fieldOfView * MathF.PI / 360f);
            _halfW = _halfH * camera.aspect;
            _right = Vector3.Normalize(new Vector3(1f, 0f, -_halfW));
            _left = Vector3.Normalize(new Vector3(-1f, 0f, -_halfW));
            _top = Vector3.Normalize(new Vector3(0f, 1f, -_halfH));
            _bottom = Vector3.Normalize(new Vector3(0f, -1f, -_halfH));
        }

        public bool Visible(Vector3 c, float r)
        {
            if (c.Z + r < _near || c.Z - r > _far) return false;
            if (_ortho) return MathF.Abs(c.X) - r <= _halfW && MathF.Abs(c.Y) - r <= _halfH;
            return Vector3.Dot(_right, c) <= r && Vector3.Dot(_left, c) <= r && Vector3.Dot(_top, c) <= r && Vector3.Dot(_bottom, c) <= r;
        }
    }

    public void Shutdown() => Dispose();

    public void Dispose()
    {
        Meshes.Dispose();
        Textures.Dispose();
        _perPixel?.Dispose();
        _perPixelInstanced?.Dispose();
        _perVertex?.Dispose();
        _perVertexInstanced?.Dispose();
        _perPixel = _perPixelInstanced = _perVertex = _perVertexInstanced = null;
        _shader = _instancedShader = _activeShader = null;
        _groups.Clear();
        if (_hasParticleDot) Raylib.UnloadTexture(_particleDot);
        _hasParticleDot = false;
    }
}
