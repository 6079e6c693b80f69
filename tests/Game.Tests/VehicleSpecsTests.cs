/*
 * Checks that VehicleSpecsApplier copies a vehicle record onto four tuning targets, and that asset
 * Init and the garage bars read their data correctly. The fakes stand for the car, camera view,
 * drone and body; their properties start at -1, so a value still at -1 after Apply was not
 * written. Tests take a record from Record or Distinct, change a few fields, call Apply with a
 * record index and the shared Targets, then read the fakes and the warnings collected by the base
 * class. The last two tests leave the applier aside and work on the specification assets.
 */
using SkyCab.Engine;
using static SkyCab.Game.TexiSpecificationAsset;

namespace SkyCab.Game.Tests;

/// <summary>Each target starts from its own configured values so that a skipped group or field shows.</summary>
internal sealed class FakeCar : ICarPhysicsTuning
{
    /// <summary>
    /// -1 means untouched, so a test must not use -1 as a value it expects to arrive.
    /// </summary>
    public float maxForwardSpeed { get; set; } = -1;
    public float maxReverseSpeed { get; set; } = -1;
    public float tireFriction { get; set; } = -1;
    public float antiRoll { get; set; } = -1;
    public float maxSteerAngle { get; set; } = -1;
    public float aerodynamicDrag { get; set; } = -1;
    public float aerodynamicDownForce { get; set; } = -1;
    public float rollingResistance { get; set; } = -1;
    public float maxDriveForce { get; set; } = -1;
    public float maxDriveSlip { get; set; } = -1;
    public float driveForceToMaxSlip { get; set; } = -1;
    public float maxBrakeForce { get; set; } = -1;
    public float brakeForceToMaxSlip { get; set; } = -1;
}

/// <summary>
/// Receives the view group; viewDistance serves as the probe for whether the group was applied.
/// </summary>
internal sealed class FakeView : ICarCameraViewTuning
{
    public float viewDistance { get; set; } = -1;
    public float viewHeight { get; set; } = -1;
    public float viewDamping { get; set; } = -1;
    public float viewMinDistance { get; set; } = -1;
    public float viewMinHeight { get; set; } = -1;
}

/// <summary>
/// Receives the drone group. Its downMovementForce may properly be negative, so tests give it
/// values far from the -1 start, such as -306 and -400.
/// </summary>
internal sealed class FakeDrone : IDroneFlightTuning
{
    public float maxForwardSpeed { get; set; } = -1;
    public float maxSidewaysSpeed { get; set; } = -1;
    public float forwardMovementForce { get; set; } = -1;
    public float sidewaysMovementForce { get; set; } = -1;
    public float upMovementForce { get; set; } = -1;
    public float downMovementForce { get; set; } = -1;
    public float wantedForwardTilt { get; set; } = -1;
    public float wantedSidewaysTilt { get; set; } = -1;
    public float tiltMovementSpeed { get; set; } = -1;
    public float noTiltMovementSpeed { get; set; } = -1;
    public float rotationAmount { get; set; } = -1;
    public float slowDownTime { get; set; } = -1;
    public float movementSoundChangeSpeed { get; set; } = -1;
}

/// <summary>
/// Receives the wheel and rigid body values of the control switcher group, which the tests call
/// "body".
/// </summary>
internal sealed class FakeCarMode : ICarModeTuning
{
    public float wheelMass { get; set; } = -1;
    public float wheelSuspensionDistance { get; set; } = -1;
    public float wheelForceApplyDistance { get; set; } = -1;
    public float wheelSpring { get; set; } = -1;
    public float wheelDamper { get; set; } = -1;
    public float wheelTargetPos { get; set; } = -1;
    public float bodyMass { get; set; } = -1;
    public float bodyDrag { get; set; } = -1;
    public float bodyAngularDrag { get; set; } = -1;
}

public sealed class VehicleSpecsTests : GameTestBase
{
    private readonly FakeCar _car = new();
    private readonly FakeView _view = new();
    private readonly FakeDrone _drone = new();
    private readonly FakeCarMode _body = new();
    /// <summary>
    /// Wraps the same four fakes at each call, so what Apply writes can be read from the fields.
    /// xUnit builds a new test object for each case, which puts the fakes back to -1.
    /// </summary>
    private VehicleTuningTargets Targets => new(_car, _view, _drone, _body);

