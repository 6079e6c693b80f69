/*
 * Builds a small level in code and registers it as a scene. Setup prepares the preferences,
 * registers the level and an empty results scene, then loads the level; Build creates the camera,
 * backdrop, taxi, HUD, manager and jobs and links them. The HUD ties these together: its ui goes
 * to the manager and to AutoAccept, and its passengerView is the picture both job cameras draw
 * into. AcceptAfter is read in Build, so it has to be set before the scene is built.
 */
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game;

namespace SkyCab.App.Demo;

/// <summary>
/// <c>skycab demo hud</c>: a bare level (flat ground, a box for the taxi, two jobs) with the gameplay
/// manager and the briefing HUD, so the job request shows a few seconds in. With
/// <see cref="AcceptAfter"/> set, the request is accepted that many seconds after it shows and the
/// pick-up countdown runs. Preferences stay in memory: the demo never touches a player's progress.
/// </summary>
public static class HudDemo
{
    public const string SceneName = "HudDemo";
    /// <summary>
    /// Setup also takes the next index for the results scene, so a run of this demo uses 91 and 92.
    /// </summary>
    public const int BuildIndex = 91;

    /// <summary>Seconds after the offer at which the demo accepts it; null leaves it to the player.</summary>
    public static float? AcceptAfter { get; set; }

