using System.Numerics;

namespace SkyCab.Engine;

/// <summary>
/// Routes the pointer, the wheel, the keyboard and the gamepad to UI elements. Each frame it finds
/// the front-most raycast target under the pointer (canvases by sorting order, then elements in
/// reverse drawing order), sends enter/exit, down/up/click, drag and scroll to the nearest handler
/// up the hierarchy, and moves the selection between selectables with arrows, Tab and the d-pad
/// (Enter or the gamepad's South presses it). Runs every frame before Update, headless too, so a click is seen by game code in the same frame.
/// </summary>
public sealed class EventSystem : IFrameSystem
{
    /// <summary>Pixels the pointer must travel while pressed before a drag begins.</summary>
    public float dragThreshold = 8f;
    public bool sendNavigationEvents = true;
    /// <summary>
    /// While set (and active), arrows, Tab and key shortcuts reach only the selectables under it: a
    /// screen opened over another keeps the selection to itself. Whoever sets it puts back the old value.
    /// </summary>
    public Transform? navigationScope;

    private readonly List<Canvas> _canvases = new();
    private readonly List<Canvas> _sorted = new();
    private readonly List<Selectable> _selectables = new();
    private readonly List<Selectable> _candidates = new();
    private readonly PointerEventData _pointer = new();
    private readonly AxisEventData _axis = new();
    private readonly Comparison<Canvas> _canvasOrder = CompareCanvases;
    private Vector2 _lastPointer;
    private bool _hasLastPointer;
    private long _enableCounter;
    private Selectable? _selected;

    /// <summary>The event system of the running host (created on first use).</summary>
    public static EventSystem? current => EngineHost.Current?.GetOrAddSystem<EventSystem>();

    public Selectable? currentSelected => _selected.IsAlive() ? _selected : null;
    public SceneObject? currentSelectedGameObject => currentSelected?.sceneObject;
    public PointerEventData pointer => _pointer;

    /// <summary>Whether the pointer is over any raycast target (game code ignores world clicks then).</summary>
    public bool IsPointerOverGameObject() => _pointer.pointerEnter.IsAlive();

    internal void Register(Canvas canvas)
    {
        if (_canvases.Contains(canvas)) return;
        canvas.EnableStamp = ++_enableCounter;
        _canvases.Add(canvas);
    }

    internal void Unregister(Canvas canvas) => _canvases.Remove(canvas);
    internal void Register(Selectable s) { if (!_selectables.Contains(s)) _selectables.Add(s); }
    internal void Unregister(Selectable s)
    {
        _selectables.Remove(s);
        if (ReferenceEquals(_selected, s)) SetSelected(null);
    }

    /// <summary>Live root canvases from back to front (the order they are drawn in). The list is reused.</summary>
    public IReadOnlyList<Canvas> GetCanvasesInDrawOrder()
    {
        _sorted.Clear();
        for (int i = 0; i < _canvases.Count; i++)
        {
            Canvas c = _canvases[i];
            if (c.IsAlive() && c.isActiveAndEnabled && c.isRootCanvas) _sorted.Add(c);
        }
        _sorted.Sort(_canvasOrder);
        return _sorted;
    }

    private static int CompareCanvases(Canvas a, Canvas b)
    {
        int c = a.sortingOrder.CompareTo(b.sortingOrder);
        if (c != 0) return c;
        SceneObject ra = a.transform.root.sceneObject, rb = b.transform.root.sceneObject;
        if (ReferenceEquals(ra.scene, rb.scene) && !ReferenceEquals(ra, rb))
        {
            var roots = ra.scene.Roots;
            return roots.IndexOf(ra).CompareTo(roots.IndexOf(rb));
        }
        return a.EnableStamp.CompareTo(b.EnableStamp);
    }

    public void SetSelected(Selectable? s)
    {
        if (ReferenceEquals(_selected, s)) return;
        Selectable? old = _selected;
        _selected = s;
        if (old.IsAlive()) Execute<IDeselectHandler>(old!.sceneObject, static h => h.OnDeselect());
        if (s.IsAlive()) Execute<ISelectHandler>(s!.sceneObject, static h => h.OnSelect());
    }

