using System.Runtime.InteropServices;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>
/// Our textures as raylib textures for 3D surfaces (mipmapped, with the texture's wrap mode), uploaded
/// on first use and again when a texture's version changes. Render targets live in
/// <see cref="DesktopTextures"/>, which the UI draws from as well.
/// </summary>
public sealed class GpuTextureCache : IDisposable
{
    private sealed class TextureEntry
    {
        public int Version = -1;
        public RL.Texture2D Texture;
    }

    private readonly Dictionary<Texture2D, TextureEntry> _textures = new(ReferenceEqualityComparer.Instance);
    // Pixels on their way to the GPU, in native memory: grown to the largest texture and kept, so that no
    // upload (a texture first seen mid-play, one that changes) leaves a managed array behind.
    private unsafe byte* _staging;
    private nuint _stagingBytes;

    /// <summary>
    /// The raylib texture for any of our textures. <paramref name="flipY"/> is true for render textures,
    /// whose rows are stored bottom-up: draw them with a negative source height.
    /// </summary>
    public RL.Texture2D Resolve(Texture texture, out bool flipY)
    {
        flipY = false;
        switch (texture)
        {
            case Texture2D t2:
                return Get(t2);
            case RenderTexture rt:
                flipY = true;
                return GetTarget(rt).Texture;
            default:
                return DefaultWhite;
        }
    }

    /// <summary>Raylib's 1×1 white texture, for untextured draws.</summary>
    public static RL.Texture2D DefaultWhite => new() { Id = Rlgl.GetTextureIdDefault(), Width = 1, Height = 1, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };

    /// <summary>The GPU target of a render texture, shared with the UI through <see cref="DesktopTextures"/> so a RawImage shows what a camera drew.</summary>
    public RL.RenderTexture2D GetTarget(RenderTexture rt) => DesktopTextures.GetOrCreateRenderTarget(rt);

    private unsafe RL.Texture2D Get(Texture2D texture)
    {
        if (!_textures.TryGetValue(texture, out TextureEntry? entry))
        {
            entry = new TextureEntry();
            _textures[texture] = entry;
        }
        if (entry.Version == texture.version) return entry.Texture;
        int bytes = texture.width * texture.height * 4;
        if (_stagingBytes < (nuint)bytes)
        {
            _staging = (byte*)NativeMemory.Realloc(_staging, (nuint)bytes);
            _stagingBytes = (nuint)bytes;
        }
        ReadOnlySpan<SkyCab.Engine.Color> pixels = texture.pixels;
        var dst = new Span<RL.Color>(_staging, bytes / 4);
        for (int i = 0; i < pixels.Length && i < dst.Length; i++) dst[i] = GpuMeshCache.ToRaylib(pixels[i]);
        byte* p = _staging;
        if (entry.Version < 0 || entry.Texture.Width != texture.width || entry.Texture.Height != texture.height)
        {
            if (entry.Version >= 0) Raylib.UnloadTexture(entry.Texture);
            uint id = Rlgl.LoadTexture(p, texture.width, texture.height, PixelFormat.UncompressedR8G8B8A8, 1);
            entry.Texture = new RL.Texture2D { Id = id, Width = texture.width, Height = texture.height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            // Mipmaps keep tiled ground textures from shimmering into moiré in the distance.
            Raylib.GenTextureMipmaps(ref entry.Texture);
            Raylib.SetTextureFilter(entry.Texture, texture.filterMode == FilterMode.Point ? TextureFilter.Point : TextureFilter.Trilinear);
            Raylib.SetTextureWrap(entry.Texture, texture.wrapMode == TextureWrapMode.Clamp ? TextureWrap.Clamp : TextureWrap.Repeat);
        }
        else
        {
            Raylib.UpdateTexture(entry.Texture, p);
            if (entry.Texture.Mipmaps > 1) Raylib.GenTextureMipmaps(ref entry.Texture);
        }
        entry.Version = texture.version;
        return entry.Texture;
    }

    public unsafe void Dispose()
    {
        foreach (TextureEntry e in _textures.Values) if (e.Version >= 0) Raylib.UnloadTexture(e.Texture);
        _textures.Clear();
        NativeMemory.Free(_staging);
        _staging = null;
        _stagingBytes = 0;
    }
}
