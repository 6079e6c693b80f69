using SkyCab.Engine;

namespace SkyCab.Game.Effects;

/// <summary>
/// Sweeps a shine over an object again and again: drives the material's "_AnimTime" from 0 up
/// towards 2, easing out, and starts again from 0 each time it passes <see cref="endingThreshold"/>.
/// </summary>
public sealed class Shiner : Behaviour
{
    public const string AnimTime = "_AnimTime";

    public SceneObject? Obj;
    /// <summary>The animated material; when unset, the material of <see cref="Obj"/>'s renderer.</summary>
    public Material? mat;
    public float shininess;
    /// <summary>Share of the way to 2 covered per second.</summary>
    public float lerpSpeed;
    public float endingThreshold = 1f;

    protected override void Start()
    {
        if (mat == null && Obj != null) mat = Obj.GetComponent<MeshRenderer>()?.material;
    }

    protected override void Update()
    {
        if (mat == null) return;
        shininess = Mathf.Lerp(shininess, 2f, lerpSpeed * Time.deltaTime);
        mat.SetFloat(AnimTime, shininess);
        if (shininess >= endingThreshold) shininess = 0f;
    }
}
