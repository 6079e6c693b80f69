using System.Numerics;
using SkyCab.Engine;
using SkyCab.Game;
using SkyCab.Platform;

namespace SkyCab.App.Demo;

/// <summary>
/// For a screenshot of the city from the air: shortly before the shot is due, the view leaves the
/// chase camera and hangs high behind the taxi, looking down over it into the city ahead.
/// </summary>
public sealed class AerialShot : Behaviour
{
    /// <summary>Seconds before the shot the camera moves up, so the frame is drawn from there.</summary>
    private const float Lead = 0.5f;
    public float at;
    public float height = 70f;
    /// <summary>The screenshot's clock is real seconds from the first frame, about when this is armed.</summary>
    private float _armedAt;

    /// <summary>Keeps one across the scene changes of a run.</summary>
    public static void Arm(float at, float height)
    {
        var o = new SceneObject("AerialShot");
        SceneObject.DontDestroyOnLoad(o);
        AerialShot shot = o.AddComponent<AerialShot>();
        shot.at = at;
        shot.height = height;
        shot._armedAt = Time.realtimeSinceStartup;
    }

    protected override void LateUpdate()
    {
        if (Time.realtimeSinceStartup < _armedAt + at - Lead || MyTexiController.instance is not { } taxi || Camera.main is not { } camera) return;
        // The chase cameras would pull the view back down on the next frame.
        foreach (CarCameraController chase in SceneObject.FindObjectsOfType<CarCameraController>()) chase.enabled = false;
        foreach (AeroplaneFollowCamera follow in SceneObject.FindObjectsOfType<AeroplaneFollowCamera>()) follow.enabled = false;
        Vector3 forward = taxi.transform.forward with { Y = 0f };
        forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
        Vector3 target = taxi.transform.position + forward * 80f;
        camera.transform.position = taxi.transform.position - forward * (height * 1.2f) + new Vector3(0f, height, 0f);
        camera.transform.rotation = Rotation.LookRotation(Vector3.Normalize(target - camera.transform.position));
    }
}
