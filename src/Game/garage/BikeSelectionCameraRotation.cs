using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Orbits a showcase camera round its subject as the player drags: the camera keeps
/// <see cref="distance"/> to <see cref="lookAtPoint"/>, slides sideways with the drag, and stays
/// within a band of heights so a drag never takes it under the floor or over the roof.
/// </summary>
public sealed class BikeSelectionCameraRotation : Behaviour
{
    public Transform? lookAtPoint;
    public float distance = 1f;
    /// <summary>Metres of sideways slide per unit of drag per second of frame time.</summary>
    public float rotationSpeed = 0.1f;
    public Vector3 lookAtOffset;
    /// <summary>The space the slide is made in (the stage the subject stands on).</summary>
    public Transform? bike;
    /// <summary>Where the drag is read; the first drag area when not set.</summary>
    public SwipeMove? swipe;
    /// <summary>The band of the camera's local height (m, in its parent's space).</summary>
    public float minHeight = -182f;
    public float maxHeight = -180f;

    protected override void LateUpdate()
    {
        if (lookAtPoint == null) return;
        Transform t = transform;
        t.LookAt(lookAtPoint);
        t.position = lookAtPoint.position - t.forward * distance;

        SwipeMove? area = swipe ?? SwipeMove.instance;
        Vector2 d = area?.diff ?? Vector2.Zero;
        if (d.X + d.Y != 0f)
        {
            Vector3 slide = t.right * (-d.X * rotationSpeed * Time.deltaTime);
            t.position += bike != null ? bike.TransformDirection(slide) : slide;
        }

        Vector3 local = t.localPosition;
        if (local.Y > maxHeight) local.Y = maxHeight;
        else if (local.Y < minHeight) local.Y = minHeight;
        t.localPosition = local;

        t.LookAt(lookAtPoint.position + lookAtOffset);
        if (area != null) area.diff = Vector2.Zero;
    }
}
