using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Tests;

/// <summary>Stands in for the taxi: raises the pick and drop reports the way the taxi does (strictly alternating).</summary>
public sealed class StandInTaxi : Behaviour, IJobTaxi
{
    public GameEvent onReachedPickLocation { get; } = new();
    public GameEvent onReachedDropLocation { get; } = new();
    public Transform? lookAtTarget { get; set; }
    public bool isFlying { get; set; }
    public bool audioOn = true;
    private int _count;

    public void TurnOffAudio() => audioOn = false;
    public void TurnOnAudio() => audioOn = true;

    public void StopAtPickPoint()
    {
        if (_count != 0) return;
        _count = 1;
        onReachedPickLocation.Invoke();
    }

    public void StopAtDropPoint()
    {
        if (_count != 1) return;
        _count = 0;
        onReachedDropLocation.Invoke();
    }
}

public sealed record JobSpec(int reward, float timeToPick = 60f, float timeToDrop = 60f, int passengers = 1, int dropOutPoints = -1);

/// <summary>
/// A gameplay scene without a city: the gameplay manager, the briefing HUD, a fader and one level
/// with the given jobs; a stand-in taxi, and a scripted player that accepts, declines and arrives.
/// The "GameOver" scene is a dummy whose load time is recorded.
/// </summary>
public sealed class GameplayFixture
{
    public const string SceneName = "GamePlay_Fixture";

    private readonly HeadlessHost _host;
    public GamePlayManager manager = null!;
    public MyLevel level = null!;
    public BriefingHud hud = null!;
    public StandInTaxi taxi = null!;
    public ScreenFader fader = null!;
    public readonly List<Job> jobs = new();
    /// <summary>Game time at which "GameOver" finished loading, if it did.</summary>
    public float? gameOverLoadedAt;
    /// <summary>Game time of the level's first frame.</summary>
    public float levelStartedAt;
    /// <summary>How often the level's scene has been built (a restart builds it again).</summary>
    public int builds;

    /// <param name="alsoBuild">Builds more of the scene after the level (a pause layer), each time it is built.</param>
    public GameplayFixture(HeadlessHost host, IReadOnlyList<JobSpec> specs, bool placeTaxi = true, Action<GameplayFixture>? alsoBuild = null)
    {
        _host = host;
        Scenes.Register(SceneName, 1, _ =>
        {
            builds++;
            jobs.Clear();
            Build(specs, placeTaxi);
            alsoBuild?.Invoke(this);
        });
        Scenes.Register(SceneNames.GameOver, 2, _ => new SceneObject("Results"));
        Scenes.sceneLoaded += (scene, _) =>
        {
            if (scene.name == SceneNames.GameOver) gameOverLoadedAt = Time.time;
        };
        Scenes.Load(SceneName);
        host.RunFrame();      // the load happens at the end of this frame
        host.RunFrame();      // first frame of the level
        levelStartedAt = Time.time;
    }

    private void Build(IReadOnlyList<JobSpec> specs, bool placeTaxi)
    {
        var faderObject = new SceneObject("Fader") { tag = GameTags.Fader };
        faderObject.AddComponent<Image>();
        fader = faderObject.AddComponent<ScreenFader>();

        hud = BriefingHudPrefab.Build();
        manager = new SceneObject("GamePlayManager").AddComponent<GamePlayManager>();
        manager.levelBriefing = hud.ui;

        var taxiObject = new SceneObject("Taxi");
        taxiObject.transform.position = new Vector3(0, 0, 0);
        taxi = taxiObject.AddComponent<StandInTaxi>();
        if (placeTaxi) manager.player = taxi;

        var levelObject = new SceneObject("Level 1");
        level = levelObject.AddComponent<MyLevel>();
        var start = new SceneObject("Start");
        start.transform.SetParent(levelObject.transform);
        level.startingPosition = start.transform;
        var container = new SceneObject("Jobs");
        container.transform.SetParent(levelObject.transform);
        level.jobsContainer = container.transform;

        for (int j = 0; j < specs.Count; j++) jobs.Add(BuildJob(container.transform, j, specs[j]));
    }

