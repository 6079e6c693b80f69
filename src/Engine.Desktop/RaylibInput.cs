/*
 * Copies the current state of the devices into an InputState each time Poll is called. Keys and
 * pad buttons go through two fixed tables pairing engine values with raylib ones, while mouse
 * buttons and axes are written one by one. Values are levels, held or not, so nothing here detects
 * a press or release. The key table is built once by BuildKeyMap and also answers ToRaylib.
 */
using System.Numerics;
using Raylib_cs;
using RL = Raylib_cs;

namespace SkyCab.Engine.Desktop;

/// <summary>Reads the window's keyboard, mouse and first gamepad into the engine's input state.</summary>
public sealed class RaylibInput : IInputSource
{
    private static readonly (Key key, KeyboardKey raylib)[] KeyMap = BuildKeyMap();
    /// <summary>
    /// Unprefixed names are the engine's and RL names are raylib's. Raylib calls the shoulder
    /// buttons Trigger1; the analogue triggers are absent here because Poll reads them as axes.
    /// </summary>
    private static readonly (GamepadButton button, RL.GamepadButton raylib)[] ButtonMap =
    {
        (GamepadButton.South, RL.GamepadButton.RightFaceDown),
        (GamepadButton.East, RL.GamepadButton.RightFaceRight),
        (GamepadButton.West, RL.GamepadButton.RightFaceLeft),
        (GamepadButton.North, RL.GamepadButton.RightFaceUp),
        (GamepadButton.LeftShoulder, RL.GamepadButton.LeftTrigger1),
        (GamepadButton.RightShoulder, RL.GamepadButton.RightTrigger1),
        (GamepadButton.Select, RL.GamepadButton.MiddleLeft),
        (GamepadButton.Start, RL.GamepadButton.MiddleRight),
        (GamepadButton.DpadUp, RL.GamepadButton.LeftFaceUp),
        (GamepadButton.DpadDown, RL.GamepadButton.LeftFaceDown),
        (GamepadButton.DpadLeft, RL.GamepadButton.LeftFaceLeft),
        (GamepadButton.DpadRight, RL.GamepadButton.LeftFaceRight),
        (GamepadButton.LeftStick, RL.GamepadButton.LeftThumb),
        (GamepadButton.RightStick, RL.GamepadButton.RightThumb),
    };

