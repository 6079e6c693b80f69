using System.Collections;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Assembles a gameplay scene: activates the chosen level object, loads the vehicle scene on top,
/// waits for the taxi, places it at the level's start, hands it to the gameplay manager, applies the
/// chosen model's specification record and points the cameras at it.
/// </summary>
public sealed class LevelEnable : Behaviour
{
    /// <summary>Seconds (real time) between looks for the taxi once the vehicle scene is active.</summary>
    public const float TaxiPollSeconds = 0.5f;
    /// <summary>The vehicle scene is loaded and waits for permission from this progress on.</summary>
    public const float ActivationThreshold = 0.9f;
    /// <summary>The vehicle tuning record the training run always drives.</summary>
    public const int TrainingSpecsIndex = 5;
    /// <summary>Level objects back from the one after the last, which a region's end play stores (its count + 1).</summary>
    public const int RegionEndStepBack = 3;

    private static readonly InstanceSlot<LevelEnable> Slot = new();
    private static readonly Wait TaxiPoll = Wait.RealSeconds(TaxiPollSeconds);

    public static LevelEnable? instance => Slot.Value;

    public bool isTestMode;
    public int testLevel;
    public int bikeIndex;
    public TexiSpecificationAsset? texiDataAsset;
    public Transform? LevelParentObj;
    public Transform? LoadingScreenParent;
    // Held for other components; the assembly does not read them.
    public BikeSpecificationAsset? bikeDataAsset;
    public BikeTextureAsset? bikeTextureAsset;
    public object? GunsConfigData;

    [NonSerialized] public SceneObject?[] Levels = [];
    [NonSerialized] public int totalLevelCount;
    [NonSerialized] public int lvl;
    [NonSerialized] public SceneObject? Texi;

    /// <summary>Set once the taxi has been placed and tuned.</summary>
    public bool taxiPlaced => Texi != null;

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        if (isTestMode)
        {
            Preferences.SetInt(PrefKeys.Bicycle, bikeIndex);
            Preferences.SetInt(PrefKeys.Level, testLevel);
            Preferences.Save();
        }
        totalLevelCount = LevelParentObj?.childCount ?? 0;
        Levels = new SceneObject?[totalLevelCount];
    }

    protected override void Start()
    {
        GameConstants.Reset();
        if (LevelParentObj == null) Log.Warn($"\"{name}\": LevelEnable has no level parent; no level is played");
        int count = LevelParentObj?.childCount ?? 0;
        if (Levels.Length != count) Levels = new SceneObject?[count];
        totalLevelCount = count;
        for (int i = 0; i < count; i++)
        {
            SceneObject level = LevelParentObj!.GetChild(i).sceneObject;
            Levels[i] = level;
            level.SetActive(false);
        }

        // Training hands over to a region's first level with "Level" 0, which is no stale value to
        // warn about. The level that plays is stored, so that its results count it as level 1
        // (unlock the next, offer the first gift, and Next goes on to level 2, not back to level 1).
        int storedLevel = Preferences.GetInt(PrefKeys.Level, 0);
        lvl = storedLevel == 0 ? ResolveLevelIndex(GameConstants.selectedRegion, 0, count, out _) : LevelIndex(GameConstants.selectedRegion, storedLevel, count);
        if (storedLevel <= 0 && GameConstants.selectedRegion != GameConstants.RegionEnum.TRAINING && lvl >= 0 && lvl < count)
            Preferences.SetInt(PrefKeys.Level, lvl + 1);
        if (lvl >= 0 && lvl < count) Levels[lvl]!.SetActive(true);
        else Log.Warn($"\"{name}\": level index {lvl} names no level object (there are {count}); no level is played");
        StartRoutine(LoadVehicle());
    }

    /// <summary>
    /// The level object a run plays: the first in training; otherwise "Level" − 1. The count + 1 is
    /// what the results screen's next button stores after a region's last level: that plays the
    /// object three places back. Any other number outside 1…count (a hand-edited or stale profile)
    /// plays the nearest level there is, with one log line.
    /// </summary>
    public static int LevelIndex(GameConstants.RegionEnum region, int storedLevel, int levelObjectCount)
    {
        int index = ResolveLevelIndex(region, storedLevel, levelObjectCount, out bool unsound);
        if (unsound) Log.Warn($"level selection: stored \"{PrefKeys.Level}\" {storedLevel} is outside 1…{levelObjectCount}; playing level {index + 1}");
        return index;
    }

    /// <summary><see cref="LevelIndex"/> without the log line (the loading screen names the level before it is chosen).</summary>
    public static int ResolveLevelIndex(GameConstants.RegionEnum region, int storedLevel, int levelObjectCount, out bool unsound)
    {
        unsound = false;
        if (region == GameConstants.RegionEnum.TRAINING || levelObjectCount <= 0) return 0;
        if (storedLevel == levelObjectCount + 1) return Math.Max(0, levelObjectCount - RegionEndStepBack);
        if (storedLevel >= 1 && storedLevel <= levelObjectCount) return storedLevel - 1;
        unsound = true;
        return Math.Clamp(storedLevel, 1, levelObjectCount) - 1;
    }

    /// <summary>The vehicle tuning record a run applies: 5 in training, else the stored "Bicycle".</summary>
    public static int SpecsIndex(GameConstants.RegionEnum region) =>
        region == GameConstants.RegionEnum.TRAINING ? TrainingSpecsIndex : Preferences.GetInt(PrefKeys.Bicycle, 0);

    private IEnumerator LoadVehicle()
    {
        GameConstants.text_IsTexiLoaded = false;
        yield return null;

        SceneLoadOperation load = Scenes.LoadAsync(SceneNames.BikePlay, LoadSceneMode.Additive);
        load.allowActivation = false;
        while (!load.isDone && !load.failed)
        {
            if (load.progress >= ActivationThreshold) load.allowActivation = true;
            yield return null;
        }
        if (load.failed) Log.Error($"\"{name}\": the vehicle scene \"{SceneNames.BikePlay}\" did not load; waiting for a taxi anyway");

        // Real seconds: the level is held at time scale 0 until its start countdown, and the taxi
        // must be in place before that countdown can begin.
        yield return TaxiPoll;
        while (MyTexiController.instance == null) yield return TaxiPoll;

        MyTexiController taxi = MyTexiController.instance;
        GameConstants.text_IsTexiLoaded = true;
        Texi = taxi.sceneObject;
        GamePlayManager? manager = GamePlayManager.instance;
        if (manager != null)
        {
            manager.player = taxi;
            manager.controlsCanvas = SceneObject.FindWithTag(GameTags.ControlsCanvas1);
        }
        if (LoadingScreenParent != null && LoadingScreenParent.childCount > 0) LoadingScreenParent.GetChild(0).sceneObject.SetActive(false);
        PlaceAtStart(taxi);

        AssignSpecsValues(Texi, SpecsIndex(GameConstants.selectedRegion));

        CarCameraController? chase = CarCameraController.instance;
        if (chase != null)
        {
            chase.target = Texi.transform;
            chase.Snap();
            AeroplaneFollowCamera? flight = ChooseBikeManager.instance?.airPlaneCamera;
            if (flight != null) flight.target = Texi.transform;
        }
    }

    private void PlaceAtStart(MyTexiController taxi)
    {
        SceneObject? active = lvl >= 0 && lvl < Levels.Length ? Levels[lvl] : null;
        Transform? start = active?.GetComponent<MyLevel>()?.startingPosition;
        if (start == null)
        {
            Log.Warn($"\"{name}\": the active level has no starting position; the taxi stays where the vehicle scene put it");
            return;
        }
        Transform t = taxi.transform;
        t.position = start.position;
        t.rotation = start.rotation;
        // The body carries the pose into the physics world; without this it would snap back.
        if (taxi.GetComponent<RigidBody>() is { } body)
        {
            body.position = start.position;
            body.rotation = start.rotation;
            body.velocity = System.Numerics.Vector3.Zero;
            body.angularVelocity = System.Numerics.Vector3.Zero;
        }
        // A taxi with its own flight body keeps that body under the car, ready to take off from there.
        if (taxi.GetComponent<ControlsSwitcher>()?.droneRigidbody is { } flight && !ReferenceEquals(flight, taxi.GetComponent<RigidBody>()))
        {
            flight.transform.position = start.position;
            flight.transform.rotation = start.rotation;
        }
        taxi.droneMovement?.TakeCurrentHeading();
    }

    /// <summary>Writes record <paramref name="selectedBikeIndex"/> of the taxi specification asset into the taxi.</summary>
    public void AssignSpecsValues(SceneObject? texi, int selectedBikeIndex)
    {
        TexiSpecificationAsset? asset = texiDataAsset ?? GameManager.instance?.texiSpecificationAsset;
        TaxiSpecs.Assign(asset, texi, selectedBikeIndex);
    }

    /// <summary>Maintenance: puts each child's 1-based position in front of its name.</summary>
    public void RearranceLevelNames()
    {
        Transform t = transform;
        for (int i = 0; i < t.childCount; i++)
        {
            SceneObject child = t.GetChild(i).sceneObject;
            child.name = (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " " + child.name;
        }
    }
}

