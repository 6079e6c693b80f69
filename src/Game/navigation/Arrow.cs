using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// A 3D arrow that turns in its own plane toward the object tagged "Target": straight up means
/// ahead of the player, turned right means to the right. It points the other way while the player
/// reverses, and hides within 4 m of the target. Its first material's texture scrolls.
/// </summary>
public sealed class Arrow : Behaviour
{
    public const string TargetTag = "Target";
    /// <summary>Within this distance (m) of the target the arrow hides.</summary>
    public const float HideWithin = 4f;

    public SceneObject? arrow;
    public SceneObject? Target;
    public SceneObject? Bikes;
    public Transform? Player;
    public Material?[] destinationPoint_Materials = [];
    public float speed;

    protected override void Start()
    {
        if (Bikes != null) Player = Bikes.transform;
        Target = SceneObject.FindWithTag(TargetTag);
    }

    protected override void Update()
    {
        speed += Time.deltaTime * 0.2f;
        if (destinationPoint_Materials.Length > 0 && destinationPoint_Materials[0] is { } m) m.mainTextureOffset = new Vector2(speed, speed);
        Direction();
    }

    private void Direction()
    {
        if (Target == null || Target.isDestroyed) Target = SceneObject.FindWithTag(TargetTag);
        if (Target == null || Player == null || arrow == null) return;
        Vector3 v = Target.transform.position - Player.position;
        transform.localEulerAngles = new Vector3(0f, 0f, Turn(v, Player.forward, Player.up, GameConstants.isReverse));
        bool shown = v.Length() > HideWithin;
        if (arrow.activeSelf != shown) arrow.SetActive(shown);
    }

    /// <summary>
    /// The arrow's roll (degrees): the unsigned angle from the player's forward to the target,
    /// negative to the right (a positive roll turns +x toward +y), half a turn more while reversing.
    /// </summary>
    public static float Turn(Vector3 toTarget, Vector3 forward, Vector3 up, bool reversing)
    {
        float a = Mathf.Angle(toTarget, forward);
        float s = Vector3.Dot(Vector3.Cross(toTarget, forward), up) >= 0f ? 1f : -1f;
        return a * s + (reversing ? 180f : 0f);
    }
}
