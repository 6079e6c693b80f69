using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Settings;

/// <summary>What a rebinding changes while playing: the driving axes, the mode switch, the HUD's key names.</summary>
public class RebindingInPlayTests : SettingsTestBase
{
    [Theory]
    // action rebound, new key, the axis it drives, the value the new key gives, the old key now idle
    [InlineData(GameActions.SteerRight, Key.L, GameActions.HorizontalAxis, 1f, Key.D)]
    [InlineData(GameActions.SteerLeft, Key.J, GameActions.HorizontalAxis, -1f, Key.A)]
    [InlineData(GameActions.Throttle, Key.I, GameActions.VerticalAxis, 1f, Key.W)]
    [InlineData(GameActions.Brake, Key.K, GameActions.VerticalAxis, -1f, Key.S)]
    public void The_driving_axes_follow_a_rebinding(string action, Key key, string axis, float value, Key oldKey)
    {
        PlayerSettings.Bind(action, 0, key);

        host.Input.Press(key);
        host.RunFrame();
        Assert.Equal(value, Input.GetAxisRaw(axis));
        host.Input.Release(key);
        host.Input.Press(oldKey);
        host.RunFrame();
        Assert.Equal(0f, Input.GetAxisRaw(axis));
    }

    [Fact]
    public void After_rebinding_fly_the_new_key_switches_and_the_on_screen_switch_still_does()
    {
        // Made before the taxi, so that it presses within the frame, ahead of the switch's own Update.
        SwitchPresser presser = new SceneObject("Autopilot").AddComponent<SwitchPresser>();
        var floor = new SceneObject("Floor");
        floor.transform.position = new Vector3(0f, -0.5f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(200f, 1f, 200f);
        TaxiRig rig = TaxiPrefab.Build(0, new Vector3(0f, 0.6f, 0f));
        host.RunFrame();
        PlayerSettings.Bind(GameActions.Fly, 0, Key.G);

        host.Input.Tap(Key.F);
        host.RunFrames(2);
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);

        host.Input.Tap(Key.G);
        host.RunFrames(2);
        Assert.Equal(ControlsSwitcher.Control.Aeroplane, rig.switcher.currentControl);

        // The autopilot and the on-screen button hold the switch's own key, whatever the binding.
        presser.pressNext = true;
        host.RunFrames(2);
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);
    }

    [Fact]
    public void The_hud_and_its_help_card_name_the_rebound_keys()
    {
        TaxiRig rig = TaxiPrefab.Build(0, new Vector3(0f, 0.6f, 0f));
        TaxiHud hud = TaxiHudPrefab.Build(rig);
        host.RunFrame();

        PlayerSettings.Bind(GameActions.Fly, 0, Key.G);
        PlayerSettings.Bind(GameActions.SteerLeft, 0, Key.J);

        Text switchKey = hud.controlsCanvas.transform.Find("SwitchMode")!.Find("Key")!.sceneObject.GetComponent<Text>()!;
        Assert.Equal("[G]", switchKey.text);
        Text leftKey = hud.controlsCanvas.transform.Find("DrivingButtons")!.Find("SteerLeft")!.Find("Key")!.sceneObject.GetComponent<Text>()!;
        Assert.Equal("J", leftKey.text);
        string help = hud.help.lines!.text;
        Assert.Contains("G: switch car / flying taxi", help);
        Assert.Contains("J/D or ←/→ steer", help);
    }

    [Fact]
    public void The_platform_controls_read_actions_the_game_defines()
    {
        // The car and drone packages name their actions in text; a renamed action would leave them deaf.
        var input = new SceneObject("Car").AddComponent<CarStandardInput>();
        var drone = new SceneObject("Drone").AddComponent<DroneFlightModel>();
        foreach (string action in new[] { input.handbrakeAction, drone.forwardAction, drone.backwardAction, drone.strafeLeftAction, drone.strafeRightAction })
            Assert.True(InputActions.Find(action) is { rebindable: true }, $"\"{action}\" is not one of the player's actions");
    }

    /// <summary>Taps the virtual F as the autopilot does: held for one frame from inside that frame.</summary>
    private sealed class SwitchPresser : Behaviour
    {
        public bool pressNext;

        protected override void Update()
        {
            TouchControls.SetKey(Key.F, pressNext);
            pressNext = false;
        }
    }
}
