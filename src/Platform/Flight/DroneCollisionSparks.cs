/*
 * When a collision begins at or above a minimum relative speed, moves one reused emitter to the
 * first contact point, fires a burst there and counts it.
 */
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>A burst of sparks where the flying body scrapes something.</summary>
public class DroneCollisionSparks : Behaviour
{
    public ParticleEmitter? sparks;
    public float minImpactSpeed = 1.5f;
    public int burst = 16;

    [NonSerialized] public int bursts;

    protected override void OnCollisionEnter(Collision collision)
    {
        if (sparks == null || collision.relativeVelocity.Length() < minImpactSpeed) return;
        // With no contact reported, the burst comes from wherever the emitter already stands.
        if (collision.contactCount > 0) sparks.transform.position = collision.GetContact(0).point;
        sparks.Emit(burst);
        bursts++;
    }
}
