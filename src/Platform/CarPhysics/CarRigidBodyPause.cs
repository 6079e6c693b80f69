/*
 * Update compares the time scale with _frozen each frame and acts only when the two disagree, so
 * one pause saves the body's motion once and the resume restores it once.
 */
using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>Freezes the car's body while game time stands still (time scale 0) and gives it back its motion afterwards.</summary>
public class CarRigidBodyPause : Behaviour
{
    public RigidBody? body;

    [NonSerialized] private bool _frozen;
    [NonSerialized] private bool _wasKinematic;
    [NonSerialized] private Vector3 _velocity, _angularVelocity;

    public bool isFrozen => _frozen;

    protected override void Awake() => body ??= GetComponent<RigidBody>();

    protected override void Update()
    {
        if (body == null) return;
        bool paused = Time.timeScale == 0f;
        if (paused && !_frozen) Freeze();
        else if (!paused && _frozen) Thaw();
    }

    protected override void OnDisable()
    {
        if (_frozen) Thaw();
    }

    private void Freeze()
    {
        _frozen = true;
        _wasKinematic = body!.isKinematic;
        // Both velocities are read before the body turns kinematic, so the saved values are the
        // motion from before the freeze.
        _velocity = body.velocity;
        _angularVelocity = body.angularVelocity;
        body.isKinematic = true;
    }

    private void Thaw()
    {
        _frozen = false;
        if (body == null || !body.isAlive) return;
        body.isKinematic = _wasKinematic;
        // A body that was already kinematic before the pause gets its flag back but no velocities.
        if (!_wasKinematic)
        {
            body.velocity = _velocity;
            body.angularVelocity = _angularVelocity;
        }
    }
}
