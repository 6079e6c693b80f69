using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// A stand-alone manual flier: moves forward, steering left/right (A/D unless rebound) eases the
/// heading (and back to straight when let go), throttle/brake (W/S) ease the pitch, R pitches at
/// once. Actions come from the keyboard or the on-screen pad.
/// </summary>
public sealed class ManualCarFlying : Behaviour
{
    public float forawardSpeed = 10f;
    /// <summary>Degrees per frame for yaw and pitch.</summary>
    public float rotHorizontalSpeed = 2f;
    public Transform? thisBody;
    public float currentDrag = 1f;
    public float previousDrag;
    public float verticalLerpDrag = 0.1f;
    public float horizontalLerpDrag = 0.1f;

    [NonSerialized] public RigidBody? myRigidBody;

    /// <summary>Pitches up at once; not one of the player's actions, so it stays a plain key.</summary>
    public Key pitchKey = Key.R;

    protected override void Awake() => GameActions.EnsureDefined();

    protected override void Start() => myRigidBody = (thisBody != null ? thisBody.sceneObject : sceneObject).GetComponent<RigidBody>();

    protected override void Update()
    {
        Transform? b = thisBody;
        if (b == null) return;
        b.position += b.forward * (forawardSpeed * Time.deltaTime);

        Vector3 e = b.eulerAngles;
        if (TouchControls.GetAction(GameActions.SteerLeft))
        {
            SetDrag(currentDrag);
            b.eulerAngles = LerpAngles(e, e with { Y = e.Y - rotHorizontalSpeed }, verticalLerpDrag);
        }
        else if (TouchControls.GetAction(GameActions.SteerRight))
        {
            b.eulerAngles = LerpAngles(e, e with { Y = e.Y + rotHorizontalSpeed }, verticalLerpDrag);
            SetDrag(currentDrag);
        }
        else
        {
            Vector3 local = b.localEulerAngles;
            b.localEulerAngles = LerpAngles(local, local with { Y = 0f }, verticalLerpDrag);
        }

        e = b.eulerAngles;
        if (TouchControls.GetAction(GameActions.Brake))
        {
            b.eulerAngles = LerpAngles(e, e with { X = e.X - rotHorizontalSpeed }, horizontalLerpDrag);
            SetDrag(currentDrag);
        }
        else if (TouchControls.GetAction(GameActions.Throttle))
        {
            b.eulerAngles = LerpAngles(e, e with { X = e.X + rotHorizontalSpeed }, horizontalLerpDrag);
            SetDrag(currentDrag);
        }

        if (TouchControls.GetKey(pitchKey))
        {
            e = b.eulerAngles;
            b.eulerAngles = e with { X = e.X + rotHorizontalSpeed };
            SetDrag(previousDrag);
        }
    }

    private void SetDrag(float drag)
    {
        if (myRigidBody != null) myRigidBody.drag = drag;
    }

    // Angle-aware, so easing from 359° toward 1° goes the short way.
    private static Vector3 LerpAngles(Vector3 from, Vector3 to, float t) =>
        new(Mathf.LerpAngle(from.X, to.X, t), Mathf.LerpAngle(from.Y, to.Y, t), Mathf.LerpAngle(from.Z, to.Z, t));
}

