/*
 * Checks that a fare offer is answered by its own keys and gamepad buttons, and that Enter acts on
 * one thing at a time. The tests start the fixture level through PausedLevel, mostly run it to
 * play and wait for an offer, then press keys through the host's input. An answer is read from two
 * signs: requestShown turns false for either answer, while countdownRunning is true only after
 * accepting.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Pause;

/// <summary>A fare answered from the keyboard or the gamepad, and keys that must not reach the level's buttons.</summary>
public sealed class InLevelKeysTests : PausedLevel
{
    [Theory]
    [InlineData(true, Key.Enter)]
    [InlineData(true, Key.KeypadEnter)]
    [InlineData(false, Key.Backspace)]
    public void A_fare_is_answered_by_its_keys(bool accepted, Key key)
    {
        StartLevel();
        RunUntilPlaying();
        play.WaitForOffer();
        Tap(key);
        Assert.False(play.requestShown);
        Assert.Equal(accepted, play.hud.ui.countdownRunning);
    }

    [Theory]
    [InlineData(true, GamepadButton.West)]
    [InlineData(false, GamepadButton.East)]
    public void A_fare_is_answered_by_its_gamepad_buttons(bool accepted, GamepadButton button)
    {
        StartLevel();
        RunUntilPlaying();
        play.WaitForOffer();
        // Held for one frame and released for the next, so the game sees a complete press.
        host.Input.SetGamepadButton(button, true);
        host.RunFrame();
        host.Input.SetGamepadButton(button, false);
        host.RunFrame();
        Assert.False(play.requestShown);
        Assert.Equal(accepted, play.hud.ui.countdownRunning);
    }

    [Fact]
    public void The_fare_keys_show_in_the_buttons()
    {
        StartLevel();
        Assert.Equal("[Enter]", play.hud.ui._acceptRequestBtn!.transform.Find("Key")!.sceneObject.GetComponent<Text>()!.text.Trim());
        Assert.Equal("[Backspace]", play.hud.ui._declineRequestBtn!.transform.Find("Key")!.sceneObject.GetComponent<Text>()!.text.Trim());
    }

    [Fact]
    public void Under_the_pause_dialog_enter_resumes_and_leaves_the_fare_open()
    {
        StartLevel();
        RunUntilPlaying();
        play.WaitForOffer();
        pause.Pause();
        host.RunFrame();

        Tap(Key.Enter);
        Assert.Equal(PauseDialouge.Phase.Playing, pause.phase);
        // Enter would accept this fare during play. Under the dialog it must only press Resume, so
        // the offer is still shown and no countdown runs.
        Assert.True(play.requestShown);
        Assert.False(play.hud.ui.countdownRunning);
    }

    [Fact]
    public void Steering_with_the_arrows_selects_no_button_so_enter_answers_only_the_fare()
    {
        StartLevel();
        RunUntilPlaying();
        play.WaitForOffer();
        // A button the mouse touched earlier is not what Enter presses while driving.
        play.hud.ui._declineRequestBtn!.Select();
        Tap(Key.Left);
        Tap(Key.Down);
        // With nothing selected, the Enter below cannot press the decline button and reaches the
        // fare alone.
        Assert.Null(EventSystem.current!.currentSelected);

        Tap(Key.Enter);
        Assert.True(play.hud.ui.countdownRunning);
    }

    [Fact]
    public void From_the_pause_dialog_the_arrows_never_reach_the_taxis_own_buttons()
    {
        StartLevel();
        RunUntilPlaying();
        var controls = new SceneObject("Controls");
        controls.AddComponent<Canvas>().sortingOrder = 5;
        Button flySwitch = Platform.UiBuilder.Button("SwitchMode", controls, "FLY", new(0.45f, 0f), new(0.55f, 0.08f), Color.white, out _);
        int flips = 0;
        flySwitch.onClick.AddListener(() => flips++);
        // Registered with the manager, as the canvas holding the taxi's controls, before the
        // dialog opens.
        play.manager.controlsCanvas = controls;

        pause.Pause();
        for (int i = 0; i < 6; i++)
        {
            Tap(Key.Down);
            // Looked at after every press, since a selection that only passed over the switch
            // would be missed at the end.
            Assert.NotSame(flySwitch, EventSystem.current!.currentSelected);
        }
        Tap(Key.Enter);
        Assert.Equal(0, flips);
    }
}
