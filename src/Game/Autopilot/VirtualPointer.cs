using System.Numerics;
using SkyCab.Engine;

namespace SkyCab.Game.Autopilot;

/// <summary>
/// Presses on-screen buttons the way a player's mouse does: it moves the injected pointer onto a
/// spot of the button that nothing covers, presses there for one frame and releases on the next,
/// so the event system sees an ordinary click. Works with the headless host's input and with the
/// window's (where <see cref="InjectedInput"/> is laid over the real mouse).
/// </summary>
public sealed class VirtualPointer(InjectedInput input)
{
    /// <summary>Frames a click occupies: the press is polled on the next frame and the release on the one after.</summary>
    public const int FramesPerClick = 3;

    /// <summary>Where on a button a click may land, as fractions of its width and height, best first.</summary>
    private static readonly Vector2[] Spots =
    [
        new(0.5f, 0.5f), new(0.3f, 0.5f), new(0.7f, 0.5f), new(0.5f, 0.3f), new(0.5f, 0.7f),
        new(0.2f, 0.2f), new(0.8f, 0.2f), new(0.2f, 0.8f), new(0.8f, 0.8f),
    ];

    private int _busyUntilFrame = int.MinValue;

    /// <summary>A click is still on its way to the event system; another would overwrite it.</summary>
    public bool busy => Time.frameCount < _busyUntilFrame;

    /// <summary>Clicks made so far (for the driver's report).</summary>
    public int clicks { get; private set; }

    /// <summary>
    /// Clicks <paramref name="button"/> when it can be clicked now (active, interactable, a spot of it
    /// in front of everything else) and no other click is on its way; false otherwise, nothing done.
    /// </summary>
    public bool TryClick(Button? button)
    {
        if (busy || !CanClick(button, out Vector2 spot)) return false;
        input.Click(spot);
        _busyUntilFrame = Time.frameCount + FramesPerClick;
        clicks++;
        return true;
    }

    /// <summary>Whether a click would reach the button, and where it would land (window pixels, y down).</summary>
    public static bool CanClick(Button? button, out Vector2 spot)
    {
        spot = default;
        if (!button.IsAlive() || !button!.sceneObject.activeInHierarchy || !button.IsInteractable()) return false;
        if (button.transform is not RectTransform rect) return false;
        EventSystem? events = EventSystem.current;
        if (events == null) return false;
        Rect area = rect.screenRect;
        foreach (Vector2 f in Spots)
        {
            var p = new Vector2(area.x + area.width * f.X, area.y + area.height * f.Y);
            SceneObject? hit = events.Raycast(p)?.sceneObject;
            if (ReferenceEquals(EventSystem.FindHandler<IPointerClickHandler>(hit), button.sceneObject))
            {
                spot = p;
                return true;
            }
        }
        return false;
    }
}
