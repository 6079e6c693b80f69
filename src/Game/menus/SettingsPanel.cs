using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The settings screen, opened over the main menu or the pause dialog; closing it returns there.
/// Every change goes through <see cref="PlayerSettings"/>, so it applies at once and is kept. While
/// open, the keyboard and gamepad reach only this screen; while a key is being captured, only the
/// key cell waiting for it (so arrows, Tab and Escape are keys to bind, not moves).
/// </summary>
public sealed class SettingsPanel : Behaviour
{
    /// <summary>A volume slider and its percentage.</summary>
    public sealed class VolumeRow
    {
        public VolumeKind kind;
        public Slider? slider;
        public Text? value;
    }

    /// <summary>An on/off switch: a toggle whose plate and caption show its state.</summary>
    public sealed class SwitchView
    {
        public Toggle? toggle;
        public Image? plate;
        public Text? caption;
    }

    /// <summary>One action's row of the key list: a button per slot, showing the key in it.</summary>
    public sealed class BindingRow
    {
        public string action = "";
        public Button?[] keys = new Button?[InputActions.Slots];
        public Text?[] captions = new Text?[InputActions.Slots];
    }

    public SceneObject? panel;
    /// <summary>Selected when the panel opens, so the keyboard and gamepad start there.</summary>
    public Selectable? firstSelected;
    public readonly GameEvent onClosed = new();

    public VolumeRow[] volumes = [];
    public SwitchView fullScreen = new(), vSync = new(), frameStats = new();
    public SwitchView guideRibbon = new();
    public Text? windowSize;
    /// <summary>How busy the streets are; a change shows from the next level on.</summary>
    public Text? traffic;
    /// <summary>Says that the sound is off for this run (--mute), whatever the sliders say.</summary>
    public Text? muteNote;
    public BindingRow[] bindings = [];
    public ScrollView? bindingList;
    /// <summary>The capture prompt, the last change or why a key was refused.</summary>
    public Text? message;

    [NonSerialized] private readonly KeyCapture _capture = new();
    [NonSerialized] private (int width, int height) _windowSize;
    [NonSerialized] private Transform? _scopeBefore;
    [NonSerialized] private Selectable? _selectedBefore;
    [NonSerialized] private Selectable? _keptInView;
    // The key that ends a capture is still down this frame: the screen's own scope comes back after every Update has seen it.
    [NonSerialized] private bool _scopeBackAfterUpdates;
    // The key that started a capture (Enter) is down in that frame; the wait starts with the next.
    [NonSerialized] private int _captureFrame = -1;

    public const string IdleMessage = "Choose a key and press Enter (or click it) to change it";

    public bool isOpen => panel != null && panel.activeSelf;
    public KeyCapture capture => _capture;

    public void Open()
    {
        if (panel == null || isOpen) return;
        EventSystem? events = EventSystem.current;
        _selectedBefore = events?.currentSelected;
        _scopeBefore = events?.navigationScope;
        panel.SetActive(true);
        if (events != null) events.navigationScope = panel.transform;
        ShowCurrent();
        firstSelected?.Select();
    }

    public void Close()
    {
        if (!isOpen) return;
        _capture.Cancel();
        _scopeBackAfterUpdates = false;
        panel!.SetActive(false);
        if (EventSystem.current is { } events)
        {
            events.navigationScope = _scopeBefore;
            if (_selectedBefore.IsAlive() && _selectedBefore!.sceneObject.activeInHierarchy) _selectedBefore.Select();
        }
        Preferences.Save();
        onClosed.Invoke();
    }

    // ---- Changes, wired to the widgets ----

    public void SetVolume(VolumeKind kind, float value)
    {
        PlayerSettings.SetVolume(kind, value);
        foreach (VolumeRow row in volumes) if (row.kind == kind) ShowVolume(row);
    }

    public void SetFullScreen(bool on)
    {
        PlayerSettings.SetFullScreen(on);
        ShowSwitch(fullScreen, on);
    }

    public void SetVSync(bool on)
    {
        PlayerSettings.SetVSync(on);
        ShowSwitch(vSync, on);
    }