    /// <summary>
    /// Fills only five car fields; the rest, the group switches included, keep the defaults of
    /// VehicleSpecs. The tests rely on those defaults being switched on and free of warnings,
    /// because they expect exactly one warning after spoiling one field.
    /// </summary>
    private static VehicleSpecs Record() => new()
    {
        maxForwardSpeed = 55, maxReverseSpeed = 8, tireFriction = 1.2f, antiRoll = 0.3f, maxSteerAngle = 35,
    };

    /// <summary>A record with a value of its own in every field, so a field read in place of another shows.</summary>
    private static VehicleSpecs Distinct() => new()
    {
        maxForwardSpeed = 101, maxReverseSpeed = 102, tireFriction = 103, antiRoll = 104, maxSteerAngle = 105,
        aerodynymicsDrag = 106, aerodynymicsDownForce = 107, rollingResistance = 108, maxDriveForce = 109, maxDriveSlip = 110,
        driveForceToMaxSlip = 111, maxBrakeForce = 112, brakeForceToMaxSlip = 113,
        viewDistance = 201, viewHeight = 202, viewDamping = 203, viewMinDistance = 204, viewMinHeight = 205,
        droneMaxForwardSpeed = 301, droneMaxSidewaysSpeed = 302, forwardMovementForce = 303, sidewaysMovementForce = 304,
        upMovementForce = 305, downMovementForce = -306, wantedForwardTitl = 307, wantedSideWaystile = 308, tiltMovementSpeed = 309,
        noTiltMovementSpeed = 310, rotationAmount = 311, slowDownTime = 312, droneMovementSoundChangeSpeed = 313,
        carWheelMass = 401, carWheelSuspensionDistance = 402, carWheelForceApplydistance = 403, carWheelSpring = 404,
        carWheelDamper = 405, carWheelTargetPos = 0.406f, carRigidbodyMass = 407, carRigidbodyDrag = 408, carRigidbodyAngularDrag = 409,
    };

    [Fact]
    public void Every_group_copies_each_field_onto_its_own_target()
    {
        // The hundreds digit tells the group: 1xx car, 2xx view, 3xx drone, 4xx body. Two values
        // leave the pattern: -306 shows that the sign of the down force survives, and 0.406 keeps
        // the wheel target position acceptable, since 1.5 is refused.
        VehicleSpecsApplier.Apply(Distinct(), 0, Targets);

        // Listed in the order of the record's fields, so the position of a mismatch tells which
        // field was lost or swapped. A new field needs an entry in Distinct and in both lists
        // here.
        Assert.Equal([101f, 102f, 103f, 104f, 105f, 106f, 107f, 108f, 109f, 110f, 111f, 112f, 113f],
            [_car.maxForwardSpeed, _car.maxReverseSpeed, _car.tireFriction, _car.antiRoll, _car.maxSteerAngle, _car.aerodynamicDrag,
             _car.aerodynamicDownForce, _car.rollingResistance, _car.maxDriveForce, _car.maxDriveSlip, _car.driveForceToMaxSlip,
             _car.maxBrakeForce, _car.brakeForceToMaxSlip]);
        Assert.Equal([201f, 202f, 203f, 204f, 205f], [_view.viewDistance, _view.viewHeight, _view.viewDamping, _view.viewMinDistance, _view.viewMinHeight]);
        Assert.Equal([301f, 302f, 303f, 304f, 305f, -306f, 307f, 308f, 309f, 310f, 311f, 312f, 313f],
            [_drone.maxForwardSpeed, _drone.maxSidewaysSpeed, _drone.forwardMovementForce, _drone.sidewaysMovementForce, _drone.upMovementForce,
             _drone.downMovementForce, _drone.wantedForwardTilt, _drone.wantedSidewaysTilt, _drone.tiltMovementSpeed, _drone.noTiltMovementSpeed,
             _drone.rotationAmount, _drone.slowDownTime, _drone.movementSoundChangeSpeed]);
        Assert.Equal([401f, 402f, 403f, 404f, 405f, 0.406f, 407f, 408f, 409f],
            [_body.wheelMass, _body.wheelSuspensionDistance, _body.wheelForceApplyDistance, _body.wheelSpring, _body.wheelDamper,
             _body.wheelTargetPos, _body.bodyMass, _body.bodyDrag, _body.bodyAngularDrag]);
        Assert.Empty(warnings);
    }

