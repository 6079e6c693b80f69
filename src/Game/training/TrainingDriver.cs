using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.Autopilot;
using SkyCab.Platform;

namespace SkyCab.Game.Training;

/// <summary>What a driven training run ended with.</summary>
public readonly record struct TrainingResult(string levelState, float gameSeconds, int waypointsPassed, string nextScene, int nextLevelIndex)
{
    /// <summary>The run was completed and the first region's first level took over.</summary>
    public bool completed => levelState == LevelStates.Complete && nextScene == SceneNames.GamePlay(GameConstants.RegionEnum.REGION1) && nextLevelIndex == 0;
}

/// <summary>
/// Plays a training run through the player's own controls: closes the one-time help, drives down the
/// taxiway onto the circuit and round it, and when the run's last <see cref="flyForLast"/> seconds
/// come takes off, flies to the apron pad and lands there. Once the time is up it stops, waits for
/// the coin count and presses continue, then watches the first region's first level take over.
/// Survives the scene change, as the taxi autopilot does.
/// </summary>
public sealed class TrainingDriver : Behaviour
{
    private enum Step { AwaitRun, Drive, TakeOff, Fly, Land, Park, Stop, AwaitPanel, AwaitFirstLevel, Done }

    /// <summary>Speed on the straights (m/s).</summary>
    public float cruiseSpeed = 13f;
    /// <summary>Speed through the corners (m/s).</summary>
    public float cornerSpeed = 7f;
    /// <summary>Metres ahead along the road that the steering aims at.</summary>
    public float lookahead = 9f;
    /// <summary>Game seconds the reward panel shows before continue is pressed (the coin count takes 3.4).</summary>
    public float readSeconds = 4f;
    /// <summary>Seconds of the run left when the driver takes off for the pad.</summary>
    public float flyForLast = 40f;
    /// <summary>Height of the flight to the pad (m): over the hangars.</summary>
    public float cruiseHeight = 40f;
    /// <summary>Height over the pad's deck for the run in (m).</summary>
    public float padApproachHeight = 1.3f;
    /// <summary>Braking on the deck with the pedal held down (m/s²).</summary>
    public float deckBrakeDecel = 12f;
    /// <summary>Frames after which a run that has not ended counts as lost (ten minutes of frames at 60 a second).</summary>
    public int giveUpFrames = 36000;

    [NonSerialized] public bool finished;
    [NonSerialized] public TrainingResult result;
    /// <summary>Called once when the run has ended (the window run quits on it).</summary>
    [NonSerialized] public Action? onFinished;
    [NonSerialized] public Action<string>? trace;

    [NonSerialized] private Step _step = Step.AwaitRun;
    [NonSerialized] private float _stepTime;
    [NonSerialized] private int _firstFrame;
    [NonSerialized] private readonly List<Vector3> _route = new(64);
    [NonSerialized] private int _next;
    [NonSerialized] private int _passed;
    [NonSerialized] private TrainingModeManager? _manager;
    [NonSerialized] private MyTexiController? _taxi;
    [NonSerialized] private readonly FlightPilot _flight = new(null);
    [NonSerialized] private readonly List<Vector3> _flightPath = new(4);
    [NonSerialized] private Vector3 _pad;

    protected override void Awake() => _firstFrame = Time.frameCount;

    protected override void Update()
    {
        if (_step == Step.Done) return;
        if (Time.frameCount - _firstFrame > giveUpFrames) { Finish("timeout"); return; }
        if (PauseDialouge.instance is { phase: PauseDialouge.Phase.Help, GuidanceDialog: { } help })
        {
            help.GetComponentInChildren<Button>()?.onClick.Invoke();
            return;
        }
        _flight.ReleaseSwitchKey();
        _stepTime += Time.deltaTime;
        Trace();
        Step next = _step switch
        {
            Step.AwaitRun => AwaitRun(),
            Step.Drive => Drive(),
            Step.TakeOff => TakeOff(),
            Step.Fly => Fly(),
            Step.Land => Land(),
            Step.Park => Park(),
            Step.Stop => Stop(),
            Step.AwaitPanel => AwaitPanel(),
            Step.AwaitFirstLevel => AwaitFirstLevel(),
            _ => _step,
        };
        if (next != _step) Enter(next);
    }