    /// <summary>The front-most raycast target at a window position, or null.</summary>
    public Graphic? Raycast(Vector2 screenPoint)
    {
        IReadOnlyList<Canvas> canvases = GetCanvasesInDrawOrder();
        for (int i = canvases.Count - 1; i >= 0; i--)
        {
            var hit = new HitVisitor(canvases[i].space.ToCanvas(screenPoint));
            UiWalker.Walk(canvases[i], ref hit);
            if (hit.Hit != null) return hit.Hit;
        }
        return null;
    }

    private struct HitVisitor(Vector2 point) : IUiVisitor
    {
        public Graphic? Hit;

        public void Visit(SceneObject obj, in UiNode node)
        {
            if (!node.blocksRaycasts) return;
            if (node.clipped && !node.clip.Contains(point)) return;
            var components = obj.ComponentList;
            for (int i = 0; i < components.Count; i++)
            {
                if (components[i] is Graphic g && g.raycastTarget && g.isActiveAndEnabled && node.frame.CanvasRect.Contains(point))
                {
                    Hit = g; // later in drawing order lies in front
                    return;
                }
            }
        }

        public void Leave(SceneObject obj, in UiNode node) { }
    }

    void IFrameSystem.EarlyUpdate() => Process();

    /// <summary>One frame of event routing; the host calls it at the end of each frame.</summary>
    public void Process()
    {
        for (int i = _selectables.Count - 1; i >= 0; i--)
        {
            Selectable s = _selectables[i];
            if (!s.IsAlive()) { _selectables.RemoveAt(i); continue; }
            s.Refresh();
        }
        if (_selected != null && (!_selected.IsAlive() || !_selected.isActiveAndEnabled)) SetSelected(null);
        ProcessPointer();
        if (sendNavigationEvents) ProcessNavigation();
    }

    private void ProcessPointer()
    {
        PointerEventData e = _pointer;
        Vector2 pos = Input.mousePosition;
        e.delta = _hasLastPointer ? pos - _lastPointer : Vector2.Zero;
        _lastPointer = pos;
        _hasLastPointer = true;
        e.position = pos;
        e.button = 0;
        e.used = false;

        SceneObject? hit = Raycast(pos)?.sceneObject;
        UpdateHover(hit);

        if (Input.GetMouseButtonDown(0))
        {
            e.pressPosition = pos;
            e.eligibleForClick = true;
            e.dragging = false;
            SceneObject? down = FindHandler<IPointerDownHandler>(hit);
            if (down != null) Execute<IPointerDownHandler>(down, e, static (h, ev) => h.OnPointerDown(ev));
            SceneObject? click = FindHandler<IPointerClickHandler>(hit);
            e.pointerPress = down ?? click;
            e.pointerDrag = FindHandler<IDragHandler>(hit);
            if (e.pointerPress == null && hit == null) SetSelected(null);
        }

        if (Input.GetMouseButton(0) && !Input.GetMouseButtonDown(0)) ProcessDrag(e);

        if (Input.GetMouseButtonUp(0))
        {
            if (e.pointerPress.IsAlive()) Execute<IPointerUpHandler>(e.pointerPress!, e, static (h, ev) => h.OnPointerUp(ev));
            SceneObject? click = FindHandler<IPointerClickHandler>(hit);
            // A click needs the release over the same element that took the press.
            if (e.eligibleForClick && click != null && ReferenceEquals(click, e.pointerPress))
            {
                e.clickCount++;
                Execute<IPointerClickHandler>(click, e, static (h, ev) => h.OnPointerClick(ev));
            }
            if (e.dragging && e.pointerDrag.IsAlive()) Execute<IEndDragHandler>(e.pointerDrag!, e, static (h, ev) => h.OnEndDrag(ev));
            e.pointerPress = null;
            e.pointerDrag = null;
            e.dragging = false;
            e.eligibleForClick = false;
        }

        Vector2 wheel = Input.mouseScrollDelta;
        if (wheel != Vector2.Zero && hit != null)
        {
            e.scrollDelta = wheel;
            SceneObject? scroll = FindHandler<IScrollHandler>(hit);
            if (scroll != null) Execute<IScrollHandler>(scroll, e, static (h, ev) => h.OnScroll(ev));
            e.scrollDelta = Vector2.Zero;
        }
    }

