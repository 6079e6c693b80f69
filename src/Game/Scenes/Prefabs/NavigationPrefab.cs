using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>The way-finding pieces of a gameplay scene as built.</summary>
public sealed record NavigationHud(GPS gps, RouteGuide guide, ObjectiveStrip strip, Camera mapCamera, SceneObject fullMap, Guidance help);

/// <summary>
/// Builds the way-finding of a level on the 1920 x 1080 HUD canvas: the map layer and its camera,
/// the mini-map under the cash and mode cards (top right), the full map with its legend, help
/// pages and close button, the route line and marks on the map, the ribbon and rooftop beacon in
/// the world, the screen marker over the target with its distance, the objective strip under the
/// level clock and the level number beside it.
/// </summary>
public static class NavigationPrefab
{
    /// <summary>Pixels of the mini-map's picture each way: sharp at 300 canvas units on a 1080-line screen.</summary>
    public const int MiniMapPixels = 320;
    /// <summary>Above the HUD (5) and the briefing (10), under the revive offer (20) and the pause layer.</summary>
    public const int FullMapSortingOrder = 15;
    /// <summary>Height (m) the map camera looks down from.</summary>
    public const float CameraHeight = 300f;
    public const float BeaconHeight = 120f;

    public static readonly Color RouteColor = new(0.25f, 0.78f, 1f);
    private static readonly Color Chip = new(0.06f, 0.07f, 0.10f, 0.82f);

    // The full map's pieces, from the top down.
    private static readonly UiBox MapTitle = new(0.02f, 0.90f, 0.30f, 0.975f);
    private static readonly UiBox MapClose = new(0.80f, 0.90f, 0.98f, 0.975f);
    private static readonly UiBox MapHelp = new(0.72f, 0.46f, 0.98f, 0.86f);
    private static readonly UiBox MapLegend = new(0.02f, 0.03f, 0.70f, 0.10f);
    private static readonly UiBox MapHint = new(0.72f, 0.03f, 0.98f, 0.10f);

    public static NavigationHud Build(SceneObject hudCanvas, CityLayout city, LevelBriefingUI briefing, InLevelDialogs? dialogs, int levelNumber)
    {
        GameActions.EnsureDefined();
        var root = new SceneObject("Navigation");
        CityMapBuilder.Build(city, root.transform);
        var view = new RenderTexture(MiniMapPixels, MiniMapPixels) { name = "MiniMapView" };
        Camera mapCamera = MapCamera(root.transform, view);

        (RouteGuide guide, SceneObject targetObject) = Guide(root.transform, city, mapCamera);
        guide.compass = Compass(mapCamera.transform);
        TargetMarker(hudCanvas, targetObject, guide);

        (RawImage mini, Button open) = MiniMap(hudCanvas, view);
        SceneObject mapCanvas = UiBuilder.Canvas("MapCanvas", FullMapSortingOrder);
        mapCanvas.AddComponent<CanvasScaler>();
        (SceneObject fullMap, Button close, Guidance help, RawImage fullPicture) = FullMap(mapCanvas);

        GPS gps = root.AddComponent<GPS>();
        gps.mapCamera = mapCamera;
        gps.miniMapImage = mini;
        gps.targetTexture = view;
        gps.zoomInButton = open;
        gps.zoomOutButton = close;
        gps.fullMapOverlay = fullMap;
        gps.fullMapImage = fullPicture;
        gps.dialogs = dialogs;

        ObjectiveStrip strip = Strip(hudCanvas, briefing, guide);
        LevelChip(hudCanvas, levelNumber);
        return new NavigationHud(gps, guide, strip, mapCamera, fullMap, help);
    }

