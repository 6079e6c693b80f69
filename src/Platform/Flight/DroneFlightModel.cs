using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// A drone-style flight model on a rigid body: lift that balances the weight, thrust forward and
/// sideways in the body's axes, turns about the vertical, and a visual model that tilts while the
/// body itself stays level. Controls are held flags with analog values eased toward them. Each
/// step is its own overridable method; <see cref="FixedUpdate"/> runs them in order.
/// </summary>
public class DroneFlightModel : Behaviour
{
    public const float Gravity = 9.81f;

    // Held controls: forward, backward, strafe left/right, up, down, turn left/right.
    [NonSerialized] public bool W, S, A, D, I, K, J, L;
    // Their analog values, −1…1, eased toward the held flags every physics step.
    [NonSerialized] public float Vertical_W, Vertical_S, Horizontal_A, Horizontal_D, Vertical_I, Vertical_K, Horizontal_J, Horizontal_L;

    // Tuning.
    public float maxForwardSpeed = 14f;
    public float maxSidewaySpeed = 9f;
    public float movementForwardSpeed = 750f;
    public float sideMovementAmount = 450f;
    public float forceUpHover = 450f;
    public float forceDownHover = -250f;
    public float wantedForwardTilt = 10f;
    public float wantedSideTilt = 30f;
    public float tiltMovementSpeed = 0.1f;
    public float tiltNoMovementSpeed = 0.2f;
    public float tiltSmoothness = 0.5f;
    public float rotationAmount = 3f;
    public float slowDownTime = 0.95f;
    public float droneSoundAmplifier = 0.5f;
    /// <summary>
    /// Reads the controls from the keyboard in the frame step (off when the game feeds them):
    /// forward, backward and strafe from the actions below (W/S/A/D unless rebound), up, down and
    /// the turns from I/K/J/L.
    /// </summary>
    public bool keyboardInput;
    public string forwardAction = "Throttle";
    public string backwardAction = "Brake";
    public string strafeLeftAction = "SteerLeft";
    public string strafeRightAction = "SteerRight";
    /// <summary>While set, a recorded flight moves the body and the movement steps stand still.</summary>
    [NonSerialized] public bool flightRecorderOverride;

    // References.
    public RigidBody? body;
    /// <summary>The visual model that tilts.</summary>
    public Transform? droneObject;
    public AudioSource? droneSound;

    // State.
    [NonSerialized] public float upForce;
    [NonSerialized] public float velocity;
    [NonSerialized] public float currentYRotation, wantedYRotation;
    [NonSerialized] public float tiltAmountForward, tiltAmountSideways;
    [NonSerialized] public float tiltVelocityForward, tiltVelocitySideways;
    [NonSerialized] public bool idle;
    [NonSerialized] protected float rotationYVelocity;
    [NonSerialized] private Vector3 _slowDownVelocity;

    public bool anyHorizontalHeld => W || S || A || D;

    protected override void Awake() => SetUpModel();

    /// <summary>Finds the body and the sound and takes the current heading.</summary>
    protected void SetUpModel()
    {
        body ??= GetComponent<RigidBody>();
        droneSound ??= GetComponentInChildren<AudioSource>(includeInactive: true);
        currentYRotation = wantedYRotation = transform.eulerAngles.Y;
    }

    protected override void Update() => FrameSteps();

    /// <summary>Per frame: engine sound and, when asked, the keyboard.</summary>
    protected virtual void FrameSteps()
    {
        EngineSound();
        if (keyboardInput) KeyboardInput();
    }

    protected virtual void EngineSound()
    {
        if (droneSound != null) droneSound.pitch = 1f + velocity / 100f * droneSoundAmplifier;
    }

    protected virtual void KeyboardInput()
    {
        W = InputActions.GetKey(forwardAction); S = InputActions.GetKey(backwardAction);
        A = InputActions.GetKey(strafeLeftAction); D = InputActions.GetKey(strafeRightAction);
        I = Input.GetKey(Key.I); K = Input.GetKey(Key.K); J = Input.GetKey(Key.J); L = Input.GetKey(Key.L);
    }

    protected override void FixedUpdate() => PhysicsSteps(Time.fixedDeltaTime);

    protected virtual void PhysicsSteps(float dt)
    {
        if (body == null || body.isKinematic || flightRecorderOverride) return;
        MeasureSpeed();
        ClampSpeed(dt);
        EaseInputs(dt);
        MovementUpDown(dt);
        MovementSideways(dt);
        Rotation(dt);
        MovementForward(dt);
        HoverAndAttitude();
    }

    protected virtual void MeasureSpeed() => velocity = body!.velocity.Length();

    protected virtual void ClampSpeed(float dt)
    {
        Vector3 v = body!.velocity;
        if (W || S) body.velocity = ClampMagnitude(v, Mathf.Lerp(v.Length(), maxForwardSpeed, 5f * dt));
        else if (A || D) body.velocity = ClampMagnitude(v, Mathf.Lerp(v.Length(), maxSidewaySpeed, 5f * dt));
        else body.velocity = Mathf.SmoothDamp(v, Vector3.Zero, ref _slowDownVelocity, slowDownTime, float.PositiveInfinity, dt);
    }

