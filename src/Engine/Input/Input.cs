using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// What the player pressed this frame: keys (held, down, up), the pointer, a gamepad, and named axes
/// ("Horizontal", "Vertical") that ease towards their keys' value, with raw variants. An axis takes
/// its keys either from a fixed list or from two <see cref="InputActions"/> entries, read as they
/// stand each frame, so rebinding an action moves its axis at once.
/// </summary>
public static class Input
{
    /// <summary>How fast a keyboard axis moves toward its target, and falls back to 0, per second.</summary>
    public const float AxisSensitivity = 3f;
    public const float AxisGravity = 3f;
    public const float StickDeadZone = 0.15f;

    private static InputState _current = new();
    private static InputState _previous = new();
    private static readonly Dictionary<string, AxisBinding> Axes = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> Smoothed = new(StringComparer.Ordinal);

    /// <summary>An axis's keys: the fixed lists, or (when the action names are set) the actions' current keys.</summary>
    private sealed record AxisBinding(Key[] Negative, Key[] Positive, GamepadAxis? Stick, bool InvertStick,
        string? NegativeAction = null, string? PositiveAction = null);

    private static readonly Key[] NoKeys = [];

    static Input() => RegisterDefaultAxes();

    private static void RegisterDefaultAxes()
    {
        Axes.Clear();
        RegisterAxis("Horizontal", [Key.A, Key.Left], [Key.D, Key.Right], GamepadAxis.LeftX);
        // Gamepad sticks report +y downwards; the axis is +1 for up/forward.
        RegisterAxis("Vertical", [Key.S, Key.Down], [Key.W, Key.Up], GamepadAxis.LeftY, invertStick: true);
    }

    /// <summary>Defines (or redefines) a named axis from keys and an optional gamepad axis.</summary>
    public static void RegisterAxis(string name, Key[] negative, Key[] positive, GamepadAxis? stick = null, bool invertStick = false) =>
        Axes[name] = new AxisBinding(negative, positive, stick, invertStick);

    /// <summary>
    /// Defines (or redefines) a named axis whose keys are those of two actions: held
    /// <paramref name="negativeAction"/> pulls it to −1, <paramref name="positiveAction"/> to +1.
    /// </summary>
    public static void RegisterAxis(string name, string negativeAction, string positiveAction, GamepadAxis? stick = null, bool invertStick = false) =>
        Axes[name] = new AxisBinding(NoKeys, NoKeys, stick, invertStick, negativeAction, positiveAction);

    public static bool GetKey(Key key) => _current.Keys[(int)key];
    public static bool GetKeyDown(Key key) => _current.Keys[(int)key] && !_previous.Keys[(int)key];
    public static bool GetKeyUp(Key key) => !_current.Keys[(int)key] && _previous.Keys[(int)key];

    public static bool anyKey
    {
        get
        {
            foreach (bool down in _current.Keys) if (down) return true;
            return _current.MouseButtons[0] || _current.MouseButtons[1] || _current.MouseButtons[2];
        }
    }

    public static bool anyKeyDown
    {
        get
        {
            for (int i = 0; i < _current.Keys.Length; i++) if (_current.Keys[i] && !_previous.Keys[i]) return true;
            for (int i = 0; i < 3; i++) if (GetMouseButtonDown(i)) return true;
            return false;
        }
    }

    public static Vector2 mousePosition => _current.PointerPosition;
    public static Vector2 mouseScrollDelta => _current.ScrollDelta;
    public static bool GetMouseButton(int button) => button is >= 0 and < 3 && _current.MouseButtons[button];
    public static bool GetMouseButtonDown(int button) => button is >= 0 and < 3 && _current.MouseButtons[button] && !_previous.MouseButtons[button];
    public static bool GetMouseButtonUp(int button) => button is >= 0 and < 3 && !_current.MouseButtons[button] && _previous.MouseButtons[button];

    public static bool gamepadConnected => _current.GamepadConnected;
    public static bool GetGamepadButton(GamepadButton button) => _current.GamepadButtons[(int)button];
    public static bool GetGamepadButtonDown(GamepadButton button) => _current.GamepadButtons[(int)button] && !_previous.GamepadButtons[(int)button];
    public static float GetGamepadAxis(GamepadAxis axis) => _current.GamepadAxes[(int)axis];

    /// <summary>The axis as the keys or stick give it right now: -1, 0 or 1 for keys, the stick's value past its dead zone.</summary>
    public static float GetAxisRaw(string name)
    {
        if (_current.AxisOverrides.TryGetValue(name, out float forced)) return forced;
        if (!Axes.TryGetValue(name, out AxisBinding? binding)) return 0f;
        float keys = Held(binding.Positive, binding.PositiveAction) - Held(binding.Negative, binding.NegativeAction);
        if (keys != 0f) return keys;
        return StickValue(binding);
    }

    private static float Held(Key[] keys, string? action)
    {
        if (action != null) return InputActions.AnyKeyHeld(action) ? 1f : 0f;
        foreach (Key k in keys) if (GetKey(k)) return 1f;
        return 0f;
    }

    /// <summary>The first key (in <see cref="Key"/> order) that went down this frame, or <see cref="Key.None"/>.</summary>
    public static Key FirstKeyDown()
    {
        for (int i = 1; i < _current.Keys.Length; i++) if (_current.Keys[i] && !_previous.Keys[i]) return (Key)i;
        return Key.None;
    }

    /// <summary>The axis eased toward its raw value (keyboards), or the stick's value as it is.</summary>
    public static float GetAxis(string name)
    {
        if (_current.AxisOverrides.TryGetValue(name, out float forced)) return forced;
        return Smoothed.TryGetValue(name, out float value) ? value : 0f;
    }

    private static float StickValue(AxisBinding binding)
    {
        if (binding.Stick is not GamepadAxis stick || !_current.GamepadConnected) return 0f;
        float v = _current.GamepadAxes[(int)stick];
        if (MathF.Abs(v) < StickDeadZone) return 0f;
        return binding.InvertStick ? -v : v;
    }

    /// <summary>Called by the host once per frame, before anything reads input.</summary>
    internal static void BeginFrame(IInputSource? source, float unscaledDelta)
    {
        (_previous, _current) = (_current, _previous);
        if (source != null)
        {
            source.Poll(_current);
        }
        else
        {
            _previous.CopyTo(_current);
            _current.ScrollDelta = Vector2.Zero;
        }
        foreach (var (name, binding) in Axes)
        {
            float target = GetAxisRaw(name);
            float value = Smoothed.TryGetValue(name, out float v) ? v : 0f;
            if (target != 0f && StickValue(binding) == target)
            {
                value = target; // sticks are analogue already
            }
            else if (target == 0f)
            {
                value = Mathf.MoveTowards(value, 0f, AxisGravity * unscaledDelta);
            }
            else
            {
                // Reversing snaps through zero so a change of direction answers at once.
                if (MathF.Sign(value) != 0 && MathF.Sign(value) != MathF.Sign(target)) value = 0f;
                value = Mathf.MoveTowards(value, target, AxisSensitivity * unscaledDelta);
            }
            Smoothed[name] = value;
        }
    }

    internal static void Reset()
    {
        _current = new InputState();
        _previous = new InputState();
        Smoothed.Clear();
        RegisterDefaultAxes();
    }
}
