using SkyCab.Engine;

namespace SkyCab.Game.Content;

public static partial class CityThemes
{
    /// <summary>
    /// The skyline at night: the tallest towers of all the regions, glass and steel with their
    /// windows lit, lamps glowing along every street, a deep blue sky and many rooftop pads.
    /// </summary>
    public static readonly CityTheme Region5 = new()
    {
        name = "Skyline at Night",
        minHeight = 12f,
        maxHeight = 150f,
        downtownFalloff = 1.25f,
        density = 0.95f,
        parkShare = 0.06f,
        padCount = 14,
        stationCount = 5,
        parkStationCount = 2,
        lampSpacing = 24f,
        // Light facades: at night the texture is the light, and the building's colour only tints it.
        buildingColors =
        [
            new(0.95f, 0.95f, 0.98f), new(0.88f, 0.92f, 1f), new(1f, 0.96f, 0.90f),
            new(0.82f, 0.86f, 0.95f), new(0.92f, 0.90f, 0.96f), new(1f, 1f, 1f),
        ],
        roofColor = new(0.22f, 0.23f, 0.27f),
        roadColor = new(0.20f, 0.21f, 0.24f),
        pavementColor = new(0.46f, 0.46f, 0.50f),
        kerbColor = new(0.60f, 0.60f, 0.62f),
        grassColor = new(0.18f, 0.32f, 0.20f),
        treeColors = [new(0.12f, 0.30f, 0.16f), new(0.16f, 0.34f, 0.18f), new(0.10f, 0.26f, 0.18f)],
        wallColor = new(0.40f, 0.40f, 0.46f),
        padColor = new(0.30f, 0.32f, 0.36f),
        skyTopColor = new(0.02f, 0.03f, 0.10f),
        skyHorizonColor = new(0.22f, 0.16f, 0.30f),
        skyBottomColor = new(0.06f, 0.06f, 0.10f),
        fogColor = new(0.10f, 0.09f, 0.17f),
        fogStart = 160f,
        fogEnd = 1100f,
        ambientLight = new(0.44f, 0.45f, 0.56f),
        sunColor = new(0.55f, 0.62f, 0.88f),
        sunIntensity = 0.6f,
        landmarks =
        [
            "Meridian Tower", "Night Owl Diner", "Starlight Observatory", "Blue Note Jazz Club", "Grand Central Station",
            "Skyline Casino", "St Jude's Hospital", "Neon Night Market", "Apex Hotel", "Crescent Theatre",
            "Metro News Building", "Velvet Lounge", "Aurora Concert Hall", "Midnight Bakery", "Police Headquarters",
            "Twenty-Four Seven Gym",
        ],
        parkNames = ["Moonlight Park", "Lantern Square", "Firefly Gardens", "Starfall Plaza", "Nightingale Green", "Comet Common"],
        night = new NightSpec(),
    };
}
