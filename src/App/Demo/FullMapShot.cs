using SkyCab.Engine;
using SkyCab.Game;

namespace SkyCab.App.Demo;

/// <summary>
/// For a screenshot of the full map: opens it on the frame the screenshot is due, already at the
/// asked zoom. Opening it earlier would stop the game clock the screenshot waits for.
/// </summary>
public sealed class FullMapShot : Behaviour
{
    public float at;
    public float zoom = 450f;

    /// <summary>Keeps one across the scene changes of a run.</summary>
    public static void Arm(float at, float zoom)
    {
        var o = new SceneObject("FullMapShot");
        SceneObject.DontDestroyOnLoad(o);
        FullMapShot shot = o.AddComponent<FullMapShot>();
        shot.at = at;
        shot.zoom = zoom;
    }

    protected override void Update()
    {
        if (Time.time < at || GPS.Instance is not { wired: true, zoomed: false } gps) return;
        gps.zoomValueForMaxiMap = Math.Clamp(zoom, gps.minMaxiZoom, gps.maxMaxiZoom);
        gps.Zoom();
        if (gps.mapCamera != null) gps.mapCamera.orthographicSize = gps.zoomValueForMaxiMap;
        enabled = false;
    }
}
