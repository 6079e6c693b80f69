using System.Numerics;
using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game.SceneBuilders;

/// <summary>
/// "BikePlay": the seven taxi models under the chooser (each with its chase camera), the HUD and
/// controls of the selected one, and the aeroplane follow camera rig.
/// </summary>
public static class BikePlaySceneBuilder
{
    public const int BuildIndex = 1;
    /// <summary>Where the taxis wait before the gameplay scene places the chosen one: clear of every street and roof.</summary>
    public static readonly Vector3 WaitingPosition = new(0f, 0.6f, -2000f);

    public static void Register() => Scenes.Register(SceneNames.BikePlay, BuildIndex, Build);

    public static void Build(Scene scene)
    {
        // A floor under the waiting taxis, so the chosen one stands still until it is placed.
        var floor = new SceneObject("WaitingFloor");
        floor.transform.position = WaitingPosition - new Vector3(0f, 1.1f, 0f);
        floor.AddComponent<BoxCollider>().size = new Vector3(40f, 1f, 40f);

        var rigObject = new SceneObject("AeroplaneCameraRig");
        AeroplaneFollowCamera follow = rigObject.AddComponent<AeroplaneFollowCamera>();
        follow.distance = 11f;
        follow.height = 4.5f;

        var chooserObject = new SceneObject("Taxis", active: false);
        int selected = Math.Clamp(GameConstants.texi_selectedTexiIndex, 0, TaxiModels.Count - 1);
        for (int i = 0; i < TaxiModels.Count; i++)
        {
            TaxiRig rig = TaxiPrefab.Build(i, WaitingPosition, 0f);
            rig.root.name = $"Taxi {i + 1} {TaxiModels.Looks[i].name}";
            rig.root.transform.SetParent(chooserObject.transform, worldPositionStays: true);
            // Only the chosen model may wake up and register itself; the chooser switches it on.
            rig.root.SetActive(false);
            if (i == selected) TaxiHudPrefab.Build(rig);
        }
        ChooseBikeManager chooser = chooserObject.AddComponent<ChooseBikeManager>();
        chooser.airPlaneCamera = follow;
        chooserObject.SetActive(true);
    }
}
