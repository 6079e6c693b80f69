using System.Text;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The help dialog's controls, written from the key bindings each time the dialog opens, so that
/// a rebound key shows as it is bound. Each section is two columns: the keys and what they do.
/// </summary>
public sealed class ControlsGuide : Behaviour
{
    /// <summary>One line of the guide: the actions whose keys it names (joined by " / ") and what they do.</summary>
    public readonly record struct Line(string[] actions, string does);

    /// <summary>One titled block of lines, drawn into a keys column and a text column.</summary>
    public sealed class Section
    {
        public Line[] lines = [];
        public Text? keys;
        public Text? does;
    }

    public Section[] sections = [];
    /// <summary>The gamepad's buttons in one line; empty when no action has a gamepad button.</summary>
    public Text? gamepad;

    public static readonly Line[] Road =
    [
        new([GameActions.Throttle], "Accelerate"),
        new([GameActions.Brake], "Brake, then reverse"),
        new([GameActions.SteerLeft, GameActions.SteerRight], "Steer"),
        new([GameActions.Handbrake], "Handbrake"),
        new([GameActions.Fly], "Unfold the wings and fly"),
    ];

    public static readonly Line[] Air =
    [
        new([GameActions.Throttle], "Climb"),
        new([GameActions.Brake], "Descend"),
        new([GameActions.SteerLeft, GameActions.SteerRight], "Turn"),
        new([GameActions.Fly], "Land and drive on"),
    ];

    public static readonly Line[] Fares =
    [
        new([GameActions.Accept], "Accept a fare"),
        new([GameActions.Decline], "Decline it"),
        new([GameActions.Pause], "Pause"),
        new([GameActions.Help], "Show the controls card"),
        // Here rather than on the road: this list has room for a fifth line, and the horn works in the air too.
        new([GameActions.Horn], "Sound the horn"),
    ];

    protected override void OnEnable() => Refresh();

    public void Refresh()
    {
        var keys = new StringBuilder();
        var does = new StringBuilder();
        foreach (Section section in sections)
        {
            keys.Clear();
            does.Clear();
            foreach (Line line in section.lines)
            {
                if (keys.Length > 0) { keys.Append('\n'); does.Append('\n'); }
                keys.Append(KeysOf(line.actions));
                does.Append(line.does);
            }
            if (section.keys != null) section.keys.text = keys.ToString();
            if (section.does != null) section.does.text = does.ToString();
        }
        if (gamepad != null) gamepad.text = GamepadLine();
    }

    /// <summary>"W / ↑" for one action's two keys; "A / D" for a pair of actions, each by its first key.</summary>
    public static string KeysOf(string[] actions)
    {
        if (actions.Length == 1)
        {
            string keys = InputActions.KeyNames(actions[0], " / ");
            return keys.Length == 0 ? "unbound" : keys;
        }
        var text = new StringBuilder();
        foreach (string action in actions)
        {
            if (text.Length > 0) text.Append(" / ");
            string caption = InputActions.Caption(action);
            text.Append(caption.Length == 0 ? "unbound" : caption);
        }
        return text.ToString();
    }

    /// <summary>The gamepad's buttons by the letters printed on the common pads ("A handbrake · Y fly …").</summary>
    public static string GamepadLine()
    {
        var text = new StringBuilder("Gamepad: left stick steers, triggers drive");
        foreach (InputActions.Binding b in InputActions.All)
        {
            if (b.gamepad is not GamepadButton pad || !b.rebindable) continue;
            text.Append("  ·  ").Append(InputActions.PadName(pad)).Append(' ').Append(b.displayName.ToLowerInvariant());
        }
        return text.ToString();
    }
}
