using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// The drag area over a showcase: each drag movement leaves its delta, divided by
/// <see cref="resistance"/>, in <see cref="diff"/> for the camera to read and clear.
/// </summary>
public sealed class SwipeMove : Behaviour, IPointerDownHandler, IPointerUpHandler, IDragHandler
{
    private static readonly InstanceSlot<SwipeMove> Slot = new();

    /// <summary>The first drag area created.</summary>
    public static SwipeMove? instance => Slot.Value;

    /// <summary>Whether a pointer is held down on a drag area.</summary>
    public static bool isPointerDown;

    /// <summary>Window pixels of drag per unit of <see cref="diff"/>; at least 1.</summary>
    public float resistance = 1f;

    /// <summary>The last drag movement over <see cref="resistance"/>; zeroed by its reader and on release.</summary>
    [NonSerialized] public Vector2 diff;

    /// <summary>Whether a pointer is held down on this area.</summary>
    [NonSerialized] public bool held;

    protected override void Awake()
    {
        InstanceRegistration.FirstWins(Slot, this);
        resistance = MathF.Max(1f, float.IsFinite(resistance) ? resistance : 1f);
    }

    protected override void OnDisable() => Release();

    public void OnPointerDown(PointerEventData eventData)
    {
        held = true;
        isPointerDown = true;
    }

    public void OnPointerUp(PointerEventData eventData) => Release();

    public void OnDrag(PointerEventData eventData) => diff = eventData.delta / resistance;

    private void Release()
    {
        held = false;
        isPointerDown = false;
        diff = Vector2.Zero;
    }
}
