/*
 * Drives the real taxi among live traffic and checks that car bodies follow their cars near the
 * taxi, stay parked far from it, and can be hit. TaxiInTraffic builds the scene, sets the static
 * switches and runs one frame before a test reads the controller's world. The tests then step the
 * host frame by frame and compare slots of the TrafficWorld with what the physics scene shows.
 * Dispose undoes the static density override.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Game.Tests.Taxi;
using SkyCab.Game.Traffic;
using Xunit;

namespace SkyCab.Game.Tests.Traffic;

/// <summary>
/// Only cars near the taxi carry a body: the real taxi on a floor in REGION1's streets, with normal
/// traffic driving round it.
/// </summary>
public sealed class TrafficBodyTests : TaxiTestBase
{
    private TrafficController _traffic = null!;

    /// <summary>The taxi standing on a lane near the middle of the city that runs north or south for at least 40 m, at the given metres along it.</summary>
    private (TaxiRig rig, Lane lane) TaxiInTraffic(float along)
    {
        CityLayout city = RegionContent.Region1.layout;
        // Adding the two ends gives twice the lane's midpoint, so this sorts by the midpoint's
        // distance from the origin. First throws if no lane qualifies, so a changed city fails
        // here rather than later.
        Lane lane = LaneNetwork.FromCity(city).lanes
            .Where(l => MathF.Abs(l.direction.Z) > 0.9f && l.length > 40f)
            .OrderBy(l => (l.start + l.end).Length())
            .First();
        TaxiRig rig = BuildTaxi(lane.start + lane.direction * along + new Vector3(0f, 0.6f, 0f));
        GameConstants.text_IsTexiLoaded = true;
        TrafficSettings.commandLine = TrafficDensity.Normal;
        var o = new SceneObject("Traffic");
        _traffic = o.AddComponent<TrafficController>();
        _traffic.city = city;
        _traffic.region = RegionContent.Region1.region;
        _traffic.level = 1;
        host.RunFrame();
        return (rig, lane);
    }

    /// <summary>
    /// Bodies are children of the controller named by slot number, so slot i of the world and body
    /// i must stay paired.
    /// </summary>
    private Transform BodyOf(int slot) => _traffic.transform.Find($"TrafficCarBody {slot}")!;

    public override void Dispose()
    {
        // The override is static and would outlast this test, changing the traffic density for
        // whatever runs next.
        TrafficSettings.commandLine = null;
        base.Dispose();
    }

    [Fact]
    public void A_car_near_the_taxi_has_its_body_where_it_drives_and_a_far_one_has_it_parked()
    {
        (TaxiRig rig, _) = TaxiInTraffic(along: 20f);
        TrafficWorld world = _traffic.world!;
        // Remembers whether each slot's body was in the street on the last frame, so that entered
        // counts arrivals and not frames spent near the taxi.
        var inStreet = new bool[world.capacity];
        int entered = 0, farSeen = 0;
        for (int frame = 0; frame < 600; frame++)
        {
            host.RunFrame();
            Vector3 taxi = rig.taxi.transform.position;
            for (int i = 0; i < world.capacity; i++)
            {
                ref readonly TrafficCar car = ref world.Car(i);
                Transform body = BodyOf(i);
                bool street = body.position.Y > TrafficController.ParkingDepth + 1f;
                if (!car.active)
                {
                    Assert.False(street, $"idle car {i}'s body left in the street at frame {frame}");
                    // A slot is reused by later cars; clearing it lets the next one count as a new
                    // arrival.
                    inStreet[i] = false;
                    continue;
                }
                float distance = Vector3.Distance(car.position, taxi);
                // Between BodyDistance and BodyKeepDistance either state is accepted, since a body
                // already out may be kept there; only the two outer ranges are asserted.
                if (distance < TrafficController.BodyDistance)
                {
                    Assert.True(Vector3.Distance(body.position, car.position) < 1e-3f,
                        $"car {i} at {car.position} has its body at {body.position} ({distance:0} m from the taxi, frame {frame})");
                    if (!inStreet[i]) entered++;
                }
                else if (distance > TrafficController.BodyKeepDistance)
                {
                    Assert.False(street, $"car {i} {distance:0} m from the taxi keeps its body in the street");
                    farSeen++;
                }
                inStreet[i] = street;
            }
        }
        Assert.True(entered > 5, $"{entered} cars came near the taxi");
        Assert.True(farSeen > 0, "no car drove far from the taxi");
        Assert.InRange(_traffic.carsWithBody, 1, world.capacity - 1);
    }

    [Fact]
    public void The_taxi_runs_into_a_car_near_it_and_the_car_takes_the_knock()
    {
        (TaxiRig rig, Lane lane) = TaxiInTraffic(along: 5f);
        TrafficWorld world = _traffic.world!;
        // Only the car under test: the others are recycled and no more come.
        world.autoSpawn = false;
        world.target = 0;
        host.RunFrame();
        // Raised again before spawning, so that the car under test is not itself surplus to a
        // target of zero.
        world.target = world.capacity;
        int slot = world.SpawnAt(lane.id, along: 18f, nextLane: -1);
        Assert.True(slot >= 0);
        world.Hold(slot, 0.5f);
        RigidBody taxiBody = rig.carBody.GetComponent<RigidBody>()!;
        float carRear = 0f;
        bool knocked = false;
        for (int frame = 0; frame < 150 && !knocked; frame++)
        {
            // Set again before each frame, so the taxi keeps pushing at 8 m/s until the knock
            // registers.
            taxiBody.velocity = lane.direction * 8f;
            host.RunFrame();
            ref readonly TrafficCar car = ref world.Car(slot);
            // Projects the car's centre onto the lane and steps back half a length: a 4 m car
            // centred at 18 m has its rear at 16 m.
            carRear = Vector3.Dot(car.position - lane.start, lane.direction) - car.length * 0.5f;
            knocked = car.thickSkinSeconds > 0f;
        }
        Assert.True(knocked, "the car never felt the taxi");
        float taxiCentre = Vector3.Dot(rig.carBody.transform.position - lane.start, lane.direction);
        // A knock alone could also come from a taxi that sank into the car; its centre still being
        // behind the rear shows that the body stopped it.
        Assert.True(taxiCentre < carRear, $"the taxi's centre {taxiCentre:0.0} m along the lane passed the car's rear at {carRear:0.0} m");
    }
}
