using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The screen beneath the dialogs. While any dialog is open over it, its buttons stop taking the
/// pointer, the arrow keys and their key shortcuts, so Tab cannot wander behind a dialog and Enter
/// cannot press a button the player no longer sees.
/// </summary>
public sealed class ModalLayer : Behaviour
{
    /// <summary>Switched off while a dialog is open; taken from this object when not set.</summary>
    public CanvasGroup? group;
    /// <summary>Darkens the screen beneath the open dialogs; shown while any is open.</summary>
    public SceneObject? scrim;

    [NonSerialized] private int _openDialogs;

    public bool isBlocked => _openDialogs > 0;

    protected override void Awake() => group ??= GetComponent<CanvasGroup>() ?? sceneObject.AddComponent<CanvasGroup>();

    public void Block()
    {
        _openDialogs++;
        Apply();
    }

    public void Unblock()
    {
        if (_openDialogs > 0) _openDialogs--;
        Apply();
    }

    private void Apply()
    {
        if (group != null) group.interactable = _openDialogs == 0;
        scrim?.SetActive(_openDialogs > 0);
    }
}
