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

    public static NotificationToast Build()
    {
        SceneObject canvas = UiBuilder.Canvas("NotificationCanvas", ToastOrder, active: false);
        canvas.AddComponent<CanvasScaler>();
        // A card that keeps its size whatever the screen, anchored at the top right and moved sideways to slide.
        SceneObject card = UiBuilder.Rect("Toast", canvas.transform, Vector2.One, Vector2.One, Vector2.One, new Vector2(CardSize.X, -TopGap), CardSize);
        Image plate = card.AddComponent<Image>();
        plate.color = UiPalette.Panel;
        plate.cornerRadius = 22f;
        plate.raycastTarget = false;
        UiBuilder.RoundedPanel("Accent", card, new(0.025f, 0.16f), new(0.04f, 0.84f), UiPalette.Yellow, radius: 4f).GetComponent<Image>()!.raycastTarget = false;
        MenuWidgets.Icon("Bell", card, UiIcons.Coin, new UiBox(0.07f, 0.26f, 0.2f, 0.74f), Color.white).preserveAspect = true;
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
}
