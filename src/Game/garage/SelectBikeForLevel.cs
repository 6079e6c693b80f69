using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Puts the chosen vehicle's textures on the shared vehicle and rider materials, and in a level
/// scene switches the chosen vehicle on among its children. Taxis carry their own paint (and the
/// level builds its taxi from the selection itself), so in the taxi game it only acts where
/// textures, materials or children are configured.
/// </summary>
public sealed class SelectBikeForLevel : Behaviour
{
    private static readonly InstanceSlot<SelectBikeForLevel> Slot = new();

    public static SelectBikeForLevel? instance => Slot.Value;

    public sealed class BikerTextures
    {
        public Texture? helmet;
        public Texture? body;
    }

    public BikerTextures[] bikerTextures = [];
    public Material? mtl_Chassis;
    public Material? mtl_Body;
    public Material? mtl_Seat;
    public Material? helmetMaterial;
    public Material? bodyBikerMaterial;

    protected override void Awake() => InstanceRegistration.FirstWins(Slot, this);

    protected override void Start()
    {
        if (Scenes.activeScene.name == SceneNames.MainMenu) return;
        int index = Preferences.GetInt(PrefKeys.Bicycle, 0);
        if (Scenes.activeScene.name == SceneNames.GameOver || transform.childCount == 0) return;
        if (index < 0 || index >= transform.childCount)
        {
            Log.Warn($"\"{name}\": no vehicle {index} among {transform.childCount}; showing vehicle 0");
            index = 0;
        }
        SceneObject chosen = transform.GetChild(index).sceneObject;
        chosen.SetActive(true);
        if (Scenes.activeScene.name == SceneNames.GamePlayTraining) return;
        UpdateTextures(index);
    }

    /// <summary>Applies vehicle <paramref name="index"/>'s body and rider textures to the shared materials.</summary>
    public void UpdateTextures(int index)
    {
        BikeTextureAsset? asset = SelectBicycle.Instance?.bikeTextureAsset;
        if (asset != null && index >= 0 && index < asset.Textures.Length)
        {
            Texture? albedo = asset.GetTexture(index);
            if (mtl_Chassis != null) mtl_Chassis.mainTexture = albedo;
            if (mtl_Body != null) mtl_Body.mainTexture = albedo;
            if (mtl_Seat != null) mtl_Seat.mainTexture = albedo;
        }
        if (index < 0 || index >= bikerTextures.Length || bikerTextures[index] == null) return;
        if (helmetMaterial != null) helmetMaterial.mainTexture = bikerTextures[index].helmet;
        if (bodyBikerMaterial != null) bodyBikerMaterial.mainTexture = bikerTextures[index].body;
    }

    /// <summary>Renames the children "MotoBike 1", "MotoBike 2" … in child order.</summary>
    public void ReNumberBikes()
    {
        for (int i = 0; i < transform.childCount; i++)
            transform.GetChild(i).sceneObject.name = "MotoBike " + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
