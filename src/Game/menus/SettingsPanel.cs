using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The settings screen, opened over the main menu or the pause dialog; closing it returns there.</summary>
public sealed class SettingsPanel : Behaviour
{
    public SceneObject? panel;
    /// <summary>Selected when the panel opens, so the keyboard and gamepad start there.</summary>
    public Button? firstSelected;
    public readonly GameEvent onClosed = new();

    public bool isOpen => panel != null && panel.activeSelf;

    public void Open()
    {
        panel?.SetActive(true);
        firstSelected?.Select();
    }

    public void Close()
    {
        if (!isOpen) return;
        panel!.SetActive(false);
        Preferences.Save();
        onClosed.Invoke();
    }
}
