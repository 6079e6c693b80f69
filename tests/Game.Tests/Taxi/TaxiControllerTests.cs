/*
 * Checks the taxi controller's stops, wings, target arrow and shared instance, and how the taxi's
 * tuning values are guarded. The stop tests let a weightless taxi drift through a tagged trigger
 * volume and count the events it raises, with CoastThrough fixing the speed and the passenger
 * count beforehand. The wing and arrow tests read the state of the scene objects after timed runs.
 * The tuning test relies on the warnings list that the test base collects.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests.Taxi;

public class TaxiControllerTests : TaxiTestBase
{
    /// <summary>
    /// The taxi floats clear of the floor at a steady signed speed (no gravity, no drag) inside a
    /// trigger volume, so the controller measures exactly that speed every step.
    /// </summary>
    private TaxiRig CoastThrough(string tag, float speed, int passenger)
    {
        TaxiRig rig = BuildTaxi(new Vector3(0f, 6f, 0f));
        rig.carRigidbody.useGravity = false;
        rig.carRigidbody.drag = 0f;
        rig.car.aerodynamicDrag = 0f;
        rig.taxi.count = passenger;
        // The volume reaches 20 m ahead of and behind the taxi. The longest drift in these tests
        // is about 2.5 m, so the taxi never leaves and the whole run is one visit.
        TriggerBox(tag, new Vector3(0f, 6f, 0f), new Vector3(8f, 6f, 40f));
        rig.carRigidbody.velocity = rig.carBody.transform.forward * speed;
        return rig;
    }

    /// <summary>
    /// The rows bracket each limit: a pick-up is refused at 1.0 and taken at 0.9, a drop is refused
    /// at 0.6 and taken at 0.4. The drop at -0.8 is refused too, although it is below any positive
    /// limit, so reversing has to count by its size and not by its sign.
    /// </summary>
    [Theory]
    [InlineData(GameTags.PickPoint, 1.0f, 0, 0, 0)]
    [InlineData(GameTags.PickPoint, 0.9f, 0, 1, 0)]
    [InlineData(GameTags.PickPoint, -0.8f, 0, 1, 0)]
    [InlineData(GameTags.PickPoint, 0.4f, 1, 0, 0)] // a passenger is aboard already
    [InlineData(GameTags.DropPoint, 0.4f, 0, 0, 0)] // nobody to drop
    [InlineData(GameTags.DropPoint, 0.6f, 1, 0, 0)]
    [InlineData(GameTags.DropPoint, 0.4f, 1, 0, 1)]
    [InlineData(GameTags.DropPoint, -0.8f, 1, 0, 0)]
    public void StopsCountOnlyBelowTheirSpeedAndOncePerVisit(string tag, float speed, int passenger, int picks, int drops)
    {
        TaxiRig rig = CoastThrough(tag, speed, passenger);
        int picked = 0, dropped = 0;
        rig.taxi.onReachedPickLocation.AddListener(() => picked++);
        rig.taxi.onReachedDropLocation.AddListener(() => dropped++);
        // Two seconds are 100 frames inside the volume, so an event raised on every step would
        // give a count far above 1.
        host.RunSeconds(2f);
        Assert.Equal(speed, rig.car.speed, 0.01f);
        Assert.Equal(picks, picked);
        Assert.Equal(drops, dropped);
        // The controller keeps the passenger count itself: 0 + 1 - 0 = 1 after a pick-up, 1 + 0 -
        // 1 = 0 after a drop.
        Assert.Equal(passenger + picks - drops, rig.taxi.count);
    }

    [Fact]
    public void SlowingDownInsideAPickUpRaisesItOnce()
    {
        TaxiRig rig = CoastThrough(GameTags.PickPoint, 1.5f, 0);
        int picked = 0;
        rig.taxi.onReachedPickLocation.AddListener(() => picked++);
        host.RunSeconds(1f);
        Assert.Equal(0, picked);
        // The taxi is already inside when it slows, so checking the speed only at the moment of
        // entry would miss this stop.
        rig.carRigidbody.velocity = rig.carBody.transform.forward * 0.5f;
        host.RunSeconds(2f);
        Assert.Equal(1, picked);
        Assert.Equal(1, rig.taxi.count);
    }

    [Fact]
    public void WingRequestsAreDroppedWhileBusyAndTheWingsFoldAwayASecondAfterClosing()
    {
        TaxiRig rig = BuildTaxi();
        rig.carBody.GetComponent<TaxiWingsByMode>()!.enabled = false; // the routine alone, without the mode wiring
        // The wings may have no animator assigned before they first open, so the first child's is
        // taken instead. The last assert compares it with the one in use after a full open and
        // close.
        Animator animator = rig.wings.animator ?? rig.wings.transform.GetChild(0).sceneObject.GetComponent<Animator>()!;
        Assert.False(rig.wings.sceneObject.activeSelf);

        rig.taxi.OpenWings();
        Assert.True(rig.wings.sceneObject.activeSelf);
        Assert.True(rig.taxi.wingsBusyStatus);
        Assert.True(rig.wings.animator!.GetBool(Wings.OpenParameter));
        host.RunSeconds(0.5f);
        rig.taxi.CloseWings(); // within the busy second: ignored
        Assert.True(rig.wings.animator.GetBool(Wings.OpenParameter));
        // 0.5 + 0.55 = 1.05 s since opening, just past the busy second, so the next close request
        // is accepted.
        host.RunSeconds(0.55f);
        Assert.False(rig.taxi.wingsBusyStatus);

        rig.taxi.CloseWings();
        Assert.False(rig.wings.animator.GetBool(Wings.OpenParameter));
        // The fold is bracketed: the wings are still active 0.9 s after closing and inactive at
        // 1.1 s.
        host.RunSeconds(0.9f);
        Assert.True(rig.wings.sceneObject.activeSelf, "still folding");
        host.RunSeconds(0.2f);
        Assert.False(rig.wings.sceneObject.activeSelf);
        Assert.Same(animator, rig.wings.animator);
    }

    [Fact]
    public void ArrowHidesWithoutATargetAndPointsLevelTowardARaisedOne()
    {
        TaxiRig rig = BuildTaxi();
        host.RunFrames(2);
        Assert.False(rig.pointerArrow.sceneObject.activeSelf);

        var target = new SceneObject("Target");
        // Equal offsets in x and z put the target level along (1, 0, 1), and the 15 m of height
        // must not tilt the arrow. The 0.99 limit below allows about 8 degrees of error.
        target.transform.position = rig.carBody.transform.position + new Vector3(20f, 15f, 20f);
        rig.taxi.lookAtTarget = target.transform;
        host.RunFrame();
        Assert.True(rig.pointerArrow.sceneObject.activeSelf);
        Vector3 f = rig.pointerArrow.forward;
        Assert.Equal(0f, f.Y, 0.02f);
        Vector3 flat = Vector3.Normalize(new Vector3(1f, 0f, 1f));
        Assert.True(Vector3.Dot(Vector3.Normalize(f with { Y = 0f }), flat) > 0.99f, $"arrow {f}");

        rig.taxi.lookAtTarget = null;
        host.RunFrame();
        Assert.False(rig.pointerArrow.sceneObject.activeSelf);
    }

    [Fact]
    public void ASecondTaxiDoesNotTakeOverTheInstance()
    {
        TaxiRig first = BuildTaxi();
        // Built after the first taxi, so the instance would change here if the latest one took it
        // over.
        TaxiPrefab.Build(1, new Vector3(10f, 0.6f, 0f));
        host.RunFrame();
        Assert.Same(first.taxi, MyTexiController.instance);
    }

    [Fact]
    public void UnphysicalTuningIsRefusedWithOneLineNamingTheModelAndField()
    {
        TaxiRig rig = BuildTaxi();
        // The values in force are read first, since a refused value has to leave exactly these in
        // place.
        float speed = rig.car.maxForwardSpeed, mass = ((ICarModeTuning)rig.switcher).bodyMass, spring = rig.switcher.carWheelSetting.spring;
        // One field is not a number, one is negative and one is zero, so each kind of refusal is
        // met once. The exact count of 3 also shows that the fields left unset here raise no
        // warning.
        var specs = new TexiSpecificationAsset.VehicleSpecs { maxForwardSpeed = float.NaN, carRigidbodyMass = -5f, carWheelSpring = 0f };
        VehicleSpecsApplier.Apply(specs, 3, rig.tuningTargets);
        Assert.Equal(speed, rig.car.maxForwardSpeed);
        Assert.Equal(mass, ((ICarModeTuning)rig.switcher).bodyMass);
        Assert.Equal(spring, rig.switcher.carWheelSetting.spring);
        Assert.Equal(3, warnings.Count);
        Assert.Contains(warnings, w => w.Contains("taxi specification 3") && w.Contains("maxForwardSpeed"));
        Assert.Contains(warnings, w => w.Contains("taxi specification 3") && w.Contains("carRigidbodyMass"));

        // The components' own setters hold the line for every other caller.
        warnings.Clear();
        rig.car.maxDriveForce = -1f;
        ((IDroneFlightTuning)rig.drone).maxForwardSpeed = float.PositiveInfinity;
        Assert.Equal(2, warnings.Count);
        Assert.Contains("maxDriveForce", warnings[0]);
        Assert.NotEqual(-1f, rig.car.maxDriveForce);
        Assert.True(float.IsFinite(rig.drone.maxForwardSpeed));
    }
}
