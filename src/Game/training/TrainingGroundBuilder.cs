/*
 * Turns a training layout into scene objects in two passes, geometry first and physics second.
 * Build passes one ChunkMeshes through the Add methods, which write flats, strips and boxes into
 * builders picked by position and surface; CreateChunkObjects then makes an object with a mesh and
 * renderer from each builder, so it has to run after them. Ground pieces that overlap are kept
 * apart by small steps in height, from the outer fields at -0.02 to the start line at 0.045.
 * Colliders are plain boxes made from the same layout, not from the meshes, so a change to a solid
 * shape may be needed in both passes.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;

namespace SkyCab.Game.Training;

/// <summary>What <see cref="TrainingGroundBuilder.Build"/> made.</summary>
public sealed record BuiltTrainingGround(TrainingGroundLayout layout, SceneObject root, BoxCollider stationTrigger);

/// <summary>
/// Builds the training ground from its <see cref="TrainingGroundLayout"/> with the city's merged-mesh
/// helpers: geometry collected per 100 m chunk and surface (grass and buildings, tarmac, paint,
/// pads), the first region's sky, static box colliders and the fuel station's trigger. On the southern
/// horizon stands a row of towers in the city's colours, so the airfield reads as the city's own.
/// </summary>
public static class TrainingGroundBuilder
{
    /// <summary>The square the chunks cover (m); what lies beyond (the far fields, the skyline) joins the edge chunks.</summary>
    public const float GroundSize = 1000f;
    /// <summary>Seed of the trees' and the skyline's scatter: the ground is the same every run.</summary>
    public const int ScatterSeed = 7;

    /// <summary>
    /// Also the base colour of the chunk materials, so a change here reaches further than the parts
    /// drawn in white.
    /// </summary>
    private static readonly Color White = new(1f, 1f, 1f);
    private static readonly Color ConeOrange = new(1f, 0.45f, 0.08f);
    private static readonly Color Concrete = new(0.58f, 0.58f, 0.56f);
    private static readonly Color RunwayTarmac = new(0.2f, 0.21f, 0.23f);
    private static readonly Color HangarWall = new(0.66f, 0.72f, 0.78f);
    private static readonly Color HangarRoof = new(0.4f, 0.44f, 0.5f);
    private static readonly Color HangarDoor = new(0.2f, 0.24f, 0.3f);
    private static readonly Color TowerGlass = new(0.16f, 0.28f, 0.4f);
    private static readonly Color Checker = new(0.1f, 0.1f, 0.12f);
    private static readonly Color HangarStripe = new(1f, 0.78f, 0.2f);

    /// <summary>
    /// Makes a fresh layout and hands it back in the result, so the caller can read the pads, start
    /// and circuit this ground was built from.
    /// </summary>
    public static BuiltTrainingGround Build(Transform? parent = null) => Build(new TrainingGroundLayout(), parent);

    public static BuiltTrainingGround Build(TrainingGroundLayout layout, Transform? parent = null)
    {
        CityTheme theme = RegionContent.Region1.theme;
        var root = new SceneObject("TrainingGround");
        if (parent != null) root.transform.SetParent(parent, worldPositionStays: false);
        CityBuilder.ApplyAtmosphere(theme, root.transform);

        var chunks = new ChunkMeshes(GroundSize, CityBuilder.ChunkSize);
        AddFields(theme, chunks);
        AddRunway(layout, theme, chunks);
        AddCircuit(layout, theme, chunks);
        AddApron(layout, theme, chunks);
        AddHangarsAndTower(layout, chunks);
        AddPads(layout, chunks);
        AddStation(layout, theme, chunks);
        AddWindsock(layout, theme, chunks);
        // One generator serves the trees and then the skyline. The trees' draws come first, so
        // swapping the two calls, or changing how many trees are planted, also changes the towers.
        var random = new Random(ScatterSeed);
        AddTrees(theme, chunks, random);
        AddSkyline(theme, chunks, random);
        // Works on the builders that exist by now; geometry added below this call could miss its
        // mesh.
        CreateChunkObjects(chunks, theme, root.transform);

        CreateColliders(layout, root.transform);
        BoxCollider trigger = CreateStationTrigger(layout, root.transform);
        return new BuiltTrainingGround(layout, root, trigger);
    }

    private static void AddFields(CityTheme t, ChunkMeshes chunks)
    {
        // Half-widths in metres: the mown square runs from -320 to 320 on both axes, the outer
        // country to 3000, which is also the reach of the ground collider.
        const float far = 3000f, mown = 320f;
        // The mown field of the airfield, and the rougher country round it in four pieces.
        ChunkMeshes.Flat(chunks.For(0f, 0f, CitySurface.Plain), new RectXZ(-mown, -mown, mown, mown), 0f, t.grassColor);
        // South and north strips take the full width, west and east fill only the gap between
        // them, so the four meet without overlapping each other or the mown square.
        RectXZ[] outside = [new(-far, -far, far, -mown), new(-far, mown, far, far), new(-far, -mown, -mown, mown), new(mown, -mown, far, mown)];
        // A RectXZ centre is two-dimensional, so its Y is the world z. The centres lie 1660 m out,
        // which puts these pieces in the edge chunks.
        foreach (RectXZ r in outside) ChunkMeshes.Flat(chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain), r, -0.02f, t.grassColor * 0.9f);
        // Mowing stripes across the field, a shade apart.
        for (float x = -mown; x < mown; x += 40f)
            ChunkMeshes.Flat(chunks.For(x + 10f, 180f, CitySurface.Plain), new RectXZ(x, 160f, x + 20f, mown), 0.005f, t.grassColor * 1.06f);
    }

    private static void AddRunway(TrainingGroundLayout l, CityTheme t, ChunkMeshes chunks)
    {
        RectXZ r = l.runway;
        // Cut into half-chunk lengths so that each piece goes to a builder near it. With 100 m
        // chunks the 460 m runway gives ten pieces, the last only 10 m long, from 220 to 230.
        for (float x = r.minX; x < r.maxX; x += CityBuilder.ChunkSize * 0.5f)
        {
            var piece = new RectXZ(x, r.minZ, MathF.Min(r.maxX, x + CityBuilder.ChunkSize * 0.5f), r.maxZ);
            ChunkMeshes.Flat(chunks.For(piece.centre.X, piece.centre.Y, CitySurface.Road), piece, 0.01f, RunwayTarmac, 8f);
        }
        Color paint = t.laneMarkingColor;
        // The south line is drawn at -edge, which works because the runway is centred on z = 0:
        // the lines lie at 14 and -14, 1 m inside the tarmac.
        float edge = r.maxZ - 1f;
        for (float x = r.minX + 5f; x < r.maxX - 5f; x += 50f)
        {
            // Keeps the last piece from running past the end margin. The present runway divides
            // evenly, from -225 to 225 in nine pieces; another length would need the cut.
            float e = MathF.Min(x + 50f, r.maxX - 5f);
            MeshBuilder b = chunks.For(x + 25f, 0f, CitySurface.Paint);
            ChunkMeshes.Strip(b, new Vector3(x, 0f, edge), new Vector3(e, 0f, edge), 0.9f, 0.03f, paint);
            ChunkMeshes.Strip(b, new Vector3(x, 0f, -edge), new Vector3(e, 0f, -edge), 0.9f, 0.03f, paint);
        }
        // Centre-line dashes between the two thresholds.
        for (float x = r.minX + 50f; x < r.maxX - 60f; x += 50f)
            ChunkMeshes.Strip(chunks.For(x, 0f, CitySurface.Paint), new Vector3(x, 0f, 0f), new Vector3(x + 30f, 0f, 0f), 0.9f, 0.03f, paint);
        // Threshold bars at both ends and a pair of touchdown marks beyond each.
        foreach (float end in (ReadOnlySpan<float>)[r.minX + 6f, r.maxX - 36f])
        {
            MeshBuilder b = chunks.For(end + 15f, 0f, CitySurface.Paint);
            for (int i = 0; i < 5; i++)
            {
                // Gives bars at 2.4, 4.7, 7, 9.3 and 11.6, mirrored to the south for ten at each
                // end. The outermost reaches 12.25, which leaves it clear of the edge line at 14.
                float z = 2.4f + i * 2.3f;
                ChunkMeshes.Strip(b, new Vector3(end, 0f, z), new Vector3(end + 30f, 0f, z), 1.3f, 0.03f, paint);
                ChunkMeshes.Strip(b, new Vector3(end, 0f, -z), new Vector3(end + 30f, 0f, -z), 1.3f, 0.03f, paint);
            }
            // The sign of end tells west from east, as the marks lie towards the middle from
            // either side. West, -224 gives marks from -164 to -142; east, 194 gives 144 to 166.
            float touch = end < 0f ? end + 60f : end - 50f;
            MeshBuilder tb = chunks.For(touch, 0f, CitySurface.Paint);
            foreach (float z in (ReadOnlySpan<float>)[5f, -5f])
                ChunkMeshes.Flat(tb, new RectXZ(touch, z - 1.5f, touch + 22f, z + 1.5f), 0.03f, paint);
        }
        // Edge lights every 30 m.
        for (float x = r.minX; x <= r.maxX; x += 30f)
            foreach (float z in (ReadOnlySpan<float>)[r.minZ - 1.5f, r.maxZ + 1.5f])
                ChunkMeshes.Box(chunks.For(x, z, CitySurface.Plain), ChunkMeshes.Around(new Vector3(x, 0f, z), 0.4f, 0.4f), 0f, 0.5f, new Color(1f, 0.95f, 0.7f));
    }

    private static void AddCircuit(TrainingGroundLayout l, CityTheme t, ChunkMeshes chunks)
    {
        Vector3[] c = l.circuit;
        float half = TrainingGroundLayout.RoadWidth * 0.5f;
        ChunkMeshes.Flat(chunks.For(l.link.centre.X, l.link.centre.Y, CitySurface.Road), l.link, 0.012f, t.roadColor, 8f);
        for (int i = 0; i < c.Length; i++)
        {
            // The remainder wraps the last point back to the first, which closes the loop.
            Vector3 a = c[i], b = c[(i + 1) % c.Length];
            Vector3 mid = (a + b) * 0.5f;
            ChunkMeshes.Strip(chunks.For(mid, CitySurface.Road), a, b, TrainingGroundLayout.RoadWidth, 0.015f, t.roadColor);
            // A disc as wide as the road fills the wedge left open where two straight strips meet
            // at an angle. It lies 1 mm under the strips so that the two surfaces never share a
            // height.
            GroundShapes.Disc(chunks.For(a, CitySurface.Road), a, half, 0.014f, t.roadColor, 8f);

            // Edge lines stop short of the corners, where the discs round them off; the centre is dashed.
            float length = Vector3.Distance(a, b);
            // The side vector is the direction turned a quarter in the ground plane and scaled to
            // 5.4 m. On the north straight d is (1, 0, 0), which puts the lines at z = -60.4 and
            // -49.6. Neighbouring circuit points must differ, or the division by length yields no
            // direction.
            Vector3 d = (b - a) / length, side = new Vector3(d.Z, 0f, -d.X) * (half - 0.6f);
            Vector3 from = a + d * half, to = b - d * half;
            MeshBuilder paint = chunks.For(mid, CitySurface.Paint);
            ChunkMeshes.Strip(paint, from + side, to + side, 0.3f, 0.04f, t.laneMarkingColor);
            ChunkMeshes.Strip(paint, from - side, to - side, 0.3f, 0.04f, t.laneMarkingColor);
            // Dashes of 4 m with 6 m gaps, kept out of the 6 m at either end. The 140 m north
            // straight gets 13, starting at s = 6 and ending with the one at 126.
            for (float s = half; s + 4f < length - half; s += 10f)
                ChunkMeshes.Strip(paint, a + d * s, a + d * (s + 4f), 0.25f, 0.04f, t.laneMarkingColor);
        }
        // A chequered start line across the north straight.
        MeshBuilder line = chunks.For(60f, -55f, CitySurface.Plain);
        // Two rows of twelve 1 m squares: the twelve match the 12 m road width, so z runs from -61
        // to -49, and x from 60 to 62.
        for (int row = 0; row < 2; row++)
            for (int k = 0; k < 12; k++)
            {
                float z0 = -55f - half + k;
                Color color = (row + k) % 2 == 0 ? White : Checker;
                // Higher than the lane paint at 0.04, which runs on underneath.
                ChunkMeshes.Flat(line, new RectXZ(60f + row, z0, 61f + row, z0 + 1f), 0.045f, color);
            }
        foreach (Vector3 cone in l.Cones()) GroundShapes.Cone(chunks.For(cone, CitySurface.Plain), cone, ConeOrange, White);
    }

    private static void AddApron(TrainingGroundLayout l, CityTheme t, ChunkMeshes chunks)
    {
        // Cut up like the runway: the 203 m apron makes five pieces, the last 3 m wide, and the 20
        // m taxiway stays whole.
        foreach (RectXZ r in (ReadOnlySpan<RectXZ>)[l.apron, l.taxiway])
            for (float x = r.minX; x < r.maxX; x += CityBuilder.ChunkSize * 0.5f)
            {
                var piece = new RectXZ(x, r.minZ, MathF.Min(r.maxX, x + CityBuilder.ChunkSize * 0.5f), r.maxZ);
                ChunkMeshes.Flat(chunks.For(piece.centre.X, piece.centre.Y, CitySurface.Road), piece, 0.012f, Concrete, 8f);
            }
        // The taxiway's yellow centre line, its hold bars short of the runway, and a line along the apron.
        Color yellow = t.centreLineColor;
        MeshBuilder b = chunks.For(0f, 40f, CitySurface.Paint);
        // Runs from z = 112, where it meets the line along the apron, down to the runway's north
        // edge at 15. The apron line has 112 written out, so move both if the apron's depth
        // changes.
        ChunkMeshes.Strip(b, new Vector3(0f, 0f, l.apron.maxZ - 8f), new Vector3(0f, 0f, l.runway.maxZ), 0.35f, 0.04f, yellow);
        foreach (float z in (ReadOnlySpan<float>)[22f, 23.2f])
            ChunkMeshes.Strip(b, new Vector3(l.taxiway.minX + 0.5f, 0f, z), new Vector3(l.taxiway.maxX - 0.5f, 0f, z), 0.35f, 0.04f, yellow);
        MeshBuilder a = chunks.For(-30f, 110f, CitySurface.Paint);
        ChunkMeshes.Strip(a, new Vector3(l.apron.minX + 4f, 0f, 112f), new Vector3(l.apron.maxX - 4f, 0f, 112f), 0.35f, 0.04f, yellow);
    }

    private static void AddHangarsAndTower(TrainingGroundLayout l, ChunkMeshes chunks)
    {
        foreach (RectXZ h in l.hangars)
        {
            MeshBuilder b = chunks.For(h.centre.X, h.centre.Y, CitySurface.Plain);
            ChunkMeshes.Walls(b, h, 0f, TrainingGroundLayout.HangarHeight, HangarWall);
            ChunkMeshes.Flat(b, h, TrainingGroundLayout.HangarHeight, HangarRoof);
            // A negative inset grows the footprint, so the stripe stands 0.1 m proud of the wall
            // and does not share its plane.
            ChunkMeshes.Walls(b, h.Inset(-0.1f), TrainingGroundLayout.HangarHeight - 1.2f, TrainingGroundLayout.HangarHeight, HangarStripe);
            // The big sliding door facing the apron.
            ChunkMeshes.Box(b, new RectXZ(h.minX + 3f, h.minZ - 0.3f, h.maxX - 3f, h.minZ), 0f, TrainingGroundLayout.HangarHeight - 2.5f, HangarDoor);
        }
        MeshBuilder tower = chunks.For(l.towerCab.centre.X, l.towerCab.centre.Y, CitySurface.Plain);
        // The tower is stacked without gaps: shaft to 18 m, cab base to 18.8, glass to 21.4, roof
        // slab to 22. The slab's top has to stay at TowerCabRoof, where the layout puts the tower
        // pad.
        ChunkMeshes.Box(tower, l.towerShaft, 0f, TrainingGroundLayout.TowerCabFloor, White);
        ChunkMeshes.Box(tower, l.towerCab, TrainingGroundLayout.TowerCabFloor, TrainingGroundLayout.TowerCabFloor + 0.8f, White);
        ChunkMeshes.Walls(tower, l.towerCab.Inset(0.3f), TrainingGroundLayout.TowerCabFloor + 0.8f, TrainingGroundLayout.TowerCabRoof - 0.6f, TowerGlass);
        ChunkMeshes.Box(tower, l.towerCab.Inset(-0.3f), TrainingGroundLayout.TowerCabRoof - 0.6f, TrainingGroundLayout.TowerCabRoof, White);
        // The mast stands on the cab's north-east corner at (46, 140), outside the pad, which
        // covers 35 to 45 in x and 129 to 139 in z.
        ChunkMeshes.Box(tower, ChunkMeshes.Around(new Vector3(l.towerCab.maxX - 1f, 0f, l.towerCab.maxZ - 1f), 0.3f, 0.3f), TrainingGroundLayout.TowerCabRoof, TrainingGroundLayout.TowerCabRoof + 6f, new Color(0.85f, 0.2f, 0.15f));
    }

    private static void AddPads(TrainingGroundLayout l, ChunkMeshes chunks)
    {
        foreach (TrainingPad pad in l.pads)
        {
            RectXZ deck = ChunkMeshes.Around(pad.centre, pad.size, pad.size);
            // Only the marking is drawn here. The surface underneath comes from the apron, hangar
            // roof or cab roof, so a pad's centre height has to match it; the hangar pad's marking
            // ends up at 12.05.
            ChunkMeshes.Decal(chunks.For(pad.centre, CitySurface.Pad), deck, pad.centre.Y + 0.05f, White);
        }
    }

    private static void AddStation(TrainingGroundLayout l, CityTheme t, ChunkMeshes chunks)
    {
        ChunkMeshes.Flat(chunks.For(l.stationForecourt.centre.X, l.stationForecourt.centre.Y, CitySurface.Road), l.stationForecourt, 0.016f, t.roadColor * 1.35f, 8f);
        MeshBuilder b = chunks.For(l.stationCanopy.centre.X, l.stationCanopy.centre.Y, CitySurface.Plain);
        float top = TrainingGroundLayout.CanopyHeight;
        ChunkMeshes.Box(b, l.stationCanopy, top - 0.6f, top, t.stationColor);
        // Starts 0.02 m below the canopy slab and stands 0.05 m outside it, so the trim's faces do
        // not coincide with the slab's.
        ChunkMeshes.Walls(b, l.stationCanopy.Inset(-0.05f), top - 0.62f, top - 0.45f, White);
        RectXZ k = l.stationCanopy.Inset(1f);
        foreach (Vector3 corner in (ReadOnlySpan<Vector3>)[new(k.minX, 0, k.minZ), new(k.maxX, 0, k.minZ), new(k.minX, 0, k.maxZ), new(k.maxX, 0, k.maxZ)])
            ChunkMeshes.Box(b, ChunkMeshes.Around(corner, 0.5f, 0.5f), 0f, top - 0.6f, White);
        // The pumps' x positions are fixed 4 m either side of the canopy's centre at 90, while
        // their z follows the layout. Moving the canopy in x means changing these too.
        foreach (float x in (ReadOnlySpan<float>)[86f, 94f])
        {
            var p = new Vector3(x, 0f, l.stationCanopy.centre.Y);
            ChunkMeshes.Box(b, ChunkMeshes.Around(p, 1.6f, 1.2f), 0f, 0.2f, t.kerbColor);
            ChunkMeshes.Box(b, ChunkMeshes.Around(p, 0.8f, 0.6f), 0.2f, 1.5f, t.stationColor);
            ChunkMeshes.Box(b, ChunkMeshes.Around(p, 0.8f, 0.6f), 1.5f, 1.8f, White);
        }
        ChunkMeshes.Box(b, l.stationShop, 0f, 4f, White);
        ChunkMeshes.Box(b, l.stationShop.Inset(-0.1f), 3.2f, 3.8f, t.stationColor);
    }

    private static void AddWindsock(TrainingGroundLayout l, CityTheme t, ChunkMeshes chunks)
    {
        MeshBuilder b = chunks.For(l.windsock, CitySurface.Plain);
        ChunkMeshes.Box(b, ChunkMeshes.Around(l.windsock, 0.25f, 0.25f), 0f, 7f, t.kerbColor);
        // The sock streams east in five bands, orange and white.
        for (int i = 0; i < 5; i++)
        {
            // Each band starts where the previous one ends and loses 0.08 m on every side, which
            // tapers the sock: the first is 0.9 m wide and 0.8 m high, the fifth 0.26 m by 0.16 m.
            float x0 = l.windsock.X + 0.2f + i * 0.9f, shrink = i * 0.08f;
            var band = new RectXZ(x0, l.windsock.Z - 0.45f + shrink, x0 + 0.9f, l.windsock.Z + 0.45f - shrink);
            ChunkMeshes.Box(b, band, 6.1f + shrink, 6.9f - shrink, i % 2 == 0 ? ConeOrange : White);
        }
    }

    private static void AddTrees(CityTheme t, ChunkMeshes chunks, Random random)
    {
        // A belt of firs round the field, thick enough to close the view at eye height.
        for (int row = 0; row < 3; row++)
            for (float s = -330f; s <= 330f; s += 17f)
            {
                // Drawn once for the four sides, so the belt's spacing repeats on each; height and
                // colour are drawn per tree. The rows start at 345, 359 and 373 m, outside the
                // mown field, and with 39 steps a row the belt has 468 trees.
                float jitter = (float)random.NextDouble() * 8f - 4f, depth = 345f + row * 14f + (float)random.NextDouble() * 6f;
                foreach (Vector3 foot in (ReadOnlySpan<Vector3>)[new(s + jitter, 0f, depth), new(s + jitter, 0f, -depth), new(depth, 0f, s + jitter), new(-depth, 0f, s + jitter)])
                {
                    float height = 9f + (float)random.NextDouble() * 8f;
                    // Needs at least one tree colour in the theme, since an empty array would fail
                    // on the index.
                    GroundShapes.Fir(chunks.For(foot, CitySurface.Plain), foot, height, t.treeColors[random.Next(t.treeColors.Length)], t.trunkColor);
                }
            }
    }

    private static void AddSkyline(CityTheme t, ChunkMeshes chunks, Random random)
    {
        // The city beyond the trees to the south, ahead of the taxi at the start: where it will work once training is done.
        float x = -520f;
        // Each turn moves x on by a tower's width plus a gap, 32 to 76 m in all, so the loop ends
        // after 14 to 33 towers. The last may reach past 520.
        while (x < 520f)
        {
            float w = 26f + (float)random.NextDouble() * 30f, d = 26f + (float)random.NextDouble() * 20f;
            // Inside the taxi camera's 600 m reach from the apron, beyond the belt of firs.
            float z = -450f - (float)random.NextDouble() * 60f;
            // Falls from 1 at x = 0 to about 0.13 at the ends, so the skyline peaks in the middle:
            // towers there are 75 to 115 m high, at the ends about 27 to 67 m.
            float centre = 1f - MathF.Abs(x) / 600f;
            float h = 20f + (float)random.NextDouble() * 40f + centre * 55f;
            // z is the face towards the airfield; the depth goes south from it, away from the
            // viewer.
            var r = new RectXZ(x, z - d, x + w, z);
            Color color = t.buildingColors[random.Next(t.buildingColors.Length)];
            // Walls go to the facade surface for its window texture, while the roof below goes to
            // the plain one and so stays free of windows.
            ChunkMeshes.Walls(chunks.For(r.centre.X, r.centre.Y, CitySurface.Facades), r, 0f, h, color, CityBuilder.WindowBay, t.floorHeight);
            ChunkMeshes.Flat(chunks.For(r.centre.X, r.centre.Y, CitySurface.Plain), r, h, t.roofColor);
            x += w + 6f + (float)random.NextDouble() * 14f;
        }
    }

    private static void CreateChunkObjects(ChunkMeshes chunks, CityTheme theme, Transform root)
    {
        // One material per surface, shared by the chunks. A surface used by an Add method but
        // missing here would throw at the lookup below.
        var materials = new Dictionary<CitySurface, Material>
        {
            [CitySurface.Facades] = new Material(White, "Training facades") { mainTexture = CityTextures.Windows(theme) },
            [CitySurface.Plain] = new Material(White, "Training plain"),
            [CitySurface.Road] = new Material(White, "Training tarmac") { mainTexture = CityTextures.Asphalt() },
            [CitySurface.Paint] = new Material(White, "Training paint") { mainTexture = CityTextures.Paint() },
            [CitySurface.Pad] = new Material(White, "Training pads") { mainTexture = CityTextures.LandingPad() },
        };
        foreach (var ((cx, cz, surface), builder) in chunks.builders)
        {
            var part = new SceneObject($"Chunk {cx}_{cz} {surface}");
            // The vertices already hold ground coordinates, so the part stays at the root's origin
            // and is given no position of its own.
            part.transform.SetParent(root, worldPositionStays: false);
            Mesh mesh = builder.ToMesh(part.name);
            mesh.isStatic = true;
            MeshRenderer renderer = part.AddComponent<MeshRenderer>();
            renderer.mesh = mesh;
            renderer.material = materials[surface];
        }
    }

    /// <summary>
    /// Only the ground, hangars, tower, shop and canopy are solid. Trees, cones, pumps, canopy
    /// posts, the windsock and the skyline get no collider.
    /// </summary>
    private static void CreateColliders(TrainingGroundLayout l, Transform root)
    {
        var holder = new SceneObject("Colliders");
        holder.transform.SetParent(root, worldPositionStays: false);
        // Takes a footprint and a bottom and top height, and turns them into centre and size. The
        // tower cab, from 18 to 22, gets a centre at 20 and a height of 4.
        void Add(RectXZ r, float y0, float y1)
        {
            BoxCollider box = holder.AddComponent<BoxCollider>();
            box.center = new Vector3(r.centre.X, (y0 + y1) * 0.5f, r.centre.Y);
            box.size = new Vector3(r.width, y1 - y0, r.depth);
        }
        // The ground is a slab 1 m thick with its top at 0, so the small height steps of tarmac
        // and paint are visual only.
        Add(new RectXZ(-3000f, -3000f, 3000f, 3000f), -1f, 0f);
        foreach (RectXZ h in l.hangars) Add(h, 0f, TrainingGroundLayout.HangarHeight);
        Add(l.towerShaft, 0f, TrainingGroundLayout.TowerCabFloor);
        Add(l.towerCab, TrainingGroundLayout.TowerCabFloor, TrainingGroundLayout.TowerCabRoof);
        Add(l.stationShop, 0f, 4f);
        // Just the slab from 4.9 to 5.5 m, which leaves the space under the canopy open to drive
        // into.
        Add(l.stationCanopy, TrainingGroundLayout.CanopyHeight - 0.6f, TrainingGroundLayout.CanopyHeight);
    }

    private static BoxCollider CreateStationTrigger(TrainingGroundLayout l, Transform root)
    {
        var o = new SceneObject("Training fuel station") { tag = GameTags.RefuelingPoints };
        o.transform.SetParent(root, worldPositionStays: false);
        o.transform.position = new Vector3(l.stationCanopy.centre.X, 1.5f, l.stationCanopy.centre.Y);
        BoxCollider trigger = o.AddComponent<BoxCollider>();
        // As a trigger the box detects what enters it without blocking it.
        trigger.isTrigger = true;
        // Centred at 1.5 m and 3 m high, the volume runs from the ground to 3 m over the canopy's
        // whole footprint, below the slab.
        trigger.size = new Vector3(l.stationCanopy.width, 3f, l.stationCanopy.depth);
        return trigger;
    }
}
