/*
 * Checks the enter, stay and exit callbacks of triggers and solid contacts, along with ignored
 * pairs and the release of ended ones. ContactLog components count the calls on one or both sides
 * of a pair, and the tests compare those counts with the number of frames run. The exact counts
 * rest on the host making one physics step per frame at 0.02 s. Several tests first let a crate
 * fall asleep, since a sleeping pair must go on reporting as if it were awake.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.Physics;

public class ContactTests
{
    private static (SceneObject zone, ContactLog zoneLog) Zone(Vector3 at)
    {
        // The trigger flag and the log are set while the zone is inactive, so it never takes part
        // in a step as a solid box or without its listener.
        var zone = new SceneObject("Zone", active: false);
        zone.transform.position = at;
        var box = zone.AddComponent<BoxCollider>();
        box.size = new Vector3(4, 4, 4);
        box.isTrigger = true;
        ContactLog log = zone.AddComponent<ContactLog>();
        zone.SetActive(true);
        return (zone, log);
    }

    [Fact]
    public void TriggerReportsStayEveryStepAndExitOnLeaving()
    {
        using var host = new HeadlessHost(0.02f);
        (_, ContactLog zoneLog) = Zone(new Vector3(0, 10, 0));
        RigidBody car = PhysicsScene.Box("Taxi", new Vector3(0, 10, 0), Vector3.One);
        car.useGravity = false;
        ContactLog carLog = car.sceneObject.AddComponent<ContactLog>();
        // The first of the ten frames brings the enter and the other nine a stay each; enter and
        // stay do not fall in the same step.
        host.RunFrames(10);
        Assert.Equal(1, zoneLog.triggerEnter);
        Assert.Equal(9, zoneLog.triggerStay);
        Assert.Equal(1, carLog.triggerEnter);
        Assert.Equal(9, carLog.triggerStay);
        Assert.Equal(0, zoneLog.collisionEnter);

        // At x = 20 the box is far outside the zone, whose side is at x = 2. The step that notices
        // this reports the exit alone, so the stay count remains at 9.
        car.position = new Vector3(20, 10, 0);
        host.RunFrames(2);
        Assert.Equal(1, zoneLog.triggerExit);
        Assert.Equal(1, carLog.triggerExit);
        Assert.Equal(9, zoneLog.triggerStay);
    }

    [Theory]
    [InlineData("disable collider", 2)]
    [InlineData("deactivate object", 2)]
    [InlineData("destroy object", 3)] // destruction waits for the end of the frame, after that frame's step
    public void TriggerExitsWhenTheOtherSideGoesAway(string how, int expectedStays)
    {
        using var host = new HeadlessHost(0.02f);
        (_, ContactLog zoneLog) = Zone(new Vector3(0, 10, 0));
        RigidBody car = PhysicsScene.Box("Taxi", new Vector3(0, 10, 0), Vector3.One);
        car.useGravity = false;
        // Three frames give one enter and two stays. Disabling or deactivating acts before the
        // next step and leaves the count at 2, while a destroyed object is still there for one
        // more step and makes it 3.
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerEnter);
        switch (how)
        {
            case "disable collider": car.GetComponent<BoxCollider>()!.enabled = false; break;
            case "deactivate object": car.sceneObject.SetActive(false); break;
            default: SceneObject.Destroy(car.sceneObject); break;
        }
        host.RunFrames(3);
        Assert.Equal(1, zoneLog.triggerExit);
        Assert.Equal(1, zoneLog.triggerEnter);
        Assert.Equal(expectedStays, zoneLog.triggerStay);
    }

    [Fact]
    public void CollisionEnterCarriesTheNormalTowardTheReceiver()
    {
        using var host = new HeadlessHost(0.02f);
        SceneObject floor = PhysicsScene.Floor();
        ContactLog floorLog = floor.AddComponent<ContactLog>();
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        ContactLog crateLog = crate.sceneObject.AddComponent<ContactLog>();
        host.RunSeconds(2f);
        Assert.Equal(1, crateLog.collisionEnter);
        Assert.Equal(1, floorLog.collisionEnter);
        Assert.Same(floor.GetComponent<BoxCollider>(), crateLog.lastOther);
        // Both sides describe the same contact with opposite normals: the crate on top receives
        // one pointing up and the floor one pointing down.
        Assert.True(Vector3.Dot(crateLog.lastNormal, Vector3.UnitY) > 0.99f, $"crate normal {crateLog.lastNormal}");
        Assert.True(Vector3.Dot(floorLog.lastNormal, -Vector3.UnitY) > 0.99f, $"floor normal {floorLog.lastNormal}");
        // Resting (and later asleep) it keeps reporting stay every step.
        int stay = crateLog.collisionStay;
        host.RunFrames(10);
        Assert.Equal(stay + 10, crateLog.collisionStay);
        Assert.Equal(0, crateLog.collisionExit);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void ASleepingCrateKeepsTouchingTheFloorUntilItIsLiftedOff(bool kinematicFloor)
    {
        using var host = new HeadlessHost(0.02f);
        SceneObject floor = PhysicsScene.Floor();
        // Gives the floor a body of its own, so the same resting pair is also tested with a
        // kinematic body in place of a plain static collider.
        if (kinematicFloor) floor.AddComponent<RigidBody>().isKinematic = true;
        // The crate's underside starts only 0.1 m above the floor, for a short drop that lands
        // once and settles quickly.
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One);
        ContactLog log = crate.sceneObject.AddComponent<ContactLog>();
        Assert.True(host.RunUntil(() => crate.IsSleeping(), 10f), "the crate settles and sleeps");
        int stay = log.collisionStay;
        host.RunFrames(30);
        Assert.True(crate.IsSleeping());
        Assert.Equal(stay + 30, log.collisionStay);
        Assert.Equal(1, log.collisionEnter);
        Assert.Equal(0, log.collisionExit);

        // The move has to end the contact even though the crate was asleep. From 5 m up it falls
        // only about 2 cm in three frames, so no second enter can occur.
        crate.position = new Vector3(0, 5, 0);
        host.RunFrames(3);
        Assert.Equal(1, log.collisionExit);
        Assert.Equal(1, log.collisionEnter);
    }

    [Theory]
    [InlineData("crate")]
    [InlineData("floor")]
    [InlineData("crate, after another component left it")]
    [InlineData("crate, switched off while it rests and on again")]
    public void AListenerAddedToASleepingPairHearsItStayTouching(string where)
    {
        using var host = new HeadlessHost(0.02f);
        SceneObject floor = PhysicsScene.Floor();
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(0, 0.6f, 0), Vector3.One);
        // The lamp is a component with no interest in contacts, present from the start so that one
        // case can remove it again.
        Light lamp = crate.sceneObject.AddComponent<Light>();
        bool switchedOff = where.Contains("switched off");
        // Only the switched-off case has a log during the landing; in the other cases the enter
        // happens with nobody there to hear it.
        ContactLog? early = switchedOff ? crate.sceneObject.AddComponent<ContactLog>() : null;
        Assert.True(host.RunUntil(() => crate.IsSleeping(), 10f), "the crate settles and sleeps");
        if (early != null) early.enabled = false; // now nobody in the world listens
        host.RunFrames(5); // nobody listens yet: the pair is looked at and found quiet

        if (where.Contains("left"))
        {
            SceneObject.Destroy(lamp); // same count of components once the listener comes, another last one
            host.RunFrame();
        }
        ContactLog log = early ?? (where.StartsWith("floor") ? floor : crate.sceneObject).AddComponent<ContactLog>();
        // The early log has already counted stays from before it was switched off, so only the
        // increase from here on is judged.
        int stay = log.collisionStay;
        log.enabled = true;
        host.RunFrames(5);

        Assert.True(crate.IsSleeping());
        // Four of the five frames are enough, which leaves one for the pair to notice its new
        // listener.
        Assert.True(log.collisionStay - stay >= 4, $"{where}: {log.collisionStay - stay} stay calls");
        // The pair never stopped touching while nobody listened: no fresh enter, no exit.
        Assert.Equal(switchedOff ? 1 : 0, log.collisionEnter);
        Assert.Equal(0, log.collisionExit);
    }

    [Fact]
    public void IgnoredLayersAndPairsPassThrough()
    {
        using var host = new HeadlessHost(0.02f);
        SceneObject floor = PhysicsScene.Floor();
        // The ghost on layer 8 is let through by its layer, while the other box keeps its default
        // layer and is let through as a single pair.
        floor.layer = 9;
        RigidBody ghost = PhysicsScene.Box("Ghost", new Vector3(0, 2, 0), Vector3.One);
        ghost.sceneObject.layer = 8;
        RigidBody other = PhysicsScene.Box("Other", new Vector3(5, 2, 0), Vector3.One);
        // The full name is needed because this namespace itself ends in Physics, so the short name
        // would mean the namespace and not the class.
        SkyCab.Engine.Physics.IgnoreLayerCollision(8, 9);
        SkyCab.Engine.Physics.IgnoreCollision(other.GetComponent<Collider>()!, floor.GetComponent<Collider>()!);
        // A second of free fall drops the boxes about 4.9 m, from 2 to near -3. Held by the floor
        // they would rest at 0.5, so -1 tells the two outcomes apart clearly.
        host.RunSeconds(1f);
        Assert.True(ghost.position.Y < -1f);
        Assert.True(other.position.Y < -1f);
    }

    [Fact]
    public void Pairs_that_ended_keep_nothing_of_their_objects_alive()
    {
        // The world outlives the scenes: a pooled pair that still named its colliders kept a whole
        // ended level (its city and every object in it) in memory, level after level.
        using var host = new HeadlessHost(0.02f);
        WeakReference gone = LandACrateAndDestroyBoth(host);
        // Destruction takes effect at the end of a frame, and the contacts end in a step after
        // that, so a few frames must pass before memory is checked.
        host.RunFrames(3);
        // The first collection may only queue finalizers; once they have run, the second can
        // reclaim what they were holding.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.False(gone.IsAlive, "a destroyed crate is still reachable after its contacts ended");
    }

    /// <summary>
    /// Kept out of line so that its locals vanish with its stack frame. Inlined, they could live on
    /// in the test method and keep the crate reachable by themselves.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static WeakReference LandACrateAndDestroyBoth(HeadlessHost host)
    {
        SceneObject floor = PhysicsScene.Floor();
        RigidBody crate = PhysicsScene.Box("Crate", new Vector3(0, 2, 0), Vector3.One);
        ContactLog log = crate.sceneObject.AddComponent<ContactLog>();
        host.RunSeconds(2f);
        // Makes sure a contact pair really existed; without one the memory check would pass and
        // prove nothing.
        Assert.True(log.collisionEnter > 0, "the crate never touched the floor");
        SceneObject.Destroy(crate.sceneObject);
        SceneObject.Destroy(floor);
        return new WeakReference(crate.sceneObject);
    }
}
