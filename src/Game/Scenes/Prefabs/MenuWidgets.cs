using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The pieces every menu panel is made of, in the house style: titles, buttons, cards and dialogs.</summary>
public static class MenuWidgets
{
    /// <summary>Corner radius of cards and dialogs (canvas units).</summary>
    public const float CardRadius = 28f;
    /// <summary>How dark the screen goes behind a dialog.</summary>
    public const float ScrimAlpha = 0.72f;

    /// <summary>An empty object stretched over <paramref name="box"/> of its parent.</summary>
    public static SceneObject Area(string name, SceneObject parent, UiBox box, bool active = true)
    {
        SceneObject area = UiBuilder.Child(name, parent, active);
        UiBuilder.Stretch(area, box);
        return area;
    }

    public static Text Label(string name, SceneObject parent, string text, int size, UiBox box, Color color, TextAnchor alignment = TextAnchor.MiddleLeft, bool bold = false)
    {
        Text label = UiBuilder.Label(name, parent, text, size, box.min, box.max, alignment);
        label.color = color;
        if (bold) label.fontStyle = FontStyle.Bold;
        return label;
    }

    /// <summary>
    /// A panel's yellow title with a strip of the taxi's checks under it. <paramref name="parentAspect"/>
    /// is the parent's width over its height, so the checks come out square.
    /// </summary>
    public static Text Title(SceneObject parent, string text, UiBox box, float parentAspect = ScreenAspect)
    {
        Text title = Label("Title", parent, text, UiType.Title, box, UiPalette.Yellow, bold: true);
        UiBox band = new(box.min.X, box.min.Y - 0.012f, box.min.X + box.width * 0.5f, box.min.Y);
        UiBuilder.Livery("Livery", parent, band.min, band.max, widthOverHeight: parentAspect * band.width / band.height);
        return title;
    }

    /// <summary>The canvas's reference shape (1920 × 1080).</summary>
    public const float ScreenAspect = 1920f / 1080f;

    /// <summary>The main action of a screen: a yellow plate with dark ink.</summary>
    public static Button Primary(string name, SceneObject parent, string text, UiBox box, out Text caption, int size = UiType.Heading) =>
        UiBuilder.StyledButton(name, parent, text, box.min, box.max, UiPalette.Yellow, UiPalette.Ink, out caption, size);

    /// <summary>A quieter button: a navy card with light ink.</summary>
    public static Button Secondary(string name, SceneObject parent, string text, UiBox box, out Text caption, int size = UiType.Caption) =>
        UiBuilder.StyledButton(name, parent, text, box.min, box.max, UiPalette.Card, UiPalette.TextLight, out caption, size);

    /// <summary>The Back button of a panel, answering Escape and the gamepad's East button.</summary>
    public static Button Back(SceneObject parent, UiBox box, Action onBack)
    {
        Button back = Secondary("Back", parent, "BACK", box, out Text caption);
        back.onClick.AddConfiguredListener(onBack);
        KeyShortcut.Attach(back, GameActions.Back, caption);
        return back;
    }

    public static SceneObject Card(string name, SceneObject parent, UiBox box, Color color, bool takesPointer = false)
    {
        SceneObject card = UiBuilder.RoundedPanel(name, parent, box.min, box.max, color, CardRadius);
        card.GetComponent<Image>()!.raycastTarget = takesPointer;
        return card;
    }

    /// <summary>
    /// The dark veil the menu's <see cref="ModalLayer"/> shows beneath its dialogs. It also takes
    /// every click that misses a dialog.
    /// </summary>
    public static SceneObject Scrim(SceneObject canvas) =>
        UiBuilder.Panel("Scrim", canvas, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Navy.WithAlpha(ScrimAlpha), active: false);

    /// <summary>
    /// A dialog: a card in the middle of a clear sheet over the whole screen (the sheet keeps clicks
    /// off the menu; the layer's scrim does the darkening). Hidden; returns the sheet and the card.
    /// </summary>
    public static SceneObject Dialog(string name, SceneObject canvas, UiBox cardBox, out SceneObject card)
    {
        SceneObject root = UiBuilder.Panel(name, canvas, UiBox.Whole.min, UiBox.Whole.max, Color.clear, active: false);
        card = UiBuilder.RoundedPanel("Card", root, cardBox.min, cardBox.max, UiPalette.Panel, CardRadius);
        UiBuilder.Livery("Livery", card, new(0.06f, 0.9f), new(0.94f, 0.93f), widthOverHeight: 1920f * cardBox.width * 0.88f / (1080f * cardBox.height * 0.03f));
        return root;
    }

    /// <summary>Makes <paramref name="root"/> a dialog over <paramref name="layer"/> that starts on <paramref name="first"/>.</summary>
    public static ModalDialog Modal(SceneObject root, ModalLayer layer, Selectable first, Selectable? fallback = null)
    {
        ModalDialog dialog = root.AddComponent<ModalDialog>();
        dialog.layer = layer;
        dialog.firstSelected = first;
        dialog.fallbackSelected = fallback;
        return dialog;
    }

    /// <summary>
    /// Buttons behind a dialog, or not open yet, dim but stay solid: the engine's default disabled
    /// tint also halves their opacity, which lets the backdrop show through the cards.
    /// </summary>
    public static void SolidWhenDisabled(SceneObject root)
    {
        foreach (Button button in root.GetComponentsInChildren<Button>(includeInactive: true))
            button.colors = button.colors with { disabledColor = DisabledTint };
    }

    private static readonly Color DisabledTint = new(0.62f, 0.62f, 0.66f, 1f);

    public static Image Icon(string name, SceneObject parent, Sprite sprite, UiBox box, Color color)
    {
        Image icon = UiBuilder.Icon(name, parent, sprite, box.min, box.max);
        icon.color = color;
        return icon;
    }
}
