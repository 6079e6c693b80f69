/*
 * Tests the switch between driving and flying, then the flight itself: ceiling, cruise, lift and
 * buttons. Most tests start from BuildTaxi, some on the road and some already in Aeroplane mode at
 * 10 m, and compare the car body and the flight body after a number of frames. Buttons are pressed
 * either through injected keys or directly on the drone, whose flags must not survive a landing. A
 * separate class checks the stand-alone FlyingVehicle, which needs no taxi.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Taxi;

public class TaxiFlightTests : TaxiTestBase
{
    [Fact]
    public void FTogglesCarAeroplaneCarAndTheCarLandsWithTheFlightVelocity()
    {
        TaxiRig rig = BuildTaxi();
        host.RunSeconds(0.5f);
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);

        host.Input.Tap(Key.F);
        host.RunFrame();
        Assert.Equal(ControlsSwitcher.Control.Aeroplane, rig.switcher.currentControl);
        Assert.False(rig.droneRigidbody.isKinematic);
        Assert.True(rig.drone.enabled);
        Assert.True(rig.switcher.droneCol!.enabled);
        Assert.False(rig.switcher.texiCol!.enabled);
        Assert.False(rig.car.enabled);
        Assert.False(rig.carRigidbody.useGravity);
        Assert.True(rig.droneCamera.sceneObject.activeSelf);
        Assert.True(rig.wings.sceneObject.activeSelf, "wings out for flight");

        host.RunSeconds(2f);
        // Read before the key is tapped, for comparison with the car body one frame later. The 1
        // m/s allowance covers what that frame adds, such as about 0.2 m/s of gravity.
        Vector3 flying = rig.droneRigidbody.velocity;
        Assert.True(flying.Length() > 5f, $"flying at {flying}");
        host.Input.Tap(Key.F);
        host.RunFrame();
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);
        Assert.True(Vector3.Distance(flying, rig.carRigidbody.velocity) < 1f, $"car {rig.carRigidbody.velocity} vs flight {flying}");
        Assert.True(rig.carRigidbody.useGravity);
        Assert.True(rig.droneRigidbody.isKinematic);
        Assert.False(rig.drone.enabled);
        Assert.True(rig.car.enabled);
        Assert.True(rig.switcher.texiCol.enabled);
        Assert.False(rig.droneCamera.sceneObject.activeSelf);
    }

    [Fact]
    public void AQuickDoubleSwitchStillFoldsTheWingsAway()
    {
        TaxiRig rig = BuildTaxi();
        host.Input.Tap(Key.F);
        host.RunFrames(3);
        Assert.True(rig.wings.sceneObject.activeSelf);
        // Only 0.06 s have passed, so the wings are still in their busy second, when a plain close
        // request is dropped. The fold has to happen later all the same.
        host.Input.Tap(Key.F); // back to the road while the wings are still unfolding
        host.RunFrames(3);
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);
        // Long enough for the busy second to run out and for the fold of about one second after
        // it.
        host.RunSeconds(2.5f);
        Assert.False(rig.wings.sceneObject.activeSelf);
    }

    /// <summary>
    /// The rows lie above, on and below the ceiling of 20: the first is pulled down, the others
    /// must stay put.
    /// </summary>
    [Theory]
    [InlineData(20.5f, 20f)]
    [InlineData(20f, 20f)]
    [InlineData(12f, 12f)]
    public void TheFlightStaysUnderTheCeiling(float height, float expected)
    {
        TaxiRig rig = BuildTaxi();
        rig.switcher.SwitchToAeroplaneController();
        // Hold the flight body where it is put, so only the ceiling moves it.
        rig.drone.enabled = false;
        rig.droneRigidbody.isKinematic = true;
        var spot = new Vector3(3f, height, -4f);
        rig.flightBody.transform.position = spot;
        host.RunFrame();
        Assert.Equal(new Vector3(3f, expected, -4f), rig.flightBody.transform.position);
        // Only the flight body was moved by hand, so this shows that the car body is brought to
        // the same, already limited, spot within one frame.
        Assert.Equal(new Vector3(3f, expected, -4f), rig.carBody.transform.position);
    }

    [Fact]
    public void WithNoButtonTheTaxiHoldsItsHeightAndSpeedsUpToTheForwardCap()
    {
        TaxiRig rig = BuildTaxi(new Vector3(0f, 10f, 0f), ControlsSwitcher.Control.Aeroplane);
        float startY = rig.flightBody.transform.position.Y;
        host.RunSeconds(4f);
        // Taken at 4 s and compared with the speed at 6 s; a difference of at most 0.2 shows that
        // the taxi has stopped gaining speed.
        float speed4 = rig.droneRigidbody.velocity.Length();
        host.RunSeconds(2f);
        Vector3 v = rig.droneRigidbody.velocity;
        Assert.InRange(rig.flightBody.transform.position.Y, startY - 0.5f, startY + 0.5f);
        Assert.InRange(MathF.Abs(v.Y), 0f, 0.2f);
        float cap = rig.drone.maxForwardSpeed;
        Assert.InRange(v.Length(), cap, cap * 1.4f);
        Assert.InRange(MathF.Abs(v.Length() - speed4), 0f, 0.2f);
        Assert.True(Vector3.Dot(Vector3.Normalize(v), rig.flightBody.transform.forward) > 0.99f, "flies straight ahead");
    }

    [Fact]
    public void Holding_up_raises_the_lift_from_the_weight_toward_the_climb_force_in_about_a_tenth_of_a_second()
    {
        TaxiRig rig = BuildTaxi(new Vector3(0f, 10f, 0f), ControlsSwitcher.Control.Aeroplane);
        host.RunSeconds(0.5f);
        rig.drone._LiftUp_1(true);
        host.RunFrame(); // the frame step passes the button to the model; its physics ran before
        Assert.True(rig.drone.I);
        float weight = rig.droneRigidbody.mass * DroneFlightModel.Gravity, climb = rig.drone.forceUpHover;
        Assert.True(climb > weight, $"climb force {climb} must beat the weight {weight} for the case to mean anything");
        // Turns the lift into a share of the way from weight to climb force. With a weight of 10
        // and a climb force of 20, a lift of 16 gives (16 - 10) / (20 - 10) = 0.6.
        float Share() => (rig.drone.upForce - weight) / (climb - weight);

        float last = 0f;
        // 25 frames of 0.02 s make 0.5 s, or five time constants. An exact exponential stands at
        // 0.63 after step 5 and 0.993 after step 25, which is where the limits of 0.55 to 0.75 and
        // 0.99 come from.
        for (int step = 1; step <= 25; step++)
        {
            host.RunFrame();
            float share = Share();
            Assert.True(share > last && share < 1f, $"step {step}: lift {rig.drone.upForce} after {last * 100f:0}% of the way");
            last = share;
            // A first-order rise: about two thirds of the way after one time constant of 0.1 s.
            if (step == 5) Assert.InRange(share, 0.55f, 0.75f);
        }
        Assert.True(last > 0.99f, $"{last * 100f:0}% of the way after 0.5 s");
        float y = rig.flightBody.transform.position.Y;
        host.RunSeconds(1f);
        Assert.True(rig.flightBody.transform.position.Y > y + 0.5f, "climbs");
    }

    [Fact]
    public void ButtonsHeldAcrossALandingDoNotCarryIntoTheNextFlight()
    {
        TaxiRig rig = BuildTaxi(new Vector3(0f, 10f, 0f), ControlsSwitcher.Control.Aeroplane);
        // Opposite buttons are held together so that every flag is set at once before the landing.
        rig.drone._LiftUp_1(true);
        rig.drone._LiftDown_1(true);
        rig.drone._TurnLeft_1(true);
        rig.drone._TurnRight_1(true);
        host.RunFrame();
        Assert.True(rig.drone.I && rig.drone.K && rig.drone.J && rig.drone.L && rig.drone.A && rig.drone.D);

        // The flags are checked straight after this call with no frame between, so the switch
        // itself has to clear them.
        rig.switcher.SwitchToCarController();
        DroneMovement d = rig.drone;
        Assert.False(d.up || d.down || d.left || d.right);
        Assert.False(d.I || d.K || d.J || d.L || d.A || d.D);
        Assert.True(d.W, "forward is left as it was");

        rig.switcher.SwitchToAeroplaneController();
        // A frame in the new flight would copy any button still held back into the model, so the
        // flags are checked again after it.
        host.RunFrame();
        Assert.False(d.I || d.K || d.J || d.L || d.A || d.D);
    }

    [Fact]
    public void AKeyHeldWhileDrivingDoesNotClimbAfterTakeOff()
    {
        TaxiRig rig = BuildTaxi();
        TaxiHudPrefab.Build(rig); // the flight pad reads the keys
        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(1f);
        host.Input.Tap(Key.F);
        host.RunFrames(3);
        Assert.False(rig.drone.up, "the throttle key must be pressed again to climb");
        // One frame with the axis at zero counts as letting go; only then is the same axis value
        // taken as a new press.
        host.Input.SetAxis("Vertical", 0f);
        host.RunFrame();
        host.Input.SetAxis("Vertical", 1f);
        host.RunFrame();
        Assert.True(rig.drone.up);
    }
}

/// <summary>
/// The flier is a bare object with one component, so its speed depends on its pitch and on time
/// alone.
/// </summary>
public class StandAloneFlierTests : GameTestBase
{
    [Theory]
    [InlineData(30f, true)]   // nose down: speeds up
    [InlineData(-30f, false)] // nose up: slows to the floor of 5
    public void FlyingVehicleDivesFasterAndClimbsDownToFive(float pitch, bool faster)
    {
        var o = new SceneObject("Flier");
        o.transform.rotation = Rotation.Euler(pitch, 0f, 0f);
        FlyingVehicle flier = o.AddComponent<FlyingVehicle>();
        flier.forwardForce = 8f;
        host.RunSeconds(10f);
        // The bound is 8 + 10 × 2.5 × 0.45 = 19.25. The factor 0.45 lies a little under sin 30° =
        // 0.5, which leaves room for stepping error.
        if (faster) Assert.True(flier.forwardForce > 8f + 10f * 2.5f * 0.45f, $"dived to {flier.forwardForce}");
        else Assert.Equal(FlyingVehicle.MinForwardForce, flier.forwardForce);
    }
}
