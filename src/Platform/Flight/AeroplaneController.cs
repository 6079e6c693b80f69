using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Simple plane flight: the plane speeds up toward <see cref="maxSpeed"/>, pitches with "Vertical",
/// yaws and banks with "Horizontal", and climbing costs speed while diving gains it.
/// </summary>
public class AeroplaneController : Behaviour
{
    public float maxSpeed = 40f;
    public float minSpeed = 8f;
    public float acceleration = 6f;
    /// <summary>Degrees per second at full input.</summary>
    public float pitchRate = 45f;
    public float yawRate = 40f;
    public float maxBank = 35f;

    [NonSerialized] public float forwardSpeed;
    [NonSerialized] private float _bank;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        float pitch = TouchControls.GetAxis("Vertical"), yaw = TouchControls.GetAxis("Horizontal");
        Transform t = transform;
        float climb = t.forward.Y;
        forwardSpeed = Math.Clamp(forwardSpeed + (acceleration - climb * 9.81f) * dt, minSpeed, maxSpeed);
        Vector3 e = t.eulerAngles;
        float heading = e.Y + yaw * yawRate * dt;
        float nose = Math.Clamp(Mathf.DeltaAngle(0f, e.X) - pitch * pitchRate * dt, -60f, 60f);
        _bank = Mathf.MoveTowards(_bank, -yaw * maxBank, 90f * dt);
        t.rotation = Rotation.Euler(nose, heading, _bank);
        t.position += t.forward * (forwardSpeed * dt);
    }
}

/// <summary>Follows a plane from behind and above, easing into place.</summary>
public class AeroplaneFollowCamera : Behaviour
{
    public Transform? target;
    public float distance = 12f;
    public float height = 4f;
    public float damping = 4f;

    protected override void LateUpdate()
    {
        if (target == null || target.sceneObject.isDestroyed) return;
        Vector3 wanted = target.position - target.forward * distance + Vector3.UnitY * height;
        transform.position = Vector3.Lerp(transform.position, wanted, 1f - MathF.Exp(-damping * Time.deltaTime));
        Vector3 look = target.position - transform.position;
        if (look.LengthSquared() > 1e-6f) transform.rotation = Rotation.LookRotation(look);
    }
}
