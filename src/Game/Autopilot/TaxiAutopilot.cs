using SkyCab.Engine;
using SkyCab.Game.Autopilot.States;
using SkyCab.Game.Content;
using SkyCab.Platform;

namespace SkyCab.Game.Autopilot;

/// <summary>What an autopilot run ended with.</summary>
public readonly record struct AutopilotResult(string levelState, float gameSeconds, int rides, int cash)
{
    public bool won => levelState == LevelStates.Complete;
}

/// <summary>
/// Plays a taxi level the way a player does, through the player's own controls: clicks the
/// briefing's accept button, follows the road graph to the arrow's target with throttle, brake and
/// steering (pure pursuit on the route with a speed profile that slows for corners and for the
/// stop), flies to rooftop pads with the flight buttons, and tops up at a station when the tank runs low.
/// Each frame <see cref="AutopilotPlan"/> names the state the taxi is in (answer a request,
/// approach, board, ride, refuel, take off, fly, land, back out, wait in traffic, wait for a
/// request) and that state drives the controls.
/// </summary>
public sealed class TaxiAutopilot : Behaviour
{
    /// <summary>Game seconds after which a level that has not ended counts as lost.</summary>
    public float giveUpSeconds = 900f;
    public int seed;

    [NonSerialized] public bool finished;
    /// <summary>Called once when the level has ended (the window run quits on it).</summary>
    [NonSerialized] public Action? onFinished;
    [NonSerialized] public AutopilotResult result;
    /// <summary>What stands on the road ahead; traffic hands in its own (read every frame, so it may come after the start).</summary>
    [NonSerialized] public IRoadAhead roadAhead = ClearRoadAhead.Instance;

    [NonSerialized] private AutopilotContext _c = null!;
    [NonSerialized] private readonly AutopilotPlan _plan = new();
    [NonSerialized] private AutopilotState _state = null!;
    /// <summary>The frame the pilot took over: a campaign plays many levels in one run, and each pilot gives up on its own.</summary>
    [NonSerialized] private int _firstFrame;
    [NonSerialized] private GamePlayManager? _levelManager;

    public int rides { get; private set; }

    /// <summary>Receives a status line every few game seconds and one per change of state (for --verbose).</summary>
    [NonSerialized] public Action<string>? trace;
    [NonSerialized] private float _nextTrace;

    protected override void Awake()
    {
        _firstFrame = Time.frameCount;
        _c = NewContext();
        _state = _plan.initial;
    }

    private AutopilotContext NewContext() =>
        new((RegionContent.For(GameConstants.selectedRegion) ?? RegionContent.Region1).layout, seed, () => trace);

    protected override void Update()
    {
        if (finished) return;
        _c._flight.ReleaseSwitchKey();
        GamePlayManager? manager = GamePlayManager.instance;
        MyTexiController? taxi = MyTexiController.instance;
        // Game time stands still while a request holds the game paused: frames count too.
        if (GameConstants.levelTime > giveUpSeconds || Time.frameCount - _firstFrame > giveUpSeconds * 120f) { Finish("timeout"); return; }
        if (manager == null) return;
        if (!ReferenceEquals(manager, _levelManager)) { ForgetLevel(); _levelManager = manager; }
        if (manager.isEnding) { Finish(Preferences.GetString(PrefKeys.LevelState, "")); return; }
        if (taxi == null || !GameConstants.text_IsTexiLoaded) return;
        // A new player's first level opens with the one-time help, which holds it until it is closed.
        if (PauseDialouge.instance is { phase: PauseDialouge.Phase.Help, GuidanceDialog: { } help })
        {
            help.GetComponentInChildren<Button>()?.onClick.Invoke();
            return;
        }

        Trace(taxi);
        _c.roadAhead = roadAhead;
        _c.Observe(manager, taxi);
        AutopilotState next = _plan.Choose(_c);
        if (!ReferenceEquals(next, _state))
        {
            _state.Exit(_c);
            trace?.Invoke($"{_state.name} -> {next.name}");
            _state = next;
            _state.Enter(_c);
        }
        if (!_c.skipStep) _state.Step(_c);
    }

    /// <summary>A level that starts again (its clock ran out twice) starts a new scene: nothing planned for the old one holds.</summary>
    private void ForgetLevel()
    {
        _c.ForgetLevel();
        _state = _plan.initial;
    }

    private void Trace(MyTexiController taxi)
    {
        if (trace == null || Time.time < _nextTrace) return;
        _nextTrace = Time.time + 5f;
        _c.TraceStatus(taxi, _state.name);
    }

    private void Finish(string state)
    {
        if (finished) return;
        finished = true;
        MyLevel? level = GamePlayManager.instance?.level;
        if (level != null)
            rides = state == LevelStates.Complete ? level.jobs.Count
                // Jobs before the current one were dropped off; between jobs the current one was too.
                : Math.Max(0, level.objectiveShown ? level.currentJobIndex : level.currentJobIndex + 1);
        result = new AutopilotResult(state.Length == 0 ? "unknown" : state, GameConstants.levelTime, rides, GameConstants.texi_LevelReward);
        AutopilotContext.Controls(0f, 0f);
        onFinished?.Invoke();
    }
}
