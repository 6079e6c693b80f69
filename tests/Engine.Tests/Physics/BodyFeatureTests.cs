/*
 * Runs small physics scenes in a HeadlessHost and checks what rigid bodies and colliders do over a
 * known number of frames. Tests build scene objects, advance the host, then compare transforms,
 * velocities, ray hits, contact counts or log lines. The argument to the host is the frame time:
 * 0.02 gives one physics step per frame, while the interpolation test uses 0.01 to stop between
 * two steps. Objects with several parts are created inactive and switched on once complete, so
 * that the body is built from all of them together. A second class checks that cloning an object
 * carries its physics settings along.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Engine.Tests.Persistence;
using P = SkyCab.Engine.Physics;

namespace SkyCab.Engine.Tests.Physics;

public class BodyFeatureTests
{
    [Fact]
    public void ChildCollidersMakeOneBodyWithTheirVolumeWeightedCentre()
    {
        using var host = new HeadlessHost(0.02f);
        var root = new SceneObject("Truck", active: false);
        root.transform.position = new Vector3(0, 10, 0);
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.useGravity = false;
        var cab = new SceneObject("Cab");
        cab.transform.SetParent(root.transform, false);
        cab.transform.localPosition = new Vector3(0, 0, 2);
        cab.AddComponent<BoxCollider>().size = new Vector3(1, 1, 1);
        var bed = new SceneObject("Bed");
        bed.transform.SetParent(root.transform, false);
        bed.transform.localPosition = new Vector3(0, 0, -1);
        bed.AddComponent<BoxCollider>().size = new Vector3(2, 1, 1); // twice the volume
        root.SetActive(true);

        // Colliders on child objects belong to the body on the root, although neither child has a
        // body of its own.
        Assert.Same(rb, cab.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Same(rb, bed.GetComponent<BoxCollider>()!.attachedRigidbody);
        Assert.Equal(0f, rb.centerOfMass.Z, 1e-4f); // (1·2 + 2·(−1)) / 3
        // The local centre is at zero, so the world centre is simply the root's position.
        Assert.Equal(new Vector3(0, 10, 0), rb.worldCenterOfMass);

        rb.SetCenterOfMass(new Vector3(0, 0, 1), keepInertia: true);
        // The root sits at z = 0, so the moved centre has world z = 1, and adding 10 gives 11.
        Assert.Equal(11f, rb.worldCenterOfMass.Z + 10f, 1e-4f);
        // A push through the new centre moves the body without turning it.
        rb.AddForceAtPosition(new Vector3(0, 100, 0), rb.worldCenterOfMass, ForceMode.Impulse);
        // The impulse shows up in the velocities after this step, so both are read afterwards.
        host.RunFrame();
        Assert.True(rb.angularVelocity.Length() < 1e-4f);
        Assert.True(rb.velocity.Y > 0f);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("turned")]
    [InlineData("scaled")]
    [InlineData("parent moved")]
    [InlineData("added to a built body with only its own collider, then moved")]
    public void ChildColliderPoseChangedAfterTheBodyWasBuiltMovesItsShape(string change)
    {
        using var host = new HeadlessHost(0.02f);
        var root = new SceneObject("Crane", active: false);
        RigidBody rb = root.AddComponent<RigidBody>();
        rb.isKinematic = true;
        var arm = new SceneObject("Arm").transform;
        arm.SetParent(root.transform, false);
        var boom = new SceneObject("Boom");
        boom.transform.SetParent(arm, false);
        bool addedLater = change.StartsWith("added");
        // Gives the root a small collider of its own, so that a body already exists when the boom
        // is added; at 0.1 to each side it stays clear of the probe ray.
        if (addedLater) root.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.2f, 0.2f);
        // Shared by both paths: the boom is added either before the body is built or after it has
        // already run a frame.
        BoxCollider AddBoom()
        {
            BoxCollider b = boom.AddComponent<BoxCollider>();
            b.size = new Vector3(1f, 1f, 6f); // along z: a ray down at x = 2 misses it
            return b;
        }
        BoxCollider box = addedLater ? null! : AddBoom();
        root.SetActive(true);
        host.RunFrame();
        if (addedLater)
        {
            box = AddBoom();
            host.RunFrame();
        }
        var probe = new Vector3(2f, 10f, 0f);
        // The ray has to miss first, or a hit after the change would prove nothing. The boom
        // covers x from -0.5 to 0.5 and the ray falls at x = 2.
        Assert.False(P.Raycast(probe, -Vector3.UnitY, out _, 20f));

        // Each change brings the boom under x = 2. Moving it covers 1.5 to 2.5, turning it lays
        // the length of 6 along x from -3 to 3, and scaling by 5 covers -2.5 to 2.5. In the
        // "parent moved" row the boom's own local pose stays the same, so the change has to be
        // noticed through its parent.
        switch (change)
        {
            case "moved": boom.transform.localPosition = new Vector3(2f, 0f, 0f); break;
            case "turned": boom.transform.localRotation = Rotation.Euler(new Vector3(0f, 90f, 0f)); break;
            case "scaled": boom.transform.localScale = new Vector3(5f, 1f, 1f); break;
            case "parent moved": arm.localPosition = new Vector3(2f, 0f, 0f); break;
            default: boom.transform.localPosition = new Vector3(2f, 0f, 0f); break;
        }
        host.RunFrame();

        Assert.True(P.Raycast(probe, -Vector3.UnitY, out RaycastHit hit, 20f), $"ray at x = 2 after the boom was {change}");
        // The shape must still report the same collider and body after it was moved, so game code
        // can tell what the ray struck.
        Assert.Same(box, hit.collider);
        Assert.Same(rb, box.attachedRigidbody);
    }

    [Fact]
    public void ChildColliderTooSmallToCollideIsNotRebuiltEveryStep()
    {
        using var host = new HeadlessHost(0.02f);
        using var log = new LogCapture();
        var root = new SceneObject("Kite", active: false);
        root.AddComponent<RigidBody>().useGravity = false;
        var tail = new SceneObject("Tail");
        tail.transform.SetParent(root.transform, false);
        // Shrinks the box to almost nothing along x, too thin to be given a collision shape.
        tail.transform.localScale = new Vector3(1e-7f, 1f, 1f);
        tail.AddComponent<BoxCollider>();
        root.SetActive(true);
        host.RunFrame();
        // The number itself does not matter; it is the baseline for the frames that follow.
        int warnings = log.Lines.Count(l => l.Level == LogLevel.Warn);
        Assert.True(warnings > 0, "the left-out box is reported");

        host.RunFrames(10);
        // A rebuild would report the box again, so an unchanged count over ten more steps shows
        // that it was left alone.
        Assert.Equal(warnings, log.Lines.Count(l => l.Level == LogLevel.Warn));
    }

    [Fact]
    public void KinematicMoveCarriesItToTheTargetAndPushesWhatIsInTheWay()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        RigidBody pusher = PhysicsScene.Box("Pusher", new Vector3(0, 0.5f, 0), Vector3.One, mass: 50f);
        pusher.isKinematic = true;
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(1.6f, 0.5f, 0), Vector3.One, mass: 1f);
        // Moves 0.05 per step, reaching x = 2.5 after 50 steps. The gap to the crate is 1.6 - 0.5
        // - 0.5 = 0.6, so they touch after about 12 steps.
        for (int i = 1; i <= 50; i++)
        {
            pusher.MovePosition(new Vector3(i * 0.05f, 0.5f, 0));
            host.RunFrame();
            // Checked on each step because a kinematic body must arrive exactly, whatever the
            // crate's weight does against it.
            Assert.Equal(i * 0.05f, pusher.position.X, 1e-3f);
        }
        // The pusher's front face ends at x = 3, so a crate that was pushed and not passed through
        // has its centre near 3.5; 2.5 leaves a wide margin.
        Assert.True(crate.position.X > 2.5f, $"crate at {crate.position}");
    }

    [Fact]
    public void MovingAStaticTriggerOntoABodyEntersIt()
    {
        using var host = new HeadlessHost(0.02f);
        var holder = new SceneObject("PickPoints");
        var zone = new SceneObject("PickPoint");
        zone.transform.SetParent(holder.transform, false);
        var box = zone.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.size = new Vector3(3, 3, 3);
        ContactLog log = zone.AddComponent<ContactLog>();
        RigidBody taxi = PhysicsScene.Box("Taxi", new Vector3(30, 5, 0), Vector3.One);
        taxi.useGravity = false;
        host.RunFrames(2);
        // The zone is still at the origin, 30 away from the taxi, so nothing may have entered yet.
        Assert.Equal(0, log.triggerEnter);
        holder.transform.position = new Vector3(30, 5, 0); // moving the parent moves the zone
        host.RunFrames(2);
        // Neither object has a velocity; the overlap comes from the transform change alone and
        // must count as one entry, even over two frames.
        Assert.Equal(1, log.triggerEnter);
        // Triggers are asked for explicitly. The zone's top is at y = 6.5 and the taxi's at 5.5,
        // so the ray meets the zone first.
        Assert.True(P.Raycast(new Vector3(30, 20, 0), -Vector3.UnitY, out RaycastHit hit, 30f, P.AllLayers, QueryTriggerInteraction.Collide));
        Assert.Same(box, hit.collider);
    }

    [Fact]
    public void MeshFloorHoldsABoxAndAnswersRays()
    {
        using var host = new HeadlessHost(0.02f);
        var ground = new SceneObject("Road");
        MeshCollider mesh = ground.AddComponent<MeshCollider>();
        // The vertex order makes both triangles face up: the edges (0,0,40) and (40,0,40) have a
        // cross product along +Y. Reversed indices would turn the floor over and fail the ray
        // checks below.
        mesh.SetMesh([new(-20, 0, -20), new(-20, 0, 20), new(20, 0, 20), new(20, 0, -20)], [0, 1, 2, 0, 2, 3]);
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        host.RunSeconds(3f);
        // A box of side 1 lying on y = 0 has its centre at 0.5.
        Assert.Equal(0.5f, crate.position.Y, 0.05f);
        Assert.True(P.Raycast(new Vector3(5, 5, -3), -Vector3.UnitY, out RaycastHit hit));
        Assert.False(P.Raycast(new Vector3(5, -5, -3), Vector3.UnitY, out _)); // back faces do not stop rays
        // The upward ray discards its result, so hit still describes the downward one.
        Assert.Same(mesh, hit.collider);
        Assert.Equal(5f, hit.distance, 0.01f);

        int warnings = 0;
        void Count(LogLevel l, string m) { if (l == LogLevel.Warn) warnings++; }
        Log.MessageLogged += Count;
        // The indices name vertices 1 and 2, but there is just one vertex. The mesh is refused
        // with a single warning, and the two triangles set before stay in use.
        try { mesh.SetMesh([Vector3.Zero], [0, 1, 2]); }
        finally { Log.MessageLogged -= Count; }
        Assert.Equal(1, warnings);
        Assert.Equal(2, mesh.triangleCount);
    }

    [Fact]
    public void InterpolatedPoseLiesBetweenTheLastTwoSteps()
    {
        using var host = new HeadlessHost(0.01f); // two frames per physics step
        RigidBody rb = PhysicsScene.Box("Drone", new Vector3(0, 10, 0), Vector3.One);
        rb.useGravity = false;
        rb.interpolation = true;
        rb.velocity = new Vector3(10, 0, 0);
        // Four frames of 0.01 make two full steps; the fifth adds half a step that has not been
        // simulated yet.
        host.RunFrames(4);
        host.RunFrame(); // half a step banked
        rb.GetRenderPose(out Vector3 drawn, out _);
        float exact = rb.position.X;
        // One step covers 10 × 0.02 = 0.2, so the drawn pose must lie strictly inside the last
        // 0.2. The margins rule out simply drawing either end.
        Assert.InRange(drawn.X, exact - 0.2f + 1e-3f, exact - 1e-3f);
        // Half a step banked puts the drawn pose midway: with the body at 0.4, it is drawn near
        // 0.3.
        Assert.Equal(exact - 0.1f, drawn.X, 0.02f);
    }

    [Fact]
    public void SleepAndWakeUp()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        rb.Sleep();
        host.RunFrames(5);
        Assert.True(rb.IsSleeping());
        // Exact equality is intended: gravity is on, and a sleeping body must not fall at all.
        Assert.Equal(10f, rb.position.Y);
        rb.WakeUp();
        host.RunFrames(5);
        Assert.False(rb.IsSleeping());
        Assert.True(rb.position.Y < 10f);
    }

    [Theory]
    [InlineData("moved")]
    [InlineData("parent moved")]
    [InlineData("pushed")]
    [InlineData("pushed at a point")]
    [InlineData("moved by MovePosition")]
    public void ASleepingBodyStillTakesWhatGameCodeDoesToIt(string action)
    {
        using var host = new HeadlessHost(0.02f);
        var holder = new SceneObject("Holder");
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), Vector3.One);
        // The holder stands at the origin, so the crate stays at x = 0 until a row acts on it.
        rb.transform.SetParent(holder.transform);
        // Without gravity, any movement after this point comes from the action under test.
        rb.useGravity = false;
        rb.Sleep();
        host.RunFrames(5);
        Assert.True(rb.IsSleeping());

        // The rows reach the body by different routes: its own transform, a parent's transform,
        // forces, and a requested move. Each has to get through to a body that is asleep.
        switch (action)
        {
            case "moved": rb.transform.position = new Vector3(3, 10, 0); break;
            case "parent moved": holder.transform.position = new Vector3(3, 0, 0); break;
            case "pushed": rb.AddForce(new Vector3(3000, 0, 0)); break;
            // The force acts at the crate's centre, so it pushes without turning.
            case "pushed at a point": rb.AddForceAtPosition(new Vector3(3000, 0, 0), new Vector3(0, 10, 0)); break;
            case "moved by MovePosition": rb.MovePosition(new Vector3(3, 10, 0)); break;
        }
        host.RunFrames(2);

        Assert.True(rb.position.X > 0.5f, $"{action}: the transform went along (x = {rb.position.X})");
        // The transform and the physics body hold the pose separately, so both are checked; a
        // change that reached just one of them would leave the object drawn in one place and
        // colliding in another.
        Assert.True(rb.worldCenterOfMass.X > 0.5f, $"{action}: so did the physics body (x = {rb.worldCenterOfMass.X})");
        Assert.True(Vector3.Distance(rb.worldCenterOfMass, rb.position) < 1e-3f, $"{action}: body and transform agree");
    }

    [Fact]
    public void DebugViewListsEveryShapeWithItsState()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        var ball = new SceneObject("Ball");
        ball.AddComponent<SphereCollider>().radius = 2f;
        var pole = new SceneObject("Pole");
        pole.AddComponent<CapsuleCollider>().isTrigger = true;
        PhysicsScene.Car(new Vector3(0, 5, 0));
        var shapes = new List<DebugShape>();
        // No frame has run yet, so shapes must be listed as soon as their objects exist.
        PhysicsDebug.CollectShapes(shapes);
        Assert.Equal(2, shapes.Count(s => s.kind == DebugShapeKind.Box)); // floor and car body
        Assert.Equal(4, shapes.Count(s => s.kind == DebugShapeKind.Wheel));
        DebugShape sphere = Assert.Single(shapes, s => s.kind == DebugShapeKind.Sphere);
        Assert.Equal(2f, sphere.radius);
        // A trigger gets its own colour, whatever kind of shape it is.
        Assert.Equal(PhysicsDebug.TriggerColor, Assert.Single(shapes, s => s.kind == DebugShapeKind.Capsule).color);
        Assert.Contains(shapes, s => s.kind == DebugShapeKind.Box && s.color == PhysicsDebug.DynamicColor);
    }
}

/// <summary>
/// Checks that Instantiate copies the values of physics components, on the object itself and on its
/// children, into new components.
/// </summary>
public class PhysicsCloneTests
{
    [Fact]
    public void A_clone_keeps_its_colliders_body_and_wheel_settings()
    {
        using var host = new HeadlessHost(0.02f);
        // Stays inactive throughout, so the settings are copied as plain values without the
        // physics world taking part.
        var original = new SceneObject("Crate", active: false);
        BoxCollider box = original.AddComponent<BoxCollider>();
        // Three different lengths, so that swapped axes would show.
        box.size = new Vector3(3, 4, 5);
        box.center = new Vector3(0, 1, 0);
        box.isTrigger = true;
        RigidBody rb = original.AddComponent<RigidBody>();
        rb.mass = 7f;
        rb.drag = 0.3f;
        rb.isKinematic = true;
        rb.useGravity = false;
        rb.interpolation = true;
        var axle = new SceneObject("Wheel");
        axle.transform.SetParent(original.transform, false);
        WheelCollider wheel = axle.AddComponent<WheelCollider>();
        wheel.radius = 0.5f;
        wheel.suspensionDistance = 0.2f;

        SceneObject copy = SceneObject.Instantiate(original);
        BoxCollider copiedBox = copy.GetComponent<BoxCollider>()!;
        RigidBody copiedBody = copy.GetComponent<RigidBody>()!;
        // The copy is inactive like its source, so the search has to include inactive objects to
        // find the wheel.
        WheelCollider copiedWheel = copy.GetComponentInChildren<WheelCollider>(includeInactive: true)!;
        Assert.Equal((new Vector3(3, 4, 5), new Vector3(0, 1, 0), true), (copiedBox.size, copiedBox.center, copiedBox.isTrigger));
        Assert.Equal((7f, 0.3f, true, false, true), (copiedBody.mass, copiedBody.drag, copiedBody.isKinematic, copiedBody.useGravity, copiedBody.interpolation));
        Assert.Equal((0.5f, 0.2f), (copiedWheel.radius, copiedWheel.suspensionDistance));
        // Equal values alone would also fit a reference to the original's wheel, so the copy must
        // be a separate component.
        Assert.NotSame(wheel, copiedWheel);
    }
}
