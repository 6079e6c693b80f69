using System.Numerics;
using Jitter2.Collision.Shapes;
using JBody = Jitter2.Dynamics.RigidBody;

namespace SkyCab.Engine;

/// <summary>Where a live collider's shapes sit in the Jitter world: on its owner's body, or on a static body of its own.</summary>
internal sealed class ColliderAttachment : IPoseListener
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

    /// <summary>Set while this static collider waits in the world's moved list.</summary>
    public bool MoveQueued;
    public List<ColliderAttachment>? MovedList;

    /// <summary>The next static collider on the same transform (a transform holds one listener).</summary>
    public IPoseListener? NextListener;

    public void PoseChanged()
    {
        NextListener?.PoseChanged();
        if (MoveQueued || MovedList == null) return;
        MoveQueued = true;
        MovedList.Add(this);
    }

    public void Listen(Transform t)
    {
        NextListener = t.PoseListener;
        t.PoseListener = this;
    }

    public void StopListening(Transform t)
    {
        if (t.PoseListener == this) { t.PoseListener = NextListener; NextListener = null; return; }
        for (IPoseListener? l = t.PoseListener; l is ColliderAttachment a; l = a.NextListener)
        {
            if (a.NextListener != this) continue;
            a.NextListener = NextListener;
            NextListener = null;
            return;
        }
    }
}
