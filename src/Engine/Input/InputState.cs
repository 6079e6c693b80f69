using System.Numerics;

namespace SkyCab.Engine;

/// <summary>The raw device state of one frame, filled by an <see cref="IInputSource"/>.</summary>
public sealed class InputState
{
    public static readonly int KeyCount = Enum.GetValues<Key>().Length;
    public static readonly int GamepadButtonCount = Enum.GetValues<GamepadButton>().Length;
    public static readonly int GamepadAxisCount = Enum.GetValues<GamepadAxis>().Length;

    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] MouseButtons = new bool[3];
    /// <summary>Pointer position in window pixels, origin top-left.</summary>
    public Vector2 PointerPosition;
    public Vector2 ScrollDelta;
    public bool GamepadConnected;
    public readonly bool[] GamepadButtons = new bool[GamepadButtonCount];
    public readonly float[] GamepadAxes = new float[GamepadAxisCount];
    /// <summary>Named axes forced to a value (injected input); they bypass smoothing.</summary>
    public readonly Dictionary<string, float> AxisOverrides = new(StringComparer.Ordinal);

    public void CopyTo(InputState other)
    {
        Array.Copy(Keys, other.Keys, Keys.Length);
        Array.Copy(MouseButtons, other.MouseButtons, MouseButtons.Length);
        other.PointerPosition = PointerPosition;
        other.ScrollDelta = ScrollDelta;
        other.GamepadConnected = GamepadConnected;
        Array.Copy(GamepadButtons, other.GamepadButtons, GamepadButtons.Length);
        Array.Copy(GamepadAxes, other.GamepadAxes, GamepadAxes.Length);
        other.AxisOverrides.Clear();
        foreach (var pair in AxisOverrides) other.AxisOverrides[pair.Key] = pair.Value;
    }
}

/// <summary>Where input comes from: a window's devices, or a script in tests and the autopilot.</summary>
public interface IInputSource
{
    /// <summary>Writes this frame's device state into <paramref name="state"/>.</summary>
    void Poll(InputState state);
}

/// <summary>Input set from code: keys, axes and pointer for the headless host, tests and the autopilot.</summary>
public sealed class InjectedInput : IInputSource
{
    private readonly InputState _desired = new();
    private readonly HashSet<Key> _tapped = new();
    private readonly HashSet<int> _clicked = new();

    public void Press(Key key) => _desired.Keys[(int)key] = true;
    public void Release(Key key) => _desired.Keys[(int)key] = false;

    /// <summary>Holds the key for exactly one frame.</summary>
    public void Tap(Key key)
    {
        _desired.Keys[(int)key] = true;
        _tapped.Add(key);
    }

    public void SetAxis(string axis, float value) => _desired.AxisOverrides[axis] = Math.Clamp(value, -1f, 1f);
    public void ClearAxis(string axis) => _desired.AxisOverrides.Remove(axis);

    public void SetPointer(Vector2 position) => _desired.PointerPosition = position;
    public void PressPointer(int button = 0) => _desired.MouseButtons[button] = true;
    public void ReleasePointer(int button = 0) => _desired.MouseButtons[button] = false;

    /// <summary>Presses the pointer at a position for one frame (down, then up on the next).</summary>
    public void Click(Vector2 position, int button = 0)
    {
        _desired.PointerPosition = position;
        _desired.MouseButtons[button] = true;
        _clicked.Add(button);
    }

    public void Scroll(Vector2 delta) => _desired.ScrollDelta += delta;

    public void SetGamepadAxis(GamepadAxis axis, float value)
    {
        _desired.GamepadConnected = true;
        _desired.GamepadAxes[(int)axis] = value;
    }

    public void SetGamepadButton(GamepadButton button, bool down)
    {
        _desired.GamepadConnected = true;
        _desired.GamepadButtons[(int)button] = down;
    }

    public void ReleaseAll()
    {
        Array.Clear(_desired.Keys);
        Array.Clear(_desired.MouseButtons);
        _desired.AxisOverrides.Clear();
        Array.Clear(_desired.GamepadButtons);
        Array.Clear(_desired.GamepadAxes);
    }

    void IInputSource.Poll(InputState state)
    {
        _desired.CopyTo(state);
        // One-frame presses release on the following poll.
        foreach (Key key in _tapped) _desired.Keys[(int)key] = false;
        _tapped.Clear();
        foreach (int button in _clicked) _desired.MouseButtons[button] = false;
        _clicked.Clear();
        _desired.ScrollDelta = Vector2.Zero;
    }
}
