using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The on-screen flight pad: climb, descend and the two turns. Its buttons call the press/release
/// handlers; on the desktop W/S (or arrows, or the left stick) climb and descend and A/D turn.
/// A key only counts from the moment it goes down in flight, so a key held while driving does not
/// carry into the air.
/// </summary>
public sealed class PlaneControlsUI : Behaviour
{
    public const float StickThreshold = 0.5f;

    [NonSerialized] public DroneMovement? droneMovement;

    [NonSerialized] private bool _upKey, _downKey, _leftKey, _rightKey;

    protected override void Start() => droneMovement = FindModel();

    private static DroneMovement? FindModel() =>
        Align.instance?.sceneObject.GetComponentInChildren<DroneMovement>(includeInactive: true);

    public void _LiftUp_1(bool held) { if (Model is { } m) m.up = held; }
    public void _LiftDown_1(bool held) { if (Model is { } m) m.down = held; }
    public void _TurnLeft_1(bool held) { if (Model is { } m) m.left = held; }
    public void _TurnRight_1(bool held) { if (Model is { } m) m.right = held; }

    private DroneMovement? Model => droneMovement != null && droneMovement.isAlive ? droneMovement : droneMovement = FindModel();

    protected override void Update()
    {
        DroneMovement? m = Model;
        bool flying = m != null && m.isActiveAndEnabled;
        float v = Input.GetAxisRaw("Vertical"), h = Input.GetAxisRaw("Horizontal");
        Edge(ref _upKey, v > StickThreshold, flying, _LiftUp_1);
        Edge(ref _downKey, v < -StickThreshold, flying, _LiftDown_1);
        Edge(ref _leftKey, h < -StickThreshold, flying, _TurnLeft_1);
        Edge(ref _rightKey, h > StickThreshold, flying, _TurnRight_1);
    }

    private static void Edge(ref bool last, bool now, bool flying, Action<bool> handler)
    {
        if (now == last) return;
        last = now;
        // Releases always pass, so a key let go after landing still lets go of the flag.
        if (flying || !now) handler(now);
    }
}
