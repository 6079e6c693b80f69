using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The rate-us prompt "RateUsPrompt": a dimmed screen with a card of five stars, the comment for the
/// rating, the review button "Rate" (4 or 5 stars) or the thanks button "Thanks" (1 to 3) in one
/// place, and "NoThanks". It starts hidden; the screen that shows it wires the three buttons.
/// </summary>
public static class RateUsPromptPrefab
{
    public const string PanelName = "RateUsPrompt";
    public const int StarCount = 5;

    /// <summary>The comment under the stars for one to five stars.</summary>
    public static readonly string[] Comments =
    [
        "Sorry to hear that. We'll keep working on it.",
        "Not quite there yet? Thanks for telling us.",
        "Thanks! We're glad you gave it a go.",
        "Great to hear! A review helps other players find SkyCab.",
        "You made our day! Would you leave a review?",
    ];

    private static readonly UiBox CardBox = new(0.3f, 0.18f, 0.7f, 0.82f);
    private static readonly UiBox TitleBand = UiBox.Whole.Band(0.84f, 0.95f).Inset(0.06f, 0f);
    private static readonly UiBox AskBand = UiBox.Whole.Band(0.76f, 0.84f).Inset(0.06f, 0f);
    private static readonly UiBox StarRow = UiBox.Whole.Band(0.5f, 0.72f).Inset(0.06f, 0f);
    private static readonly UiBox CommentBand = UiBox.Whole.Band(0.33f, 0.48f).Inset(0.08f, 0f);
    private static readonly UiBox ButtonRow = UiBox.Whole.Band(0.07f, 0.22f).Inset(0.06f, 0f);
    private const float StarGap = 0.04f;

    public sealed record Buttons(Button rate, Button thanks, Button noThanks);

    public static RateusDialog Build(SceneObject canvas, out Buttons buttons)
    {
        SceneObject root = UiBuilder.Panel(PanelName, canvas, UiBox.Whole.min, UiBox.Whole.max, UiPalette.Navy.WithAlpha(0.78f), active: false);
        RateusDialog dialog = root.AddComponent<RateusDialog>();
        dialog.panel = root;

        SceneObject card = UiBuilder.RoundedPanel("Card", root, CardBox.min, CardBox.max, UiPalette.Panel, radius: 28f);
        UiBuilder.Livery("Livery", card, new(0f, 0.975f), new(1f, 1f), widthOverHeight: 768f / 17f, rows: 1);
        Text title = UiBuilder.Label("Title", card, "ENJOYING SKYCAB?", UiType.Title, TitleBand.min, TitleBand.max);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        UiBuilder.Label("Ask", card, "How would you rate your rides so far?", UiType.Body, AskBand.min, AskBand.max).color = UiPalette.TextLight;

        dialog.starsArray = new RateusStar[StarCount];
        for (int i = 0; i < StarCount; i++) dialog.starsArray[i] = Star(card, dialog, i);

        dialog.ratingCommentText = UiBuilder.Label("Comment", card, "", UiType.Body, CommentBand.min, CommentBand.max);
        dialog.ratingCommentText.color = UiPalette.TextMuted;
        dialog.ratingText = Comments;

        UiBox main = ButtonRow.Column(1, 2, gap: 0.06f), back = ButtonRow.Column(0, 2, gap: 0.06f);
        Button rate = UiBuilder.StyledButton("Rate", card, "RATE US", main.min, main.max, UiPalette.Yellow, UiPalette.Ink, out Text rateText, fontSize: UiType.Body);
        Button thanks = UiBuilder.StyledButton("Thanks", card, "THANKS", main.min, main.max, UiPalette.Yellow, UiPalette.Ink, out Text thanksText, fontSize: UiType.Body);
        Button noThanks = UiBuilder.StyledButton("NoThanks", card, "NOT NOW", back.min, back.max, UiPalette.Card, UiPalette.TextLight, out Text noThanksText, fontSize: UiType.Body);
        thanks.sceneObject.SetActive(false);
        // Only one of the two main buttons shows at a time, so each can take Enter.
        KeyShortcut.Attach(rate, GameActions.Confirm, rateText);
        KeyShortcut.Attach(thanks, GameActions.Confirm, thanksText);
        KeyShortcut.Attach(noThanks, GameActions.Back, noThanksText);
        dialog.reviewButton = rate;
        dialog.thanksButton = thanks;

        buttons = new Buttons(rate, thanks, noThanks);
        return dialog;
    }

    /// <summary>One star button: the dim slot, the lit star over it and a yellow mark under a lit star.</summary>
    private static RateusStar Star(SceneObject card, RateusDialog dialog, int index)
    {
        UiBox box = StarRow.Column(index, StarCount, StarGap);
        // A clear plate takes the pointer over the whole box; the stars and the mark lie on it.
        SceneObject obj = UiBuilder.Panel("Star" + (index + 1), card, box.min, box.max, Color.white.WithAlpha(0f));
        Button button = obj.AddComponent<Button>();
        UiBuilder.Icon("Slot", obj, StarSprites.Slot, new(0f, 0.1f), new(1f, 1f));
        Image lit = UiBuilder.Icon("Lit", obj, StarSprites.Lit, new(0f, 0.1f), new(1f, 1f));
        SceneObject mark = UiBuilder.RoundedPanel("Mark", obj, new(0.3f, 0f), new(0.7f, 0.05f), UiPalette.Yellow, radius: 4f);
        mark.GetComponent<Image>()!.raycastTarget = false;

        RateusStar star = button.sceneObject.AddComponent<RateusStar>();
        star.index = index;
        star.star = lit;
        star.character = mark;
        star.dialog = dialog;
        button.onClick.AddConfiguredListener(star.Rate);
        return star;
    }
}
