/*
 * Tests touch controls, the freezing of a car body while time is stopped, and tuning properties
 * that refuse bad values. Each test runs its scene in a HeadlessHost, where RunFrame moves the
 * engine on by one frame, and disposes the host at the end. TouchControls, Time and Log are
 * static, so what a test changes there outlives its objects unless it is put back or cleared.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Platform.Tests;

public class VehicleControlsTests
{
    [Fact]
    public void AHeldOnScreenButtonReadsLikeItsKeyAndAxis()
    {
        using var host = new HeadlessHost();
        var o = new SceneObject("Pad");
        // One object carries both kinds of button: the brake stands in for a key, the gas for an
        // axis with a value.
        TouchButton brake = o.AddComponent<TouchButton>();
        brake.key = Key.Space;
        TouchButton gas = o.AddComponent<TouchButton>();
        gas.axis = "Vertical";
        gas.axisValue = 1f;
        var presses = new List<bool>();
        brake.onPressChanged.AddListener(presses.Add);
        host.RunFrame();

        // SetHeld takes effect at once: the checks below read the new state before another frame
        // has run.
        brake.SetHeld(true);
        gas.SetHeld(true);
        Assert.True(TouchControls.GetKey(Key.Space));
        Assert.True(TouchControls.GetKeyDown(Key.Space));
        Assert.Equal(1f, TouchControls.GetAxis("Vertical"));
        host.RunFrame();
        Assert.True(TouchControls.GetKey(Key.Space));
        Assert.False(TouchControls.GetKeyDown(Key.Space), "down only in the frame it was pressed");

        // The gas button is still held, so keyboard and button would add up to 2; the result must
        // stay at 1.
        host.Input.SetAxis("Vertical", 1f);
        host.RunFrame();
        Assert.Equal(1f, TouchControls.GetAxis("Vertical")); // keyboard and button together stay within range

        // Deactivating the object must release both buttons in the same frame, and the listener
        // hears of the brake's release, which gives the final false in presses.
        o.SetActive(false); // a hidden pad lets go of everything
        Assert.False(TouchControls.GetKey(Key.Space));
        Assert.True(TouchControls.GetKeyUp(Key.Space));
        Assert.Equal(0f, TouchControls.GetVirtualAxis("Vertical"));
        Assert.Equal(new[] { true, false }, presses);
    }

    [Fact]
    public void ANewWorldStartsWithNothingHeld()
    {
        using (var first = new HeadlessHost())
        {
            TouchControls.SetKey(Key.W, true);
            // NaN must not be stored, as it would spread into whatever is computed from the axis;
            // it reads back as 0.
            TouchControls.SetAxis("Horizontal", float.NaN);
            Assert.True(TouchControls.GetKey(Key.W));
            Assert.Equal(0f, TouchControls.GetVirtualAxis("Horizontal"));
        }
        // W was never released, so it would still read as held here if the change of host did not
        // clear the static state.
        using var second = new HeadlessHost();
        Assert.False(TouchControls.GetKey(Key.W));
    }

    [Fact]
    public void TheCarBodyFreezesWhileTimeStandsStillAndMovesOnAfterwards()
    {
        using var host = new HeadlessHost(0.02f);
        // Built inactive so that collider, body and pause component are all in place and set up
        // before any of them wakes.
        var car = new SceneObject("Car", active: false);
        car.AddComponent<BoxCollider>().size = Vector3.One;
        RigidBody rb = car.AddComponent<RigidBody>();
        rb.useGravity = false;
        CarRigidBodyPause pause = car.AddComponent<CarRigidBodyPause>();
        car.SetActive(true);
        rb.velocity = new Vector3(0f, 0f, 5f);
        host.RunFrame();
        try
        {
            Time.timeScale = 0f;
            // The freeze is picked up during a frame, so one must run before the checks. The
            // position is read after it and must then hold for ten more frames.
            host.RunFrame();
            Assert.True(pause.isFrozen);
            Assert.True(rb.isKinematic);
            Vector3 held = car.transform.position;
            host.RunFrames(10);
            Assert.Equal(held, car.transform.position);
        }
        finally
        {
            // The time scale is static; left at 0 by a failed check, it would stop time for later
            // tests.
            Time.timeScale = 1f;
        }
        host.RunFrame();
        Assert.False(rb.isKinematic);
        // With gravity off nothing else acts on the speed, so the 5 set before the freeze must
        // come back.
        Assert.Equal(5f, rb.velocity.Z, 0.01f);
    }

    [Fact]
    public void TuningSettersKeepTheirValueOnNonsense()
    {
        using var host = new HeadlessHost();
        var messages = new List<string>();
        void OnLog(LogLevel level, string m) { if (level >= LogLevel.Warn) messages.Add(m); }
        Log.MessageLogged += OnLog;
        try
        {
            var o = new SceneObject("Cab");
            CarController car = o.AddComponent<CarController>();
            CarViewConfig view = o.AddComponent<CarViewConfig>();
            // The defaults are read first, since a refused value must leave exactly these in
            // place.
            float force = car.maxBrakeForce, distance = view.viewDistance;
            car.maxBrakeForce = float.NaN;
            view.viewDistance = -2f;
            Assert.Equal(force, car.maxBrakeForce);
            Assert.Equal(distance, view.viewDistance);
            // One warning per refused value, in the order of the two assignments, naming the
            // property and, in the first, the object too.
            Assert.Equal(2, messages.Count);
            Assert.Contains("Cab", messages[0]);
            Assert.Contains("maxBrakeForce", messages[0]);
            Assert.Contains("viewDistance", messages[1]);
        }
        finally
        {
            Log.MessageLogged -= OnLog;
        }
    }
}
