using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>What a boost pad changes on a motorbike: its power, its forward speed limit and its stiffness.</summary>
public interface IBoostableBike
{
    float power { get; set; }
    float forwardSpeedLimit { get; set; }
    float stiffness { get; set; }
    RigidBody? body { get; }
}

/// <summary>
/// A single-use boost pad: a motorbike entering it gets high power and a raised speed limit for
/// <see cref="time"/> seconds, then its own values back; one second later the pad is used up.
/// Anything that is not a motorbike (the taxi) is ignored.
/// </summary>
public sealed class SpeedBooster : Behaviour
{
    public const float BoostPower = 1000f;
    public const float BoostSpeedLimit = 500f;
    public const float BoostStiffness = 2.5f;

    public float time;

    [NonSerialized] public IBoostableBike? bike;
    [NonSerialized] public RigidBody? rb;
    [NonSerialized] public float startTime, velocityEndStartTime;
    [NonSerialized] public float previousSpeed, previousMaxFwdSpeed, previousStiffness;
    [NonSerialized] public Vector3 previousVelocity;
    [NonSerialized] public bool isDestroyed, isRevertingOldVelocity;

    protected override void OnTriggerEnter(Collider other)
    {
        IBoostableBike? found = other.GetComponent<IBoostableBike>() ?? other.GetComponentInParent<IBoostableBike>();
        if (found == null) return;
        bike = found;
        rb = found.body;
        startTime = Time.time;
        GameConstants.isBoosting = true;
        if (isDestroyed) return;
        previousVelocity = rb?.velocity ?? Vector3.Zero;
        previousSpeed = found.power;
        previousMaxFwdSpeed = found.forwardSpeedLimit;
        previousStiffness = found.stiffness;
        found.power = BoostPower;
        found.forwardSpeedLimit = BoostSpeedLimit;
        found.stiffness = BoostStiffness;
    }

    protected override void Update()
    {
        if (isDestroyed) return;
        if (GameConstants.isBoosting && bike != null && Time.time > startTime + time)
        {
            GameConstants.isBoosting = false;
            velocityEndStartTime = Time.time;
            isRevertingOldVelocity = true;
            bike.power = previousSpeed;
            bike.forwardSpeedLimit = previousMaxFwdSpeed;
            bike.stiffness = previousStiffness;
        }
        if (isRevertingOldVelocity && Time.time > velocityEndStartTime + 1f)
        {
            isDestroyed = true;
            isRevertingOldVelocity = false;
        }
    }
}
