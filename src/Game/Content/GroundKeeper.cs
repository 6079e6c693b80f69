using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Content;

/// <summary>
/// Keeps moving bodies above a hillside's ground. The ground is a sheet of triangles with no
/// thickness: a body pressed into it hard enough in one step (a flying taxi sinking onto a slope)
/// can come out underneath and fall away for ever, where level ground is a thick box. A body found
/// well under the surface is put back on top of it, its fall stopped.
/// </summary>
public sealed class GroundKeeper : Behaviour
{
    /// <summary>How far under the surface a body's origin must be before it has gone through (its wheels or feet sit above it).</summary>
    public const float FellThroughDepth = 0.6f;
    /// <summary>Height over the surface a body is put back at.</summary>
    public const float PutBackHeight = 1f;
    public HeightField? field;

    private readonly HashSet<RigidBody> _reported = new();

    protected override void FixedUpdate()
    {
        if (field == null) return;
        // The physics world's own list: bodies that come and go (traffic, passengers) are in it as they do.
        IReadOnlyList<RigidBody> bodies = Physics.bodies;
        for (int i = 0; i < bodies.Count; i++)
        {
            RigidBody body = bodies[i];
            if (body == null || body.isKinematic || !body.sceneObject.activeInHierarchy) continue;
            Vector3 p = body.position;
            float ground = field.At(p.X, p.Z);
            if (p.Y >= ground - FellThroughDepth) continue;
            body.position = p with { Y = ground + PutBackHeight };
            Vector3 v = body.velocity;
            if (v.Y < 0f) body.velocity = v with { Y = 0f };
            if (_reported.Add(body))
                Log.Warn(System.FormattableString.Invariant($"terrain: \"{body.sceneObject.name}\" went through the ground at ({p.X:0}, {p.Z:0}); put back on top"));
        }
    }
}
