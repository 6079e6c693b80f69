using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo settings</c>: the settings screen open over a plain title card, working on the data
/// folder's real settings (so what it changes is what the game starts with). Back closes it and the
/// card's SETTINGS button opens it again. For pictures of its states, <see cref="CaptureAction"/>
/// starts a key capture on an action's first key, and <see cref="PressKey"/> then hands it a key.
/// </summary>
public static class SettingsDemo
{
    public const string SceneName = "SettingsDemo";
    public const int BuildIndex = 92;

    /// <summary>An action whose first key waits for a press once the screen is up; null leaves the screen idle.</summary>
    public static string? CaptureAction { get; set; }
    /// <summary>The key handed to that capture (to show a binding or a refusal); null leaves it waiting.</summary>
    public static Key? PressKey { get; set; }

    public static void Setup(EngineHost host)
    {
        GameActions.DefineAll();
        PlayerSettings.ApplyStored();
        Scenes.Register(SceneName, BuildIndex, Build);
        Scenes.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        SceneObject canvas = UiBuilder.Canvas("SettingsDemoCanvas");
        canvas.AddComponent<CanvasScaler>();
        UiBuilder.Panel("Backdrop", canvas, Vector2.Zero, Vector2.One, UiPalette.Navy);
        UiBuilder.Livery("Checks", canvas, new Vector2(0f, 0.9f), new Vector2(1f, 0.96f), widthOverHeight: 1920f / 65f);
        Text title = UiBuilder.Label("Title", canvas, "SKYCAB", UiType.Hero, new Vector2(0.1f, 0.55f), new Vector2(0.9f, 0.8f));
        title.color = UiPalette.Yellow;
        title.fontStyle = FontStyle.Bold;
        Button open = UiBuilder.StyledButton("Settings", canvas, "SETTINGS", new Vector2(0.38f, 0.3f), new Vector2(0.62f, 0.42f), UiPalette.Yellow, UiPalette.Ink, out Text openText);
        KeyShortcut.Attach(open, GameActions.Confirm, openText);

        SettingsPanel settings = SettingsPrefab.Build(canvas);
        open.onClick.AddConfiguredListener(settings.Open);
        settings.onClosed.AddConfiguredListener(open.Select);
        canvas.AddComponent<Opener>().settings = settings;
    }

    /// <summary>Opens the screen on the first frame and plays the capture asked for on the command line.</summary>
    private sealed class Opener : Behaviour
    {
        public SettingsPanel? settings;
        private int _frames;

        protected override void Update()
        {
            if (settings == null) return;
            _frames++;
            if (_frames == 1) settings.Open();
            if (_frames == 3 && CaptureAction is string action) settings.BeginCapture(action, 0);
            if (_frames == 5 && CaptureAction != null && PressKey is Key key) settings.OfferKey(key);
        }
    }
}
