using SkyCab.Engine;

namespace SkyCab.Game.Content;

public static partial class CityThemes
{
    /// <summary>
    /// A desert canyon town: low adobe and sandstone under a warm sky, long straight roads far apart,
    /// oasis parks with palms and cacti, and flat-topped mesas whose tops only the air reaches.
    /// </summary>
    public static readonly CityTheme Region4 = new()
    {
        name = "Red Mesa Canyon",
        avenueSpacingMin = 135f,
        avenueSpacingMax = 175f,
        streetSpacingMin = 95f,
        streetSpacingMax = 125f,
        avenueWidth = 18f,
        density = 0.82f,
        minHeight = 5f,
        maxHeight = 19f,
        downtownFalloff = 0.55f,
        floorHeight = 3.4f,
        parkShare = 0.07f,
        stationCount = 6,
        parkStationCount = 3,
        streetTreeSpacing = 44f,
        lampSpacing = 40f,
        padCount = 7,
        padRoofMin = 10f,
        padRoofMax = 14f,
        buildingColors =
        [
            new(0.86f, 0.62f, 0.44f), new(0.80f, 0.52f, 0.36f), new(0.93f, 0.80f, 0.62f),
            new(0.74f, 0.44f, 0.32f), new(0.90f, 0.72f, 0.52f), new(0.95f, 0.88f, 0.74f),
            new(0.82f, 0.66f, 0.50f), new(0.66f, 0.78f, 0.74f), new(0.88f, 0.56f, 0.42f),
        ],
        roofColor = new(0.78f, 0.62f, 0.46f),
        roadColor = new(0.34f, 0.31f, 0.29f),
        pavementColor = new(0.86f, 0.76f, 0.62f),
        kerbColor = new(0.92f, 0.86f, 0.76f),
        centreLineColor = new(0.98f, 0.78f, 0.20f),
        grassColor = new(0.87f, 0.70f, 0.48f),
        treeColors = [new(0.42f, 0.52f, 0.26f), new(0.52f, 0.58f, 0.32f), new(0.34f, 0.46f, 0.24f)],
        trunkColor = new(0.50f, 0.38f, 0.26f),
        // Deep-set windows in thick walls read as shade, not glass.
        glassColor = new(0.30f, 0.22f, 0.18f),
        facadeTexture = DesertTextures.Adobe,
        stationColor = new(0.12f, 0.55f, 0.62f),
        padColor = new(0.36f, 0.30f, 0.28f),
        wallColor = new(0.76f, 0.54f, 0.38f),
        skyTopColor = new(0.22f, 0.46f, 0.82f),
        skyHorizonColor = new(0.98f, 0.80f, 0.56f),
        skyBottomColor = new(0.84f, 0.62f, 0.44f),
        fogColor = new(0.96f, 0.80f, 0.60f),
        fogStart = 320f,
        fogEnd = 1800f,
        ambientLight = new(0.55f, 0.45f, 0.38f),
        sunColor = new(1f, 0.88f, 0.70f),
        sunIntensity = 1.0f,
        landmarks =
        [
            "Silver Spur Saloon", "Red Rock Motel", "Canyon Trading Post", "Old Mission Church", "Desert Rose Diner",
            "Sandstone Courthouse", "Turquoise Hotel", "Sidewinder Rail Depot", "Prospectors' Museum", "Mesa Vista Hospital",
            "Sundial High School", "Coyote Drive-In", "Cactus Flower Market", "Dusty Boots Rodeo Arena", "Gold Dust Bank",
            "Sagebrush Library",
        ],
        parkNames = ["Oasis Springs", "Palo Verde Garden", "Cottonwood Plaza", "Cactus Flats", "Mirage Pool", "Agave Gardens", "Old Well Square"],
        mesas = new MesaSpec
        {
            count = 4,
            names = ["Coyote Mesa", "Eagle Rock Mesa", "Sunset Mesa", "Thunderbird Mesa", "Rattlesnake Mesa"],
        },
    };
}

/// <summary>The desert town's generated pictures, drawn light so that the vertex colours tint them.</summary>
public static class DesertTextures
{
    /// <summary>
    /// One bay of one floor of an adobe wall: rough plaster round a small, deep-set window under a
    /// timber lintel, with the ends of the roof beams showing at the top of the floor.
    /// </summary>
    public static Texture2D Adobe(CityTheme theme)
    {
        const int size = CityTextures.WindowTileSize;
        var tex = new Texture2D(size, size) { name = "Adobe", wrapMode = TextureWrapMode.Repeat };
        var rng = new CityRandom(41);
        Color shade = theme.glassColor, timber = new(0.45f, 0.32f, 0.22f);
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                bool window = x >= 11 && x < 21 && y >= 9 && y < 22;
                bool lintel = x >= 9 && x < 23 && y >= 22 && y < 24;
                bool beam = y >= 28 && y < 30 && (x % 11 is 4 or 5);
                float n = rng.Range(0.9f, 1f);
                Color c = window ? Color.Lerp(shade * 0.8f, shade * 1.1f, (y - 9) / 13f)
                    : lintel || beam ? timber
                    // A darker reveal round the window gives the wall its thickness.
                    : (x == 10 || x == 21) && y >= 9 && y < 22 ? new Color(0.78f, 0.76f, 0.74f)
                    : new Color(n, n * 0.99f, n * 0.97f);
                tex.SetPixel(x, y, c with { a = 1f });
            }
        tex.Apply();
        return tex;
    }
}
