using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>The settings screen as a hidden panel over <paramref name="canvas"/>: volumes, display and key bindings.</summary>
public static class SettingsPrefab
{
    public static SettingsPanel Build(SceneObject canvas)
    {
        SceneObject panel = UiBuilder.RoundedPanel("SettingsPanel", canvas, new UiBox(0.1f, 0.06f, 0.9f, 0.94f).min, new UiBox(0.1f, 0.06f, 0.9f, 0.94f).max, UiPalette.Panel, radius: 28f, active: false);
        SettingsPanel settings = canvas.AddComponent<SettingsPanel>();
        settings.panel = panel;
        Text title = UiBuilder.Label("Title", panel, "SETTINGS", UiType.Title, new UiBox(0.04f, 0.86f, 0.6f, 0.98f).min, new UiBox(0.04f, 0.86f, 0.6f, 0.98f).max, TextAnchor.MiddleLeft);
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        Button back = UiBuilder.StyledButton("Back", panel, "BACK", new UiBox(0.78f, 0.87f, 0.97f, 0.97f).min, new UiBox(0.78f, 0.87f, 0.97f, 0.97f).max, UiPalette.Card, UiPalette.TextLight, out Text backText, UiType.Caption);
        back.onClick.AddConfiguredListener(settings.Close);
        KeyShortcut.Attach(back, GameActions.Back, backText);
        settings.firstSelected = back;
        return settings;
    }
}