    /// <summary>
    /// Overwrites the mapped entries on each call and keeps no state of its own between calls.
    /// </summary>
    public void Poll(InputState state)
    {
        // The engine key's number is the index into Keys, so that array must reach the highest
        // mapped value. Keys outside the table are not written.
        foreach (var (key, raylib) in KeyMap) state.Keys[(int)key] = Raylib.IsKeyDown(raylib);

        state.PointerPosition = Raylib.GetMousePosition();
        state.MouseButtons[0] = Raylib.IsMouseButtonDown(MouseButton.Left);
        state.MouseButtons[1] = Raylib.IsMouseButtonDown(MouseButton.Right);
        state.MouseButtons[2] = Raylib.IsMouseButtonDown(MouseButton.Middle);
        state.ScrollDelta = Raylib.GetMouseWheelMoveV();

        bool pad = Raylib.IsGamepadAvailable(0);
        state.GamepadConnected = pad;
        if (!pad)
        {
            // Without this, a button or stick held when the pad was unplugged would stay held.
            Array.Clear(state.GamepadButtons);
            Array.Clear(state.GamepadAxes);
            return;
        }
        foreach (var (button, raylib) in ButtonMap) state.GamepadButtons[(int)button] = Raylib.IsGamepadButtonDown(0, raylib);
        // Stick values pass through as raylib gives them, with no dead zone or change of sign
        // here.
        state.GamepadAxes[(int)GamepadAxis.LeftX] = Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftX);
        state.GamepadAxes[(int)GamepadAxis.LeftY] = Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftY);
        state.GamepadAxes[(int)GamepadAxis.RightX] = Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightX);
        state.GamepadAxes[(int)GamepadAxis.RightY] = Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightY);
        // Raylib reports triggers from −1 (released) to 1 (pressed); the engine wants 0..1.
        state.GamepadAxes[(int)GamepadAxis.LeftTrigger] = (Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.LeftTrigger) + 1f) * 0.5f;
        // A trigger pulled halfway reads 0 and becomes (0 + 1) * 0.5 = 0.5.
        state.GamepadAxes[(int)GamepadAxis.RightTrigger] = (Raylib.GetGamepadAxisMovement(0, RL.GamepadAxis.RightTrigger) + 1f) * 0.5f;
    }

    /// <summary>The raylib key for one of ours (None when there is none), for tests of the table.</summary>
    public static KeyboardKey ToRaylib(Key key)
    {
        // A linear search over the same table Poll uses, so the answer matches what is really
        // polled.
        foreach (var (k, raylib) in KeyMap) if (k == key) return raylib;
        return KeyboardKey.Null;
    }

    /// <summary>
    /// Builds the pairs that decide which keys Poll reads; a key added to the engine stays unread
    /// until it is paired here.
    /// </summary>
    private static (Key, KeyboardKey)[] BuildKeyMap()
    {
        var map = new List<(Key, KeyboardKey)>();
        // These four loops pair keys by offset, so each run must be consecutive and in the same
        // order in both enums. For example, i = 7 in the digit loop pairs Digit0 + 7 with Zero +
        // 7, the key for seven. A member inserted inside a run would shift the later pairs without
        // a compile error.
        for (int i = 0; i < 26; i++) map.Add((Key.A + i, KeyboardKey.A + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Digit0 + i, KeyboardKey.Zero + i));
        for (int i = 0; i < 12; i++) map.Add((Key.F1 + i, KeyboardKey.F1 + i));
        for (int i = 0; i < 10; i++) map.Add((Key.Keypad0 + i, KeyboardKey.Kp0 + i));
        // The remaining keys are paired by name, so their numeric order in either enum does not
        // matter.
        map.AddRange(new (Key, KeyboardKey)[]
        {
            (Key.Space, KeyboardKey.Space), (Key.Enter, KeyboardKey.Enter), (Key.Escape, KeyboardKey.Escape),
            (Key.Tab, KeyboardKey.Tab), (Key.Backspace, KeyboardKey.Backspace), (Key.Delete, KeyboardKey.Delete),
            (Key.Insert, KeyboardKey.Insert), (Key.Home, KeyboardKey.Home), (Key.End, KeyboardKey.End),
            (Key.PageUp, KeyboardKey.PageUp), (Key.PageDown, KeyboardKey.PageDown),
            (Key.Up, KeyboardKey.Up), (Key.Down, KeyboardKey.Down), (Key.Left, KeyboardKey.Left), (Key.Right, KeyboardKey.Right),
            (Key.LeftShift, KeyboardKey.LeftShift), (Key.RightShift, KeyboardKey.RightShift),
            (Key.LeftControl, KeyboardKey.LeftControl), (Key.RightControl, KeyboardKey.RightControl),
            (Key.LeftAlt, KeyboardKey.LeftAlt), (Key.RightAlt, KeyboardKey.RightAlt),
            (Key.Minus, KeyboardKey.Minus), (Key.Equals, KeyboardKey.Equal), (Key.Comma, KeyboardKey.Comma),
            (Key.Period, KeyboardKey.Period), (Key.Slash, KeyboardKey.Slash), (Key.Semicolon, KeyboardKey.Semicolon),
            (Key.Apostrophe, KeyboardKey.Apostrophe), (Key.LeftBracket, KeyboardKey.LeftBracket),
            (Key.RightBracket, KeyboardKey.RightBracket), (Key.Backslash, KeyboardKey.Backslash), (Key.Grave, KeyboardKey.Grave),
            (Key.KeypadPlus, KeyboardKey.KpAdd), (Key.KeypadMinus, KeyboardKey.KpSubtract), (Key.KeypadEnter, KeyboardKey.KpEnter),
        });
        return map.ToArray();
    }
}
