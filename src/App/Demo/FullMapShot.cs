using SkyCab.Engine;
using SkyCab.Game;

namespace SkyCab.App.Demo;

/// <summary>
/// For a screenshot of the full map: opens it, already at the asked zoom, a few frames before the
/// screenshot is due. The screenshot waits on real time, which goes on while the map stops the game
/// clock (and while a request holds it), so that is the clock to watch.
/// </summary>
public sealed class FullMapShot : Behaviour
{
    public float at;
    public float zoom = 450f;
    /// <summary>Real seconds the map opens ahead of the shot, so that its picture has been drawn.</summary>
    public const float Lead = 0.3f;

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
        if (Time.realtimeSinceStartup < at - Lead || GPS.Instance is not { wired: true, zoomed: false } gps) return;
        gps.zoomValueForMaxiMap = Math.Clamp(zoom, gps.minMaxiZoom, gps.maxMaxiZoom);
        gps.Zoom();
        if (gps.mapCamera != null) gps.mapCamera.orthographicSize = gps.zoomValueForMaxiMap;
        enabled = false;
    }
}