/// <summary>Applies a taxi model's specification record to a taxi object (shared by the assembler and the vehicle chooser).</summary>
public static class TaxiSpecs
{
    public static void Assign(TexiSpecificationAsset? asset, SceneObject? texi, int index)
    {
        if (texi == null || texi.isDestroyed) { Log.Warn("taxi specification: no taxi to apply it to"); return; }
        if (asset == null) { Log.Warn($"taxi specification: no specification asset; \"{texi.name}\" keeps its own settings"); return; }
        TexiSpecificationAsset.VehicleSpecs? specs = asset.GetSpecs(index);
        if (specs == null) return;
        ControlsSwitcher? switcher = texi.GetComponent<ControlsSwitcher>();
        var targets = new VehicleTuningTargets(
            texi.GetComponent<ICarPhysicsTuning>(),
            texi.GetComponent<ICarCameraViewTuning>(),
            texi.GetComponent<MyTexiController>()?.droneMovement ?? (IDroneFlightTuning?)texi.GetComponent<DroneMovement>(),
            switcher);
        VehicleSpecsApplier.Apply(specs, index, targets);
        // The switch writes its car settings into the wheels and body on entering car mode; a taxi
        // already driving would otherwise keep its old suspension until its first flight.
        if (specs.useControlSwitcherSettings && switcher != null && switcher.isAlive && switcher.currentControl == ControlsSwitcher.Control.Car)
            ApplyCarMode(switcher, texi.GetComponent<RigidBody>());
    }

    private static void ApplyCarMode(ControlsSwitcher switcher, RigidBody? body)
    {
        ControlsSwitcher.WheelSettings s = switcher.carWheelSetting;
        foreach (WheelCollider? w in switcher.wheelColliders ?? [])
        {
            if (w == null) continue;
            w.mass = s.mass;
            w.suspensionDistance = s.suspensionDistance;
            w.forceAppPointDistance = s.forceApplyDistance;
            w.suspensionSpring = new JointSpring { spring = s.spring, damper = s.damper, targetPosition = s.targetPos };
        }
        if (body == null) return;
        body.mass = switcher.carRigidbodySettings.mass;
        body.drag = switcher.carRigidbodySettings.drag;
        body.angularDrag = switcher.carRigidbodySettings.angularDrag;
    }
}
