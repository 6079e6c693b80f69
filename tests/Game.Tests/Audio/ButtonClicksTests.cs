/*
 * Presses one UI button by each route in the Press enum and compares two counts with the expected
 * number: runs of its onClick listener, and starts of the click clip in SoundLog. The log is a
 * field, so it records before the scene exists, and Dispose unhooks it ahead of the base class.
 * One frame runs after the button is set up and another after the press, so that components can
 * act on both.
 */
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Audio;

public sealed class ButtonClicksTests : GameTestBase
{
    private readonly SoundLog _log = new();

    public enum Press { Pointer, Submit, Shortcut, OwnClickToo, NotInteractable }

    [Theory]
    // how the button is pressed, clicks heard
    [InlineData(Press.Pointer, 1)]
    [InlineData(Press.Submit, 1)]
    [InlineData(Press.Shortcut, 1)]
    [InlineData(Press.OwnClickToo, 1)]        // a handler that clicks itself (the level panel's arrows) is not doubled
    [InlineData(Press.NotInteractable, 0)]
    public void Every_button_press_clicks_once(Press how, int clicks)
    {
        GameActions.DefineAll();
        SoundManager sounds = SoundPrefabs.Results();
        var canvas = new SceneObject("Canvas");
        canvas.AddComponent<Canvas>();
        var o = new SceneObject("Next");
        o.transform.SetParent(canvas.transform, false);
        Button button = o.AddComponent<Button>();
        int pressed = 0;
        button.onClick.AddListener(() => pressed++);
        // This listener starts the click clip itself, so one press has two possible sources for
        // the sound and the log must still show a single start.
        if (how == Press.OwnClickToo) button.onClick.AddListener(() => sounds.listener!.PlayOneShot(SoundBank.click));
        if (how == Press.Shortcut) KeyShortcut.Attach(button, GameActions.Accept);
        // NotInteractable has no case of its own below: it takes the default pointer click, and
        // both counts must stay at 0.
        button.interactable = how != Press.NotInteractable;
        host.RunFrame();

        switch (how)
        {
            case Press.Shortcut:
                // The shortcut hears the key through the input system and needs frames to react,
                // while the other routes call the button directly.
                host.Input.Tap(Key.Enter);
                host.RunFrames(2);
                break;
            case Press.Submit: button.OnSubmit(); break;
            default: button.OnPointerClick(new PointerEventData { button = 0 }); break;
        }
        host.RunFrame();

        Assert.Equal(clicks, pressed);
        Assert.Equal(clicks, _log.Count(SoundBank.click!.name));
    }

    public override void Dispose()
    {
        _log.Dispose();
        base.Dispose();
    }
}