    public static void Setup(EngineHost host)
    {
        // The store is swapped before the first write; the other way round, the tutorial flag
        // below would go into the store that was in use until then.
        Preferences.Use(new PreferenceStore());
        // Outside the tutorial a request does not freeze the level.
        Preferences.SetInt(PrefKeys.TutorialCompleted, 1);
        Scenes.Register(SceneName, BuildIndex, Build);
        // The game's own scenes are not registered here, so the results name gets a scene with a
        // single bare object and loading it still finds something.
        Scenes.Register(SceneNames.GameOver, BuildIndex + 1, _ => new SceneObject("Results"));
        Scenes.Load(SceneName);
    }

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.4f, 0.44f, 0.52f);
        RenderSettings.skyTopColor = new Color(0.14f, 0.32f, 0.7f);
        RenderSettings.skyHorizonColor = new Color(0.8f, 0.86f, 0.94f);
        RenderSettings.skyBottomColor = new Color(0.5f, 0.55f, 0.6f);

        var camera = new SceneObject("Main Camera") { tag = Camera.MainCameraTag };
        camera.transform.position = new Vector3(0f, 6f, -12f);
        camera.transform.LookAt(new Vector3(0f, 1f, 4f));
        Camera main = camera.AddComponent<Camera>();
        main.fieldOfView = 55f;
        main.farClipPlane = 400f;

        var sun = new SceneObject("Sun");
        sun.transform.rotation = Rotation.Euler(50f, -30f, 0f);
        sun.AddComponent<Light>().intensity = 0.9f;

        Shape("Ground", Mesh.CreatePlane(300f, 300f, 6), Vector3.Zero, new Material(new Color(0.32f, 0.36f, 0.34f), "asphalt"));
        // Eight blocks, 12 apart, spread evenly about the middle: x runs from -42 to 42.
        for (int i = 0; i < 8; i++)
        {
            float x = -42f + i * 12f;
            // The remainder varies the skyline without random numbers, so it is the same on each
            // run: heights go 8, 18, 28, 13, 23 and then repeat from 8.
            float height = 8f + (i * 7 % 5) * 5f;
            Shape($"Block {i + 1}", Mesh.CreateCube(9f, height, 9f), new Vector3(x, height / 2f, 60f), new Material(new Color(0.55f, 0.58f, 0.66f), "block"));
        }

        SceneObject taxiObject = Shape("Taxi", Mesh.CreateCube(2f, 0.9f, 4f), new Vector3(0f, 0.6f, 0f), new Material(new Color(1f, 0.78f, 0.2f), "taxi"));
        // The cabin's height is given in level space, not relative to the taxi: the body spans
        // 0.15 to 1.05 and the cabin 1.05 to 1.75, so it rests on the roof.
        Shape("Cabin", Mesh.CreateCube(1.7f, 0.7f, 2f), new Vector3(0f, 1.4f, -0.3f), new Material(new Color(0.15f, 0.18f, 0.25f), "glass")).transform.SetParent(taxiObject.transform);
        BoxTaxi taxi = taxiObject.AddComponent<BoxTaxi>();

        BriefingHud hud = BriefingHudPrefab.Build();
        GamePlayManager manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        manager.levelBriefing = hud.ui;
        manager.player = taxi;

        var levelObject = new SceneObject("Level 1");
        MyLevel level = levelObject.AddComponent<MyLevel>();
        var start = new SceneObject("Start");
        start.transform.SetParent(levelObject.transform);
        level.startingPosition = start.transform;
        var jobs = new SceneObject("Jobs");
        jobs.transform.SetParent(levelObject.transform);
        level.jobsContainer = jobs.transform;
        // The job number also sets the reward in AddJob: 100 for this one, 200 for the next.
        AddJob(jobs.transform, 1, "Pick up Mrs. Alvarez at the harbour", "Fly her to the Grand Hotel", 95f, 120f, new Vector3(18f, 0f, 30f), new Vector3(-30f, 0f, 50f), hud.passengerView, new Color(0.85f, 0.3f, 0.25f));
        AddJob(jobs.transform, 2, "A banker waits on the stadium roof", "Drop him at the airport before his flight", 80f, 150f, new Vector3(-20f, 0f, 25f), new Vector3(35f, 0f, 45f), hud.passengerView, new Color(0.25f, 0.45f, 0.85f));

        // With null no AutoAccept exists and the offer waits for the player; a delay of 0 accepts
        // in the first update that finds the button showing.
        if (AcceptAfter is float delay) new SceneObject("DemoPlayer").AddComponent<AutoAccept>().Configure(hud.ui, delay);
    }

    /// <summary>
    /// Builds one job under the parent: its two points, one passenger, the drop-out path and the
    /// camera for the request's picture. Both positions are in level space, and everything else is
    /// placed by offsets from them.
    /// </summary>
    private static void AddJob(Transform parent, int number, string pick, string drop, float timeToPick, float timeToDrop, Vector3 pickAt, Vector3 dropAt, RenderTexture view, Color shirt)
    {
        var o = new SceneObject($"Job {number}");
        o.transform.SetParent(parent);
        Job job = o.AddComponent<Job>();
        job.reward = 100 * number;
        job.timeToPick = timeToPick;
        job.timeToDrop = timeToDrop;
        job.pickDescription = pick;
        job.dropDescription = drop;
        // Pick and Drop take Point's default and start inactive, unlike the drop-out points below.
        job.pickLocation = Point(o, "Pick", pickAt, GameTags.PickPoint);
        job.dropLocation = Point(o, "Drop", dropAt, GameTags.DropPoint);

        var passengers = new SceneObject("Passengers");
        passengers.transform.SetParent(o.transform);
        // The capsule is 1.7 high and its centre is raised by half of that, so the feet stand at
        // the pick-up point.
        SceneObject figure = Shape("Passenger", Mesh.CreateCapsule(0.35f, 1.7f, 16, 6), pickAt + new Vector3(0f, 0.85f, 0f), new Material(shirt, "shirt"));
        figure.tag = GameTags.Passenger;
        figure.transform.SetParent(passengers.transform);
        Shape("Head", Mesh.CreateSphere(0.28f, 16, 10), pickAt + new Vector3(0f, 1.95f, 0f), new Material(new Color(0.93f, 0.75f, 0.6f), "skin")).transform.SetParent(figure.transform);
        figure.AddComponent<Passenger>();
        job.passengersContainer = passengers.transform;
        // The two containers run in parallel, with one child each for the one passenger: Start 1
        // and End 1 lie five units apart along z, which gives the passenger a short way to walk
        // from the taxi.
        job.passengersDropOutStartingPointsContainer = Point(o, "DropOutStarts", dropAt, SceneObject.Untagged, active: true);
        job.passengersDropOutPointsContainer = Point(o, "DropOutPoints", dropAt, SceneObject.Untagged, active: true);
        Point(job.passengersDropOutStartingPointsContainer.sceneObject, "Start 1", dropAt + new Vector3(1f, 0f, 1f), SceneObject.Untagged, active: true);
        Point(job.passengersDropOutPointsContainer.sceneObject, "End 1", dropAt + new Vector3(1f, 0f, 6f), SceneObject.Untagged, active: true);

        // The job camera frames the passenger for the request's picture while the job is on offer.
        Transform lens = Point(o, "JobCamera", pickAt + new Vector3(0f, 2.2f, -3.2f), SceneObject.Untagged);
        lens.LookAt(pickAt + new Vector3(0f, 1.4f, 0f));
        Camera jobCamera = lens.sceneObject.AddComponent<Camera>();
        // Both jobs draw into the same texture, so only one job camera should be active at a time;
        // Point creates them inactive.
        jobCamera.targetTexture = view;
        jobCamera.fieldOfView = 40f;
        job.camera = lens.sceneObject;
    }

    /// <summary>
    /// Makes an empty marker object under the parent. The position is in level space even for
    /// nested markers: the drop-out children are passed dropAt plus an offset although their
    /// container already stands at dropAt.
    /// </summary>
    private static Transform Point(SceneObject parent, string name, Vector3 position, string tag, bool active = false)
    {
        var o = new SceneObject(name, active) { tag = tag };
        o.transform.SetParent(parent.transform);
        o.transform.position = position;
        return o.transform;
    }

    /// <summary>
    /// Returns the object without a parent; callers that need one attach it afterwards.
    /// </summary>
    private static SceneObject Shape(string name, Mesh mesh, Vector3 position, Material material)
    {
        var obj = new SceneObject(name);
        obj.transform.position = position;
        MeshRenderer r = obj.AddComponent<MeshRenderer>();
        r.mesh = mesh;
        r.material = material;
        return obj;
    }
}

