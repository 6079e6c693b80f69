using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>The taxi's fold-out wings: drives the "OpenWings" parameter of the animation on its first child.</summary>
public sealed class Wings : Behaviour
{
    public const string OpenParameter = "OpenWings";

    [NonSerialized] public Animator? animator;

    protected override void Awake()
    {
        if (transform.childCount > 0) animator = transform.GetChild(0).sceneObject.GetComponent<Animator>();
    }

    public void OpenWings() => animator?.SetBool(OpenParameter, true);
    public void CloseWings() => animator?.SetBool(OpenParameter, false);
}
