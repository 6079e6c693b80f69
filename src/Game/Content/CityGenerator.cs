/*
 * Builds a CityLayout from a theme and a seed, with Generate as the entry point that runs a chain
 * of stages over one shared layout object. BuildRoads fills the road graph and a table of kerb
 * nodes, where BuildBlocks and BuildBuildings then look up the kerbs that tie parks, stations and
 * buildings to the roads. Later stages read and rewrite what earlier ones left: PlacePads changes
 * roof heights, NameLandmarks passes over the buildings that got pads, and BuildStaticColliders
 * turns the result into boxes. Stages that draw random numbers here get their own fork of the
 * seeded generator, which keeps their draws apart. Terrain, mesa and river features hook in
 * between the stages, so the order of the calls matters.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Lays out a city from a theme and a seed: a grid of avenues (north-south) and streets
/// (east-west) with uneven spacing and a ring road inside the boundary wall, blocks of buildings,
/// parks, refuelling stations, rooftop landing pads, street trees and lamps, lane markings, the
/// static colliders and the road graph with its named places.
///
/// Place names: a kerb is named after the road it is on, then the crossing road at its south or
/// west end, then the side: "Avenue 3 / Street 5 east kerb" is on Avenue 3 just north of
/// Street 5, east side; "Street 5 / Avenue 3 north kerb" is on Street 5 just east of Avenue 3,
/// north side. Junctions are "Avenue 3 / Street 5". Landmarks and parks are named after
/// themselves (the kerb in front), stations "Fuel station 1" and pads "Rooftop pad, Tower 12".
///
/// Pads sit on roofs no higher than the theme's pad band (16 m for REGION1): the taxi's flight is
/// capped at a world height of 20 m over ground at 0, so a pad must leave room for the taxi above
/// the roof. Every lot fronts a road, so a pad roof is reached by flying along that road.
/// </summary>
public static class CityGenerator
{
    /// <summary>Gap between the boundary wall and the ring road's edge (a pavement and a verge).</summary>
    public const float EdgeVerge = 8f;
    public const float WallHeight = 4f;
    /// <summary>The walls' colliders reach far above the flight ceiling so nothing flies out.</summary>
    public const float WallColliderHeight = 60f;
    /// <summary>
    /// Distance from the road's edge to the middle of the kerb lane; BuildRoads puts the kerb nodes
    /// on that line.
    /// </summary>
    public const float LaneOffsetFromKerb = CityLayout.KerbLaneWidth * 0.5f;

    /// <summary>
    /// Finds a kerb node by zero-based indices: the road, the lower-numbered road that crosses it,
    /// and the side, which is 'E' or 'W' for avenues and 'N' or 'S' for streets. The names shown to
    /// players count from 1, so key (Avenue, 2, 4, 'E') is "Avenue 3 / Street 5 east kerb".
    /// </summary>
    private readonly record struct KerbKey(RoadKind kind, int road, int cross, char side);

    public static CityLayout Generate(CityTheme theme, int seed)
    {
        // Every stage takes a fork with a fixed number of its own. Reusing or renumbering one
        // changes the layout that a given seed produces.
        var rng = new CityRandom(seed);
        float half = theme.size * 0.5f;
        float aw = theme.avenueWidth, sw = theme.streetWidth;
        // The first and last lines are the ring road's centre lines: the verge plus half the
        // road's width in from the wall. With size 800 and avenues 20 wide they lie at -382 and
        // 382, and the outer edge of the road is 8 from the wall.
        float[] avenueX = Lines(rng.Fork(1), -half + EdgeVerge + aw * 0.5f, half - EdgeVerge - aw * 0.5f, theme.avenueSpacingMin, theme.avenueSpacingMax);
        float[] streetZ = Lines(rng.Fork(2), -half + EdgeVerge + sw * 0.5f, half - EdgeVerge - sw * 0.5f, theme.streetSpacingMin, theme.streetSpacingMax);
        var city = new CityLayout { theme = theme, seed = seed, bounds = new RectXZ(-half, -half, half, half), avenueX = avenueX, streetZ = streetZ };

        if (theme.terrain != null) TerrainFeature.Shape(city); // hills: the ground's heights, read by every stage below

        var kerbs = new Dictionary<KerbKey, int>();
        BuildRoads(city, kerbs);
        BuildBlocks(city, rng.Fork(3), kerbs);
        if (theme.mesas != null) MesaFeature.Raise(city, theme.mesas, rng.Fork(40)); // desert mesas take whole blocks before the buildings go up
        BuildBuildings(city, rng.Fork(4), kerbs);
        RiverFeature.Shape(city); // river: warehouses along the quays, lamps on quays and bridges
        // Pads come before landmarks because a pad is named after its building: a building with a
        // pad is left out of the renaming, so "Rooftop pad, Tower 12" still matches its tower.
        PlacePads(city, rng.Fork(5));
        NameLandmarks(city, rng.Fork(6));
        BuildStreetFurniture(city, rng.Fork(7));
        // Has to follow PlacePads, since the building boxes are made from the heights and tiers
        // that it rewrites.
        BuildStaticColliders(city);
        if (theme.terrain != null) TerrainFeature.Settle(city); // hills: buildings, trees and lamps onto the slopes
        return city;
    }

    /// <summary>Positions from <paramref name="from"/> to <paramref name="to"/> with gaps near [min, max], ends included.</summary>
    private static float[] Lines(CityRandom rng, float from, float to, float min, float max)
    {
        float total = to - from;
        var gaps = new List<float>();
        float sum = 0f;
        // Draws gaps while one more of the minimum size would fit, and at least one even if the
        // span is shorter than that. The gaps must be positive for the loop to end. With a span of
        // 100 and gaps of 20 to 30, draws of 25, 28, 22 and 29 reach 104 and stop it.
        while (sum + min <= total || gaps.Count == 0)
        {
            float g = rng.Range(min, max);
            gaps.Add(g);
            sum += g;
        }
        // Stretch or squeeze all gaps alike so the last line lands on the ring road.
        var lines = new float[gaps.Count + 1];
        lines[0] = from;
        float acc = 0f;
        for (int i = 0; i < gaps.Count; i++)
        {
            // In that example each gap shrinks by 100/104, so 25 becomes about 24.04. A scaled gap
            // can therefore end up a little outside [min, max].
            acc += gaps[i] * total / sum;
            // The last line is set to the end value itself, so rounding in the running sum can't
            // shift the ring road.
            lines[i + 1] = i == gaps.Count - 1 ? to : from + acc;
        }
        return lines;
    }

    private static void BuildRoads(CityLayout city, Dictionary<KerbKey, int> kerbs)
    {
        RoadGraph g = city.graph;
        float[] ax = city.avenueX, sz = city.streetZ;
        float aw = city.theme.avenueWidth, sw = city.theme.streetWidth;
        // Keeps the graph node of each crossing by avenue and street index, so all junctions must
        // exist before the segment loops below link them.
        var junction = new int[ax.Length, sz.Length];
        for (int a = 0; a < ax.Length; a++)
            for (int s = 0; s < sz.Length; s++)
            {
                var p = Ground(city, ax[a], sz[s]);
                city.junctions.Add(new Junction(a, s, p));
                junction[a, s] = g.AddNode(RoadNodeKind.Junction, p, $"Avenue {a + 1} / Street {s + 1}");
            }

        for (int a = 0; a < ax.Length; a++)
            for (int s = 0; s + 1 < sz.Length; s++)
            {
                // A skipped segment leaves no road, link, marking or kerb entry. Looking up its
                // key later would throw, so blocks beside it must not ask for those kerbs;
                // BuildBlocks makes no blocks in river rows.
                if (RiverFeature.CutsAvenue(city, a, s)) continue; // river: only bridges cross the water
                var start = Ground(city, ax[a], sz[s]);
                var end = Ground(city, ax[a], sz[s + 1]);
                var road = new RoadSegment(city.roads.Count, RoadKind.Avenue, a, s, s + 1, start, end, aw);
                city.roads.Add(road);
                // The kerb node sits halfway between the two streets, although its name mentions
                // only the southern one.
                float mid = (sz[s] + sz[s + 1]) * 0.5f;
                float lane = aw * 0.5f - LaneOffsetFromKerb;
                // The vector points from the road's centre towards the kerb. The angles fit
                // traffic that keeps right, with 0 along +Z and 90 along +X: the east kerb has 0,
                // the south kerb 90, the west kerb 180 and the north kerb 270.
                int east = g.AddNode(RoadNodeKind.Kerb, Ground(city, ax[a] + lane, mid), $"Avenue {a + 1} / Street {s + 1} east kerb", 0f, Vector3.UnitX);
                int west = g.AddNode(RoadNodeKind.Kerb, Ground(city, ax[a] - lane, mid), $"Avenue {a + 1} / Street {s + 1} west kerb", 180f, -Vector3.UnitX);
                kerbs[new KerbKey(RoadKind.Avenue, a, s, 'E')] = east;
                kerbs[new KerbKey(RoadKind.Avenue, a, s, 'W')] = west;
                LinkSegment(g, junction[a, s], junction[a, s + 1], east, west);
                // Half the width of the crossing road is passed, because that is where the
                // junction ends and the markings may begin.
                AddMarkings(city, road, cross: sw * 0.5f);
            }

        for (int s = 0; s < sz.Length; s++)
            for (int a = 0; a + 1 < ax.Length; a++)
            {
                var start = Ground(city, ax[a], sz[s]);
                var end = Ground(city, ax[a + 1], sz[s]);
                var road = new RoadSegment(city.roads.Count, RoadKind.Street, s, a, a + 1, start, end, sw);
                city.roads.Add(road);
                float mid = (ax[a] + ax[a + 1]) * 0.5f;
                float lane = sw * 0.5f - LaneOffsetFromKerb;
                int north = g.AddNode(RoadNodeKind.Kerb, Ground(city, mid, sz[s] + lane), $"Street {s + 1} / Avenue {a + 1} north kerb", 270f, Vector3.UnitZ);
                int south = g.AddNode(RoadNodeKind.Kerb, Ground(city, mid, sz[s] - lane), $"Street {s + 1} / Avenue {a + 1} south kerb", 90f, -Vector3.UnitZ);
                // North is +Z, so this kerb borders the block north of the street, and the 'S'
                // kerb the block south of it.
                kerbs[new KerbKey(RoadKind.Street, s, a, 'N')] = north;
                kerbs[new KerbKey(RoadKind.Street, s, a, 'S')] = south;
                LinkSegment(g, junction[a, s], junction[a + 1, s], north, south);
                AddMarkings(city, road, cross: aw * 0.5f);
            }
    }

    /// <summary>A point on the ground (the datum in a flat city): road nodes carry their real heights.</summary>
    private static Vector3 Ground(CityLayout city, float x, float z) => new(x, city.GroundHeightAt(x, z), z);

    /// <summary>
    /// Joins two junctions in three ways: directly, through kerbA and through kerbB. The direct
    /// link lets a route pass the segment without touching a kerb node, and the two kerbs are not
    /// linked to each other.
    /// </summary>
    private static void LinkSegment(RoadGraph g, int from, int to, int kerbA, int kerbB)
    {
        g.Connect(from, to);
        g.Connect(from, kerbA);
        g.Connect(kerbA, to);
        g.Connect(from, kerbB);
        g.Connect(kerbB, to);
    }

    private static void AddMarkings(CityLayout city, RoadSegment road, float cross)
    {
        Vector3 d = road.direction;
        var side = new Vector3(d.Z, 0f, -d.X); // to the right of the direction
        // Lane lines start 3.5 beyond the junction's edge to stay clear of the zebra stripes,
        // which cover 0.5 to 3.0 from it.
        Vector3 a = road.start + d * (cross + 3.5f), b = road.end - d * (cross + 3.5f);
        // A segment too short for lane lines gets no crossings or stop lines either. With crossing
        // roads 12 wide, cross is 6 and the segment must be longer than 2 * 9.5 + 1 = 20.
        if (Vector3.Dot(b - a, d) <= 1f) return;
        float half = road.width * 0.5f;
        if (road.kind == RoadKind.Avenue)
        {
            city.markings.Add(new LaneMarking(a + side * 0.2f, b + side * 0.2f, 0.15f, true, 0f, 0f));
            city.markings.Add(new LaneMarking(a - side * 0.2f, b - side * 0.2f, 0.15f, true, 0f, 0f));
            // The pair above runs 0.2 either side of the centre line; this pair halves each side
            // of the avenue, which makes four lanes. On an avenue 20 wide these lines lie 5 from
            // the centre.
            city.markings.Add(new LaneMarking(a + side * (half * 0.5f), b + side * (half * 0.5f), 0.15f, false, 3f, 6f));
            city.markings.Add(new LaneMarking(a - side * (half * 0.5f), b - side * (half * 0.5f), 0.15f, false, 3f, 6f));
        }
        else city.markings.Add(new LaneMarking(a, b, 0.15f, false, 3f, 5f));

        // Zebra crossings just outside both junctions, and a stop line before each.
        foreach ((Vector3 origin, Vector3 inward) in new[] { (road.start + d * cross, d), (road.end - d * cross, -d) })
        {
            Vector3 centre = origin + inward * 1.75f;
            // Stripes step across the whole road from one edge to the other. For a road 10 wide, t
            // runs from -4.2 to 3.5 in steps of 1.1, which gives eight stripes.
            for (float t = -half + 0.8f; t <= half - 0.5f; t += 1.1f)
                city.markings.Add(new LaneMarking(centre + side * t - inward * 1.25f, centre + side * t + inward * 1.25f, 0.55f, false, 0f, 0f));
            // Stop line across the lanes that drive towards this junction.
            Vector3 incomingSide = inward == d ? -side : side;
            // At 3.9 from the junction the line lies beyond the stripes, so a car that stops at it
            // is still short of the crossing.
            Vector3 stop = origin + inward * 3.9f;
            city.markings.Add(new LaneMarking(stop + incomingSide * 0.3f, stop + incomingSide * (half - 0.3f), 0.4f, false, 0f, 0f));
        }
    }

    private static void BuildBlocks(CityLayout city, CityRandom rng, Dictionary<KerbKey, int> kerbs)
    {
        float[] ax = city.avenueX, sz = city.streetZ;
        float ah = city.AvenueHalfWidth, sh = city.StreetHalfWidth;
        // A block's position in this list becomes its id and also indexes kinds, so the order must
        // not change after this loop.
        var rects = new List<(int a, int s, RectXZ rect)>();
        for (int s = 0; s + 1 < sz.Length; s++)
            for (int a = 0; a + 1 < ax.Length; a++)
                if (!RiverFeature.IsRiverRow(city, s)) // river: the water takes this row of blocks
                    rects.Add((a, s, new RectXZ(ax[a] + ah, sz[s] + sh, ax[a + 1] - ah, sz[s + 1] - sh)));

        // A new array holds the enum's default value, and the tests below take that to mean
        // Buildings. Buildings must therefore stay the zero member of BlockKind.
        var kinds = new BlockKind[rects.Count];
        // One station per quadrant first, so fuel is never far away; then any extra.
        var stationBlocks = new List<int>();
        for (int q = 0; q < 4 && stationBlocks.Count < city.theme.stationCount; q++)
        {
            var inQuadrant = Enumerable.Range(0, rects.Count).Where(i =>
            {
                Vector2 c = rects[i].rect.centre;
                // The low bit of q picks east and q >= 2 picks north, so q runs south-west,
                // south-east, north-west, north-east. A centre at (150, -130) belongs to q = 1.
                // Blocks within 100 of either axis don't qualify, which keeps these stations away
                // from the middle.
                return (c.X >= 0) == (q % 2 == 1) && (c.Y >= 0) == (q >= 2) && MathF.Abs(c.X) > 100f && MathF.Abs(c.Y) > 100f;
            }).ToList();
            // A small city may have no block that far out in this quadrant; any block still set to
            // Buildings will then do.
            if (inQuadrant.Count == 0) inQuadrant = Enumerable.Range(0, rects.Count).Where(i => kinds[i] == BlockKind.Buildings).ToList();
            stationBlocks.Add(rng.Pick(inQuadrant));
            kinds[stationBlocks[^1]] = BlockKind.Station;
        }
        // Draws again until it hits a block still set to Buildings. There is no limit on tries, so
        // the theme must not ask for more stations than there are blocks to hold them.
        while (stationBlocks.Count < city.theme.stationCount)
        {
            int i = rng.Range(0, rects.Count);
            if (kinds[i] != BlockKind.Buildings) continue;
            kinds[i] = BlockKind.Station;
            stationBlocks.Add(i);
        }
        // At least one park is wanted even when the share rounds to zero. With 64 blocks and a
        // share of 0.08, 5.12 rounds to 5.
        int parks = Math.Max(1, (int)MathF.Round(rects.Count * city.theme.parkShare));
        // The limit on tries ends the search when few building blocks are left, so the city may
        // get fewer parks than wanted.
        for (int tries = 0; parks > 0 && tries < 1000; tries++)
        {
            int i = rng.Range(0, rects.Count);
            if (kinds[i] != BlockKind.Buildings) continue;
            kinds[i] = BlockKind.Park;
            parks--;
        }

        // Numbers and park names are handed out in block order, west to east and then northwards,
        // and not in the order the blocks were drawn above.
        int parkNumber = 0, stationNumber = 0;
        for (int i = 0; i < rects.Count; i++)
        {
            (int a, int s, RectXZ rect) = rects[i];
            string? name = null;
            if (kinds[i] == BlockKind.Park)
            {
                name = parkNumber < city.theme.parkNames.Length ? city.theme.parkNames[parkNumber] : $"Park {parkNumber + 1}";
                parkNumber++;
                // The alias leads to the north kerb of the street on the block's south side, which
                // is the kerb bordering the park there.
                city.graph.AddAlias(name, kerbs[new KerbKey(RoadKind.Street, s, a, 'N')]);
            }
            else if (kinds[i] == BlockKind.Station)
            {
                stationNumber++;
                name = $"Fuel station {stationNumber}";
                // A station that fills its block can be entered from all four sides, so it gets
                // the kerb that borders each of them.
                AddStation(city, i, stationNumber, name, rect, new[]
                {
                    kerbs[new KerbKey(RoadKind.Street, s, a, 'N')], kerbs[new KerbKey(RoadKind.Street, s + 1, a, 'S')],
                    kerbs[new KerbKey(RoadKind.Avenue, a, s, 'E')], kerbs[new KerbKey(RoadKind.Avenue, a + 1, s, 'W')],
                });
            }
            city.blocks.Add(new CityBlock(i, a, s, rect, kinds[i], name));
        }
        // Runs once city.blocks is complete, because it searches that list, and goes on counting
        // from the last station number.
        AddParkStations(city, kerbs, stationNumber);
    }

    /// <summary>Room the park keeps west of a station set into its east side, past the middle so its kerb place stays on grass.</summary>
    private const float ParkKeepsPastMiddle = 4f;

    /// <summary>
    /// Sets a station into the east side of the parks nearest the centre, entered from the avenue
    /// kerb on that side. Takes no random draws, so every other part of the city stays as it was.
    /// </summary>
    private static void AddParkStations(CityLayout city, Dictionary<KerbKey, int> kerbs, int stationNumber)
    {
        // The first test needs a park at least 84 wide, since 42 - 4 = 38. That leaves room for
        // the full canopy, as AddStation takes 12 off the width and caps it at 26. Ties in
        // distance go to the lower id, so the choice is fixed. The block remains a Park.
        var parks = city.blocks
            .Where(b => b.kind == BlockKind.Park && b.rect.width * 0.5f - ParkKeepsPastMiddle >= 38f && b.rect.depth >= 60f)
            .OrderBy(b => b.rect.centre.Length()).ThenBy(b => b.id)
            .Take(city.theme.parkStationCount);
        foreach (CityBlock park in parks)
        {
            stationNumber++;
            // For a park from x = 0 to x = 100 the middle is 50, so the station takes 54 to 100.
            var side = park.rect with { minX = park.rect.centre.X + ParkKeepsPastMiddle };
            AddStation(city, park.id, stationNumber, $"Fuel station {stationNumber}", side,
                new[] { kerbs[new KerbKey(RoadKind.Avenue, park.avenue + 1, park.street, 'W')] });
        }
    }

    private static void AddStation(CityLayout city, int blockId, int number, string name, RectXZ rect, int[] kerbNodes)
    {
        Vector2 c = rect.centre;
        // The canopy shrinks on a small plot to leave 6 free on its west and east sides and 10 on
        // its south and north sides.
        float cw = MathF.Min(26f, rect.width - 12f), cd = MathF.Min(14f, rect.depth - 20f);
        var canopy = new RectXZ(c.X - cw * 0.5f, c.Y - cd * 0.5f, c.X + cw * 0.5f, c.Y + cd * 0.5f);
        const float canopyHeight = 5.5f;
        var pumps = new List<Vector3>();
        // Four pumps, in two pairs a quarter of the canopy's width either side of the middle. With
        // a canopy 26 wide they stand 6.5 to the west and east.
        foreach (float dx in new[] { -cw * 0.25f, cw * 0.25f })
            foreach (float dz in new[] { -1.2f, 1.2f })
                pumps.Add(new Vector3(c.X + dx, 0f, c.Y + dz));
        var shop = new RectXZ(c.X - 10f, rect.maxZ - 10f, c.X + 10f, rect.maxZ - 2f);
        // The node lies 2 inside the canopy's south edge and is joined only to the kerbs the
        // caller passes in, so those decide from which sides routes reach the station.
        int node = city.graph.AddNode(RoadNodeKind.Station, new Vector3(c.X, 0f, c.Y - cd * 0.5f + 2f), name);
        foreach (int k in kerbNodes) city.graph.Connect(node, k);
        // The two vectors are the centre and size of a box under the canopy. It reaches from
        // height 0 to 4, below the underside of the canopy's collider at 4.9.
        city.stations.Add(new RefuelStation(number, name, blockId, rect,
            new Vector3(c.X, 2f, c.Y), new Vector3(cw, 4f, cd), canopy, canopyHeight, pumps, shop, node));
    }

    private static void BuildBuildings(CityLayout city, CityRandom rng, Dictionary<KerbKey, int> kerbs)
    {
        CityTheme t = city.theme;
        float half = t.size * 0.5f;
        foreach (CityBlock block in city.blocks)
        {
            if (block.kind != BlockKind.Buildings) continue;
            RectXZ inner = block.rect.Inset(t.pavementWidth);
            if (inner.width < 10f || inner.depth < 10f) continue;
            // Two rows, back to back, let lots face both the south and the north street. At the
            // least depth of 44, the split at 42 to 58 percent still leaves the thinner row about
            // 18.5 deep.
            int rows = inner.depth >= 44f ? 2 : 1;
            float split = rows == 2 ? inner.minZ + inner.depth * rng.Range(0.42f, 0.58f) : inner.maxZ;
            for (int row = 0; row < rows; row++)
            {
                float z0 = row == 0 ? inner.minZ : split, z1 = row == 0 ? split : inner.maxZ;
                var cuts = new List<float> { inner.minX };
                // A cut is made only if at least 16 is left east of it, so the last lot is never a
                // sliver. On a width of 70, steps of 20, 25 and 30 give cuts at 20 and 45, and the
                // third falls outside. If no cut fits, the whole row is one lot.
                for (float x = inner.minX + rng.Range(16f, 32f); inner.maxX - x >= 16f; x += rng.Range(16f, 32f)) cuts.Add(x);
                cuts.Add(inner.maxX);
                for (int i = 0; i + 1 < cuts.Count; i++)
                {
                    var lot = new RectXZ(cuts[i], z0, cuts[i + 1], z1);
                    // Lots at either end face the avenue there, and those between face the street
                    // on their row's side. The order of the tests matters for a row with a single
                    // lot, which is both first and last and takes the western avenue.
                    KerbKey front =
                        i == 0 ? new KerbKey(RoadKind.Avenue, block.avenue, block.street, 'E')
                        : i == cuts.Count - 2 ? new KerbKey(RoadKind.Avenue, block.avenue + 1, block.street, 'W')
                        : row == 0 ? new KerbKey(RoadKind.Street, block.street, block.avenue, 'N')
                        : new KerbKey(RoadKind.Street, block.street + 1, block.avenue, 'S');
                    // Density is the chance that a lot gets a building. Otherwise it gets one to
                    // three trees, since the upper bound of an integer draw is left out.
                    if (!rng.Chance(t.density))
                    {
                        // A small plaza: a couple of trees where a building would be.
                        int n = rng.Range(1, 4);
                        for (int k = 0; k < n; k++)
                            city.trees.Add(new Tree(new Vector3(rng.Range(lot.minX + 3f, lot.maxX - 3f), t.kerbHeight, rng.Range(lot.minZ + 3f, lot.maxZ - 3f)),
                                rng.Range(5f, 8f), rng.Range(1.8f, 2.8f), rng.Range(0, t.treeColors.Length)));
                        continue;
                    }
                    float setback = rng.Range(0.6f, 2.2f);
                    RectXZ footprint = lot.Inset(setback);
                    Vector2 c = footprint.centre;
                    // Runs from 1 at the city's centre to 0 at its wall, by the larger of the two
                    // axis distances. With half = 400, a centre at (100, -200) gives 0.5.
                    float core = 1f - Math.Clamp(MathF.Max(MathF.Abs(c.X), MathF.Abs(c.Y)) / half, 0f, 1f);
                    // The tallest height allowed here. With core 0.5, falloff 1 and heights of 10
                    // to 90, the blend is 0.5 * 0.5 = 0.25 and the cap is 20 + 0.25 * 70 = 37.5.
                    // The 0.1 floor prevents division by zero.
                    float top = Mathf.Lerp(t.minHeight + 10f, t.maxHeight, MathF.Pow(core, 1f / MathF.Max(0.1f, t.downtownFalloff)) * core);
                    float h = rng.Range(t.minHeight, MathF.Max(t.minHeight + 1f, top));
                    // Rounds to whole floors, with two as the least. With floors of 3, a draw of
                    // 31 becomes 30, which is then too low for a tier.
                    h = MathF.Max(2, MathF.Round(h / t.floorHeight)) * t.floorHeight;
                    RectXZ? tier = null;
                    float tierHeight = 0f;
                    if (h > 30f && rng.Chance(0.5f))
                    {
                        // At most 28 percent is taken off each side, so the tier keeps at least 44
                        // percent of the shorter side.
                        float inset = MathF.Min(footprint.width, footprint.depth) * rng.Range(0.15f, 0.28f);
                        tier = footprint.Inset(inset);
                        tierHeight = MathF.Round(h * rng.Range(0.15f, 0.4f) / t.floorHeight) * t.floorHeight;
                        // Rounding can leave no floor at all: 36 * 0.15 = 5.4 is 0.45 of a floor
                        // 12 high. The tier is dropped then, which avoids a box without height.
                        if (tierHeight < t.floorHeight) { tier = null; tierHeight = 0f; }
                    }
                    Color baseColor = rng.Pick(t.buildingColors);
                    float shade = rng.Range(0.92f, 1.06f);
                    var color = new Color(Math.Clamp(baseColor.r * shade, 0f, 1f), Math.Clamp(baseColor.g * shade, 0f, 1f), Math.Clamp(baseColor.b * shade, 0f, 1f));
                    // Ids count from 1 in list order. PlacePads and NameLandmarks find a building
                    // at id - 1, so nothing may remove or reorder buildings before they run.
                    int id = city.buildings.Count + 1;
                    city.buildings.Add(new Building(id, $"Tower {id}", block.id, footprint, h, color, tier, tierHeight, false, kerbs[front]));
                }
            }
        }
    }

    private static void PlacePads(CityLayout city, CityRandom rng)
    {
        CityTheme t = city.theme;
        // Copies the ids into a list of their own, because the loop below replaces entries in
        // city.buildings.
        var candidates = city.buildings.Where(b => MathF.Min(b.footprint.width, b.footprint.depth) >= 15f).Select(b => b.id).ToList();
        Shuffle(candidates, rng);
        var chosen = new List<Vector2>();
        float minSpacing = t.size * 0.15f;
        // The second pass runs only if pads are still missing and halves the spacing: in a city of
        // size 800, from 120 to 60. If that is not enough either, there are fewer pads than the
        // theme asks for.
        for (int pass = 0; pass < 2 && city.pads.Count < t.padCount; pass++, minSpacing *= 0.5f)
            foreach (int id in candidates)
            {
                if (city.pads.Count >= t.padCount) break;
                Building b = city.buildings[id - 1];
                if (b.hasPad) continue;
                Vector2 c = b.footprint.centre;
                if (chosen.Any(o => Vector2.Distance(o, c) < minSpacing)) continue;
                float roof = MathF.Round(rng.Range(t.padRoofMin, t.padRoofMax) * 10f) / 10f;
                // The roof takes a height from the pad band in place of the drawn one, and the
                // tier goes because it would stand where the taxi lands. The record is a copy, so
                // it has to be written back to the list.
                Building padded = b with { height = roof, tier = null, tierHeight = 0f, hasPad = true };
                city.buildings[id - 1] = padded;
                // Candidates are at least 15 on their shorter side, so this comes to 12 and leaves
                // a rim of at least 1.5.
                float size = MathF.Min(12f, MathF.Min(b.footprint.width, b.footprint.depth) - 3f);
                var centre = new Vector3(c.X, roof, c.Y);
                string name = $"Rooftop pad, {b.name}";
                // The node is placed at roof height and gets no link here; a pad is reached by air
                // and not along a kerb.
                int node = city.graph.AddNode(RoadNodeKind.Pad, centre, name);
                city.pads.Add(new LandingPad(city.pads.Count + 1, id, name, centre, size, node));
                chosen.Add(c);
            }
    }

    private static void NameLandmarks(CityLayout city, CityRandom rng)
    {
        var candidates = city.buildings.Where(b => !b.hasPad && b.height >= 12f).Select(b => b.id).ToList();
        Shuffle(candidates, rng);
        var usedBlocks = new HashSet<int>();
        var usedKerbs = new HashSet<int>();
        int next = 0;
        foreach (int id in candidates)
        {
            if (next >= city.theme.landmarks.Length) break;
            Building b = city.buildings[id - 1];
            // One landmark per block and per kerb spreads them out and stops two names from
            // leading to the same kerb. A name is taken only after this test, so a rejected
            // building uses none up.
            if (usedBlocks.Contains(b.blockId) || usedKerbs.Contains(b.frontKerbNode)) continue;
            string name = city.theme.landmarks[next++];
            city.buildings[id - 1] = b with { name = name };
            city.graph.AddAlias(name, b.frontKerbNode);
            usedBlocks.Add(b.blockId);
            usedKerbs.Add(b.frontKerbNode);
        }
    }

    private static void BuildStreetFurniture(CityLayout city, CityRandom rng)
    {
        CityTheme t = city.theme;
        foreach (CityBlock block in city.blocks)
        {
            RefuelStation? sideStation = city.StationInPark(block);
            if (block.kind == BlockKind.Park)
            {
                RectXZ ground = city.OpenGround(block);
                RectXZ inner = ground.Inset(t.pavementWidth + 2f);
                // Trees stand on a grid of 9 with a shift of up to 3 each way, so neighbours along
                // a row stay at least 3 apart. The shift can carry a tree 1 past the inner edge,
                // which the extra 2 in the inset absorbs.
                for (float x = inner.minX + 4f; x < inner.maxX - 2f; x += 9f)
                    for (float z = inner.minZ + 4f; z < inner.maxZ - 2f; z += 9f)
                    {
                        if (!rng.Chance(0.55f)) continue;
                        var p = new Vector3(x + rng.Range(-3f, 3f), t.kerbHeight, z + rng.Range(-3f, 3f));
                        // Keep the cross paths through the park clear.
                        Vector2 c = ground.centre;
                        // Leaves a cross 7 wide through the middle of the open ground. In a park
                        // with a station that is the middle of what remains, not of the block.
                        if (MathF.Abs(p.X - c.X) < 3.5f || MathF.Abs(p.Z - c.Y) < 3.5f) continue;
                        city.trees.Add(new Tree(p, rng.Range(6f, 10f), rng.Range(2.2f, 3.6f), rng.Range(0, t.treeColors.Length)));
                    }
            }
            if (block.kind == BlockKind.Station) continue;
            RectXZ r = block.rect;
            float inTree = 1.4f, inLamp = 0.5f;
            // The four sides of the block, each with the direction that points into it. Trees and
            // lamps are set back along that vector, and lamps face the opposite way, towards the
            // road.
            var edges = new (Vector3 from, Vector3 to, Vector3 inward)[]
            {
                (new(r.minX, 0, r.minZ), new(r.maxX, 0, r.minZ), Vector3.UnitZ),
                (new(r.maxX, 0, r.maxZ), new(r.minX, 0, r.maxZ), -Vector3.UnitZ),
                (new(r.minX, 0, r.maxZ), new(r.minX, 0, r.minZ), Vector3.UnitX),
                (new(r.maxX, 0, r.minZ), new(r.maxX, 0, r.maxZ), -Vector3.UnitX),
            };
            foreach ((Vector3 from, Vector3 to, Vector3 inward) in edges)
            {
                float length = Vector3.Distance(from, to);
                Vector3 d = (to - from) / length;
                // Keeps 8 clear at both corners, so a side of 16 or less gets neither trees nor
                // lamps.
                for (float s = 8f; s < length - 8f; s += t.streetTreeSpacing)
                    if (rng.Chance(0.75f))
                    {
                        var tree = new Tree(from + d * s + inward * inTree + Vector3.UnitY * t.kerbHeight, rng.Range(4.5f, 6.5f), rng.Range(1.5f, 2.2f), rng.Range(0, t.treeColors.Length));
                        // A forecourt has no pavement to plant on (the draws above still happen, so the rest stays put).
                        if (!OnForecourt(sideStation, tree.position, 3f)) city.trees.Add(tree);
                    }
                // Starting half a tree spacing later puts the first lamp between the first two
                // tree places: with a spacing of 12, trees may stand at 8 and 20 and the lamp at
                // 14. Lamps take no random draws.
                for (float s = 8f + t.streetTreeSpacing * 0.5f; s < length - 8f; s += t.lampSpacing)
                {
                    Vector3 at = from + d * s + inward * inLamp + Vector3.UnitY * t.kerbHeight;
                    if (!OnForecourt(sideStation, at, 1f)) city.lamps.Add(new StreetLamp(at, -inward));
                }
            }
        }
    }

    /// <summary>
    /// A negative inset grows the forecourt by the margin, so things just outside it count as on it
    /// too. Without a station the answer is false.
    /// </summary>
    private static bool OnForecourt(RefuelStation? station, Vector3 p, float margin) =>
        station != null && station.forecourt.Inset(-margin).Contains(p.X, p.Z);

    private static void BuildStaticColliders(CityLayout city)
    {
        CityTheme t = city.theme;
        float s = t.size;
        List<StaticBox> c = city.colliders;
        // Without a river the ground is one slab with its top at height 0, reaching 100 past the
        // city on each side.
        if (t.river != null) RiverFeature.AddColliders(city, c); // river: the ground has a gap where the water is
        else c.Add(new StaticBox(new Vector3(0f, -0.5f, 0f), new Vector3(s + 200f, 1f, s + 200f), StaticBoxKind.Ground));
        float h = WallColliderHeight, half = s * 0.5f;
        // Each wall is 2 thick and centred 1 outside the boundary, so its inner face lies on it.
        // The extra 4 in length closes the corners.
        c.Add(new StaticBox(new Vector3(0f, h * 0.5f, -half - 1f), new Vector3(s + 4f, h, 2f), StaticBoxKind.Wall));
        c.Add(new StaticBox(new Vector3(0f, h * 0.5f, half + 1f), new Vector3(s + 4f, h, 2f), StaticBoxKind.Wall));
        c.Add(new StaticBox(new Vector3(-half - 1f, h * 0.5f, 0f), new Vector3(2f, h, s + 4f), StaticBoxKind.Wall));
        c.Add(new StaticBox(new Vector3(half + 1f, h * 0.5f, 0f), new Vector3(2f, h, s + 4f), StaticBoxKind.Wall));
        // Station blocks get no raised pavement, which leaves them level with the road for driving
        // in. A park with a station adds only its open ground.
        foreach (CityBlock b in city.blocks)
            if (b.kind != BlockKind.Station) c.Add(Box(city.OpenGround(b), 0f, t.kerbHeight, StaticBoxKind.Pavement));
        foreach (RectXZ verge in city.VergeRects()) c.Add(Box(verge, 0f, t.kerbHeight, StaticBoxKind.Pavement));
        foreach (Building b in city.buildings)
        {
            c.Add(Box(b.footprint, 0f, b.height, StaticBoxKind.Building));
            if (b.tier is RectXZ tier) c.Add(Box(tier, b.height, b.height + b.tierHeight, StaticBoxKind.Building));
        }
        foreach (RefuelStation st in city.stations)
        {
            c.Add(Box(st.shop, 0f, 4f, StaticBoxKind.Station));
            // Only the slab from 4.9 to 5.5 is solid, so the taxi can pass beneath it to the
            // pumps.
            c.Add(Box(st.canopy, st.canopyHeight - 0.6f, st.canopyHeight, StaticBoxKind.Station));
            foreach (Vector3 p in st.pumps) c.Add(new StaticBox(p + new Vector3(0f, 0.9f, 0f), new Vector3(0.8f, 1.8f, 0.6f), StaticBoxKind.Station));
        }
    }

    /// <summary>
    /// Turns a ground rectangle and two heights into a centre and a size; the Y of the rectangle's
    /// centre is the world's Z. Heights 4.9 and 5.5 give a middle of 5.2 and a height of 0.6. y0
    /// must be the lower one.
    /// </summary>
    internal static StaticBox Box(RectXZ r, float y0, float y1, StaticBoxKind kind) =>
        new(new Vector3(r.centre.X, (y0 + y1) * 0.5f, r.centre.Y), new Vector3(r.width, y1 - y0, r.depth), kind);

    private static void Shuffle<T>(List<T> list, CityRandom rng)
    {
        for (int i = list.Count - 1; i > 0; i--)
        {
            // The range includes i itself, so an item may stay where it is; without that the
            // orders would not be equally likely.
            int j = rng.Range(0, i + 1);
            (list[i], list[j]) = (list[j], list[i]);
        }
    }
}
