using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game.SceneBuilders;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The chase meter as a HUD strip at the top of the screen: a track from START to FINISH and the
/// first slider (a bar of handles over the track); the meter copies that slider for every rival.
/// </summary>
public static class ChaseMeterPrefab
{
    /// <summary>The strip, centred at the top of the canvas.</summary>
    public static readonly UiBox Strip = new(0.2f, 0.885f, 0.8f, 0.965f);
    /// <summary>Handle size (canvas units): larger than the bar, so a marker reads at a glance.</summary>
    public const float HandleSize = 34f;

    public static ChaiseMeter Build(SceneObject canvas, Transform? route, bool enabled = true)
    {
        SceneObject strip = MenuWidgets.Card("ChaseMeterStrip", canvas, Strip, UiPalette.Navy.WithAlpha(0.7f));
        SceneObject container = MenuWidgets.Area("SlidersContainer", strip, UiBox.Whole.Inset(0.04f, 0.12f));

        // The track under the sliders: the copies carry handles only, so they stack without darkening it.
        SceneObject track = UiBuilder.Rect("Track", container.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, ChaiseMeter.CopyBarHeight));
        Image trackImage = track.AddComponent<Image>();
        trackImage.color = UiPalette.Card;
        trackImage.cornerRadius = ChaiseMeter.CopyBarHeight * 0.5f;
        trackImage.raycastTarget = false;
        SceneObject flag = UiBuilder.Rect("Finish", track.transform, new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(ChaiseMeter.CopyBarHeight * 1.5f, ChaiseMeter.CopyBarHeight));
        Image flagImage = flag.AddComponent<Image>();
        flagImage.sprite = new Sprite(UiIcons.Checker);
        flagImage.raycastTarget = false;

        MenuWidgets.Label("StartLabel", container, "START", UiType.Small, new UiBox(0f, 0f, 0.3f, 0.45f), UiPalette.TextMuted);
        MenuWidgets.Label("FinishLabel", container, "FINISH", UiType.Small, new UiBox(0.7f, 0f, 1f, 0.45f), UiPalette.TextMuted, TextAnchor.MiddleRight);

        SceneObject sliderObject = UiBuilder.Rect("Slider", container.transform, new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, ChaiseMeter.CopyBarHeight));
        SceneObject handle = UiBuilder.Rect("Handle", sliderObject.transform, new Vector2(0f, 0.5f), new Vector2(0f, 0.5f), new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(HandleSize, HandleSize));
        Image handleImage = handle.AddComponent<Image>();
        handleImage.cornerRadius = HandleSize * 0.5f;
        handleImage.color = UiPalette.TextLight;
        handleImage.raycastTarget = false;
        Slider slider = sliderObject.AddComponent<Slider>();
        slider.interactable = false;
        slider.handleRect = (RectTransform)handle.transform;
        slider.SetValueWithoutNotify(0f);
        sliderObject.AddComponent<SliderMeter>().Handle = handleImage;

        var meterObject = new SceneObject("ChaiseMeter", active: false);
        ChaiseMeter meter = meterObject.AddComponent<ChaiseMeter>();
        meter.Enabled = enabled;
        meter.WayPointsContainer = route;
        meter.SlidersContainer = container.transform;
        meter.Slider = sliderObject;
        meterObject.SetActive(true);
        return meter;
    }
}