    private static Camera MapCamera(Transform parent, RenderTexture view)
    {
        var o = new SceneObject("MapCamera");
        o.transform.SetParent(parent, false);
        o.transform.position = new Vector3(0f, CameraHeight, 0f);
        o.transform.rotation = Rotation.Euler(90f, 0f, 0f);
        Camera camera = o.AddComponent<Camera>();
        camera.orthographic = true;
        camera.orthographicSize = 100f;
        camera.nearClipPlane = 1f;
        camera.farClipPlane = CameraHeight - CityMapBuilder.Depth + 50f;
        camera.clearFlags = CameraClearFlags.SolidColor;
        camera.backgroundColor = CityMapBuilder.Outside;
        camera.cullingMask = CityMapBuilder.Mask;
        // After the taxi's camera, so the full map lies over the street view.
        camera.depth = 10f;
        camera.targetTexture = view;
        return camera;
    }

    private static (RouteGuide guide, SceneObject target) Guide(Transform parent, CityLayout city, Camera mapCamera)
    {
        var o = new SceneObject("RouteGuide", active: false);
        o.transform.SetParent(parent, false);
        RouteGuide guide = o.AddComponent<RouteGuide>();
        guide.city = city;
        guide.mapCamera = mapCamera;

        guide.mapRoute = MapPart(o.transform, "MapRoute", null, new Material(RouteColor, "map route") { unlit = true, doubleSided = true });
        guide.taxiMark = MapPart(o.transform, "MapTaxi", TaxiMarkMesh(), new Material(UiPalette.Yellow, "map taxi") { unlit = true }).transform;
        var targetMaterial = new Material(guide.pickColor, "map target") { unlit = true };
        guide.targetMark = MapPart(o.transform, "MapTarget", TargetMarkMesh(), targetMaterial).transform;
        guide.targetMarkMaterial = targetMaterial;

        // The ribbon on the road: see-through chevrons running toward the target.
        var ribbonObject = new SceneObject("RouteRibbon");
        ribbonObject.transform.SetParent(o.transform, false);
        MeshRenderer ribbon = ribbonObject.AddComponent<MeshRenderer>();
        ribbon.material = new Material(RouteColor with { a = 0.75f }, "route ribbon") { mainTexture = ChevronTexture(), transparent = true, unlit = true };
        HintOffsetChanger run = ribbonObject.AddComponent<HintOffsetChanger>();
        run.m = ribbon.material;
        run.offsetInc = -0.02f;
        guide.ribbon = ribbon;

        // The beacon over a rooftop target: a tall see-through column with light running up it.
        var beacon = new SceneObject("RouteBeacon", active: false);
        beacon.transform.SetParent(o.transform, false);
        var column = new SceneObject("Column");
        column.transform.SetParent(beacon.transform, false);
        column.transform.localPosition = new Vector3(0f, BeaconHeight * 0.5f, 0f);
        MeshRenderer columnRenderer = column.AddComponent<MeshRenderer>();
        columnRenderer.mesh = Mesh.CreateCylinder(2.6f, BeaconHeight, 12);
        var beaconMaterial = new Material(new Color(1f, 0.85f, 0.3f, 0.65f), "route beacon") { mainTexture = StripeTexture(), mainTextureScale = new Vector2(1f, 12f), transparent = true, unlit = true, doubleSided = true };
        columnRenderer.material = beaconMaterial;
        beacon.AddComponent<DestinationPointRotaion>().destinationPoint_Materials = [beaconMaterial];
        guide.beacon = beacon;

        var target = new SceneObject("NavTarget", active: false) { tag = Arrow.TargetTag };
        target.transform.SetParent(o.transform, false);
        guide.targetObject = target;
        o.SetActive(true);
        return (guide, target);
    }

