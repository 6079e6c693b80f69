/*
 * Pins how a rigid body moves under gravity, drag, forces and contacts, and how it answers bad
 * input. Each test opens a `HeadlessHost` with a 0.02 s step, adds bodies through `PhysicsScene`,
 * runs frames and compares the state with a value worked out by hand. The host must exist before
 * the bodies and outlive the checks. Tests that listen to the static `Log.MessageLogged` event
 * detach in a finally block, so a failure leaves no handler behind for later tests.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Physics;

public class RigidBodyTests
{
    [Fact]
    public void FreeFallFollowsHalfGTSquared()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Ball", new Vector3(0, 100, 0), Vector3.One);
        host.RunFrames(50);
        float t = 50 * 0.02f;
        // With t = 1 s this is 100 − 4.905 = 95.095, and the allowed error is 0.196 m either way.
        float expected = 100f - 0.5f * 9.81f * t * t;
        // Step integration lags the exact curve by at most g·t·dt.
        Assert.InRange(rb.position.Y, expected - 9.81f * t * 0.02f, expected + 9.81f * t * 0.02f);
        Assert.Equal(-9.81f * t, rb.velocity.Y, 0.25f);
    }

    /// <summary>
    /// Each step divides the speed by 1 + drag · dt = 1.04, which leaves 10 / 1.04^25 ≈ 3.75 after
    /// 25 steps. Smooth exponential decay would give about 3.68, which the 0.01 tolerance tells
    /// apart.
    /// </summary>
    [Fact]
    public void DragDividesSpeedEveryStep()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Puck", new Vector3(0, 10, 0), Vector3.One);
        rb.useGravity = false;
        rb.drag = 2f;
        rb.velocity = new Vector3(10, 0, 0);
        host.RunFrames(25);
        Assert.Equal(10f / MathF.Pow(1f + 2f * 0.02f, 25), rb.velocity.X, 0.01f);
    }

    [Fact]
    public void BoxComesToRestOnTheFloor()
    {
        using var host = new HeadlessHost(0.02f);
        PhysicsScene.Floor();
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 3, 0), Vector3.One, mass: 5f);
        host.RunSeconds(4f);
        // The centre of a unit box rests half its height, 0.5, above the floor surface at y = 0.
        Assert.Equal(0.5f, rb.position.Y, 0.05f);
        Assert.True(rb.velocity.Length() < 0.05f);
        Assert.True(Vector3.Dot(rb.transform.up, Vector3.UnitY) > 0.999f);
    }

    [Fact]
    public void VelocityChangeInOwnAxesFollowsTheRotation()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Drone", new Vector3(0, 10, 0), Vector3.One);
        rb.useGravity = false;
        rb.rotation = Rotation.Euler(new Vector3(0, 90, 0));
        host.RunFrame();
        // A turn of 90° about y carries the body's own +z onto world +x. The speed is read with no
        // frame in between, so a velocity change has to show at once.
        rb.AddRelativeForce(new Vector3(0, 0, 5), ForceMode.VelocityChange);
        Assert.Equal(5f, rb.velocity.X, 0.001f);
        Assert.Equal(0f, rb.velocity.Z, 0.001f);
    }

    /// <summary>
    /// Force and Acceleration are spread over the step, 100 · 0.02 = 2, while Impulse and
    /// VelocityChange act in full. A mass of 1 kg makes the two members of each pair agree, so
    /// these rows do not tell whether mass is divided out.
    /// </summary>
    [Theory]
    [InlineData(ForceMode.Force, 2f)]          // 100 N for one 0.02 s step on 1 kg
    [InlineData(ForceMode.Acceleration, 2f)]
    [InlineData(ForceMode.Impulse, 100f)]
    [InlineData(ForceMode.VelocityChange, 100f)]
    public void ForceModesScaleAsDocumented(ForceMode mode, float expectedSpeed)
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Puck", new Vector3(0, 10, 0), Vector3.One, mass: 1f);
        rb.useGravity = false;
        rb.angularDrag = 0f;
        rb.AddForce(new Vector3(100, 0, 0), mode);
        host.RunFrame();
        Assert.Equal(expectedSpeed, rb.velocity.X, 0.01f);
    }

    [Fact]
    public void FrozenRotationAxesHoldUnderOffCentreForces()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Drone", new Vector3(0, 10, 0), Vector3.One);
        rb.useGravity = false;
        rb.constraints = RigidbodyConstraints.FreezeRotationX | RigidbodyConstraints.FreezeRotationZ;
        for (int i = 0; i < 30; i++)
        {
            // The offset crossed with the force gives a torque of (−0.5, −0.5, 1), so all three
            // axes are pushed and the freeze has to cancel x and z while y still spins up.
            rb.AddForceAtPosition(new Vector3(3, 5, 4), rb.position + new Vector3(0.5f, 0.5f, 0.5f));
            host.RunFrame();
        }
        Assert.Equal(0f, rb.angularVelocity.X, 1e-4f);
        Assert.Equal(0f, rb.angularVelocity.Z, 1e-4f);
        Assert.True(MathF.Abs(rb.angularVelocity.Y) > 0.1f);
        Assert.True(Vector3.Dot(rb.transform.up, Vector3.UnitY) > 0.9999f);
    }

    /// <summary>
    /// Five bad writes must give exactly five warnings, each naming the body, and the frames run
    /// afterwards must add none. The old mass of 2 stays, and position and velocity stay finite.
    /// </summary>
    [Fact]
    public void BadValuesAreRefusedWithAWarning()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Crate", new Vector3(0, 10, 0), Vector3.One, mass: 2f);
        var warnings = new List<string>();
        void Capture(LogLevel level, string message) { if (level == LogLevel.Warn) warnings.Add(message); }
        Log.MessageLogged += Capture;
        try
        {
            rb.mass = 0f;
            rb.mass = -1f;
            rb.AddForce(new Vector3(float.NaN, 0, 0));
            rb.velocity = new Vector3(float.PositiveInfinity, 0, 0);
            rb.gameObjectBoxSize(Vector3.Zero);
            host.RunFrames(5);
        }
        finally { Log.MessageLogged -= Capture; }
        Assert.Equal(2f, rb.mass);
        Assert.True(JitterFinite(rb.position) && JitterFinite(rb.velocity));
        Assert.Equal(5, warnings.Count);
        Assert.All(warnings, w => Assert.Contains("Crate", w));
    }

    /// <summary>
    /// The body starts 1 m above y = −100 and keeps being simulated for 2 s, so a report repeated
    /// on each frame below the limit would push the count past 1.
    /// </summary>
    [Fact]
    public void FallingOutOfTheLevelIsReportedOnce()
    {
        using var host = new HeadlessHost(0.02f);
        RigidBody rb = PhysicsScene.Box("Lost", new Vector3(0, -99, 0), Vector3.One);
        int reports = 0;
        void Capture(LogLevel level, string message) { if (message.Contains("fell below")) reports++; }
        Log.MessageLogged += Capture;
        try { host.RunSeconds(2f); }
        finally { Log.MessageLogged -= Capture; }
        Assert.True(rb.position.Y < -100f);
        Assert.Equal(1, reports);
    }

    /// <summary>
    /// Two runs, each in a fresh host, must agree with no tolerance. The boxes are 1.1 m apart in
    /// height but shifted by just 0.3 and 0.2 sideways, so they land on one another and the contact
    /// solver takes part in the result.
    /// </summary>
    [Fact]
    public void SameStartSameInputsSameResult()
    {
        Vector3 Run()
        {
            using var host = new HeadlessHost(0.02f);
            PhysicsScene.Floor();
            var bodies = new List<RigidBody>();
            for (int i = 0; i < 6; i++) bodies.Add(PhysicsScene.Box($"B{i}", new Vector3(i * 0.3f, 1 + i * 1.1f, i * 0.2f), Vector3.One));
            host.RunSeconds(3f);
            Vector3 sum = Vector3.Zero;
            // Weights of 1 to 6 keep two bodies that traded places from giving the same sum.
            foreach (RigidBody b in bodies) sum += b.position * (bodies.IndexOf(b) + 1);
            return sum;
        }
        Assert.Equal(Run(), Run());
    }

    private static bool JitterFinite(Vector3 v) => float.IsFinite(v.X) && float.IsFinite(v.Y) && float.IsFinite(v.Z);
}

/// <summary>
/// The body must carry a `BoxCollider`, because the lookup result is used without a null check.
/// </summary>
internal static class BoxSizeExtension
{
    /// <summary>Tries a zero size on the body's box collider.</summary>
    public static void gameObjectBoxSize(this RigidBody rb, Vector3 size) => rb.GetComponent<BoxCollider>()!.size = size;
}
