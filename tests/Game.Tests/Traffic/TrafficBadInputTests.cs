/*
 * Puts traffic, walkers, civilians and the stored traffic setting into awkward situations and
 * checks that each ends in a defined state. The traffic tests step a world or a crowd by hand and
 * read its slots between steps, with fixed seeds so that runs repeat. Cars and walkers that cannot
 * go on have to be recycled, which shows in counters and generation numbers. The remaining classes
 * use the host-based test base for scene objects, preferences and collected warnings.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Traffic;

namespace SkyCab.Game.Tests.Traffic;

public class TrafficBadInputTests
{
    public enum Layout { DeadEnd, OneWayLoop, OneWayIntoDeadEnd }

    /// <summary>
    /// The loop is four one-way roads joined end to end around a square of 80 m, so there is a next
    /// road at each corner. The last arm is a single one-way road with no lane back from its far
    /// end.
    /// </summary>
    private static LaneNetwork Build(Layout layout) => layout switch
    {
        // One road alone: both ends are junctions with a single road.
        Layout.DeadEnd => LaneNetwork.Build([new TrafficRoad(new Vector3(0, 0, -50), new Vector3(0, 0, 50), 12f)], seed: 1),
        Layout.OneWayLoop => LaneNetwork.Build(
        [
            new TrafficRoad(new Vector3(-40, 0, -40), new Vector3(40, 0, -40), 10f, oneWay: true),
            new TrafficRoad(new Vector3(40, 0, -40), new Vector3(40, 0, 40), 10f, oneWay: true),
            new TrafficRoad(new Vector3(40, 0, 40), new Vector3(-40, 0, 40), 10f, oneWay: true),
            new TrafficRoad(new Vector3(-40, 0, 40), new Vector3(-40, 0, -40), 10f, oneWay: true),
        ], seed: 1),
        _ => LaneNetwork.Build([new TrafficRoad(new Vector3(0, 0, -50), new Vector3(0, 0, 50), 12f, oneWay: true)], seed: 1),
    };

    [Theory]
    // Turns round at each end and keeps going.
    [InlineData(Layout.DeadEnd, true)]
    [InlineData(Layout.OneWayLoop, true)]
    // Nowhere to go at the end: it waits, and is recycled rather than standing there for ever.
    [InlineData(Layout.OneWayIntoDeadEnd, false)]
    public void On_awkward_roads_a_car_keeps_moving_or_is_recycled(Layout layout, bool keepsMoving)
    {
        // With a capacity of one, the alive and recycled counters can only be about the car
        // spawned here.
        TrafficWorld world = Roads.World(Build(layout), capacity: 1);
        int car = world.SpawnAt(0, 10f, speed: 5f);
        float travelled = 0f;
        Vector3 last = world.Car(car).position;
        // Runs 15 s longer than the give-up time, because the stranded car has to reach the end of
        // its road before its wait begins.
        Roads.Run(world, TrafficWorld.GiveUpSeconds + 15f, () =>
        {
            // An empty slot is skipped, so its position does not add to the distance.
            if (!world.Car(car).active) return;
            travelled += Vector3.Distance(last, world.Car(car).position);
            last = world.Car(car).position;
        });
        if (keepsMoving)
        {
            Assert.True(world.Car(car).active);
            // The DeadEnd road is only 100 m long, so 300 m cannot be covered without turning
            // round more than once.
            Assert.True(travelled > 300f, $"only {travelled:0} m in {TrafficWorld.GiveUpSeconds + 15f} s");
            Assert.True(world.Car(car).stuckSeconds < 1f);
        }
        else
        {
            Assert.Equal(0, world.alive);
            Assert.Equal(1, world.recycled);
        }
    }

    [Fact]
    public void Behind_a_taxi_parked_in_the_lane_cars_wait_then_go_round_it_without_touching_it_or_each_other()
    {
        LaneNetwork net = Roads.Cross();
        var world = new TrafficWorld(net, seed: 8, capacity: 24);
        int lane = Roads.Lane(net, Roads.South, Vector3.Zero);
        Lane l = net.lanes[lane];
        float taxiAlong = l.length - 30f;
        Vector3 taxi = net.PointOn(l, taxiAlong);
        int mostQueued = 0, wentRound = 0;
        // Remembers per slot whether the car's pass has been counted already, since a pass lasts
        // many steps.
        var passing = new bool[world.capacity];
        for (float t = 0f; t < 150f; t += Roads.Step)
        {
            world.SetTaxi(true, taxi, Vector3.Zero);
            world.Step(Roads.Step, Roads.Focus);
            int queued = 0;
            for (int i = 0; i < world.capacity; i++)
            {
                ref readonly TrafficCar a = ref world.Car(i);
                // A slot that is empty, in a junction or on another lane loses its mark, so its
                // next pass in this lane counts anew.
                if (!a.active || a.step != CarStep.Driving || a.lane != lane) { passing[i] = false; continue; }
                // Two bodies overlap along the lane when their centres are closer than half the
                // sum of their lengths: for a 4 m car and a 5 m taxi, 4.5 m.
                float reach = (a.length + TrafficWorld.TaxiLength) * 0.5f;
                bool besideTaxi = MathF.Abs(a.along - taxiAlong) < reach;
                if (besideTaxi)
                {
                    // The same rule across the lane: while alongside, the car's centre must be at
                    // least half of both widths away from the taxi's.
                    Assert.True(a.sidestep >= (TrafficWorld.TaxiWidth + a.width) * 0.5f, $"a car {a.sidestep:0.00} m out ran into the taxi");
                    if (!passing[i]) wentRound++;
                    passing[i] = true;
                }
                // Counts cars behind the taxi that have not begun to pull out, whether they are
                // moving or standing.
                if (a.sidestep == 0f && a.along < taxiAlong) queued++;
                // Starting at i + 1 checks each pair once and never compares a car with itself.
                for (int j = i + 1; j < world.capacity; j++)
                {
                    ref readonly TrafficCar b = ref world.Car(j);
                    // Cars whose sidesteps differ by 1 m or more are on different tracks, one
                    // passing the other, so only those on the same track must keep their lengths
                    // apart.
                    if (b.active && b.step == CarStep.Driving && b.lane == lane && MathF.Abs(a.sidestep - b.sidestep) < 1f)
                        Assert.True(MathF.Abs(a.along - b.along) >= (a.length + b.length) * 0.5f, "two cars in the lane overlap");
                }
            }
            mostQueued = Math.Max(mostQueued, queued);
        }
        // Without these two lower limits the test would also pass on an empty road, where the
        // overlap checks never run.
        Assert.True(mostQueued >= 1, "nobody came up behind the taxi");
        Assert.True(wentRound >= 2, $"only {wentRound} cars went round the taxi");
        Assert.InRange(world.alive, 0, world.capacity);
    }

    [Fact]
    public void A_walker_the_taxi_runs_into_is_recycled_out_of_sight()
    {
        LaneNetwork net = Roads.Cross();
        var crowd = new WalkerCrowd(net, seed: 2, capacity: 1, pavementHeight: 0.15f);
        crowd.Step(Roads.Step, 0f, null, Roads.Focus, false, default, 0f);
        Assert.Equal(1, crowd.alive);
        // The walker that comes back uses the same slot, so a changed generation is what tells it
        // from the one that was hit.
        int generation = crowd.Get(0).generation;
        Vector3 hit = crowd.Get(0).position;

        // The taxi just beyond the arms' reach, so the walker can only come back far off: at the arms' ends.
        var farFocus = new Vector3(0f, 0f, -Roads.Arm - 30f);
        // The taxi is put exactly on the walker for this one step; the later steps have no taxi,
        // so a second hit cannot raise the count.
        crowd.Step(Roads.Step, Roads.Step, null, farFocus, true, hit, 10f);
        // Stops on the first step with a new generation, so the position checked below is close to
        // where the walker reappeared. After 200 steps it gives up and the generation assert
        // fails.
        for (int i = 0; i < 200 && crowd.Get(0).generation == generation; i++) crowd.Step(Roads.Step, Roads.Step, null, farFocus, false, default, 0f);

        Assert.Equal(1, crowd.knocked);
        Assert.NotEqual(generation, crowd.Get(0).generation);
        // The height is dropped because the focus lies at y = 0 while the walker stands on the
        // raised pavement.
        Assert.True(Vector3.Distance(crowd.Get(0).position with { Y = 0 }, farFocus) >= WalkerCrowd.HiddenDistance);
    }
}

public class CivilianControllerTests : GameTestBase
{
    /// <summary>
    /// Index 0 is the container itself and its children follow, so three children give the indices
    /// 0 to 3. The first call already moves on from 0, which is why the lists start at 1.
    /// </summary>
    [Theory]
    // The container and three waypoints under it: there and back through both ends.
    [InlineData(3, "1,2,3,2,1,0,1,2")]
    [InlineData(1, "1,0,1,0")]
    // A container with nothing under it has nowhere to go.
    [InlineData(0, "0,0,0")]
    public void A_civilian_steps_back_and_forth_along_its_waypoints(int children, string expected)
    {
        var container = new SceneObject("Route");
        for (int i = 0; i < children; i++) new SceneObject("Waypoint " + i).transform.SetParent(container.transform, false);
        // The walker is activated only after its container is set, so the component never starts
        // without a route.
        var walker = new SceneObject("Civilian", active: false);
        CivilianController civilian = walker.AddComponent<CivilianController>();
        civilian.WaypointsContainer = container.transform;
        walker.SetActive(true);

        var steps = new List<int>();
        // The expected list also sets the number of calls: one step for each entry.
        foreach (string _ in expected.Split(','))
        {
            civilian.NextWaypoint();
            steps.Add(civilian.currentWaypointIndex);
        }
        Assert.Equal(expected, string.Join(",", steps));
    }
}

public class TrafficSettingsTests : GameTestBase
{
    /// <summary>
    /// Case and surrounding spaces do not matter when a name is read. A missing value gives the
    /// default silently; only an unknown one warns.
    /// </summary>
    [Theory]
    [InlineData(null, TrafficDensity.Off, false)]
    [InlineData("high", TrafficDensity.High, false)]
    [InlineData(" Low ", TrafficDensity.Low, false)]
    // A hand-edited value the game does not know: the default, with one line saying so.
    [InlineData("loud", TrafficDensity.Off, true)]
    [InlineData("normal", TrafficDensity.Normal, false)]
    public void The_stored_density_reads_back_or_falls_back_to_the_default_with_a_warning(string? stored, TrafficDensity expected, bool warned)
    {
        // For null nothing is written, so the key is truly absent rather than empty.
        if (stored != null) Preferences.SetString(SettingsKeys.Traffic, stored);
        Assert.Equal(expected, TrafficSettings.Stored());
        Assert.Equal(warned, warnings.Exists(w => w.Contains(SettingsKeys.Traffic)));
    }

    [Fact]
    public void A_stored_number_instead_of_a_name_falls_back_to_the_default_with_a_warning()
    {
        // The number goes under the same key, so the reader finds an entry of the wrong type
        // rather than none, and that has to warn.
        Preferences.SetInt(SettingsKeys.Traffic, 3);
        Assert.Equal(TrafficSettings.Default, TrafficSettings.Stored());
        Assert.Single(warnings, w => w.Contains(SettingsKeys.Traffic));
    }
}
