/*
 * Places a taxi over the river of Region2 near each bank in turn, and checks that it sinks first
 * and is then standing on a kerb lane of the side it fell nearest to. Banks takes the z of each
 * case from the same river data that the test looks up again. The city and the rescue are set up
 * before the taxi, and a listener on the shared Log event collects the rescue's message while the
 * frames run.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Taxi;

public class RiverRescueTests : TaxiTestBase
{
    public static TheoryData<string, float> Banks()
    {
        River r = RiverFeature.Of(RegionContent.Region2.layout)!;
        return new TheoryData<string, float> { { "near the south quay", r.waterSouth + 4f }, { "near the north quay", r.waterNorth - 4f } };
    }

    [Theory]
    [MemberData(nameof(Banks))]
    public void A_taxi_over_open_water_drops_in_and_is_put_back_stopped_on_a_kerb_of_the_near_bank_with_one_log_line(string where, float z)
    {
        CityLayout city = RegionContent.Region2.layout;
        River r = RiverFeature.Of(city)!;
        CityBuilder.Build(city);
        RiverRescue.AddTo(city);
        IReadOnlyList<RectXZ> piers = RiverFeature.Piers(city);
        // West of the test rig's floor (300 m either side of the middle), so only the city's ground is under the taxi.
        float x = Enumerable.Range(0, 170).Select(i => -480f + i).First(px => r.IsWater(px, z, piers) && r.IsWater(px, (r.waterSouth + r.waterNorth) * 0.5f, piers));
        var lines = new List<string>();
        // Only messages with this prefix are kept, so other log lines cannot upset the count of
        // one.
        void Listen(LogLevel level, string message) { if (message.StartsWith("Taxi: went into the river", StringComparison.Ordinal)) lines.Add(message); }
        Log.MessageLogged += Listen;
        try
        {
            TaxiRig rig = BuildTaxi(new Vector3(x, 0.8f, z));
            float lowest = float.PositiveInfinity;
            // BuildTaxi sets frames of 0.02 s, so 150 of them give 3 s for the fall and the
            // return.
            for (int i = 0; i < 150; i++)
            {
                host.RunFrame();
                lowest = MathF.Min(lowest, rig.taxi.transform.position.Y);
            }
            Vector3 p = rig.taxi.transform.position;
            Assert.True(lowest < -0.5f, $"{where}: the taxi never dropped below the street (lowest {lowest:0.0})");
            Assert.Single(lines);
            // South is the side with the smaller z, so waterSouth + 4 lies below the middle of the
            // water and must end up short of southKerb.
            bool south = z < (r.waterSouth + r.waterNorth) * 0.5f;
            Assert.True(south ? p.Z < r.southKerb : p.Z > r.northKerb, $"{where}: put back at ({p.X:0}, {p.Y:0.0}, {p.Z:0})");
            Assert.InRange(p.Y, 0f, 2f);
            Assert.NotNull(city.KerbLaneAt(p with { Y = 0f }));
        }
        finally { Log.MessageLogged -= Listen; }
    }
}
