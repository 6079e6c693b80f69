using System.Numerics;

namespace SkyCab.Game.Content;

/// <summary>Where a job starts or ends: a named place of the city, or a point on a kerb lane or a pad.</summary>
public sealed record PlaceRef(string? place, Vector3? position)
{
    public override string ToString() => place ?? (position is Vector3 p ? $"({p.X:0.#}, {p.Y:0.#}, {p.Z:0.#})" : "nowhere");
}

/// <summary>One ride as written; <paramref name="number"/> is its "job" field, else its place in the level's list.</summary>
public sealed record JobDefinition(
    int number,
    PlaceRef pick,
    PlaceRef drop,
    int passengers,
    float timeToPick,
    float timeToDrop,
    int reward,
    string pickDescription,
    string dropDescription,
    float walkTime,
    IReadOnlyList<Vector3>? dropOutPoints);

/// <summary>One level as written in a region's level file.</summary>
public sealed record LevelDefinition(int number, PlaceRef start, float? startHeading, IReadOnlyList<JobDefinition> jobs);

/// <summary>A place found in the city: where it is, which way traffic faces there, and which side the pavement is.</summary>
public sealed record ResolvedPlace(string label, Vector3 position, float heading, Vector3 kerbSide, int roadNode, LandingPad? pad)
{
    public bool onPad => pad != null;
}

/// <summary>A job whose places exist and whose limits leave time for the ride.</summary>
public sealed record ValidJob(JobDefinition definition, ResolvedPlace pick, ResolvedPlace drop, TravelEstimate toPick, TravelEstimate toDrop);

/// <summary>A level that passed every check, with its places resolved.</summary>
public sealed record ValidLevel(LevelDefinition definition, ResolvedPlace start, float startHeading, IReadOnlyList<ValidJob> jobs)
{
    public int number => definition.number;
}

/// <summary>How long a careful driver (or pilot) needs between two places, and how that was worked out.</summary>
public sealed record TravelEstimate(float seconds, float distance, bool flying)
{
    public string Explain() => flying
        ? $"{distance:0} m of flight at {LevelValidator.FlightSpeed:0} m/s plus {LevelValidator.TakeOffAndLandingSeconds:0} s to take off and land"
        : $"{distance:0} m of road at {LevelValidator.DrivingSpeed:0} m/s";
}

/// <summary>
/// The levels of one file that loaded, one line per problem that left something out, and one line
/// per thing that was mended on the way (a text cut to length) without leaving anything out.
/// </summary>
public sealed record LevelFileResult(IReadOnlyList<ValidLevel> levels, IReadOnlyList<string> errors, IReadOnlyList<string> warnings)
{
    public LevelFileResult(IReadOnlyList<ValidLevel> levels, IReadOnlyList<string> errors) : this(levels, errors, Array.Empty<string>()) { }
}

/// <summary>What a level file's text holds before it is checked against a city.</summary>
public sealed record LevelFileContents(List<LevelDefinition> levels, List<string> errors, List<string> warnings);
