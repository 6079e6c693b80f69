using System.Numerics;

namespace SkyCab.Engine;

/// <summary>How a force or torque call changes a body's motion.</summary>
public enum ForceMode
{
    /// <summary>Newtons over the next step; depends on mass.</summary>
    Force,
    /// <summary>m/s² over the next step; ignores mass.</summary>
    Acceleration,
    /// <summary>N·s at once; depends on mass.</summary>
    Impulse,
    /// <summary>m/s at once; ignores mass.</summary>
    VelocityChange,
}

/// <summary>World axes along which a body may not move or about which it may not turn.</summary>
[Flags]
public enum RigidbodyConstraints
{
    None = 0,
    FreezePositionX = 1 << 1,
    FreezePositionY = 1 << 2,
    FreezePositionZ = 1 << 3,
    FreezeRotationX = 1 << 4,
    FreezeRotationY = 1 << 5,
    FreezeRotationZ = 1 << 6,
    FreezePosition = FreezePositionX | FreezePositionY | FreezePositionZ,
    FreezeRotation = FreezeRotationX | FreezeRotationY | FreezeRotationZ,
    FreezeAll = FreezePosition | FreezeRotation,
}

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow <see cref="Physics.queriesHitTriggers"/>.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>Surface of a collider. Two touching colliders use the larger friction and the larger bounciness.</summary>
public sealed class PhysicsMaterial
{
    private float _friction = 0.6f;
    private float _bounciness;

    public string name { get; set; } = "Default";

    /// <summary>Coulomb friction coefficient, 0 and up.</summary>
    public float friction
    {
        get => _friction;
        set
        {
            if (!float.IsFinite(value) || value < 0f) { Log.Warn($"PhysicsMaterial \"{name}\": ignored friction {value}"); return; }
            _friction = value;
        }
    }

    /// <summary>0 (no bounce) to 1 (keeps all speed).</summary>
    public float bounciness
    {
        get => _bounciness;
        set
        {
            if (!float.IsFinite(value) || value < 0f || value > 1f) { Log.Warn($"PhysicsMaterial \"{name}\": ignored bounciness {value}"); return; }
            _bounciness = value;
        }
    }
}

/// <summary>One point where two colliders touch.</summary>
public readonly record struct ContactPoint(Vector3 point, Vector3 normal, float separation, Collider thisCollider, Collider otherCollider);

/// <summary>
/// What a collision callback receives, seen from the receiving side: <see cref="collider"/> is the
/// other one and <see cref="ContactPoint.normal"/> points from it toward the receiver. The engine
/// reuses one instance per touching pair, so copy what you keep past the callback.
/// </summary>
public sealed class Collision
{
    private readonly ContactPoint[] _contacts = new ContactPoint[1];
    private int _contactCount;

    /// <summary>The other collider.</summary>
    public Collider collider { get; private set; } = null!;
    /// <summary>The other collider's rigid body, if it has one.</summary>
    public RigidBody? rigidbody => collider.attachedRigidbody;
    public SceneObject sceneObject => collider.sceneObject;
    public Transform transform => collider.transform;
    /// <summary>Velocity of the other side relative to the receiver at the first contact.</summary>
    public Vector3 relativeVelocity { get; private set; }
    public int contactCount => _contactCount;
    /// <summary>The touching points; empty for an exit.</summary>
    public ReadOnlySpan<ContactPoint> contacts => _contacts.AsSpan(0, _contactCount);
    public ContactPoint GetContact(int index) =>
        (uint)index < (uint)_contactCount ? _contacts[index] : throw new ArgumentOutOfRangeException(nameof(index));

    internal void Set(Collider other, in ContactPoint contact, bool hasContact, Vector3 relVelocity)
    {
        collider = other;
        relativeVelocity = relVelocity;
        _contactCount = hasContact ? 1 : 0;
        _contacts[0] = contact;
    }