    /// <summary>
    /// A pointer held in front of the map camera that turns in the picture's plane around the taxi
    /// toward the target: on the heading-up map, up is ahead of the taxi. It shows the way to a
    /// target beyond the mini-map's edge. One unit of its scale is the map's half-height.
    /// </summary>
    private static Arrow Compass(Transform mapCamera)
    {
        var pivot = new SceneObject("MapCompass", active: false) { layer = CityMapBuilder.Layer };
        pivot.transform.SetParent(mapCamera, false);
        pivot.transform.localPosition = new Vector3(0f, 0f, 50f);
        var b = new MeshBuilder();
        Vector3 toCamera = -Vector3.UnitZ;
        int tip = b.AddVertex(new Vector3(0f, 0.12f, 0f), toCamera, Vector2.Zero, Color.white);
        int right = b.AddVertex(new Vector3(0.09f, -0.06f, 0f), toCamera, Vector2.Zero, Color.white);
        int notch = b.AddVertex(new Vector3(0f, -0.01f, 0f), toCamera, Vector2.Zero, Color.white);
        int left = b.AddVertex(new Vector3(-0.09f, -0.06f, 0f), toCamera, Vector2.Zero, Color.white);
        b.AddTriangle(tip, right, notch);
        b.AddTriangle(tip, notch, left);
        MeshRenderer model = MapPart(pivot.transform, "CompassArrow", b.ToMesh("map compass"), new Material(UiPalette.Yellow, "map compass") { unlit = true, doubleSided = true });
        // Out near the edge of the mini-map, pointing outward.
        model.transform.localPosition = new Vector3(0f, 0.78f, 0f);
        Arrow arrow = pivot.AddComponent<Arrow>();
        arrow.arrow = model.sceneObject;
        return arrow;
    }

    private static MeshRenderer MapPart(Transform parent, string name, Mesh? mesh, Material material)
    {
        var o = new SceneObject(name) { layer = CityMapBuilder.Layer };
        o.transform.SetParent(parent, false);
        MeshRenderer r = o.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return r;
    }

    /// <summary>The screen marker over the target: a ring with its distance under it, anchored at the bottom-left so it can be put at screen pixels.</summary>
    private static void TargetMarker(SceneObject hud, SceneObject target, RouteGuide guide)
    {
        SceneObject marker = UiBuilder.Rect("TargetMarker", hud.transform, Vector2.Zero, Vector2.Zero, new(0.5f, 0.5f), new(-200, -200), new(64, 64));
        Image ring = marker.AddComponent<Image>();
        ring.color = UiPalette.Yellow;
        ring.cornerRadius = 32f;
        ring.raycastTarget = false;
        SceneObject dot = UiBuilder.Rect("Dot", marker.transform, new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(36, 36));
        Image inner = dot.AddComponent<Image>();
        inner.color = UiPalette.Ink;
        inner.cornerRadius = 18f;
        inner.raycastTarget = false;
        SceneObject chip = UiBuilder.Rect("DistanceChip", marker.transform, new(0.5f, 0f), new(0.5f, 0f), new(0.5f, 1f), new(0, -6), new(150, 44));
        Image chipImage = chip.AddComponent<Image>();
        chipImage.color = Chip;
        chipImage.cornerRadius = 12f;
        chipImage.raycastTarget = false;
        Text meter = Label(chip.transform, "TargetDistance", "", UiType.Caption, UiPalette.TextLight);
        meter.fontStyle = FontStyle.Bold;
        marker.SetActive(false);

        OffScreenIndicator indicator = target.AddComponent<OffScreenIndicator>();
        indicator.img = ring;
        indicator.meter = meter;
        guide.targetMarker = marker;
    }

    /// <summary>The mini-map, 300 x 300 under the mode card; clicking it opens the full map.</summary>
    private static (RawImage image, Button open) MiniMap(SceneObject hud, RenderTexture view)
    {
        SceneObject o = UiBuilder.Rect("MiniMap", hud.transform, new(1, 1), new(1, 1), new(1, 1), new(-24, -192), new(300, 300));
        RawImage image = o.AddComponent<RawImage>();
        image.texture = view;
        Button open = o.AddComponent<Button>();
        o.name = "MapOpen";
        SceneObject caption = UiBuilder.Rect("MapCaption", o.transform, new(0, 0), new(1, 0), new(0.5f, 0), new(0, 8), new(-16, 40));
        Image plate = caption.AddComponent<Image>();
        plate.color = Chip;
        plate.cornerRadius = 10f;
        plate.raycastTarget = false;
        Text text = Label(caption.transform, "Key", "", UiType.Small, UiPalette.TextLight);
        ActionKeyLabel.Attach(text, GameActions.Map, "MAP  [", "]");
        return (image, open);
    }

