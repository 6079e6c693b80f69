/*
 * Drives the cab at set speeds into situations that could upset it, and judges the result by how
 * upright it stays and how far it turns. The kerb test watches the tilt on every frame, since a
 * cab that nearly rolled could look fine at the end. The handbrake test runs the same turn twice
 * in separate hosts and compares the yaw.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Taxi;

/// <summary>How the cab feels on the keyboard: a kerb does not flip it, the handbrake swings the tail.</summary>
public class TaxiHandlingTests : TaxiTestBase
{
    [Theory]
    [InlineData(8f)]
    [InlineData(16f)]
    public void AKerbAtTownSpeedDoesNotFlipTheCab(float speed)
    {
        TaxiRig rig = BuildTaxi();
        var kerb = new SceneObject("Kerb");
        kerb.transform.position = new Vector3(-0.8f, 0.08f, 25f); // under the left wheels only
        kerb.transform.rotation = Rotation.Euler(0f, 25f, 0f);
        kerb.AddComponent<BoxCollider>().size = new Vector3(1.2f, 0.16f, 0.4f);
        // Half a second lets the cab settle on its wheels, so the tilt measured later comes from
        // the kerb and not from the drop at the start.
        host.RunSeconds(0.5f);
        rig.carRigidbody.velocity = new Vector3(0f, 0f, speed);
        host.Input.SetAxis("Vertical", 0.3f);
        float minUp = 1f;
        // 200 frames are 4 s. At a steady 8 m/s that is 32 m, enough for the slower case to pass
        // the kerb at 25 m.
        for (int i = 0; i < 200; i++)
        {
            host.RunFrame();
            minUp = MathF.Min(minUp, Vector3.Dot(rig.carBody.transform.up, Vector3.UnitY));
        }
        Assert.True(rig.carBody.transform.position.Z > 28f, $"went over the kerb: {rig.carBody.transform.position}");
        // 0.85 allows a lean of about 32 degrees on the way over; the final check allows only
        // about 11.
        Assert.True(minUp > 0.85f, $"tilted to up·y {minUp}");
        Assert.True(Vector3.Dot(rig.carBody.transform.up, Vector3.UnitY) > 0.98f);
    }

    [Fact]
    public void TheHandbrakeSwingsTheTailOut()
    {
        // Each call has its own host, floor and taxi, so the handbrake is the only difference
        // between the two runs.
        float YawAfterTurn(bool handbrake)
        {
            using var host2 = new HeadlessHost(0.02f);
            var floor = new SceneObject("Floor");
            floor.transform.position = new Vector3(0f, -0.5f, 0f);
            floor.AddComponent<BoxCollider>().size = new Vector3(800f, 1f, 800f);
            TaxiRig rig = TaxiPrefab.Build();
            host2.RunSeconds(0.5f);
            rig.carRigidbody.velocity = new Vector3(0f, 0f, 16f);
            host2.Input.SetAxis("Horizontal", 1f);
            if (handbrake) host2.Input.Press(Key.Space);
            host2.RunSeconds(1.2f);
            Assert.True(Vector3.Dot(rig.carBody.transform.up, Vector3.UnitY) > 0.9f, "on its wheels");
            return Mathf.DeltaAngle(0f, rig.carBody.transform.eulerAngles.Y);
        }
        // The base class's host is closed first, and each run closes its own on return, so no two
        // hosts are open together.
        host.Dispose();
        float plain = YawAfterTurn(false), slide = YawAfterTurn(true);
        Assert.True(plain > 5f, $"turns without the handbrake: {plain}");
        Assert.True(slide > plain + 15f, $"handbrake {slide}° vs {plain}°");
    }
}
