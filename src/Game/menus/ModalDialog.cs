using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A dialog over a <see cref="ModalLayer"/>: while it is shown the layer beneath is blocked, and
/// when it closes the selection goes back to the button that had it before, so the keyboard and
/// gamepad carry on where the player was.
/// </summary>
public sealed class ModalDialog : Behaviour
{
    public ModalLayer? layer;
    /// <summary>Selected when the dialog opens (its main button); nothing changes when not set.</summary>
    public Selectable? firstSelected;
    /// <summary>Selected on close when the button selected before is gone or hidden.</summary>
    public Selectable? fallbackSelected;

    [NonSerialized] private Selectable? _selectedBefore;
    [NonSerialized] private ModalLayer? _blocked;

    protected override void OnEnable()
    {
        _selectedBefore = EventSystem.current?.currentSelected;
        if (layer.IsAlive())
        {
            _blocked = layer;
            layer!.Block();
        }
        firstSelected?.Select();
    }

    protected override void OnDisable()
    {
        if (_blocked.IsAlive()) _blocked!.Unblock();
        _blocked = null;
        // A scene being torn down has gone dormant: nothing in it is selectable any more.
        if (IsSelectable(_selectedBefore)) _selectedBefore!.Select();
        else if (IsSelectable(fallbackSelected)) fallbackSelected!.Select();
        _selectedBefore = null;
    }

    private static bool IsSelectable(Selectable? s) => s.IsAlive() && s!.sceneObject.activeInHierarchy && s.IsInteractable();
}
