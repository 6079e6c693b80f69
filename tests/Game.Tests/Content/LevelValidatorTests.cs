using System.Numerics;
using SkyCab.Game.Content;

namespace SkyCab.Game.Tests.Content;

/// <summary>Broken level files against REGION1's city: each problem is one line naming file, level, job and field.</summary>
public class LevelValidatorTests
{
    private static CityLayout City => RegionContent.Region1.layout;

    /// <summary>A pad and the kerb farthest from it, so a ride between them is too long to fly.</summary>
    private static (string pad, string farKerb) FarFromPad()
    {
        LandingPad pad = City.pads[0];
        RoadNode far = City.graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb)
            .MaxBy(n => Vector2.Distance(new(n.position.X, n.position.Z), new(pad.centre.X, pad.centre.Z)))!;
        return (pad.name, far.name!);
    }

    private static string Job(string fields) => "{ " + string.Join(", ", new[]
    {
        "\"pick\": \"Grand Hotel\"", "\"drop\": \"St Mary's Hospital\"", "\"passengers\": 1", "\"timeToPick\": 60",
        "\"timeToDrop\": 90", "\"reward\": 100", "\"pickDescription\": \"Pick up Mr Li at the Grand Hotel.\"",
        "\"dropDescription\": \"St Mary's, please.\"",
    }.Where(f => !fields.Contains(f.Split(':')[0]) ) .Concat(fields.Length > 0 ? new[] { fields } : Array.Empty<string>())
        .Where(f => !f.EndsWith(": null"))) + " }";

    private static string File(params string[] levels) =>
        "{ \"levels\": [" + string.Join(",", levels.Select((jobs, i) => $"{{ \"level\": {i + 1}, \"start\": \"Avenue 8 / Street 3 west kerb\", \"jobs\": [{jobs}] }}")) + "] }";

    public static TheoryData<string, string> BrokenJobs()
    {
        (string pad, string far) = FarFromPad();
        return new TheoryData<string, string>
        {
            { "\"reward\": null", "level 1, job 1, reward: missing" },
            { "\"reward\": -5", "level 1, job 1, reward: -5 must be more than 0" },
            { "\"reward\": \"lots\"", "level 1, job 1, reward: must be a whole number" },
            { "\"timeToPick\": 0", "level 1, job 1, timeToPick: 0 s must be more than 0" },
            { "\"passengers\": 9", "level 1, job 1, passengers: 9; from 1 to 4" },
            { "\"pick\": \"The Moon\"", "level 1, job 1, pick: no place called \"The Moon\"" },
            { "\"pick\": \"Fuel station 1\"", "level 1, job 1, pick: \"Fuel station 1\" is a station, not a kerb" },
            { "\"drop\": { \"x\": 3, \"y\": 0, \"z\": 3 }", "level 1, job 1, drop: (3, 0, 3) is neither on a kerb lane nor on a landing pad" },
            { "\"timeToDrop\": 5", "level 1, job 1, timeToDrop: 5 s is less than the" },
            { $"\"drop\": \"{pad}\", \"pick\": \"{far}\", \"timeToPick\": 400, \"timeToDrop\": 400", "timeToDrop: too far to fly from the pick-up" },
            { "\"dropOutPoints\": [ { \"x\": 0, \"z\": 0 } ]", "level 1, job 1, dropOutPoints: (0, 0, 0) is" },
        };
    }

    [Theory]
    [MemberData(nameof(BrokenJobs))]
    public void A_broken_job_leaves_its_level_out_with_one_line_naming_it_and_the_next_level_loads(string change, string expected)
    {
        LevelFileResult result = LevelFiles.Load("TEST.json", File(Job(change), Job("")), City);

        string error = Assert.Single(result.errors);
        Assert.StartsWith("TEST.json: ", error);
        Assert.Contains(expected, error);
        Assert.DoesNotContain('\n', error);
        Assert.Equal(2, Assert.Single(result.levels).number);
    }

    [Fact]
    public void A_pad_ride_within_reach_is_a_flight_and_a_good_file_loads_whole()
    {
        LandingPad pad = City.pads[0];
        RoadNode near = City.graph.nodes.Where(n => n.kind == RoadNodeKind.Kerb && Vector3.Distance(n.position, pad.centre) > 100f)
            .MinBy(n => Vector3.Distance(n.position, pad.centre))!;
        string file = File(Job($"\"pick\": \"{near.name}\", \"drop\": \"{pad.name}\", \"timeToPick\": 200, \"timeToDrop\": 200"), Job(""));

        LevelFileResult result = LevelFiles.Load("TEST.json", file, City);

        Assert.Empty(result.errors);
        Assert.Equal(2, result.levels.Count);
        ValidJob flight = result.levels[0].jobs[0];
        Assert.True(flight.drop.onPad);
        Assert.True(flight.toDrop.flying);
        Assert.True(flight.toDrop.seconds >= LevelValidator.TakeOffAndLandingSeconds);
    }

    [Theory]
    [InlineData("not json at all", "TEST.json: not valid JSON")]
    [InlineData("{ \"levels\": 3 }", "TEST.json: levels: missing")]
    [InlineData("{ \"levels\": [ { \"start\": \"Grand Hotel\", \"jobs\": [] } ] }", "TEST.json: level #1, level: missing")]
    [InlineData("{ \"levels\": [ { \"level\": 1, \"start\": \"Grand Hotel\", \"jobs\": [] } ] }", "TEST.json: level 1, jobs: a level needs at least one job")]
    [InlineData("{ \"levels\": [ { \"level\": 1, \"start\": \"Grand \\uD800 Hotel\", \"jobs\": [] } ] }", "TEST.json: level #1: a text holds a lone surrogate")]
    public void A_broken_file_or_level_is_reported_and_nothing_of_it_loads(string json, string expected)
    {
        LevelFileResult result = LevelFiles.Load("TEST.json", json, City);
        Assert.Empty(result.levels);
        Assert.StartsWith(expected, Assert.Single(result.errors));
    }

    [Fact]
    public void Rides_that_overrun_the_level_clock_leave_the_level_out()
    {
        // Five cross-town rides with generous limits add up to more than the 480 s clock.
        string far = "\"pick\": \"Sunset Cinema\", \"drop\": \"Pioneer University\", \"timeToPick\": 400, \"timeToDrop\": 400";
        string back = "\"pick\": \"Pioneer University\", \"drop\": \"Sunset Cinema\", \"timeToPick\": 400, \"timeToDrop\": 400";
        string jobs = string.Join(",", Job(far), Job(back), Job(far), Job(back), Job(far));
        LevelFileResult result = LevelFiles.Load("TEST.json", File(jobs), City);
        Assert.Empty(result.levels);
        Assert.Contains("level 1, jobs: the rides need about", Assert.Single(result.errors));
    }
}