    private void Enter(Step next)
    {
        if (trace != null)
        {
            System.Numerics.Vector3 p = _taxi != null && _taxi.isAlive ? _taxi.transform.position : default;
            trace(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"training driver: {_step} -> {next} at {Time.time:0.0} s, taxi at ({p.X:0.0}, {p.Y:0.0}, {p.Z:0.0})"));
        }
        _step = next;
        _stepTime = 0f;
    }

    [NonSerialized] private float _nextTrace;

    // A status line every few game seconds, for --verbose.
    private void Trace()
    {
        if (trace == null || Time.time < _nextTrace || _taxi == null || !_taxi.isAlive) return;
        _nextTrace = Time.time + 4f;
        System.Numerics.Vector3 p = _taxi.transform.position;
        trace(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"training driver: {_step} at {Time.time:0} s, taxi at ({p.X:0}, {p.Y:0.0}, {p.Z:0}), {_manager?.levelTime:0} s left"));
    }

    private Step AwaitRun()
    {
        if (Scenes.activeScene.name != SceneNames.GamePlayTraining) return Step.AwaitRun;
        _manager ??= SceneObject.FindObjectOfType<TrainingModeManager>();
        _taxi = MyTexiController.instance;
        if (_manager == null || _taxi == null || !GameConstants.text_IsTexiLoaded || Time.timeScale == 0f) return Step.AwaitRun;
        var layout = new TrainingGroundLayout();
        _route.Clear();
        _route.AddRange(layout.StartToCircuit);
        // Laps enough for any run the scene sets up; the run's end stops the car wherever it is.
        for (int lap = 0; lap < 6; lap++)
            for (int i = 1; i <= layout.circuit.Length; i++) _route.Add(layout.circuit[i % layout.circuit.Length]);
        _next = 0;
        _pad = layout.pads[0].centre;
        return Step.Drive;
    }

    private Step Drive()
    {
        if (_manager == null || !_manager.isAlive || _taxi == null || !_taxi.isAlive) return Step.AwaitRun;
        if (_manager.isTrainingComplete) return Step.Stop;
        if (_manager.levelTime < flyForLast) return Step.TakeOff;
        CarController? car = _taxi.carController;
        if (car == null || _next >= _route.Count) { Controls(0f, 0f); return Step.Drive; }

        Transform t = _taxi.transform;
        Vector3 pos = t.position with { Y = 0f };
        while (_next < _route.Count - 1 && Vector3.Distance(pos, _route[_next]) < lookahead) { _next++; _passed++; }
        Vector3 aim = _route[_next];
        Vector3 local = t.InverseTransformDirection(aim - pos);
        float bearing = MathF.Atan2(local.X, local.Z);
        float steer = Math.Clamp(bearing * 2.2f, -1f, 1f);

        float toCorner = Vector3.Distance(pos, aim);
        float wanted = toCorner < 22f || MathF.Abs(bearing) > 0.35f ? cornerSpeed : cruiseSpeed;
        float speed = car.speed;
        float throttle = speed < wanted - 0.5f ? 0.8f : speed > wanted + 1.5f ? -0.6f : 0.1f;
        Controls(throttle, steer);
        return Step.Drive;
    }

    private Step TakeOff()
    {
        if (!Present(out MyTexiController taxi)) return Step.AwaitRun;
        if (_manager!.isTrainingComplete) return Step.Stop;
        if (!IsDriving(taxi)) return Step.Fly;
        float speed = taxi.carController?.speed ?? 0f;
        if (MathF.Abs(speed) > 0.5f) { Controls(speed > 0f ? -1f : 1f, 0f); return Step.TakeOff; }
        Controls(0f, 0f);
        if (!_flight.switchPressed && _stepTime > 0.2f) { _flight.PressSwitch(); _stepTime = 0f; }
        return Step.TakeOff;
    }

    private Step Fly()
    {
        if (!Present(out MyTexiController taxi)) return Step.AwaitRun;
        if (_manager!.isTrainingComplete || IsDriving(taxi)) return Step.Land;
        if (_flightPath.Count == 0)
        {
            // A turning point over half way: the climb to cruise height happens before the last leg, the descent on it.
            Vector3 from = taxi.transform.position with { Y = 0f };
            _flightPath.Add(Vector3.Lerp(from, _pad with { Y = 0f }, 0.6f));
            _flightPath.Add(_pad with { Y = 0f });
        }
        if (!_flight.Cruise(taxi, _flightPath, _pad, goalOnPad: true, cruiseHeight, padApproachHeight, deckBrakeDecel)) return Step.Fly;
        FlightPilot.Buttons(taxi, false, false, false, false);
        _flight.PressSwitch();
        return Step.Land;
    }

    private Step Land()
    {
        if (!Present(out MyTexiController taxi)) return Step.AwaitRun;
        if (!IsDriving(taxi))
        {
            FlightPilot.Buttons(taxi, false, false, false, false);
            if (!_flight.switchPressed && _stepTime > 0.3f) { _flight.PressSwitch(); _stepTime = 0f; }
            return Step.Land;
        }
        float speed = taxi.carController?.speed ?? 0f;
        if (MathF.Abs(speed) > 0.3f) { Controls(speed > 0f ? -1f : 1f, 0f); return Step.Land; }
        Controls(0f, 0f);
        return Step.Park;
    }

    private Step Park() => _manager is { isAlive: true, isTrainingComplete: true } ? Step.Stop : Step.Park;

    private Step Stop()
    {
        float speed = Present(out MyTexiController taxi) ? taxi.carController?.speed ?? 0f : 0f;
        if (taxi != null && !IsDriving(taxi)) return Step.Land;
        if (MathF.Abs(speed) > 0.4f) { Controls(speed > 0f ? -1f : 1f, 0f); return Step.Stop; }
        Controls(0f, 0f);
        return Step.AwaitPanel;
    }

    private bool Present(out MyTexiController taxi)
    {
        taxi = _taxi!;
        return _manager != null && _manager.isAlive && _taxi != null && _taxi.isAlive;
    }

    private static bool IsDriving(MyTexiController taxi) =>
        taxi.GetComponent<ControlsSwitcher>() is not { } s || s.currentControl == ControlsSwitcher.Control.Car;

    private Step AwaitPanel()
    {
        if (_manager == null || !_manager.isAlive) return Step.AwaitPanel;
        if (_manager.rewardPanelObj is not { activeInHierarchy: true } panel) { _stepTime = 0f; return Step.AwaitPanel; }
        if (_stepTime < readSeconds) return Step.AwaitPanel;
        Button? next = panel.GetComponentsInChildren<Button>() is { Length: > 0 } buttons ? Array.Find(buttons, b => b.name == TrainingHudPrefab.ContinueButtonName) : null;
        if (next == null || !next.IsInteractable()) return Step.AwaitPanel;
        next.onClick.Invoke();
        return Step.AwaitFirstLevel;
    }

    private Step AwaitFirstLevel()
    {
        string scene = Scenes.activeScene.name;
        if (scene == SceneNames.GamePlayTraining || LevelEnable.instance is not { } assembler) return Step.AwaitFirstLevel;
        // The level object the assembler switched on, once its first frame has chosen one.
        int playing = Array.FindIndex(assembler.Levels, l => l != null && l.activeSelf);
        if (playing < 0) return Step.AwaitFirstLevel;
        result = new TrainingResult(Preferences.GetString(PrefKeys.LevelState, ""), Time.time, _passed, scene, playing);
        Finish(null);
        return Step.Done;
    }

    private void Finish(string? failure)
    {
        if (failure != null) result = new TrainingResult(failure, Time.time, _passed, Scenes.activeScene.name, -1);
        Controls(0f, 0f);
        _step = Step.Done;
        finished = true;
        onFinished?.Invoke();
    }

    private static void Controls(float throttle, float steer)
    {
        TouchControls.SetAxis("Vertical", throttle);
        TouchControls.SetAxis("Horizontal", steer);
    }
}
