using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Waiting for the key to put on one slot of an action, on the settings screen. <see cref="Begin"/>
/// starts waiting; each key handed to <see cref="Offer"/> then binds (and the wait ends), is refused
/// (the wait goes on, with the reason in <see cref="message"/>), clears the slot (Backspace or
/// Delete) or cancels (Escape). The screen feeds it the keys; it reads no input itself.
/// </summary>
public sealed class KeyCapture
{
    public enum Phase { Idle, Waiting }

    /// <summary>How the message reads: a prompt to press a key, a refusal, or the result of a change.</summary>
    public enum Tone { None, Prompt, Refused, Done }

    /// <summary>Keys that cancel the wait or clear the slot instead of being bound.</summary>
    public const Key CancelKey = Key.Escape;
    public static readonly Key[] ClearKeys = [Key.Backspace, Key.Delete];

    public Phase phase { get; private set; }
    /// <summary>The action and slot being bound while <see cref="Phase.Waiting"/>.</summary>
    public string action { get; private set; } = "";
    public int slot { get; private set; }
    /// <summary>What the screen shows under the list: the prompt, the last result or the reason for a refusal.</summary>
    public string message { get; private set; } = "";
    public Tone tone { get; private set; }

    public bool isWaiting => phase == Phase.Waiting;

    public void Begin(string actionName, int slotIndex)
    {
        action = actionName;
        slot = slotIndex;
        phase = Phase.Waiting;
        tone = Tone.Prompt;
        message = $"Press a key for {DisplayName(actionName)}  ·  Esc cancels  ·  Backspace clears";
    }

    /// <summary>Stops waiting without changing anything.</summary>
    public void Cancel()
    {
        if (phase == Phase.Idle) return;
        phase = Phase.Idle;
        message = "";
        tone = Tone.None;
    }

    /// <summary>Hands over the key pressed while waiting; returns the binding's outcome, or null when it cancelled.</summary>
    public BindOutcome? Offer(Key key)
    {
        if (phase != Phase.Waiting || key == Key.None) return null;
        if (key == CancelKey)
        {
            Cancel();
            return null;
        }
        BindOutcome outcome = PlayerSettings.Bind(action, slot, Array.IndexOf(ClearKeys, key) >= 0 ? Key.None : key);
        bool done = outcome.result is BindResult.Bound or BindResult.Unknown;
        if (done) phase = Phase.Idle;
        message = Describe(outcome);
        tone = done ? Tone.Done : Tone.Refused;
        return outcome;
    }

    /// <summary>Shown after all keys went back to their defaults.</summary>
    public void ShowReset()
    {
        phase = Phase.Idle;
        message = "Every action is back on its default keys";
        tone = Tone.Done;
    }

    /// <summary>The line the screen shows for an outcome, naming the action in the way when refused.</summary>
    public static string Describe(BindOutcome o)
    {
        string name = DisplayName(o.action);
        string key = InputActions.KeyName(o.key);
        return o.result switch
        {
            BindResult.Bound when o.key == Key.None => $"{name}: key cleared",
            BindResult.Bound => $"{name}: {key}",
            BindResult.Taken => $"{key} is already used by {o.other?.displayName}  ·  press another key or Esc",
            BindResult.Kept => $"{key} is kept for {o.other?.displayName}  ·  press another key or Esc",
            BindResult.LastKey => $"{name} needs at least one key  ·  press a key or Esc",
            _ => $"{name} cannot be rebound",
        };
    }

    private static string DisplayName(string actionName) => InputActions.Find(actionName)?.displayName ?? actionName;
}
