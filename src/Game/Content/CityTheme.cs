using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Everything that makes one region's city look and feel its own. The generator reads only this
/// and a seed. Distances in metres.
/// </summary>
public sealed record CityTheme
{
    public required string name { get; init; }
    /// <summary>Side of the square city, boundary wall to boundary wall.</summary>
    public float size { get; init; } = 1000f;
    public float avenueSpacingMin { get; init; } = 95f;
    public float avenueSpacingMax { get; init; } = 135f;
    public float streetSpacingMin { get; init; } = 70f;
    public float streetSpacingMax { get; init; } = 100f;
    /// <summary>Avenues run north-south: four lanes.</summary>
    public float avenueWidth { get; init; } = 16f;
    /// <summary>Streets run east-west: two lanes with room to stop.</summary>
    public float streetWidth { get; init; } = 12f;
    public float pavementWidth { get; init; } = 4f;
    public float kerbHeight { get; init; } = 0.15f;

    /// <summary>Share of a block's lots that get a building (the rest are small plazas with trees).</summary>
    public float density { get; init; } = 0.9f;
    public float minHeight { get; init; } = 7f;
    public float maxHeight { get; init; } = 70f;
    /// <summary>How strongly heights rise towards the centre (0: no downtown core).</summary>
    public float downtownFalloff { get; init; } = 0.8f;
    public float floorHeight { get; init; } = 3.2f;
    public float parkShare { get; init; } = 0.08f;
    public float streetTreeSpacing { get; init; } = 16f;
    public float lampSpacing { get; init; } = 32f;
    public int stationCount { get; init; } = 4;
    /// <summary>
    /// Small stations set into one side of the parks nearest the centre, so that the middle of town is
    /// never a whole tank's worry away from fuel. Parks keep their names and kerbs.
    /// </summary>
    public int parkStationCount { get; init; }
    public int padCount { get; init; } = 8;
    /// <summary>Roof height band of buildings that carry a landing pad (kept under the flight ceiling).</summary>
    public float padRoofMin { get; init; } = 10f;
    public float padRoofMax { get; init; } = 16f;

    public required Color[] buildingColors { get; init; }
    public Color roofColor { get; init; } = new(0.42f, 0.42f, 0.44f);
    public Color roadColor { get; init; } = new(0.24f, 0.25f, 0.27f);
    public Color pavementColor { get; init; } = new(0.72f, 0.70f, 0.66f);
    public Color kerbColor { get; init; } = new(0.86f, 0.85f, 0.82f);
    public Color laneMarkingColor { get; init; } = new(0.95f, 0.95f, 0.92f);
    public Color centreLineColor { get; init; } = new(0.98f, 0.80f, 0.18f);
    public Color grassColor { get; init; } = new(0.38f, 0.62f, 0.28f);
    public Color[] treeColors { get; init; } = [new(0.22f, 0.52f, 0.22f), new(0.30f, 0.60f, 0.25f), new(0.18f, 0.45f, 0.26f)];
    public Color trunkColor { get; init; } = new(0.42f, 0.30f, 0.20f);
    public Color glassColor { get; init; } = new(0.35f, 0.50f, 0.62f);
    /// <summary>The picture of one window bay of one floor repeated over every facade (the city's glass windows when null).</summary>
    public Func<CityTheme, Texture2D>? facadeTexture { get; init; }
    public Color stationColor { get; init; } = new(0.85f, 0.18f, 0.15f);
    public Color padColor { get; init; } = new(0.30f, 0.32f, 0.35f);
    public Color wallColor { get; init; } = new(0.62f, 0.58f, 0.52f);

    public Color skyTopColor { get; init; } = new(0.20f, 0.45f, 0.85f);
    public Color skyHorizonColor { get; init; } = new(0.75f, 0.86f, 0.96f);
    public Color skyBottomColor { get; init; } = new(0.55f, 0.60f, 0.62f);
    public Color fogColor { get; init; } = new(0.75f, 0.86f, 0.96f);
    public float fogStart { get; init; } = 250f;
    public float fogEnd { get; init; } = 1400f;
    public Color ambientLight { get; init; } = new(0.42f, 0.45f, 0.52f);
    public Color sunColor { get; init; } = new(1f, 0.95f, 0.85f);
    public float sunIntensity { get; init; } = 0.9f;

    /// <summary>Names given to prominent buildings; each becomes a place at the kerb in front of it.</summary>
    public string[] landmarks { get; init; } = [];
    /// <summary>Names given to the parks, in the order they are laid out.</summary>
    public string[] parkNames { get; init; } = [];

    /// <summary>Flat-topped mesas with pads on top, and the desert round the town (none when null).</summary>
    public MesaSpec? mesas { get; init; }
    /// <summary>Hills under the city (see <see cref="TerrainFeature"/>); null for level ground.</summary>
    public TerrainSpec? terrain { get; init; }
    /// <summary>A river across the town with quays and bridges; none when null.</summary>
    public RiverSpec? river { get; init; }

    /// <summary>The town after dark: lit windows, glowing lamps; daylight when null.</summary>
    public NightSpec? night { get; init; }
}

/// <summary>The regions' city themes.</summary>
public static partial class CityThemes
{
    /// <summary>Sunny downtown: warm stone, brick and glass, a tall core, wide avenues and leafy parks.</summary>
    public static readonly CityTheme Region1 = new()
    {
        name = "Sunny Downtown",
        buildingColors =
        [
            new(0.86f, 0.78f, 0.62f), new(0.78f, 0.52f, 0.40f), new(0.92f, 0.88f, 0.80f),
            new(0.62f, 0.70f, 0.78f), new(0.70f, 0.42f, 0.34f), new(0.95f, 0.80f, 0.55f),
            new(0.55f, 0.60f, 0.66f), new(0.88f, 0.66f, 0.50f), new(0.74f, 0.80f, 0.70f),
        ],
        landmarks =
        [
            "Grand Hotel", "City Opera House", "St Mary's Hospital", "Museum of Modern Art", "City Hall",
            "Union Rail Terminal", "Sunset Cinema", "Central Library", "Riverside Mall", "Pioneer University",
            "Blue Lagoon Aquarium", "Golden Fork Bistro", "Liberty Arena", "Harbour Bank Offices", "Old Town Theatre",
            "Maple Street School",
        ],
        parkStationCount = 3,
        parkNames = ["Jubilee Park", "Rose Garden", "Lakeside Green", "Founders Square", "Willow Park", "Sunny Meadow", "Oak Common", "Fountain Plaza"],
    };
}
