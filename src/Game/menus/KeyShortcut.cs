using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Presses its button when the player uses the button's action (Enter for the main button, Escape
/// for back, P for pause…). When several live shortcuts share an action, only the one enabled last
/// answers, so the dialog opened on top takes Escape from the screen beneath it.
/// </summary>
public sealed class KeyShortcut : Behaviour
{
    /// <summary>The action that presses the button (a <see cref="GameActions"/> name).</summary>
    public string action = GameActions.Confirm;
    public Button? button;

    private static readonly List<KeyShortcut> Live = new();
    // Frame in which each action last pressed a button, so that a screen reading the same key
    // itself (Escape on the main menu) can tell the press was already taken.
    private static readonly Dictionary<string, (EngineHost? host, int frame)> PressedFrames = new(StringComparer.Ordinal);
    [NonSerialized] private int _pressedFrame = -1;
    // The world this shortcut was enabled in; one left over from an earlier world (a previous
    // test's host) never answers and is dropped from the list.
    [NonSerialized] private EngineHost? _host;

    /// <summary>Gives <paramref name="button"/> a shortcut and writes its key beside the caption ("NEXT  [Enter]").</summary>
    public static KeyShortcut Attach(Button button, string action, Text? caption = null)
    {
        KeyShortcut shortcut = button.sceneObject.AddComponent<KeyShortcut>();
        shortcut.action = action;
        shortcut.button = button;
        if (caption != null) button.sceneObject.AddComponent<KeyHint>().Show(caption, action);
        return shortcut;
    }

    /// <summary>Whether a shortcut of <paramref name="action"/> pressed its button in this frame.</summary>
    public static bool PressedThisFrame(string action) =>
        PressedFrames.TryGetValue(action, out var pressed) && pressed.frame == Time.frameCount && ReferenceEquals(pressed.host, EngineHost.Current);

    /// <summary>Whether a shown, usable button answers <paramref name="action"/> now.</summary>
    public static bool AnyLive(string action)
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            KeyShortcut s = Live[i];
            if (s.IsCurrent() && s.action == action && s.button != null && s.button.IsInteractable()) return true;
        }
        return false;
    }

    protected override void OnEnable()
    {
        _host = EngineHost.Current;
        Live.Remove(this);
        Live.Add(this);
    }

    protected override void OnDisable() => Live.Remove(this);

    protected override void Update()
    {
        if (button == null || !button.IsInteractable() || !InputActions.GetKeyDown(action)) return;
        // A screen opened on top keeps the keys: a button beneath it is not pressed through it.
        if (EventSystem.current is { } events && !events.InNavigationScope(button)) return;
        if (!IsFrontmost()) return;
        // Enter on a focused button is the event system's to press; pressing here too would press twice.
        if (action == GameActions.Confirm && EventSystem.current?.currentSelected is { } selected && selected.IsInteractable()) return;
        if (_pressedFrame == Time.frameCount) return;
        _pressedFrame = Time.frameCount;
        PressedFrames[action] = (EngineHost.Current, Time.frameCount);
        // Pressed as a click is, so the screen's click sound and other press listeners hear it.
        button.OnSubmit();
    }

    private bool IsCurrent() => this.IsAlive() && ReferenceEquals(_host, EngineHost.Current);

    private bool IsFrontmost()
    {
        for (int i = Live.Count - 1; i >= 0; i--)
        {
            KeyShortcut other = Live[i];
            if (!other.IsCurrent()) { Live.RemoveAt(i); continue; }
            if (other.action != action || other.button == null || !other.button.IsInteractable()) continue;
            return ReferenceEquals(other, this);
        }
        return false;
    }
}

/// <summary>Keeps a caption's key hint ("[Esc]") in step with the action's binding.</summary>
public sealed class KeyHint : Behaviour
{
    [NonSerialized] private Text? _caption;
    [NonSerialized] private string _baseText = "";
    [NonSerialized] private string _action = "";

    public void Show(Text caption, string action)
    {
        _caption = caption;
        _baseText = caption.text;
        _action = action;
        Refresh();
    }

    protected override void OnEnable()
    {
        InputActions.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => InputActions.Changed -= Refresh;

    private void Refresh()
    {
        if (_caption == null) return;
        string key = InputActions.Caption(_action);
        _caption.text = key.Length == 0 ? _baseText : _baseText + "  [" + key + "]";
    }
}