    private void ProcessDrag(PointerEventData e)
    {
        if (!e.pointerDrag.IsAlive()) return;
        if (!e.dragging)
        {
            if (Vector2.Distance(e.position, e.pressPosition) < dragThreshold) return;
            e.dragging = true;
            SceneObject? begin = FindHandler<IBeginDragHandler>(e.pointerDrag);
            if (begin != null) Execute<IBeginDragHandler>(begin, e, static (h, ev) => h.OnBeginDrag(ev));
            // Dragging something other than what was pressed (a list under a button) cancels the press.
            if (e.pointerPress != null && !ReferenceEquals(e.pointerPress, e.pointerDrag))
            {
                if (e.pointerPress.IsAlive()) Execute<IPointerUpHandler>(e.pointerPress, e, static (h, ev) => h.OnPointerUp(ev));
                e.pointerPress = null;
                e.eligibleForClick = false;
            }
            // The movement that crossed the threshold counts in full.
            e.delta = e.position - e.pressPosition;
        }
        if (e.delta != Vector2.Zero) Execute<IDragHandler>(e.pointerDrag!, e, static (h, ev) => h.OnDrag(ev));
    }

    private void UpdateHover(SceneObject? hit)
    {
        SceneObject? old = _pointer.pointerEnter;
        if (ReferenceEquals(old, hit)) return;
        if (old != null && old.isDestroyed) old = null;
        Transform? common = CommonAncestor(old?.transform, hit?.transform);
        for (Transform? t = old?.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
            Execute<IPointerExitHandler>(t.sceneObject, _pointer, static (h, ev) => h.OnPointerExit(ev));
        _pointer.pointerEnter = hit;
        for (Transform? t = hit?.transform; t != null && !ReferenceEquals(t, common); t = t.parent)
            Execute<IPointerEnterHandler>(t.sceneObject, _pointer, static (h, ev) => h.OnPointerEnter(ev));
    }

    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (Transform? x = a; x != null; x = x.parent)
            for (Transform? y = b; y != null; y = y.parent)
                if (ReferenceEquals(x, y)) return x;
        return null;
    }

    // ---- Keyboard and gamepad ----

