using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>Counts the car's impacts: a collision at or above <see cref="minImpactSpeed"/> counts once, and adds its speed to the damage.</summary>
public class CarDamage : Behaviour
{
    /// <summary>m/s of closing speed that counts as a knock rather than a touch.</summary>
    public float minImpactSpeed = 2.5f;

    [NonSerialized] public int impactCount;
    [NonSerialized] public float damage;
    [NonSerialized] public float lastImpactSpeed;

    protected override void OnCollisionEnter(Collision collision)
    {
        float s = collision.relativeVelocity.Length();
        if (!float.IsFinite(s) || s < minImpactSpeed) return;
        impactCount++;
        damage += s;
        lastImpactSpeed = s;
    }

    public void Repair()
    {
        impactCount = 0;
        damage = 0f;
        lastImpactSpeed = 0f;
    }
}
