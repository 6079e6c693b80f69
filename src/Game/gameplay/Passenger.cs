using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Turns a passenger figure towards its target and drives the walk animation's "speed". The walk
/// animation moves the figure; a figure without an animation steps forward itself at that speed.
/// </summary>
public sealed class Passenger : Behaviour
{
    public const string SpeedParameter = "speed";

    [NonSerialized] public Transform? target;
    /// <summary>Radians per second.</summary>
    public float rotationSpeed = 10f;
    public float walkSpeed = 0.5f;
    /// <summary>Metres.</summary>
    public float stoppingDistance = 0.2f;
    [NonSerialized] public bool move;

    private Animator? _animator;

    /// <summary>The speed last given to the walk.</summary>
    public float speed { get; private set; }

    protected override void Awake() => _animator = GetComponentInChildren<Animator>(includeInactive: true);

    protected override void Update()
    {
        if (target == null) return;
        Vector3 toTarget = target.position - transform.position;
        // People turn about the vertical: a target above or below (a seat, a kerb) must not tip the figure over.
        Vector3 facing = RotateTowards(transform.forward with { Y = 0f }, toTarget with { Y = 0f }, rotationSpeed * Time.deltaTime);
        if (facing.LengthSquared() > 1e-12f) transform.rotation = Rotation.LookRotation(facing);

        float walk;
        if (toTarget.Length() <= stoppingDistance)
        {
            move = false;
            walk = 0f;
        }
        else walk = move ? walkSpeed : 0f;
        Walk(walk);
        if (_animator == null && walk > 0f) transform.position += transform.forward * (walk * Time.deltaTime);
    }

    public void Walk(float value)
    {
        speed = value;
        _animator?.SetFloat(SpeedParameter, value);
    }

    /// <summary>Turns <paramref name="from"/> towards <paramref name="to"/> by at most <paramref name="maxRadians"/>, keeping its length.</summary>
    internal static Vector3 RotateTowards(Vector3 from, Vector3 to, float maxRadians)
    {
        float fromLen = from.Length(), toLen = to.Length();
        if (fromLen < 1e-6f || toLen < 1e-6f) return from;
        Vector3 a = from / fromLen, b = to / toLen;
        float angle = MathF.Acos(Math.Clamp(Vector3.Dot(a, b), -1f, 1f));
        if (angle <= maxRadians) return b * fromLen;
        Vector3 axis = Vector3.Cross(a, b);
        if (axis.LengthSquared() < 1e-12f)
        {
            // Opposite directions: any perpendicular turns; prefer turning about up.
            axis = Vector3.Cross(a, Vector3.UnitY);
            if (axis.LengthSquared() < 1e-12f) axis = Vector3.Cross(a, Vector3.UnitX);
        }
        Quaternion q = Quaternion.CreateFromAxisAngle(Vector3.Normalize(axis), maxRadians);
        return Vector3.Transform(a, q) * fromLen;
    }
}
