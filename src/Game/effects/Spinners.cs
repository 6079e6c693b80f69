using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Effects;

/// <summary>Turns its object about its local z axis, <see cref="var"/> turns a second.</summary>
public sealed class Rotation : Behaviour
{
    public float var = 1f;
    protected override void Update() => Spinner.Turn(transform, Vector3.UnitZ, var);
}

/// <summary>Turns its object about its local y axis (a sign on its pole), <see cref="var"/> turns a second.</summary>
public sealed class Rotation2 : Behaviour
{
    public float var = 1f;
    protected override void Update() => Spinner.Turn(transform, Vector3.UnitY, var);
}

/// <summary>Turns its object the other way about its local y axis, slowly by default.</summary>
public sealed class Rotation3 : Behaviour
{
    public float var = 0.2f;
    protected override void Update() => Spinner.Turn(transform, Vector3.UnitY, -var);
}

internal static class Spinner
{
    public static void Turn(Transform t, Vector3 axis, float turnsPerSecond)
    {
        float degrees = Time.deltaTime * 360f * turnsPerSecond;
        if (degrees == 0f || !float.IsFinite(degrees)) return;
        t.localRotation *= Quaternion.CreateFromAxisAngle(axis, degrees * (MathF.PI / 180f));
    }
}
