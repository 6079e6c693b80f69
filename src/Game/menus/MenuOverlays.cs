using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Makes the panels that open over the main menu but are built elsewhere (the store, the
/// achievement list, the games-service panels) behave like the menu's own dialogs: the menu is
/// blocked beneath them, Escape closes them, and the selection comes back when they close.
/// </summary>
public static class MenuOverlays
{
    /// <summary>Names of the close buttons those panels are built with.</summary>
    public const string StoreCloseButton = "Close";
    public const string PanelCloseButton = "Cross";

    /// <summary>
    /// Puts a <see cref="ModalDialog"/> on <paramref name="panel"/> over <paramref name="layer"/> and
    /// the Back shortcut on its close button. Safe to call again on every visit to the menu (the
    /// surviving panels keep their dialog and only get the new menu's layer).
    /// </summary>
    public static ModalDialog? MakeModal(SceneObject? panel, ModalLayer? layer, string closeButtonName, Selectable? first, Selectable? fallback)
    {
        if (panel == null) return null;
        // Fields must be in place before the dialog first wakes, so an open panel is closed for a moment.
        bool wasActive = panel.activeSelf;
        panel.SetActive(false);
        ModalDialog dialog = panel.GetComponent<ModalDialog>() ?? panel.AddComponent<ModalDialog>();
        dialog.layer = layer;
        dialog.firstSelected = first;
        dialog.fallbackSelected = fallback;
        // The panels are built by the economy's prefabs, which name the close button but do not hand it out.
        Button? close = panel.transform.Find(closeButtonName)?.sceneObject.GetComponent<Button>();
        if (close != null && close.GetComponent<KeyShortcut>() == null) KeyShortcut.Attach(close, GameActions.Back);
        if (close != null && first == null) dialog.firstSelected = close;
        panel.SetActive(wasActive);
        return dialog;
    }
}
