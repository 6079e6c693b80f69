/*
 * Takes one taxi through a whole trip in a single test: drive off, turn, brake, fly, climb and
 * land. LoadGround brings up the test scene and hands over its rig, and from then on only the
 * input axes and the F key act on the taxi. Each stage starts from the state the one before it
 * left, so the stages cannot be reordered.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Taxi;

/// <summary>The taxi on the test ground, driven only through injected input, as a player would.</summary>
public class TaxiDriveTests : GameTestBase
{
    private TaxiRig LoadGround()
    {
        // The flag is static and may have been changed elsewhere, so it is set before the scene
        // loads. The rig is read only after frames have run.
        TaxiTestScene.startInFlight = false;
        TaxiTestScene.Register();
        Scenes.Load(TaxiTestScene.SceneName);
        host.RunFrames(3);
        return TaxiTestScene.rig!;
    }

    /// <summary>
    /// Gives the cosine of the tilt: 1 when level, 0 when lying on a side, negative when upside
    /// down. A limit of 0.98 allows about 11 degrees.
    /// </summary>
    private static float Upright(TaxiRig rig) => Vector3.Dot(rig.carBody.transform.up, Vector3.UnitY);

    [Fact]
    public void DrivesTurnsStopsFliesClimbsAndLands()
    {
        TaxiRig rig = LoadGround();
        host.RunSeconds(1f);
        Vector3 start = rig.carBody.transform.position;
        Assert.All(rig.wheels, w => Assert.True(w.isGrounded, $"{w.sceneObject.name} on the ground at rest"));

        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(3f);
        Vector3 p = rig.carBody.transform.position;
        Assert.True(p.Z - start.Z > 10f, $"drove forward to {p}");
        Assert.True(rig.car.speed > 6f, $"speed {rig.car.speed}");
        Assert.InRange(MathF.Abs(p.X - start.X), 0f, 1f);

        host.Input.SetAxis("Horizontal", 1f);
        host.RunSeconds(1.5f);
        host.Input.SetAxis("Horizontal", 0f);
        float heading = rig.carBody.transform.eulerAngles.Y;
        Assert.InRange(heading, 20f, 180f);
        Assert.True(rig.carBody.transform.position.X > start.X + 2f, "turned right");

        // The axis is let go as soon as the speed is under 0.3, and a further second without input
        // must leave the taxi at rest.
        host.Input.SetAxis("Vertical", -1f);
        Assert.True(host.RunUntil(() => MathF.Abs(rig.car.speed) < 0.3f, 6f), $"stopped; still at {rig.car.speed}");
        host.Input.SetAxis("Vertical", 0f);
        host.RunSeconds(1f);
        Assert.InRange(rig.car.speed, -0.3f, 0.3f);
        Assert.True(Upright(rig) > 0.98f, "on its wheels");

        // This height, taken at rest on the wheels, is the reference for both the climb of 5 m and
        // the landing within 0.3 m.
        float groundY = rig.carBody.transform.position.Y;
        host.Input.Tap(Key.F);
        host.RunFrames(2);
        Assert.Equal(ControlsSwitcher.Control.Aeroplane, rig.switcher.currentControl);
        host.Input.SetAxis("Vertical", 1f);
        host.RunSeconds(3f);
        float flyingY = rig.carBody.transform.position.Y;
        Assert.True(flyingY > groundY + 5f, $"climbed from {groundY} to {flyingY}");
        Assert.True(flyingY <= rig.align.flyHeightLimit + 0.01f);

        // The climb input is released before the switch, so the taxi does not enter Car mode with
        // the throttle held.
        host.Input.SetAxis("Vertical", 0f);
        host.Input.Tap(Key.F);
        host.RunFrames(2);
        Assert.Equal(ControlsSwitcher.Control.Car, rig.switcher.currentControl);
        host.Input.SetAxis("Vertical", -1f);
        host.RunSeconds(6f);
        Assert.True(rig.carBody.transform.position.Y < groundY + 0.3f, $"landed at {rig.carBody.transform.position}");
        Assert.All(rig.wheels, w => Assert.True(w.isGrounded, $"{w.sceneObject.name} back on the ground"));
        Assert.True(Upright(rig) > 0.95f, $"landed on its wheels (up·y {Upright(rig)})");
    }
}