    public void SetFrameStats(bool on)
    {
        PlayerSettings.SetFrameStats(on);
        ShowSwitch(frameStats, on);
    }

    public void SetGuideRibbon(bool on)
    {
        PlayerSettings.SetGuideRibbon(on);
        ShowSwitch(guideRibbon, on);
    }

    /// <summary>The next (+1) or previous (−1) offered window size.</summary>
    public void StepWindowSize(int step)
    {
        _windowSize = PlayerSettings.NextWindowSize(_windowSize, step);
        PlayerSettings.SetWindowSize(_windowSize.width, _windowSize.height);
        ShowWindowSize();
    }

    /// <summary>The next (+1) or previous (−1) traffic density, round from high to off and back.</summary>
    public void StepTraffic(int step)
    {
        Traffic.TrafficSettings.Store(Traffic.TrafficSettings.Step(Traffic.TrafficSettings.Stored(), step));
        ShowTraffic();
    }

    /// <summary>Waits for the key to put in <paramref name="slot"/> of <paramref name="action"/>.</summary>
    public void BeginCapture(string action, int slot)
    {
        if (!isOpen) return;
        _capture.Begin(action, slot);
        _scopeBackAfterUpdates = false;
        _captureFrame = Time.frameCount;
        if (FindCell(action, slot) is { } cell)
        {
            cell.Select();
            if (EventSystem.current is { } events) events.navigationScope = cell.transform;
        }
        ShowKeys();
        ShowMessage();
    }

    public void ResetBindings()
    {
        if (_capture.isWaiting) EndCapture();
        PlayerSettings.ResetBindings();
        _capture.ShowReset();
        ShowKeys();
        ShowMessage();
    }

    /// <summary>Hands a key to the capture, as a press would; the screen calls it with each key pressed while waiting.</summary>
    public void OfferKey(Key key)
    {
        if (!_capture.isWaiting) return;
        _capture.Offer(key);
        if (!_capture.isWaiting) EndCapture();
        ShowKeys();
        ShowMessage();
    }

    private void EndCapture()
    {
        Button? cell = FindCell(_capture.action, _capture.slot);
        _capture.Cancel();
        _scopeBackAfterUpdates = true;
        cell?.Select();
    }

    // ---- Frame ----

    protected override void OnEnable()
    {
        Screen.toggledByKey += OnToggledByKey;
        InputActions.Changed += ShowKeys;
    }

    protected override void OnDisable()
    {
        Screen.toggledByKey -= OnToggledByKey;
        InputActions.Changed -= ShowKeys;
    }

    protected override void Update()
    {
        if (!isOpen || !_capture.isWaiting || Time.frameCount == _captureFrame) return;
        // A gamepad cannot type a key; its back button leaves the capture.
        if (Input.GetGamepadButtonDown(GamepadButton.East))
        {
            OfferKey(KeyCapture.CancelKey);
            return;
        }
        Key key = Input.FirstKeyDown();
        if (key != Key.None) OfferKey(key);
    }

    protected override void LateUpdate()
    {
        if (!isOpen) return;
        if (_scopeBackAfterUpdates)
        {
            _scopeBackAfterUpdates = false;
            if (EventSystem.current is { } events) events.navigationScope = panel!.transform;
        }
        KeepSelectionInView();
        // A slider being dragged changes every frame: the file is written once it is let go.
        if (Preferences.Store.IsDirty && !Input.GetMouseButton(0)) Preferences.Save();
    }

    private void OnToggledByKey(ScreenToggle which, bool on)
    {
        if (which == ScreenToggle.FullScreen) ShowSwitch(fullScreen, on);
        else ShowSwitch(frameStats, on);
    }