/// <summary>The demo's taxi: a box that never moves; it only carries the arrival notifications and the arrow target.</summary>
public sealed class BoxTaxi : Behaviour, IJobTaxi
{
    /// <summary>
    /// The box raises neither event itself, as it never travels; they exist for others to listen to
    /// or raise.
    /// </summary>
    public GameEvent onReachedPickLocation { get; } = new();
    public GameEvent onReachedDropLocation { get; } = new();
    public Transform? lookAtTarget { get; set; }
    /// <summary>
    /// Empty because the box has no sound, but the interface asks for both methods.
    /// </summary>
    public void TurnOffAudio() { }
    public void TurnOnAudio() { }
}

/// <summary>Accepts each request a moment after it shows, so the countdown can be seen without a player.</summary>
public sealed class AutoAccept : Behaviour
{
    [NonSerialized] private LevelBriefingUI? _hud;
    [NonSerialized] private float _delay;
    /// <summary>
    /// Seconds the accept button has been showing without a break.
    /// </summary>
    [NonSerialized] private float _shownFor;

    public void Configure(LevelBriefingUI hud, float delay)
    {
        _hud = hud;
        _delay = delay;
    }

    protected override void Update()
    {
        // Looked up again on each update, so a HUD or button that is not set yet just counts as no
        // request.
        Button? accept = _hud?._acceptRequestBtn;
        if (accept == null || !accept.sceneObject.activeInHierarchy)
        {
            // Starting from zero whenever the button is hidden gives the second job's request the
            // full delay too.
            _shownFor = 0f;
            return;
        }
        _shownFor += Time.deltaTime;
        // Goes through the button's own click, so the request is accepted the way a player would
        // do it. The count is not cleared here but once the button is found hidden.
        if (_shownFor >= _delay) accept.onClick.Invoke();
    }
}
