/*
 * Steps the traffic and walker simulations directly, with no scene or frames, and checks lane
 * keeping, junction rules, braking, pool bounds and repeatability. Roads supplies tiny networks
 * and a fixed-step runner; the rule tests spawn their own cars in a world with autoSpawn off and
 * sample them after each step. The city tests run TrafficWorld and WalkerCrowd together in a set
 * order: walkers on the road go to the world, the world steps, then the crowd steps with the
 * world's clock.
 */
using System.Numerics;
using SkyCab.Game.Content;
using SkyCab.Game.Traffic;

namespace SkyCab.Game.Tests.Traffic;

/// <summary>Small road layouts that show one rule each, and a stepper that drives them.</summary>
internal static class Roads
{
    public const float Wide = 16f, Narrow = 12f, Arm = 100f;
    /// <summary>
    /// Seconds simulated per step, so 50 steps make one second.
    /// </summary>
    public const float Step = 0.02f;

    /// <summary>A wide north-south road crossing a narrow east-west one: four roads meet, so the junction has lights.</summary>
    public static LaneNetwork Cross() => LaneNetwork.Build(
    [
        new TrafficRoad(new Vector3(0, 0, -Arm), Vector3.Zero, Wide),
        new TrafficRoad(Vector3.Zero, new Vector3(0, 0, Arm), Wide),
        new TrafficRoad(new Vector3(-Arm, 0, 0), Vector3.Zero, Narrow),
        new TrafficRoad(Vector3.Zero, new Vector3(Arm, 0, 0), Narrow),
    ], seed: 1);

    /// <summary>A wide north-south road with a narrow road joining from the east: no lights, the narrow road gives way.</summary>
    public static LaneNetwork Tee() => LaneNetwork.Build(
    [
        new TrafficRoad(new Vector3(0, 0, -Arm), Vector3.Zero, Wide),
        new TrafficRoad(Vector3.Zero, new Vector3(0, 0, Arm), Wide),
        new TrafficRoad(new Vector3(Arm, 0, 0), Vector3.Zero, Narrow),
    ], seed: 1);

    /// <summary>The lane from the end at <paramref name="from"/> toward the end at <paramref name="to"/> (ends given as points).</summary>
    public static int Lane(LaneNetwork net, Vector3 from, Vector3 to)
    {
        // Lanes are one-way, so swapping the two points finds the opposite lane. Ends match within
        // 1 m, and a missing lane throws rather than returning an id that would index the wrong
        // lane.
        foreach (Lane l in net.lanes)
            if (Vector3.Distance(net.nodes[l.from].position, from) < 1f && Vector3.Distance(net.nodes[l.to].position, to) < 1f) return l.id;
        throw new InvalidOperationException($"no lane from {from} to {to}");
    }

    public static readonly Vector3 South = new(0, 0, -Arm), North = new(0, 0, Arm), East = new(Arm, 0, 0), West = new(-Arm, 0, 0);

    /// <summary>A focus far enough that the test's cars are never recycled for being out of range, near enough that none is "unseen".</summary>
    public static readonly Vector3 Focus = new(0, 0, 5);

    /// <summary>
    /// With autoSpawn off the road holds only what a test puts there, so no stray car can block or
    /// delay the one being measured.
    /// </summary>
    public static TrafficWorld World(LaneNetwork net, int capacity = 4)
    {
        return new TrafficWorld(net, seed: 5, capacity) { autoSpawn = false };
    }

    public static void Run(TrafficWorld world, float seconds, Action? eachStep = null)
    {
        // The callback runs after the step, so it sees the state the step produced and never the
        // starting state.
        for (float t = 0f; t < seconds; t += Step)
        {
            world.Step(Step, Focus);
            eachStep?.Invoke();
        }
    }

    /// <summary>Distance of a car's centre from its lane's centre line (m).</summary>
    public static float OffLane(TrafficWorld world, int slot)
    {
        ref readonly TrafficCar car = ref world.Car(slot);
        Lane lane = world.network.lanes[car.lane];
        Vector3 rel = car.position - lane.start;
        // The size of the flat cross product of the offset and the lane's unit direction, which
        // drops the distance along the lane. For direction (0, 0, 1) and offset (0.3, 0, 7) it is
        // |0.3 * 1 - 7 * 0| = 0.3 m.
        return MathF.Abs(rel.X * lane.direction.Z - rel.Z * lane.direction.X);
    }
}

