/*
 * Runs the taxi's side of a job from two engine callbacks plus calls from other code.
 * OnTriggerStay moves `count` between 0 (next stop is a pick-up) and 1 (next stop is a drop) and
 * raises the matching event; Update keeps the cash label and pointer arrow in step with shared
 * state. Wing requests run as routines guarded by wingsBusyStatus, so one made during a movement
 * is dropped and the caller has to ask again. Awake looks up the components on the taxi, and the
 * code tolerates the lack of the controller, audio, wings or switcher.
 */
using System.Collections;
using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// Connects the taxi to the job loop: notices from its trigger contacts that it has stopped at a
/// pick-up or drop point, turns the pointer arrow toward the current target, shows the cash earned,
/// switches the engine sound for the briefing, and opens and closes the wings.
/// </summary>
public sealed class MyTexiController : Behaviour, IJobTaxi
{
    public const float PickSpeedLimit = 1f;
    public const float DropSpeedLimit = 0.5f;
    public const float WingsSeconds = 1f;

    private static readonly InstanceSlot<MyTexiController> Slot = new();

    public static MyTexiController? instance => Slot.Value;

    public Text? earnedCash;
    public Transform? pointerArrow;
    [NonSerialized] private Transform? _lookAtTarget;
    public SceneObject? audioSourcesContainer;
    public bool airPlaneControls;
    public DroneMovement? droneMovement;

    public GameEvent onReachedPickLocation { get; } = new();
    public GameEvent onReachedDropLocation { get; } = new();

    [NonSerialized] private CarEngineAudio? _vehicleAudio;
    [NonSerialized] private CarController? _controller;
    [NonSerialized] private Wings? _wings;
    [NonSerialized] private ControlsSwitcher? _switcher;
    /// <summary>
    /// Job phase: 0 accepts a pick point, 1 accepts a drop point; any other value blocks both.
    /// </summary>
    [NonSerialized] public int count;
    /// <summary>
    /// True for WingsSeconds from the start of a movement; TaxiWingsByMode holds back its requests
    /// while it is set.
    /// </summary>
    [NonSerialized] public bool wingsBusyStatus;
    /// <summary>
    /// Starts at a value unlike a normal cash figure, so the first Update fills the label even when
    /// the cash is 0.
    /// </summary>
    [NonSerialized] private int _shownCash = int.MinValue;

    public Transform? lookAtTarget
    {
        get => _lookAtTarget;
        set => _lookAtTarget = value;
    }

    public bool isFlying => _switcher is { currentControl: ControlsSwitcher.Control.Aeroplane };

    public CarController? carController => _controller;
    public Wings? wings => _wings;

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        _controller = GetComponent<CarController>();
        _vehicleAudio = GetComponent<CarEngineAudio>();
        // Inactive children are included because folded wings have their object switched off.
        _wings = GetComponentInChildren<Wings>(includeInactive: true);
        _switcher = GetComponent<ControlsSwitcher>();
    }

    protected override void Update()
    {
        if (earnedCash != null && _shownCash != GameConstants.texi_cash)
        {
            // Only when the figure changes: the label is rebuilt, not reformatted every frame.
            _shownCash = GameConstants.texi_cash;
            earnedCash.text = _shownCash.ToString(System.Globalization.CultureInfo.InvariantCulture);
        }
        if (pointerArrow == null) return;
        // The target can be destroyed while this reference is still held, so both cases hide the
        // arrow.
        if (_lookAtTarget == null || _lookAtTarget.sceneObject.isDestroyed)
        {
            if (pointerArrow.sceneObject.activeSelf) pointerArrow.sceneObject.SetActive(false);
            return;
        }
        if (!pointerArrow.sceneObject.activeSelf) pointerArrow.sceneObject.SetActive(true);
        pointerArrow.LookAt(_lookAtTarget);
        // LookAt also tilts the arrow toward higher or lower targets; zeroing local X removes that
        // pitch and keeps the heading.
        Vector3 local = pointerArrow.localEulerAngles;
        pointerArrow.localEulerAngles = new Vector3(0f, local.Y, local.Z);
    }

    protected override void OnTriggerStay(Collider other)
    {
        string tag = other.sceneObject.tag;
        if (tag == GameTags.Passenger)
        {
            Passenger? passenger = other.GetComponent<Passenger>() ?? other.GetComponentInParent<Passenger>();
            if (passenger != null) passenger.move = false;
        }
        // Without a controller the taxi counts as standing still, so touching the point is enough.
        float speed = _controller?.speed ?? 0f;
        // Speed is signed, hence two bounds: reversing at -3 would pass a plain "below 1" test.
        if (tag == GameTags.PickPoint && speed > -PickSpeedLimit && speed < PickSpeedLimit && count == 0)
        {
            // Contact repeats while the taxi stays in the trigger; changing the phase before
            // raising the event limits it to one per stop, and listeners already see the new
            // phase.
            count = 1;
            onReachedPickLocation.Invoke();
        }
        // The drop limit is tighter: a speed of 0.7 counts as stopped at a pick point but not
        // here.
        if (tag == GameTags.DropPoint && speed > -DropSpeedLimit && speed < DropSpeedLimit && count == 1)
        {
            count = 0;
            onReachedDropLocation.Invoke();
        }
    }

    public void OpenWings() => StartRoutine(openWings());
    public void CloseWings() => StartRoutine(closeWings());

    private IEnumerator openWings()
    {
        if (wingsBusyStatus) yield break;
        wingsBusyStatus = true;
        if (_wings != null)
        {
            // An earlier close may have switched the object off, so it is activated before the
            // animation parameter is set.
            _wings.sceneObject.SetActive(true);
            _wings.OpenWings();
        }
        yield return Wait.Seconds(WingsSeconds);
        wingsBusyStatus = false;
    }

    private IEnumerator closeWings()
    {
        if (wingsBusyStatus) yield break;
        wingsBusyStatus = true;
        if (_wings != null)
        {
            _wings.CloseWings();
            // The object is switched off by a second, delayed routine; doing it here would hide
            // the wings before they could be seen folding.
            StartRoutine(CloseWingsWithDelay());
        }
        yield return Wait.Seconds(WingsSeconds);
        wingsBusyStatus = false;
    }

    public IEnumerator CloseWingsWithDelay()
    {
        yield return Wait.Seconds(WingsSeconds);
        _wings?.sceneObject.SetActive(false);
    }

    public void TurnOffAudio()
    {
        if (_vehicleAudio != null) _vehicleAudio.enabled = false;
    }

    public void TurnOnAudio()
    {
        if (_vehicleAudio != null) _vehicleAudio.enabled = true;
    }
}
