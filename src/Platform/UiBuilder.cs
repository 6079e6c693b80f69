using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>Small helpers for building UI trees from the engine's widgets in code.</summary>
public static class UiBuilder
{
    public static SceneObject Canvas(string name, int sortingOrder = 0, bool active = true)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name, active);
        obj.AddComponent<Canvas>().sortingOrder = sortingOrder;
        Stretch(obj, Vector2.Zero, Vector2.One);
        return obj;
    }

    /// <summary>A rectangle spanning the parent between two anchor corners (fractions, y up).</summary>
    public static SceneObject Panel(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Color color, bool active = true)
    {
        SceneObject obj = Child(name, parent, active);
        Stretch(obj, anchorMin, anchorMax);
        obj.AddComponent<Image>().color = color;
        return obj;
    }

    /// <summary>A <see cref="Panel"/> with rounded corners (radius in canvas units).</summary>
    public static SceneObject RoundedPanel(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Color color, float radius = DefaultRadius, bool active = true)
    {
        SceneObject obj = Panel(name, parent, anchorMin, anchorMax, color, active);
        obj.GetComponent<Image>()!.cornerRadius = radius;
        return obj;
    }

    public const float DefaultRadius = 18f;

    /// <summary>A picture kept at its own proportions inside the given corners; it never takes the pointer.</summary>
    public static Image Icon(string name, SceneObject parent, Sprite sprite, Vector2 anchorMin, Vector2 anchorMax)
    {
        SceneObject obj = Child(name, parent, true);
        Stretch(obj, anchorMin, anchorMax);
        Image image = obj.AddComponent<Image>();
        image.sprite = sprite;
        image.preserveAspect = true;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>A band of the taxi's yellow-and-black checks, <paramref name="rows"/> squares high, tiled along its length.</summary>
    public static RawImage Livery(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, float widthOverHeight, int rows = 2)
    {
        SceneObject obj = Child(name, parent, true);
        Stretch(obj, anchorMin, anchorMax);
        RawImage band = obj.AddComponent<RawImage>();
        band.texture = UiIcons.Checker;
        band.uvRect = new Rect(0f, 0f, widthOverHeight * rows / 2f, rows / 2f);
        band.raycastTarget = false;
        return band;
    }

    /// <summary>A rounded button in the house style: a solid plate and a bold caption in the given ink.</summary>
    public static Button StyledButton(string name, SceneObject parent, string text, Vector2 anchorMin, Vector2 anchorMax, Color plate, Color ink, out Text caption, int fontSize = 34)
    {
        Button button = Button(name, parent, text, anchorMin, anchorMax, plate, out caption, fontSize);
        button.GetComponent<Image>()!.cornerRadius = DefaultRadius;
        caption.color = ink;
        caption.fontStyle = FontStyle.Bold;
        return button;
    }

    public static Text Label(string name, SceneObject parent, string text, int fontSize, Vector2 anchorMin, Vector2 anchorMax, TextAnchor alignment = TextAnchor.MiddleCenter)
    {
        SceneObject obj = Child(name, parent, true);
        Stretch(obj, anchorMin, anchorMax);
        Text label = obj.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = alignment;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>A button with a background picture and a centred caption (returned through <paramref name="caption"/>).</summary>
    public static Button Button(string name, SceneObject parent, string text, Vector2 anchorMin, Vector2 anchorMax, Color color, out Text caption, int fontSize = 28)
    {
        SceneObject obj = Panel(name, parent, anchorMin, anchorMax, color);
        Button button = obj.AddComponent<Button>();
        caption = Label("Caption", obj, text, fontSize, Vector2.Zero, Vector2.One);
        caption.color = Color.white;
        return button;
    }

    /// <summary>A horizontal bar whose fill follows <see cref="Image.fillAmount"/>.</summary>
    public static Image Bar(string name, SceneObject parent, Vector2 anchorMin, Vector2 anchorMax, Color back, Color fill)
    {
        SceneObject frame = Panel(name, parent, anchorMin, anchorMax, back);
        frame.GetComponent<Image>()!.cornerRadius = 8f;
        SceneObject inner = Panel("Fill", frame, Vector2.Zero, Vector2.One, fill);
        Image image = inner.GetComponent<Image>()!;
        image.filled = true;
        image.fillMethod = FillMethod.Horizontal;
        image.fillAmount = 0f;
        return image;
    }

    public static SceneObject Child(string name, SceneObject parent, bool active)
    {
        SceneObject obj = SceneObject.Create<RectTransform>(name, active);
        obj.transform.SetParent(parent.transform, worldPositionStays: false);
        return obj;
    }

    /// <summary>A UI element under <paramref name="parent"/> laid out by anchors, pivot, anchored position and size.</summary>
    public static SceneObject Rect(string name, Transform parent, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        o.transform.SetParent(parent, worldPositionStays: false);
        var rect = (RectTransform)o.transform;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.pivot = pivot;
        rect.anchoredPosition = position;
        rect.sizeDelta = size;
        return o;
    }

    /// <summary>Fills the whole parent.</summary>
    public static void Stretch(SceneObject obj) => Stretch(obj, Vector2.Zero, Vector2.One);

    public static void Stretch(SceneObject obj, Vector2 anchorMin, Vector2 anchorMax)
    {
        if (obj.transform is not RectTransform rect) return;
        rect.anchorMin = anchorMin;
        rect.anchorMax = anchorMax;
        rect.anchoredPosition = Vector2.Zero;
        rect.sizeDelta = Vector2.Zero;
    }

    /// <summary>Lays <paramref name="obj"/> over a part of its parent; the other builders take <c>box.min, box.max</c>.</summary>
    public static void Stretch(SceneObject obj, UiBox box) => Stretch(obj, box.min, box.max);
}
