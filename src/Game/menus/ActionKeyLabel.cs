using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A text that shows an action's key ("A", "[F]") and follows it when the player rebinds, so an
/// on-screen button always names the key that presses it.
/// </summary>
public sealed class ActionKeyLabel : Behaviour
{
    public Text? text;
    public string action = "";
    /// <summary>Written before and after the key name ("[" and "]" for "[F]").</summary>
    public string prefix = "";
    public string suffix = "";

    public static ActionKeyLabel Attach(Text text, string action, string prefix = "", string suffix = "")
    {
        ActionKeyLabel label = text.sceneObject.AddComponent<ActionKeyLabel>();
        label.text = text;
        label.action = action;
        label.prefix = prefix;
        label.suffix = suffix;
        label.Refresh();
        return label;
    }

    protected override void OnEnable()
    {
        InputActions.Changed += Refresh;
        Refresh();
    }

    protected override void OnDisable() => InputActions.Changed -= Refresh;

    private void Refresh()
    {
        if (text == null) return;
        string key = InputActions.Caption(action);
        text.text = key.Length == 0 ? "" : prefix + key + suffix;
    }
}
