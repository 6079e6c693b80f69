namespace SkyCab.Engine;

/// <summary>What a collision callback receives.</summary>
public sealed class Collision
{
}