    /// <summary>
    /// One row for each group; the row names the group whose switch is cleared while the other
    /// three stay set.
    /// </summary>
    [Theory]
    [InlineData("drone")]
    [InlineData("car")]
    [InlineData("view")]
    [InlineData("body")]
    public void A_group_with_its_switch_clear_leaves_its_target_alone(string group)
    {
        VehicleSpecs s = Record();
        s.useDroneValues = group != "drone";
        s.useVehicleControllerSettings = group != "car";
        s.useViewConfigSettings = group != "view";
        s.useControlSwitcherSettings = group != "body";
        VehicleSpecsApplier.Apply(s, 0, Targets);
        // The comparison works both ways. In the "car" row the car must still hold -1, while
        // drone, view and body must have moved away from it, so a switch that silences a second
        // group fails as well.
        Assert.Equal(group == "drone", _drone.maxForwardSpeed == -1);
        Assert.Equal(group == "car", _car.maxForwardSpeed == -1);
        Assert.Equal(group == "view", _view.viewDistance == -1);
        Assert.Equal(group == "body", _body.bodyMass == -1);
    }

    [Fact]
    public void Groups_are_applied_car_view_drone_body_and_the_drone_group_is_logged()
    {
        var order = new List<string>();
        // A named function and not a lambda, so that the same handler can be removed again below.
        void OnLog(LogLevel _, string m) => order.Add(m);
        Log.MessageLogged += OnLog;
        VehicleSpecs s = Record();
        // Three bad values act as markers: each refusal logs a line with its field's name, which
        // shows when the car, view and body groups were handled. The drone group needs none, as it
        // logs its own start and end.
        s.maxForwardSpeed = float.NaN; s.viewDamping = -1; s.carRigidbodyMass = -5;
        VehicleSpecsApplier.Apply(s, 0, Targets);
        // The log event is static, so a handler left on it would go on receiving messages from
        // later tests.
        Log.MessageLogged -= OnLog;
        // The search is case-sensitive, so a line about droneMaxForwardSpeed, with its capital M,
        // is not taken for this one.
        int car = order.FindIndex(m => m.Contains("maxForwardSpeed"));
        int view = order.FindIndex(m => m.Contains("viewDamping"));
        // These two lines are matched whole, so rewording them in the applier breaks this test.
        int droneStart = order.IndexOf("Assigning drone values");
        int droneEnd = order.IndexOf("Assigning drone values end");
        int body = order.FindIndex(m => m.Contains("carRigidbodyMass"));
        // The whole log becomes the failure message, which shows the order that was really taken.
        Assert.True(car < view && view < droneStart && droneStart < droneEnd && droneEnd < body, string.Join(" | ", order));
    }

    /// <summary>
    /// Each row holds a change that spoils one field, the field name expected in the warning, and a
    /// reader for the target property. The reader takes the test object as its argument because
    /// this static data has no instance whose fakes it could read. The rows cover negative values,
    /// a zero mass, a position above its range, NaN and both infinities; the down force may be
    /// negative but must still be finite.
    /// </summary>
    public static TheoryData<Action<VehicleSpecs>, string, Func<VehicleSpecsTests, float>> BadValues => new()
    {
        { s => s.carRigidbodyMass = -1450, "carRigidbodyMass", t => t._body.bodyMass },
        { s => s.carWheelMass = 0, "carWheelMass", t => t._body.wheelMass },
        { s => s.carWheelTargetPos = 1.5f, "carWheelTargetPos", t => t._body.wheelTargetPos },
        { s => s.maxDriveForce = float.NaN, "maxDriveForce", t => t._car.maxDriveForce },
        { s => s.maxForwardSpeed = -3, "maxForwardSpeed", t => t._car.maxForwardSpeed },
        { s => s.viewDistance = float.PositiveInfinity, "viewDistance", t => t._view.viewDistance },
        { s => s.downMovementForce = float.NegativeInfinity, "downMovementForce", t => t._drone.downMovementForce },
        { s => s.droneMaxForwardSpeed = -14, "droneMaxForwardSpeed", t => t._drone.maxForwardSpeed },
    };

