using SkyCab.Engine;

namespace SkyCab.Game.Content;

public static partial class CityThemes
{
    /// <summary>
    /// Harbour town on a river: brick warehouses and painted merchants' houses on two banks, stone
    /// quays with cranes and piers, and a handful of bridges that are the only roads across.
    /// </summary>
    public static readonly CityTheme Region2 = new()
    {
        name = "Harbour City",
        streetSpacingMin = 80f,
        streetSpacingMax = 108f,
        minHeight = 8f,
        maxHeight = 46f,
        downtownFalloff = 0.6f,
        density = 0.92f,
        parkShare = 0.06f,
        padCount = 9,
        stationCount = 6,
        parkStationCount = 2,
        buildingColors =
        [
            new(0.66f, 0.36f, 0.28f), new(0.86f, 0.80f, 0.66f), new(0.42f, 0.56f, 0.60f),
            new(0.90f, 0.74f, 0.48f), new(0.58f, 0.30f, 0.26f), new(0.80f, 0.84f, 0.82f),
            new(0.34f, 0.44f, 0.52f), new(0.76f, 0.56f, 0.42f), new(0.92f, 0.90f, 0.84f),
        ],
        roofColor = new(0.36f, 0.38f, 0.42f),
        glassColor = new(0.30f, 0.44f, 0.52f),
        grassColor = new(0.36f, 0.56f, 0.30f),
        pavementColor = new(0.66f, 0.64f, 0.60f),
        stationColor = new(0.12f, 0.42f, 0.72f),
        wallColor = new(0.50f, 0.46f, 0.42f),
        skyTopColor = new(0.30f, 0.50f, 0.78f),
        skyHorizonColor = new(0.82f, 0.88f, 0.92f),
        fogColor = new(0.78f, 0.84f, 0.88f),
        fogStart = 220f,
        fogEnd = 1250f,
        sunColor = new(1f, 0.93f, 0.82f),
        landmarks =
        [
            "Harbour Master's Office", "Old Fish Market", "Customs House", "Maritime Museum", "Ferry Terminal",
            "Seamen's Mission", "Rope Works Lofts", "St Nicholas Church", "Dockside Infirmary", "Anchor Inn",
            "Northbank Library", "Brewery Wharf", "Chandlers' Hall", "Tannery Arts Centre", "Riverside Grammar School",
            "Salt Exchange",
        ],
        parkNames = ["Quayside Gardens", "Anchor Green", "Boatyard Park", "Mariners' Square", "Tidewater Common", "Lock Keeper's Meadow"],
        river = new RiverSpec(),
    };
}
