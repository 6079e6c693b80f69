namespace SkyCab.Engine;

public enum LightType
{
    /// <summary>Sunlight along the object's forward axis.</summary>
    Directional,
    /// <summary>A lamp at the object's position, fading out to <see cref="Light.range"/>.</summary>
    Point,
}

/// <summary>A light source. The renderer uses the brightest directional light and the nearest few point lights.</summary>
public class Light : Behaviour
{
    public const int MaxPointLights = 4;

    public LightType type = LightType.Directional;
    public Color color = Color.white;
    public float intensity = 1f;
    /// <summary>Distance at which a point light has faded to nothing.</summary>
    public float range = 10f;

    protected override void OnEnable() => RenderRegistry.Current?.Lights.Add(this);
    protected override void OnDisable() => RenderRegistry.Current?.Lights.Remove(this);
}
