using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The canvas of the notification toasts: above everything, surviving scene changes.</summary>
public static class NotificationToastPrefab
{
    /// <summary>Above adverts (1000) and every menu: a reminder is the last thing drawn.</summary>
    public const int ToastOrder = 2000;
    private static readonly Vector2 CardSize = new(560f, 132f);
    /// <summary>Gap between the top of the screen and the card (canvas units; the canvas is 1920 × 1080).</summary>
    private const float TopGap = 120f;

    private static Sprite? _bell;

    /// <summary>A yellow bell, the reminders' mark (64 × 64 design units, drawn at twice that).</summary>
    public static Sprite Bell => _bell ??= MakeBell();

    public static NotificationToast Build()
    {
        SceneObject canvas = UiBuilder.Canvas("NotificationCanvas", ToastOrder, active: false);
        canvas.AddComponent<CanvasScaler>();
        // A card that keeps its size whatever the screen, anchored at the top right and moved sideways to slide.
        SceneObject card = UiBuilder.Rect("Toast", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(CardSize.X, -TopGap), CardSize);
        Image plate = card.AddComponent<Image>();
        plate.color = UiPalette.Card;
        plate.cornerRadius = 22f;
        plate.raycastTarget = false;
        UiBuilder.RoundedPanel("Accent", card, new(0.025f, 0.16f), new(0.04f, 0.84f), UiPalette.Yellow, radius: 4f).GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Icon("Bell", card, Bell, new UiBox(0.065f, 0.22f, 0.2f, 0.78f), Color.white).preserveAspect = true;
        Text title = MenuWidgets.Label("Title", card, "", UiType.Caption, new UiBox(0.24f, 0.52f, 0.96f, 0.88f), UiPalette.Yellow, bold: true);
        Text message = MenuWidgets.Label("Message", card, "", UiType.Small, new UiBox(0.24f, 0.12f, 0.96f, 0.5f), UiPalette.TextLight);

        NotificationToast toast = canvas.AddComponent<NotificationToast>();
        toast.card = (RectTransform)card.transform;
        toast.title = title;
        toast.message = message;
        SceneObject.DontDestroyOnLoad(canvas);
        canvas.SetActive(true);
        return toast;
    }

    private static Sprite MakeBell()
    {
        const int size = 64, scale = 2, texels = size * scale;
        var texture = new Texture2D(texels, texels) { name = "Bell", wrapMode = TextureWrapMode.Clamp };
        var pixels = new Color[texels * texels];
        for (int ty = 0; ty < texels; ty++)
            for (int tx = 0; tx < texels; tx++)
                pixels[ty * texels + tx] = BellPixel((tx + 0.5f) / scale, (ty + 0.5f) / scale);
        texture.SetPixels(pixels);
        texture.Apply();
        return new Sprite(texture) { name = "Bell" };
    }

    /// <summary>Rows run from the top: the knob, the body widening into its rim, the clapper under it.</summary>
    private static Color BellPixel(float x, float y)
    {
        float dx = MathF.Abs(x - 32f);
        if (Vector2.Distance(new(x, y), new(32f, 8f)) < 4.5f) return UiPalette.YellowDark;
        if (Vector2.Distance(new(x, y), new(32f, 55f)) < 6f) return UiPalette.YellowDark;
        if (y is >= 11f and < 45f)
        {
            float t = (y - 11f) / 34f;
            float half = 10f + 14f * t * t + 4f * t;   // a dome that flares toward the rim
            if (dx < half) return dx > half - 3f ? UiPalette.YellowDark : UiPalette.Yellow;
        }
        if (y is >= 45f and < 50f && dx < 28f) return UiPalette.YellowDark;
        return Color.clear;
    }
}