    /// <summary>What lies over the full map: its title, the close button, the help pages, the legend and the hint.</summary>
    private static (SceneObject overlay, Button close, Guidance help, RawImage picture) FullMap(SceneObject canvas)
    {
        SceneObject overlay = UiBuilder.Child("FullMap", canvas, false);
        UiBuilder.Stretch(overlay);
        // First, so everything else on the full map lies over it; it also takes the clicks meant for the HUD under it.
        SceneObject pictureObject = UiBuilder.Child("FullMapPicture", overlay, true);
        UiBuilder.Stretch(pictureObject);
        RawImage picture = pictureObject.AddComponent<RawImage>();

        SceneObject title = UiBuilder.RoundedPanel("MapTitle", overlay, MapTitle.min, MapTitle.max, Chip, radius: 14f);
        Text titleText = Label(title.transform, "Title", "CITY MAP", UiType.Heading, UiPalette.Yellow);
        titleText.fontStyle = FontStyle.Bold;

        Button close = UiBuilder.StyledButton("MapClose", overlay, "", MapClose.min, MapClose.max, UiPalette.Card, UiPalette.TextLight, out Text closeCaption, UiType.Body);
        ActionKeyLabel.Attach(closeCaption, GameActions.Map, "CLOSE  [", "]");

        SceneObject legend = UiBuilder.RoundedPanel("MapLegend", overlay, MapLegend.min, MapLegend.max, Chip, radius: 14f);
        (string label, Color color)[] keys =
        [
            ("Route", RouteColor), ("Taxi", UiPalette.Yellow), ("Pick-up", new(0.25f, 0.95f, 0.45f)), ("Drop-off", new(1f, 0.4f, 0.65f)),
            ("Station", CityMapBuilder.Station), ("Landing pad", CityMapBuilder.LandingPad),
        ];
        UiBox legendRow = UiBox.Whole.Inset(0.01f, 0.15f);
        for (int i = 0; i < keys.Length; i++)
        {
            UiBox cell = legendRow.Column(i, keys.Length, 0.01f);
            UiBox swatch = new(cell.min, new(cell.min.X + cell.width * 0.16f, cell.max.Y));
            SceneObject s = UiBuilder.RoundedPanel("Swatch" + i, legend, swatch.min, swatch.max, keys[i].color, radius: 6f);
            s.GetComponent<Image>()!.raycastTarget = false;
            UiBox labelBox = new(new(cell.min.X + cell.width * 0.2f, cell.min.Y), cell.max);
            Text t = UiBuilder.Label("Legend" + i, legend, keys[i].label, UiType.Small, labelBox.min, labelBox.max, TextAnchor.MiddleLeft);
            t.color = UiPalette.TextLight;
        }

        SceneObject hint = UiBuilder.RoundedPanel("MapHint", overlay, MapHint.min, MapHint.max, Chip, radius: 14f);
        Label(hint.transform, "Hint", "Wheel: zoom   ·   Drag: move", UiType.Caption, UiPalette.TextMuted);

        Guidance help = HelpPages(overlay);
        return (overlay, close, help, picture);
    }

