using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A stand-alone flier moved by direct rotation and translation: it always flies forward, diving
/// speeds it up, climbing slows it (never under 5); the axes pitch, yaw and bank it.
/// </summary>
public sealed class FlyingVehicle : Behaviour
{
    public const float MinForwardForce = 5f;

    public float forwardForce = 5f;
    // Carried for the scene's tuning; the movement does not use them.
    public float liftForce = 5f, turnForce = 5f, brakeForce = 4f;
    public float yawEffect = 1f, rollEffect = 1f, pitchEffect = 1f;
    public float minHeight = 3f, maxHeight = 25f;
    public float rollMin = -15f, rollMax = 15f, pitchMinAngle = -15f, pitchMaxAngle = 15f, yawMin = -15f, yawMax = 15f;

    protected override void Update()
    {
        float dt = Time.deltaTime;
        Transform t = transform;
        Vector3 forward = t.forward;
        t.position += forward * (dt * forwardForce);
        forwardForce += forward.Y * dt * -2.5f;
        if (forwardForce < MinForwardForce) forwardForce = MinForwardForce;
        float v = Input.GetAxis("Vertical"), h = Input.GetAxis("Horizontal");
        t.rotation *= Rotation.Euler(v, h, -2f * h);
    }
}
