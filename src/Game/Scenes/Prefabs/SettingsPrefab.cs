/*
 * Builds the settings screen once, hidden, and wires its widgets to a SettingsPanel component.
 * Build makes the backdrop and the card, adds the component to the canvas, then lets one method
 * per section lay out its widgets and store them in that component's fields. Positions come from
 * nested boxes: the card is cut into header, body and footer, the body into two columns, and the
 * columns into numbered rows. User input runs the other way, through listeners that call methods
 * of SettingsPanel, so no setting is read or stored here. The input actions must be defined before
 * the key list is built, because its rows are made once from the actions that exist then.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// The settings screen as a hidden panel over <paramref name="canvas"/>: a dimmed backdrop that takes
/// the pointer, and a card with the sound sliders and display switches on the left, the key list on
/// the right, Back at the top and the reset at the bottom.
/// </summary>
public static class SettingsPrefab
{
    // Regions of the card, each derived from the one it sits in (shares of the card, y up).
    private static readonly UiBox CardBox = UiBox.Whole.Inset(0.07f, 0.05f);
    /// <summary>
    /// Header, Body and Footer share the side inset of 0.03, so title, columns and hint line up on
    /// the same margins. Footer ends at 0.07, Body runs from 0.08 to 0.86 and Header starts at 0.88
    /// before its inset, so the three do not touch.
    /// </summary>
    private static readonly UiBox Header = UiBox.Whole.Top(0.12f).Inset(0.03f, 0.015f);
    private static readonly UiBox Footer = UiBox.Whole.Bottom(0.07f).Inset(0.03f, 0f);
    private static readonly UiBox Body = UiBox.Whole.Band(0.08f, 0.86f).Inset(0.03f, 0f);
    /// <summary>
    /// Static fields are set in the order they are written, so both columns must stay below Body;
    /// placed above it they would be cut from a box not yet set. Left 0.42 and right 0.54 leave
    /// 0.04 of the body's width as the gutter.
    /// </summary>
    private static readonly UiBox SoundAndDisplay = Body.Left(0.42f);
    private static readonly UiBox Controls = Body.Right(0.54f);

    /// <summary>Rows of the left column: a heading, three sliders, the mute note, a heading, four display rows, the route ribbon.</summary>
    private const int LeftRows = 12;
    /// <summary>Rows of the right column: heading, column titles, the list (<see cref="ListRows"/>), the message, the reset.</summary>
    private const int RightRows = 12;
    /// <summary>
    /// Right-hand rows taken by the key list: rows 2 to 9. With the heading and column titles above
    /// and the message and reset below, 2 + 8 + 2 gives RightRows, so changing one of these numbers
    /// means changing the other.
    /// </summary>
    private const int ListRows = 8;
    private const float RowGap = 0.025f;

    /// <summary>Height of one key-list row, in canvas units; the list scrolls when the rows outgrow it.</summary>
    private const float ListRowHeight = 60f;

    /// <summary>Columns of a key-list row, as shares of its width: the action, two key cells, the gamepad.</summary>
    private static readonly (float from, float to) ActionColumn = (0f, 0.38f), KeyColumn1 = (0.40f, 0.59f), KeyColumn2 = (0.61f, 0.80f), PadColumn = (0.82f, 1f);

    private static readonly Color Backdrop = UiPalette.Navy.WithAlpha(0.82f);

    /// <summary>
    /// Returns the component with the panel still inactive. The component goes on the canvas, not
    /// on the panel, so hiding the panel does not switch it off as well.
    /// </summary>
    public static SettingsPanel Build(SceneObject canvas)
    {
        // Has to come first: the Back shortcut names an action, and KeyList counts and lists the
        // actions in InputActions.All. An action defined after this build gets no row.
        GameActions.EnsureDefined();
        SceneObject panel = UiBuilder.Panel("SettingsPanel", canvas, Vector2.Zero, Vector2.One, Backdrop, active: false);
        // Opaque: whatever screen it opens over must not show through the lists.
        SceneObject card = UiBuilder.RoundedPanel("Card", panel, CardBox.min, CardBox.max, UiPalette.Panel.WithAlpha(1f), radius: 28f);
        // Added before the sections are built, because their listeners point at its methods and
        // their widgets are stored in its fields.
        SettingsPanel settings = canvas.AddComponent<SettingsPanel>();
        settings.panel = panel;

        TitleAndBack(card, settings);
        Sound(card, settings);
        Display(card, settings);
        KeyList(card, settings);
        Hint(card);
        return settings;
    }

    private static void TitleAndBack(SceneObject card, SettingsPanel settings)
    {
        Text title = UiBuilder.Label("Title", card, "SETTINGS", UiType.Title, Header.Left(0.5f).min, Header.Left(0.5f).max, TextAnchor.MiddleLeft);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        // The right fifth of the header, clear of the title, which is given the left half.
        UiBox backBox = Header.Right(0.2f).Inset(0f, 0.01f);
        Button back = UiBuilder.StyledButton("Back", card, "BACK", backBox.min, backBox.max, UiPalette.Card, UiPalette.TextLight, out Text backText, UiType.Caption);
        back.onClick.AddConfiguredListener(settings.Close);
        // Ties the Back action to the button, so the key and the click both end in settings.Close.
        KeyShortcut.Attach(back, GameActions.Back, backText);
    }

    // ---- Sound ----

    private static void Sound(SceneObject card, SettingsPanel settings)
    {
        Heading(card, "SoundHeading", "SOUND", LeftRow(0));
        // Every row carries its own VolumeKind, but the order still counts: the first entry
        // becomes the screen's first selection just below.
        settings.volumes =
        [
            VolumeRow(card, settings, VolumeKind.Master, "MasterVolume", "Master", LeftRow(1)),
            VolumeRow(card, settings, VolumeKind.Music, "MusicVolume", "Music", LeftRow(2)),
            VolumeRow(card, settings, VolumeKind.Effects, "EffectsVolume", "Effects", LeftRow(3)),
        ];
        // Reads the array filled above, so it must follow it. The Master slider is the topmost
        // control of the left column.
        settings.firstSelected = settings.volumes[0].slider;
        // Nothing here tests for a muted run: the label is built either way and handed over as
        // muteNote, and row 4 stays reserved for it.
        Text mute = UiBuilder.Label("MuteNote", card, "Sound is off for this run (--mute)", UiType.Small, LeftRow(4).min, LeftRow(4).max, TextAnchor.MiddleLeft);
        mute.color = UiPalette.TextMuted;
        settings.muteNote = mute;
    }

    /// <summary>
    /// Lays one row out in three shares of its width: label up to 0.38, track from 0.40 to 0.84,
    /// value from 0.86 to the end. The track takes only the middle 36% of the row's height.
    /// </summary>
    private static SettingsPanel.VolumeRow VolumeRow(SceneObject card, SettingsPanel settings, VolumeKind kind, string name, string label, UiBox row)
    {
        RowLabel(card, name + "Label", label, row);
        UiBox trackBox = Across(row, 0.40f, 0.84f).Band(0.32f, 0.68f);
        SceneObject track = UiBuilder.RoundedPanel(name, card, trackBox.min, trackBox.max, UiPalette.CardDim, radius: 12f);
        Slider slider = track.AddComponent<Slider>();
        // One key press moves the value by 0.05, so twenty presses cover a span of 1.
        slider.keyboardStep = 0.05f;
        SceneObject fill = UiBuilder.RoundedPanel("Fill", track, Vector2.Zero, Vector2.One, UiPalette.Yellow, radius: 12f);
        // The fill lies over the track; with its raycast off the pointer reaches the track, which
        // carries the Slider. The knob is treated the same way below.
        fill.GetComponent<Image>()!.raycastTarget = false;
        slider.fillRect = (RectTransform)fill.transform;
        // Spans the whole track, so the handle's anchors are measured against the track. The
        // handle stretches over that height plus 18 units, which puts 9 above the track and 9
        // below.
        SceneObject handleArea = UiBuilder.Child("HandleArea", track, true);
        UiBuilder.Stretch(handleArea);
        // A round knob a little taller than the track, centred on the value.
        SceneObject handle = UiBuilder.Rect("Handle", handleArea.transform, new(0f, 0f), new(0f, 1f), new(0.5f, 0.5f), Vector2.Zero, new(36f, 18f));
        Image knob = handle.AddComponent<Image>();
        knob.color = UiPalette.TextLight;
        // Half of the knob's 36 units of width, which rounds its ends fully.
        knob.cornerRadius = 18f;
        knob.raycastTarget = false;
        slider.handleRect = (RectTransform)handle.transform;

        UiBox valueBox = Across(row, 0.86f, 1f);
        // Starting text only. The listener below passes the new value to settings and leaves this
        // text alone, so the label is returned with the row for settings to write.
        Text value = UiBuilder.Label(name + "Value", card, "100%", UiType.Caption, valueBox.min, valueBox.max, TextAnchor.MiddleRight);
        value.color = UiPalette.TextLight;
        // kind is a parameter of this call, so each row's listener keeps its own value and the
        // three sliders cannot mix up their volumes.
        slider.onValueChanged.AddConfiguredListener(v => settings.SetVolume(kind, v));
        return new SettingsPanel.VolumeRow { kind = kind, slider = slider, value = value };
    }

    // ---- Display ----

    private static void Display(SceneObject card, SettingsPanel settings)
    {
        // Row 5 follows the mute note's row, so the display block keeps its place whether or not
        // the note shows.
        Heading(card, "DisplayHeading", "DISPLAY", LeftRow(5));
        settings.fullScreen = Switch(card, "FullScreen", "Full screen", LeftRow(6), settings.SetFullScreen);

        // Only the text comes back from Choice. The button starts with an empty caption, and
        // settings needs this reference to show the current size.
        settings.windowSize = Choice(card, "WindowSize", "Window size", LeftRow(7), settings.StepWindowSize);

        settings.vSync = Switch(card, "VSync", "Vertical sync", LeftRow(8), settings.SetVSync);
        settings.frameStats = Switch(card, "FrameStats", "Frame statistics (F3)", LeftRow(9), settings.SetFrameStats);
        settings.guideRibbon = Switch(card, "GuideRibbon", "Route on the road", LeftRow(10), settings.SetGuideRibbon);
        // Row 11 is the last of the twelve. A further row needs a larger LeftRows, which makes
        // every row of the left column lower.
        settings.traffic = Choice(card, "Traffic", "Traffic", LeftRow(11), settings.StepTraffic);
    }

    /// <summary>A row that steps through choices: ← → step it, Enter or a click moves to the next; returns the text showing the choice.</summary>
    private static Text Choice(SceneObject card, string name, string label, UiBox row, Action<int> step)
    {
        RowLabel(card, name + "Label", label, row);
        // Runs to the row's right edge, as there is no value column here: the choice is shown on
        // the button itself.
        UiBox box = Across(row, 0.40f, 1f).Band(0.1f, 0.9f);
        Button button = UiBuilder.StyledButton(name, card, "", box.min, box.max, UiPalette.Card, UiPalette.TextLight, out Text text, UiType.Caption);
        // Two ways lead to the same step callback: the stepper passes its own signed amount, while
        // a click passes 1 and so only goes forward. What happens past the last choice is up to
        // the callback.
        ChoiceStepper stepper = button.sceneObject.AddComponent<ChoiceStepper>();
        stepper.onStep.AddConfiguredListener(step);
        button.onClick.AddConfiguredListener(() => step(1));
        return text;
    }

    /// <summary>
    /// Builds a plate that is itself the toggle. It starts as "OFF" on the dim colour, and the
    /// listener only reports the change, so the plate's image and caption are returned for settings
    /// to repaint.
    /// </summary>
    private static SettingsPanel.SwitchView Switch(SceneObject card, string name, string label, UiBox row, Action<bool> changed)
    {
        RowLabel(card, name + "Label", label, row);
        UiBox box = Across(row, 0.40f, 0.62f).Band(0.1f, 0.9f);
        SceneObject plate = UiBuilder.RoundedPanel(name, card, box.min, box.max, UiPalette.CardDim, radius: UiBuilder.DefaultRadius);
        Toggle toggle = plate.AddComponent<Toggle>();
        Text caption = UiBuilder.Label("Caption", plate, "OFF", UiType.Caption, Vector2.Zero, Vector2.One);
        caption.fontStyle = FontStyle.Bold;
        toggle.onValueChanged.AddConfiguredListener(changed);
        return new SettingsPanel.SwitchView { toggle = toggle, plate = plate.GetComponent<Image>(), caption = caption };
    }

    // ---- Key bindings ----

    private static void KeyList(SceneObject card, SettingsPanel settings)
    {
        // Level with the SOUND heading across the card.
        Heading(card, "ControlsHeading", "CONTROLS", new UiBox(new(Controls.min.X, LeftRow(0).min.Y), new(Controls.max.X, LeftRow(0).max.Y)));
        // The title row is as wide as the list below, so using the same column shares puts the
        // titles right over their cells. The action column gets no title.
        UiBox titles = RightRow(1);
        ColumnTitle(card, "KeyTitle", "KEY", Across(titles, KeyColumn1.from, KeyColumn1.to));
        ColumnTitle(card, "AlternativeTitle", "ALTERNATIVE", Across(titles, KeyColumn2.from, KeyColumn2.to));
        ColumnTitle(card, "PadTitle", "GAMEPAD", Across(titles, PadColumn.from, PadColumn.to));

        // With y up, the lower left corner comes from the last list row (9) and the upper right
        // from the first (2). The gaps between those rows become part of the list.
        UiBox listBox = new(RightRow(ListRows + 1).min, RightRow(2).max);
        SceneObject viewport = UiBuilder.Child("KeyList", card, true);
        UiBuilder.Stretch(viewport, listBox);
        // The viewport needs a graphic to take the wheel; an invisible one.
        viewport.AddComponent<Image>().color = Color.clear;
        ScrollView scroll = viewport.AddComponent<ScrollView>();
        scroll.viewport = (RectTransform)viewport.transform;

        // Actions that cannot be rebound are left out. The others keep the order of
        // InputActions.All, which is therefore the order on screen.
        var actions = new List<InputActions.Binding>();
        foreach (InputActions.Binding b in InputActions.All) if (b.rebindable) actions.Add(b);
        // Hung from the viewport's top edge with its pivot there, so it grows downwards. The
        // height is fixed here from the count: 14 actions would give 14 × 60 = 840 units. With no
        // actions it is 0 and the bindings array is empty.
        SceneObject content = UiBuilder.Rect("Rows", viewport.transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), Vector2.Zero, new(0f, actions.Count * ListRowHeight));
        scroll.content = (RectTransform)content.transform;
        settings.bindings = new SettingsPanel.BindingRow[actions.Count];
        // The index serves both as the slot in settings.bindings and as the row's place from the
        // top, so the two orders agree.
        for (int i = 0; i < actions.Count; i++) settings.bindings[i] = BindingRow(content, settings, actions[i], i);
        settings.bindingList = scroll;

        UiBox messageBox = RightRow(ListRows + 2);
        Text message = UiBuilder.Label("Message", card, SettingsPanel.IdleMessage, UiType.Small, messageBox.min, messageBox.max, TextAnchor.MiddleLeft);
        message.color = UiPalette.TextMuted;
        settings.message = message;

        // Row 11, right-hand part. The band reaches from 0.05 to 1.05, so the button keeps the
        // full row height but sits a twentieth of it higher.
        UiBox resetBox = Across(RightRow(ListRows + 3), 0.55f, 1f).Band(0.05f, 1.05f);
        Button reset = UiBuilder.StyledButton("ResetBindings", card, "RESET TO DEFAULTS", resetBox.min, resetBox.max, UiPalette.Card, UiPalette.TextLight, out _, UiType.Caption);
        reset.onClick.AddConfiguredListener(settings.ResetBindings);
    }

    /// <summary>
    /// Builds one action's name, key cells and gamepad label, and returns the view settings needs
    /// to update them. Row index hangs index × 60 units below the content's top: row 3 starts at
    /// 180.
    /// </summary>
    private static SettingsPanel.BindingRow BindingRow(SceneObject content, SettingsPanel settings, InputActions.Binding binding, int index)
    {
        // One row of the list, ListRowHeight tall, stacked down from the top of the content.
        SceneObject row = UiBuilder.Rect(binding.name, content.transform, new(0f, 1f), new(1f, 1f), new(0.5f, 1f), new(0f, -index * ListRowHeight), new(0f, ListRowHeight));
        // Trims a tenth above and below: of 60 units 48 remain, so cells of neighbouring rows
        // stand 12 apart.
        UiBox inner = UiBox.Whole.Band(0.1f, 0.9f);
        Text name = UiBuilder.Label(binding.name + "_Label", row, binding.displayName, UiType.Small, Across(inner, ActionColumn.from, ActionColumn.to).min, Across(inner, ActionColumn.from, ActionColumn.to).max, TextAnchor.MiddleLeft);
        name.color = UiPalette.TextLight;
        var view = new SettingsPanel.BindingRow { action = binding.name };
        // Slot 0 goes to the first key column and any other slot to the second, so the layout has
        // room for two slots.
        for (int slot = 0; slot < InputActions.Slots; slot++)
        {
            (float from, float to) column = slot == 0 ? KeyColumn1 : KeyColumn2;
            UiBox cellBox = Across(inner, column.from, column.to);
            Button cell = UiBuilder.StyledButton($"{binding.name}_Key{slot + 1}", row, "", cellBox.min, cellBox.max, UiPalette.Card, UiPalette.TextLight, out Text caption, UiType.Small);
            cell.GetComponent<Image>()!.cornerRadius = 12f;
            // The loop variable is shared by the lambdas made in the loop. Without this copy,
            // every cell would start a capture for the value slot has after the loop ends.
            int s = slot;
            string action = binding.name;
            cell.onClick.AddConfiguredListener(() => settings.BeginCapture(action, s));
            // The cell's caption starts empty; button and caption are stored under the same slot
            // number that BeginCapture receives.
            view.keys[slot] = cell;
            view.captions[slot] = caption;
        }
        UiBox padBox = Across(inner, PadColumn.from, PadColumn.to);
        // A plain label, not a button: the gamepad column is written once at build time and cannot
        // be clicked to rebind.
        Text pad = UiBuilder.Label(binding.name + "_Pad", row, PadText(binding), UiType.Small, padBox.min, padBox.max);
        pad.color = UiPalette.TextMuted;
        return view;
    }

    /// <summary>What moves the action on a gamepad: its button, or the stick and triggers for the driving axes.</summary>
    private static string PadText(InputActions.Binding binding) => binding.name switch
    {
        GameActions.Throttle => "RT · stick ↑",
        GameActions.Brake => "LT · stick ↓",
        GameActions.SteerLeft => "stick ←",
        GameActions.SteerRight => "stick →",
        _ => binding.gamepad is GamepadButton button ? InputActions.PadName(button) : "—",
    };

    /// <summary>
    /// Takes no settings because the hint is a fixed line of text that nothing updates later.
    /// </summary>
    private static void Hint(SceneObject card)
    {
        Text hint = UiBuilder.Label("Hint", card, "↑ ↓  choose     ← →  change     Enter  switch or rebind     Esc  back", UiType.Small, Footer.min, Footer.max);
        hint.color = UiPalette.TextMuted;
    }

    // ---- Pieces ----

    private static UiBox LeftRow(int index) => SoundAndDisplay.Row(index, LeftRows, RowGap);
    /// <summary>
    /// Index 0 is the top row and RightRows - 1, so 11, the bottom one. Both columns are cut from
    /// Body with the same row count and gap, so equal indices stand level.
    /// </summary>
    private static UiBox RightRow(int index) => Controls.Row(index, RightRows, RowGap);

    /// <summary>The part of <paramref name="box"/> between two shares of its width.</summary>
    private static UiBox Across(UiBox box, float from, float to) =>
        new(new(box.min.X + box.width * from, box.min.Y), new(box.min.X + box.width * to, box.max.Y));

    private static void Heading(SceneObject card, string name, string text, UiBox row)
    {
        Text heading = UiBuilder.Label(name, card, text, UiType.Caption, row.min, row.max, TextAnchor.MiddleLeft);
        heading.color = UiPalette.Yellow;
        heading.fontStyle = FontStyle.Bold;
    }

    /// <summary>
    /// Ends at 0.38 of the row; the controls start at 0.40, which leaves a narrow gap between them.
    /// </summary>
    private static void RowLabel(SceneObject card, string name, string text, UiBox row)
    {
        UiBox box = Across(row, 0f, 0.38f);
        Text label = UiBuilder.Label(name, card, text, UiType.Small, box.min, box.max, TextAnchor.MiddleLeft);
        label.color = UiPalette.TextLight;
    }

    /// <summary>
    /// Passes no alignment, like the gamepad labels in the rows, so title and entries of that
    /// column are aligned alike.
    /// </summary>
    private static void ColumnTitle(SceneObject card, string name, string text, UiBox box)
    {
        Text title = UiBuilder.Label(name, card, text, UiType.Small, box.min, box.max);
        title.color = UiPalette.TextMuted;
    }
}
