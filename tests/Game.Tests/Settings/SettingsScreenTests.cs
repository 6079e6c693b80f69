/*
 * Drives the settings screen with key taps and button clicks, and checks focus, key capture,
 * captions and stored values. The constructor builds a menu canvas with a Settings and a Quit
 * button, adds the panel to it, selects Settings and opens the panel, so each test starts on an
 * open screen. The menu stays live beneath, and its Quit button answers to Back just as the panel
 * does; the two counters show which of them a key reached.
 */
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Settings;

/// <summary>The settings screen built headless over a stand-in menu with its own back button, driven by keys.</summary>
public class SettingsScreenTests : SettingsTestBase
{
    private readonly SettingsPanel _settings;
    private readonly Button _menuButton;
    private int _menuBackPresses;
    private int _closed;

    public SettingsScreenTests()
    {
        SceneObject canvas = UiBuilder.Canvas("MenuCanvas");
        canvas.AddComponent<CanvasScaler>();
        _menuButton = UiBuilder.Button("Settings", canvas, "SETTINGS", new(0.4f, 0.4f), new(0.6f, 0.5f), UiPalette.Card, out _);
        Button quit = UiBuilder.Button("Quit", canvas, "QUIT", new(0.4f, 0.2f), new(0.6f, 0.3f), UiPalette.Card, out _);
        // Gives Escape a second taker beneath the panel, so a press that leaks through shows up in
        // _menuBackPresses.
        KeyShortcut.Attach(quit, GameActions.Back);
        quit.onClick.AddConfiguredListener(() => _menuBackPresses++);
        _settings = SettingsPrefab.Build(canvas);
        _settings.onClosed.AddConfiguredListener(() => _closed++);
        host.RunFrame();
        // Must come before Open: this selection is the one the screen is expected to give back
        // when it closes.
        _menuButton.Select();
        _settings.Open();
        host.RunFrame();
    }

    private Button Named(string name)
    {
        // Searches under the panel only, so the menu's own buttons cannot be returned by mistake.
        foreach (Button b in _settings.panel!.GetComponentsInChildren<Button>())
            if (b.sceneObject.name == name) return b;
        throw new InvalidOperationException($"no button \"{name}\" on the settings screen");
    }

    private static Selectable? Selected => EventSystem.current?.currentSelected;

    /// <summary>
    /// Runs two frames, so that assertions see the state after the frame that reads the key and the
    /// one following it.
    /// </summary>
    private void Tap(Key key)
    {
        host.Input.Tap(key);
        host.RunFrame();
        host.RunFrame();
    }

    [Fact]
    public void It_opens_on_the_master_volume_and_back_returns_to_the_opener()
    {
        Assert.Equal("SettingsPanel", _settings.panel!.name);
        Assert.Same(_settings.volumes[0].slider, Selected);

        Tap(Key.Escape);

        Assert.False(_settings.isOpen);
        Assert.Equal(1, _closed);
        // The press that closes the panel must not also click Quit.
        Assert.Equal(0, _menuBackPresses);
        Assert.Same(_menuButton, Selected);
    }

    [Fact]
    public void While_open_the_keys_never_reach_the_menu_beneath()
    {
        // Settings and Quit share the canvas with the panel, so a focus order that ran on past the
        // panel's last control would land on one of them.
        for (int i = 0; i < 40; i++)
        {
            Tap(Key.Tab);
            Assert.True(Selected!.transform.IsChildOf(_settings.panel!.transform), $"Tab reached {Selected.sceneObject.name}");
        }
    }

    [Fact]
    public void A_pressed_key_rebinds_and_a_taken_one_is_refused_naming_the_action()
    {
        // Slot numbers in button names count from 1: Key1 is slot 0 and Key2 is slot 1.
        Named("Throttle_Key1").onClick.Invoke();
        host.RunFrame();
        Assert.True(_settings.capture.isWaiting);

        Tap(Key.F);
        Assert.True(_settings.capture.isWaiting, "a refused key leaves the capture waiting");
        Assert.Contains("Fly / land", _settings.message!.text);

        Tap(Key.I);
        Assert.False(_settings.capture.isWaiting);
        Assert.Equal(["I", "Up"], KeysOf(GameActions.Throttle));
        // Row 0 is Throttle, and its captions follow the slots.
        Assert.Equal("I", _settings.bindings[0].captions[0]!.text);
        Assert.Equal("I,Up", Preferences.GetString(SettingsKeys.Keys(GameActions.Throttle)));
    }

    [Fact]
    public void Escape_during_a_capture_cancels_it_and_leaves_the_screen_open()
    {
        Named("Fly_Key2").onClick.Invoke();
        host.RunFrame();

        // Capture, panel and Quit could all take this press. Only the capture may; the second
        // Escape below then closes the panel.
        Tap(Key.Escape);

        Assert.False(_settings.capture.isWaiting);
        Assert.True(_settings.isOpen);
        Assert.Equal(0, _menuBackPresses);
        Assert.Equal(["F", "None"], KeysOf(GameActions.Fly));
        Tap(Key.Escape);
        Assert.False(_settings.isOpen);
    }

    [Fact]
    public void Arrows_during_a_capture_are_keys_to_bind_not_moves()
    {
        Button cell = Named("Help_Key2");
        cell.onClick.Invoke();
        host.RunFrame();

        // Down is Brake's key, so the capture refuses it and names Brake; the unchanged selection
        // shows it was not also used to move the focus.
        Tap(Key.Down);

        Assert.Same(cell, Selected);
        Assert.Equal(["H", "None"], KeysOf(GameActions.Help));
        Assert.Contains("Brake, reverse / descend", _settings.message!.text);
    }

    [Fact]
    public void Reset_brings_the_default_keys_back_on_screen()
    {
        // Bound behind the screen's back, so the caption in row 4, Handbrake, must follow the
        // settings and not just the screen's own clicks.
        PlayerSettings.Bind(GameActions.Handbrake, 0, Key.B);
        Named("ResetBindings").onClick.Invoke();
        host.RunFrame();

        Assert.Equal(["Space", "None"], KeysOf(GameActions.Handbrake));
        Assert.Equal("Space", _settings.bindings[4].captions[0]!.text);
    }

    [Fact]
    public void Left_and_right_change_the_volume_in_steps_and_the_percentage_follows()
    {
        UseFileStore();
        Tap(Key.Left);
        Tap(Key.Left);

        // Two taps from full volume make 0.9, which is 0.05 a tap.
        Assert.Equal(0.9f, AudioSettings.masterVolume, 1e-4f);
        Assert.Equal("90%", _settings.volumes[0].value!.text);
        Assert.Same(_settings.volumes[0].slider, Selected);
        // Nothing here calls Save, so the step itself must have written the file.
        Assert.False(Preferences.Store.IsDirty, "a key step is flushed");
    }
}
