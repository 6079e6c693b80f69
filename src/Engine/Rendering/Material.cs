using System.Numerics;

namespace SkyCab.Engine;

/// <summary>How a surface looks: a colour, an optional texture (with a scrollable offset and scale), emission and blending.</summary>
public sealed class Material
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);

    public Material() { }

    public Material(Color color, string name = "")
    {
        this.color = color;
        this.name = name;
    }

    /// <summary>Copies every setting of another material.</summary>
    public Material(Material source)
    {
        name = source.name;
        color = source.color;
        mainTexture = source.mainTexture;
        mainTextureOffset = source.mainTextureOffset;
        mainTextureScale = source.mainTextureScale;
        emission = source.emission;
        transparent = source.transparent;
        unlit = source.unlit;
        doubleSided = source.doubleSided;
        foreach (var pair in source._floats) _floats[pair.Key] = pair.Value;
    }

    public string name { get; set; } = "";
    public Color color { get; set; } = Color.white;
    public Texture? mainTexture { get; set; }
    public Vector2 mainTextureOffset { get; set; }
    public Vector2 mainTextureScale { get; set; } = Vector2.One;
    /// <summary>Light the surface gives off itself, added after lighting (black: none).</summary>
    public Color emission { get; set; } = Color.black;
    /// <summary>Blended over what lies behind (by colour alpha), drawn after opaque surfaces, far to near.</summary>
    public bool transparent { get; set; }
    /// <summary>Ignores lights and fog (signs, the sky dome, effects).</summary>
    public bool unlit { get; set; }
    /// <summary>Both sides of each triangle are drawn.</summary>
    public bool doubleSided { get; set; }

    public void SetFloat(string property, float value) => _floats[property] = value;

    public float GetFloat(string property) => _floats.TryGetValue(property, out float v) ? v : 0f;

    public bool HasProperty(string property) => _floats.ContainsKey(property);

    public override string ToString() => string.IsNullOrEmpty(name) ? "Material" : name;
}
