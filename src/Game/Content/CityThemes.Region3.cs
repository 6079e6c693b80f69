using SkyCab.Engine;

namespace SkyCab.Game.Content;

public static partial class CityThemes
{
    /// <summary>
    /// Hillside suburbs: rendered houses under tiled roofs in hedged gardens, on roads that rise and
    /// fall over rolling valleys, with an observatory on the hilltop whose roof is a landing pad.
    /// </summary>
    public static readonly CityTheme Region3 = new()
    {
        name = "Larkhill Vale",
        minHeight = 5f,
        maxHeight = 16f,
        downtownFalloff = 0.1f,
        density = 0.93f,
        parkShare = 0.1f,
        streetTreeSpacing = 13f,
        lampSpacing = 40f,
        stationCount = 7,
        padCount = 7,
        padRoofMin = 12.5f,
        padRoofMax = 15f,
        buildingColors =
        [
            new(0.95f, 0.91f, 0.80f), new(0.97f, 0.95f, 0.90f), new(0.93f, 0.84f, 0.60f), new(0.78f, 0.84f, 0.72f),
            new(0.74f, 0.46f, 0.36f), new(0.80f, 0.86f, 0.90f), new(0.90f, 0.76f, 0.66f), new(0.86f, 0.80f, 0.70f),
        ],
        roofColor = new(0.46f, 0.44f, 0.42f),
        roadColor = new(0.27f, 0.27f, 0.28f),
        pavementColor = new(0.76f, 0.74f, 0.68f),
        kerbColor = new(0.84f, 0.82f, 0.76f),
        grassColor = new(0.42f, 0.62f, 0.30f),
        treeColors = [new(0.20f, 0.46f, 0.20f), new(0.34f, 0.56f, 0.22f), new(0.52f, 0.60f, 0.24f), new(0.16f, 0.38f, 0.22f)],
        stationColor = new(0.12f, 0.45f, 0.30f),
        wallColor = new(0.66f, 0.62f, 0.52f),
        skyTopColor = new(0.26f, 0.50f, 0.86f),
        skyHorizonColor = new(0.88f, 0.89f, 0.84f),
        skyBottomColor = new(0.56f, 0.62f, 0.50f),
        fogColor = new(0.84f, 0.87f, 0.84f),
        fogStart = 220f,
        fogEnd = 1300f,
        ambientLight = new(0.46f, 0.46f, 0.50f),
        sunColor = new(1f, 0.92f, 0.78f),
        sunIntensity = 0.95f,
        landmarks =
        [
            "St Anne's Church", "Hillcrest Primary School", "Village Bakery", "Green Lane Surgery", "Meadowbank Library",
            "Cricket Club Pavilion", "The Fox and Hounds", "Ridgeway Garden Centre", "Old Mill Tea Rooms", "Vale Community Hall",
            "Orchard Care Home", "Brookside Vets", "Larkhill Post Office", "Hillside Riding School", "Summit Tennis Club",
            "Pinewood Fire Station",
        ],
        parkNames = ["Bluebell Wood", "Orchard Green", "Windmill Meadow", "Foxglove Common", "Cherry Tree Park", "Bramble Dell", "Heather Rise", "Millpond Green", "Sheep Fold", "Conker Corner"],
        terrain = new TerrainSpec(),
    };
}