    protected virtual void EaseInputs(float dt)
    {
        float k = 10f * dt;
        Vertical_W = Mathf.LerpUnclamped(Vertical_W, W ? 1f : 0f, k);
        Vertical_S = Mathf.LerpUnclamped(Vertical_S, S ? -1f : 0f, k);
        Horizontal_A = Mathf.LerpUnclamped(Horizontal_A, A ? -1f : 0f, k);
        Horizontal_D = Mathf.LerpUnclamped(Horizontal_D, D ? 1f : 0f, k);
        Vertical_I = Mathf.LerpUnclamped(Vertical_I, I ? 1f : 0f, k);
        Vertical_K = Mathf.LerpUnclamped(Vertical_K, K ? -1f : 0f, k);
        Horizontal_J = Mathf.LerpUnclamped(Horizontal_J, J ? 1f : 0f, k);
        Horizontal_L = Mathf.LerpUnclamped(Horizontal_L, L ? -1f : 0f, k);
    }

    protected virtual void MovementUpDown(float dt)
    {
        float weight = body!.mass * Gravity;
        if (I)
        {
            upForce = Vertical_I * forceUpHover + (1f - Vertical_I) * weight;
            tiltAmountForward = Mathf.SmoothDamp(tiltAmountForward, -wantedForwardTilt, ref tiltVelocityForward, tiltSmoothness, float.PositiveInfinity, dt);
        }
        else if (K)
        {
            upForce = -Vertical_K * forceDownHover;
            tiltAmountForward = Mathf.SmoothDamp(tiltAmountForward, wantedForwardTilt, ref tiltVelocityForward, tiltSmoothness, float.PositiveInfinity, dt);
        }
        else
        {
            upForce = weight;
            tiltAmountForward = Mathf.SmoothDamp(tiltAmountForward, 0f, ref tiltVelocityForward, tiltSmoothness, float.PositiveInfinity, dt);
            if (anyHorizontalHeld)
            {
                Vector3 v = body.velocity;
                body.velocity = v with { Y = Mathf.Lerp(v.Y, 0f, 5f * dt) };
            }
        }
        idle = !(W || S || A || D || I || K || J || L);
    }

    protected virtual void MovementSideways(float dt)
    {
        Vector3 right = transform.right;
        if (A)
        {
            body!.AddForce(right * (Horizontal_A * sideMovementAmount));
            tiltAmountSideways = Mathf.SmoothDamp(tiltAmountSideways, wantedSideTilt, ref tiltVelocitySideways, tiltSmoothness, float.PositiveInfinity, dt);
        }
        else if (D)
        {
            body!.AddForce(right * (Horizontal_D * sideMovementAmount));
            tiltAmountSideways = Mathf.SmoothDamp(tiltAmountSideways, -wantedSideTilt, ref tiltVelocitySideways, tiltSmoothness, float.PositiveInfinity, dt);
        }
        else tiltAmountSideways = Mathf.SmoothDamp(tiltAmountSideways, 0f, ref tiltVelocitySideways, tiltSmoothness, float.PositiveInfinity, dt);
    }

    protected virtual void Rotation(float dt)
    {
        if (J) wantedYRotation -= rotationAmount;
        if (L) wantedYRotation += rotationAmount;
        currentYRotation = Mathf.SmoothDamp(currentYRotation, wantedYRotation, ref rotationYVelocity, 0.25f, float.PositiveInfinity, dt);
    }

    protected virtual void MovementForward(float dt)
    {
        Vector3 forward = transform.forward;
        if (W) body!.AddForce(forward * (Vertical_W * movementForwardSpeed));
        else if (S)
        {
            body!.AddForce(forward * (Vertical_S * movementForwardSpeed));
            tiltAmountForward = Mathf.SmoothDamp(tiltAmountForward, wantedForwardTilt * Vertical_S, ref tiltVelocityForward, tiltMovementSpeed, float.PositiveInfinity, dt);
        }
        else tiltAmountForward = Mathf.SmoothDamp(tiltAmountForward, 0f, ref tiltVelocityForward, tiltNoMovementSpeed, float.PositiveInfinity, dt);
    }

    protected virtual void HoverAndAttitude()
    {
        body!.AddForce(transform.up * upForce);
        body.rotation = Engine.Rotation.Euler(0f, currentYRotation, 0f);
        body.angularVelocity = Vector3.Zero;
        if (droneObject != null) droneObject.localRotation = Engine.Rotation.Euler(tiltAmountForward, 0f, tiltAmountSideways);
    }

    /// <summary>Forgets the heading history and faces the body's current heading.</summary>
    public void TakeCurrentHeading()
    {
        currentYRotation = wantedYRotation = transform.eulerAngles.Y;
        rotationYVelocity = 0f;
    }

    private static Vector3 ClampMagnitude(Vector3 v, float max)
    {
        float len = v.Length();
        return len > max && len > 1e-6f ? v * (max / len) : v;
    }
}