    private void ProcessNavigation()
    {
        bool shift = Input.GetKey(Key.LeftShift) || Input.GetKey(Key.RightShift);
        if (Input.GetKeyDown(Key.Tab)) { Step(shift ? -1 : 1); return; }
        MoveDirection dir =
            Input.GetKeyDown(Key.Left) || Input.GetGamepadButtonDown(GamepadButton.DpadLeft) ? MoveDirection.Left
            : Input.GetKeyDown(Key.Right) || Input.GetGamepadButtonDown(GamepadButton.DpadRight) ? MoveDirection.Right
            : Input.GetKeyDown(Key.Up) || Input.GetGamepadButtonDown(GamepadButton.DpadUp) ? MoveDirection.Up
            : Input.GetKeyDown(Key.Down) || Input.GetGamepadButtonDown(GamepadButton.DpadDown) ? MoveDirection.Down
            : MoveDirection.None;
        if (dir != MoveDirection.None) { Move(dir); return; }
        // Space stays a game key (brakes, jumps): only Enter and the gamepad's South press the selection.
        bool submit = Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KeypadEnter) || Input.GetGamepadButtonDown(GamepadButton.South);
        if (submit && currentSelected is { } sel && sel.IsInteractable())
            Execute<ISubmitHandler>(sel.sceneObject, static h => h.OnSubmit());
    }

    private void Move(MoveDirection dir)
    {
        Selectable? sel = currentSelected;
        if (sel == null) { Step(1); return; }
        _axis.moveDir = dir;
        _axis.used = false;
        Execute<IMoveHandler>(sel.sceneObject, _axis, static (h, ev) => h.OnMove(ev));
        if (_axis.used) return;
        Selectable? next = FindInDirection(sel, dir);
        if (next != null) SetSelected(next);
    }

    /// <summary>Moves the selection along reading order (top to bottom, left to right), wrapping round.</summary>
    private void Step(int direction)
    {
        CollectCandidates();
        if (_candidates.Count == 0) return;
        _candidates.Sort(static (a, b) =>
        {
            Rect ra = a.transform is RectTransform x ? x.screenRect : default, rb = b.transform is RectTransform y ? y.screenRect : default;
            int row = MathF.Round(ra.yMin).CompareTo(MathF.Round(rb.yMin));
            return row != 0 ? row : ra.xMin.CompareTo(rb.xMin);
        });
        int at = currentSelected is { } s ? _candidates.IndexOf(s) : -1;
        int next = at < 0 ? (direction > 0 ? 0 : _candidates.Count - 1) : ((at + direction) % _candidates.Count + _candidates.Count) % _candidates.Count;
        SetSelected(_candidates[next]);
    }

    private Selectable? FindInDirection(Selectable from, MoveDirection dir)
    {
        CollectCandidates();
        Vector2 origin = CenterOf(from);
        Vector2 axis = dir switch
        {
            MoveDirection.Left => new Vector2(-1, 0),
            MoveDirection.Right => new Vector2(1, 0),
            MoveDirection.Up => new Vector2(0, -1),
            _ => new Vector2(0, 1),
        };
        Selectable? best = null;
        float bestScore = float.MaxValue;
        foreach (Selectable s in _candidates)
        {
            if (ReferenceEquals(s, from)) continue;
            Vector2 d = CenterOf(s) - origin;
            float along = Vector2.Dot(d, axis);
            if (along <= 0.5f) continue;
            float across = MathF.Abs(d.X * axis.Y - d.Y * axis.X);
            // Straight ahead beats diagonal: sideways distance weighs double.
            float score = along + 2f * across;
            if (score < bestScore) { bestScore = score; best = s; }
        }
        return best;
    }

    private static Vector2 CenterOf(Selectable s) => s.transform is RectTransform rt ? rt.screenRect.center : Vector2.Zero;

    private void CollectCandidates()
    {
        _candidates.Clear();
        foreach (Selectable s in _selectables)
            if (s.IsAlive() && s.IsInteractable() && s.sceneObject.activeInHierarchy && InNavigationScope(s) && s.GetComponentInParent<Canvas>() is { } c && c.isActiveAndEnabled)
                _candidates.Add(s);
    }

    /// <summary>Whether keyboard and gamepad may reach <paramref name="s"/> (see <see cref="navigationScope"/>).</summary>
    public bool InNavigationScope(Selectable s)
    {
        Transform? scope = navigationScope;
        if (scope == null || !scope.IsAlive() || !scope.sceneObject.activeInHierarchy) return true;
        return s.transform.IsChildOf(scope);
    }

    // ---- Handler lookup ----

    /// <summary>The nearest object from <paramref name="start"/> upwards with an enabled handler of this kind.</summary>
    public static SceneObject? FindHandler<T>(SceneObject? start) where T : class
    {
        for (Transform? t = start?.transform; t != null; t = t.parent)
            if (HasHandler<T>(t.sceneObject)) return t.sceneObject;
        return null;
    }

    private static bool HasHandler<T>(SceneObject obj) where T : class
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T && IsLive(components[i])) return true;
        return false;
    }

    private static bool IsLive(Component c) => c.isAlive && (c is not Behaviour b || b.isActiveAndEnabled);

    private static void Execute<T>(SceneObject obj, PointerEventData e, Action<T, PointerEventData> call) where T : class
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || !IsLive(components[i])) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"UI handler {components[i]} threw", ex); }
        }
    }

    private static void Execute<T>(SceneObject obj, AxisEventData e, Action<T, AxisEventData> call) where T : class
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || !IsLive(components[i])) continue;
            try { call(h, e); }
            catch (Exception ex) { Log.Error($"UI handler {components[i]} threw", ex); }
        }
    }

    private static void Execute<T>(SceneObject obj, Action<T> call) where T : class
    {
        var components = obj.ComponentList;
        for (int i = 0; i < components.Count; i++)
        {
            if (components[i] is not T h || !IsLive(components[i])) continue;
            try { call(h); }
            catch (Exception ex) { Log.Error($"UI handler {components[i]} threw", ex); }
        }
    }
}
