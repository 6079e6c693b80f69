using Raylib_cs;
using RlTexture = Raylib_cs.Texture2D;
using RlImage = Raylib_cs.Image;
using EngineTexture = SkyCab.Engine.Texture;
using EngineTexture2D = SkyCab.Engine.Texture2D;
using EngineRenderTexture = SkyCab.Engine.RenderTexture;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Maps our textures onto GPU textures. A <see cref="EngineTexture2D"/> is uploaded on first use and
/// again whenever its <c>version</c> changes. A <see cref="EngineRenderTexture"/> maps to a Raylib
/// render target: the 3D renderer draws into <see cref="GetOrCreateRenderTarget"/> (or registers its
/// own with <see cref="RegisterRenderTarget"/>), and the UI draws the target's colour texture.
/// Main thread only; needs an open window.
/// </summary>
public static class DesktopTextures
{
    private sealed class Uploaded
    {
        public RlTexture gpu;
        public int version;
    }

    private static readonly Dictionary<EngineTexture2D, Uploaded> Uploads = new(ReferenceEqualityComparer.Instance);
    private static readonly Dictionary<EngineRenderTexture, RenderTexture2D> Targets = new(ReferenceEqualityComparer.Instance);
    private static readonly HashSet<EngineRenderTexture> OwnedTargets = new(ReferenceEqualityComparer.Instance);
    private static byte[] _staging = Array.Empty<byte>();

    /// <summary>Hands over a render target the 3D renderer made for this render texture (it stays the owner).</summary>
    public static void RegisterRenderTarget(EngineRenderTexture texture, RenderTexture2D target)
    {
        if (OwnedTargets.Remove(texture) && Targets.TryGetValue(texture, out RenderTexture2D old)) Raylib.UnloadRenderTexture(old);
        Targets[texture] = target;
    }

    public static void UnregisterRenderTarget(EngineRenderTexture texture)
    {
        if (OwnedTargets.Remove(texture) && Targets.TryGetValue(texture, out RenderTexture2D old)) Raylib.UnloadRenderTexture(old);
        Targets.Remove(texture);
    }

    public static bool TryGetRenderTarget(EngineRenderTexture texture, out RenderTexture2D target) => Targets.TryGetValue(texture, out target);

    /// <summary>The render target for this render texture, made at its size on first use (and released by <see cref="ReleaseAll"/>).</summary>
    public static RenderTexture2D GetOrCreateRenderTarget(EngineRenderTexture texture)
    {
        if (Targets.TryGetValue(texture, out RenderTexture2D target)) return target;
        target = Raylib.LoadRenderTexture(texture.width, texture.height);
        Raylib.SetTextureFilter(target.Texture, TextureFilter.Bilinear);
        Targets[texture] = target;
        OwnedTargets.Add(texture);
        return target;
    }

    /// <summary>
    /// The GPU texture to draw for one of ours. Render targets come out upside down (OpenGL's origin is
    /// bottom-left), so <paramref name="flipY"/> tells the caller to flip the source rectangle.
    /// False when there is nothing to draw yet (a render texture nobody has drawn into).
    /// </summary>
    public static bool TryGet(EngineTexture texture, out RlTexture gpu, out bool flipY)
    {
        flipY = false;
        switch (texture)
        {
            case EngineTexture2D t2d:
                gpu = Upload(t2d);
                return gpu.Id != 0;
            case EngineRenderTexture rt when Targets.TryGetValue(rt, out RenderTexture2D target):
                gpu = target.Texture;
                flipY = true;
                return gpu.Id != 0;
            default:
                gpu = default;
                return false;
        }
    }

    private static unsafe RlTexture Upload(EngineTexture2D texture)
    {
        if (Uploads.TryGetValue(texture, out Uploaded? up) && up.version == texture.version) return up.gpu;
        ReadOnlySpan<Color> pixels = texture.pixels;
        int bytes = pixels.Length * 4;
        if (_staging.Length < bytes) _staging = new byte[bytes];
        for (int i = 0; i < pixels.Length; i++)
        {
            Color c = pixels[i];
            _staging[i * 4] = ToByte(c.r);
            _staging[i * 4 + 1] = ToByte(c.g);
            _staging[i * 4 + 2] = ToByte(c.b);
            _staging[i * 4 + 3] = ToByte(c.a);
        }
        fixed (byte* data = _staging)
        {
            if (up != null && up.gpu.Width == texture.width && up.gpu.Height == texture.height)
            {
                Raylib.UpdateTexture(up.gpu, data);
                up.version = texture.version;
                return up.gpu;
            }
            if (up != null) Raylib.UnloadTexture(up.gpu);
            var image = new RlImage { Data = data, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            RlTexture gpu = Raylib.LoadTextureFromImage(image);
            // Icons and pixel art ask for crisp pixels; everything else is smoothed.
            Raylib.SetTextureFilter(gpu, texture.filterMode == SkyCab.Engine.FilterMode.Point ? TextureFilter.Point : TextureFilter.Bilinear);
            Uploads[texture] = new Uploaded { gpu = gpu, version = texture.version };
            return gpu;
        }
    }

    /// <summary>Frees the GPU copy of a texture that is no longer used (it is uploaded again if drawn later).</summary>
    public static void Release(EngineTexture texture)
    {
        if (texture is EngineTexture2D t2d && Uploads.Remove(t2d, out Uploaded? up)) Raylib.UnloadTexture(up.gpu);
        else if (texture is EngineRenderTexture rt) UnregisterRenderTarget(rt);
    }

    internal static byte ToByte(float v) => (byte)Math.Clamp((int)MathF.Round(v * 255f), 0, 255);

    /// <summary>Releases every GPU texture made here (at shutdown, before the window closes).</summary>
    public static void ReleaseAll()
    {
        foreach (Uploaded up in Uploads.Values) Raylib.UnloadTexture(up.gpu);
        Uploads.Clear();
        foreach (EngineRenderTexture rt in OwnedTargets) Raylib.UnloadRenderTexture(Targets[rt]);
        OwnedTargets.Clear();
        Targets.Clear();
    }
}
