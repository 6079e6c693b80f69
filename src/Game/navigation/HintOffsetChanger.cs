using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>Moves the texture of its own mesh along its length by a fixed step each frame: chevrons running along a hint strip.</summary>
public sealed class HintOffsetChanger : Behaviour
{
    public Material? m;
    /// <summary>Texture offset added per frame (not per second).</summary>
    public float offsetInc = 0.02f;
    public float offset;

    protected override void Start() => m ??= GetComponent<MeshRenderer>()?.material;

    protected override void Update()
    {
        if (m == null) return;
        m.mainTextureOffset = new Vector2(0f, offset);
        offset += offsetInc;
        // The texture repeats every unit: keep the number small so it never loses its fraction.
        if (offset > 1f || offset < -1f) offset -= MathF.Truncate(offset);
    }
}
