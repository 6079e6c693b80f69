using System.Collections;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// One passenger ride of a level: passengers waiting at a pick location, a drop location, two time
/// limits and a reward. Shows and hides its locations and camera, and plays the pick-up and
/// drop-off scenes with its passengers.
/// </summary>
public sealed class Job : Behaviour
{
    /// <summary>Game seconds between the drop-off fade starting and the passengers appearing.</summary>
    public const float DropAppearDelay = 0.45f;

    public Transform? passengersContainer;
    public Transform? passengersDropOutStartingPointsContainer;
    public Transform? passengersDropOutPointsContainer;
    public Transform? pickLocation;
    public Transform? dropLocation;
    /// <summary>The job camera's object; on from the offer until the pick-up.</summary>
    public SceneObject? camera;
    public float timeToPick;
    public float timeToDrop;
    public int reward;
    public string pickDescription = "Pick the customer";
    public string dropDescription = "Follow the pointer to reach the destination";
    public float walkTime = 3f;

    [NonSerialized] public Passenger[] passengers = [];
    [NonSerialized] public int count;
    [NonSerialized] public bool completed;

    private bool _dropPending;
    private Routine? _pickUpScene;

    protected override void Awake()
    {
        passengers = passengersContainer != null ? passengersContainer.GetComponentsInChildren<Passenger>() : [];
        int starts = passengersDropOutStartingPointsContainer?.childCount ?? 0;
        int ends = passengersDropOutPointsContainer?.childCount ?? 0;
        if (starts < passengers.Length || ends < passengers.Length)
            Log.Warn($"job \"{name}\": {passengers.Length} passengers but {starts} drop-out starting points and {ends} drop-out points; the extra passengers are placed at the drop location");
    }

    public void ShowCamera() => camera?.SetActive(true);
    public void HideCamera() => camera?.SetActive(false);
    public void ShowPickLocation() => pickLocation?.sceneObject.SetActive(true);
    public void HidePickLocation() => pickLocation?.sceneObject.SetActive(false);
    public void ShowDropLocation() => dropLocation?.sceneObject.SetActive(true);
    public void HideDropLocation() => dropLocation?.sceneObject.SetActive(false);

    public void HideAllLocations()
    {
        HidePickLocation();
        HideDropLocation();
    }

    /// <summary>The passengers walk to the taxi and, after the walk, vanish under a fade (once per job).</summary>
    public void PickPassengers()
    {
        Transform? taxi = GamePlayManager.instance?.GetPlayerTransform();
        foreach (Passenger p in passengers)
        {
            p.target = taxi;
            p.move = true;
        }
        _pickUpScene = StartRoutine(PickUpScene(walkTime));
    }

    /// <summary>The passengers appear beside the taxi and walk to their destination points; then the reward is paid.</summary>
    public void DropPassengers()
    {
        // A drop-off within the boarding walk: the passengers are already out, so the pick-up
        // scene must not hide them afterwards.
        StopRoutine(_pickUpScene);
        GamePlayManager.instance?.fader?.FaderInOut();
        _dropPending = true;
        StartRoutine(DropOffScene());
    }

    // The results scene loads 2 s after the last drop-off, before its 3.45 s scene is over: the
    // ride's cash still reaches the running total when the job goes away mid-scene.
    protected override void OnDisable()
    {
        if (_dropPending) PayRide();
    }

    private IEnumerator PickUpScene(float seconds)
    {
        if (count != 0) yield break;
        count = 1;
        yield return Wait.Seconds(seconds);
        GamePlayManager.instance?.fader?.FaderInOut();
        foreach (Passenger p in passengers)
        {
            p.move = false;
            p.sceneObject.SetActive(false);
        }
    }

    private IEnumerator DropOffScene()
    {
        yield return Wait.Seconds(DropAppearDelay);
        for (int i = 0; i < passengers.Length; i++)
        {
            Passenger p = passengers[i];
            Transform start = DropOutPoint(passengersDropOutStartingPointsContainer, i);
            p.target = DropOutPoint(passengersDropOutPointsContainer, i);
            p.transform.SetPositionAndRotation(start.position, start.rotation);
            p.sceneObject.SetActive(true);
            p.move = true;
        }
        yield return Wait.Seconds(walkTime);
        for (int i = 0; i < passengers.Length; i++)
        {
            Passenger p = passengers[i];
            Transform end = DropOutPoint(passengersDropOutPointsContainer, i);
            p.transform.SetPositionAndRotation(end.position, end.rotation);
            p.move = false;
        }
        PayRide();
    }

    private void PayRide()
    {
        _dropPending = false;
        GameConstants.texi_cash += reward;
        completed = true;
    }

    private Transform DropOutPoint(Transform? container, int i) =>
        container != null && i < container.childCount ? container.GetChild(i) : dropLocation ?? transform;
}
