namespace SkyCab.Engine;

/// <summary>What the walk knows about one element: its placement, the clip it is drawn in and its group state.</summary>
internal readonly struct UiNode
{
    public readonly UiFrame frame;
    /// <summary>Canvas units; meaningful when <see cref="clipped"/>.</summary>
    public readonly Rect clip;
    public readonly bool clipped;
    public readonly float alpha;
    public readonly bool blocksRaycasts;

    public UiNode(UiFrame frame, Rect clip, bool clipped, float alpha, bool blocksRaycasts)
    {
        this.frame = frame;
        this.clip = clip;
        this.clipped = clipped;
        this.alpha = alpha;
        this.blocksRaycasts = blocksRaycasts;
    }
}

internal interface IUiVisitor
{
    /// <summary>Called in drawing order (parents before children, siblings in order).</summary>
    void Visit(SceneObject obj, in UiNode node);
    /// <summary>Called after an element's children.</summary>
    void Leave(SceneObject obj, in UiNode node);
}

/// <summary>Walks a canvas's tree in drawing order, laying out each active element on the way. Allocates nothing.</summary>
internal static class UiWalker
{
    public static void Walk<T>(Canvas canvas, ref T visitor) where T : struct, IUiVisitor
    {
        SceneObject root = canvas.sceneObject;
        if (!root.activeInHierarchy) return;
        var frame = UiFrame.ForCanvas(canvas.canvasSize);
        Visit(root, new UiNode(frame, default, false, 1f, true), ref visitor);
    }

    private static void Visit<T>(SceneObject obj, UiNode inherited, ref T visitor) where T : struct, IUiVisitor
    {
        float alpha = inherited.alpha;
        bool blocks = inherited.blocksRaycasts;
        Rect clip = inherited.clip;
        bool clipped = inherited.clipped;
        var components = obj.ComponentList;
        bool mask = false;
        for (int i = 0; i < components.Count; i++)
        {
            Component c = components[i];
            if (c is CanvasGroup g && g.isActiveAndEnabled)
            {
                alpha *= Mathf.Clamp01(g.alpha);
                blocks &= g.blocksRaycasts;
            }
            else if (c is RectMask2D m && m.isActiveAndEnabled) mask = true;
        }
        var node = new UiNode(inherited.frame, clip, clipped, alpha, blocks);
        visitor.Visit(obj, node);
        if (mask)
        {
            Rect own = inherited.frame.CanvasRect;
            clip = clipped ? clip.Intersect(own) : own;
            clipped = true;
        }
        List<Transform> children = obj.transform.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            Transform child = children[i];
            SceneObject co = child.sceneObject;
            if (!co.activeSelf || co.isDestroyed) continue;
            UiFrame childFrame = child is RectTransform rt ? UiFrame.Child(inherited.frame, rt) : inherited.frame;
            Visit(co, new UiNode(childFrame, clip, clipped, alpha, blocks), ref visitor);
        }
        visitor.Leave(obj, node);
    }
}
