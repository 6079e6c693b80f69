using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The picture behind every menu panel: an evening sky over two rows of city towers.</summary>
public static class MenuBackdropPrefab
{
    /// <summary>Share of the screen's height the near towers reach up to.</summary>
    public const float NearSkylineHeight = 0.34f;
    public const float FarSkylineHeight = 0.44f;

    /// <summary>A canvas of its own under the menu, taking no clicks.</summary>
    public static SceneObject Build(int sortingOrder)
    {
        SceneObject canvas = UiBuilder.Canvas("MenuBackdrop", sortingOrder);
        canvas.AddComponent<CanvasScaler>();
        Fill(canvas);
        return canvas;
    }

    /// <summary>Paints the sky and the towers over the whole of <paramref name="parent"/>.</summary>
    public static void Fill(SceneObject parent)
    {
        Layer("Sky", parent, MenuArt.Sky, new UiBox(0f, 0f, 1f, 1f), tiles: 1f);
        // 1024 × 256 textures: a layer as wide as 1.6 textures keeps the towers' proportions at 16:9.
        Layer("FarSkyline", parent, MenuArt.FarSkyline, new UiBox(0f, 0f, 1f, FarSkylineHeight), tiles: 1.3f);
        Layer("NearSkyline", parent, MenuArt.NearSkyline, new UiBox(0f, 0f, 1f, NearSkylineHeight), tiles: 1.6f);
        UiBuilder.Livery("Street", parent, new(0f, 0f), new(1f, 0.018f), widthOverHeight: 1920f / (1080f * 0.018f));
    }

    private static void Layer(string name, SceneObject parent, Texture texture, UiBox box, float tiles)
    {
        SceneObject obj = UiBuilder.Child(name, parent, true);
        UiBuilder.Stretch(obj, box);
        RawImage image = obj.AddComponent<RawImage>();
        image.texture = texture;
        // The textures repeat sideways; half a texel in from the top and bottom keeps the filter from
        // blending the opaque street row into the clear sky row (a thin line across the screen).
        float inset = 0.5f / texture.height;
        image.uvRect = new Rect(0f, inset, tiles, 1f - 2f * inset);
        image.raycastTarget = false;
    }
}
