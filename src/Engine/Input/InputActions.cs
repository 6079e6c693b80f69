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

        /// <summary>How many slots hold a key.</summary>
        public int keyCount => (keys[0] != Engine.Key.None ? 1 : 0) + (keys[1] != Engine.Key.None ? 1 : 0);

        /// <summary>The keys are the defaults (in either order).</summary>
        public bool isDefault => SameKeys(keys, defaults);

        public bool Has(Key key) => key != Engine.Key.None && (keys[0] == key || keys[1] == key);

        private static bool SameKeys(Key[] a, Key[] b) =>
            (a[0] == b[0] && a[1] == b[1]) || (a[0] == b[1] && a[1] == b[0]);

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

    /// <summary>Whether a key of the action is held (its gamepad button aside: axes read the stick instead).</summary>
    public static bool AnyKeyHeld(string action)
    {
        if (!ByName.TryGetValue(action, out Binding? b)) return false;
        for (int i = 0; i < Slots; i++) if (b.keys[i] != Key.None && Input.GetKey(b.keys[i])) return true;
        return false;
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
            if (b.Has(key)) return b;
        }
        return null;
    }

    /// <summary>
    /// The fixed action (menu confirm and back, the window's own keys) that keeps <paramref name="key"/>
    /// for itself. A rebindable action may still have such a key among its defaults: Escape pauses
    /// the game and goes back in menus, by design.
    /// </summary>
    public static Binding? Keeper(Key key)
    {
        if (key == Key.None) return null;
        foreach (Binding b in InOrder) if (!b.rebindable && b.Has(key)) return b;
        return null;
    }

    /// <summary>
    /// Puts <paramref name="key"/> in a slot of an action. Refused (false, with the action that has it in
    /// <paramref name="conflict"/>) when another action already uses the key, or a fixed action keeps it
    /// (unless it is one of this action's own defaults); <see cref="Key.None"/> clears the slot.
    /// </summary>
    public static bool TryBind(string action, int slot, Key key, out Binding? conflict)
    {
        conflict = null;
        if (!ByName.TryGetValue(action, out Binding? b) || (uint)slot >= Slots) return false;
        conflict = Blocker(b, key);
        if (conflict != null) return false;
        b.keys[slot] = key;
        // The same key in both slots of one action is one key: the other slot is cleared.
        if (key != Key.None && b.keys[1 - slot] == key) b.keys[1 - slot] = Key.None;
        Changed?.Invoke();
        return true;
    }

    /// <summary>The action that stops <paramref name="b"/> from taking <paramref name="key"/>, or null.</summary>
    private static Binding? Blocker(Binding b, Key key)
    {
        if (key == Key.None) return null;
        Binding? other = Owner(key, except: b.name);
        if (other != null) return other;
        return Array.IndexOf(b.defaults, key) >= 0 ? null : Keeper(key);
    }

    /// <summary>
    /// Gives every rebindable action the keys in <paramref name="keysByAction"/> (stored bindings, at
    /// start), or its defaults when it has none there. Whatever would leave two actions sharing a key,
    /// or take a fixed action's key, is undone: that action goes back to its defaults and its name is
    /// added to <paramref name="reverted"/>. Fixed actions keep their keys.
    /// </summary>
    public static void Restore(IReadOnlyDictionary<string, Key[]> keysByAction, List<string> reverted)
    {
        foreach (Binding b in InOrder)
        {
            if (!b.rebindable) continue;
            if (keysByAction.TryGetValue(b.name, out Key[]? keys)) SetSlots(b, keys);
            else Array.Copy(b.defaults, b.keys, Slots);
        }
        // Each pass reverts one action that is off its defaults, so this ends; defaults never clash.
        while (FirstClash() is Binding clash)
        {
            Array.Copy(clash.defaults, clash.keys, Slots);
            reverted.Add(clash.name);
        }
        Changed?.Invoke();
    }

    private static void SetSlots(Binding b, Key[] keys)
    {
        for (int i = 0; i < Slots; i++) b.keys[i] = i < keys.Length ? keys[i] : Key.None;
        if (b.keys[0] != Key.None && b.keys[0] == b.keys[1]) b.keys[1] = Key.None;
    }

    /// <summary>
    /// A rebindable action off its defaults whose keys clash with another action's, or null. Defaults
    /// never clash with each other, so in any clash at least one side is off its defaults.
    /// </summary>
    private static Binding? FirstClash()
    {
        foreach (Binding b in InOrder)
        {
            if (!b.rebindable || b.isDefault) continue;
            for (int i = 0; i < Slots; i++)
                if (Blocker(b, b.keys[i]) != null) return b;
        }
        return null;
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

    /// <summary>
    /// The names of every key of an action in slot order, joined by <paramref name="separator"/>
    /// ("Esc or P", "W / ↑"); a name shown twice (Enter and the keypad's Enter) is written once.
    /// Empty when the action has no key.
    /// </summary>
    public static string KeyNames(string action, string separator)
    {
        if (!ByName.TryGetValue(action, out Binding? b)) return "";
        string text = "";
        for (int slot = 0; slot < Slots; slot++)
        {
            string name = KeyName(b.keys[slot]);
            if (name.Length == 0 || name == text) continue;
            text = text.Length == 0 ? name : text + separator + name;
        }
        return text;
    }

    /// <summary>
    /// The keys of an action as stored text: key names in slot order, comma-separated ("W,Up", "F";
    /// an empty first slot reads ",F").
    /// </summary>
    public static string FormatKeys(Binding binding)
    {
        Key first = binding.keys[0], second = binding.keys[1];
        if (second == Engine.Key.None) return first == Engine.Key.None ? "" : first.ToString();
        return (first == Engine.Key.None ? "" : first.ToString()) + "," + second.ToString();
    }

    /// <summary>
    /// Reads <see cref="FormatKeys"/> text: one or two key names (as <see cref="Key"/> spells them, any
    /// case) with at least one key. False for anything else: an unknown name, a number, more slots.
    /// </summary>
    public static bool TryParseKeys(string? text, out Key[] keys)
    {
        keys = new Key[Slots];
        if (string.IsNullOrWhiteSpace(text)) return false;
        string[] parts = text.Split(',');
        if (parts.Length > Slots) return false;
        int named = 0;
        for (int i = 0; i < parts.Length; i++)
        {
            string part = parts[i].Trim();
            if (part.Length == 0) continue;
            if (!TryParseKey(part, out keys[i])) return false;
            named++;
        }
        return named > 0;
    }

    /// <summary>A key by its enum name; digits alone ("7") are not names, and neither is "None".</summary>
    public static bool TryParseKey(string name, out Key key)
    {
        key = Engine.Key.None;
        if (name.Length == 0 || !char.IsLetter(name[0])) return false;
        return Enum.TryParse(name, ignoreCase: true, out key) && key != Engine.Key.None && Enum.IsDefined(key);
    }

    /// <summary>How a gamepad button is written on screen (the usual face-button letters).</summary>
    public static string PadName(GamepadButton button) => button switch
    {
        GamepadButton.South => "A",
        GamepadButton.East => "B",
        GamepadButton.West => "X",
        GamepadButton.North => "Y",
        GamepadButton.LeftShoulder => "LB",
        GamepadButton.RightShoulder => "RB",
        GamepadButton.Select => "Back",
        GamepadButton.Start => "Start",
        GamepadButton.DpadUp => "D-pad ↑",
        GamepadButton.DpadDown => "D-pad ↓",
        GamepadButton.DpadLeft => "D-pad ←",
        GamepadButton.DpadRight => "D-pad →",
        GamepadButton.LeftStick => "L-stick",
        GamepadButton.RightStick => "R-stick",
        _ => button.ToString(),
    };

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
