using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The player's actions and their default keys. Behaviours read them through
/// <see cref="InputActions"/>; the settings screen lists them in this order and rebinds them.
/// </summary>
public static class GameActions
{
    public const string Throttle = "Throttle";
    public const string Brake = "Brake";
    public const string SteerLeft = "SteerLeft";
    public const string SteerRight = "SteerRight";
    public const string Handbrake = "Handbrake";
    /// <summary>Sounds the horn while held.</summary>
    public const string Horn = "Horn";
    /// <summary>Unfold the wings and fly, or land and drive.</summary>
    public const string Fly = "Fly";
    public const string Pause = "Pause";
    public const string Help = "Help";
    /// <summary>Opens and closes the full-screen map.</summary>
    public const string Map = "Map";
    /// <summary>Confirms the focused or main button of a screen.</summary>
    public const string Confirm = "Confirm";
    /// <summary>Closes a dialog or goes one screen back.</summary>
    public const string Back = "Back";
    /// <summary>Takes the fare on offer in a level, or the revive panel's video.</summary>
    public const string Accept = "Accept";
    /// <summary>Turns the fare on offer down, or the revive panel's video.</summary>
    public const string Decline = "Decline";

    /// <summary>The driving axes: their keys are the steering and throttle actions' keys.</summary>
    public const string HorizontalAxis = "Horizontal";
    public const string VerticalAxis = "Vertical";

    /// <summary>
    /// Defines every action with its default keys and points the driving axes at them; safe to call
    /// again (keys go back to the defaults).
    /// </summary>
    public static void DefineAll()
    {
        InputActions.Define(Throttle, "Accelerate / climb", [Key.W, Key.Up]);
        InputActions.Define(Brake, "Brake, reverse / descend", [Key.S, Key.Down]);
        InputActions.Define(SteerLeft, "Steer / turn left", [Key.A, Key.Left]);
        InputActions.Define(SteerRight, "Steer / turn right", [Key.D, Key.Right]);
        InputActions.Define(Handbrake, "Handbrake", [Key.Space], GamepadButton.South);
        InputActions.Define(Horn, "Horn", [Key.E], GamepadButton.LeftStick);
        InputActions.Define(Fly, "Fly / land", [Key.F], GamepadButton.North);
        InputActions.Define(Pause, "Pause", [Key.Escape, Key.P], GamepadButton.Start);
        InputActions.Define(Help, "Show the controls", [Key.H]);
        InputActions.Define(Map, "Open or close the map", [Key.M]);
        // Keys and buttons the driving leaves free: a fare can be answered without letting go of the wheel.
        InputActions.Define(Accept, "Accept a fare", [Key.Enter, Key.KeypadEnter], GamepadButton.West);
        InputActions.Define(Decline, "Decline a fare", [Key.Backspace], GamepadButton.East);
        InputActions.Define(Confirm, "Confirm", [Key.Enter, Key.KeypadEnter], GamepadButton.South, rebindable: false);
        InputActions.Define(Back, "Back", [Key.Escape, Key.Backspace], GamepadButton.East, rebindable: false);
        RegisterAxes();
    }

    /// <summary>
    /// Defines the actions unless they already are, leaving any rebinding alone. Behaviours that read
    /// actions call it when they wake, so a taxi built without the game's scenes (a test ground,
    /// a test) answers its keys too.
    /// </summary>
    public static void EnsureDefined()
    {
        if (InputActions.Find(Throttle) == null) DefineAll();
        else RegisterAxes();
    }

    // Every new host starts the axes on plain keys again, so they are pointed back at the actions.
    private static void RegisterAxes()
    {
        Input.RegisterAxis(HorizontalAxis, SteerLeft, SteerRight, GamepadAxis.LeftX);
        // Gamepad sticks report +y downwards; the axis is +1 for up/forward.
        Input.RegisterAxis(VerticalAxis, Brake, Throttle, GamepadAxis.LeftY, invertStick: true);
    }
}
