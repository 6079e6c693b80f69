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

    /// <summary>
    /// For a collider below its body's object: the sum of the local pose versions between the two when
    /// its shapes were placed, so a later move of the child (or of anything between) shows as a change.
    /// </summary>
    public int PlacedStamp;

    /// <summary>Set while this static collider waits in the world's moved list.</summary>
    public bool MoveQueued;
    public List<ColliderAttachment>? MovedList;

    /// <summary>The next static collider on the same transform (a transform holds one listener).</summary>
    public IPoseListener? NextListener;

    /// <summary>The local pose versions from <paramref name="t"/> up to <paramref name="top"/> summed; −1 when <paramref name="top"/> is not above it.</summary>
    public static int StampBetween(Transform t, Transform top)
    {
        int stamp = 0;
        for (Transform? node = t; node != top; node = node.parent)
        {
            if (node == null) return -1;
            stamp += node.LocalPoseVersion;
        }
        return stamp;
    }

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
