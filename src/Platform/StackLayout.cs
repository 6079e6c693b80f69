using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Platform;

/// <summary>
/// Stacks the active children of its object top-down in rows of a fixed height and grows the
/// object to fit them, so a list filled at run time (the achievements) reads as a list inside its
/// scroll view. Rows keep their full width.
/// </summary>
public class StackLayout : Behaviour
{
    public float rowHeight = 96f;
    public float spacing = 10f;

    protected override void LateUpdate()
    {
        if (transform is not RectTransform self) return;
        float y = 0f;
        for (int i = 0; i < transform.childCount; i++)
        {
            Transform child = transform.GetChild(i);
            if (!child.sceneObject.activeSelf || child is not RectTransform row) continue;
            row.anchorMin = new Vector2(0f, 1f);
            row.anchorMax = new Vector2(1f, 1f);
            row.pivot = new Vector2(0.5f, 1f);
            row.anchoredPosition = new Vector2(0f, -y);
            row.sizeDelta = new Vector2(0f, rowHeight);
            y += rowHeight + spacing;
        }
        self.sizeDelta = new Vector2(self.sizeDelta.X, MathF.Max(0f, y - spacing));
    }
}
