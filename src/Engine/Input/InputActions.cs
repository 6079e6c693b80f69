namespace SkyCab.Engine;

/// <summary>
/// The one table from a named action ("Throttle", "Pause") to the keys and gamepad button that
/// trigger it. Behaviours read actions, captions and help cards take their key names from here, and
/// the settings screen rebinds through <see cref="TryBind"/>, so what a button says is what it does.
/// </summary>
public static class InputActions
{
    /// <summary>Keys an action can have at once (a main key and an alternative).</summary>
    public const int Slots = 2;

    /// <summary>One action: its name, what the settings screen calls it, its default and current keys.</summary>
    public sealed class Binding
    {
        internal Binding(string name, string displayName, Key[] defaults, GamepadButton? gamepad, bool rebindable)
        {
            this.rebindable = rebindable;
            this.name = name;
            this.displayName = displayName;
            this.defaults = Normalise(defaults);
            this.gamepad = gamepad;
            keys = (Key[])this.defaults.Clone();
        }

        public string name { get; }
        public string displayName { get; }
        public GamepadButton? gamepad { get; }
        /// <summary>Listed on the settings screen; fixed actions (menu confirm and back) are not, and never conflict.</summary>
        public bool rebindable { get; }
        /// <summary>Always <see cref="Slots"/> long; <see cref="Key.None"/> marks an empty slot.</summary>
        internal readonly Key[] defaults;
        internal readonly Key[] keys;

        public Key Key(int slot) => (uint)slot < Slots ? keys[slot] : Engine.Key.None;
        public Key DefaultKey(int slot) => (uint)slot < Slots ? defaults[slot] : Engine.Key.None;

        private static Key[] Normalise(Key[] given)
        {
            var k = new Key[Slots];
            for (int i = 0; i < Slots && i < given.Length; i++) k[i] = given[i];
            return k;
        }
    }

    private static readonly Dictionary<string, Binding> ByName = new(StringComparer.Ordinal);
    private static readonly List<Binding> InOrder = new();

    /// <summary>Raised after any binding changed (rebinding, reset), so captions can refresh.</summary>
    public static event Action? Changed;

    public static IReadOnlyList<Binding> All => InOrder;

    /// <summary>Defines an action, or redefines it with new defaults (its keys go back to those).</summary>
    public static Binding Define(string name, string displayName, Key[] defaultKeys, GamepadButton? gamepad = null, bool rebindable = true)
    {
        var binding = new Binding(name, displayName, defaultKeys, gamepad, rebindable);
        if (ByName.TryGetValue(name, out Binding? old)) InOrder[InOrder.IndexOf(old)] = binding;
        else InOrder.Add(binding);
        ByName[name] = binding;
        Changed?.Invoke();
        return binding;
    }

    public static Binding? Find(string name) => ByName.TryGetValue(name, out Binding? b) ? b : null;

    public static bool GetKey(string action)
    {
        if (!ByName.TryGetValue(action, out Binding? b)) return false;
        for (int i = 0; i < Slots; i++) if (b.keys[i] != Key.None && Input.GetKey(b.keys[i])) return true;
        return b.gamepad is GamepadButton pad && Input.gamepadConnected && Input.GetGamepadButton(pad);
    }

    public static bool GetKeyDown(string action)
    {
        if (!ByName.TryGetValue(action, out Binding? b)) return false;
        for (int i = 0; i < Slots; i++) if (b.keys[i] != Key.None && Input.GetKeyDown(b.keys[i])) return true;
        return b.gamepad is GamepadButton pad && Input.gamepadConnected && Input.GetGamepadButtonDown(pad);
    }

    /// <summary>The rebindable action that has <paramref name="key"/> in any slot, other than <paramref name="except"/>.</summary>
    public static Binding? Owner(Key key, string? except = null)
    {
        if (key == Key.None) return null;
        foreach (Binding b in InOrder)
        {
            if (!b.rebindable || (except != null && b.name == except)) continue;
            for (int i = 0; i < Slots; i++) if (b.keys[i] == key) return b;
        }
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action. Refused (false, with the action that has it in
    /// <paramref name="conflict"/>) when another action already uses the key; <see cref="Key.None"/> clears the slot.
    /// </summary>
    public static bool TryBind(string action, int slot, Key key, out Binding? conflict)
    {
        conflict = null;
        if (!ByName.TryGetValue(action, out Binding? b) || (uint)slot >= Slots) return false;
        conflict = Owner(key, except: action);
        if (conflict != null) return false;
        b.keys[slot] = key;
        // The same key in both slots of one action is one key: the other slot is cleared.
        if (key != Key.None && b.keys[1 - slot] == key) b.keys[1 - slot] = Key.None;
        Changed?.Invoke();
        return true;
    }

    /// <summary>Every action back to its default keys.</summary>
    public static void ResetToDefaults()
    {
        foreach (Binding b in InOrder) Array.Copy(b.defaults, b.keys, Slots);
        Changed?.Invoke();
    }

    /// <summary>The first key's short name ("W", "Esc", "Enter"), for captions; empty when unbound.</summary>
    public static string Caption(string action)
    {
        if (!ByName.TryGetValue(action, out Binding? b)) return "";
        for (int i = 0; i < Slots; i++) if (b.keys[i] != Key.None) return KeyName(b.keys[i]);
        return "";
    }

    /// <summary>How a key is written on screen.</summary>
    public static string KeyName(Key key) => key switch
    {
        Key.None => "",
        Key.Escape => "Esc",
        Key.Enter => "Enter",
        Key.KeypadEnter => "Enter",
        Key.Space => "Space",
        Key.Backspace => "Backspace",
        Key.Up => "↑",
        Key.Down => "↓",
        Key.Left => "←",
        Key.Right => "→",
        Key.LeftShift => "L-Shift",
        Key.RightShift => "R-Shift",
        Key.LeftControl => "L-Ctrl",
        Key.RightControl => "R-Ctrl",
        Key.LeftAlt => "L-Alt",
        Key.RightAlt => "R-Alt",
        >= Key.Digit0 and <= Key.Digit9 => ((int)(key - Key.Digit0)).ToString(System.Globalization.CultureInfo.InvariantCulture),
        _ => key.ToString(),
    };
}
