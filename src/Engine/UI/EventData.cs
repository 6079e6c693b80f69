using System.Numerics;

namespace SkyCab.Engine;

/// <summary>What one pointer is doing, handed to pointer handlers. One instance is reused every frame.</summary>
public sealed class PointerEventData
{
    /// <summary>Window pixels, origin top-left, like <see cref="Input.mousePosition"/>.</summary>
    public Vector2 position;
    /// <summary>Movement since last frame, in window pixels.</summary>
    public Vector2 delta;
    public Vector2 pressPosition;
    public Vector2 scrollDelta;
    public int button;
    public int clickCount;
    public bool dragging;
    public bool eligibleForClick;
    /// <summary>The object the pointer is over (the front-most raycast target), if any.</summary>
    public SceneObject? pointerEnter;
    /// <summary>The object that took the press (and gets the click).</summary>
    public SceneObject? pointerPress;
    /// <summary>The object being dragged.</summary>
    public SceneObject? pointerDrag;
    /// <summary>Set by a handler to tell the others the event is dealt with.</summary>
    public bool used;

    public void Use() => used = true;
}

public enum MoveDirection { Left, Up, Right, Down, None }

/// <summary>A keyboard or gamepad move handed to the selected element.</summary>
public sealed class AxisEventData
{
    public MoveDirection moveDir;
    public bool used;
    public void Use() => used = true;
}

public interface IPointerEnterHandler { void OnPointerEnter(PointerEventData eventData); }
public interface IPointerExitHandler { void OnPointerExit(PointerEventData eventData); }
public interface IPointerDownHandler { void OnPointerDown(PointerEventData eventData); }
public interface IPointerUpHandler { void OnPointerUp(PointerEventData eventData); }
public interface IPointerClickHandler { void OnPointerClick(PointerEventData eventData); }
public interface IBeginDragHandler { void OnBeginDrag(PointerEventData eventData); }
public interface IDragHandler { void OnDrag(PointerEventData eventData); }
public interface IEndDragHandler { void OnEndDrag(PointerEventData eventData); }
public interface IScrollHandler { void OnScroll(PointerEventData eventData); }
/// <summary>Enter or the gamepad's South button on the selected element.</summary>
public interface ISubmitHandler { void OnSubmit(); }
/// <summary>An arrow key or d-pad press while selected; call Use() to keep the selection where it is.</summary>
public interface IMoveHandler { void OnMove(AxisEventData eventData); }
public interface ISelectHandler { void OnSelect(); }
public interface IDeselectHandler { void OnDeselect(); }
