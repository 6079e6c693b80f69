using SkyCab.Engine;

namespace SkyCab.Game;

/// <summary>
/// Binds one display model of the garage to its taxi's specification record: ownership key,
/// prices and owned flag. Model i (in child order) is record i.
/// </summary>
public sealed class BicycleProperties : Behaviour
{
    /// <summary>The last one created.</summary>
    public static BicycleProperties? instance;

    /// <summary>Preference key of the owned flag (non-zero = owned).</summary>
    public string id = "";
    /// <summary>Prices; 0 = not sold for that currency.</summary>
    public int cashPrice;
    public int coinPrice;
    public bool bought;
    /// <summary>Line shown under a locked taxi; cleared once owned.</summary>
    public string discriptionForUnlock = "";
    public TexiSpecificationAsset? taxiSpecs;
    /// <summary>The record's index; the sibling index when not set.</summary>
    public int recordIndex = -1;

    protected override void Awake()
    {
        instance = this;
        if (Preferences.GetInt(id, 0) == 1) bought = true;
        if (bought) discriptionForUnlock = "";
    }

    protected override void OnEnable() => ReadRecord();

    /// <summary>Copies id, owned flag and prices from the record, its ownership read afresh.</summary>
    public void ReadRecord()
    {
        taxiSpecs = GameManager.instance?.GetTexiSpecs() ?? taxiSpecs;
        int i = recordIndex >= 0 ? recordIndex : transform.GetSiblingIndex();
        if (taxiSpecs == null || i >= taxiSpecs.vehicleSpecs.Length || taxiSpecs.vehicleSpecs[i] == null) return;
        TexiSpecificationAsset.VehicleSpecs record = taxiSpecs.vehicleSpecs[i];
        if (taxiSpecs != GameManager.instance?.texiSpecificationAsset) taxiSpecs.Init();
        id = record.id;
        bought = record.Bought;
        coinPrice = record.coinPrice;
        cashPrice = record.cashPrice;
        if (bought) discriptionForUnlock = "";
    }
}
