using System.Numerics;
using Raylib_cs;
using SkyCab.Engine;
using SkyCab.Engine.Desktop;
using RL = Raylib_cs;

namespace SkyCab.Bench.Frame;

/// <summary>
/// The engine camera's gradient sky, drawn by hand for the bare raylib loop: the top colour down to the
/// horizon colour at the horizon line, a short band to the bottom colour, then the bottom colour. It goes
/// in after the opaque scene at the far plane, depth-tested and writing no depth, so it lands only on
/// pixels nothing covered, as the engine draws it.
/// </summary>
internal sealed class BareSky
{
    private readonly int _width, _height, _horizon;
    private readonly RL.Color _top, _mid, _bottom;

    public BareSky(Camera3D camera, int width, int height)
    {
        _width = width;
        _height = height;
        // The camera stands still: the horizon is where a point far out along its level view direction lands.
        Vector3 forward = camera.Target - camera.Position;
        Vector3 flat = Vector3.Normalize(forward with { Y = 0f });
        Vector2 far = Raylib.GetWorldToScreenEx(camera.Position + flat * BuildingCity.FarClipPlane * 0.5f, camera, width, height);
        _horizon = (int)Math.Clamp(far.Y, -height, 2f * height);
        _top = GpuMeshCache.ToRaylib(RenderSettings.skyTopColor);
        _mid = GpuMeshCache.ToRaylib(RenderSettings.skyHorizonColor);
        _bottom = GpuMeshCache.ToRaylib(RenderSettings.skyBottomColor);
    }

    /// <summary>Call in the 2D view after the 3D scene; leaves blending off, as the opaque pass had it.</summary>
    public void DrawBehind()
    {
        Rlgl.EnableDepthTest();
        Rlgl.DisableDepthMask();
        Rlgl.DisableColorBlend();
        int skyTop = Math.Min(0, _horizon - _height / 3);
        int band = Math.Max(8, _height / 12);
        Rlgl.Begin(DrawMode.Quads);
        if (_horizon > skyTop) Band(skyTop, _horizon - skyTop, _top, _mid);
        Band(_horizon, band, _mid, _bottom);
        if (_height > _horizon + band) Band(_horizon + band, _height - _horizon - band, _bottom, _bottom);
        Rlgl.End();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableDepthMask();
        Rlgl.DisableDepthTest();
    }

    private void Band(int y, int h, RL.Color top, RL.Color bottom)
    {
        // Raylib's 2D view spans depths 0 to 1 in front of the eye: z = -1 is its far plane, where the
        // depth was cleared to, and raylib's depth test lets equal depths through.
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(0, y, -1f);
        Rlgl.Color4ub(bottom.R, bottom.G, bottom.B, bottom.A);
        Rlgl.Vertex3f(0, y + h, -1f);
        Rlgl.Vertex3f(_width, y + h, -1f);
        Rlgl.Color4ub(top.R, top.G, top.B, top.A);
        Rlgl.Vertex3f(_width, y, -1f);
    }
}