public class TrafficWorldTests
{
    /// <summary>
    /// GiveWay needs two cars on the tee; the other rules share one path through the test, with a
    /// single car on the crossroads.
    /// </summary>
    public enum Rule { Straight, Left, Right, GiveWay, RedLight }

    [Theory]
    [InlineData(Rule.Straight)]
    [InlineData(Rule.Left)]
    [InlineData(Rule.Right)]
    // A car on the narrow road waits for one coming along the wide road, though it reached the junction first.
    [InlineData(Rule.GiveWay)]
    // A car meeting red stops short of the line and goes when its green comes.
    [InlineData(Rule.RedLight)]
    public void Cars_follow_their_lanes_and_the_junction_rules(Rule rule)
    {
        LaneNetwork net = rule == Rule.GiveWay ? Roads.Tee() : Roads.Cross();
        // The pattern always matches an int and serves only to name the lane, whose far node is
        // the junction. The red case below starts the cycle one second past green and amber, so a
        // car from the south meets red at time zero.
        LaneNode centre = net.nodes[Roads.Lane(net, Roads.South, Vector3.Zero) is int l ? net.lanes[l].to : 0];
        // North-south green from the start for a whole green phase, except where the red is tested.
        centre.lightOffset = rule == Rule.RedLight ? LightCycle.GreenSeconds + LightCycle.AmberSeconds + 1f : 0f;
        TrafficWorld world = Roads.World(net);
        int fromSouth = Roads.Lane(net, Roads.South, Vector3.Zero);
        Lane approach = net.lanes[fromSouth];

        if (rule is Rule.Straight or Rule.Left or Rule.Right or Rule.RedLight)
        {
            // Straight and RedLight both leave to the north.
            Vector3 exitEnd = rule switch { Rule.Left => Roads.West, Rule.Right => Roads.East, _ => Roads.North };
            int exit = Roads.Lane(net, Vector3.Zero, exitEnd);
            int car = world.SpawnAt(fromSouth, approach.length - 30f, exit, speed: 8f);
            // World time at which the cycle wraps round to north-south green again. It matters
            // only to the RedLight assertions, though maxAlong is gathered for the other rules
            // too.
            float redUntil = LightCycle.Seconds - centre.lightOffset;
            float maxAlong = 0f;
            float worstOffLane = 0f;
            bool crossedOnRed = false;
            int firstLaneAfter = -1;
            Vector3 facingThere = default;
            Roads.Run(world, 20f, () =>
            {
                ref readonly TrafficCar c = ref world.Car(car);
                // Measures the front bumper, not the centre, and stops at the green, after which
                // passing the line is allowed.
                if (c.step == CarStep.Driving && c.lane == fromSouth && world.time < redUntil) maxAlong = MathF.Max(maxAlong, c.along + c.length * 0.5f);
                // Steps spent crossing are left out, because a turning car is between lanes and
                // has no centre line to keep to.
                if (c.step == CarStep.Driving) worstOffLane = MathF.Max(worstOffLane, Roads.OffLane(world, car));
                // Waits until the car is 5 m into its new lane before reading its heading, and the
                // firstLaneAfter test keeps the first reading only.
                if (c.step == CarStep.Driving && c.lane != fromSouth && firstLaneAfter < 0 && c.along > 5f)
                {
                    firstLaneAfter = c.lane;
                    facingThere = c.forward;
                }
                if (rule == Rule.RedLight && c.step == CarStep.Crossing && world.time < redUntil) crossedOnRed = true;
            });
            Assert.Equal(exit, firstLaneAfter);
            Assert.True(worstOffLane < 0.05f, $"{worstOffLane:0.00} m off its lane");
            // The dot product of two unit vectors above 0.999 allows about 2.5 degrees between the
            // car and its lane.
            Assert.True(Vector3.Dot(facingThere, net.lanes[exit].direction) > 0.999f);
            if (rule == Rule.RedLight)
            {
                Assert.False(crossedOnRed);
                Assert.True(maxAlong <= approach.length + 0.01f, $"front {maxAlong - approach.length:0.00} m past the stop line");
            }
            return;
        }

        // Give way: the narrow road's car stands at its line; the wide road's car is 40 m out at speed.
        int fromEast = Roads.Lane(net, Roads.East, Vector3.Zero);
        // Both cars are bound for the north road, so their ways conflict and one must let the
        // other in.
        int minor = world.SpawnAt(fromEast, net.lanes[fromEast].length - 3f, Roads.Lane(net, Vector3.Zero, Roads.North));
        // At 10 m/s, 35 m from the end of its lane, this car needs about 3.5 s to arrive, while
        // the other has only 3 m to go. Order of arrival alone would therefore let the narrow
        // road's car in first.
        int major = world.SpawnAt(fromSouth, approach.length - 35f, Roads.Lane(net, Vector3.Zero, Roads.North), speed: 10f);
        // Each keeps the serial the car had when first seen crossing, the lower one having entered
        // earlier. Null means it never crossed, which is asserted first because comparing a null
        // would just give false with a misleading message.
        int? minorIn = null, majorIn = null;
        Roads.Run(world, 20f, () =>
        {
            if (minorIn == null && world.Car(minor).step == CarStep.Crossing) minorIn = world.Car(minor).crossSerial;
            if (majorIn == null && world.Car(major).step == CarStep.Crossing) majorIn = world.Car(major).crossSerial;
        });
        Assert.NotNull(minorIn);
        Assert.NotNull(majorIn);
        Assert.True(majorIn < minorIn, "the car from the narrow road went first");
    }

