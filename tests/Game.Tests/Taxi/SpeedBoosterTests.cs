/*
 * Moves a rider onto a booster pad and follows the boost from entry to its end, and the pad to its
 * removal. Pad builds both objects and leaves the rider placed on the pad but not yet noticed, so
 * each test has to run frames before the entry takes effect. FakeBike stands for whatever
 * implements IBoostableBike; a rider without it must leave the pad idle.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Taxi;

public class SpeedBoosterTests : GameTestBase
{
    /// <summary>
    /// The starting values 100, 80 and 1 differ from each other, so giving one back to the wrong
    /// property would show.
    /// </summary>
    private sealed class FakeBike : Behaviour, IBoostableBike
    {
        public float power { get; set; } = 100f;
        public float forwardSpeedLimit { get; set; } = 80f;
        public float stiffness { get; set; } = 1f;
        public RigidBody? body => GetComponent<RigidBody>();
    }

    private (SpeedBooster pad, SceneObject rider) Pad(float seconds, bool bike)
    {
        host.FrameTime = 0.02f;
        var padObject = new SceneObject("Booster");
        BoxCollider trigger = padObject.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4f, 2f, 4f);
        trigger.isTrigger = true;
        SpeedBooster pad = padObject.AddComponent<SpeedBooster>();
        pad.time = seconds;
        // The rider stays inactive until its collider, body and bike are all attached, so it
        // enters the scene complete.
        var rider = new SceneObject("Rider", active: false);
        rider.transform.position = new Vector3(0f, 0f, 10f);
        rider.AddComponent<BoxCollider>().size = Vector3.One;
        rider.AddComponent<RigidBody>().isKinematic = true;
        if (bike) rider.AddComponent<FakeBike>();
        rider.SetActive(true);
        // This frame runs with the rider still clear of the pad: the trigger ends at z = 2 and the
        // rider's box begins at 9.5. The move that follows is therefore a real entry.
        host.RunFrame();
        rider.transform.position = Vector3.Zero; // rides onto the pad
        return (pad, rider);
    }

    [Fact]
    public void ABoostRaisesTheBikeForItsTimeThenGivesBackItsValuesAndUsesThePadUp()
    {
        (SpeedBooster pad, SceneObject rider) = Pad(0.5f, bike: true);
        var bike = rider.GetComponent<FakeBike>()!;
        host.RunFrames(2);
        Assert.True(GameConstants.isBoosting);
        Assert.Equal((SpeedBooster.BoostPower, SpeedBooster.BoostSpeedLimit, SpeedBooster.BoostStiffness), (bike.power, bike.forwardSpeedLimit, bike.stiffness));
        // With the two frames before it this makes 0.64 s, just past the 0.5 s boost.
        host.RunSeconds(0.6f);
        Assert.False(GameConstants.isBoosting);
        Assert.Equal((100f, 80f, 1f), (bike.power, bike.forwardSpeedLimit, bike.stiffness));
        Assert.False(pad.isDestroyed);
        // The pad outlives its boost, so it is checked twice: still there at 0.64 s, gone by about
        // 1.74 s.
        host.RunSeconds(1.1f);
        Assert.True(pad.isDestroyed);
    }

    [Fact]
    public void APadWithNoTimeEndsTheBoostInTheFirstFrameAfterTheEntry()
    {
        (_, SceneObject rider) = Pad(0f, bike: true);
        var bike = rider.GetComponent<FakeBike>()!;
        host.RunFrames(3);
        Assert.False(GameConstants.isBoosting);
        Assert.Equal(100f, bike.power);
    }

    [Fact]
    public void TheTaxiIsIgnored()
    {
        (SpeedBooster pad, _) = Pad(1f, bike: false);
        host.RunFrames(3);
        Assert.False(GameConstants.isBoosting);
        Assert.Null(pad.bike);
    }
}
