using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Builds a region's level objects from its checked level data, in the shape the level loop plays:
/// "Level n" objects (inactive; the scene assembly activates the chosen one) each with a
/// <see cref="MyLevel"/>, its starting position and its jobs container; each job with its
/// passengers, pick and drop locations (trigger volumes tagged "PickPoint"/"DropPoint"), the
/// passengers' drop-out points and a job camera.
/// </summary>
public static class RegionLevels
{
    public static readonly Vector3 PickTriggerSize = new(4f, 3f, 7f);
    public const float TriggerHeight = 3f;
    /// <summary>How far the briefing picture's camera sees (m): the street and the buildings across it, under the fog.</summary>
    public const float JobCameraReach = 300f;
    private static readonly Color[] Clothes =
    [
        new(0.85f, 0.25f, 0.22f), new(0.20f, 0.42f, 0.80f), new(0.95f, 0.75f, 0.20f), new(0.30f, 0.65f, 0.35f),
        new(0.60f, 0.30f, 0.70f), new(0.95f, 0.55f, 0.25f),
    ];

    /// <summary>REGION1's levels under <paramref name="parent"/>; the city is REGION1's seed.</summary>
    public static IReadOnlyList<MyLevel> BuildAll(Transform parent, RenderTexture? jobCameraTarget = null) =>
        BuildAll(parent, RegionContent.Region1, jobCameraTarget);

    /// <summary>Loads and checks the region's level file and builds every level that passed; bad levels are logged and left out.</summary>
    public static IReadOnlyList<MyLevel> BuildAll(Transform parent, RegionContent region, RenderTexture? jobCameraTarget = null)
    {
        LevelFileResult result = region.LoadLevels();
        return BuildAll(parent, region.layout, result.levels, jobCameraTarget);
    }

    public static IReadOnlyList<MyLevel> BuildAll(Transform parent, CityLayout city, IReadOnlyList<ValidLevel> levels, RenderTexture? jobCameraTarget = null)
    {
        var built = new List<MyLevel>(levels.Count);
        foreach (ValidLevel level in levels) built.Add(BuildLevel(parent, city, level, jobCameraTarget));
        return built;
    }

    public static MyLevel BuildLevel(Transform parent, CityLayout city, ValidLevel level, RenderTexture? jobCameraTarget = null)
    {
        var levelObject = new SceneObject($"Level {level.number}", active: false);
        levelObject.transform.SetParent(parent, worldPositionStays: false);
        MyLevel myLevel = levelObject.AddComponent<MyLevel>();

        SceneObject start = Child(levelObject.transform, "StartingPosition", level.start.position);
        start.transform.rotation = Rotation.Euler(0f, level.startHeading, 0f);
        myLevel.startingPosition = start.transform;

        SceneObject jobs = Child(levelObject.transform, "Jobs", Vector3.Zero);
        myLevel.jobsContainer = jobs.transform;
        foreach (ValidJob job in level.jobs) BuildJob(jobs.transform, city, job, jobCameraTarget);
        return myLevel;
    }

    private static Job BuildJob(Transform parent, CityLayout city, ValidJob valid, RenderTexture? cameraTarget)
    {
        JobDefinition d = valid.definition;
        SceneObject o = Child(parent, $"Job {d.number}", Vector3.Zero);
        Job job = o.AddComponent<Job>();
        job.timeToPick = d.timeToPick;
        job.timeToDrop = d.timeToDrop;
        job.reward = d.reward;
        job.pickDescription = d.pickDescription;
        job.dropDescription = d.dropDescription;
        job.walkTime = d.walkTime;
        job.pickLocation = Location(o.transform, "PickLocation", GameTags.PickPoint, valid.pick, new Color(1f, 0.82f, 0.15f));
        job.dropLocation = Location(o.transform, "DropLocation", GameTags.DropPoint, valid.drop, new Color(0.25f, 0.85f, 0.35f));

        float ground = GroundAt(valid.pick, city, valid.pick.position);
        SceneObject passengers = Child(o.transform, "Passengers", valid.pick.position);
        for (int i = 0; i < d.passengers; i++)
        {
            Vector3 spot = WaitingSpot(valid.pick, city, i, d.passengers);
            spot.Y = GroundAt(valid.pick, city, spot);
            SceneObject figure = Passenger(passengers.transform, i, spot);
            figure.transform.rotation = Rotation.LookRotation(-valid.pick.kerbSide);
        }
        job.passengersContainer = passengers.transform;

        SceneObject starts = Child(o.transform, "PassengersDropOutStartingPoints", valid.drop.position);
        SceneObject ends = Child(o.transform, "PassengersDropOutPoints", valid.drop.position);

        for (int i = 0; i < d.passengers; i++)
        {
            Vector3 along = Along(valid.drop) * ((i - (d.passengers - 1) * 0.5f) * 0.9f);
            Vector3 begin = valid.drop.position + valid.drop.kerbSide * 1.6f + along;
            Vector3 end = d.dropOutPoints != null && i < d.dropOutPoints.Count
                ? d.dropOutPoints[i]
                : WaitingSpot(valid.drop, city, i, d.passengers) + valid.drop.kerbSide * 1.5f;
            SceneObject s = Child(starts.transform, $"Start {i + 1}", begin with { Y = valid.drop.position.Y });
            SceneObject e = Child(ends.transform, $"Point {i + 1}", end with { Y = GroundAt(valid.drop, city, end) });
            s.transform.rotation = Rotation.LookRotation(valid.drop.kerbSide);
            e.transform.rotation = Rotation.LookRotation(valid.drop.kerbSide);
        }
        job.passengersDropOutStartingPointsContainer = starts.transform;
        job.passengersDropOutPointsContainer = ends.transform;

        // The job camera frames the waiting passengers from the road, for the briefing picture.
        Vector3 eye = valid.pick.position - valid.pick.kerbSide * 5f + Along(valid.pick) * 4f + new Vector3(0f, 2.5f, 0f);
        var cameraObject = new SceneObject("JobCamera", active: false);
        cameraObject.transform.SetParent(o.transform, worldPositionStays: false);
        cameraObject.transform.position = eye;
        cameraObject.transform.LookAt(passengers.transform.position + valid.pick.kerbSide * 2.5f + new Vector3(0f, ground - valid.pick.position.Y + 1.2f, 0f));
        Camera camera = cameraObject.AddComponent<Camera>();
        camera.fieldOfView = 40f;
        // The picture is of people a few metres off: the city beyond this would only cost a second full view each frame.
        camera.farClipPlane = JobCameraReach;
        camera.cullingMask = CityMapBuilder.WorldMask;
        camera.targetTexture = cameraTarget;
        job.camera = cameraObject;
        return job;
    }