    /// <summary>Three pages on finding the way, turned with the arrows under them; a dot per page shows which is up.</summary>
    private static Guidance HelpPages(SceneObject overlay)
    {
        SceneObject card = UiBuilder.RoundedPanel("MapGuide", overlay, MapHelp.min, MapHelp.max, UiPalette.Panel, radius: 20f);
        (string heading, string body)[] pages =
        [
            ("FOLLOW THE BLUE LINE", "The blue line is the shortest way by road to your fare. It is drawn on the map and on the road ahead, and is worked out again if you take another turn."),
            ("ROOFTOP FARES", "A fare on a roof: the line leads to the street below, and a light beam stands over the pad. Fly up there and land on the pad."),
            ("IN THE AIR", "Flying, the map shows a straight line to the target, and the strip at the top says whether to climb or to descend."),
        ];
        UiBox pageBox = UiBox.Whole.Band(0.28f, 0.96f).Inset(0.06f, 0f);
        var images = new SceneObject?[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            SceneObject page = UiBuilder.Child("HelpPage" + (i + 1), card, i == 0);
            UiBuilder.Stretch(page, pageBox);
            UiBox head = UiBox.Whole.Top(0.2f);
            Text h = UiBuilder.Label("Heading", page, pages[i].heading, UiType.Caption, head.min, head.max, TextAnchor.MiddleLeft);
            h.color = UiPalette.Yellow;
            h.fontStyle = FontStyle.Bold;
            UiBox bodyBox = UiBox.Whole.Band(0f, 0.78f);
            Text b = UiBuilder.Label("Body", page, pages[i].body, UiType.Caption, bodyBox.min, bodyBox.max, TextAnchor.UpperLeft);
            b.color = UiPalette.TextLight;
            b.wrap = true;
            images[i] = page;
        }
        Guidance guidance = card.AddComponent<Guidance>();
        UiBox nav = UiBox.Whole.Band(0.05f, 0.24f).Inset(0.06f, 0f);
        Button left = UiBuilder.StyledButton("HelpPrevious", card, "<", nav.Column(0, 5, 0.04f).min, nav.Column(0, 5, 0.04f).max, UiPalette.Card, UiPalette.TextLight, out _, UiType.Body);
        Button right = UiBuilder.StyledButton("HelpNext", card, ">", nav.Column(4, 5, 0.04f).min, nav.Column(4, 5, 0.04f).max, UiPalette.Card, UiPalette.TextLight, out _, UiType.Body);
        left.onClick.AddConfiguredListener(guidance.Left);
        right.onClick.AddConfiguredListener(guidance.Right);
        var dots = new Button?[pages.Length];
        for (int i = 0; i < pages.Length; i++)
        {
            // A 28-unit dot in the middle of its column.
            UiBox cell = nav.Column(i + 1, 5, 0.04f);
            Vector2 middle = (cell.min + cell.max) * 0.5f;
            SceneObject dot = UiBuilder.Rect("HelpPageButton" + (i + 1), card.transform, middle, middle, new(0.5f, 0.5f), Vector2.Zero, new(28, 28));
            Image dotImage = dot.AddComponent<Image>();
            dotImage.color = UiPalette.CardDim;
            dotImage.cornerRadius = 14f;
            Button button = dot.AddComponent<Button>();
            int page = i;
            button.onClick.AddConfiguredListener(() =>
            {
                while (guidance.currentIndex != page) guidance.Right();
            });
            SceneObject highlight = UiBuilder.Child("Highlight", dot, i == 0);
            UiBuilder.Stretch(highlight);
            Image lit = highlight.AddComponent<Image>();
            lit.color = UiPalette.Yellow;
            lit.cornerRadius = 14f;
            lit.raycastTarget = false;
            dots[i] = button;
        }
        guidance.helpImages = images;
        guidance.navButtons = dots;
        return guidance;
    }

