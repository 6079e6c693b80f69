using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Effects;

/// <summary>
/// Shows a <see cref="Shiner"/>'s sweep on a UI icon: a white wash of the icon's own picture
/// spreads across it from left to right as the material's "_AnimTime" runs up to its restart,
/// strongest halfway, so the shine keeps to the icon's shape.
/// </summary>
public sealed class ShineSweep : Behaviour
{
    public Material? material;
    /// <summary>The wash: the icon's picture, white, filled from the left.</summary>
    public Image? glint;
    /// <summary>The <see cref="Shiner.endingThreshold"/> the sweep restarts at.</summary>
    public float sweepEnd = 1f;
    public float brightest = 0.45f;

    protected override void LateUpdate()
    {
        if (material == null || glint == null) return;
        float t = Mathf.Clamp01(material.GetFloat(Shiner.AnimTime) / MathF.Max(sweepEnd, 1e-3f));
        glint.fillAmount = t;
        glint.color = glint.color with { a = brightest * MathF.Sin(MathF.PI * t) };
    }

    /// <summary>Adds the shine over <paramref name="icon"/>: the wash, a shine material and the sweep that reads it.</summary>
    /// <param name="lerpSpeed">The shine's easing: at 0.35 a sweep takes two seconds.</param>
    public static Shiner Add(Image icon, float lerpSpeed = 0.35f)
    {
        Image glint = UiBuilder.Icon("Shine", icon.sceneObject, Silhouette(icon.sprite!), Vector2.Zero, Vector2.One);
        glint.preserveAspect = icon.preserveAspect;
        glint.color = new Color(1f, 1f, 1f, 0f);
        glint.filled = true;
        glint.fillMethod = FillMethod.Horizontal;
        glint.fillOrigin = FillOrigin.Left;
        var material = new Material(Color.white, "shine");
        Shiner shiner = icon.sceneObject.AddComponent<Shiner>();
        shiner.Obj = icon.sceneObject;
        shiner.mat = material;
        shiner.lerpSpeed = lerpSpeed;
        ShineSweep sweep = icon.sceneObject.AddComponent<ShineSweep>();
        sweep.material = material;
        sweep.glint = glint;
        sweep.sweepEnd = shiner.endingThreshold;
        return shiner;
    }

    private static readonly Dictionary<Sprite, Sprite> Silhouettes = new(ReferenceEqualityComparer.Instance);

    /// <summary>
    /// The icon's shape in white (its own alpha kept): a tint can only darken a picture, so the wash
    /// needs a white one to brighten the icon. Made once per icon picture.
    /// </summary>
    private static Sprite Silhouette(Sprite sprite)
    {
        if (Silhouettes.TryGetValue(sprite, out Sprite? white)) return white;
        if (sprite.texture is not Texture2D source) return sprite;
        var texture = new Texture2D(source.width, source.height) { name = source.name + " silhouette", filterMode = source.filterMode };
        ReadOnlySpan<Color> from = source.pixels;
        var pixels = new Color[from.Length];
        for (int i = 0; i < pixels.Length; i++) pixels[i] = new Color(1f, 1f, 1f, from[i].a);
        texture.SetPixels(pixels);
        texture.Apply();
        return Silhouettes[sprite] = new Sprite(texture, sprite.rect);
    }
}