    private void KeepSelectionInView()
    {
        Selectable? selected = EventSystem.current?.currentSelected;
        if (ReferenceEquals(selected, _keptInView)) return;
        _keptInView = selected;
        if (selected == null || bindingList?.content is not { } content || !selected.transform.IsChildOf(content)) return;
        if (selected.transform is not RectTransform item || (bindingList.viewport ?? bindingList.transform as RectTransform) is not { } view) return;
        Rect r = item.canvasRect, v = view.canvasRect;
        // Canvas y grows upwards: content moves down to show a row above the window, up for one below it.
        if (r.yMax > v.yMax) bindingList.MoveBy(new System.Numerics.Vector2(0f, v.yMax - r.yMax));
        else if (r.yMin < v.yMin) bindingList.MoveBy(new System.Numerics.Vector2(0f, v.yMin - r.yMin));
    }

    // ---- Showing the state ----

    private void ShowCurrent()
    {
        foreach (VolumeRow row in volumes)
        {
            row.slider?.SetValueWithoutNotify(PlayerSettings.GetVolume(row.kind));
            ShowVolume(row);
        }
        ShowSwitch(fullScreen, Screen.fullScreen);
        ShowSwitch(vSync, Screen.vSync);
        ShowSwitch(frameStats, Screen.frameStats);
        ShowSwitch(guideRibbon, PlayerSettings.GuideRibbon);
        _windowSize = Screen.windowSize;
        ShowWindowSize();
        ShowTraffic();
        muteNote?.sceneObject.SetActive(AudioSettings.mute);
        _capture.Cancel();
        ShowKeys();
        ShowMessage();
    }

    private static void ShowVolume(VolumeRow row)
    {
        if (row.value != null) row.value.text = Percent(PlayerSettings.GetVolume(row.kind));
    }

    /// <summary>"80%": a volume as the screen writes it.</summary>
    public static string Percent(float volume) => ((int)MathF.Round(Mathf.Clamp01(volume) * 100f)).ToString(System.Globalization.CultureInfo.InvariantCulture) + "%";

    private static void ShowSwitch(SwitchView view, bool on)
    {
        view.toggle?.SetIsOnWithoutNotify(on);
        if (view.plate != null) view.plate.color = on ? UiPalette.Yellow : UiPalette.CardDim;
        if (view.caption != null)
        {
            view.caption.text = on ? "ON" : "OFF";
            view.caption.color = on ? UiPalette.Ink : UiPalette.TextMuted;
        }
    }

    private void ShowWindowSize()
    {
        if (windowSize != null) windowSize.text = $"←   {_windowSize.width} × {_windowSize.height}   →";
    }

    private void ShowTraffic()
    {
        if (traffic == null) return;
        string name = Traffic.TrafficSettings.Name(Traffic.TrafficSettings.Stored());
        traffic.text = $"←   {char.ToUpperInvariant(name[0])}{name[1..]}   →";
    }

    private void ShowKeys()
    {
        foreach (BindingRow row in bindings)
        {
            InputActions.Binding? binding = InputActions.Find(row.action);
            for (int slot = 0; slot < InputActions.Slots; slot++)
            {
                bool waiting = _capture.isWaiting && _capture.action == row.action && _capture.slot == slot;
                if (row.captions[slot] is { } caption)
                {
                    Key key = binding?.Key(slot) ?? Key.None;
                    caption.text = waiting ? "press a key" : key == Key.None ? "—" : InputActions.KeyName(key);
                    caption.color = waiting ? UiPalette.Ink : key == Key.None ? UiPalette.TextMuted : UiPalette.TextLight;
                }
                if (row.keys[slot]?.GetComponent<Image>() is { } plate) plate.color = waiting ? UiPalette.Yellow : UiPalette.Card;
            }
        }
    }

    private void ShowMessage()
    {
        if (message == null) return;
        message.text = _capture.message.Length > 0 ? _capture.message : IdleMessage;
        message.color = _capture.tone switch
        {
            KeyCapture.Tone.Refused => UiPalette.Stop,
            KeyCapture.Tone.Prompt => UiPalette.Yellow,
            KeyCapture.Tone.Done => UiPalette.TextLight,
            _ => UiPalette.TextMuted,
        };
    }

    private Button? FindCell(string action, int slot)
    {
        foreach (BindingRow row in bindings)
            if (row.action == action && (uint)slot < (uint)row.keys.Length) return row.keys[slot];
        return null;
    }
}