    /// <summary>The objective strip: 640 x 84 under the level clock, left of centre, the verb on a coloured plate, then the place, the distance and the countdown.</summary>
    private static ObjectiveStrip Strip(SceneObject hud, LevelBriefingUI briefing, RouteGuide guide)
    {
        // Left of centre: the first-time tips stand on the fare card's top edge, over the right of the street.
        SceneObject strip = UiBuilder.Rect("ObjectiveStrip", hud.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(-190, -150), new(640, 84));
        Image back = strip.AddComponent<Image>();
        back.color = Chip;
        back.cornerRadius = 16f;
        back.raycastTarget = false;
        SceneObject verbPlate = UiBuilder.Rect("VerbPlate", strip.transform, new(0, 0), new(0, 1), new(0, 0.5f), new(8, 0), new(180, -16));
        Image plate = verbPlate.AddComponent<Image>();
        plate.cornerRadius = 12f;
        plate.raycastTarget = false;
        Text verb = Label(verbPlate.transform, "Verb", "", UiType.Body, UiPalette.TextLight);
        verb.fontStyle = FontStyle.Bold;
        Text place = PlacedLabel(strip.transform, "Place", new(200, 0), new(200, 84), UiType.Small, TextAnchor.MiddleLeft, UiPalette.TextLight);
        Text distance = PlacedLabel(strip.transform, "Distance", new(404, 9), new(104, 44), UiType.Body, TextAnchor.MiddleRight, UiPalette.TextLight);
        distance.fontStyle = FontStyle.Bold;
        Text distanceNote = PlacedLabel(strip.transform, "DistanceNote", new(404, -20), new(104, 26), UiType.Small, TextAnchor.MiddleRight, UiPalette.TextMuted);
        Text time = PlacedLabel(strip.transform, "Countdown", new(512, 0), new(120, 84), UiType.Body, TextAnchor.MiddleRight, UiPalette.Yellow);
        time.fontStyle = FontStyle.Bold;
        strip.SetActive(false);

        // In the air: which way to the target's height, with five chevrons running that way.
        SceneObject hint = UiBuilder.Rect("HeightHint", hud.transform, new(0.5f, 1), new(0.5f, 1), new(0.5f, 1), new(-190, -242), new(420, 60));
        Image hintBack = hint.AddComponent<Image>();
        hintBack.color = Chip;
        hintBack.cornerRadius = 14f;
        hintBack.raycastTarget = false;
        Text hintText = PlacedLabel(hint.transform, "HeightHintText", new(20, 0), new(240, 60), UiType.Caption, TextAnchor.MiddleLeft, UiPalette.Yellow);
        hintText.fontStyle = FontStyle.Bold;
        var arrows = new SceneObject?[5];
        for (int i = 0; i < arrows.Length; i++)
        {
            SceneObject a = UiBuilder.Rect("Chevron" + i, hint.transform, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), new(270 + i * 28, 0), new(22, 36));
            Image lit = a.AddComponent<Image>();
            lit.color = UiPalette.TextLight;
            lit.cornerRadius = 6f;
            lit.raycastTarget = false;
            a.SetActive(i == 0);
            arrows[i] = a;
        }
        hint.AddComponent<WhiteArrowAnimation>().arrowSprite = arrows;
        hint.SetActive(false);

