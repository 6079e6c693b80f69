using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Keeps the keyboard and gamepad where the player is looking in a level. While a dialog is up
/// (pause, help, settings, revive) the UI navigation is on, its first button is selected, and
/// whatever lies behind it does not answer keys or clicks. While driving the navigation is off:
/// the arrow keys steer instead of wandering over the HUD's buttons, and Enter only answers the
/// shortcut of a button on screen, never a button the mouse happened to touch earlier.
/// </summary>
public sealed class InLevelDialogs : Behaviour
{
    /// <summary>One dialog: its panel, the group that mutes it while a dialog in front is up, the button it opens on.</summary>
    public sealed class Layer
    {
        public SceneObject? panel;
        public CanvasGroup? group;
        public Selectable? firstSelected;
    }

    /// <summary>The dialogs, the front-most first.</summary>
    public Layer[] layers = [];
    /// <summary>The level's own controls (the briefing's buttons): muted while any dialog is up, as the taxi's are.</summary>
    public CanvasGroup?[] hud = [];

    // Index of the front-most dialog shown (-1: none), so that the work is done only when it changes.
    [NonSerialized] private int _front = int.MinValue;
    [NonSerialized] private CanvasGroup? _taxiControls;

    /// <summary>The front-most dialog that is up, or -1 while the player drives.</summary>
    public int frontLayer => FrontMost();

    protected override void LateUpdate()
    {
        int front = FrontMost();
        // A click selects what it pressed; while driving nothing stays selected for Enter to press again.
        if (front < 0 && EventSystem.current?.currentSelected != null) EventSystem.current.SetSelected(null);
        if (front == _front) return;
        _front = front;
        for (int i = 0; i < layers.Length; i++)
        {
            CanvasGroup? group = layers[i].group;
            if (group != null) group.interactable = front < 0 || i <= front;
        }
        for (int i = 0; i < hud.Length; i++)
            if (hud[i] is { } group) group.interactable = front < 0;
        // The taxi's own buttons (the flight switch) come with the vehicle scene: the arrows must not
        // walk onto them from a dialog, nor Enter press them under it.
        if (TaxiControls() is { } controls) controls.interactable = front < 0;

        EventSystem? events = EventSystem.current;
        if (events == null) return;
        events.sendNavigationEvents = front >= 0;
        if (front < 0) events.SetSelected(null);
        else if (layers[front].firstSelected is { } first && first.IsInteractable()) events.SetSelected(first);
    }

    // Menus after the level expect the navigation they always had.
    protected override void OnDisable()
    {
        if (EventSystem.current is { } events) events.sendNavigationEvents = true;
        _front = int.MinValue;
    }

    private CanvasGroup? TaxiControls()
    {
        if (_taxiControls.IsAlive()) return _taxiControls;
        SceneObject? canvas = GamePlayManager.instance?.controlsCanvas;
        if (canvas == null || canvas.isDestroyed) return null;
        _taxiControls = canvas.GetComponent<CanvasGroup>() ?? canvas.AddComponent<CanvasGroup>();
        return _taxiControls;
    }

    private int FrontMost()
    {
        for (int i = 0; i < layers.Length; i++)
            if (layers[i].panel is { activeInHierarchy: true }) return i;
        return -1;
    }
}
