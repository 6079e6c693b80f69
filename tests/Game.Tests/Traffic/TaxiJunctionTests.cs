using System.Numerics;
using SkyCab.Game.Traffic;

namespace SkyCab.Game.Tests.Traffic;

/// <summary>The taxi and a car at one junction never wait on each other for ever: the one the other waits for goes.</summary>
public class TaxiJunctionTests
{
    public enum TaxiPlace { InsideTheJunction, QueuedBesideTheCar }

    /// <summary>A car 2.5 m before the south stop line of a crossing whose light starts green for it, going north.</summary>
    private static (TrafficWorld world, int car, int lane) CarAtTheSouthLine()
    {
        LaneNetwork net = Roads.Cross();
        int fromSouth = Roads.Lane(net, Roads.South, Vector3.Zero);
        Lane approach = net.lanes[fromSouth];
        net.nodes[approach.to].lightOffset = 0f;
        TrafficWorld world = Roads.World(net);
        int car = world.SpawnAt(fromSouth, approach.length - 2.5f, Roads.Lane(net, Vector3.Zero, Roads.North));
        return (world, car, fromSouth);
    }

    /// <summary>
    /// A car at the south stop line, its light green: a taxi inside the junction holds it, but a taxi
    /// waiting half beside it at the line (it waits for the car) must not, or neither moves.
    /// </summary>
    [Theory]
    [InlineData(TaxiPlace.InsideTheJunction, false)]
    [InlineData(TaxiPlace.QueuedBesideTheCar, true)]
    public void A_car_at_the_line_waits_only_for_a_taxi_that_is_in_the_junction(TaxiPlace place, bool carGoes)
    {
        (TrafficWorld world, int car, int fromSouth) = CarAtTheSouthLine();
        Vector3 carAt = world.Car(car).position;
        // Beside it: a metre back and a lane's width to its left, still within a taxi's length of the stop line.
        Vector3 taxi = place == TaxiPlace.InsideTheJunction ? new Vector3(-3f, 0.6f, 2f) : carAt + new Vector3(-2f, 0.6f, -1f);
        world.SetTaxi(true, taxi, Vector3.Zero);

        Roads.Run(world, 4f);

        Assert.Equal(carGoes, world.Car(car).step != CarStep.Driving || world.Car(car).lane != fromSouth);
    }

    /// <summary>
    /// A taxi that stays in the junction (landed there, or waiting on this very car across its way)
    /// holds a car at the line no longer than a car braking for it would stand: then it is recycled.
    /// </summary>
    [Fact]
    public void A_car_held_at_the_line_by_a_taxi_standing_in_the_junction_is_recycled_after_the_yield_time()
    {
        (TrafficWorld world, int car, _) = CarAtTheSouthLine();
        world.SetTaxi(true, new Vector3(-3f, 0.6f, 2f), Vector3.Zero);

        Roads.Run(world, TrafficWorld.YieldSeconds - 1f);
        Assert.True(world.Car(car).active && world.Car(car).heldForTaxi, "the car should still stand at its line");
        Roads.Run(world, 2f);
        Assert.False(world.Car(car).active);
    }

    /// <summary>
    /// In the junction the taxi has the way: a car standing for it is not something the taxi waits
    /// behind (each would wait for the other).
    /// </summary>
    [Fact]
    public void A_taxi_in_a_junction_does_not_wait_for_a_car_that_stands_for_it()
    {
        LaneNetwork net = Roads.Cross();
        int fromWest = Roads.Lane(net, Roads.West, Vector3.Zero);
        Lane approach = net.lanes[fromWest];
        TrafficWorld world = Roads.World(net);
        // The taxi stands in the junction across the lane of a car coming from the west, heading west itself.
        var taxi = new Vector3(-6f, 0.6f, approach.start.Z);
        world.SetTaxi(true, taxi, Vector3.Zero);
        int car = world.SpawnAt(fromWest, approach.length - 12f, Roads.Lane(net, Vector3.Zero, Roads.East), speed: 6f);

        Roads.Run(world, 3f);

        Assert.True(world.Car(car).yieldingToTaxi && world.Car(car).speed < 0.5f, "the car did not stop for the taxi");
        var west = new Vector3(-1f, 0f, 0f);
        Assert.Equal(float.PositiveInfinity, world.FirstInWay(taxi with { Y = 0f }, west, 40f, 0f));
    }
}