    [Theory]
    [MemberData(nameof(BadValues))]
    public void A_value_without_physical_sense_is_refused_with_one_line_and_the_target_keeps_its_own(
        Action<VehicleSpecs> spoil, string field, Func<VehicleSpecsTests, float> read)
    {
        VehicleSpecs s = Record();
        spoil(s);
        // Index 3 is passed only so that the warning can be checked for naming the record it came
        // from.
        VehicleSpecsApplier.Apply(s, 3, Targets);
        // Still at the starting value: a refused field is skipped, not clamped or set to zero.
        Assert.Equal(-1f, read(this));
        string line = Assert.Single(warnings);
        Assert.Contains("3", line);
        Assert.Contains(field, line);
        Assert.Equal(35f, _car.maxSteerAngle);   // the rest of the record still applies
    }

    [Fact]
    public void A_negative_down_force_is_its_nature_and_is_accepted()
    {
        VehicleSpecs s = Record();
        // The same sign that gets the speeds and masses in BadValues refused must pass here
        // unchanged and without a warning.
        s.downMovementForce = -400;
        VehicleSpecsApplier.Apply(s, 0, Targets);
        Assert.Equal(-400f, _drone.downMovementForce);
        Assert.Empty(warnings);
    }

    [Fact]
    public void Init_marks_owned_records_including_one_with_an_empty_id()
    {
        var asset = new TexiSpecificationAsset { vehicleSpecs = [new() { id = "Texi1" }, new() { id = "Texi2" }, new() { id = "" }] };
        // A record counts as bought when the preference stored under its id is set; Texi1 has none
        // and stays unbought.
        Preferences.SetInt("Texi2", 1);
        asset.Init();
        Assert.Equal([false, true, false], asset.vehicleSpecs.Select(v => v.Bought));
        Preferences.SetInt("", 1);
        // Init runs a second time on the same asset, so a purchase stored after the first run is
        // picked up.
        asset.Init();
        Assert.True(asset.vehicleSpecs[2].Bought);
    }

    /// <summary>
    /// The rows fit power / 600, handling / 100 and grip / 6. For example, 600, 10 and 1.5 give 1,
    /// 0.1 and 0.25, and a power of 100 gives 0.16667.
    /// </summary>
    [Theory]
    [InlineData(300, 50, 3f, 0.5f, 0.5f, 0.5f)]        // the base figures fill half of each bar
    [InlineData(600, 10, 1.5f, 1f, 0.1f, 0.25f)]
    [InlineData(100, 35, 1f, 0.16667f, 0.35f, 0.16667f)]
    public void Garage_bars_follow_the_motorbike_figures(int power, int handling, float grip, float powerFill, float handlingFill, float gripFill)
    {
        // Created inactive, so that the bars and the asset are in place before the component
        // starts with SetActive below.
        var o = new SceneObject("Specs", active: false);
        Specification spec = o.AddComponent<Specification>();
        SceneObject Bar(string n) { var b = new SceneObject(n); b.AddComponent<Image>(); return b; }
        spec.power_progressbar = Bar("power");
        spec.handling_progressbar = Bar("handling");
        spec.roadgrip_progressbar = Bar("grip");
        spec.garageSpecs = new BikeSpecificationAsset { bikeSpecs = [new() { Power = power, Handling = handling, RoadGrip = grip }] };
        o.SetActive(true);
        spec.UpdateSpecs(0);
        // Compared to four decimals, because one sixth is written in the rows as 0.16667.
        Assert.Equal(powerFill, spec.power_progressbar.GetComponent<Image>()!.fillAmount, 4);
        Assert.Equal(handlingFill, spec.handling_progressbar.GetComponent<Image>()!.fillAmount, 4);
        Assert.Equal(gripFill, spec.roadgrip_progressbar.GetComponent<Image>()!.fillAmount, 4);
        Assert.Same(spec, Specification.instance);
    }
}
