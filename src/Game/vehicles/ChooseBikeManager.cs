using SkyCab.Engine;
using SkyCab.Platform;

namespace SkyCab.Game;

/// <summary>
/// The vehicle scene's chooser: of its children (one taxi model each, in garage order) only the
/// selected one is switched on when the scene is created. Holds the aeroplane follow camera that
/// the scene assembly points at the taxi.
/// </summary>
public sealed class ChooseBikeManager : Behaviour
{
    private static readonly InstanceSlot<ChooseBikeManager> Slot = new();

    public static ChooseBikeManager? instance => Slot.Value;

    /// <summary>Developer setting: show <see cref="bikeIndex"/> instead of the selection (the desktop build is the developer platform).</summary>
    public bool isTesting;
    public int bikeIndex;
    public AeroplaneFollowCamera? airPlaneCamera;

    [NonSerialized] public SceneObject[] bikes = [];

    /// <summary>The model switched on, or −1 when there are none.</summary>
    [NonSerialized] public int shownIndex = -1;

    protected override void Awake()
    {
        InstanceRegistration.LastWins(Slot, this);
        Transform t = transform;
        bikes = new SceneObject[t.childCount];
        for (int i = 0; i < bikes.Length; i++) bikes[i] = t.GetChild(i).sceneObject;
        foreach (SceneObject b in bikes) b.SetActive(false);
        if (bikes.Length == 0) { Log.Warn($"\"{name}\": ChooseBikeManager has no taxi models"); return; }

        int k = isTesting ? bikeIndex : GameConstants.texi_selectedTexiIndex;
        if (k < 0 || k >= bikes.Length)
        {
            Log.Warn($"\"{name}\": taxi model {k} does not exist (there are {bikes.Length}); showing model 0");
            k = 0;
        }
        shownIndex = k;
        bikes[k].SetActive(true);
    }

    /// <summary>Writes record <paramref name="selectedBikeIndex"/> of the game manager's specifications into <paramref name="Texi"/>.</summary>
    public void AssignSpecsValues(SceneObject? Texi, int selectedBikeIndex) =>
        TaxiSpecs.Assign(GameManager.instance?.texiSpecificationAsset, Texi, selectedBikeIndex);
}
