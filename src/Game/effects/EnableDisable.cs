using SkyCab.Engine;

namespace SkyCab.Game.Effects;

/// <summary>
/// Runs actions as its object is shown and hidden; on showing, its button switchers first hand a
/// shared button the actions of this panel's own button.
/// </summary>
public sealed class EnableDisable : Behaviour
{
    public ButtonSwitcher?[]? buttonsToSwitch;
    public readonly GameEvent Onenable = new();
    public readonly GameEvent Ondisable = new();

    protected override void OnEnable()
    {
        if (buttonsToSwitch != null) foreach (ButtonSwitcher? s in buttonsToSwitch) s?.Switch();
        Onenable.Invoke();
    }

    protected override void OnDisable() => Ondisable.Invoke();
}

/// <summary>A shared button (one back button for several panels) and the panel's own button whose actions it takes over.</summary>
public sealed class ButtonSwitcher
{
    public Button? GlobalBtn;
    public Button? LocalButton;

    public void Switch()
    {
        if (GlobalBtn == null || LocalButton == null) return;
        GlobalBtn.onClick.RemoveAllListeners();
        GlobalBtn.onClick.AddListener(LocalButton.onClick.Invoke);
    }
}

/// <summary>Runs <see cref="onEnable"/> when its object is shown and <see cref="onDisable"/> when it is hidden.</summary>
public sealed class EnableDisableHandler : Behaviour
{
    public readonly GameEvent onEnable = new();
    public readonly GameEvent onDisable = new();

    protected override void OnEnable() => onEnable.Invoke();
    protected override void OnDisable() => onDisable.Invoke();
}