    private static Job BuildJob(Transform parent, int j, JobSpec spec)
    {
        var o = new SceneObject($"Job {j + 1}");
        o.transform.SetParent(parent);
        Job job = o.AddComponent<Job>();
        job.reward = spec.reward;
        job.timeToPick = spec.timeToPick;
        job.timeToDrop = spec.timeToDrop;
        job.pickDescription = $"Pick the customer {j + 1}";
        job.dropDescription = $"Drive customer {j + 1} home";
        job.pickLocation = Child(o, "Pick", new Vector3(10 * (j + 1), 0, 20), GameTags.PickPoint, active: false);
        job.dropLocation = Child(o, "Drop", new Vector3(-10 * (j + 1), 0, 40), GameTags.DropPoint, active: false);
        job.camera = Child(o, "JobCamera", new Vector3(0, 5, 0), SceneObject.Untagged, active: false).sceneObject;

        Transform passengers = Child(o, "Passengers", job.pickLocation.position, SceneObject.Untagged, active: true);
        for (int p = 0; p < spec.passengers; p++)
        {
            Transform figure = Child(passengers.sceneObject, $"Passenger {p + 1}", job.pickLocation.position + new Vector3(p, 0, 2), GameTags.Passenger, active: true);
            figure.sceneObject.AddComponent<Animator>();
            figure.sceneObject.AddComponent<Passenger>();
        }
        job.passengersContainer = passengers;

        int points = spec.dropOutPoints < 0 ? spec.passengers : spec.dropOutPoints;
        Transform starts = Child(o, "DropOutStarts", Vector3.Zero, SceneObject.Untagged, active: true);
        Transform ends = Child(o, "DropOutPoints", Vector3.Zero, SceneObject.Untagged, active: true);
        for (int p = 0; p < points; p++)
        {
            Child(starts.sceneObject, $"Start {p + 1}", job.dropLocation.position + new Vector3(p, 0, 1), SceneObject.Untagged, active: true);
            Child(ends.sceneObject, $"End {p + 1}", job.dropLocation.position + new Vector3(p, 0, 6), SceneObject.Untagged, active: true);
        }
        job.passengersDropOutStartingPointsContainer = starts;
        job.passengersDropOutPointsContainer = ends;
        return job;
    }

    private static Transform Child(SceneObject parent, string name, Vector3 position, string tag, bool active)
    {
        var o = new SceneObject(name, active) { tag = tag };
        o.transform.SetParent(parent.transform);
        o.transform.position = position;
        return o.transform;
    }

    // ---- The scripted player ----

    public bool requestShown => hud.ui._acceptRequestBtn!.sceneObject.activeInHierarchy;
    public string requestText => hud.ui._levelDescriptionTxt!.text;
    public string timerText => hud.ui._remainingTimeTxt!.text;

    public void Accept() => hud.ui._acceptRequestBtn!.onClick.Invoke();
    public void Decline() => hud.ui._declineRequestBtn!.onClick.Invoke();
    public void ArriveAtPick() => taxi.StopAtPickPoint();
    public void TakeOff() => taxi.isFlying = true;
    public void Land() => taxi.isFlying = false;
    public void ArriveAtDrop() => taxi.StopAtDropPoint();

    /// <summary>Runs until a request shows; the game time it took.</summary>
    public float WaitForOffer(float maxSeconds = 120f)
    {
        float from = Time.time;
        Assert.True(_host.RunUntil(() => requestShown, maxSeconds), "no request was offered");
        return Time.time - from;
    }

    /// <summary>Accepts, arrives at the pick point, waits out the "Picking" bar and arrives at the drop point.</summary>
    public void PlayOfferedJob()
    {
        Accept();
        _host.RunFrame();
        ArriveAtPick();
        Assert.True(_host.RunUntil(() => !hud.ui.loadingBarRunning, 11f), $"the pick-up bar did not finish (timeScale {Time.timeScale}, frame {Time.frameCount}, t {Time.time}, player {GamePlayManager.instance?.player != null}, accept shown {hud.ui._acceptRequestBtn?.sceneObject.activeSelf}, quit {_host.QuitRequested})");
        _host.RunFrame();
        ArriveAtDrop();
        _host.RunFrame();
    }
}
