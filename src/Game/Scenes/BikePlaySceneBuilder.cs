using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>"BikePlay": the seven taxi models under the chooser, the chase camera and the aeroplane follow camera.</summary>
public static class BikePlaySceneBuilder
{
    public const int BuildIndex = 1;
    /// <summary>Where the taxi waits before the gameplay scene places it: high above the city, clear of every roof.</summary>
    public static readonly Vector3 WaitingPosition = new(0f, 400f, 0f);

    public static void Register() => Scenes.Register(SceneNames.BikePlay, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        var chaseObject = new SceneObject("ChaseCamera") { tag = Camera.MainCameraTag };
        chaseObject.transform.position = WaitingPosition + new Vector3(0f, 3f, -8f);
        Camera chase = chaseObject.AddComponent<Camera>();
        chase.fieldOfView = 62f;
        chase.farClipPlane = 1500f;
        chaseObject.AddComponent<CarCameraController>();
        chaseObject.AddComponent<AudioListener>();

        var flightObject = new SceneObject("FlightCamera", active: false);
        Camera flight = flightObject.AddComponent<Camera>();
        flight.fieldOfView = 64f;
        flight.farClipPlane = 1500f;
        // Drawn over the chase camera while flying.
        flight.depth = 1f;
        AeroplaneFollowCamera follow = flightObject.AddComponent<AeroplaneFollowCamera>();
        follow.distance = 11f;
        follow.height = 4.5f;
        follow.damping = 4f;

        var chooserObject = new SceneObject("Taxis", active: false);
        chooserObject.transform.position = WaitingPosition;
        var cameras = new TaxiCameras(chaseObject, flightObject);
        for (int i = 0; i < TaxiModels.Count; i++) TaxiPrefab.Build(i, cameras, chooserObject.transform);
        ChooseBikeManager chooser = chooserObject.AddComponent<ChooseBikeManager>();
        chooser.airPlaneCamera = follow;
        chooserObject.SetActive(true);
    }
}
