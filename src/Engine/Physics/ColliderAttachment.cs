using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>Where a live collider's shapes sit in the Jitter world: on its owner's body, or on a static body of its own.</summary>
internal sealed class ColliderAttachment
{
    public ColliderAttachment(Collider collider, RigidBody? owner, JBody body)
    {
        Collider = collider;
        Owner = owner;
        Body = body;
    }

    public Collider Collider { get; }
    public RigidBody? Owner { get; }
    public JBody Body { get; }
    public List<RigidBodyShape> Shapes { get; } = new();

    /// <summary>The pose the static body was last put at, to notice when the transform moves.</summary>
    public Vector3 SyncedPosition;
    public Quaternion SyncedRotation;
    public Vector3 SyncedScale;
}