    public enum Obstacle { StoppedCar, Walker }

    [Theory]
    [InlineData(Obstacle.StoppedCar)]
    [InlineData(Obstacle.Walker)]
    public void A_car_brakes_to_a_stop_short_of_what_stands_in_its_lane(Obstacle obstacle)
    {
        LaneNetwork net = Roads.Cross();
        TrafficWorld world = Roads.World(net);
        int lane = Roads.Lane(net, Roads.South, Vector3.Zero);
        Lane l = net.lanes[lane];
        float obstacleAt = 60f;
        int blocker = -1;
        if (obstacle == Obstacle.StoppedCar)
        {
            blocker = world.SpawnAt(lane, obstacleAt);
            world.Hold(blocker, 1000f);
        }
        else world.SetWalkers([net.PointOn(l, obstacleAt)], 1);
        // Starts 55 m behind the obstacle's centre at 12 m/s, so it has to brake from speed rather
        // than merely stay put.
        int follower = world.SpawnAt(lane, 5f, speed: 12f);

        Roads.Run(world, 15f);

        ref readonly TrafficCar car = ref world.Car(follower);
        float otherHalf = obstacle == Obstacle.StoppedCar ? world.Car(blocker).length * 0.5f : TrafficWorld.WalkerSize * 0.5f;
        // Clear space from the follower's front to the near side of the obstacle. With two 4 m
        // cars and the follower at 53 m, it is 60 - 2 - (53 + 2) = 3 m.
        float gap = obstacleAt - otherHalf - (car.along + car.length * 0.5f);
        // Exactly zero: a car still creeping forward would pass the gap check now and hit the
        // obstacle later.
        Assert.Equal(0f, car.speed);
        Assert.InRange(gap, 0.5f, TrafficWorld.MinGap + 1.5f);
    }

