/*
 * Draws one button in a real window and reads pixels back to see whether the focus ring is there.
 * The ring needs both selection and interactability, and the three cases cover both together and
 * each one missing. Green is used for the ring because nothing else in the scene comes near it.
 */
using System.Numerics;
using Raylib_cs;
using SkyCab.Engine.Desktop;
using SkyCab.Engine.Tests.Window;

namespace SkyCab.Engine.Tests.Controls;

[Trait("Category", "Window")]
[Collection("UiWindow")]
public class FocusRingWindowTests
{
    [Theory]
    // selected, interactable: whether a ring shows round the button
    [InlineData(true, true, true)]
    [InlineData(false, true, false)]
    [InlineData(true, false, false)]   // a disabled button takes no Enter, so it shows no ring
    public void The_selected_button_gets_a_ring_in_the_focus_colour(bool selected, bool interactable, bool ring)
    {
        using var host = new EngineHost();
        var ui = host.AddSystem(new UiRenderer { focusRingColor = new SkyCab.Engine.Color(0f, 1f, 0f) });
        SceneObject root = SceneObject.Create<RectTransform>("Canvas");
        root.AddComponent<Canvas>();
        root.AddComponent<CanvasScaler>().uiScaleMode = CanvasScaleMode.ConstantPixelSize;
        SceneObject o = SceneObject.Create<RectTransform>("Button");
        var rt = (RectTransform)o.transform;
        rt.SetParent(root.transform, worldPositionStays: false);
        rt.sizeDelta = new Vector2(200, 100);
        o.AddComponent<SkyCab.Engine.Image>().color = new SkyCab.Engine.Color(0.2f, 0.2f, 0.2f);
        Button button = o.AddComponent<Button>();
        button.interactable = interactable;
        host.RunFrame(1f / 60f);
        if (selected) button.Select();

        Raylib_cs.Image shot = UiWindowFixture.DrawFrame(host);
        // The button spans x 60..260, y 70..170; the ring lies just outside it, the button's middle stays grey.
        int green = 0;
        // Walks the 20 pixels left of the button at mid height, so the count is the ring's
        // thickness there.
        for (int x = 40; x < 60; x++) if (IsGreen(Raylib.GetImageColor(shot, x, 120))) green++;
        Raylib_cs.Color middle = Raylib.GetImageColor(shot, 160, 120);
        // The image lives in native memory, so it is freed before any assertion can throw.
        Raylib.UnloadImage(shot);
        ui.Dispose();

        // One column may be missing, which leaves room for an edge pixel that is blended below the
        // green threshold.
        Assert.Equal(ring, green >= (int)UiRenderer.FocusRingWidth - 1);
        Assert.False(IsGreen(middle), "the ring covers the button");
    }

    /// <summary>
    /// The button's grey is about 51 in each channel, far below the 200 asked of green.
    /// </summary>
    private static bool IsGreen(Raylib_cs.Color c) => c.G > 200 && c.R < 80 && c.B < 80;
}