    /// <summary>Lets go of the colliders it named, so a pooled collision keeps no ended scene alive.</summary>
    internal void Clear()
    {
        collider = null!;
        relativeVelocity = Vector3.Zero;
        _contactCount = 0;
        _contacts[0] = default;
    }
}

/// <summary>What a ray or shape cast hit.</summary>
public struct RaycastHit
{
    public Vector3 point;
    /// <summary>Surface normal at the hit, facing the ray.</summary>
    public Vector3 normal;
    public float distance;
    public Collider collider;
    public readonly RigidBody? rigidbody => collider?.attachedRigidbody;
    public readonly Transform? transform => collider?.transform;
}

/// <summary>
/// Tyre grip against slip: rises from zero to (extremumSlip, extremumValue), then falls to
/// (asymptoteSlip, asymptoteValue) and stays there. The value times <see cref="stiffness"/> times the
/// wheel's load is the grip force.
/// </summary>
public struct WheelFrictionCurve
{
    public float extremumSlip;
    public float extremumValue;
    public float asymptoteSlip;
    public float asymptoteValue;
    public float stiffness;

    public static WheelFrictionCurve DefaultForward => new() { extremumSlip = 0.4f, extremumValue = 1f, asymptoteSlip = 0.8f, asymptoteValue = 0.5f, stiffness = 1f };
    public static WheelFrictionCurve DefaultSideways => new() { extremumSlip = 0.2f, extremumValue = 1f, asymptoteSlip = 0.5f, asymptoteValue = 0.75f, stiffness = 1f };

    /// <summary>Grip coefficient for a slip (sign ignored), stiffness included.</summary>
    public readonly float Evaluate(float slip)
    {
        float s = MathF.Abs(slip);
        float k = MathF.Max(stiffness, 0f);
        if (!(extremumSlip > 0f)) return extremumValue * k;
        if (s <= extremumSlip)
        {
            // A smooth rise (ease-out) so small slips give proportional grip and no kink at the peak.
            float t = s / extremumSlip;
            return extremumValue * (t * (2f - t)) * k;
        }
        if (s >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue * k;
        float u = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
        u = u * u * (3f - 2f * u);
        return (extremumValue + (asymptoteValue - extremumValue) * u) * k;
    }

    /// <summary><see cref="Evaluate"/> at <paramref name="ratio"/> (0 or more) times <see cref="extremumSlip"/>, for callers that already hold the ratio.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveInlining)]
    internal readonly float EvaluateAtPeakRatio(float ratio)
    {
        float k = stiffness > 0f ? stiffness : 0f; // MathF.Max's NaN and signed-zero handling costs more than the rest here
        if (!(extremumSlip > 0f)) return extremumValue * k;
        if (ratio <= 1f) return extremumValue * (ratio * (2f - ratio)) * k;
        float s = ratio * extremumSlip;
        if (s >= asymptoteSlip || asymptoteSlip <= extremumSlip) return asymptoteValue * k;
        float u = (s - extremumSlip) / (asymptoteSlip - extremumSlip);
        u = u * u * (3f - 2f * u);
        return (extremumValue + (asymptoteValue - extremumValue) * u) * k;
    }
}

/// <summary>Suspension spring: N/m, N·s/m and the rest point along the travel (0 fully extended, 1 fully compressed).</summary>
public struct JointSpring
{
    public float spring;
    public float damper;
    public float targetPosition;
}

/// <summary>Where and how a wheel touches the ground.</summary>
public struct WheelHit
{
    public Vector3 point;
    public Vector3 normal;
    public Vector3 forwardDir;
    public Vector3 sidewaysDir;
    /// <summary>Suspension force pushing the body, N.</summary>
    public float force;
    /// <summary>Tyre speed over the ground minus the ground speed along <see cref="forwardDir"/>, relative.</summary>
    public float forwardSlip;
    /// <summary>Sideways skid, relative to the rolling speed.</summary>
    public float sidewaysSlip;
    public Collider collider;
}