    /// <summary>A pick or drop location: hidden until its job shows it, with a trigger volume the taxi stops in and a glowing marker.</summary>
    private static Transform Location(Transform parent, string name, string tag, ResolvedPlace place, Color color)
    {
        var o = new SceneObject(name, active: false) { tag = tag };
        o.transform.SetParent(parent, worldPositionStays: false);
        o.transform.position = place.position;
        o.transform.rotation = Rotation.Euler(0f, place.heading, 0f);
        BoxCollider trigger = o.AddComponent<BoxCollider>();
        trigger.isTrigger = true;
        trigger.size = place.onPad ? new Vector3(place.pad!.size, TriggerHeight, place.pad.size) : PickTriggerSize;
        trigger.center = new Vector3(0f, TriggerHeight * 0.5f, 0f);
        o.AddComponent<PickDropPoints>();
        o.AddComponent<TriggerPoint>();

        var marker = new SceneObject("Marker");
        marker.transform.SetParent(o.transform, worldPositionStays: false);
        marker.transform.localPosition = new Vector3(0f, 1.25f, 0f);
        MeshRenderer ring = marker.AddComponent<MeshRenderer>();
        ring.mesh = MarkerMesh;
        ring.material = new Material(color with { a = 0.45f }, name + " marker") { transparent = true, unlit = true, doubleSided = true, emission = color * 0.4f };
        return o.transform;
    }

    private static Mesh? _markerMesh, _figureMesh;
    private static Mesh MarkerMesh => _markerMesh ??= Mesh.CreateCylinder(2.4f, 2.5f, 20);
    private static Mesh FigureMesh => _figureMesh ??= Mesh.CreateCapsule(0.28f, 1.7f, 10, 3);

    private static SceneObject Passenger(Transform parent, int index, Vector3 position)
    {
        var o = new SceneObject($"Passenger {index + 1}") { tag = GameTags.Passenger };
        o.transform.SetParent(parent, worldPositionStays: false);
        o.transform.position = position;
        o.AddComponent<Passenger>();
        BoxCollider body = o.AddComponent<BoxCollider>();
        body.isTrigger = true;
        body.size = new Vector3(0.6f, 1.7f, 0.6f);
        body.center = new Vector3(0f, 0.85f, 0f);
        var look = new SceneObject("Figure");
        look.transform.SetParent(o.transform, worldPositionStays: false);
        look.transform.localPosition = new Vector3(0f, 0.85f, 0f);
        MeshRenderer r = look.AddComponent<MeshRenderer>();
        r.mesh = FigureMesh;
        r.material = new Material(Clothes[index % Clothes.Length], "Passenger clothes");
        return o;
    }

    /// <summary>Where passenger i waits: on the pavement beside the kerb lane, or at the edge of the pad on a roof.</summary>
    private static Vector3 WaitingSpot(ResolvedPlace place, CityLayout city, int i, int count)
    {
        Vector3 along = Along(place) * ((i - (count - 1) * 0.5f) * 0.9f);
        float outward = place.onPad ? place.pad!.size * 0.5f + 0.8f : CityGenerator.LaneOffsetFromKerb + 1.2f;
        return place.position + place.kerbSide * outward + along;
    }

    /// <summary>The pavement (or the pad) under <paramref name="p"/>, where a passenger stands.</summary>
    private static float GroundAt(ResolvedPlace place, CityLayout city, Vector3 p) =>
        place.onPad ? place.position.Y : city.GroundHeightAt(p.X, p.Z) + city.theme.kerbHeight;

    private static Vector3 Along(ResolvedPlace place) => new(place.kerbSide.Z, 0f, -place.kerbSide.X);

    private static SceneObject Child(Transform parent, string name, Vector3 position)
    {
        var o = new SceneObject(name);
        o.transform.SetParent(parent, worldPositionStays: false);
        o.transform.position = position;
        return o;
    }
}
