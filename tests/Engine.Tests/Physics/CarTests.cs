/*
 * Checks how a four-wheeled car on spring suspension behaves, by stepping a headless host and
 * comparing poses, wheel hits and spin with worked values or broad bounds. A test makes its host
 * first, then the ground and the car from PhysicsScene, lets the springs settle where it needs a
 * resting car, and only then changes a setting and runs on. Wheels are used by index: 0 and 1 are
 * the front pair, which steers, and 2 and 3 the rear pair, which most often drives. The wheel at
 * index 0 is the front-left one, so plates and other obstacles are placed around x = -0.8, z =
 * 1.4.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Physics;

public class CarTests
{
    [Fact]
    public void CarRestsWhereTheSpringsCarryItsWeight()
    {
        using var host = new HeadlessHost(0.02f);
        SceneObject floor = PhysicsScene.Floor();
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1.2f, 0));
        host.RunSeconds(4f);

        // At rest the four hit forces together must hold up the weight: 1000 kg × 9.81 = 9810 N,
        // give or take 2 % (196 N). The sum is tested rather than each wheel, so an uneven split
        // between them still passes.
        float totalLoad = 0f;
        foreach (WheelCollider w in wheels)
        {
            Assert.True(w.GetGroundHit(out WheelHit hit), "every wheel on the ground");
            Assert.Same(floor.GetComponent<BoxCollider>(), hit.collider);
            Assert.Equal(0f, hit.point.Y, 0.001f);
            Assert.True(Vector3.Dot(hit.normal, Vector3.UnitY) > 0.999f, $"ground normal {hit.normal}");
            totalLoad += hit.force;
        }
        Assert.Equal(body.mass * 9.81f, totalLoad, body.mass * 9.81f * 0.02f);

        // Spring law: a quarter of the weight compresses each spring past its relaxed point.
        WheelCollider fl = wheels[0];
        // The relaxed length runs from the wheel mount down to the wheel centre. A targetPosition
        // of 0 would give the whole travel and 1 none of it; here 0.3 × (1 - 0.5) = 0.15 m. The
        // load then shortens it by 2452.5 N / 35000 N/m, leaving about 0.08 m.
        float relaxed = fl.suspensionDistance * (1f - fl.suspensionSpring.targetPosition);
        float expectedExtension = relaxed - body.mass * 9.81f / 4f / fl.suspensionSpring.spring;
        float expectedBodyY = 0f + fl.radius + expectedExtension + 0.2f; // wheel tops sit 0.2 m under the body origin
        Assert.Equal(expectedBodyY, body.position.Y, 0.01f);
        Assert.True(body.velocity.Length() < 0.05f);

        // Lifted clear of the floor, no wheel reports a hit, nor anything left over from the last one.
        body.position = new Vector3(0, 50f, 0);
        // Hits are read after a step, so the move needs one frame before the wheels can report
        // that the ground is gone.
        host.RunFrames(1);
        foreach (WheelCollider w in wheels)
        {
            Assert.False(w.GetGroundHit(out WheelHit hit));
            Assert.Null(hit.collider);
            Assert.Equal(0f, hit.force);
        }
    }

    /// <summary>
    /// Moves the wheel mounts down by three different routes: the wheel's own transform, the
    /// collider's centre offset, and a parent between wheel and body. All three must reach the
    /// suspension while the car is already resting.
    /// </summary>
    [Theory]
    [InlineData("wheel")]
    [InlineData("center")]
    [InlineData("axle")]
    public void LoweringTheWheelMountsAtRunTimeLiftsTheCar(string mount)
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1.2f, 0));
        Transform axle = new SceneObject("Axle").transform;
        axle.SetParent(body.transform, false);
        // The axle has no offset from the body yet, so hanging the wheels under it leaves their
        // mounts where they were and the first settling height stays comparable between the cases.
        if (mount == "axle")
            foreach (WheelCollider w in wheels) w.transform.SetParent(axle, true);
        host.RunSeconds(3f);
        float before = body.position.Y;

        var down = new Vector3(0, -0.1f, 0);
        switch (mount)
        {
            case "wheel": foreach (WheelCollider w in wheels) w.transform.localPosition += down; break;
            // The offset is assigned, not added, because the car builder leaves center unset; the
            // other wheel case must add, since localPosition already holds the mount.
            case "center": foreach (WheelCollider w in wheels) w.center = down; break;
            case "axle": axle.localPosition = down; break;
        }
        host.RunSeconds(3f);

        // The rays start 0.1 m lower, so the springs settle with the body 0.1 m higher.
        Assert.Equal(before + 0.1f, body.position.Y, 0.01f);
    }

    // The test car: 1 000 kg on four wheels of radius 0.35 m, 0.3 m of travel held at half by 35 000 N/m
    // springs, so each spring is pressed 250 kg × 9.81 / 35 000 = 0.0701 m past its relaxed point and the
    // body origin rests 0.2 m above the wheel tops: 0.35 + 0.15 − 0.0701 + 0.2 = 0.630 m.
    [Theory]
    [InlineData("radius", 0.6f, 0.880f)]
    [InlineData("suspensionDistance", 0.4f, 0.680f)]
    [InlineData("targetPosition", 0.2f, 0.720f)]
    public void SuspensionValuesChangedAtRunTimeSetTheNewRestHeight(string setting, float value, float restHeight)
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1.2f, 0));
        host.RunSeconds(3f);
        // Confirms the starting height first, so that the later check measures the changed setting
        // and not a car that was already off.
        Assert.Equal(0.630f, body.position.Y, 0.01f);
        foreach (WheelCollider w in wheels)
        {
            // The whole spring is read, altered in one value and written back through the
            // property, which keeps its stiffness and damping and makes the change pass through
            // the setter.
            JointSpring spring = w.suspensionSpring;
            switch (setting)
            {
                case "radius": w.radius = value; break;
                case "suspensionDistance": w.suspensionDistance = value; break;
                case "targetPosition": spring.targetPosition = value; w.suspensionSpring = spring; break;
            }
        }
        // The new heights follow from radius + relaxed length - 0.0701 + 0.2. Radius 0.6 gives 0.6
        // + 0.15 - 0.0701 + 0.2 = 0.880; travel 0.4 relaxes at 0.2 and gives 0.680; target 0.2
        // relaxes at 0.3 × 0.8 = 0.24 and gives 0.720.
        host.RunSeconds(4f);

        Assert.Equal(restHeight, body.position.Y, 0.01f);
    }

    [Fact]
    public void WheelMassChangedAtRunTimeSetsHowFastTheMotorSpinsItUp()
    {
        using var host = new HeadlessHost(0.02f);
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 50f, 0));
        // With no floor in the scene and no gravity, nothing but the motor can turn the wheel.
        body.useGravity = false;
        WheelCollider w = wheels[0];
        w.motorTorque = 10f;
        // The motor runs for a few frames with the old mass, so the later difference starts from a
        // wheel already spinning and shows that the new mass takes effect without resetting its
        // speed.
        host.RunFrames(5);
        float before = w.rpm;
        w.mass = 40f;
        host.RunFrames(10);

        // In the air the motor alone spins the wheel: torque / (½·m·r²) per second.
        float inertia = 0.5f * 40f * w.radius * w.radius;
        // Inertia is 0.5 × 40 × 0.35² = 2.45 kg·m², so 10 N·m adds 4.08 rad/s each second. Ten
        // steps of 0.02 s make 0.816 rad/s, which is about 7.8 rpm.
        float expected = 10f / inertia * 0.02f * 10 * 60f / (2f * MathF.PI);
        Assert.Equal(expected, w.rpm - before, expected * 1e-3f);
    }

    [Fact]
    public void ADrivenRunRepeatsExactly()
    {
        // Being static, the local function can capture nothing from the test, and its host is
        // disposed on return, before the second run starts.
        static (Vector3 pos, Quaternion rot, float rpm, float slip) Drive()
        {
            using var host = new HeadlessHost(0.02f);
            PhysicsScene.Floor(size: 1000f);
            (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
            host.RunSeconds(1f);
            foreach (WheelCollider w in wheels[2..]) w.motorTorque = 900f;
            wheels[0].steerAngle = wheels[1].steerAngle = 20f;
            host.RunSeconds(3f);
            wheels[2].GetGroundHit(out WheelHit hit);
            return (body.position, body.rotation, wheels[2].rpm, hit.sidewaysSlip);
        }

        // The tuples are compared without a tolerance, so a difference in the last bit of a pose,
        // spin or slip value fails the test.
        Assert.Equal(Drive(), Drive());
    }

    [Fact]
    public void MotorDrivesForwardAndBrakesStopIt()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
        host.RunSeconds(1f);
        foreach (WheelCollider w in wheels[2..]) w.motorTorque = 800f;
        host.RunSeconds(4f);
        // Speed is taken along the car's own forward axis, so sliding sideways or rolling
        // backwards does not count as driving.
        float speed = Vector3.Dot(body.velocity, body.transform.forward);
        Assert.True(speed > 8f, $"speed {speed}");
        Assert.True(body.position.Z > 15f);
        Assert.True(wheels[2].rpm > 0f);
        Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitY) > 0.99f);

        // The motor torque stays set until it is overwritten, so it is cleared along with braking;
        // otherwise the rear wheels would push against the brakes.
        foreach (WheelCollider w in wheels) { w.motorTorque = 0f; w.brakeTorque = 3000f; }
        host.RunSeconds(4f);
        Assert.True(body.velocity.Length() < 0.3f, $"still moving at {body.velocity}");
    }

    [Fact]
    public void HardSteeringAtSpeedSlidesSideways()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor(size: 1000f);
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
        host.RunSeconds(1f);
        body.velocity = new Vector3(0, 0, 25f);
        host.RunFrame();
        wheels[0].steerAngle = wheels[1].steerAngle = 35f;
        // Slip rises and falls during the turn, so the largest absolute value over 40 frames (0.8
        // s) is kept. It is compared with the wheel's own extremumSlip, which lets the limit
        // follow the friction settings.
        float maxSideSlip = 0f;
        for (int i = 0; i < 40; i++)
        {
            host.RunFrame();
            if (wheels[0].GetGroundHit(out WheelHit hit)) maxSideSlip = MathF.Max(maxSideSlip, MathF.Abs(hit.sidewaysSlip));
        }
        Assert.True(maxSideSlip > wheels[0].sidewaysFriction.extremumSlip, $"side slip {maxSideSlip}");
        Assert.True(body.position.X > 1f, "turned toward +x");
        Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitY) > 0.8f, "stayed on its wheels");
    }

    [Fact]
    public void WheelRaysIgnoreTheirOwnCar()
    {
        using var host = new HeadlessHost(0.02f);
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 50f, 0));
        // A collider on the car right under a wheel must not hold it up.
        var skid = new SceneObject("Skid");
        skid.transform.SetParent(body.transform, false);
        // The skid spans 0.55 to 0.65 m below the body origin. The wheel can reach down to 0.2 +
        // 0.3 + 0.35 = 0.85 m, so the skid lies within its range and would count as ground if the
        // car's own colliders were not left out.
        skid.transform.localPosition = new Vector3(-0.8f, -0.6f, 1.4f);
        skid.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.2f);
        host.RunFrames(2);
        Assert.False(wheels[0].isGrounded);
    }

    /// <summary>A 0.6 m square plate under the front-left wheel, its top at <paramref name="top"/>.</summary>
    private static BoxCollider PlateUnderFrontLeft(float top, string kind)
    {
        // Built inactive and switched on last, so the trigger flag, layer or body is in place when
        // the plate becomes active. A kind that matches none of the checks, such as "solid", gives
        // a plain collider.
        var plate = new SceneObject("Plate", active: false);
        // The box is 0.1 m thick, so its centre goes 0.05 m below the wanted top: a top of 0.1
        // makes it span 0 to 0.1.
        plate.transform.position = new Vector3(-0.8f, top - 0.05f, 1.4f);
        var box = plate.AddComponent<BoxCollider>();
        box.size = new Vector3(0.6f, 0.1f, 0.6f);
        if (kind == "trigger") box.isTrigger = true;
        if (kind == "ignoreRaycast") plate.layer = LayerMask.IgnoreRaycast;
        if (kind == "body") plate.AddComponent<RigidBody>().isKinematic = true;
        plate.SetActive(true);
        return box;
    }

    [Theory]
    [InlineData("solid", 0.1f, true)]
    [InlineData("solid", -0.02f, false)] // sunk into the floor: the floor's top is nearer
    [InlineData("body", 0.1f, true)]
    [InlineData("trigger", 0.1f, false)]
    [InlineData("ignoreRaycast", 0.1f, false)]
    public void WheelStandsOnTheNearestSolidTheDefaultLayersSee(string kind, float plateTop, bool onPlate)
    {
        using var host = new HeadlessHost(0.02f);
        BoxCollider floor = PhysicsScene.Floor().GetComponent<BoxCollider>()!;
        BoxCollider plate = PlateUnderFrontLeft(plateTop, kind);
        (_, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1.2f, 0));
        host.RunSeconds(1f);

        Assert.True(wheels[0].GetGroundHit(out WheelHit hit));
        // Triggers and the ignored layer must be looked through to the floor below, while a
        // collider with a kinematic body counts as ground like a plain one.
        Assert.Same(onPlate ? plate : floor, hit.collider);
        Assert.Equal(onPlate ? plateTop : 0f, hit.point.Y, 0.001f);
        // The rear-right wheel stands far from the plate and serves as the control: it must find
        // the floor in each case.
        Assert.True(wheels[3].GetGroundHit(out WheelHit other));
        Assert.Same(floor, other.collider);
    }

    [Fact]
    public void GroundMovedUnderARestingCarCarriesItsWheelTheNextStep()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        (_, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1.2f, 0));
        BoxCollider plate = PlateUnderFrontLeft(0.1f, "solid");
        // The plate waits 10 m ahead while the car settles on the bare floor, then slides back
        // under the wheel.
        plate.transform.position += new Vector3(0, 0, 10f);
        host.RunSeconds(1f);

        plate.transform.position -= new Vector3(0, 0, 10f);
        // One frame is all the wheel gets, so a ground hit kept from the resting steps would fail
        // here.
        host.RunFrames(1);
        Assert.True(wheels[0].GetGroundHit(out WheelHit hit));
        Assert.Same(plate, hit.collider);
    }

    [Fact]
    public void InjectedInputDrivesTheCarAroundTheTestScene()
    {
        using var host = new HeadlessHost(1f / 60f);
        PhysicsScene.Floor(size: 400f);
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
        // The driver joins a car that is already active. Its wheel list starts empty, so it must
        // be filled before the host runs or the axes would move nothing.
        TestDriver driver = body.sceneObject.AddComponent<TestDriver>();
        driver.wheels = wheels;
        host.RunSeconds(1f);

        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(3f);
        Assert.True(body.position.Z > 5f, $"drove forward to {body.position}");

        host.Input.SetAxis("Horizontal", 1f);
        // Throttle is still fully on here, so the car turns under power for four seconds before
        // both axes are released.
        host.RunSeconds(4f);
        host.Input.SetAxis("Horizontal", 0f);
        host.Input.SetAxis("Vertical", 0f);
        host.RunSeconds(1f);
        Assert.True(body.position.X > 3f, $"turned right to {body.position}");
        float heading = body.transform.eulerAngles.Y;
        // Excludes headings within 30° of straight ahead on either side, given as an angle that
        // wraps at 360.
        Assert.InRange(heading, 30f, 330f);
        Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitY) > 0.95f);
        // The car has interpolation on, so the drawn pose may differ from the simulated one; it
        // only has to stay within a metre of it.
        body.GetRenderPose(out Vector3 drawn, out _);
        Assert.True(Vector3.Distance(drawn, body.position) < 1f);
    }

    [Theory]
    [InlineData(8f)]
    [InlineData(15f)]
    public void KerbAtTownSpeedDoesNotFlipTheCar(float speed)
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor(size: 400f);
        var kerb = new SceneObject("Kerb");
        // Half the 0.15 m height lifts the kerb onto the floor. Even turned by 20° it ends near x
        // = -0.17, well short of the right wheels at 0.8, so only one side of the car is thrown
        // up.
        kerb.transform.position = new Vector3(-0.8f, 0.075f, 20f); // under the left wheels only
        kerb.transform.rotation = Rotation.Euler(new Vector3(0, 20, 0));
        kerb.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.15f, 0.4f);
        (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
        host.RunSeconds(1f);
        body.velocity = new Vector3(0, 0, speed);
        // The lowest uprightness of the whole run is kept, because a car that nearly rolls and
        // then lands on its wheels would pass a check made only at the end. The limit of 0.85
        // allows a tilt of about 32°.
        float minUp = 1f;
        for (int i = 0; i < 150; i++)
        {
            foreach (WheelCollider w in wheels[2..]) w.motorTorque = 200f;
            host.RunFrame();
            minUp = MathF.Min(minUp, Vector3.Dot(body.transform.up, Vector3.UnitY));
        }
        // With the body at z = 22 the rear axle is near 20.6, beyond the kerb's far edge at about
        // 20.4, so both left wheels have crossed.
        Assert.True(body.position.Z > 22f, $"got over the kerb: {body.position}");
        Assert.True(minUp > 0.85f, $"tilted to up·y = {minUp}");
        Assert.True(Vector3.Dot(body.transform.up, Vector3.UnitY) > 0.99f);
    }

    [Fact]
    public void HandbrakeLetsTheRearSlideOut()
    {
        float YawAfterTurn(bool handbrake)
        {
            using var host = new HeadlessHost(0.02f);
            PhysicsScene.Floor(size: 1000f);
            (RigidBody body, WheelCollider[] wheels) = PhysicsScene.Car(new Vector3(0, 1f, 0));
            host.RunSeconds(1f);
            body.velocity = new Vector3(0, 0, 15f);
            host.RunFrame();
            wheels[0].steerAngle = wheels[1].steerAngle = 15f;
            // Only the rear wheels are braked. The front pair keeps rolling and steering, so any
            // extra yaw comes from the tail losing its sideways hold.
            if (handbrake) wheels[2].brakeTorque = wheels[3].brakeTorque = 5000f;
            host.RunSeconds(0.8f);
            return body.transform.eulerAngles.Y;
        }
        // Both runs share speed, steering and duration and differ only in the handbrake, so the
        // yaw difference can be put down to it.
        float normal = YawAfterTurn(false), sliding = YawAfterTurn(true);
        Assert.True(sliding > normal + 10f, $"yaw {normal} without, {sliding} with the handbrake");
    }
}
