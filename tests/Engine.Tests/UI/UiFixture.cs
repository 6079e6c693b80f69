using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Engine.Tests.UI;

/// <summary>A headless host with one 1920×1080 canvas (one canvas unit per pixel) and builders for elements on it.</summary>
public sealed class UiFixture : IDisposable
{
    public readonly HeadlessHost host = new();
    public readonly Canvas canvas;

    public UiFixture(int sortingOrder = 0)
    {
        Screen.SetSize(1920, 1080);
        canvas = NewCanvas("Canvas", sortingOrder);
    }

    public InjectedInput input => host.Input;

    public Canvas NewCanvas(string name, int sortingOrder)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        var c = o.AddComponent<Canvas>();
        c.sortingOrder = sortingOrder;
        return c;
    }

    /// <summary>An element centred on <paramref name="center"/> (canvas units from the parent's centre).</summary>
    public RectTransform Element(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        SceneObject o = SceneObject.Create<RectTransform>(name);
        var rt = (RectTransform)o.transform;
        rt.SetParent(parent ?? canvas.transform, worldPositionStays: false);
        rt.anchoredPosition = center;
        rt.sizeDelta = size;
        return rt;
    }

    public Button NewButton(string name, Vector2 center, Vector2 size, Transform? parent = null)
    {
        RectTransform rt = Element(name, center, size, parent);
        rt.sceneObject.AddComponent<Image>();
        return rt.sceneObject.AddComponent<Button>();
    }

    /// <summary>Window pixel of a canvas point given from the screen centre (y up), as the pointer sees it.</summary>
    public static Vector2 Pixel(float x, float y) => new(960f + x, 540f - y);

    public void ClickAt(Vector2 pixel)
    {
        input.Click(pixel);
        host.RunFrames(2);
    }

    /// <summary>Presses at one pixel, moves through the steps, releases at the last.</summary>
    public void Drag(Vector2 from, Vector2 to, int steps = 5)
    {
        input.SetPointer(from);
        input.PressPointer();
        host.RunFrame();
        for (int i = 1; i <= steps; i++)
        {
            input.SetPointer(Vector2.Lerp(from, to, i / (float)steps));
            host.RunFrame();
        }
        input.ReleasePointer();
        host.RunFrame();
    }

    public void Dispose()
    {
        Screen.SetSize(1920, 1080);
        host.Dispose();
    }
}
