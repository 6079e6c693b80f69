/*
 * Builds the taxi's two canvases in code, the HUD and the on-screen controls, and connects them to
 * the parts of a TaxiRig. Both start inactive, are filled and wired, and are activated at the end,
 * so their components wake with their references set. Readouts are handed to the rig's Fuel and
 * taxi, which hold them from then on; button presses go to input axes, a key or PlaneControlsUI.
 * The switcher's change event swaps the driving buttons for the flight pad. ControlsHelp, on the
 * HUD object, shows and hides the help card and rewrites its text after a rebinding.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The taxi's dashboard and controls as built.</summary>
public sealed record TaxiHud(SceneObject hud, SceneObject controlsCanvas, Text fuelText, Slider fuelSlider, Image lowFuel,
    Text speedText, Image speedGauge, Text cashText, Text modeText, ControlsHelp help, PlaneControlsUI flightPad);

/// <summary>
/// Builds the taxi's HUD (fuel card with the low-fuel warning, speed card, earned cash, mode) and the
/// controls canvas tagged "ControlsCanvas1": driving buttons, the flight pad and the mode switch, each
/// showing the key its action is bound to and clickable. Lays out on a 1920 x 1080 canvas.
/// </summary>
public static class TaxiHudPrefab
{
    /// <summary>
    /// The background Panel falls back on when no colour is passed.
    /// </summary>
    private static readonly Color Card = new(0.06f, 0.07f, 0.1f, 0.78f);
    private static readonly Color Yellow = new(1f, 0.8f, 0.1f);
    private static readonly Color BarBack = new(1f, 1f, 1f, 0.12f);
    private static readonly Color ButtonColor = new(0.1f, 0.12f, 0.16f, 0.7f);
    private static readonly Color KeyColor = new(1f, 0.85f, 0.35f);

    /// <summary>
    /// The rig must already have its fuel, taxi and switcher, as their members are used during the
    /// build. The drone is only passed on to the flight pad.
    /// </summary>
    public static TaxiHud Build(TaxiRig rig)
    {
        // Comes first because the build itself looks actions up: the handbrake's default key and
        // the lines of the help card.
        GameActions.EnsureDefined();
        SceneObject hud = SceneObject.Create<RectTransform>("TaxiHUD", active: false);
        UiBuilder.Stretch(hud);
        // One below the order of the controls canvas, so the buttons are drawn over the HUD where
        // the two meet.
        hud.AddComponent<Canvas>().sortingOrder = 4;

        // Fuel card, top left.
        SceneObject fuelCard = Panel("FuelCard", hud.transform, new(0, 1), new(24, -24), new(440, 120));
        Label(fuelCard.transform, "FuelLabel", "FUEL", 30, new(0, 1), new(20, -14), new(200, 40), TextAnchor.MiddleLeft, new Color(0.8f, 0.84f, 0.9f));
        Text fuelText = Label(fuelCard.transform, "FuelPercentage", "100%", 40, new(1, 1), new(-20, -10), new(200, 48), TextAnchor.MiddleRight, Color.white);
        (Slider fuelSlider, _) = Bar(fuelCard.transform, "FuelSlider", new(20, -74), new(400, 26), Yellow);
        // Has a place of its own between the cards: the fuel card ends at 24 + 120 = 144, this
        // strip runs from 156 to 212, and the speed card starts at 228. Showing or hiding it moves
        // nothing.
        SceneObject low = Panel("LowFuel", hud.transform, new(0, 1), new(24, -156), new(440, 56), new Color(0.85f, 0.12f, 0.1f, 0.9f));
        Label(low.transform, "LowFuelText", "LOW FUEL - find a pump", 28, new(0.5f, 0.5f), Vector2.Zero, new(420, 50), TextAnchor.MiddleCenter, Color.white);
        Image lowFuel = low.GetComponent<Image>()!;
        // Starts hidden; Fuel gets its image below as the low-fuel indicator.
        low.SetActive(false);

        // Speed card, top left under the fuel.
        SceneObject speedCard = Panel("SpeedCard", hud.transform, new(0, 1), new(24, -228), new(440, 120));
        Label(speedCard.transform, "SpeedLabel", "SPEED", 30, new(0, 1), new(20, -14), new(200, 40), TextAnchor.MiddleLeft, new Color(0.8f, 0.84f, 0.9f));
        Text speedText = Label(speedCard.transform, "SpeedText", "00.00mph", 40, new(1, 1), new(-20, -10), new(260, 48), TextAnchor.MiddleRight, Color.white);
        (_, Image speedGauge) = Bar(speedCard.transform, "SpeedGauge", new(20, -74), new(400, 26), new Color(0.3f, 0.85f, 1f), slider: false);

        // Earned cash and mode, top right.
        SceneObject cashCard = Panel("CashCard", hud.transform, new(1, 1), new(-24, -24), new(300, 80));
        Label(cashCard.transform, "CashSign", "$", 44, new(0, 0.5f), new(20, 0), new(40, 70), TextAnchor.MiddleLeft, Yellow);
        Text cashText = Label(cashCard.transform, "EarnedCash", "0", 44, new(1, 0.5f), new(-20, 0), new(220, 70), TextAnchor.MiddleRight, Color.white);
        SceneObject modeCard = Panel("ModeCard", hud.transform, new(1, 1), new(-24, -116), new(300, 56));
        Text modeText = Label(modeCard.transform, "Mode", "CAR", 28, new(0.5f, 0.5f), Vector2.Zero, new(290, 50), TextAnchor.MiddleCenter, Yellow);

        // Fuel receives the speed text and gauge as well as its own readouts, so code that changes
        // the speed display has to look there. Only the cash text goes to the taxi.
        Fuel fuel = rig.fuel;
        fuel._fuelPercentageText = fuelText;
        fuel._fuelSlider = fuelSlider;
        fuel._lowFuelIndicator = lowFuel;
        fuel._speedText = speedText;
        fuel._speedIamageFillable = speedGauge;
        rig.taxi.earnedCash = cashText;

        // Controls canvas: driving buttons and the flight pad share the corners; one shows at a time.
        SceneObject controls = SceneObject.Create<RectTransform>("ControlsCanvas", active: false);
        controls.tag = GameTags.ControlsCanvas1;
        UiBuilder.Stretch(controls);
        controls.AddComponent<Canvas>().sortingOrder = 5;
        // Sits on the canvas and not on the FlightPad group, because that group is switched off
        // while driving.
        PlaneControlsUI pad = controls.AddComponent<PlaneControlsUI>();
        pad.droneMovement = rig.drone;

        // Buttons are 160 wide: the left one covers 40 to 200 from its corner and its neighbour
        // starts at 220, a gap of 20. The flight pad uses the same four places, so only one group
        // may be active at a time.
        SceneObject driving = Group("DrivingButtons", controls.transform);
        // The steering and pedal buttons drive an axis to -1 or 1. The action passed along only
        // chooses which key name is shown on the button.
        Hold(driving.transform, "SteerLeft", "LEFT", GameActions.SteerLeft, new(0, 0), new(40, 40), axis: GameActions.HorizontalAxis, axisValue: -1f);
        Hold(driving.transform, "SteerRight", "RIGHT", GameActions.SteerRight, new(0, 0), new(220, 40), axis: GameActions.HorizontalAxis, axisValue: 1f);
        Hold(driving.transform, "Brake", "BRAKE", GameActions.Brake, new(1, 0), new(-220, 40), axis: GameActions.VerticalAxis, axisValue: -1f);
        Hold(driving.transform, "Gas", "GAS", GameActions.Throttle, new(1, 0), new(-40, 40), axis: GameActions.VerticalAxis, axisValue: 1f);
        // The on-screen handbrake holds the action's default key, which the handbrake reads whatever the binding.
        Key handbrakeKey = InputActions.Find(GameActions.Handbrake)?.DefaultKey(0) ?? Key.Space;
        // 340 wide, the two pedals plus their gap (160 + 20 + 160), and placed 20 above their top
        // edge at 200.
        Hold(driving.transform, "Handbrake", "HANDBRAKE", GameActions.Handbrake, new(1, 0), new(-40, 220), size: new(340, 90), key: handbrakeKey);

        SceneObject flying = Group("FlightPad", controls.transform);
        // These four set neither axis nor key. Their presses reach the flight pad through
        // onPressChanged, and the action again serves only the key label.
        Hold(flying.transform, "TurnLeft", "TURN L", GameActions.SteerLeft, new(0, 0), new(40, 40)).onPressChanged.AddConfiguredListener(pad._TurnLeft_1);
        Hold(flying.transform, "TurnRight", "TURN R", GameActions.SteerRight, new(0, 0), new(220, 40)).onPressChanged.AddConfiguredListener(pad._TurnRight_1);
        Hold(flying.transform, "LiftDown", "DOWN", GameActions.Brake, new(1, 0), new(-220, 40)).onPressChanged.AddConfiguredListener(pad._LiftDown_1);
        Hold(flying.transform, "LiftUp", "UP", GameActions.Throttle, new(1, 0), new(-40, 40)).onPressChanged.AddConfiguredListener(pad._LiftUp_1);
        // The build starts in car mode: this group hidden, the mode text "CAR" and the switch
        // labelled "FLY". Listeners run only on a change, so these starting values have to agree
        // with the switcher's first mode.
        flying.SetActive(false);

        SceneObject switchObject = Panel("SwitchMode", controls.transform, new(0.5f, 0), new(0, 40), new(300, 90), new Color(0.95f, 0.7f, 0.05f, 0.9f));
        Button switchButton = switchObject.AddComponent<Button>();
        Text switchText = Label(switchObject.transform, "Caption", "FLY", 36, new(0.5f, 0.5f), new(-30, 0), new(200, 80), TextAnchor.MiddleCenter, new Color(0.08f, 0.08f, 0.1f));
        Text switchKey = Label(switchObject.transform, "Key", "", 28, new(1, 0.5f), new(-16, 0), new(70, 80), TextAnchor.MiddleRight, new Color(0.2f, 0.15f, 0.05f));
        ActionKeyLabel.Attach(switchKey, GameActions.Fly, "[", "]");
        ControlsSwitcher switcher = rig.switcher;
        // Reads the mode at the moment of the click, so it stays right when the mode was changed
        // by other means. Any mode other than Car leads back to the car.
        switchButton.onClick.AddConfiguredListener(() =>
        {
            if (switcher.currentControl == ControlsSwitcher.Control.Car) switcher.SwitchToAeroplaneController();
            else switcher.SwitchToCarController();
        });
        // The buttons and texts are changed here and not in the click, so they follow any change
        // the switcher reports. The switch names the mode it leads to and the mode card the
        // present one: in the air they read "DRIVE" and "FLIGHT".
        switcher.onControlChanged.AddConfiguredListener(mode =>
        {
            bool air = mode == ControlsSwitcher.Control.Aeroplane;
            driving.SetActive(!air);
            flying.SetActive(air);
            switchText.text = air ? "DRIVE" : "FLY";
            modeText.text = air ? "FLIGHT" : "CAR";
        });

        ControlsHelp help = BuildHelp(hud.transform);

        // Kept until the widgets, the rig's references and the help component are in place;
        // activating earlier would let components wake half wired.
        hud.SetActive(true);
        controls.SetActive(true);
        return new TaxiHud(hud, controls, fuelText, fuelSlider, lowFuel, speedText, speedGauge, cashText, modeText, help, pad);
    }

    private static ControlsHelp BuildHelp(Transform parent)
    {
        // Starts 24 below the speed card, whose lower edge is at 228 + 120 = 348.
        SceneObject card = Panel("ControlsHelp", parent, new(0, 1), new(24, -372), new(820, 250), new Color(0.04f, 0.05f, 0.08f, 0.86f));
        ((RectTransform)card.transform).pivot = new(0, 1);
        Label(card.transform, "Title", "CONTROLS", 34, new(0.5f, 1), new(0, -16), new(780, 44), TextAnchor.MiddleCenter, Yellow);
        Text lines = Label(card.transform, "Lines", "", 26, new(0.5f, 1), new(0, -70), new(780, 220), TextAnchor.UpperLeft, Color.white);
        // Added to the HUD object, not to the card: the component must keep getting Update while
        // the card is hidden, or the key could not bring it back.
        ControlsHelp help = parent.sceneObject.AddComponent<ControlsHelp>();
        help.panel = card;
        help.lines = lines;
        lines.text = ControlsHelp.Describe();
        return help;
    }

    /// <summary>
    /// Builds one hold button with its caption and key label. Left at their defaults, axis and key
    /// give a button that acts only through onPressChanged, which is why the button is returned.
    /// </summary>
    private static TouchButton Hold(Transform parent, string name, string caption, string action, Vector2 corner, Vector2 offset,
        Vector2? size = null, string axis = "", float axisValue = 0f, Key key = Key.None)
    {
        // 160 × 160 unless a size is given. The texts are 12 narrower than the button, so 148 wide
        // at the default size.
        Vector2 s = size ?? new Vector2(160, 160);
        SceneObject o = Panel(name, parent, corner, offset, s, ButtonColor);
        o.GetComponent<Image>()!.cornerRadius = 18f;
        TouchButton button = o.AddComponent<TouchButton>();
        button.axis = axis;
        button.axisValue = axisValue;
        button.key = key;
        Label(o.transform, "Caption", caption, 30, new(0.5f, 0.5f), new(0, 12), new(s.X - 12, 50), TextAnchor.MiddleCenter, Color.white);
        // Starts empty; ActionKeyLabel fills in the key bound to the action.
        Text keyText = Label(o.transform, "Key", "", 24, new(0.5f, 0), new(0, 14), new(s.X - 12, 34), TextAnchor.MiddleCenter, KeyColor);
        ActionKeyLabel.Attach(keyText, action);
        return button;
    }

    /// <summary>
    /// Makes a bar in one of two kinds. With slider true the fill is sized by a Slider; otherwise
    /// the fill image itself is cut off by its fillAmount and there is no Slider.
    /// </summary>
    private static (Slider slider, Image fill) Bar(Transform parent, string name, Vector2 position, Vector2 size, Color fillColor, bool slider = true)
    {
        SceneObject back = UiBuilder.Rect(name, parent, new(0, 1), new(0, 1), new(0, 1), position, size);
        back.AddComponent<Image>().color = BarBack;
        // Anchored to all four edges with no extra size, so it covers the back completely. Its
        // pivot lies on the left edge.
        SceneObject fillObject = UiBuilder.Rect("Fill", back.transform, Vector2.Zero, Vector2.One, new(0, 0.5f), Vector2.Zero, Vector2.Zero);
        Image fill = fillObject.AddComponent<Image>();
        fill.color = fillColor;
        fill.raycastTarget = false;
        if (!slider)
        {
            fill.filled = true;
            fill.fillMethod = FillMethod.Horizontal;
            fill.fillAmount = 0f;
            // The slider half of the result is null here in spite of its type, so a caller passing
            // slider: false must discard it, as the speed gauge does.
            return (null!, fill);
        }
        Slider s = back.AddComponent<Slider>();
        // A readout only: the player cannot drag it. It starts full, in line with the "100%" text,
        // and is set without raising a change event.
        s.interactable = false;
        s.fillRect = (RectTransform)fillObject.transform;
        s.SetValueWithoutNotify(1f);
        return (s, fill);
    }

    /// <summary>
    /// An empty stretched parent, so a whole set of buttons can be shown or hidden with one
    /// SetActive.
    /// </summary>
    private static SceneObject Group(string name, Transform parent)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        o.transform.SetParent(parent, false);
        UiBuilder.Stretch(o);
        return o;
    }

    /// <summary>
    /// corner serves as both anchors and the pivot, so position is the distance from that corner of
    /// the parent to the same corner of the panel. Panels on the right or at the top need negative
    /// offsets: (-24, -24) at (1, 1) lies 24 inside the upper right corner.
    /// </summary>
    private static SceneObject Panel(string name, Transform parent, Vector2 corner, Vector2 position, Vector2 size, Color? color = null)
    {
        SceneObject o = UiBuilder.Rect(name, parent, corner, corner, corner, position, size);
        Image image = o.AddComponent<Image>();
        image.color = color ?? Card;
        image.cornerRadius = 12f;
        return o;
    }

    /// <summary>
    /// One point serves as anchors and pivot, as in Panel. The text ignores the pointer, so a press
    /// on a caption reaches the button under it.
    /// </summary>
    private static Text Label(Transform parent, string name, string text, int size, Vector2 anchor, Vector2 position, Vector2 box, TextAnchor alignment, Color color)
    {
        SceneObject o = UiBuilder.Rect(name, parent, anchor, anchor, anchor, position, box);
        Text t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.alignment = alignment;
        t.color = color;
        t.raycastTarget = false;
        return t;
    }
}

/// <summary>
/// The controls card: the Help action (H unless rebound) shows and hides it; it shows by itself the
/// first time the game starts. Its lines name the keys as they are bound, and follow a rebinding.
/// </summary>
public sealed class ControlsHelp : Behaviour
{
    /// <summary>
    /// Name of the stored flag that marks the card as already shown. Changing it makes the card
    /// appear once more for players who have seen it.
    /// </summary>
    public const string ShownKey = "TaxiControlsHelpShown";

    public SceneObject? panel;
    public Text? lines;
    public string toggleAction = GameActions.Help;

    /// <summary>
    /// Makes sure the actions exist before OnEnable looks them up, also when the component is used
    /// without the builder.
    /// </summary>
    protected override void Awake() => GameActions.EnsureDefined();

    /// <summary>
    /// Rewrites the lines at once, which catches a rebinding made while the component was disabled
    /// and not listening.
    /// </summary>
    protected override void OnEnable()
    {
        InputActions.Changed += RefreshLines;
        RefreshLines();
    }

    /// <summary>
    /// Pairs with OnEnable. Without it the event would keep a reference to this component and go on
    /// calling it after it was switched off.
    /// </summary>
    protected override void OnDisable() => InputActions.Changed -= RefreshLines;

    protected override void Start()
    {
        // A missing entry counts as 0, so a first start shows the card, stores 1 and saves at
        // once. On later starts the value is 1 and the card, which is built active, is hidden
        // here.
        bool first = Preferences.GetInt(ShownKey, 0) == 0;
        if (first)
        {
            Preferences.SetInt(ShownKey, 1);
            Preferences.Save();
        }
        panel?.SetActive(first);
    }

    protected override void Update()
    {
        // Flips the card's present state, so it works the same after the automatic first showing.
        if (panel != null && InputActions.GetKeyDown(toggleAction)) panel.SetActive(!panel.activeSelf);
    }

    private void RefreshLines()
    {
        if (lines != null) lines.text = Describe();
    }

    /// <summary>The card's lines for the keys as they are bound now.</summary>
    public static string Describe() =>
        $"Drive: {Pair(GameActions.Throttle, GameActions.Brake)} gas and brake, {Pair(GameActions.SteerLeft, GameActions.SteerRight)} steer, {Keys(GameActions.Handbrake)} handbrake\n" +
        $"{Keys(GameActions.Fly)}: switch car / flying taxi   {Keys(GameActions.Horn)}: horn   {Keys(GameActions.Map)}: map\n" +
        $"Fly: {Pair(GameActions.Throttle, GameActions.Brake)} climb and descend, {Pair(GameActions.SteerLeft, GameActions.SteerRight)} turn\n" +
        $"Gamepad: left stick, triggers, {Pad(GameActions.Handbrake)} handbrake, {Pad(GameActions.Fly)} fly\n" +
        $"{Keys(GameActions.Help)}: show or hide this help";

    /// <summary>"W/S or ↑/↓": the two actions' keys slot by slot; a slot either action lacks is left out.</summary>
    private static string Pair(string first, string second)
    {
        // If either action is unknown the whole pair becomes an empty string, and the surrounding
        // sentence stays without key names.
        InputActions.Binding? a = InputActions.Find(first), b = InputActions.Find(second);
        if (a == null || b == null) return "";
        string text = "";
        for (int slot = 0; slot < InputActions.Slots; slot++)
        {
            // Pairs keys of the same slot. With W and S the part is "W/S"; if only the first
            // action has a key, it is that key followed by the action's display name in lower
            // case, in brackets. With no key on either side the part is empty.
            Key x = a.Key(slot), y = b.Key(slot);
            string part = x != Key.None && y != Key.None ? InputActions.KeyName(x) + "/" + InputActions.KeyName(y)
                : x != Key.None ? InputActions.KeyName(x) + " (" + a.displayName.ToLowerInvariant() + ")"
                : y != Key.None ? InputActions.KeyName(y) + " (" + b.displayName.ToLowerInvariant() + ")"
                : "";
            // Skipping empty parts before joining keeps " or " from standing at the start or end,
            // or twice in a row.
            if (part.Length == 0) continue;
            text = text.Length == 0 ? part : text + " or " + part;
        }
        return text;
    }

    /// <summary>"Esc or P": every key of the action.</summary>
    private static string Keys(string action) => InputActions.KeyNames(action, " or ");

    /// <summary>
    /// Gives "-" both for an unknown action and for one without a gamepad button.
    /// </summary>
    private static string Pad(string action) =>
        InputActions.Find(action)?.gamepad is GamepadButton pad ? InputActions.PadName(pad) : "-";
}
