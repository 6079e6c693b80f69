using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// On-screen buttons and axes, read like the keyboard: a held virtual key counts as the key held, a
/// virtual axis adds to the named input axis. State belongs to the running world, so a new host
/// (a scene reload in tests, say) starts with nothing held.
/// </summary>
public static class TouchControls
{
    private static readonly bool[] Held = new bool[Enum.GetValues<Key>().Length + 1];
    private static readonly int[] PressedFrame = new int[Held.Length];
    private static readonly int[] ReleasedFrame = new int[Held.Length];
    private static readonly Dictionary<string, float> Axes = new(StringComparer.Ordinal);
    private static EngineHost? _host;

    private static void Sync()
    {
        if (ReferenceEquals(_host, EngineHost.Current)) return;
        _host = EngineHost.Current;
        Array.Clear(Held);
        Array.Fill(PressedFrame, -1);
        Array.Fill(ReleasedFrame, -1);
        Axes.Clear();
    }

    /// <summary>Presses (true) or releases (false) a virtual key.</summary>
    public static void SetKey(Key key, bool held)
    {
        Sync();
        int i = (int)key;
        if ((uint)i >= Held.Length || Held[i] == held) return;
        Held[i] = held;
        if (held) PressedFrame[i] = Time.frameCount;
        else ReleasedFrame[i] = Time.frameCount;
    }

    /// <summary>Sets a virtual axis (clamped to −1…1; a non-finite value reads as 0).</summary>
    public static void SetAxis(string name, float value)
    {
        Sync();
        Axes[name] = float.IsFinite(value) ? Math.Clamp(value, -1f, 1f) : 0f;
    }

    /// <summary>The keyboard key or its on-screen twin is held.</summary>
    public static bool GetKey(Key key)
    {
        Sync();
        int i = (int)key;
        return Input.GetKey(key) || ((uint)i < Held.Length && Held[i]);
    }

    public static bool GetKeyDown(Key key)
    {
        Sync();
        int i = (int)key;
        return Input.GetKeyDown(key) || ((uint)i < Held.Length && Held[i] && PressedFrame[i] == Time.frameCount);
    }

    public static bool GetKeyUp(Key key)
    {
        Sync();
        int i = (int)key;
        return Input.GetKeyUp(key) || ((uint)i < Held.Length && !Held[i] && ReleasedFrame[i] == Time.frameCount);
    }

    /// <summary>
    /// The action's keys or gamepad button are held, or an on-screen button standing for it. On-screen
    /// buttons (and the autopilot) hold the action's default key, whatever the player has rebound,
    /// so a button labelled "FLY" always flies.
    /// </summary>
    public static bool GetAction(string action)
    {
        if (InputActions.GetKey(action)) return true;
        return InputActions.Find(action) is { } b && (GetVirtualKey(b.DefaultKey(0)) || GetVirtualKey(b.DefaultKey(1)));
    }

    /// <summary>Like <see cref="GetAction"/>, for the frame it was pressed in.</summary>
    public static bool GetActionDown(string action)
    {
        if (InputActions.GetKeyDown(action)) return true;
        return InputActions.Find(action) is { } b && (GetVirtualKeyDown(b.DefaultKey(0)) || GetVirtualKeyDown(b.DefaultKey(1)));
    }

    /// <summary>The on-screen twin of a key alone is held (the keyboard aside).</summary>
    public static bool GetVirtualKey(Key key)
    {
        Sync();
        int i = (int)key;
        return key != Key.None && (uint)i < Held.Length && Held[i];
    }

    public static bool GetVirtualKeyDown(Key key) => GetVirtualKey(key) && PressedFrame[(int)key] == Time.frameCount;

    /// <summary>The named input axis plus its on-screen value, clamped to −1…1.</summary>
    public static float GetAxis(string name)
    {
        Sync();
        float v = Input.GetAxis(name) + (Axes.TryGetValue(name, out float t) ? t : 0f);
        return Math.Clamp(v, -1f, 1f);
    }

    /// <summary>The on-screen part of an axis alone.</summary>
    public static float GetVirtualAxis(string name)
    {
        Sync();
        return Axes.TryGetValue(name, out float t) ? t : 0f;
    }
}

/// <summary>
/// An on-screen button held with the pointer. While held it holds its virtual key and/or pushes its
/// axis; press and release are also raised as <see cref="onPressChanged"/> so flight pads can bind to it.
/// </summary>
public sealed class TouchButton : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerExitHandler
{
    public Key key = Key.None;
    public string axis = "";
    public float axisValue;
    public readonly GameEvent<bool> onPressChanged = new();

    [NonSerialized] private bool _held;

    public bool isHeld => _held;

    public void OnPointerDown(PointerEventData eventData) => SetHeld(true);
    public void OnPointerUp(PointerEventData eventData) => SetHeld(false);
    // Sliding a finger off a button lets go of it, as on a real pad.
    public void OnPointerExit(PointerEventData eventData) => SetHeld(false);

    protected override void OnDisable() => SetHeld(false);

    public void SetHeld(bool held)
    {
        if (_held == held) return;
        _held = held;
        if (key != Key.None) TouchControls.SetKey(key, held);
        if (axis.Length > 0) TouchControls.SetAxis(axis, held ? axisValue : 0f);
        onPressChanged.Invoke(held);
    }
}