        ObjectiveStrip s = hud.AddComponent<ObjectiveStrip>();
        s.briefing = briefing;
        s.guide = guide;
        s.strip = strip;
        s.verbPlate = plate;
        s.verb = verb;
        s.place = place;
        s.distance = distance;
        s.distanceNote = distanceNote;
        s.time = time;
        s.heightHint = hint;
        s.heightHintText = hintText;
        return s;
    }

    /// <summary>"LEVEL 3" in a chip left of the level clock.</summary>
    private static void LevelChip(SceneObject hud, int levelNumber)
    {
        SceneObject chip = UiBuilder.Rect("LevelChip", hud.transform, new(0.5f, 1), new(0.5f, 1), new(1, 1), new(-146, -27), new(200, 86));
        Image back = chip.AddComponent<Image>();
        back.color = Chip;
        back.cornerRadius = 12f;
        back.raycastTarget = false;
        Text t = Label(chip.transform, "LevelNumber", "LEVEL " + levelNumber.ToString(System.Globalization.CultureInfo.InvariantCulture), UiType.Caption, UiPalette.TextLight);
        t.fontStyle = FontStyle.Bold;
    }

    private static Text Label(Transform parent, string name, string text, int size, Color color)
    {
        SceneObject o = UiBuilder.Rect(name, parent, Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        Text t = o.AddComponent<Text>();
        t.text = text;
        t.fontSize = size;
        t.color = color;
        t.alignment = TextAnchor.MiddleCenter;
        t.raycastTarget = false;
        return t;
    }

    private static Text PlacedLabel(Transform parent, string name, Vector2 position, Vector2 size, int fontSize, TextAnchor alignment, Color color)
    {
        SceneObject o = UiBuilder.Rect(name, parent, new(0, 0.5f), new(0, 0.5f), new(0, 0.5f), position, size);
        Text t = o.AddComponent<Text>();
        t.fontSize = fontSize;
        t.color = color;
        t.alignment = alignment;
        t.raycastTarget = false;
        return t;
    }

    /// <summary>An arrowhead pointing along +z, one unit long: the taxi on the map.</summary>
    private static Mesh TaxiMarkMesh()
    {
        var b = new MeshBuilder();
        Vector3 tip = new(0f, 0f, 0.6f), left = new(-0.42f, 0f, -0.4f), notch = new(0f, 0f, -0.15f), right = new(0.42f, 0f, -0.4f);
        Vector3 up = Vector3.UnitY;
        int t = b.AddVertex(tip, up, Vector2.Zero, Color.white), l = b.AddVertex(left, up, Vector2.Zero, Color.white);
        int n = b.AddVertex(notch, up, Vector2.Zero, Color.white), r = b.AddVertex(right, up, Vector2.Zero, Color.white);
        // Clockwise seen from above.
        b.AddTriangle(l, t, n);
        b.AddTriangle(n, t, r);
        return b.ToMesh("map taxi mark");
    }

    /// <summary>A square turned on its corner with a dark middle: a target on the map, one unit across.</summary>
    private static Mesh TargetMarkMesh()
    {
        var b = new MeshBuilder();
        CityMapBuilder.Flat(b, new RectXZ(-0.5f, -0.5f, 0.5f, 0.5f), 0f, Color.white);
        CityMapBuilder.Flat(b, new RectXZ(-0.22f, -0.22f, 0.22f, 0.22f), 0.1f, new Color(0.1f, 0.1f, 0.12f));
        return b.ToMesh("map target mark");
    }

    /// <summary>White chevrons on clear, pointing toward texture v = 1 (the way's end).</summary>
    private static Texture2D ChevronTexture()
    {
        const int size = 32;
        var t = new Texture2D(size, size) { name = "route chevrons" };
        for (int y = 0; y < size; y++)
            for (int x = 0; x < size; x++)
            {
                float u = (x + 0.5f) / size, v = 1f - (y + 0.5f) / size;
                float across = MathF.Abs(u - 0.5f);
                // A band in the shape of a "^": its lower edge rises toward the middle.
                float d = v - (0.35f - across * 0.7f);
                bool chevron = d is > 0f and < 0.28f && across < 0.42f;
                bool edge = across > 0.44f;
                t.SetPixel(x, y, chevron ? Color.white : edge ? new Color(1f, 1f, 1f, 0.9f) : new Color(1f, 1f, 1f, 0.25f));
            }
        t.Apply();
        return t;
    }

    /// <summary>Soft horizontal bands: the light running up the beacon.</summary>
    private static Texture2D StripeTexture()
    {
        const int size = 16;
        var t = new Texture2D(4, size) { name = "beacon stripes" };
        for (int y = 0; y < size; y++)
        {
            float a = 0.35f + 0.65f * MathF.Pow(MathF.Sin(MathF.PI * y / size), 2f);
            for (int x = 0; x < 4; x++) t.SetPixel(x, y, new Color(1f, 1f, 1f, a));
        }
        t.Apply();
        return t;
    }
}