    [Fact]
    public void The_pool_never_grows_past_its_bound_and_keeps_the_streets_near_the_taxi_busy()
    {
        CityLayout city = RegionContent.Region1.layout;
        LaneNetwork net = LaneNetwork.FromCity(city);
        var world = new TrafficWorld(net, seed: 3, capacity: 48);
        var crowd = new WalkerCrowd(net, seed: 3, capacity: 120, pavementHeight: city.theme.kerbHeight);
        int leastCars = int.MaxValue, leastWalkers = int.MaxValue;
        // Ten minutes, the focus touring the city so cars are left behind and spawned ahead.
        for (int step = 0; step < 30000; step++)
        {
            float t = step * Roads.Step;
            // The two axes swing up to 300 m at different rates, so the focus wanders over the
            // city instead of retracing one loop. Its speed stays below about 7.2 m/s, from 300 *
            // 0.02 and 300 * 0.013 combined.
            var focus = new Vector3(MathF.Sin(t * 0.02f) * 300f, 0f, MathF.Cos(t * 0.013f) * 300f);
            // The world brakes for walkers where the crowd's previous step left them; the crowd
            // then reacts to cars that have already moved. Positions uses the same order.
            world.SetWalkers(crowd.onRoad, crowd.onRoadCount);
            world.Step(Roads.Step, focus);
            crowd.Step(Roads.Step, world.time, world, focus, false, default, 0f);
            Assert.InRange(world.alive, 0, world.capacity);
            Assert.InRange(crowd.alive, 0, crowd.capacity);
            // The first ten seconds are not counted, which gives the streets time to fill.
            if (step > 500)
            {
                leastCars = Math.Min(leastCars, Near(world, focus));
                leastWalkers = Math.Min(leastWalkers, NearWalkers(crowd, focus));
            }
        }
        // More recycled cars than the pool has slots means that at least one slot was used again.
        Assert.True(world.recycled > 48, $"only {world.recycled} cars recycled: the tour should leave many behind");
        Assert.True(leastCars >= 40, $"as few as {leastCars} cars near the focus");
        Assert.True(leastWalkers >= 100, $"as few as {leastWalkers} walkers near the focus");
    }

    /// <summary>
    /// Counts only active slots inside the world's own live radius, so idle slots that keep an old
    /// position do not inflate the result.
    /// </summary>
    private static int Near(TrafficWorld world, Vector3 focus)
    {
        int n = 0;
        for (int i = 0; i < world.capacity; i++)
            if (world.Car(i).active && Vector3.Distance(world.Car(i).position, focus) < TrafficWorld.LiveRadius) n++;
        return n;
    }

    private static int NearWalkers(WalkerCrowd crowd, Vector3 focus)
    {
        int n = 0;
        for (int i = 0; i < crowd.capacity; i++)
            if (crowd.Get(i).active && Vector3.Distance(crowd.Get(i).position, focus) < WalkerCrowd.LiveRadius) n++;
        return n;
    }

    [Theory]
    [InlineData(11, 11, true)]
    // The check must be able to fail: another level's seed gives other streets.
    [InlineData(11, 12, false)]
    public void Two_runs_with_the_same_seed_put_every_car_and_walker_in_the_same_place(int seedA, int seedB, bool same)
    {
        // Each call builds its own network, world and crowd, so the runs share no simulation
        // state. The network is made without the seed; only the world and the crowd receive it.
        Vector3[] a = Positions(seedA), b = Positions(seedB);
        // Compared value for value with no tolerance, since the smallest drift between equal runs
        // would grow over time.
        Assert.Equal(same, a.AsSpan().SequenceEqual(b));
    }

    private static Vector3[] Positions(int seed)
    {
        CityLayout city = RegionContent.Region1.layout;
        LaneNetwork net = LaneNetwork.FromCity(city, rushAvenue: 2);
        var world = new TrafficWorld(net, seed, 48);
        var crowd = new WalkerCrowd(net, seed, 120, city.theme.kerbHeight);
        for (int step = 0; step < 3000; step++)
        {
            // The taxi moves 0.2 m per 0.02 s step, which agrees with the 10 m/s reported to the
            // world and the crowd. Change one and the others must follow.
            var taxi = new Vector3(-70f + step * 0.2f, 0.6f, -27f);
            world.SetTaxi(true, taxi, new Vector3(10f, 0f, 0f));
            world.SetWalkers(crowd.onRoad, crowd.onRoadCount);
            world.Step(Roads.Step, taxi);
            crowd.Step(Roads.Step, world.time, world, taxi, true, taxi, 10f);
        }
        // Cars fill the front of the array and walkers follow, by slot and including idle ones, so
        // the comparison also catches the same places held by different slots.
        var all = new Vector3[world.capacity + crowd.capacity];
        for (int i = 0; i < world.capacity; i++) all[i] = world.Car(i).position;
        for (int i = 0; i < crowd.capacity; i++) all[world.capacity + i] = crowd.Get(i).position;
        return all;
    }
}
