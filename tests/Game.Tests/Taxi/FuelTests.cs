/*
 * Runs the Fuel component over simulated time on a hand-built taxi and checks how the tank drains,
 * refills and shows on the dashboard. BuildTaxi must come first in each test: it creates the
 * objects, hands the widgets to Fuel and activates the taxi, and the fields are null until then. A
 * test then sets throttle, fuel or speed by hand, steps the host, and reads the tank, the car's
 * hasFuel, the global out-of-fuel flag and the widgets.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.Tests.Taxi;

public class FuelTests : GameTestBase
{
    private MyTexiController _taxi = null!;
    private CarController _car = null!;
    private AeroplaneController _plane = null!;
    private Fuel _fuel = null!;
    private Text _percent = null!, _speed = null!;
    private Image _lowFuel = null!, _gauge = null!;

    /// <summary>A stand-in taxi (taxi controller, car controller, tank) with the dashboard widgets; the car's throttle is set by hand.</summary>
    private void BuildTaxi(bool airPlaneControls = false, bool body = false)
    {
        // At 0.05 s a frame, the longest run of 200 s takes about 4,000 frames.
        host.FrameTime = 0.05f;
        // Kept inactive until the widgets are assigned below, so that Fuel does not start with its
        // references empty.
        var taxi = new SceneObject("Taxi", active: false);
        if (body)
        {
            // Needed by the tests with trigger volumes. The body is kinematic so that gravity does
            // not pull the taxi out of the volume.
            taxi.AddComponent<BoxCollider>().size = Vector3.One;
            RigidBody rb = taxi.AddComponent<RigidBody>();
            rb.isKinematic = true;
        }
        _car = taxi.AddComponent<CarController>();
        _taxi = taxi.AddComponent<MyTexiController>();
        _taxi.airPlaneControls = airPlaneControls;
        var plane = new SceneObject("Plane");
        plane.transform.SetParent(taxi.transform, false);
        _plane = plane.AddComponent<AeroplaneController>();
        _plane.enabled = false;
        _fuel = taxi.AddComponent<Fuel>();
        _percent = Widget<Text>("Percent");
        _speed = Widget<Text>("Speed");
        _lowFuel = Widget<Image>("LowFuel");
        _gauge = Widget<Image>("Gauge");
        _fuel._fuelPercentageText = _percent;
        _fuel._fuelSlider = Widget<Slider>("Slider");
        _fuel._lowFuelIndicator = _lowFuel;
        _fuel._speedText = _speed;
        _fuel._speedIamageFillable = _gauge;
        taxi.SetActive(true);
        host.RunFrame();
    }

    private static T Widget<T>(string name) where T : Component, new() => SceneObject.Create<RectTransform>(name).AddComponent<T>();

    /// <summary>
    /// A tank of 100 lasting 200 s means 0.5 a second when idle, and 100 s means 1 a second.
    /// Aeroplane controls burn at the higher rate even with no throttle.
    /// </summary>
    [Theory]
    [InlineData(false, 0f, 200f)]
    [InlineData(false, 1f, 100f)]
    [InlineData(false, -1f, 100f)] // reversing is driving too
    [InlineData(true, 0f, 100f)]
    public void AFullTankLasts(bool airPlaneControls, float throttle, float seconds)
    {
        BuildTaxi(airPlaneControls);
        _car.throttleInput = throttle;
        // Stops half a second short of empty; the one-second run below then ends half a second
        // past it, which leaves room for rounding over many frames.
        host.RunSeconds(seconds - 0.5f);
        Assert.True(_fuel.currentFuel > 0f);
        Assert.True(_car.hasFuel);
        Assert.False(GameConstants.texi_outOfFuel);
        host.RunSeconds(1f);
        // Exact equality: the tank must stop at zero and not run below it.
        Assert.Equal(0f, _fuel.currentFuel);
        Assert.False(_car.hasFuel);
        Assert.True(GameConstants.texi_outOfFuel);
        Assert.Equal("0%", _percent.text);
    }

    [Fact]
    public void AStationRefillsAnEmptyTankInTwentySecondsWithoutFailingTheLevel()
    {
        BuildTaxi(body: true);
        _fuel._currentFuel = 0f;
        var station = new SceneObject("Station") { tag = GameTags.RefuelingPoints };
        BoxCollider trigger = station.AddComponent<BoxCollider>();
        // The station and the taxi both stand at the origin, so the taxi is inside the volume from
        // the start.
        trigger.size = new Vector3(4f, 4f, 4f);
        trigger.isTrigger = true;
        host.RunSeconds(19.5f);
        // From 0 to 100 in 20 s is 5 a second, so about 97.5 is expected here.
        Assert.InRange(_fuel.currentFuel, 90f, 99.9f);
        host.RunSeconds(1f);
        Assert.Equal(100f, _fuel.currentFuel);
        // The tank began empty, but being refuelled must keep the out-of-fuel flag from being
        // raised.
        Assert.False(GameConstants.texi_outOfFuel);
        Assert.Equal("100%", _percent.text);

        station.SetActive(false); // driving out of the station
        host.RunSeconds(1f);
        Assert.False(_fuel._refueling);
        Assert.True(_fuel.currentFuel < 100f);
    }

    [Fact]
    public void A_stop_in_a_pick_up_point_does_not_refuel()
    {
        BuildTaxi(body: true);
        _fuel._currentFuel = 50f;
        // A pick-up point as the levels place them: a tagged trigger volume the taxi stops in.
        var pick = new SceneObject("Pick") { tag = GameTags.PickPoint };
        BoxCollider trigger = pick.AddComponent<BoxCollider>();
        trigger.size = new Vector3(4f, 4f, 4f);
        trigger.isTrigger = true;
        pick.AddComponent<TriggerPoint>();
        host.RunSeconds(2f);
        Assert.False(_fuel._refueling);
        // Idling for 2 s at 0.5 a second should leave about 49, so the tank must go on draining at
        // this stop.
        Assert.True(_fuel.currentFuel < 50f, $"tank at {_fuel.currentFuel}");
    }

    [Theory]
    [InlineData(29.9f, true)]
    [InlineData(30f, false)]
    public void TheLowFuelWarningShowsOnlyBelowThirty(float fuel, bool shown)
    {
        BuildTaxi();
        // Without this, one idle frame would take 0.025 from the tank and push the 30 case below
        // the limit.
        _fuel._consumptionRateWhileIdle = 0f;
        _fuel._currentFuel = fuel;
        host.RunFrame();
        Assert.Equal(shown, _lowFuel.sceneObject.activeSelf);
        // 29.9 shows as 29%: the percentage is cut down, not rounded.
        Assert.Equal(fuel < 30f ? "29%" : "30%", _percent.text);
    }

    /// <summary>
    /// The number is the car's speed in both rows; only the unit and the gauge change. The gauge is
    /// 12.3 / 24.6 = 0.5 for the car and 10 / 40 = 0.25 for the plane.
    /// </summary>
    [Theory]
    [InlineData(false, "12.30mph", 0.5f)]
    [InlineData(true, "12.30kn", 0.25f)]
    public void SpeedShowsTheCarSpeedWithTheModelsUnitAndGauge(bool airPlaneControls, string text, float fill)
    {
        BuildTaxi(airPlaneControls);
        // The car controller refreshes these every frame from its body; hold them still here.
        _car.enabled = false;
        _car.taxiSpeed = 12.3f;
        _car.taxiMaxSpeed = 24.6f;
        _plane.forwardSpeed = 10f;
        _plane.maxSpeed = 40f;
        host.RunFrame();
        Assert.Equal(text, _speed.text);
        Assert.Equal(fill, _gauge.fillAmount, 0.001f);
        _car.taxiSpeed = 5.5f;
        host.RunFrame();
        // Speeds below ten are padded to two digits before the point; only the start is compared
        // because the unit differs between the rows.
        Assert.StartsWith("05.50", _speed.text);
    }
}
