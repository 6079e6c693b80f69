/*
 * Builds the bonus panel and the payment pop-up, both as plain widgets, and hands them to a
 * DailyRewardNew component that drives them. Build makes the panel first, then an inactive object
 * for the component, fills in its references and only then activates it. The amount is read once
 * from SixHourClock and used in both texts. Nothing here counts time or pays out; the pop-up's
 * button merely closes it.
 */
using System.Globalization;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The six-hour cash bonus: its panel with the big countdown, the pop-up that says a payment was
/// made, and the component that counts (on an object of its own, so it runs with the menu whichever
/// panel shows and keeps the main panel's card up to date).
/// </summary>
public static class SixHourRewardPrefab
{
    /// <summary>
    /// The corners are shares of the parent with y up: left, bottom, right, top. This card takes
    /// 0.6 of the width and 0.7 of the height, and the boxes below it are shares of the card.
    /// </summary>
    private static readonly UiBox CardBox = new(0.2f, 0.14f, 0.8f, 0.84f);
    private static readonly UiBox TitleBox = new(0.07f, 0.76f, 0.93f, 0.92f);
    private static readonly UiBox Promise = new(0.07f, 0.62f, 0.93f, 0.72f);
    private static readonly UiBox NextCaption = new(0.07f, 0.53f, 0.93f, 0.6f);
    private static readonly UiBox Countdown = new(0.07f, 0.3f, 0.93f, 0.53f);
    private static readonly UiBox Note = new(0.07f, 0.21f, 0.93f, 0.29f);
    private static readonly UiBox BackBox = new(0.35f, 0.07f, 0.65f, 0.2f);

    private static readonly UiBox DialogBox = new(0.3f, 0.28f, 0.7f, 0.72f);
    private static readonly UiBox DialogTitle = new(0.07f, 0.7f, 0.93f, 0.86f);
    private static readonly UiBox DialogNote = new(0.12f, 0.62f, 0.33f, 0.44f);
    private static readonly UiBox DialogAmount = new(0.36f, 0.42f, 0.9f, 0.64f);
    private static readonly UiBox DialogText = new(0.07f, 0.28f, 0.93f, 0.42f);
    private static readonly UiBox DialogButton = new(0.27f, 0.08f, 0.73f, 0.26f);

    public readonly record struct Parts(SceneObject panel, Button back, DailyRewardNew reward);

    /// <param name="cardTime">The main panel card's status line, which follows the countdown.</param>
    public static Parts Build(SceneObject root, SceneObject dialogs, ModalLayer layer, Ui_Handler ui, Text cardTime)
    {
        SceneObject panel = MenuWidgets.Area("SixHourRewardPanel", root, UiBox.Whole, active: false);
        SceneObject card = MenuWidgets.Card("Card", panel, CardBox, UiPalette.Panel);
        // The last argument is the card's own width to height ratio: the screen's ratio times 0.6
        // / 0.7. On a 16:9 screen that is about 1.52.
        MenuWidgets.Title(card, "6-HOUR BONUS", TitleBox, MenuWidgets.ScreenAspect * CardBox.width / CardBox.height);
        // Formatted once, without regard to the system's language, so the promise and the pop-up
        // show the same digits.
        string cash = SixHourClock.RewardCash.ToString(CultureInfo.InvariantCulture);
        MenuWidgets.Label("Promise", card, cash + " cash every six hours, even while SkyCab is closed.", UiType.Body, Promise, UiPalette.TextLight, TextAnchor.MiddleCenter);
        MenuWidgets.Label("NextCaption", card, "NEXT BONUS IN", UiType.Caption, NextCaption, UiPalette.TextMuted, TextAnchor.MiddleCenter, bold: true);
        // Empty until the component writes the time. Wrapping is switched off so that the large
        // digits stay on one line.
        Text time = MenuWidgets.Label("Countdown", card, "", UiType.Hero, Countdown, UiPalette.Cash, TextAnchor.MiddleCenter, bold: true);
        time.wrap = false;
        MenuWidgets.Label("Note", card, "It lands in your wallet the moment the time is up.", UiType.Small, Note, UiPalette.TextMuted, TextAnchor.MiddleCenter);
        Button back = MenuWidgets.Back(card, BackBox, ui.ShowMain);

        // Created inactive so that the component does not start before its references are set;
        // activating it is the last step before the return.
        var counter = new SceneObject("SixHourReward", active: false);
        counter.transform.SetParent(root.transform, false);
        DailyRewardNew reward = counter.AddComponent<DailyRewardNew>();
        reward.DailyRwdPanel = panel;
        reward.time = time;
        reward.cardTime = cardTime;
        // ui.mainFirst is read at this moment, so it has to be set before Build is called; null is
        // accepted.
        reward.hourlyPanel = PaidDialog(dialogs, layer, cash, ui.mainFirst);
        counter.SetActive(true);
        return new Parts(panel, back, reward);
    }

    /// <summary>"+250 CASH": says that a payment was made, closed with Collect.</summary>
    private static SceneObject PaidDialog(SceneObject dialogs, ModalLayer layer, string cash, Selectable? fallback)
    {
        SceneObject root = MenuWidgets.Dialog("HourlyRewardDialog", dialogs, DialogBox, out SceneObject card);
        MenuWidgets.Label("Title", card, "6-HOUR BONUS", UiType.Heading, DialogTitle, UiPalette.Yellow, TextAnchor.MiddleCenter, bold: true);
        Effects.ShineSweep.Add(UiBuilder.Icon("Banknote", card, UiIcons.Banknote, DialogNote.min, DialogNote.max));
        Text amount = MenuWidgets.Label("Amount", card, "+" + cash + " CASH", UiType.Title, DialogAmount, UiPalette.Cash, TextAnchor.MiddleLeft, bold: true);
        amount.wrap = false;
        MenuWidgets.Label("Text", card, "Added to your wallet. The next bonus comes in six hours.", UiType.Caption, DialogText, UiPalette.TextLight, TextAnchor.MiddleCenter);
        Button collect = MenuWidgets.Primary("CollectBonus", card, "COLLECT", DialogButton, out Text caption, UiType.Caption);
        // Only hides the dialog. The root object stays in place, so the same pop-up can be shown
        // for the next payment.
        collect.onClick.AddConfiguredListener(() => root.SetActive(false));
        // Confirm and Back both press Collect, so either key closes the dialog in the same way as
        // a click.
        KeyShortcut.Attach(collect, GameActions.Confirm, caption);
        KeyShortcut.Attach(collect, GameActions.Back);
        MenuWidgets.Modal(root, layer, collect, fallback);
        return root;
    }
}
